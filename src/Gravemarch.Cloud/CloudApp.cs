using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Gravemarch.Cloud;

/// <summary>Builds the web application: the three requests the game makes, nothing else.</summary>
internal static class CloudApp
{
    public const string GetDataPath = "/data/getData";
    public const string CreateDataPath = "/data/createNewData";
    public const string ServerTimePath = "/utilities/GetServerTime";
    public const string UuidHeader = "uuid";

    private const int MaxUuidLength = 256;
    private const int MinSecretLength = 32;
    private const int MaxSecretLength = 512;

    private static readonly JsonDocumentOptions RecordJson = new()
    {
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// Opens the store (refusing a damaged database) and builds the app. <paramref name="url"/>
    /// overrides the listening address; when null the host's configuration ("--urls",
    /// ASPNETCORE_URLS) decides, falling back to <paramref name="defaultUrl"/>.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(CloudOptions options, string[] args, string? url, string defaultUrl, bool embedded)
    {
        var store = await RecordStores.OpenAsync(options).ConfigureAwait(false);
        try
        {
            return Build(options, store, args, url, defaultUrl, embedded);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(CloudOptions options, IRecordStore store, string[] args, string? url, string defaultUrl, bool embedded)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });

        if (url is not null)
        {
            builder.WebHost.UseUrls(url);
        }
        else if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(defaultUrl);
        }

