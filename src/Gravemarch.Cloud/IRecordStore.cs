namespace Gravemarch.Cloud;

/// <summary>One kept version of a player's record.</summary>
internal sealed record RecordVersion(long Version, DateTime StoredUtc, long Bytes);

internal enum FetchOutcome { Found, NotFound, Unauthorized }

internal enum StoreOutcome { Stored, Unauthorized, BindLimited }

internal enum SecretCheck { Unbound, Match, Mismatch }

/// <param name="RetryAfter">For <see cref="StoreOutcome.BindLimited"/>: how long until the address may bind again.</param>
internal readonly record struct StoreResult(StoreOutcome Outcome, long Version = 0, TimeSpan RetryAfter = default);

/// <summary>
/// Where records and the secret hash of each player id live. A fresh id (no record, no secret)
/// is bound by its first store; nothing else ever binds an id except an operator's recovery code.
/// Every write resolves only once it is durable.
/// </summary>
internal interface IRecordStore : IAsyncDisposable
{
    /// <summary>What the store is, for start-up lines; never holds a password.</summary>
    string Description { get; }

    int KeptVersions { get; }

    /// <summary>Quick check before reading a body; the write checks again inside its transaction.</summary>
    Task<SecretCheck> CheckSecretAsync(string uuid, byte[] secretHash);

    /// <summary>The newest record as UTF-8 JSON, when the secret fits.</summary>
    Task<(FetchOutcome Outcome, byte[]? Record)> FetchAsync(string uuid, byte[] secretHash);

    /// <summary>
    /// Stores the newest version, given as checked UTF-8 JSON. A fresh id is bound to the secret unless
    /// <paramref name="address"/> already bound <paramref name="bindLimit"/> ids within
    /// <paramref name="bindWindow"/>; a null address (the operator) is not counted.
    /// </summary>
    Task<StoreResult> StoreAsync(string uuid, byte[] secretHash, byte[] record, string? address, int bindLimit, TimeSpan bindWindow);

    /// <summary>Kept versions, oldest first.</summary>
    Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid);

    Task<string?> GetVersionAsync(string uuid, long version);

    /// <summary>Stores a copy of a kept version as the newest; null when that version is not kept.</summary>
    Task<long?> RestoreAsync(string uuid, long version);

    /// <summary>
    /// Binds a known id to a new secret at once, so the old one stops working; false for an id
    /// with neither records nor a secret.
    /// </summary>
    Task<bool> ReplaceSecretAsync(string uuid, byte[] secretHash);
}

/// <summary>Opens the engine a service's options name.</summary>
internal static class RecordStores
{
    public static async Task<IRecordStore> OpenAsync(CloudOptions options)
    {
        if (options.PostgresConnection is { } pg)
        {
            return await PostgresRecordStore.OpenAsync(pg, options.KeptVersions, options.Clock).ConfigureAwait(false);
        }

        return SqliteRecordStore.Open(options.DbPath ?? throw new ArgumentException("a database path or a PostgreSQL connection is required"), options.KeptVersions, options.Clock);
    }
}
