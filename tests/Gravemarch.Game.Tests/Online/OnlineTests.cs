/*
 * Exercises HttpManager and GameTimestampManager against a scripted handler, then HttpManager
 * against a real listener on loopback. Replies are delivered by the frame loop, so a test sees no
 * callback unless Pump.Until keeps ticking the host. FakeHandler notes what was sent in seen and
 * takes its reply from answer, which a test may swap or steer while it runs. The handler and
 * ROOT_CLOUD_URL are static, so each fixture sets them before it adds the HttpManager component.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Tests.Online;

/// <summary>Answers requests from a table and records what was sent.</summary>
internal static class Pump
{
    /// <summary>Ticks frames in real time until the condition holds, so network threads get to answer.</summary>
    public static bool Until(GameHost host, Func<bool> done, int timeoutMs = 5000)
    {
        // The limit is measured on the wall clock, since game time moves by only 1 ms a pass
        // however long the sleep takes.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Tested before the first tick, so a condition that already holds costs no frame. On
        // timeout the result is false and nothing is thrown; callers must assert it.
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(1);
            host.Tick(0.001f);
        }
        return true;
    }
}

internal sealed class FakeHandler : HttpMessageHandler
{
    /// <summary>
    /// Filled under a lock, because sends may run on network threads. Tests read it after the reply
    /// has come in.
    /// </summary>
    public readonly List<(HttpMethod method, string url, Dictionary<string, string> headers, string body)> seen = new();
    public Func<HttpRequestMessage, HttpResponseMessage?> answer = _ => new HttpResponseMessage(HttpStatusCode.OK);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value));
        // HttpClient keeps content headers such as Content-Type on the content, apart from the
        // request's own, so both sets are merged for lookup by name.
        if (request.Content is not null)
            foreach (var h in request.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (seen) seen.Add((request.Method, request.RequestUri!.ToString(), headers, body));
        // A null answer plays a lost connection: the caller gets an exception instead of a
        // response with a status.
        return answer(request) ?? throw new HttpRequestException("no connection");
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose bracket every
/// one and the static hooks don't carry over.
/// </summary>
public class OnlineTests : IDisposable
{
    private readonly FakeHandler handler = new();
    private readonly GameHost host;
    private readonly List<string> log = new();

    public OnlineTests()
    {
        HttpManager.UseHandlerForTests(handler);
        host = new GameHost(new HostOptions { strict = true });
        URLConfig.ROOT_CLOUD_URL = "http://cloud.test";
        Debug.lineLogged += log.Add;
        new GameObject("http").AddComponent<HttpManager>();
    }

    public void Dispose()
    {
        // Naming log.Add again makes an equal delegate, same list and same method, so this removes
        // the one added in the constructor.
        Debug.lineLogged -= log.Add;
        HttpManager.UseHandlerForTests(null);
    }

    /// <summary>
    /// Calls result only once done holds. Callers that only need to wait pass a function returning
    /// 0.
    /// </summary>
    private T Await<T>(Func<bool> done, Func<T> result)
    {
        Assert.True(Pump.Until(host, done), "no reply in time");
        return result();
    }

    [Fact]
    public void Posts_carry_the_uuid_header_json_body_and_any_status()
    {
        // A POST hands its caller the reply whatever the status, here 404, while a failed GET
        // hands over null.
        handler.answer = _ => new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("none") };
        ResponseData? reply = null;
        bool called = false;
        HttpManager.instance!.bearerSecret = () => "s3cret";
        HttpManager.instance.OnPost("QD_0_abc", URLConfig.POST_CREATE_DATA, "{\"gold\":1}", false, r => { reply = r; called = true; });
        Await(() => called, () => 0);
        Assert.Equal(404, reply!.responseCode);
        var sent = handler.seen.Single();
        Assert.Equal(HttpMethod.Post, sent.method);
        Assert.Equal("http://cloud.test/data/createNewData", sent.url);
        Assert.Equal("QD_0_abc", sent.headers["uuid"]);
        Assert.Equal("Bearer s3cret", sent.headers["Authorization"]);
        Assert.Equal("application/json; charset=UTF-8", sent.headers["Content-Type"]);
        Assert.Equal("{\"gold\":1}", sent.body);
    }

    /// <summary>
    /// Status 0 stands for no connection at all. Both rows must call back with null, but only the
    /// answered 500 leaves a status line in the log.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(0, false)]
    public void A_failed_get_calls_back_with_nothing(int status, bool logsStatus)
    {
        handler.answer = _ => status == 0 ? null : new HttpResponseMessage((HttpStatusCode)status);
        bool called = false;
        // Starts non-null, so that null afterwards can only have come from the callback.
        ResponseData? reply = new(1, "x");
        HttpManager.instance!.OnGet(URLConfig.POST_GETSERVERTIME, null, false, r => { reply = r; called = true; });
        Await(() => called, () => 0);
        Assert.Null(reply);
        Assert.Equal(logsStatus, log.Contains("error : 500"));
    }

    [Fact]
    public void Replies_arrive_on_the_frame_loop_not_on_a_network_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 safely means not called yet.
        int calledOn = -1;
        HttpManager.instance!.OnPost("u", URLConfig.POST_GET_DATA, false, _ => calledOn = Environment.CurrentManagedThreadId);
        Await(() => calledOn != -1, () => 0);
        Assert.Equal(mainThread, calledOn);
    }

    [Fact]
    public void Clock_counts_game_seconds_from_device_time_then_adopts_the_service_answer()
    {
        var deviceStart = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        var answer = "2026-05-02T08:00:00Z";
        bool answered = false;
        // Reads answered and answer at each request, so changing these locals later changes what
        // the service says.
        handler.answer = _ => answered ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(answer) } : null;
        var clockObj = new GameObject("clock");
        var clock = clockObj.AddComponent<GameTimestampManager>();
        // Swapped in before the first frame, so that the clock starts from the fixed device time.
        clock.deviceUtcNow = () => deviceStart;
        host.Run(5, 0.02f);
        Assert.True(Pump.Until(host, () => HttpManager.instance!.inFlight == 0));
        // The service gave no reply: device time plus counted seconds.
        host.Run(100, 0.02f);
        Assert.Equal(deviceStart.AddSeconds(clock.timeCount), clock.GetCurrentTime());
        // 105 frames of 0.02 s make 2.1 s, plus the few milliseconds ticked while waiting, hence a
        // range and not an exact count.
        Assert.InRange(clock.timeCount, 1, 3);

        // Paused, the count stands still.
        int counted = clock.timeCount;
        // At time scale 0, 200 frames would be 4 s of real time but add no game time.
        Time.timeScale = 0f;
        host.Run(200, 0.02f);
        Assert.Equal(counted, clock.timeCount);
        Time.timeScale = 1f;

        answered = true;
        // Regaining focus makes the clock ask the service again.
        clock.OnApplicationFocus(true);
        // Day 2 can only come from the service, since the device date is the 1st. The count must
        // return to 0 too, or the seconds counted so far would be added to the new time.
        Assert.True(Pump.Until(host, () => clock.timeCount == 0 && clock.timeOpenAppServer.Day == 2));
        Assert.Equal(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc), clock.GetCurrentTime());

        answer = "not a time";
        clock.GetOpenServerTime();
        host.Run(120, 0.02f);
        Assert.True(Pump.Until(host, () => HttpManager.instance!.inFlight == 0));
        // An unreadable answer changes nothing: the earlier service time stays the base, and the
        // count runs on for the 2.4 s of frames instead of restarting.
        Assert.Equal(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc).AddSeconds(clock.timeCount), clock.GetCurrentTime());
        Assert.True(clock.timeCount >= 2);
    }
}

public class RealListenerTests
{
    [Fact]
    public async Task The_client_talks_to_a_real_http_listener_on_loopback()
    {
        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        string? gotUuid = null, gotBody = null;
        // Serves exactly one request on a pool thread, while the test thread ticks the host.
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            gotUuid = ctx.Request.Headers["uuid"];
            using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) gotBody = await r.ReadToEndAsync();
            var bytes = Encoding.UTF8.GetBytes("{\"ok\":true}");
            ctx.Response.StatusCode = 200;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        // With no handler set, HttpManager goes through the real network stack.
        HttpManager.UseHandlerForTests(null);
        var host = new GameHost(new HostOptions { strict = true });
        URLConfig.ROOT_CLOUD_URL = $"http://127.0.0.1:{port}";
        var http = new GameObject("http").AddComponent<HttpManager>();
        ResponseData? reply = null;
        http.OnPost("QD_0_real", URLConfig.POST_CREATE_DATA, "{\"gold\":3}", false, r => reply = r);
        Assert.True(Pump.Until(host, () => reply is not null));
        Assert.Equal(200, reply!.responseCode);
        Assert.Equal("{\"ok\":true}", reply.text);
        // Waiting for the server task brings out its exceptions and makes sure both captured
        // values are written before they are read.
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("QD_0_real", gotUuid);
        Assert.Equal("{\"gold\":3}", gotBody);
    }

    private static int FreePort()
    {
        // Port 0 asks the system for any free port. The listener is stopped again so that
        // HttpListener, whose prefix needs a definite number, can take it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
