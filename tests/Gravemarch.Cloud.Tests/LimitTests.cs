/*
 * Checks which request bodies the store request accepts, by size, content and declared content
 * type. Each test starts a service of its own through TestService, sends a hand-built body to
 * data/createNewData and compares the status code. It then reads the kept versions straight from
 * the database through VersionsAsync, so a refusal that still wrote something would show. The
 * theories run on both engines: the Sqlite and Postgres attributes supply the engine argument and
 * the named data method supplies the rest.
 */
using System.Net;
using System.Text;

namespace Gravemarch.Cloud.Tests;

public sealed class LimitTests
{
    private const int MiB = 1 << 20;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own player
    /// and secret.
    /// </summary>
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    /// <summary>A valid record of exactly <paramref name="bytes"/> bytes of UTF-8.</summary>
    private static string RecordOfSize(string uuid, int bytes)
    {
        // A raw string literal cannot end in a quote directly before its closing quotes. The
        // literal therefore ends in a space, which TrimEnd removes, leaving the pad value open for
        // the filler.
        var head = $$"""{"info":{"uuid":"{{uuid}}"},"pad":" """.TrimEnd();
        // The 2 is the closing quote and brace. The text is all ASCII, so characters equal bytes:
        // with a 37-character uuid the head is 64 long, and one MiB needs 1048576 - 64 - 2 =
        // 1048510 filler characters. A size below head plus 2 would make the count negative and
        // throw.
        return head + new string('x', bytes - head.Length - 2) + "\"}";
    }

