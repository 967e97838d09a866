using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud;

/// <summary>One kept version of a player's record.</summary>
internal sealed record RecordVersion(long Version, DateTime StoredUtc, long Bytes);

internal enum FetchOutcome { Found, NotFound, Unauthorized }

internal enum StoreOutcome { Stored, Unauthorized }

internal enum SecretCheck { Unbound, Match, Mismatch }

/// <summary>
/// SQLite storage of player records and the secret each player id is bound to.
/// Every write is one IMMEDIATE transaction on a WAL database with synchronous=FULL,
/// so a reply of 200 means the record is on disk.
/// </summary>
internal sealed class CloudStore
{
    private readonly string _connectionString;
    private readonly TimeProvider _clock;

    public int KeptVersions { get; }

    public string Path { get; }

    private CloudStore(string path, int keptVersions, TimeProvider clock)
    {
        Path = path;
        KeptVersions = keptVersions;
        _clock = clock;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Under parallel load pooled handles were seen still inside another request's
            // transaction; a fresh handle per operation is cheap at this service's rates.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>
    /// Opens (or creates) the database, refusing a damaged file with <see cref="InvalidDataException"/>.
    /// </summary>
    public static CloudStore Open(string path, int keptVersions = 5, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(keptVersions, 1);
        var fullPath = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var store = new CloudStore(fullPath, keptVersions, clock ?? TimeProvider.System);
        store.CheckIntegrityAndCreateSchema();
        return store;
    }

    private void CheckIntegrityAndCreateSchema()
    {
        try
        {
            using var conn = OpenConnection();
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
                throw Damaged(string.Join("; ", problems.Take(5)), null);
            }

            // WAL is a property of the file and sticks once set.
            Execute(conn, null, "PRAGMA journal_mode=WAL;");
            Execute(conn, null, """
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
                """);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26)
        {
            // 11 = SQLITE_CORRUPT, 26 = SQLITE_NOTADB
            throw Damaged(ex.Message, ex);
        }
    }

    private InvalidDataException Damaged(string detail, Exception? inner) => new(
        $"The cloud database '{Path}' is damaged (integrity check: {detail}). " +
        "The service will not start on it: restore the file from a backup or move it away.",
        inner);

