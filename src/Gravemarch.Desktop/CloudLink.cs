using Gravemarch.Engine;
using Gravemarch.Cloud;
using Gravemarch.Game.Core;
using Gravemarch.Game.Online;

namespace Gravemarch.Desktop;

/// <summary>
/// Points the game at its cloud service: one started in-process on 127.0.0.1 with its database
/// in the data folder, another one given by --cloud-url, or none in local mode.
/// </summary>
internal sealed class CloudLink : IDisposable
{
    public const string DatabaseFile = "cloud.db";

    private readonly CloudServer? server;

    private CloudLink(CloudServer? server) => this.server = server;

    public string? baseUrl => server?.BaseUrl;

    /// <param name="replaying">A replay answers from its recording and starts no service.</param>
    public static CloudLink Start(DesktopOptions options, TextWriter log, bool replaying = false)
    {
        LaunchOptions.offline = options.offline;
        if (options.offline || replaying) return new CloudLink(null);
        if (options.cloudUrl is not null)
        {
            URLConfig.ROOT_CLOUD_URL = options.cloudUrl;
            return new CloudLink(null);
        }
        try
        {
            var db = Path.Combine(DataFolder.Ensure(), DatabaseFile);
            var server = CloudServer.StartAsync(db).GetAwaiter().GetResult();
            URLConfig.ROOT_CLOUD_URL = server.BaseUrl;
            return new CloudLink(server);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            // The game still plays; the record stays on this machine until a service answers.
            log.WriteLine("the local cloud service did not start: " + e.Message);
            LaunchOptions.offline = true;
            return new CloudLink(null);
        }
    }

    public void Dispose() => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
