using System.Net;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud.Tests;

public sealed class RecordTests : IAsyncLifetime
{
    private TestService _svc = null!;

    public async Task InitializeAsync() => _svc = await TestService.StartAsync();

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    [Fact]
    public async Task A_stored_record_comes_back_byte_for_byte()
    {
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        // Unusual but valid text: escapes, non-ASCII, whitespace the serialiser would not write.
        var record = $$$"""{ "info" : {"uuid":"{{{uuid}}}","name":"Žofie \"Ω\" 🧟"}, "gold": 12,"dic_Stage":{"ST0001":{"id":"ST0001","star":3}} }""";

        using var stored = await _svc.StoreAsync(uuid, secret, record);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        Assert.Equal("""{"version":1}""", await stored.Content.ReadAsStringAsync());

        using var fetched = await _svc.FetchAsync(uuid, secret);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        Assert.Equal("application/json", fetched.Content.Headers.ContentType?.MediaType);
        Assert.Equal(record, await fetched.Content.ReadAsStringAsync());
        Assert.Contains("no-store", fetched.Headers.CacheControl?.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_newest_push_is_what_a_fetch_returns()
    {
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        (await _svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 1))).EnsureSuccessStatusCode();
        (await _svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 2))).EnsureSuccessStatusCode();

        using var fetched = await _svc.FetchAsync(uuid, secret);
        Assert.Equal(TestService.Record(uuid, gold: 2), await fetched.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Fetching_an_unknown_player_is_404_and_does_not_claim_the_id()
    {
        var uuid = TestService.NewUuid();

        using var missing = await _svc.FetchAsync(uuid, TestService.NewSecret());
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);

        // A fetch with nothing stored binds no secret: the first store still may use another one.
        var other = TestService.NewSecret();
        using var stored = await _svc.StoreAsync(uuid, other, TestService.Record(uuid));
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        using var fetched = await _svc.FetchAsync(uuid, other);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
    }

    [Fact]
    public async Task Records_and_bindings_survive_a_restart_on_a_wal_database()
    {
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        (await _svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold: 77))).EnsureSuccessStatusCode();

        await _svc.RestartAsync();

        using var fetched = await _svc.FetchAsync(uuid, secret);
        Assert.Equal(TestService.Record(uuid, gold: 77), await fetched.Content.ReadAsStringAsync());
        using var stranger = await _svc.FetchAsync(uuid, TestService.NewSecret());
        Assert.Equal(HttpStatusCode.Unauthorized, stranger.StatusCode);

        using var conn = new SqliteConnection("Data Source=" + _svc.DbPath);
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    [Fact]
    public async Task Concurrent_pushes_of_one_player_all_succeed_with_distinct_versions()
    {
        var uuid = TestService.NewUuid();
        var secret = TestService.NewSecret();
        var pushes = Enumerable.Range(1, 20).Select(async gold =>
        {
            using var reply = await _svc.StoreAsync(uuid, secret, TestService.Record(uuid, gold));
            return (reply.StatusCode, Text: await reply.Content.ReadAsStringAsync());
        });

        var replies = await Task.WhenAll(pushes);

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(20, replies.Select(r => r.Text).Distinct().Count());
        var versions = _svc.OpenStore().ListVersions(uuid);
        Assert.Equal(new long[] { 16, 17, 18, 19, 20 }, versions.Select(v => v.Version));
    }

    [Fact]
    public async Task Concurrent_first_pushes_with_different_secrets_bind_exactly_one()
    {
        var uuid = TestService.NewUuid();
        var secrets = Enumerable.Range(0, 8).Select(_ => TestService.NewSecret()).ToArray();

        var codes = await Task.WhenAll(secrets.Select(async s =>
        {
            using var reply = await _svc.StoreAsync(uuid, s, TestService.Record(uuid));
            return reply.StatusCode;
        }));

        // Racing devices: whichever committed first owns the id; the others are refused, none half-written.
        var winners = secrets.Where((_, i) => codes[i] == HttpStatusCode.OK).ToArray();
        Assert.Single(winners);
        Assert.All(codes, c => Assert.True(c is HttpStatusCode.OK or HttpStatusCode.Unauthorized, c.ToString()));
        Assert.Single(_svc.OpenStore().ListVersions(uuid));
        using var fetched = await _svc.FetchAsync(uuid, winners[0]);
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
    }
}
