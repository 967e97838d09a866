using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Gravemarch.Cloud.Tests;

public enum Engine { Sqlite, Postgres }

/// <summary>
/// A database of one engine for one test: a temp SQLite file, or a schema of its own in the
/// test PostgreSQL server.
/// </summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    private readonly TempDir? _dir;
    private readonly string? _schema;

    private TestDatabase(Engine engine, TempDir? dir, string? schema, CloudOptions options)
    {
        Engine = engine;
        _dir = dir;
        _schema = schema;
        Options = options;
    }

    public Engine Engine { get; }

    /// <summary>Where the store lives, with every other setting at its default.</summary>
    public CloudOptions Options { get; }

    public static async Task<TestDatabase> CreateAsync(Engine engine)
    {
        if (engine == Engine.Sqlite)
        {
            var dir = new TempDir();
            return new TestDatabase(engine, dir, null, new CloudOptions { DbPath = Path.Combine(dir.Path, "cloud.db") });
        }

        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(Postgres.ConnectionString))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }

        var inSchema = new NpgsqlConnectionStringBuilder(Postgres.ConnectionString) { SearchPath = schema, MaxPoolSize = 20 }.ToString();
        return new TestDatabase(engine, null, schema, new CloudOptions { PostgresConnection = inSchema });
    }

    /// <summary>Runs SQL directly on the database, for states the service itself never makes.</summary>
    public async Task ExecuteAsync(string sql, string uuid)
    {
        if (Engine == Engine.Sqlite)
        {
            await using var conn = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Options.DbPath + ";Pooling=False");
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = sql.Replace("@uuid", "$uuid", StringComparison.Ordinal);
            cmd.Parameters.AddWithValue("$uuid", uuid);
            await cmd.ExecuteNonQueryAsync();
        }
        else
        {
            await using var conn = new NpgsqlConnection(Options.PostgresConnection);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand(sql.Replace("@uuid", "$1", StringComparison.Ordinal), conn);
            cmd.Parameters.Add(new NpgsqlParameter { Value = uuid });
            await cmd.ExecuteNonQueryAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _dir?.Dispose();
        if (_schema is not null)
        {
            await using var conn = new NpgsqlConnection(Postgres.ConnectionString);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>
/// The test PostgreSQL server: GRAVEMARCH_TEST_POSTGRES, or a local default. Named explicitly
/// (as CI does) it must answer; the local default may be absent, and its tests are then skipped.
/// </summary>
internal static class Postgres
{
    public const string Variable = "GRAVEMARCH_TEST_POSTGRES";
    private const string LocalDefault = "Host=127.0.0.1;Port=5432;Username=gravemarch;Password=gravemarch;Database=gravemarch";

    private static readonly Lazy<string?> Unreachable = new(Probe);

    public static string ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named ? named : LocalDefault;

    /// <summary>Why the tests cannot run here, or null when they can.</summary>
    public static string? SkipReason => Unreachable.Value;

    private static string? Probe()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 })
        {
            return null;
        }

        try
        {
            using var conn = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(LocalDefault) { Timeout = 3 }.ToString());
            conn.Open();
            return null;
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
        {
            return $"no PostgreSQL at {LocalDefault.Split(";Password")[0]} ({ex.Message}); set {Variable} to run these";
        }
    }
}

/// <summary>Runs a theory on SQLite; with a member name, once per row of that table.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SqliteAttribute(string? member = null) : EngineDataAttribute(Engine.Sqlite, member);

/// <summary>Runs a theory on PostgreSQL, skipped where no test server is reachable.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PostgresAttribute : EngineDataAttribute
{
    public PostgresAttribute(string? member = null)
        : base(Engine.Postgres, member)
    {
        Skip = Postgres.SkipReason!;
    }
}

/// <summary>Puts the engine in front of each row of an optional static table of the test class.</summary>
public abstract class EngineDataAttribute(Engine engine, string? member) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (member is null)
        {
            return [[engine]];
        }

        var source = testMethod.DeclaringType!.GetMethod(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException($"no static method {member} on {testMethod.DeclaringType}");
        var rows = (IEnumerable<object?[]>)source.Invoke(null, null)!;
        return rows.Select(row => (object?[])[engine, .. row]);
    }
}
