/*
 * Runs the service for tests and supplies the clients, sample data and clocks they need.
 * StartAsync creates a database, lets the test adjust the options, starts a server and wraps all
 * three in a TestService. Requests reach that server over real loopback connections, while
 * OperatorAsync opens a second store on the same database, so tests can check what was written
 * without going through HTTP. Disposing the TestService releases the clients, the operator store,
 * the server and finally the database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Gravemarch.Cloud.Tests;

/// <summary>A real service on an ephemeral loopback port with its own database.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly TestDatabase _db;
    /// <summary>
    /// Holds the clients made by ClientFrom, so that disposing the service disposes them too. Http
    /// is kept apart because a restart replaces it.
    /// </summary>
    private readonly List<HttpClient> _clients = [];
    /// <summary>
    /// Opened on first use and then shared by later calls. It stays open across RestartAsync, which
    /// replaces only the server and Http.
    /// </summary>
    private IRecordStore? _operator;

    private TestService(TestDatabase db, CloudServer server, CloudOptions options)
    {
        _db = db;
        Server = server;
        Options = options;
        // Must come after Server is set, because NewClient reads the base address from it.
        Http = NewClient(null);
    }

    public CloudServer Server { get; private set; }

    public CloudOptions Options { get; }

    public TestDatabase Database => _db;

    /// <summary>A client connecting from 127.0.0.1.</summary>
    public HttpClient Http { get; private set; }

    public string? DbPath => Options.DbPath;

    /// <summary>
    /// The tweak receives the options of the new database and returns changed ones, so it should
    /// build on them with a with-expression to keep the connection settings. Without a tweak they
    /// are used as they are.
    /// </summary>
    public static async Task<TestService> StartAsync(Engine engine = Engine.Sqlite, Func<CloudOptions, CloudOptions>? tweak = null)
    {
        var db = await TestDatabase.CreateAsync(engine);
        var options = tweak?.Invoke(db.Options) ?? db.Options;
        // Port 0 lets the system pick a free port, so services of parallel tests do not collide.
        var server = await CloudServer.StartAsync(options, "http://127.0.0.1:0");
        return new TestService(db, server, options);
    }

    /// <summary>Stops the service and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        // The new server gets a new port, so Http has to be replaced. Clients taken from
        // ClientFrom before the restart still point at the old address; make them afterwards.
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await CloudServer.StartAsync(Options, "http://127.0.0.1:0");
        Http = NewClient(null);
    }

    /// <summary>
    /// A client whose connections come from another loopback address (Linux answers all of
    /// 127/8), i.e. another player's machine as the service sees it.
    /// </summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var client = NewClient(IPAddress.Parse(localAddress));
        _clients.Add(client);
        return client;
    }

    private HttpClient NewClient(IPAddress? local)
    {
        var handler = new SocketsHttpHandler();
        if (local is not null)
        {
            // HttpClient has no setting for the source address, so the connection is made by hand
            // and bound to the wanted address first. Local port 0 again means any free port.
            handler.ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    // With ownsSocket the stream closes the socket when the connection ends. The
                    // catch below covers a failure before that handover.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }

        return new HttpClient(handler) { BaseAddress = new Uri(Server.BaseUrl + "/") };
    }

    /// <summary>A secret as the game makes it: 256 random bits, base64url.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Gives 37 ASCII characters, the 5 of the prefix and 32 lower-case hex digits, without braces
    /// or characters that JSON would escape.
    /// </summary>
    public static string NewUuid() => "QD_0_" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The same arguments give the same text, so tests call it again to get the expected value.
    /// Gold is the part that tells one push from another.
    /// </summary>
    public static string Record(string uuid, int gold = 0) =>
        $$$"""{"info":{"uuid":"{{{uuid}}}","name":"","level":1,"gameService":false,"platform":"Desktop"},"dollar":0,"gold":{{{gold}}},"doneTut":true,"current_Stage":"ST0001","dic_Stage":{}}""";

    /// <summary>Request 1 of the game: POST without body.</summary>
    public Task<HttpResponseMessage> FetchAsync(string? uuid, string? secret, HttpClient? from = null) =>
        (from ?? Http).SendAsync(Build("data/getData", uuid, secret is null ? null : "Bearer " + secret, null));

    /// <summary>Request 2 of the game: POST with the record as UTF-8 JSON.</summary>
    public Task<HttpResponseMessage> StoreAsync(string? uuid, string? secret, string record, HttpClient? from = null) =>
        (from ?? Http).SendAsync(Build("data/createNewData", uuid, secret is null ? null : "Bearer " + secret, Json(record)));

    /// <summary>
    /// Takes the whole Authorization value and any body, so a test can send what StoreAsync would
    /// never build.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(string path, string? uuid, string? authorization, HttpContent? body) =>
        Http.SendAsync(Build(path, uuid, authorization, body));

    public static HttpContent Json(string text) => Json(Encoding.UTF8.GetBytes(text));

    public static HttpContent Json(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json; charset=UTF-8");
        return content;
    }

    /// <summary>
    /// A null uuid or authorization leaves that header out altogether. Values are added without
    /// validation so that malformed ones reach the service instead of throwing in the client.
    /// </summary>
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

    /// <summary>The store on the same database, as the operator's commands use it.</summary>
    public async Task<IRecordStore> OperatorAsync() => _operator ??= await RecordStores.OpenAsync(Options);

    /// <summary>
    /// The order is the store's own, not sorted here, so tests that compare with an ascending array
    /// check the order as well.
    /// </summary>
    public async Task<long[]> VersionsAsync(string uuid) =>
        [.. (await (await OperatorAsync()).ListVersionsAsync(uuid)).Select(v => v.Version)];

    /// <summary>
    /// The database goes last because the operator store and the server both work on it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        if (_operator is not null)
        {
            await _operator.DisposeAsync();
        }

        await Server.DisposeAsync();
        await _db.DisposeAsync();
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
        // Pooled SQLite connections keep the database file open after they are closed, and Windows
        // refuses to delete an open file. The call empties the pools of the whole process.
        SqliteConnection.ClearAllPools();
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>A clock that stands still at a chosen instant.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Only the wall clock is fixed. Timers and timestamps from the TimeProvider base class still
    /// follow real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Starts at a fixed instant and moves only when a test sets it.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
