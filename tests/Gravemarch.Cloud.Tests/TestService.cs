using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud.Tests;

/// <summary>A real service on an ephemeral loopback port with its own temp database.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly TempDir _dir;

    private TestService(TempDir dir, CloudServer server, CloudOptions options)
    {
        _dir = dir;
        Server = server;
        Options = options;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
    }

    public CloudServer Server { get; private set; }

    public CloudOptions Options { get; }

    public HttpClient Http { get; private set; }

    public string DbPath => Options.DbPath;

    public static async Task<TestService> StartAsync(Func<CloudOptions, CloudOptions>? tweak = null)
    {
        var dir = new TempDir();
        var options = new CloudOptions { DbPath = Path.Combine(dir.Path, "cloud.db") };
        options = tweak?.Invoke(options) ?? options;
        var server = await CloudServer.StartAsync(options, "http://127.0.0.1:0");
        return new TestService(dir, server, options);
    }

    /// <summary>Stops the service and starts a new one on the same database file.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Server = await CloudServer.StartAsync(Options, "http://127.0.0.1:0");
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl + "/") };
    }

    /// <summary>A secret as the game makes it: 256 random bits, base64url.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string NewUuid() => "QD_0_" + Guid.NewGuid().ToString("N");

    public static string Record(string uuid, int gold = 0) =>
        $$$"""{"info":{"uuid":"{{{uuid}}}","name":"","level":1,"gameService":false,"platform":"Desktop"},"dollar":0,"gold":{{{gold}}},"doneTut":true,"current_Stage":"ST0001","dic_Stage":{}}""";

    /// <summary>Request 1 of the game: POST without body.</summary>
    public Task<HttpResponseMessage> FetchAsync(string? uuid, string? secret) =>
        Http.SendAsync(Build("data/getData", uuid, secret is null ? null : "Bearer " + secret, null));

    /// <summary>Request 2 of the game: POST with the record as UTF-8 JSON.</summary>
    public Task<HttpResponseMessage> StoreAsync(string? uuid, string? secret, string record) =>
        Http.SendAsync(Build("data/createNewData", uuid, secret is null ? null : "Bearer " + secret, Json(record)));

    public Task<HttpResponseMessage> SendAsync(string path, string? uuid, string? authorization, HttpContent? body) =>
        Http.SendAsync(Build(path, uuid, authorization, body));

    public static HttpContent Json(string text) => Json(Encoding.UTF8.GetBytes(text));

    public static HttpContent Json(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        return content;
    }

    private static HttpRequestMessage Build(string path, string? uuid, string? authorization, HttpContent? body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body };
        if (uuid is not null)
        {
            request.Headers.TryAddWithoutValidation("uuid", uuid);
        }

        if (authorization is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        return request;
    }

    /// <summary>The store on the same file, as the admin commands use it.</summary>
    public CloudStore OpenStore() => CloudStore.Open(DbPath, Options.KeptVersions);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _dir.Dispose();
    }
}

internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = Directory.CreateTempSubdirectory("gravemarch-cloud-").FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A pooled handle of a parallel test may still be closing; the OS temp folder is cleaned anyway.
        }
    }
}

/// <summary>A clock that stands still at a chosen instant.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
