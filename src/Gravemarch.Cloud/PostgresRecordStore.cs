/*
 * Keeps player secrets, record versions and recent binds in PostgreSQL, and supplies the base
 * class with the sessions it works through. OpenAsync creates the schema in one transaction before
 * it hands out a store. Reads each take a pooled connection for one transaction; the writer gets a
 * session that holds its connection until it is disposed. Session turns each storage step into SQL
 * inside the transaction that BeginAsync starts, so BeginAsync must come before the savepoint and
 * commit calls. The rules that order those steps live in the base class.
 */
using Npgsql;
using NpgsqlTypes;

namespace Gravemarch.Cloud;

/// <summary>
/// The engine for a service that outgrows one machine: several instances share one PostgreSQL
/// database. Each instance has its own writer; row locks on the player and an advisory lock on
/// the binding address make the instances take turns where it matters.
/// </summary>
internal sealed class PostgresRecordStore : RecordStore
{
    private readonly NpgsqlDataSource _source;

    private PostgresRecordStore(NpgsqlDataSource source, string description, int keptVersions, TimeProvider clock)
        : base(keptVersions, clock)
    {
        _source = source;
        Description = description;
    }

    public override string Description { get; }

    public static async Task<PostgresRecordStore> OpenAsync(string connectionString, int keptVersions = 5, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Built from host, port and database alone, so the user name and password of the
        // connection string stay out of it.
        var description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        var source = NpgsqlDataSource.Create(builder);
        try
        {
            await using var conn = await source.OpenConnectionAsync().ConfigureAwait(false);
            await using var tx = await conn.BeginTransactionAsync().ConfigureAwait(false);
            // The advisory lock lasts until the transaction ends, so a second instance waits here
            // until the first has committed and then finds the tables present.
            await using (var cmd = new NpgsqlCommand("""
                SELECT pg_advisory_xact_lock(7205001);
                CREATE TABLE IF NOT EXISTS players (
                    uuid        text PRIMARY KEY,
                    secret_hash bytea NOT NULL,
                    bound_utc   timestamptz NOT NULL
                );
                CREATE TABLE IF NOT EXISTS records (
                    uuid       text NOT NULL,
                    version    bigint NOT NULL,
                    body       text NOT NULL,
                    stored_utc timestamptz NOT NULL,
                    PRIMARY KEY (uuid, version)
                );
                CREATE TABLE IF NOT EXISTS binds (
                    address   text NOT NULL,
                    bound_utc timestamptz NOT NULL
                );
                CREATE INDEX IF NOT EXISTS binds_by_address ON binds (address, bound_utc);
                CREATE INDEX IF NOT EXISTS binds_by_time ON binds (bound_utc);
                """, conn, tx))
            {
                // Instances starting together would otherwise race on creating the tables.
                await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            await tx.CommitAsync().ConfigureAwait(false);
        }
        catch
        {
            // No store exists yet to own the data source, so a failed start has to close it here.
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new PostgresRecordStore(source, description, keptVersions, clock ?? TimeProvider.System);
    }

    protected override async Task<IWriteSession> OpenWriterAsync() =>
        new Session(await _source.OpenConnectionAsync().ConfigureAwait(false));

    /// <summary>
    /// If the read throws, the commit is skipped and disposing the session rolls the transaction
    /// back before the connection returns to the pool.
    /// </summary>
    protected override async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> read)
    {
        await using var session = new Session(await _source.OpenConnectionAsync().ConfigureAwait(false));
        await session.BeginAsync().ConfigureAwait(false);
        var result = await read(session).ConfigureAwait(false);
        await session.CommitAsync().ConfigureAwait(false);
        return result;
    }

    public override async ValueTask DisposeAsync()
    {
        // The base class shuts the writer down first, because the writer's session holds a
        // connection of this source.
        await base.DisposeAsync().ConfigureAwait(false);
        await _source.DisposeAsync().ConfigureAwait(false);
    }

    private sealed class Session(NpgsqlConnection conn) : IWriteSession
    {
        /// <summary>
        /// Savepoint, release and rollback must agree on this name.
        /// </summary>
        private const string SavepointName = "w";
        private NpgsqlTransaction? _tx;

        /// <summary>
        /// Parameters are unnamed and bind by position: the first argument is $1, the next $2.
        /// Times are added by the callers afterwards through Utc, so a time always takes the last
        /// number in its statement.
        /// </summary>
        private NpgsqlCommand Command(string sql, params object[] args)
        {
            var cmd = new NpgsqlCommand(sql, conn, _tx);
            foreach (var value in args)
            {
                cmd.Parameters.Add(new NpgsqlParameter { Value = value });
            }

            return cmd;
        }

        /// <summary>
        /// Npgsql accepts only DateTime values of kind Utc for timestamptz, so callers must pass
        /// UTC times.
        /// </summary>
        private static NpgsqlParameter Utc(DateTime value) => new() { Value = value, NpgsqlDbType = NpgsqlDbType.TimestampTz };

        public async Task BeginAsync() => _tx = await conn.BeginTransactionAsync().ConfigureAwait(false);

        public Task SavepointAsync() => _tx!.SaveAsync(SavepointName);

        public Task ReleaseSavepointAsync() => _tx!.ReleaseAsync(SavepointName);

        /// <summary>
        /// PostgreSQL refuses further statements in a transaction after one has failed; going back
        /// to the savepoint makes it usable again and keeps the work done before it.
        /// </summary>
        public Task RollbackToSavepointAsync() => _tx!.RollbackAsync(SavepointName);

        public async Task CommitAsync()
        {
            // The field is cleared only after the commit succeeds. If it throws, _tx stays set and
            // RollbackAsync can still dispose it.
            await _tx!.CommitAsync().ConfigureAwait(false);
            await _tx.DisposeAsync().ConfigureAwait(false);
            _tx = null;
        }

        public async Task RollbackAsync()
        {
            if (_tx is not null)
            {
                // Disposing a transaction that was not committed rolls it back. With no
                // transaction open the method does nothing, so DisposeAsync can call it at any
                // time.
                await _tx.DisposeAsync().ConfigureAwait(false);
                _tx = null;
            }
        }

        public async Task<byte[]?> ReadHashAsync(string uuid, bool forUpdate)
        {
            // FOR UPDATE makes other instances wait for this player's row until the transaction
            // ends. It locks nothing when the row does not exist, which is why BindAsync has to
            // cope with a rival insert.
            await using var cmd = Command("SELECT secret_hash FROM players WHERE uuid = $1" + (forUpdate ? " FOR UPDATE" : ""), uuid);
            return await cmd.ExecuteScalarAsync().ConfigureAwait(false) as byte[];
        }

        public async Task<bool> HasRecordsAsync(string uuid)
        {
            await using var cmd = Command("SELECT EXISTS (SELECT 1 FROM records WHERE uuid = $1)", uuid);
            return (bool)(await cmd.ExecuteScalarAsync().ConfigureAwait(false))!;
        }

        public async Task<byte[]?> ReadBodyAsync(string uuid, long? version)
        {
            // A null version means the newest. convert_to makes the server return bytea, so the
            // scalar arrives as a byte array, or as null when no row matches.
            await using var cmd = version is null
                ? Command("SELECT convert_to(body, 'UTF8') FROM records WHERE uuid = $1 ORDER BY version DESC LIMIT 1", uuid)
                : Command("SELECT convert_to(body, 'UTF8') FROM records WHERE uuid = $1 AND version = $2", uuid, version.Value);
            return await cmd.ExecuteScalarAsync().ConfigureAwait(false) as byte[];
        }

        public async Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid)
        {
            // Ascending order matters to callers: the last entry is the current version. The size
            // is counted in bytes, not characters.
            await using var cmd = Command("SELECT version, stored_utc, octet_length(body) FROM records WHERE uuid = $1 ORDER BY version", uuid);
            await using var reader = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            var list = new List<RecordVersion>();
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                list.Add(new RecordVersion(reader.GetInt64(0), reader.GetDateTime(1), reader.GetInt32(2)));
            }

            return list;
        }

