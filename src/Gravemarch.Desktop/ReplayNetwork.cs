/*
 * Records HTTP replies during one run and answers the same requests from that record in a later
 * one. The handler from Recorder passes requests to the network and appends each outcome to a
 * list, which Write saves as a JSON array. Read turns such an array back into an instance through
 * Of, which also fills the queues that the handler from Player draws from. Recording does not fill
 * those queues, so an instance meant for playing has to come from Of or Read. One lock guards the
 * list and the queues while requests run.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Gravemarch.Desktop;

/// <summary>
/// The cloud service's replies are input to a run as much as the mouse is (the server's time, the
/// record it holds). A recording keeps each reply; a replay answers from them and reaches no
/// service, so it needs none of the player's secrets and changes nobody's cloud record.
/// </summary>
internal sealed class ReplayNetwork
{
    /// <summary>One reply; status 0 is a request that got no answer at all.</summary>
    public sealed record Reply(string method, string path, int status, string body, double? retryAfterSeconds = null);

    private readonly Lock gate = new();
    private readonly List<Reply> replies = new();
    /// <summary>
    /// Keyed by method and path, such as "GET v1/save?id=3". Replies are taken out as they are
    /// used, so playing an instance consumes it.
    /// </summary>
    private readonly Dictionary<string, Queue<Reply>> unplayed = new(StringComparer.Ordinal);

    public IReadOnlyList<Reply> all
    {
        get
        {
            // The copy lets Write walk the replies while a handler is still adding to the list.
            lock (gate) return replies.ToArray();
        }
    }

    public static ReplayNetwork Of(IEnumerable<Reply> recorded)
    {
        // No lock is taken here because no other thread can hold the new instance yet.
        var n = new ReplayNetwork();
        foreach (var r in recorded)
        {
            n.replies.Add(r);
            var key = Key(r.method, r.path);
            if (!n.unplayed.TryGetValue(key, out var q)) n.unplayed[key] = q = new Queue<Reply>();
            q.Enqueue(r);
        }
        return n;
    }

    private static string Key(string method, string path) => method + " " + path;

    /// <summary>
    /// The host is left out and the query kept, so a recording matches whichever host is asked,
    /// while ?id=3 and ?id=4 have separate queues.
    /// </summary>
    private static string PathOf(HttpRequestMessage request) =>
        request.RequestUri is { } u ? u.PathAndQuery.TrimStart('/') : "";

    private void Add(Reply r)
    {
        lock (gate) replies.Add(r);
    }

    /// <summary>Answers from the recording: the same path gets its replies in the order they came.</summary>
    private Reply? Next(HttpRequestMessage request)
    {
        lock (gate)
        {
            // With two recorded replies for a key, the third request finds the queue empty and
            // gets null, which the player turns into a failure.
            return unplayed.TryGetValue(Key(request.Method.Method, PathOf(request)), out var q) && q.Count > 0 ? q.Dequeue() : null;
        }
    }

    public HttpMessageHandler Recorder() => new RecordingHandler(this);

    public HttpMessageHandler Player() => new PlayingHandler(this);

    public void Write(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartArray();
        foreach (var r in all)
        {
            json.WriteStartObject();
            json.WriteString("method", r.method);
            json.WriteString("path", r.path);
            json.WriteNumber("status", r.status);
            json.WriteString("body", r.body);
            if (r.retryAfterSeconds is { } wait) json.WriteNumber("retry_after", wait);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static ReplayNetwork Read(JsonElement e) =>
        Of(e.EnumerateArray().Select(static r => new Reply(
            r.GetProperty("method").GetString() ?? "",
            r.GetProperty("path").GetString() ?? "",
            r.GetProperty("status").GetInt32(),
            r.GetProperty("body").GetString() ?? "",
            r.TryGetProperty("retry_after", out var wait) ? wait.GetDouble() : null)).ToList());

    private sealed class RecordingHandler(ReplayNetwork into) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string method = request.Method.Method, path = PathOf(request);
            HttpResponseMessage response;
            try
            {
                response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                // Timeouts and cancellations are stored as status 0 too, then rethrown so the
                // caller sees the failure it would see without recording.
                into.Add(new Reply(method, path, 0, ""));
                throw;
            }
            var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            var retry = response.Headers.RetryAfter;
            // Retry-After holds either a delay or a date. A date becomes the seconds left from
            // now, which is negative once the date has passed.
            double? wait = retry?.Delta?.TotalSeconds ?? (retry?.Date - DateTimeOffset.UtcNow)?.TotalSeconds;
            into.Add(new Reply(method, path, (int)response.StatusCode, body, wait));
            var type = response.Content.Headers.ContentType?.MediaType ?? "application/json";
            // The body was read to the end above, so the caller gets fresh content with the same
            // text and media type, now encoded as UTF-8.
            response.Content = new StringContent(body, Encoding.UTF8, type);
            return response;
        }
    }

    private sealed class PlayingHandler(ReplayNetwork from) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // A request the recorded run never made fails as an unreachable service would.
            var r = from.Next(request);
            if (r is null || r.status == 0) return Task.FromException<HttpResponseMessage>(new HttpRequestException("not in the recording"));
            var response = new HttpResponseMessage((HttpStatusCode)r.status)
            {
                Content = new StringContent(r.body, Encoding.UTF8, "application/json"),
                RequestMessage = request,
            };
            // A wait recorded as -2.5 is played back as 0, since a retry delay cannot be negative.
            if (r.retryAfterSeconds is { } wait) response.Headers.RetryAfter = new RetryConditionHeaderValue(TimeSpan.FromSeconds(Math.Max(0, wait)));
            return Task.FromResult(response);
        }
    }
}
