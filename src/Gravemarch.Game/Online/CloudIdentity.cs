using System.Security.Cryptography;

namespace Gravemarch.Game.Online;

/// <summary>
/// The player's secret for the cloud service: 256 random bits made once and kept in the
/// save-file store. The service binds the player's id to the first secret it sees, so a copied
/// id alone cannot read or overwrite a record. Never logged or shown.
/// </summary>
public static class CloudIdentity
{
    public const string SecretKey = "CLOUD_SECRET";

    public static string GetOrCreateSecret()
    {
        var existing = SaveFiles.GetString(SecretKey);
        if (!string.IsNullOrEmpty(existing) && existing.Length >= 43) return existing;
        var secret = Base64Url(RandomNumberGenerator.GetBytes(32));
        SaveFiles.SetString(SecretKey, secret);
        return secret;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
