using System.Security.Cryptography;
using System.Text;

namespace Gravemarch.Game.Online;

/// <summary>
/// The text a player keeps to bring their progress to another install: the player id, a slash
/// and the player's secret. Secrets made now are 32 characters of Crockford base32 (160 random
/// bits), shown in groups of four; older 43-character secrets are shown and taken as they are.
/// The service's operator tool writes the same form, so it must not change.
/// </summary>
public static class RecoveryCode
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int SecretLength = 32;
    private const int GroupLength = 4;

    /// <summary>A new secret: 160 random bits as 32 base32 characters.</summary>
    public static string NewSecret()
    {
        Span<byte> bytes = stackalloc byte[SecretLength * 5 / 8];
        RandomNumberGenerator.Fill(bytes);
        var text = new StringBuilder(SecretLength);
        int buffer = 0, bits = 0;
        foreach (var b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                text.Append(Alphabet[(buffer >> bits) & 31]);
            }
        }
        return text.ToString();
    }

    /// <summary>"uuid/secret", a base32 secret in groups of four joined by "-".</summary>
    public static string Format(string uuid, string secret)
    {
        ArgumentNullException.ThrowIfNull(uuid);
        ArgumentNullException.ThrowIfNull(secret);
        if (secret.Length != SecretLength) return uuid + "/" + secret;
        var text = new StringBuilder(uuid.Length + 1 + SecretLength + SecretLength / GroupLength);
        text.Append(uuid).Append('/');
        for (int i = 0; i < SecretLength; i += GroupLength)
        {
            if (i > 0) text.Append('-');
            text.Append(secret, i, GroupLength);
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a code as typed: split at the first '/', the id trimmed; in the secret, dashes and
    /// white space go, and when 32 characters are left they are upper-cased with O read as 0 and
    /// I, L as 1. A secret of any other length is taken exactly as typed.
    /// </summary>
    public static bool TryParse(string? text, out string uuid, out string secret)
    {
        uuid = "";
        secret = "";
        if (string.IsNullOrEmpty(text)) return false;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0) return false;
        var id = text[..slash].Trim();
        var typed = text[(slash + 1)..];
        var compact = new StringBuilder(typed.Length);
        foreach (var c in typed)
            if (c != '-' && !char.IsWhiteSpace(c)) compact.Append(c);
        string key;
        if (compact.Length == 0) return false;
        if (compact.Length == SecretLength)
        {
            for (int i = 0; i < compact.Length; i++)
            {
                compact[i] = char.ToUpperInvariant(compact[i]) switch
                {
                    'O' => '0',
                    'I' or 'L' => '1',
                    var c => c,
                };
            }
            key = compact.ToString();
        }
        else
        {
            key = typed.Trim();
        }
        if (id.Length == 0 || key.Length == 0) return false;
        uuid = id;
        secret = key;
        return true;
    }
}
