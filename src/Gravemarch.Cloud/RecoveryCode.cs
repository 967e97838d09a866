using System.Security.Cryptography;

namespace Gravemarch.Cloud;

/// <summary>
/// The code an operator hands to a verified owner: "&lt;uuid&gt;/&lt;secret&gt;", the secret 160
/// random bits in Crockford base32, printed in groups of four. The game sends the secret
/// without the dashes as its bearer token.
/// </summary>
internal static class RecoveryCode
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int SecretLength = 32;

    /// <summary>A new secret as the game sends it: 32 characters, no dashes.</summary>
    public static string NewSecret()
    {
        Span<byte> bits = stackalloc byte[SecretLength * 5 / 8];
        RandomNumberGenerator.Fill(bits);
        Span<char> text = stackalloc char[SecretLength];
        // 20 bytes read as 32 groups of 5 bits, most significant first.
        for (var i = 0; i < SecretLength; i++)
        {
            var bit = i * 5;
            var pair = (bits[bit / 8] << 8) | (bit / 8 + 1 < bits.Length ? bits[bit / 8 + 1] : 0);
            text[i] = Alphabet[(pair >> (11 - bit % 8)) & 31];
        }

        return new string(text);
    }

    public static string Format(string uuid, string secret) => uuid + "/" + string.Join('-', secret.Chunk(4).Select(g => new string(g)));
}
