using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;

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

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
    public static WebApplication Build(CloudOptions options, string[] args, string? url, string defaultUrl, bool embedded)
    {
        var store = CloudStore.Open(options.DbPath, options.KeptVersions, options.Clock);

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

        builder.Services.AddSingleton(store);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetFixedWindowLimiter(PartitionKey(ctx), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RatePermits,
                    Window = options.RateWindow,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            o.OnRejected = (ctx, _) =>
            {
                var wait = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
                    ? retryAfter
                    : options.RateWindow;
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                ctx.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
        });

        var app = builder.Build();
        app.Use((ctx, next) =>
        {
            // Records and the clock must never come from a cache.
            ctx.Response.Headers.CacheControl = "no-store";
            return next(ctx);
        });
        app.UseRateLimiter();

        app.MapPost(GetDataPath, (HttpContext ctx) => GetData(ctx, store));
        app.MapPost(CreateDataPath, (Func<HttpContext, Task<IResult>>)(ctx => CreateData(ctx, store, options.MaxBodyBytes)));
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

    /// <summary>
    /// One window per player id and presented credential: someone who knows a player's id but
    /// not the secret fills a window of their own and cannot lock the player out.
    /// </summary>
    private static string PartitionKey(HttpContext ctx)
    {
        var uuid = ctx.Request.Headers[UuidHeader];
        if (uuid.Count == 0)
        {
            return "a:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        }

        var auth = ctx.Request.Headers.Authorization.ToString();
        var credential = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(auth)).AsSpan(0, 8));
        return "u:" + credential + ":" + uuid[0];
    }

    private static IResult Problem(int status, string text) => Results.Text(text, "text/plain; charset=utf-8", statusCode: status);

    private static IResult Unauthorized(HttpContext ctx)
    {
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

        return CloudStore.HashSecret(token.ToString());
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

    private static IResult GetData(HttpContext ctx, CloudStore store)
    {
        if (ReadUuid(ctx) is not { } uuid)
        {
            return Problem(StatusCodes.Status400BadRequest, "missing or malformed uuid header");
        }

        if (ReadSecretHash(ctx) is not { } hash)
        {
            return Unauthorized(ctx);
        }

        return store.TryFetch(uuid, hash, out var record) switch
        {
            FetchOutcome.Found => Results.Text(record!, "application/json; charset=utf-8"),
            FetchOutcome.NotFound => Problem(StatusCodes.Status404NotFound, "no record for this uuid"),
            _ => Unauthorized(ctx),
        };
    }

    private static async Task<IResult> CreateData(HttpContext ctx, CloudStore store, int maxBodyBytes)
    {
        if (ReadUuid(ctx) is not { } uuid)
        {
            return Problem(StatusCodes.Status400BadRequest, "missing or malformed uuid header");
        }

        if (ReadSecretHash(ctx) is not { } hash || store.CheckSecret(uuid, hash) == SecretCheck.Mismatch)
        {
            return Unauthorized(ctx);
        }

        var body = await ReadBodyAsync(ctx, maxBodyBytes);
        if (body is null)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, "record larger than " + maxBodyBytes + " bytes");
        }

        if (ParseRecordFor(body, uuid) is not { } record)
        {
            return Problem(StatusCodes.Status400BadRequest, "body is not a JSON record whose info/uuid equals the uuid header");
        }

        return store.TryStore(uuid, hash, record, out var version) switch
        {
            StoreOutcome.Stored => Results.Text("{\"version\":" + version.ToString(CultureInfo.InvariantCulture) + "}", "application/json; charset=utf-8"),
            _ => Unauthorized(ctx),
        };
    }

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

        var declared = request.ContentLength is { } n && n <= maxBodyBytes ? (int)n : 16 * 1024;
        using var buffer = new MemoryStream(declared);
        var chunk = new byte[16 * 1024];
        long total = 0;
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                total += read;
                if (total <= maxBodyBytes)
                {
                    buffer.Write(chunk, 0, read);
                }
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }

        return total <= maxBodyBytes ? buffer.ToArray() : null;
    }

    internal static long DrainLimit(int maxBodyBytes) => 2L * maxBodyBytes;

    /// <summary>The body as text when it is a JSON object whose info.uuid is <paramref name="uuid"/>; otherwise null.</summary>
    internal static string? ParseRecordFor(ReadOnlySpan<byte> body, string uuid)
    {
        var bom = Encoding.UTF8.Preamble;
        if (body.StartsWith(bom))
        {
            body = body[bom.Length..];
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, RecordJson);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("info", out var info)
                && info.ValueKind == JsonValueKind.Object
                && info.TryGetProperty("uuid", out var id)
                && id.ValueKind == JsonValueKind.String
                && id.ValueEquals(uuid)
                ? text
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