    private SqliteConnection OpenConnection()
    {
        var conn = new SqliteConnection(_connectionString);
        try
        {
            conn.Open();
            // synchronous is per connection; FULL makes each commit durable in WAL mode.
            Execute(conn, null, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection conn, SqliteTransaction? tx, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>Quick check before reading a body; the write re-checks inside its transaction.</summary>
    public SecretCheck CheckSecret(string uuid, byte[] secretHash)
    {
        using var conn = OpenConnection();
        return Compare(ReadHash(conn, null, uuid), secretHash);
    }

    private static SecretCheck Compare(byte[]? stored, byte[] presented)
    {
        if (stored is null)
        {
            return SecretCheck.Unbound;
        }

        return CryptographicOperations.FixedTimeEquals(stored, presented) ? SecretCheck.Match : SecretCheck.Mismatch;
    }

    private static byte[]? ReadHash(SqliteConnection conn, SqliteTransaction? tx, string uuid)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT secret_hash FROM players WHERE uuid = $uuid;";
        cmd.Parameters.AddWithValue("$uuid", uuid);
        return cmd.ExecuteScalar() as byte[];
    }

    private void Bind(SqliteConnection conn, SqliteTransaction tx, string uuid, byte[] secretHash)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO players (uuid, secret_hash, bound_utc) VALUES ($uuid, $hash, $now);";
        cmd.Parameters.AddWithValue("$uuid", uuid);
        cmd.Parameters.AddWithValue("$hash", secretHash);
        cmd.Parameters.AddWithValue("$now", NowText());
        cmd.ExecuteNonQuery();
    }

    private string NowText() => _clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The newest record of <paramref name="uuid"/>. A player id that has records but no bound
    /// secret (never bound, or unbound by the admin) is bound to the presented secret here.
    /// </summary>
    public FetchOutcome TryFetch(string uuid, byte[] secretHash, out string? record)
    {
        record = null;
        using var conn = OpenConnection();
        using var tx = conn.BeginTransaction(deferred: true);
        var check = Compare(ReadHash(conn, tx, uuid), secretHash);
        if (check == SecretCheck.Mismatch)
        {
            return FetchOutcome.Unauthorized;
        }

        record = ReadBody(conn, tx, uuid, null);
        if (record is null)
        {
            // Nothing to protect yet: the first store binds.
            return FetchOutcome.NotFound;
        }

        if (check == SecretCheck.Unbound)
        {
            tx.Rollback();
            return BindAndFetch(uuid, secretHash, out record);
        }

        tx.Commit();
        return FetchOutcome.Found;
    }

    private FetchOutcome BindAndFetch(string uuid, byte[] secretHash, out string? record)
    {
        record = null;
        using var conn = OpenConnection();
        using var tx = conn.BeginTransaction(deferred: false);
        var check = Compare(ReadHash(conn, tx, uuid), secretHash);
        if (check == SecretCheck.Mismatch)
        {
            return FetchOutcome.Unauthorized;
        }

        record = ReadBody(conn, tx, uuid, null);
        if (record is null)
        {
            return FetchOutcome.NotFound;
        }

        if (check == SecretCheck.Unbound)
        {
            Bind(conn, tx, uuid, secretHash);
        }

        tx.Commit();
        return FetchOutcome.Found;
    }

    /// <summary>
    /// Stores <paramref name="record"/> as the newest version, binding an unbound player id to the
    /// secret, and prunes versions beyond <see cref="KeptVersions"/> in the same transaction.
    /// </summary>
    public StoreOutcome TryStore(string uuid, byte[] secretHash, string record, out long version)
    {
        version = 0;
        using var conn = OpenConnection();
        using var tx = conn.BeginTransaction(deferred: false);
        var check = Compare(ReadHash(conn, tx, uuid), secretHash);
        if (check == SecretCheck.Mismatch)
        {
            return StoreOutcome.Unauthorized;
        }

        if (check == SecretCheck.Unbound)
        {
            Bind(conn, tx, uuid, secretHash);
        }

        version = Append(conn, tx, uuid, record);
        tx.Commit();
        return StoreOutcome.Stored;
    }

    private long Append(SqliteConnection conn, SqliteTransaction tx, string uuid, string record)
    {
        long version;
        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT COALESCE(MAX(version), 0) + 1 FROM records WHERE uuid = $uuid;";
            cmd.Parameters.AddWithValue("$uuid", uuid);
            version = (long)cmd.ExecuteScalar()!;
        }

        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO records (uuid, version, body, stored_utc) VALUES ($uuid, $version, $body, $now);";
            cmd.Parameters.AddWithValue("$uuid", uuid);
            cmd.Parameters.AddWithValue("$version", version);
            cmd.Parameters.AddWithValue("$body", record);
            cmd.Parameters.AddWithValue("$now", NowText());
            cmd.ExecuteNonQuery();
        }

        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                DELETE FROM records WHERE uuid = $uuid AND version NOT IN
                    (SELECT version FROM records WHERE uuid = $uuid ORDER BY version DESC LIMIT $keep);
                """;
            cmd.Parameters.AddWithValue("$uuid", uuid);
            cmd.Parameters.AddWithValue("$keep", KeptVersions);
            cmd.ExecuteNonQuery();
        }

        return version;
    }

    private static string? ReadBody(SqliteConnection conn, SqliteTransaction? tx, string uuid, long? version)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = version is null
            ? "SELECT body FROM records WHERE uuid = $uuid ORDER BY version DESC LIMIT 1;"
            : "SELECT body FROM records WHERE uuid = $uuid AND version = $version;";
        cmd.Parameters.AddWithValue("$uuid", uuid);
        if (version is not null)
        {
            cmd.Parameters.AddWithValue("$version", version.Value);
        }

        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Kept versions of a player's record, oldest first.</summary>
    public IReadOnlyList<RecordVersion> ListVersions(string uuid)
    {
        using var conn = OpenConnection();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT version, stored_utc, length(CAST(body AS BLOB)) FROM records WHERE uuid = $uuid ORDER BY version;";
        cmd.Parameters.AddWithValue("$uuid", uuid);
        using var reader = cmd.ExecuteReader();
        var list = new List<RecordVersion>();
        while (reader.Read())
        {
            var stored = DateTime.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            list.Add(new RecordVersion(reader.GetInt64(0), stored, reader.GetInt64(2)));
        }

        return list;
    }

    /// <summary>The text of one kept version, or null when it is not kept.</summary>
    public string? GetVersion(string uuid, long version)
    {
        using var conn = OpenConnection();
        return ReadBody(conn, null, uuid, version);
    }

    /// <summary>
    /// Makes a kept version current again by storing a copy of it as the newest version, so the
    /// restore itself can be undone. Returns the new version number, or null when it is not kept.
    /// </summary>
    public long? Restore(string uuid, long version)
    {
        using var conn = OpenConnection();
        using var tx = conn.BeginTransaction(deferred: false);
        var body = ReadBody(conn, tx, uuid, version);
        if (body is null)
        {
            return null;
        }

        var newVersion = Append(conn, tx, uuid, body);
        tx.Commit();
        return newVersion;
    }

    /// <summary>
    /// Forgets the secret bound to a player id (a player who lost the device that made it);
    /// the next secret presented binds. Records are kept.
    /// </summary>
    public bool Unbind(string uuid)
    {
        using var conn = OpenConnection();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "DELETE FROM players WHERE uuid = $uuid;";
        cmd.Parameters.AddWithValue("$uuid", uuid);
        return cmd.ExecuteNonQuery() > 0;
    }
}