        if (embedded)
        {
            // Hosted inside the game: only problems reach its console, and Ctrl+C or SIGTERM
            // belong to the game, which stops the service itself.
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        else
        {
            // Start-up lines, then problems only; no per-request lines.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // "--urls https://..." with a certificate from the Kestrel configuration section.
            builder.WebHost.UseKestrelHttpsConfiguration();
        }

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = DrainLimit(options.MaxBodyBytes);
        });

        // Created by the container so that disposing the app closes the store.
        builder.Services.AddSingleton(_ => store);
        if (options.KnownProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                o.ForwardLimit = 1;
                o.KnownIPNetworks.Clear();
                o.KnownProxies.Clear();
                foreach (var proxy in options.KnownProxies)
                {
                    o.KnownProxies.Add(proxy);
                }
            });
        }

        var app = builder.Build();
        _ = app.Services.GetRequiredService<IRecordStore>();
        if (!embedded)
        {
            app.Logger.LogInformation("storing records in {Store}", store.Description);
        }

        if (options.KnownProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }

        var limits = new RequestLimits(options);
        app.Use(async (ctx, next) =>
        {
            // Records and the clock must never come from a cache.
            ctx.Response.Headers.CacheControl = "no-store";
            if (!limits.Address.TryTake(AddressKey(ctx), out var wait))
            {
                await TooManyRequests(ctx, wait).ExecuteAsync(ctx);
                return;
            }

            await next(ctx);
        });

        app.MapPost(GetDataPath, (Func<HttpContext, Task<IResult>>)(ctx => GetData(ctx, store, limits)));
        app.MapPost(CreateDataPath, (Func<HttpContext, Task<IResult>>)(ctx => CreateData(ctx, store, limits, options)));
        app.MapGet(ServerTimePath, () => Results.Text(FormatTime(options.Clock.GetUtcNow()), "text/plain; charset=utf-8"));
        return app;
    }

    /// <summary>A host lifetime that leaves the process's signals alone.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>ISO 8601 in UTC with seven fraction digits, e.g. 2031-04-05T06:07:08.1234567Z.</summary>
    internal static string FormatTime(DateTimeOffset now) =>
        now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    private static string AddressKey(HttpContext ctx) => RequestLimits.AddressKey(ctx.Connection.RemoteIpAddress);

    /// <summary>
    /// One window per player id and presented credential: someone who knows a player's id but
    /// not the secret fills a window of their own and cannot lock the player out.
    /// </summary>
    private static string PlayerKey(HttpContext ctx, string uuid)
    {
        var auth = ctx.Request.Headers.Authorization.ToString();
        var credential = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(auth)).AsSpan(0, 8));
        return credential + ":" + uuid;
    }

    private static IResult TooManyRequests(HttpContext ctx, TimeSpan wait)
    {
        ctx.Response.Headers.RetryAfter = RequestLimits.Seconds(wait).ToString(CultureInfo.InvariantCulture);
        return Problem(StatusCodes.Status429TooManyRequests, "too many requests; see Retry-After");
    }

    /// <summary>
    /// The player's own window, then the address's budget of failed secrets; null when the
    /// request may go on.
    /// </summary>
    private static IResult? Limit(HttpContext ctx, RequestLimits limits, string uuid)
    {
        if (!limits.Player.TryTake(PlayerKey(ctx, uuid), out var wait)
            || limits.Failures.IsSpent(AddressKey(ctx), out wait))
        {
            return TooManyRequests(ctx, wait);
        }

        return null;
    }

    private static IResult Problem(int status, string text) => Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static IResult Unauthorized(HttpContext ctx, RequestLimits limits)
    {
        // Guesses cost the guessing address, not the player whose id is guessed at.
        limits.Failures.Count(AddressKey(ctx));
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return Problem(StatusCodes.Status401Unauthorized, "missing or wrong secret for this uuid");
    }

    private static string? ReadUuid(HttpContext ctx)
    {
        var values = ctx.Request.Headers[UuidHeader];
        if (values.Count != 1)
        {
            return null;
        }

        var uuid = values[0];
        if (string.IsNullOrEmpty(uuid) || uuid.Length > MaxUuidLength)
        {
            return null;
        }

        foreach (var c in uuid)
        {
            if (c < 0x20 || c > 0x7E)
            {
                return null;
            }
        }

        return uuid;
    }

    /// <summary>The hash of the bearer secret, or null when it is missing or malformed.</summary>
    private static byte[]? ReadSecretHash(HttpContext ctx)
    {
        var values = ctx.Request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header)
        {
            return null;
        }

        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header.AsSpan(scheme.Length).Trim();
        if (token.Length < MinSecretLength || token.Length > MaxSecretLength || !IsB64Token(token))
        {
            return null;
        }

        return RecordStore.HashSecret(token.ToString());
    }

    // The token syntax of bearer credentials: base64 or base64url characters, then optional "=" padding.
    private static bool IsB64Token(ReadOnlySpan<char> token)
    {
        var i = 0;
        while (i < token.Length && (char.IsAsciiLetterOrDigit(token[i]) || token[i] is '-' or '.' or '_' or '~' or '+' or '/'))
        {
            i++;
        }

        if (i == 0)
        {
            return false;
        }

        while (i < token.Length && token[i] == '=')
        {
            i++;
        }

        return i == token.Length;
    }

    private static async Task<IResult> GetData(HttpContext ctx, IRecordStore store, RequestLimits limits)
    {
        if (ReadUuid(ctx) is not { } uuid)
        {
            return Problem(StatusCodes.Status400BadRequest, "missing or malformed uuid header");
        }

        if (Limit(ctx, limits, uuid) is { } limited)
        {
            return limited;
        }

        if (ReadSecretHash(ctx) is not { } hash)
        {
            return Unauthorized(ctx, limits);
        }

        var (outcome, record) = await store.FetchAsync(uuid, hash);
        return outcome switch
        {
            FetchOutcome.Found => Results.Bytes(record!, "application/json; charset=utf-8"),
            FetchOutcome.NotFound => Problem(StatusCodes.Status404NotFound, "no record for this uuid"),
            _ => Unauthorized(ctx, limits),
        };
    }

    private static async Task<IResult> CreateData(HttpContext ctx, IRecordStore store, RequestLimits limits, CloudOptions options)
    {
        if (ReadUuid(ctx) is not { } uuid)
        {
            return Problem(StatusCodes.Status400BadRequest, "missing or malformed uuid header");
        }

        if (Limit(ctx, limits, uuid) is { } limited)
        {
            return limited;
        }

        if (ReadSecretHash(ctx) is not { } hash || await store.CheckSecretAsync(uuid, hash) == SecretCheck.Mismatch)
        {
            return Unauthorized(ctx, limits);
        }

        if (!IsJsonUtf8(ctx.Request.ContentType))
        {
            return Problem(StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json; charset=UTF-8");
        }

        var body = await ReadBodyAsync(ctx, options.MaxBodyBytes);
        if (body is null)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, "record larger than " + options.MaxBodyBytes + " bytes");
        }

        if (ParseRecordFor(body, uuid) is not { } record)
        {
            return Problem(StatusCodes.Status400BadRequest, "body is not a JSON record whose info/uuid equals the uuid header");
        }

        var result = await store.StoreAsync(uuid, hash, record, AddressKey(ctx), options.BindPermits, options.BindWindow);
        return result.Outcome switch
        {
            StoreOutcome.Stored => Results.Text("{\"version\":" + result.Version.ToString(CultureInfo.InvariantCulture) + "}", "application/json; charset=utf-8"),
            StoreOutcome.BindLimited => TooManyRequests(ctx, result.RetryAfter),
            _ => Unauthorized(ctx, limits),
        };
    }

    /// <summary>application/json, in UTF-8 when a charset is named at all.</summary>
    internal static bool IsJsonUtf8(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && string.Equals(type.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase)
        && (type.Charset.Length == 0 || HeaderUtilities.RemoveQuotes(type.Charset).Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The whole body, or null when it exceeds the limit. A body somewhat over the limit is read to
    /// its end and dropped, so the client gets a clean 413 on a connection that stays usable; past
    /// <see cref="DrainLimit"/> the connection is cut instead.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext ctx, int maxBodyBytes)
    {
        var request = ctx.Request;
        var drainLimit = DrainLimit(maxBodyBytes);
        if (request.ContentLength > drainLimit)
        {
            return null;
        }

        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false })
        {
            feature.MaxRequestBodySize = drainLimit;
        }

        try
        {
            if (request.ContentLength is { } declared && declared <= maxBodyBytes)
            {
                // The usual case: read straight into a buffer of the declared size, which is what gets stored.
                var body = GC.AllocateUninitializedArray<byte>((int)declared);
                await request.Body.ReadExactlyAsync(body, ctx.RequestAborted);
                return body;
            }

            return await ReadUndeclaredAsync(request.Body, maxBodyBytes, ctx.RequestAborted);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
    }

    /// <summary>A chunked body, or one declared too large: read to its end, kept only while it fits.</summary>
    private static async Task<byte[]?> ReadUndeclaredAsync(Stream body, int maxBodyBytes, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var length = 0;
        var over = false;
        try
        {
            while (true)
            {
                if (!over && length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan().CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                // Past the limit the rest is only drained, over the same space.
                var read = await body.ReadAsync(over ? buffer.AsMemory() : buffer.AsMemory(length), cancel);
                if (read == 0)
                {
                    break;
                }

                if (!over)
                {
                    length += read;
                    over = length > maxBodyBytes;
                }
            }

            return over ? null : buffer.AsSpan(0, length).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    internal static long DrainLimit(int maxBodyBytes) => 2L * maxBodyBytes;

    /// <summary>
    /// The record to store, as UTF-8 without a byte order mark, when the body is a JSON object
    /// whose info.uuid is <paramref name="uuid"/>; otherwise null.
    /// </summary>
    internal static byte[]? ParseRecordFor(byte[] body, string uuid)
    {
        var text = body.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        // The parser alone would let malformed bytes inside strings through.
        if (!Utf8.IsValid(text.Span))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, RecordJson);
            var root = doc.RootElement;
            var matches = root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("info", out var info)
                && info.ValueKind == JsonValueKind.Object
                && info.TryGetProperty("uuid", out var id)
                && id.ValueKind == JsonValueKind.String
                && id.ValueEquals(uuid);
            return !matches ? null : text.Length == body.Length ? body : text.ToArray();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
