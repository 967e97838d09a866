/*
 * Decides who may read or write a player's record, and leaves the SQL to the sessions an engine
 * supplies. Checks, fetches and listings run through ReadAsync; storing, restoring and replacing a
 * secret are submitted to the writer. A player's first store binds the presented secret to the id,
 * and later calls must present the same one. Secrets arrive here already hashed.
 */
using System.Security.Cryptography;

namespace Gravemarch.Cloud;

/// <summary>
/// The rules of binding and storing, shared by the engines: reads go through a pooled
/// connection of the engine, writes through the one <see cref="GroupCommitWriter"/>.
/// </summary>
internal abstract class RecordStore : IRecordStore
{
    private readonly GroupCommitWriter _writer;
    private readonly TimeProvider _clock;

    protected RecordStore(int keptVersions, TimeProvider clock)
    {
        // With 0, the pruning after an append would delete the version just written.
        ArgumentOutOfRangeException.ThrowIfLessThan(keptVersions, 1);
        KeptVersions = keptVersions;
        _clock = clock;
        // The delegate is created before the engine's constructor body has run. Both overrides use
        // fields set there, so it must not be invoked until construction is complete.
        _writer = new GroupCommitWriter(OpenWriterAsync);
    }

    public abstract string Description { get; }

    public int KeptVersions { get; }

    /// <summary>
    /// Stored hashes are compared with this result, so changing the algorithm or encoding would
    /// lock out every bound player.
    /// </summary>
    public static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    protected abstract Task<IWriteSession> OpenWriterAsync();

    /// <summary>Runs <paramref name="read"/> in one read transaction on a pooled connection.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> read);

    /// <summary>
    /// Must be UTC: PostgreSQL parameters require that kind, and SQLite compares times as
    /// fixed-width text, which sorts correctly only in one form.
    /// </summary>
    private DateTime Now() => _clock.GetUtcNow().UtcDateTime;

    private static SecretCheck Compare(byte[]? stored, byte[] presented)
    {
        if (stored is null)
        {
            return SecretCheck.Unbound;
        }

        // The comparison takes the same time wherever the hashes differ, so timing does not reveal
        // how much of a guess was right.
        return CryptographicOperations.FixedTimeEquals(stored, presented) ? SecretCheck.Match : SecretCheck.Mismatch;
    }

    public Task<SecretCheck> CheckSecretAsync(string uuid, byte[] secretHash) =>
        ReadAsync(async s => Compare(await s.ReadHashAsync(uuid, forUpdate: false).ConfigureAwait(false), secretHash));

    public Task<(FetchOutcome Outcome, byte[]? Record)> FetchAsync(string uuid, byte[] secretHash) => ReadAsync(async s =>
    {
        var check = Compare(await s.ReadHashAsync(uuid, forUpdate: false).ConfigureAwait(false), secretHash);
        if (check == SecretCheck.Mismatch)
        {
            return (FetchOutcome.Unauthorized, null);
        }

        var body = await s.ReadBodyAsync(uuid, null).ConfigureAwait(false);
        // Only a match or an unbound id gets this far. An id without records is NotFound in both
        // cases.
        return body is null ? (FetchOutcome.NotFound, (byte[]?)null)
            // Records without a secret wait for the operator's recovery code; a fetch never claims them.
            : check == SecretCheck.Unbound ? (FetchOutcome.Unauthorized, null)
            : (FetchOutcome.Found, body);
    });

    public Task<StoreResult> StoreAsync(string uuid, byte[] secretHash, byte[] record, string? address, int bindLimit, TimeSpan bindWindow) =>
        _writer.SubmitAsync(async s =>
        {
            var now = Now();
            var check = Compare(await s.ReadHashAsync(uuid, forUpdate: true).ConfigureAwait(false), secretHash);
            if (check == SecretCheck.Mismatch)
            {
                return new StoreResult(StoreOutcome.Unauthorized);
            }

            if (check == SecretCheck.Unbound)
            {
                // Records without a secret cannot be claimed by whoever stores first;
                // ReplaceSecretAsync is the way to bind them.
                if (await s.HasRecordsAsync(uuid).ConfigureAwait(false))
                {
                    return new StoreResult(StoreOutcome.Unauthorized);
                }

                if (address is not null)
                {
                    var (count, oldest) = await s.CountBindsAsync(address, now - bindWindow).ConfigureAwait(false);
                    if (count >= bindLimit)
                    {
                        // Waits until the oldest bind leaves the window: with a one-hour window,
                        // oldest 10:00 and now 10:20, that is 40 minutes. Without any bind to go
                        // by, it is the whole window.
                        var wait = oldest is { } o ? o + bindWindow - now : bindWindow;
                        return new StoreResult(StoreOutcome.BindLimited, RetryAfter: wait);
                    }
                }

                // An unbound id has no row to lock, so another instance may bind it first. The
                // second read then settles it: the same secret goes on to store, a different one
                // is refused.
                if (!await s.BindAsync(uuid, secretHash, address, now, now - bindWindow).ConfigureAwait(false)
                    && Compare(await s.ReadHashAsync(uuid, forUpdate: true).ConfigureAwait(false), secretHash) != SecretCheck.Match)
                {
                    return new StoreResult(StoreOutcome.Unauthorized);
                }
            }

            var version = await s.AppendAsync(uuid, record, now, KeptVersions).ConfigureAwait(false);
            return new StoreResult(StoreOutcome.Stored, version);
        });

    public Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid) => ReadAsync(s => s.ListVersionsAsync(uuid));

    public Task<string?> GetVersionAsync(string uuid, long version) => ReadAsync(async s =>
        await s.ReadBodyAsync(uuid, version).ConfigureAwait(false) is { } body ? System.Text.Encoding.UTF8.GetString(body) : null);

    public Task<long?> RestoreAsync(string uuid, long version) => _writer.SubmitAsync(async s =>
    {
        // Called for its row lock; the hash is not used, as this operation checks no secret.
        await s.ReadHashAsync(uuid, forUpdate: true).ConfigureAwait(false);
        var body = await s.ReadBodyAsync(uuid, version).ConfigureAwait(false);
        return body is null ? (long?)null : await s.AppendAsync(uuid, body, Now(), KeptVersions).ConfigureAwait(false);
    });

    public Task<bool> ReplaceSecretAsync(string uuid, byte[] secretHash) => _writer.SubmitAsync(async s =>
    {
        // Refuses only an id with neither a secret nor records. Records without a secret pass,
        // which makes them reachable again.
        if (await s.ReadHashAsync(uuid, forUpdate: true).ConfigureAwait(false) is null
            && !await s.HasRecordsAsync(uuid).ConfigureAwait(false))
        {
            return false;
        }

        await s.WriteHashAsync(uuid, secretHash, Now()).ConfigureAwait(false);
        return true;
    });

    public virtual async ValueTask DisposeAsync()
    {
        // Engines call this first in their overrides, so the writer finishes before the resources
        // its session uses are closed.
        await _writer.DisposeAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }
}