    private static HttpContent Chunked(byte[] bytes)
    {
        var content = new StreamContent(new UnknownLengthStream(bytes));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>
    /// The limit is inclusive: 1048576 bytes pass and 1048577 do not. Each size goes once with a
    /// Content-Length and once chunked, because a check of the header alone would let the chunked
    /// rows through.
    /// </summary>
    public static TheoryData<int, bool, HttpStatusCode> Sizes() => new()
    {
        { MiB, false, HttpStatusCode.OK },
        { MiB, true, HttpStatusCode.OK },
        { MiB + 1, false, HttpStatusCode.RequestEntityTooLarge },
        { MiB + 1, true, HttpStatusCode.RequestEntityTooLarge },
        { 2 * MiB, false, HttpStatusCode.RequestEntityTooLarge },
        { 2 * MiB, true, HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [Sqlite(nameof(Sizes))]
    [Postgres(nameof(Sizes))]
    public async Task Bodies_up_to_one_MiB_are_stored_and_larger_ones_are_413(Engine engine, int size, bool chunked, HttpStatusCode expected)
    {
        await using var svc = await TestService.StartAsync(engine);
        var record = RecordOfSize(_uuid, size);
        // Guards the helper itself, since a record one byte off would test the wrong side of the
        // limit.
        Assert.Equal(size, Encoding.UTF8.GetByteCount(record));
        var body = chunked ? Chunked(Encoding.UTF8.GetBytes(record)) : TestService.Json(record);

        using var reply = await svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, body);

        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, (await svc.VersionsAsync(_uuid)).Length);
    }

    public static TheoryData<bool> Chunking() => [false, true];

    [Theory]
    [Sqlite(nameof(Chunking))]
    [Postgres(nameof(Chunking))]
    public async Task A_far_too_large_body_is_refused_or_cut_off_and_nothing_is_written(Engine engine, bool chunked)
    {
        await using var svc = await TestService.StartAsync(engine);
        var record = Encoding.UTF8.GetBytes(RecordOfSize(_uuid, 8 * MiB));
        var body = chunked ? Chunked(record) : TestService.Json(record);

        // Stays null when sending throws, which the assertion below accepts as the cut-off
        // outcome.
        HttpStatusCode? status = null;
        try
        {
            using var reply = await svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, body);
            status = reply.StatusCode;
        }
        catch (HttpRequestException)
        {
            // The service may close the connection before the client has finished sending.
        }

        Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, status?.ToString());
        Assert.Empty(await svc.VersionsAsync(_uuid));
        // A 404 shows that the refused upload left no record for this player on the HTTP side
        // either.
        using var fetched = await svc.FetchAsync(_uuid, _secret);
        Assert.Equal(HttpStatusCode.NotFound, fetched.StatusCode);
    }

    /// <summary>
    /// Templates are static and cannot know the uuid of the test instance, so they carry {me} and
    /// {ME}, which the test fills in. They are bytes rather than strings because encoding a string
    /// could never produce the two rows with malformed UTF-8. The duplicate-key rows come in both
    /// orders, so neither a first-wins nor a last-wins reader would pass them all.
    /// </summary>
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
            { "UTF-8 of a lone surrogate", [.. U("""{"info":{"uuid":"{me}","name":" """.TrimEnd()), 0xED, 0xA0, 0x80, .. U("\"}}")] },
            { "bare uuid", U(me) },
        };
    }

    [Theory]
    [Sqlite(nameof(BadBodies))]
    [Postgres(nameof(BadBodies))]
    public async Task A_body_that_is_not_this_players_record_is_400_and_nothing_is_written(Engine engine, string name, byte[] template)
    {
        // A good record is stored first under the same uuid and secret. The refusal then cannot
        // come from the credentials, and an overwrite or an extra version would be noticed.
        await using var svc = await TestService.StartAsync(engine);
        (await svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold: 1))).EnsureSuccessStatusCode();
        // The search is byte-exact, so the two markers need a pass each. The second puts in the
        // uuid in upper case, which must not count as the same player.
        var body = Swap(Swap(template, "{me}", _uuid), "{ME}", _uuid.ToUpperInvariant());

        using var reply = await svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, TestService.Json(body));

        // The case name goes into the message because the byte array alone would not tell which
        // row failed.
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{name}: {reply.StatusCode}");
        Assert.Single(await svc.VersionsAsync(_uuid));
        using var fetched = await svc.FetchAsync(_uuid, _secret);
        Assert.Equal(TestService.Record(_uuid, gold: 1), await fetched.Content.ReadAsStringAsync());
    }

    // Replaces placeholders at the byte level so invalid UTF-8 survives.
    private static byte[] Swap(byte[] template, string marker, string value)
    {
        // Each call replaces the first match and recurses on a new array until none is left. The
        // template is never written to, so the theory data stays intact. The value must not
        // contain the marker, or the recursion would not end; a uuid has no braces.
        var m = Encoding.UTF8.GetBytes(marker);
        var at = template.AsSpan().IndexOf(m);
        return at < 0 ? template : Swap([.. template[..at], .. Encoding.UTF8.GetBytes(value), .. template[(at + m.Length)..]], marker, value);
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_byte_order_mark_is_accepted_and_not_stored(Engine engine)
    {
        await using var svc = await TestService.StartAsync(engine);
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(TestService.Record(_uuid))];

        using var reply = await svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, TestService.Json(body));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var fetched = await svc.FetchAsync(_uuid, _secret);
        // Compared as bytes because ReadAsStringAsync drops a leading byte order mark and would
        // hide one that had been stored.
        Assert.Equal(Encoding.UTF8.GetBytes(TestService.Record(_uuid)), await fetched.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The media type and charset match in any letter case, the charset may be quoted or left out,
    /// and one that is given must be UTF-8. The jsonp row fails a check that only looks at the
    /// start of the value.
    /// </summary>
    public static TheoryData<string?, HttpStatusCode> ContentTypes() => new()
    {
        { "application/json; charset=UTF-8", HttpStatusCode.OK },
        { "application/json", HttpStatusCode.OK },
        { "Application/JSON;charset=\"utf-8\"", HttpStatusCode.OK },
        { null, HttpStatusCode.UnsupportedMediaType },
        { "text/plain; charset=UTF-8", HttpStatusCode.UnsupportedMediaType },
        { "application/json; charset=ISO-8859-1", HttpStatusCode.UnsupportedMediaType },
        { "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType },
        { "application/jsonp", HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [Sqlite(nameof(ContentTypes))]
    [Postgres(nameof(ContentTypes))]
    public async Task A_store_must_say_it_sends_UTF_8_JSON(Engine engine, string? contentType, HttpStatusCode expected)
    {
        await using var svc = await TestService.StartAsync(engine);
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(TestService.Record(_uuid)));
        // ByteArrayContent sets no content type of its own, so the null row really goes out
        // without the header.
        if (contentType is not null)
        {
            // Added without validation so that the value is sent as the row spells it, not parsed
            // and rewritten.
            body.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var reply = await svc.SendAsync("data/createNewData", _uuid, "Bearer " + _secret, body);

        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, (await svc.VersionsAsync(_uuid)).Length);
    }

    /// <summary>Hides the length so the client sends the body chunked, without Content-Length.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent can state a length only for a seekable stream, and a plain MemoryStream is
        /// one. Answering false leaves the length unknown, so HTTP/1.1 falls back to chunked
        /// transfer.
        /// </summary>
        public override bool CanSeek => false;
    }
}
