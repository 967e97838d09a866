using System.Net;

namespace Gravemarch.Cloud.Tests;

public sealed class AuthTests : IAsyncLifetime
{
    private TestService _svc = null!;
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    public async Task InitializeAsync()
    {
        _svc = await TestService.StartAsync();
        (await _svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold: 5))).EnsureSuccessStatusCode();
    }

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    // "{secret}" stands for the bound secret, "{other}" for a fresh one.
    public static TheoryData<string, string?> BadAuthorizations()
    {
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
    [MemberData(nameof(BadAuthorizations))]
    public async Task A_missing_or_wrong_secret_is_401_and_changes_nothing(string path, string? authorization)
    {
        var header = authorization?.Replace("{secret}", _secret, StringComparison.Ordinal)
            .Replace("{other}", TestService.NewSecret(), StringComparison.Ordinal);

        using var reply = await _svc.SendAsync(path, _uuid, header, TestService.Json(TestService.Record(_uuid, gold: 999)));

        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Equal("Bearer", Assert.Single(reply.Headers.WwwAuthenticate).Scheme);
        Assert.DoesNotContain(_secret, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var check = await _svc.FetchAsync(_uuid, _secret);
        Assert.Equal(TestService.Record(_uuid, gold: 5), await check.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_player_with_a_valid_secret_cannot_read_or_overwrite_another_player()
    {
        var mine = TestService.NewUuid();
        var mySecret = TestService.NewSecret();
        (await _svc.StoreAsync(mine, mySecret, TestService.Record(mine))).EnsureSuccessStatusCode();

        using var read = await _svc.FetchAsync(_uuid, mySecret);
        using var write = await _svc.StoreAsync(_uuid, mySecret, TestService.Record(_uuid, gold: 999));

        Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, write.StatusCode);
        Assert.Single(_svc.OpenStore().ListVersions(_uuid));
    }

    [Theory]
    [InlineData("data/getData", null)]
    [InlineData("data/createNewData", null)]
    [InlineData("data/getData", "")]
    [InlineData("data/createNewData", "")]
    [InlineData("data/createNewData", "{long}")]
    public async Task A_missing_or_unusable_uuid_header_is_400(string path, string? uuid)
    {
        uuid = uuid == "{long}" ? new string('Q', 257) : uuid;
        using var reply = await _svc.SendAsync(path, uuid, "Bearer " + _secret, TestService.Json(TestService.Record(_uuid)));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Single(_svc.OpenStore().ListVersions(_uuid));
    }

    [Fact]
    public async Task After_an_unbind_the_next_secret_takes_over_and_the_old_one_is_refused()
    {
        var store = _svc.OpenStore();
        Assert.True(store.Unbind(_uuid));
        var newDevice = TestService.NewSecret();

        using var adopted = await _svc.FetchAsync(_uuid, newDevice);
        using var old = await _svc.FetchAsync(_uuid, _secret);

        Assert.Equal(HttpStatusCode.OK, adopted.StatusCode);
        Assert.Equal(TestService.Record(_uuid, gold: 5), await adopted.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
        Assert.False(store.Unbind(TestService.NewUuid()));
    }

    [Fact]
    public async Task Only_a_hash_of_the_secret_is_stored()
    {
        await _svc.Server.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var files = Directory.GetFiles(Path.GetDirectoryName(_svc.DbPath)!);
        var bytes = files.SelectMany(File.ReadAllBytes).ToArray();
        var text = System.Text.Encoding.Latin1.GetString(bytes);

        Assert.DoesNotContain(_secret, text, StringComparison.Ordinal);
        Assert.Contains(Convert.ToHexString(CloudStore.HashSecret(_secret)), Convert.ToHexString(bytes), StringComparison.Ordinal);
    }
}
