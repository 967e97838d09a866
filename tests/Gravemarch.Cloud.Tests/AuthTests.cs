/*
 * Checks how the service treats the uuid and Authorization headers, mostly by sending requests
 * that have to be refused. These tests start from StartWithRecordAsync, which stores one record
 * under _uuid and _secret, and then look at what is stored, since a status code alone would not
 * show that nothing was written. The theories get their engine from the Sqlite and Postgres
 * attributes, which put it in front of each table row. xUnit builds a new instance for each test
 * case, so each has its own uuid and secret.
 */
using System.Net;

namespace Gravemarch.Cloud.Tests;

public sealed class AuthTests
{
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    /// <summary>A service holding one record of <see cref="_uuid"/> (gold 5) bound to <see cref="_secret"/>.</summary>
    private async Task<TestService> StartWithRecordAsync(Engine engine)
    {
        // The caller owns the returned service and has to dispose it.
        var svc = await TestService.StartAsync(engine);
        (await svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold: 5))).EnsureSuccessStatusCode();
        return svc;
    }

    // "{secret}" stands for the bound secret, "{other}" for a fresh one.
    public static TheoryData<string, string?> BadAuthorizations()
    {
        // The table is static and cannot see the instance's _secret, hence the placeholders.
        // Several rows hold the right secret in the wrong form, such as one extra character at the
        // end, which a prefix comparison would let through.
        string?[] headers =
        [
            null,
            "",
            "Bearer",
            "Bearer {other}",
            "Basic {secret}",
            "{secret}",
            "Bearer short",
            "Bearer {secret}!",
            "Bearer {secret} {secret}",
            "Bearer ={secret}",
        ];
        var data = new TheoryData<string, string?>();
        // Two paths times ten headers make 20 rows for each engine.
        foreach (var path in new[] { "data/getData", "data/createNewData" })
        {
            foreach (var h in headers)
            {
                data.Add(path, h);
            }
        }

        return data;
    }

    [Theory]
    [Sqlite(nameof(BadAuthorizations))]
    [Postgres(nameof(BadAuthorizations))]
    public async Task A_missing_or_wrong_secret_is_401_and_changes_nothing(Engine engine, string path, string? authorization)
    {
        await using var svc = await StartWithRecordAsync(engine);
        // A null header skips both replacements and stays null.
        var header = authorization?.Replace("{secret}", _secret, StringComparison.Ordinal)
            .Replace("{other}", TestService.NewSecret(), StringComparison.Ordinal);

        // Gold 999 differs from the stored 5, so a write that got through would show in the check
        // below.
        using var reply = await svc.SendAsync(path, _uuid, header, TestService.Json(TestService.Record(_uuid, gold: 999)));

        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Equal("Bearer", Assert.Single(reply.Headers.WwwAuthenticate).Scheme);
        Assert.DoesNotContain(_secret, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var check = await svc.FetchAsync(_uuid, _secret);
        Assert.Equal(TestService.Record(_uuid, gold: 5), await check.Content.ReadAsStringAsync());
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_player_with_a_valid_secret_cannot_read_or_overwrite_another_player(Engine engine)
    {
        await using var svc = await StartWithRecordAsync(engine);
        var mine = TestService.NewUuid();
        var mySecret = TestService.NewSecret();
        (await svc.StoreAsync(mine, mySecret, TestService.Record(mine))).EnsureSuccessStatusCode();

        // mySecret is bound to another uuid, so only its pairing with _uuid is wrong.
        using var read = await svc.FetchAsync(_uuid, mySecret);
        using var write = await svc.StoreAsync(_uuid, mySecret, TestService.Record(_uuid, gold: 999));

        Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, write.StatusCode);
        // An accepted write would have added a second version to the list.
        Assert.Equal(new long[] { 1 }, await svc.VersionsAsync(_uuid));
    }

    public static TheoryData<string, string?> BadUuids() => new()
    {
        { "data/getData", null },
        { "data/createNewData", null },
        { "data/getData", "" },
        { "data/createNewData", "" },
        { "data/createNewData", "{long}" },
    };

    [Theory]
    [Sqlite(nameof(BadUuids))]
    [Postgres(nameof(BadUuids))]
    public async Task A_missing_or_unusable_uuid_header_is_400(Engine engine, string path, string? uuid)
    {
        await using var svc = await StartWithRecordAsync(engine);
        // The placeholder becomes 257 characters; other values, null included, pass unchanged.
        uuid = uuid == "{long}" ? new string('Q', 257) : uuid;
        using var reply = await svc.SendAsync(path, uuid, "Bearer " + _secret, TestService.Json(TestService.Record(_uuid)));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(new long[] { 1 }, await svc.VersionsAsync(_uuid));
    }

    [Fact]
    public async Task Only_a_hash_of_the_secret_is_stored()
    {
        await using var svc = await StartWithRecordAsync(Engine.Sqlite);
        // The server is stopped first so that its files are not changing while they are read.
        await svc.Server.StopAsync();
        var files = Directory.GetFiles(Path.GetDirectoryName(svc.DbPath)!);
        var bytes = files.SelectMany(File.ReadAllBytes).ToArray();
        // Latin-1 maps each byte to one character, so binary data around the secret cannot break
        // the search.
        var text = System.Text.Encoding.Latin1.GetString(bytes);

        Assert.DoesNotContain(_secret, text, StringComparison.Ordinal);
        // The hash is raw bytes, so both sides are compared as hex. Finding it also shows that the
        // search covers the files holding the data.
        Assert.Contains(Convert.ToHexString(RecordStore.HashSecret(_secret)), Convert.ToHexString(bytes), StringComparison.Ordinal);
    }
}
