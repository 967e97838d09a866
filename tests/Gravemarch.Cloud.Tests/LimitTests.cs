using System.Net;
using System.Text;

namespace Gravemarch.Cloud.Tests;

public sealed class LimitTests : IAsyncLifetime
{
    private const int MiB = 1 << 20;
    private TestService _svc = null!;
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    public async Task InitializeAsync() => _svc = await TestService.StartAsync();

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    /// <summary>A valid record of exactly <paramref name="bytes"/> bytes of UTF-8.</summary>
    private static string RecordOfSize(string uuid, int bytes)
    {
        var head = $$"""{"info":{"uuid":"{{uuid}}"},"pad":" """.TrimEnd();
        return head + new string('x', bytes - head.Length - 2) + "\"}";
    }

    [Theory]
    [InlineData(MiB, false, HttpStatusCode.OK)]
    [InlineData(MiB + 1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(MiB + 1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(2 * MiB, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(2 * MiB, true, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Bodies_up_to_one_MiB_are_stored_and_larger_ones_are_413(int size, bool chunked, HttpStatusCode expected)
    {
        var record = RecordOfSize(_uuid, size);
        Assert.Equal(size, Encoding.UTF8.GetByteCount(record));
        HttpContent body = chunked
            ? new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(record)))
            : TestService.Json(record);

        using var reply = await _svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, body);

        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, _svc.OpenStore().ListVersions(_uuid).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_far_too_large_body_is_refused_or_cut_off_and_nothing_is_written(bool chunked)
    {
        var record = Encoding.UTF8.GetBytes(RecordOfSize(_uuid, 8 * MiB));
        HttpContent body = chunked ? new StreamContent(new UnknownLengthStream(record)) : TestService.Json(record);

        HttpStatusCode? status = null;
        try
        {
            using var reply = await _svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, body);
            status = reply.StatusCode;
        }
        catch (HttpRequestException)
        {
            // The service may close the connection before the client has finished sending.
        }

        Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, status?.ToString());
        Assert.Empty(_svc.OpenStore().ListVersions(_uuid));
        using var fetched = await _svc.FetchAsync(_uuid, _secret);
        Assert.Equal(HttpStatusCode.NotFound, fetched.StatusCode);
    }

    public static TheoryData<string, byte[]> BadBodies()
    {
        static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        const string me = "{me}";
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not JSON", U("gold=5") },
            { "truncated", U("""{"info":{"uuid":"{me}"},"gold":""") },
            { "array", U("""[{"info":{"uuid":"{me}"}}]""") },
            { "string", U("\"{me}\"") },
            { "no info", U("""{"gold":5}""") },
            { "info null", U("""{"info":null}""") },
            { "info not object", U("""{"info":"{me}"}""") },
            { "no uuid", U("""{"info":{"name":"{me}"}}""") },
            { "uuid number", U("""{"info":{"uuid":5}}""") },
            { "uuid other player", U("""{"info":{"uuid":"QD_0_someone_else"}}""") },
            { "uuid differs in case", U("""{"info":{"uuid":"{ME}"}}""") },
            { "uuid nested deeper only", U("""{"info":{"more":{"uuid":"{me}"}}}""") },
            { "duplicate info, mine first", U("""{"info":{"uuid":"{me}"},"info":{"uuid":"QD_0_x"}}""") },
            { "duplicate info, mine last", U("""{"info":{"uuid":"QD_0_x"},"info":{"uuid":"{me}"}}""") },
            { "duplicate uuid, mine first", U("""{"info":{"uuid":"{me}","uuid":"QD_0_x"}}""") },
            { "duplicate uuid, mine last", U("""{"info":{"uuid":"QD_0_x","uuid":"{me}"}}""") },
            { "trailing garbage", U("""{"info":{"uuid":"{me}"}} x""") },
            { "invalid UTF-8", [.. U("""{"info":{"uuid":"{me}","name":" """.TrimEnd()), 0xC3, 0x28, .. U("\"}}")] },
            { "bare uuid", U(me) },
        };
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_that_is_not_this_players_record_is_400_and_nothing_is_written(string name, byte[] template)
    {
        (await _svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold: 1))).EnsureSuccessStatusCode();
        var body = Swap(Swap(template, "{me}", _uuid), "{ME}", _uuid.ToUpperInvariant());

        using var reply = await _svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, TestService.Json(body));

        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{name}: {reply.StatusCode}");
        Assert.Single(_svc.OpenStore().ListVersions(_uuid));
        using var fetched = await _svc.FetchAsync(_uuid, _secret);
        Assert.Equal(TestService.Record(_uuid, gold: 1), await fetched.Content.ReadAsStringAsync());
    }

    // Replaces placeholders at the byte level so invalid UTF-8 survives.
    private static byte[] Swap(byte[] template, string marker, string value)
    {
        var m = Encoding.UTF8.GetBytes(marker);
        var at = template.AsSpan().IndexOf(m);
        return at < 0 ? template : Swap([.. template[..at], .. Encoding.UTF8.GetBytes(value), .. template[(at + m.Length)..]], marker, value);
    }

    [Fact]
    public async Task A_byte_order_mark_is_accepted_and_not_stored()
    {
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(TestService.Record(_uuid))];

        using var reply = await _svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, TestService.Json(body));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var fetched = await _svc.FetchAsync(_uuid, _secret);
        Assert.Equal(Encoding.UTF8.GetBytes(TestService.Record(_uuid)), await fetched.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Each_player_is_limited_on_its_own_with_a_retry_after()
    {
        await using var svc = await TestService.StartAsync(o => o with { RatePermits = 3, RateWindow = TimeSpan.FromMinutes(1) });
        var other = TestService.NewUuid();

        var first = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var r = await svc.FetchAsync(_uuid, _secret);
            first.Add(r.StatusCode);
        }

        using var limited = await svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid));
        using var neighbour = await svc.FetchAsync(other, TestService.NewSecret());

        Assert.All(first, c => Assert.Equal(HttpStatusCode.NotFound, c));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        var retryAfter = limited.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value.TotalSeconds, 1, 60);
        Assert.Empty(svc.OpenStore().ListVersions(_uuid));
        Assert.Equal(HttpStatusCode.NotFound, neighbour.StatusCode);
    }

    [Fact]
    public async Task A_stranger_hammering_a_players_id_does_not_lock_the_player_out()
    {
        await using var svc = await TestService.StartAsync(o => o with { RatePermits = 3, RateWindow = TimeSpan.FromMinutes(1) });
        (await svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid))).EnsureSuccessStatusCode();
        var stranger = TestService.NewSecret();

        var strangerCodes = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            using var r = await svc.FetchAsync(_uuid, stranger);
            strangerCodes.Add(r.StatusCode);
        }

        using var owner = await svc.FetchAsync(_uuid, _secret);

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized,
            HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], strangerCodes);
        Assert.Equal(HttpStatusCode.OK, owner.StatusCode);
    }

    /// <summary>Hides the length so the client sends the body chunked, without Content-Length.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
