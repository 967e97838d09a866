/*
 * Checks the server time request and that other methods and paths are refused. The format test
 * puts a FixedClock into the options, so the expected text is exact; the other tests run on the
 * default clock. Requests go directly through the Http client instead of the TestService helpers,
 * which would always send a POST.
 */
using System.Globalization;
using System.Net;

namespace Gravemarch.Cloud.Tests;

public sealed class ServerTimeTests
{
    /// <summary>
    /// The second row gives 08:07:08 at +02:00 and must come out as 06:07:08 in UTC. Its fraction
    /// is still written with seven digits, so the text has the same length in all rows.
    /// </summary>
    [Theory]
    [InlineData("2031-04-05T06:07:08.1234567+00:00", "2031-04-05T06:07:08.1234567Z")]
    [InlineData("2031-04-05T08:07:08+02:00", "2031-04-05T06:07:08.0000000Z")]
    [InlineData("2024-02-29T23:59:59.9999999+00:00", "2024-02-29T23:59:59.9999999Z")]
    public async Task The_time_is_plain_ISO_8601_text_in_UTC(string instant, string expected)
    {
        var now = DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture);
        await using var svc = await TestService.StartAsync(tweak: o => o with { Clock = new FixedClock(now) });

        using var reply = await svc.Http.GetAsync("utilities/GetServerTime");
        var text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, text);
        // The game reads it with the general date-time parser.
        var parsed = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        Assert.Equal(now.UtcDateTime, parsed);
        // Checked separately because DateTime equality compares ticks and ignores Kind.
        // AdjustToUniversal keeps the parsed value in UTC; the default would convert it to local
        // time.
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
    }

    [Fact]
    public async Task The_real_clock_is_answered_without_uuid_or_secret()
    {
        await using var svc = await TestService.StartAsync();
        var before = DateTime.UtcNow;

        // Carries neither a uuid nor an Authorization header, so an OK means the time needs no
        // credentials.
        using var request = new HttpRequestMessage(HttpMethod.Get, "utilities/GetServerTime");
        using var reply = await svc.Http.SendAsync(request);
        var parsed = DateTime.Parse(await reply.Content.ReadAsStringAsync(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The second of slack on either side allows for small clock steps between the readings.
        Assert.InRange(parsed, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }

    /// <summary>
    /// A known path with the wrong method gives 405, an unknown path 404. The empty path resolves
    /// to the root of the base address.
    /// </summary>
    [Theory]
    [InlineData("POST", "utilities/GetServerTime", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "data/getData", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "data/updateAllData", HttpStatusCode.NotFound)]
    [InlineData("GET", "", HttpStatusCode.NotFound)]
    public async Task Nothing_but_the_three_requests_is_served(string method, string path, HttpStatusCode expected)
    {
        await using var svc = await TestService.StartAsync();

        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        using var reply = await svc.Http.SendAsync(request);

        Assert.Equal(expected, reply.StatusCode);
    }
}
