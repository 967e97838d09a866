using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gravemarch.Game.Online;

/// <summary>
/// The player's secret for the cloud service, kept in the file "cloud_secret" beside the device
/// id in the data folder, together with the player id it belongs to once that is known. The
/// service binds a player id to the first secret it sees, so a copied id alone cannot read or
/// overwrite a record. Written atomically with the previous version kept; never logged. The
/// player sees it only as the recovery code in the settings.
/// </summary>
public static class CloudIdentity
{
    public const string FileName = "cloud_secret";

    /// <summary>The save-file key older builds kept the secret under; read once and carried over.</summary>
    public const string SecretKey = "CLOUD_SECRET";

    private const int OldSecretLength = 43;

    private static (string folder, string? uuid, string secret)? cached;

    private static string FilePath => Path.Combine(DataFolder.path, FileName);

    /// <summary>The player id the secret belongs to, when known.</summary>
    public static string? uuid => Current().uuid;

    public static string GetOrCreateSecret() => Current().secret;

    /// <summary>The recovery code of <paramref name="playerId"/> with this install's secret.</summary>
    public static string RecoveryCodeFor(string playerId) => RecoveryCode.Format(playerId, GetOrCreateSecret());

    /// <summary>Notes which player id the secret belongs to (the first one only).</summary>
    public static void Bind(string playerId)
    {
        var now = Current();
        if (now.uuid is null && !string.IsNullOrEmpty(playerId)) Write(playerId, now.secret);
    }

    /// <summary>Takes the id and secret of a recovery code as this install's own.</summary>
    public static void Adopt(string playerId, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        Write(playerId, secret);
    }

    /// <summary>Forgets what was read, so the next use reads the file again (tests, a changed data folder).</summary>
    public static void Reset() => cached = null;

    private static (string? uuid, string secret) Current()
    {
        var folder = DataFolder.path;
        if (cached is { } c && c.folder == folder) return (c.uuid, c.secret);
        if (Read() is { } kept) return Remember(kept.uuid, kept.secret);
        // Carried over from where older builds kept it, else made now.
        var old = SaveFiles.GetString(SecretKey);
        var secret = !string.IsNullOrEmpty(old) && old.Length >= OldSecretLength ? old : RecoveryCode.NewSecret();
        Write(null, secret);
        return (cached!.Value.uuid, cached.Value.secret);
    }

    private static (string? uuid, string secret) Remember(string? playerId, string secret)
    {
        cached = (DataFolder.path, playerId, secret);
        return (playerId, secret);
    }

    private static (string? uuid, string secret)? Read()
    {
        var read = AtomicFile.ReadNewestValid(FilePath, static t => Parse(t) is not null, 1, 64 * 1024);
        if (read.damagedCount > 0) Debug.LogWarning("the cloud secret file was damaged; " + (read.text is null ? "none was left" : "using its previous version"));
        return read.text is null ? null : Parse(read.text);
    }

    private static (string? uuid, string secret)? Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            var secret = o["secret"]?.GetValue<string>();
            var id = o["uuid"]?.GetValue<string>();
            return string.IsNullOrEmpty(secret) ? null : (string.IsNullOrEmpty(id) ? null : id, secret);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static void Write(string? playerId, string secret)
    {
        Remember(playerId, secret);
        var json = new JsonObject { ["uuid"] = playerId, ["secret"] = secret }.ToJsonString();
        try
        {
            DataFolder.Ensure();
            AtomicFile.WriteAllText(FilePath, json + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still good for this run; the service would refuse a new one, so say so loudly.
            Debug.LogError("the cloud secret could not be kept: " + e.Message);
        }
    }
}
