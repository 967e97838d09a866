using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud;

/// <summary>
/// The embedded engine: one SQLite file in WAL mode with synchronous=FULL, so a committed batch
/// is on disk. The writer and the pooled readers keep their connections open, which also keeps
/// the log from being checkpointed away after every request. Copying the log into the database
/// file happens on a connection of its own, so the writer only ever appends to the log.
/// </summary>
internal sealed class SqliteRecordStore : RecordStore
{
    private const int MaxIdleReaders = 16;

    private readonly string _connectionString;
    private readonly ConcurrentBag<Session> _idleReaders = [];
    private readonly Checkpointer _checkpointer;
    private int _disposed;

    private SqliteRecordStore(string path, int keptVersions, TimeProvider clock)
        : base(keptVersions, clock)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // This store keeps its own connections; the library's pool would hide when they close.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _checkpointer = new Checkpointer(() => OpenConnection(readOnly: false));
    }

    public string Path { get; }

    public override string Description => "SQLite " + Path;

    /// <summary>Opens (or creates) the database, refusing a damaged file with <see cref="InvalidDataException"/>.</summary>
    public static SqliteRecordStore Open(string path, int keptVersions = 5, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        CheckIntegrityAndCreateSchema(fullPath);
        return new SqliteRecordStore(fullPath, keptVersions, clock ?? TimeProvider.System);
    }

    private static void CheckIntegrityAndCreateSchema(string path)
    {
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 30 }.ToString());
            conn.Open();
            Execute(conn, "PRAGMA busy_timeout=30000;");
            var problems = new List<string>();
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    problems.Add(reader.GetString(0));
                }
            }

            if (problems.Count != 1 || problems[0] != "ok")
            {
                throw Damaged(path, string.Join("; ", problems.Take(5)), null);
            }

            // WAL is a property of the file and sticks once set.
            Execute(conn, "PRAGMA journal_mode=WAL;");
            Execute(conn, """
                CREATE TABLE IF NOT EXISTS players (
                    uuid        TEXT PRIMARY KEY NOT NULL,
                    secret_hash BLOB NOT NULL,
                    bound_utc   TEXT NOT NULL
                ) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS records (
                    uuid       TEXT NOT NULL,
                    version    INTEGER NOT NULL,
                    body       TEXT NOT NULL,
                    stored_utc TEXT NOT NULL,
                    PRIMARY KEY (uuid, version)
                );
                CREATE TABLE IF NOT EXISTS binds (
                    address   TEXT NOT NULL,
                    bound_utc TEXT NOT NULL
                );
                CREATE INDEX IF NOT EXISTS binds_by_address ON binds (address, bound_utc);
                CREATE INDEX IF NOT EXISTS binds_by_time ON binds (bound_utc);
                """);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26)
        {
            // 11 = SQLITE_CORRUPT, 26 = SQLITE_NOTADB
            throw Damaged(path, ex.Message, ex);
        }
    }

    private static InvalidDataException Damaged(string path, string detail, Exception? inner) => new(
        $"The cloud database '{path}' is damaged (integrity check: {detail}). " +
        "The service will not start on it: restore the file from a backup or move it away.",
        inner);

    private SqliteConnection OpenConnection(bool readOnly)
    {
        var conn = new SqliteConnection(_connectionString);
        try
        {
            conn.Open();
            // synchronous is per connection; FULL makes each commit durable in WAL mode.
            Execute(conn, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;" + (readOnly ? " PRAGMA query_only=1;" : ""));
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected override Task<IWriteSession> OpenWriterAsync()
    {
        var conn = OpenConnection(readOnly: false);
        try
        {
            // The checkpointer does this work; the writer's own checkpoint is only a backstop
            // for a log the checkpointer cannot keep short.
            Execute(conn, $"PRAGMA wal_autocheckpoint={Checkpointer.WriterBackstopFrames};");
        }
        catch
        {
            conn.Dispose();
            throw;
        }

        return Task.FromResult<IWriteSession>(new Session(conn, writer: true, _checkpointer));
    }

    protected override async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> read)
    {
        ObjectDisposedException.ThrowIf(_disposed != 0, this);
        var session = _idleReaders.TryTake(out var idle) ? idle : new Session(OpenConnection(readOnly: true), writer: false);
        try
        {
            await session.BeginAsync().ConfigureAwait(false);
            var result = await read(session).ConfigureAwait(false);
            await session.CommitAsync().ConfigureAwait(false);
            if (_disposed == 0 && _idleReaders.Count < MaxIdleReaders)
            {
                _idleReaders.Add(session);
                session = null;
            }

            return result;
        }
        finally
        {
            // A reader that failed mid-transaction is dropped, never handed to the next request.
            if (session is not null)
            {
                await session.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        await _checkpointer.DisposeAsync().ConfigureAwait(false);
        Interlocked.Exchange(ref _disposed, 1);
        while (_idleReaders.TryTake(out var session))
        {
            await session.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static string Text(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Statements on one connection; SQLite runs them synchronously. Each statement is prepared
    /// once for the life of the connection, which matters on the writer, where every write of a
    /// batch waits for the ones before it.
    /// </summary>
    private sealed class Session(SqliteConnection conn, bool writer, Checkpointer? checkpointer = null) : IWriteSession
    {
        private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

        private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
        {
            if (!_prepared.TryGetValue(sql, out var cmd))
            {
                cmd = conn.CreateCommand();
                cmd.CommandText = sql;
                _prepared.Add(sql, cmd);
            }

            cmd.Parameters.Clear();
            foreach (var (name, value) in args)
            {
                cmd.Parameters.AddWithValue(name, value);
            }

            return cmd;
        }

        private Task Run(string sql)
        {
            Command(sql).ExecuteNonQuery();
            return Task.CompletedTask;
        }

        // The writer takes the write lock up front so a batch never fails half-way on a busy file.
        public Task BeginAsync()
        {
            if (checkpointer?.TakeLongLog() == true)
            {
                // Nothing is being appended now, so this catches up with the last few frames
                // and the batch below starts the log from its beginning again.
                try
                {
                    Run("PRAGMA wal_checkpoint(PASSIVE);");
                }
                catch (SqliteException)
                {
                    // The batch matters more; the next long log asks again.
                }
            }

            return Run(writer ? "BEGIN IMMEDIATE;" : "BEGIN;");
        }

        public Task SavepointAsync() => Run("SAVEPOINT w;");

        public Task ReleaseSavepointAsync() => Run("RELEASE w;");

        public Task RollbackToSavepointAsync() => Run("ROLLBACK TO w;");

        public Task CommitAsync()
        {
            Run("COMMIT;");
            checkpointer?.Nudge();
            return Task.CompletedTask;
        }

        public Task RollbackAsync() => conn.State == System.Data.ConnectionState.Open ? Run("ROLLBACK;") : Task.CompletedTask;

        public Task<byte[]?> ReadHashAsync(string uuid, bool forUpdate)
        {
            // One writer holds the file's write lock for the whole batch; no row locks needed.
            var cmd = Command("SELECT secret_hash FROM players WHERE uuid = $uuid;", ("$uuid", uuid));
            return Task.FromResult(cmd.ExecuteScalar() as byte[]);
        }

        public Task<bool> HasRecordsAsync(string uuid)
        {
            var cmd = Command("SELECT EXISTS (SELECT 1 FROM records WHERE uuid = $uuid);", ("$uuid", uuid));
            return Task.FromResult((long)cmd.ExecuteScalar()! != 0);
        }

        public Task<byte[]?> ReadBodyAsync(string uuid, long? version)
        {
            // Read as the stored UTF-8 bytes and sent as they are.
            var cmd = version is null
                ? Command("SELECT CAST(body AS BLOB) FROM records WHERE uuid = $uuid ORDER BY version DESC LIMIT 1;", ("$uuid", uuid))
                : Command("SELECT CAST(body AS BLOB) FROM records WHERE uuid = $uuid AND version = $version;", ("$uuid", uuid), ("$version", version.Value));
            return Task.FromResult(cmd.ExecuteScalar() as byte[]);
        }

        public Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid)
        {
            var cmd = Command("SELECT version, stored_utc, length(CAST(body AS BLOB)) FROM records WHERE uuid = $uuid ORDER BY version;", ("$uuid", uuid));
            using var reader = cmd.ExecuteReader();
            var list = new List<RecordVersion>();
            while (reader.Read())
            {
                var stored = DateTime.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                list.Add(new RecordVersion(reader.GetInt64(0), stored, reader.GetInt64(2)));
            }

            return Task.FromResult<IReadOnlyList<RecordVersion>>(list);
        }

        public Task<(int Count, DateTime? Oldest)> CountBindsAsync(string address, DateTime since)
        {
            var cmd = Command("SELECT count(*), min(bound_utc) FROM binds WHERE address = $address AND bound_utc > $since;",
                ("$address", address), ("$since", Text(since)));
            using var reader = cmd.ExecuteReader();
            reader.Read();
            var count = reader.GetInt32(0);
            DateTime? oldest = reader.IsDBNull(1) ? null : DateTime.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            return Task.FromResult((count, oldest));
        }

        public Task<bool> BindAsync(string uuid, byte[] secretHash, string? address, DateTime now, DateTime forgetBindsBefore)
        {
            if (Command("INSERT INTO players (uuid, secret_hash, bound_utc) VALUES ($uuid, $hash, $now) ON CONFLICT DO NOTHING;",
                ("$uuid", uuid), ("$hash", secretHash), ("$now", Text(now))).ExecuteNonQuery() == 0)
            {
                return Task.FromResult(false);
            }

            if (address is not null)
            {
                // Addresses are kept only as long as the bind limit looks back.
                Command("DELETE FROM binds WHERE bound_utc <= $before;", ("$before", Text(forgetBindsBefore))).ExecuteNonQuery();
                Command("INSERT INTO binds (address, bound_utc) VALUES ($address, $now);", ("$address", address), ("$now", Text(now))).ExecuteNonQuery();
            }

            return Task.FromResult(true);
        }

        public Task WriteHashAsync(string uuid, byte[] secretHash, DateTime now)
        {
            var cmd = Command("""
                INSERT INTO players (uuid, secret_hash, bound_utc) VALUES ($uuid, $hash, $now)
                ON CONFLICT (uuid) DO UPDATE SET secret_hash = excluded.secret_hash, bound_utc = excluded.bound_utc;
                """, ("$uuid", uuid), ("$hash", secretHash), ("$now", Text(now)));
            cmd.ExecuteNonQuery();
            return Task.CompletedTask;
        }

        public Task<long> AppendAsync(string uuid, byte[] record, DateTime now, int keep)
        {
            // Bound as the UTF-8 bytes the client sent and stored as text, without a detour through UTF-16.
            var version = (long)Command("""
                INSERT INTO records (uuid, version, body, stored_utc)
                SELECT $uuid, COALESCE(MAX(version), 0) + 1, CAST($body AS TEXT), $now FROM records WHERE uuid = $uuid
                RETURNING version;
                """, ("$uuid", uuid), ("$body", record), ("$now", Text(now))).ExecuteScalar()!;
            Command("DELETE FROM records WHERE uuid = $uuid AND version <= $oldest;", ("$uuid", uuid), ("$oldest", version - keep)).ExecuteNonQuery();
            return Task.FromResult(version);
        }

        public ValueTask DisposeAsync()
        {
            foreach (var cmd in _prepared.Values)
            {
                cmd.Dispose();
            }

            _prepared.Clear();
            conn.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Copies committed pages from the log into the database file after each commit, without
    /// blocking the writer. The log starts again from its beginning only when it has been copied
    /// to its end as a batch begins, which steady load never leaves time for; so once it grows
    /// past <see cref="RestartFrames"/> the writer is asked to catch up itself between batches.
    /// </summary>
    private sealed class Checkpointer : IAsyncDisposable
    {
        public const int RestartFrames = 4096;
        public const int WriterBackstopFrames = 4 * RestartFrames;

        private readonly Channel<bool> _nudges = Channel.CreateBounded<bool>(new BoundedChannelOptions(1)
        {
            FullMode = BoundedChannelFullMode.DropWrite,
            SingleReader = true,
        });

        private readonly Func<SqliteConnection> _open;
        private readonly Task _loop;
        private int _longLog;

        public Checkpointer(Func<SqliteConnection> open)
        {
            _open = open;
            _loop = Task.Run(RunAsync);
        }

        public void Nudge() => _nudges.Writer.TryWrite(true);

        /// <summary>True once after the log grew long.</summary>
        public bool TakeLongLog() => Interlocked.Exchange(ref _longLog, 0) != 0;

        private async Task RunAsync()
        {
            SqliteConnection? conn = null;
            try
            {
                while (await _nudges.Reader.WaitToReadAsync().ConfigureAwait(false))
                {
                    _nudges.Reader.TryRead(out _);
                    try
                    {
                        conn ??= _open();
                        if (Checkpoint(conn) >= RestartFrames)
                        {
                            Volatile.Write(ref _longLog, 1);
                        }
                    }
                    catch (SqliteException)
                    {
                        // Tried again after the next commit; meanwhile the writer's backstop keeps the log bounded.
                        conn?.Dispose();
                        conn = null;
                    }
                }
            }
            finally
            {
                conn?.Dispose();
            }
        }

        /// <summary>Frames in the log when the checkpoint ran.</summary>
        private static long Checkpoint(SqliteConnection conn)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? reader.GetInt64(1) : 0;
        }

        public async ValueTask DisposeAsync()
        {
            _nudges.Writer.TryComplete();
            await _loop.ConfigureAwait(false);
        }
    }
}
