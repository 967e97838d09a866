/*
 * Compares the cloud service's store rate with the rate its database reaches in a plain commit
 * loop. Run probes the disk, then for SQLite and, if reachable, PostgreSQL takes the raw rate
 * first and the service's rate second, and prints both with latency percentiles and CPU use. The
 * two phases run one after the other, so they do not compete for the disk. Both use records built
 * by Body to the same size. Each engine works in its own temporary folder or schema, which is
 * removed even if a measurement throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Gravemarch.Cloud;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gravemarch.Bench;

/// <summary>
/// The cloud service's store rate against its own database, side by side in one run: a plain
/// loop committing one record per transaction (WAL, synchronous=FULL for SQLite; the server's
/// durable commit for PostgreSQL), then the service with many clients pushing records of the
/// same size. Usage: cloud [--seconds 10] [--warmup 3] [--clients 32] [--kb 100] [--dir DIR] [--postgres CONNECTION | --no-postgres]
/// </summary>
internal static class CloudBench
{
    private const string LocalPostgres = "Host=127.0.0.1;Port=5432;Username=gravemarch;Password=gravemarch;Database=gravemarch";

    /// <summary>
    /// Returns 64 for an unknown option and 0 otherwise, also when PostgreSQL cannot be reached.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var seconds = 10.0;
        var warmup = 3.0;
        var clients = 32;
        var kb = 100;
        var dir = Path.GetTempPath();
        // The --postgres option overrides the environment variable, which overrides the local
        // default; an empty variable counts as unset.
        var postgres = Environment.GetEnvironmentVariable("GRAVEMARCH_TEST_POSTGRES") is { Length: > 0 } env ? env : LocalPostgres;
        var withPostgres = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--kb": kb = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--dir": dir = args[++i]; break;
                case "--postgres": postgres = args[++i]; break;
                case "--no-postgres": withPostgres = false; break;
                default:
                    output.WriteLine($"unknown option {args[i]}");
                    return 64;
            }
        }

        var duration = TimeSpan.FromSeconds(seconds);
        var warm = TimeSpan.FromSeconds(warmup);
        output.WriteLine($"cloud store: {clients} clients, {kb} KB records, {seconds:0.#} s per run after {warmup:0.#} s of warm-up, SQLite in {dir}");
        // The random name gives each run its own folder, so the recursive delete below touches
        // only what this run wrote.
        var folder = Directory.CreateDirectory(Path.Combine(dir, "gravemarch-cloud-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            SyncProbe(output, Path.Combine(folder, "probe"), clients, kb);
            output.WriteLine("engine      raw commits/s  service stores/s   ratio   p50 ms   p90 ms   p99 ms   max ms   service CPU  client CPU   (goal: ratio >= 0.8, p99 <= 50 ms)");
            var raw = RawSqlite(Path.Combine(folder, "raw.db"), kb, duration);
            var service = Service(["--db", Path.Combine(folder, "cloud.db")], new Dictionary<string, string>(), clients, kb, duration, warm);
            Print(output, "sqlite", raw, service);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        if (!withPostgres)
        {
            return 0;
        }

        // The "N" format is hexadecimal digits only, so the name can go into the SQL text
        // unquoted.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        try
        {
            // Doubles as the check that a server is there. A failure is reported and ends the run
            // normally, because the SQLite result has already been printed.
            Admin(postgres, $"CREATE SCHEMA {schema}");
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
        {
            output.WriteLine($"postgres    not measured: {ex.Message}");
            return 0;
        }

        try
        {
            // With the search path set, table names without a schema resolve to the temporary one,
            // for the raw loop and for the service alike.
            var inSchema = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
            var raw = RawPostgres(inSchema, kb, duration);
            // The connection reaches the service through its environment, so no store arguments
            // are passed.
            var service = Service([], new Dictionary<string, string> { [Cloud.Program.PostgresVariable] = inSchema }, clients, kb, duration, warm);
            Print(output, "postgres", raw, service);
        }
        finally
        {
            Admin(postgres, $"DROP SCHEMA {schema} CASCADE");
        }

        return 0;
    }

    private static void Print(TextWriter output, string engine, double raw, ServiceRun service)
    {
        var ms = service.Millis;
        // Q and the maximum read from the last entry both need ascending order and at least one
        // sample.
        Array.Sort(ms);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{engine,-10} {raw,14:0} {service.Rate,17:0} {service.Rate / raw,7:0.00} {Q(ms, 0.50),8:0.0} {Q(ms, 0.90),8:0.0} {Q(ms, 0.99),8:0.0} {ms[^1],8:0.0} {service.ServiceCores,7:0.0} cores {service.ClientCores,5:0.0} cores"));
    }

    /// <summary>
    /// How fast the folder's disk makes data durable: a lone page, and one batch of every client's
    /// record. Each store is written twice (log, then database file), which caps the store rate
    /// any service can reach here, and so, by Little's law, the lowest mean latency.
    /// </summary>
    private static void SyncProbe(TextWriter output, string path, int clients, int kb)
    {
        // Rewrites the same bytes at the start of one file and forces each write to disk. It runs
        // for at least a second and at least three syncs, so a slow disk still yields an average.
        static double MillisPerSync(string path, int bytes)
        {
            var data = RandomNumberGenerator.GetBytes(bytes);
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            var clock = Stopwatch.StartNew();
            var syncs = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(1) || syncs < 3)
            {
                file.Position = 0;
                file.Write(data);
                file.Flush(flushToDisk: true);
                syncs++;
            }

            return clock.Elapsed.TotalMilliseconds / syncs;
        }

        var page = MillisPerSync(path, 4096);
        var batchBytes = clients * kb * 1024;
        var batch = MillisPerSync(path, batchBytes);
        File.Delete(path);
        var mbPerSecond = batchBytes / 1e6 / (batch / 1000);
        // Each store costs twice its size in writes. With 32 clients and 100 KB, a 20 ms batch is
        // 163.84 MB/s; at 204,800 bytes a store that allows 800 stores a second, or a mean latency
        // of 40 ms.
        var maxStores = mbPerSecond * 1e6 / (2.0 * kb * 1024);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"disk: {page:0.00} ms to sync 4 KB, {batch:0.0} ms to sync {clients} x {kb} KB ({mbPerSecond:0} MB/s): at most {maxStores:0} stores/s written twice, so a mean latency of at least {clients * 1000 / maxStores:0.0} ms at {clients} clients"));
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending array: for ten samples, 0.5 takes the fifth smallest
    /// and 0.99 the largest.
    /// </summary>
    private static double Q(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    /// <summary>
    /// A record of exactly <paramref name="kb"/> KB. The padding is random so that no engine
    /// gets to store a compressed sliver of it.
    /// </summary>
    private static string Body(string uuid, int kb)
    {
        // A raw string cannot end in a quote right before its delimiter, so a space separates them
        // and TrimEnd removes it.
        var head = $$"""{"info":{"uuid":"{{uuid}}"},"pad":" """.TrimEnd();
        // The 2 leaves room for the closing quote and brace. For the id QD_0_raw the head is 35
        // characters, so a 100 KB record gets 102,363 of padding. The ids are ASCII, so characters
        // equal bytes.
        var pad = kb * 1024 - head.Length - 2;
        // Base64 is longer than its input, so the slice always has enough characters, and none of
        // them needs escaping in JSON.
        return head + Convert.ToBase64String(RandomNumberGenerator.GetBytes(pad))[..pad] + "\"}";
    }

    private static double RawSqlite(string path, int kb, TimeSpan duration)
    {
        // Without pooling, disposing the connection closes the database file, so Run can delete
        // the folder afterwards.
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        Exec(conn, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;");
        Exec(conn, "CREATE TABLE records (uuid TEXT NOT NULL, version INTEGER NOT NULL, body TEXT NOT NULL, stored_utc TEXT NOT NULL, PRIMARY KEY (uuid, version));");
        var body = Body("QD_0_raw", kb);
        // One command serves the whole loop; only the version and the time change between commits.
        using var insert = conn.CreateCommand();
        insert.CommandText = "INSERT INTO records VALUES ('QD_0_raw', $v, $body, $now);";
        var v = insert.Parameters.Add("$v", SqliteType.Integer);
        insert.Parameters.AddWithValue("$body", body);
        var now = insert.Parameters.Add("$now", SqliteType.Text);
        var clock = Stopwatch.StartNew();
        long commits = 0;
        while (clock.Elapsed < duration)
        {
            Exec(conn, "BEGIN IMMEDIATE;");
            // The id is constant and part of the primary key, so each row needs a new version.
            // Counting from 1, the last version is also the number of commits.
            v.Value = ++commits;
            now.Value = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            insert.ExecuteNonQuery();
            Exec(conn, "COMMIT;");
        }

        // The clock is checked only between commits, so the last one may overrun; dividing by the
        // real elapsed time keeps the rate correct.
        return commits / clock.Elapsed.TotalSeconds;
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static double RawPostgres(string connection, int kb, TimeSpan duration)
    {
        using var conn = new NpgsqlConnection(connection);
        conn.Open();
        using (var create = new NpgsqlCommand("CREATE TABLE raw_records (uuid text NOT NULL, version bigint NOT NULL, body text NOT NULL, stored_utc timestamptz NOT NULL, PRIMARY KEY (uuid, version))", conn))
        {
            create.ExecuteNonQuery();
        }

        var body = Body("QD_0_raw", kb);
        var clock = Stopwatch.StartNew();
        long commits = 0;
        while (clock.Elapsed < duration)
        {
            // Disposing a transaction that was not committed rolls it back, so an insert that
            // throws leaves no row behind.
            using var tx = conn.BeginTransaction();
            using var insert = new NpgsqlCommand("INSERT INTO raw_records VALUES ('QD_0_raw', $1, $2, now())", conn, tx);
            // The placeholders are positional, so the version must be added before the body.
            insert.Parameters.Add(new NpgsqlParameter { Value = ++commits });
            insert.Parameters.Add(new NpgsqlParameter { Value = body });
            insert.ExecuteNonQuery();
            tx.Commit();
        }

        return commits / clock.Elapsed.TotalSeconds;
    }

    private static void Admin(string connection, string sql)
    {
        // Allows three seconds to connect, so a missing server does not hold up the run.
        using var conn = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connection) { Timeout = 3 }.ToString());
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        cmd.ExecuteNonQuery();
    }

    /// <summary>What one service run measured.</summary>
    private sealed record ServiceRun(double Rate, double[] Millis, double ServiceCores, double ClientCores);

    /// <summary>
    /// Stores per second over all clients and each store's latency in milliseconds, against the
    /// standalone service in its own process (its own GC and thread pool, as deployed), after a
    /// warm-up that lets the JIT settle. The CPU each side used shows whether the client kept up.
    /// </summary>
    private static ServiceRun Service(IReadOnlyList<string> storeArgs, IReadOnlyDictionary<string, string> env, int clients, int kb, TimeSpan duration, TimeSpan warmup) =>
        ServiceAsync(storeArgs, env, clients, kb, duration, warmup).GetAwaiter().GetResult();

    /// <summary>
    /// Starts the service process, registers every client with a first store, warms up, and only
    /// then takes the CPU and time baselines for the measured load. Disposing the service at the
    /// end comes before Run deletes the folder or drops the schema.
    /// </summary>
    private static async Task<ServiceRun> ServiceAsync(IReadOnlyList<string> storeArgs, IReadOnlyDictionary<string, string> env, int clients, int kb, TimeSpan duration, TimeSpan warmup)
    {
        // A capacity run on loopback: every client shares one address.
        using var service = await StandaloneProcess.StartAsync([.. storeArgs, "--rate-limit", (1 << 24).ToString(CultureInfo.InvariantCulture), "--bind-limit", int.MaxValue.ToString(CultureInfo.InvariantCulture)], env);
        // One connection per client, so requests do not queue inside the client and inflate the
        // latency. The slash keeps the relative request path below the base address.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(service.BaseUrl + "/") };
        // Ids, secrets and encoded bodies are prepared once, so making random data costs nothing
        // during the measured load.
        var players = Enumerable.Range(0, clients).Select(_ =>
        {
            var uuid = "QD_0_" + Guid.NewGuid().ToString("N");
            var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            return (Uuid: uuid, Secret: secret, Body: Encoding.UTF8.GetBytes(Body(uuid, kb)));
        }).ToArray();

        // Sends one store and waits for the reply. A request message cannot be sent twice, so each
        // call builds a new one around the same bytes. A refusal throws, which fails the whole run
        // instead of counting as a fast store.
        async Task Push((string Uuid, string Secret, byte[] Body) p)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "data/createNewData") { Content = new ByteArrayContent(p.Body) };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
            request.Headers.TryAddWithoutValidation("uuid", p.Uuid);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Secret);
            using var reply = await http.SendAsync(request);
            if (!reply.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"a store was refused: {(int)reply.StatusCode}");
            }
        }

        // Each client sends its next store only after the last was answered, so at most one per
        // client is in flight. Clients stop on a shared clock, but a store begun before the end is
        // finished and counted.
        async Task<double[][]> Load(TimeSpan length)
        {
            var clock = Stopwatch.StartNew();
            return await Task.WhenAll(players.Select(async p =>
            {
                var millis = new List<double>();
                while (clock.Elapsed < length)
                {
                    var start = clock.Elapsed;
                    await Push(p);
                    millis.Add((clock.Elapsed - start).TotalMilliseconds);
                }

                return millis.ToArray();
            }));
        }

        // The first store binds each id; the warm-up lets both sides reach their optimised code.
        await Task.WhenAll(players.Select(Push));
        // The samples are dropped; only the load itself matters here.
        await Load(warmup);

        var self = Process.GetCurrentProcess();
        var clientCpu = self.TotalProcessorTime;
        var serviceCpu = service.CpuTime;
        var wall = Stopwatch.StartNew();
        var perClient = await Load(duration);
        // Runs until the slowest client has finished, which matches the late stores included in
        // the count.
        var elapsed = wall.Elapsed.TotalSeconds;
        // Process caches what it has read, so it is refreshed before the second CPU reading.
        self.Refresh();
        var all = perClient.SelectMany(m => m).ToArray();
        // CPU seconds divided by wall seconds give the average number of busy cores: 25 over a 10
        // second run is 2.5.
        return new ServiceRun(all.Length / elapsed, all,
            (service.CpuTime - serviceCpu).TotalSeconds / elapsed,
            (self.TotalProcessorTime - clientCpu).TotalSeconds / elapsed);
    }
}
