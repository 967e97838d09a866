/*
 * Checks the life of a stored record: it comes back unchanged, the newest push wins, it survives a
 * restart and it stays tied to the secret that first stored it. Tests push and fetch over HTTP
 * through TestService, and look at version numbers through its operator store on the same
 * database. The concurrent tests start many requests at once and then assert on the whole set of
 * replies, since the order in which the service handles them is not fixed. One test is for SQLite
 * alone and looks at the database file itself.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud.Tests;

public sealed class RecordTests
{
    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_stored_record_comes_back_byte_for_byte(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        // Unusual but valid text: escapes, non-ASCII, whitespace the serialiser would not write.
        var record = $$$"""{ "info" : {"uuid":"{{{uuid}}}","name":"Žofie \"Ω\" 🧟"}, "gold": 12,"dic_Stage":{"ST0001":{"id":"ST0001","star":3}} }""";

        using var stored = await svc.StoreAsync(uuid, secret, record);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        // Version numbers start at 1 for a new player and are returned to the client as JSON.
        Assert.Equal("""{"version":1}""", await stored.Content.ReadAsStringAsync());

        using var fetched = await svc.FetchAsync(uuid, secret);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        Assert.Equal("application/json", fetched.Content.Headers.ContentType?.MediaType);
        Assert.Equal(record, await fetched.Content.ReadAsStringAsync());
        Assert.Contains("no-store", fetched.Headers.CacheControl?.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task The_newest_push_is_what_a_fetch_returns(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        (await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 1))).EnsureSuccessStatusCode();
        (await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 2))).EnsureSuccessStatusCode();

        // Both pushes were awaited in turn, so gold 2 is certainly the later one.
        using var fetched = await svc.FetchAsync(uuid, secret);
        Assert.Equal(TestService.Record(uuid, gold: 2), await fetched.Content.ReadAsStringAsync());
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Fetching_an_unknown_player_is_404_and_does_not_claim_the_id(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();

        // This secret is thrown away; the store below uses a different one and must still be
        // accepted as the first.
        using var missing = await svc.FetchAsync(uuid, TestService.NewSecret());
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        // A fetch with nothing stored binds no secret: the first store still may use another one.
        var other = TestService.NewSecret();
        using var stored = await svc.StoreAsync(uuid, other, TestService.Record(uuid));
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        using var fetched = await svc.FetchAsync(uuid, other);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Every_acknowledged_push_of_many_players_survives_a_restart(Engine engine)
    {
        // All 24 players store for the first time from the same loopback address, so BindPermits
        // is set well above 24.
        await using var svc = await TestService.StartAsync(engine, o => o with { BindPermits = 100 });
        // ToArray fixes the ids and secrets. A lazy query would make new ones on each pass, and
        // the fetches below would ask for players that never pushed.
        var players = Enumerable.Range(0, 24).Select(_ => (Uuid: TestService.NewUuid(), Secret: TestService.NewSecret())).ToArray();

        // Players push side by side, each one's pushes in order, so batches mix players.
        await Task.WhenAll(players.Select(async p =>
        {
            // Awaiting each reply before the next push makes gold 4 the last record of each
            // player, while the 24 loops overlap: 96 pushes in all.
            for (var gold = 1; gold <= 4; gold++)
            {
                using var reply = await svc.StoreAsync(p.Uuid, p.Secret, TestService.Record(p.Uuid, gold));
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            }
        }));
        // From here on the answers come from a new server instance, so they depend on what reached
        // the database.
        await svc.RestartAsync();

        // Made after the restart because a client takes the server's address when it is created,
        // and the restarted server listens on a new port.
        var stranger = svc.ClientFrom("127.0.0.3");
        foreach (var p in players)
        {
            using var fetched = await svc.FetchAsync(p.Uuid, p.Secret);
            Assert.Equal(TestService.Record(p.Uuid, gold: 4), await fetched.Content.ReadAsStringAsync());
        }

        // The wrong secret is refused with 401, so the tie between id and secret outlived the
        // restart too.
        using var foreign = await svc.FetchAsync(players[0].Uuid, TestService.NewSecret(), stranger);
        Assert.Equal(HttpStatusCode.Unauthorized, foreign.StatusCode);
    }

    [Fact]
    public async Task The_database_stays_in_wal_mode_and_keeps_its_log_while_serving()
    {
        await using var svc = await TestService.StartAsync();
        var uuid = TestService.NewUuid();
        (await svc.StoreAsync(uuid, TestService.NewSecret(), TestService.Record(uuid))).EnsureSuccessStatusCode();

        // Closing the last connection after each request would checkpoint and delete the log.
        Assert.True(File.Exists(svc.DbPath + "-wal"));
        // Opened only after the file check, since a connection of the test's own could create the
        // log. Without pooling it is really closed at the end and does not hold the file open.
        await using var conn = new SqliteConnection("Data Source=" + svc.DbPath + ";Pooling=False");
        conn.Open();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        // WAL mode is recorded in the database file, so a separate connection sees what the
        // service set.
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Concurrent_pushes_of_one_player_all_succeed_with_distinct_versions(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        // The query is lazy: the pushes start when WhenAll enumerates it, all without waiting for
        // each other. Enumerating it a second time would push again.
        var pushes = Enumerable.Range(1, 20).Select(async gold =>
        {
            using var reply = await svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold));
            return (reply.StatusCode, Text: await reply.Content.ReadAsStringAsync());
        });

        var replies = await Task.WhenAll(pushes);

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // Each reply holds its version number, so 20 different texts mean that no two pushes got
        // the same one.
        Assert.Equal(20, replies.Select(r => r.Text).Distinct().Count());
        // Only the last five versions are kept: 20 pushes leave 16 to 20, whichever gold value
        // landed in each.
        Assert.Equal(new long[] { 16, 17, 18, 19, 20 }, await svc.VersionsAsync(uuid));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Concurrent_first_pushes_with_different_secrets_bind_exactly_one(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        var uuid = TestService.NewUuid();
        // The array matters because the secrets are walked twice, once to push and once to find
        // the winner. A lazy query would generate different ones the second time.
        var secrets = Enumerable.Range(0, 8).Select(_ => TestService.NewSecret()).ToArray();

        // WhenAll returns results in the order of its tasks, not of completion, so codes[i]
        // belongs to secrets[i].
        var codes = await Task.WhenAll(secrets.Select(async s =>
        {
            using var reply = await svc.StoreAsync(uuid, s, TestService.Record(uuid));
            return reply.StatusCode;
        }));

        // Racing devices: whichever committed first owns the id; the others are refused, none half-written.
        var winners = secrets.Where((_, i) => codes[i] == HttpStatusCode.OK).ToArray();
        Assert.Single(winners);
        Assert.All(codes, c => Assert.True(c is HttpStatusCode.OK or HttpStatusCode.Unauthorized, c.ToString()));
        Assert.Single(await svc.VersionsAsync(uuid));
        // Fetching with the winner's secret shows that the device told OK is the one that owns the
        // id.
        using var fetched = await svc.FetchAsync(uuid, winners[0]);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
    }
}