        public async Task<(int Count, DateTime? Oldest)> CountBindsAsync(string address, DateTime since)
        {
            // The address is hashed to the 64-bit key the lock needs; two addresses with the same
            // hash merely wait for each other. Counting is a separate statement so that it starts
            // after the lock is held.
            await using (var lockCmd = Command("SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", address))
            {
                // Two instances binding for one address count one after the other.
                await lockCmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            await using var cmd = Command("SELECT count(*), min(bound_utc) FROM binds WHERE address = $1 AND bound_utc > $2", address);
            cmd.Parameters.Add(Utc(since));
            await using var reader = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            // An aggregate without GROUP BY returns exactly one row, so the result needs no check.
            // With no matching binds the count is 0 and the minimum is null.
            await reader.ReadAsync().ConfigureAwait(false);
            return ((int)reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetDateTime(1));
        }

        public async Task<bool> BindAsync(string uuid, byte[] secretHash, string? address, DateTime now, DateTime forgetBindsBefore)
        {
            await using (var cmd = Command("INSERT INTO players (uuid, secret_hash, bound_utc) VALUES ($1, $2, $3) ON CONFLICT DO NOTHING", uuid, secretHash))
            {
                cmd.Parameters.Add(Utc(now));
                // Zero rows means the player is already bound, perhaps by another instance a
                // moment ago. DO NOTHING avoids a key violation, which would fail the transaction;
                // the caller then reads the hash again to see whose secret won.
                if (await cmd.ExecuteNonQueryAsync().ConfigureAwait(false) == 0)
                {
                    return false;
                }
            }

            if (address is not null)
            {
                // Addresses are kept only as long as the bind limit looks back.
                await using (var forget = Command("DELETE FROM binds WHERE bound_utc <= $1"))
                {
                    // Clears expired binds of all addresses. The cutoff itself is deleted here and
                    // excluded by the "greater than" in CountBindsAsync, so the two agree on the
                    // edge of the window.
                    forget.Parameters.Add(Utc(forgetBindsBefore));
                    await forget.ExecuteNonQueryAsync().ConfigureAwait(false);
                }

                await using var cmd = Command("INSERT INTO binds (address, bound_utc) VALUES ($1, $2)", address);
                cmd.Parameters.Add(Utc(now));
                await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            }

            return true;
        }

        public async Task WriteHashAsync(string uuid, byte[] secretHash, DateTime now)
        {
            // Inserts as well as updates, because records can exist for a player who has no row in
            // players.
            await using var cmd = Command("""
                INSERT INTO players (uuid, secret_hash, bound_utc) VALUES ($1, $2, $3)
                ON CONFLICT (uuid) DO UPDATE SET secret_hash = excluded.secret_hash, bound_utc = excluded.bound_utc
                """, uuid, secretHash);
            cmd.Parameters.Add(Utc(now));
            await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        public async Task<long> AppendAsync(string uuid, byte[] record, DateTime now, int keep)
        {
            // Sent as bytes and turned into text by the server, which checks the encoding once more.
            await using var cmd = Command("""
                WITH next AS (SELECT COALESCE(MAX(version), 0) + 1 AS v FROM records WHERE uuid = $1)
                INSERT INTO records (uuid, version, body, stored_utc) SELECT $1, v, convert_from($2, 'UTF8'), $3 FROM next RETURNING version
                """, uuid, record);
            cmd.Parameters.Add(Utc(now));
            var version = (long)(await cmd.ExecuteScalarAsync().ConfigureAwait(false))!;
            // Keeps the newest versions: with keep 5 and new version 8, everything up to 3 goes
            // and 4 to 8 stay. Since keep is at least 1, the new row survives and its number is
            // not handed out again.
            await using var prune = Command("DELETE FROM records WHERE uuid = $1 AND version <= $2", uuid, version - keep);
            await prune.ExecuteNonQueryAsync().ConfigureAwait(false);
            return version;
        }

        public async ValueTask DisposeAsync()
        {
            // An unfinished transaction is rolled back before its connection goes back to the
            // pool.
            await RollbackAsync().ConfigureAwait(false);
            await conn.DisposeAsync().ConfigureAwait(false);
        }
    }
}
