using System.Net.Http.Headers;
using System.Text;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Online;

/// <summary>The cloud service's paths; the base URL is a setting.</summary>
public static class URLConfig
{
    /// <summary>Base URL without a trailing "/"; set at start from the command line or settings.</summary>
    public static string ROOT_CLOUD_URL = "http://127.0.0.1:8080";
    public const string POST_GET_DATA = "data/getData";
    public const string POST_CREATE_DATA = "data/createNewData";
    public const string POST_UPDATE_DATA = "data/updateAllData";
    public const string POST_GETSERVERTIME = "utilities/GetServerTime";
}

/// <summary>A reply of the service: status code and text.</summary>
public sealed class ResponseData(long responseCode, string text, TimeSpan? retryAfter = null)
{
    public long responseCode { get; } = responseCode;
    public string text { get; } = text;
    /// <summary>How long the service asked to be left alone (its Retry-After), when it said.</summary>
    public TimeSpan? retryAfter { get; } = retryAfter;
    public bool isSuccess => responseCode == 200;
}

/// <summary>
/// Small asynchronous wrapper over the HTTP client. Replies reach their callbacks on the main
/// thread; a request that gets no reply at all calls back with null.
/// </summary>
public sealed class HttpManager : ManualSingletonMono<HttpManager>
{
    private const string JsonType = "application/json";
    private static HttpMessageHandler? handlerOverride;

    private HttpClient client = null!;

    /// <summary>Supplies the player's secret for the Authorization header; null sends none.</summary>
    public Func<string?>? bearerSecret;

    /// <summary>Requests still waiting for a reply.</summary>
    public int inFlight { get; private set; }

    /// <summary>An offline run: nothing leaves the machine; every request is answered with no reply.</summary>
    public bool offline;

    /// <summary>Requests that went out on the network.</summary>
    public int sentCount { get; private set; }

    /// <summary>Longest a reply may take, body included.</summary>
    public static TimeSpan timeout = TimeSpan.FromSeconds(15);

    /// <summary>Largest reply body read; a bigger one counts as garbage. A record is a few kilobytes.</summary>
    public const int MaxReplyBytes = 4 << 20;

    /// <summary>Tests replace the network with a handler of their own before the manager is made.</summary>
    public static void UseHandlerForTests(HttpMessageHandler? handler) => handlerOverride = handler;

    public override void OnAwake()
    {
        base.OnAwake();
        client = handlerOverride is null ? new HttpClient() : new HttpClient(handlerOverride, disposeHandler: false);
        client.Timeout = timeout;
        client.MaxResponseContentBufferSize = MaxReplyBytes;
        // The service's answers are never to be taken from a cache.
        client.DefaultRequestHeaders.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        client.Dispose();
    }

    public void OnGet(string urlAdd, object? dataSend, bool isShowLoading, Action<ResponseData?> callback)
    {
        _ = isShowLoading;
        var req = new HttpRequestMessage(HttpMethod.Get, Url(urlAdd));
        if (dataSend is not null) req.Content = JsonBody(dataSend);
        Send(req, reply =>
        {
            if (reply is { responseCode: 200 })
            {
                callback(reply);
                return;
            }
            if (reply is not null) Debug.Log("error : " + reply.responseCode);
            callback(null);
        });
    }

    public void OnPost(string userID, string urlAdd, object dataSend, bool isShowLoading, Action<ResponseData?> callback)
    {
        _ = isShowLoading;
        var req = new HttpRequestMessage(HttpMethod.Post, Url(urlAdd)) { Content = JsonBody(dataSend) };
        req.Headers.TryAddWithoutValidation("uuid", userID);
        Send(req, callback);
    }

    public void OnPost(string userID, string urlAdd, bool isShowLoading, Action<ResponseData?> callback)
    {
        _ = isShowLoading;
        var req = new HttpRequestMessage(HttpMethod.Post, Url(urlAdd)) { Content = new ByteArrayContent([]) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue(JsonType) { CharSet = "UTF-8" };
        req.Headers.TryAddWithoutValidation("uuid", userID);
        req.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        Send(req, callback);
    }

    /// <summary>The record fetch with a given secret instead of this install's (trying a recovery code).</summary>
    public void OnPostWithSecret(string userID, string urlAdd, string secret, Action<ResponseData?> callback)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, Url(urlAdd)) { Content = new ByteArrayContent([]) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue(JsonType) { CharSet = "UTF-8" };
        req.Headers.TryAddWithoutValidation("uuid", userID);
        req.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        Send(req, callback);
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage resp)
    {
        var header = resp.Headers.RetryAfter;
        if (header?.Delta is { } delta) return delta;
        if (header?.Date is { } date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    private static string Url(string path) => URLConfig.ROOT_CLOUD_URL.TrimEnd('/') + "/" + path;

    private static HttpContent JsonBody(object dataSend)
    {
        string text = dataSend switch
        {
            string s => s,
            Data.UserData u => Data.UserDataJson.Serialize(u),
            _ => System.Text.Json.JsonSerializer.Serialize(dataSend, dataSend.GetType(), Data.UserDataJson.Types),
        };
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
        content.Headers.ContentType = new MediaTypeHeaderValue(JsonType) { CharSet = "UTF-8" };
        return content;
    }

    private void Send(HttpRequestMessage req, Action<ResponseData?> callback)
    {
        var queue = GameHost.Current.GetSystem<MainThreadQueue>();
        if (offline)
        {
            req.Dispose();
            queue.Post(() => callback(null));
            return;
        }
        var secret = req.Headers.Authorization is null ? bearerSecret?.Invoke() : null;
        if (!string.IsNullOrEmpty(secret)) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        var jobs = GameHost.Current.GetSystem<BackgroundJobs>();
        inFlight++;
        sentCount++;
        // Replies reach the main thread at a frame's start, in the order the requests went out.
        jobs.Run(async () =>
        {
            ResponseData? reply;
            try
            {
                using var resp = await client.SendAsync(req).ConfigureAwait(false);
                var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                reply = new ResponseData((long)resp.StatusCode, text, RetryAfter(resp));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or IOException)
            {
                reply = null;
            }
            finally
            {
                req.Dispose();
            }
            return reply;
        }, reply =>
        {
            inFlight--;
            callback(reply);
        });
    }
}
