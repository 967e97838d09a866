using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Gravemarch.Cloud;

/// <summary>
/// The cloud save service hosted in-process, as the desktop game runs it: start it on a loopback
/// address with the SQLite file in the data folder, point the game's cloud URL at
/// <see cref="BaseUrl"/>, and dispose it at exit.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    private CloudServer(WebApplication app, string baseUrl, string? dbPath)
    {
        _app = app;
        BaseUrl = baseUrl;
        DbPath = dbPath;
    }

    /// <summary>The bound base URL without a trailing "/", e.g. "http://127.0.0.1:49731".</summary>
    public string BaseUrl { get; }

    /// <summary>Full path of the SQLite database the service stores records in; null on PostgreSQL.</summary>
    public string? DbPath { get; }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="dbPath"/> and starts listening on
    /// <paramref name="url"/>; port 0 picks a free port. Throws <see cref="InvalidDataException"/>
    /// when the database fails its integrity check.
    /// </summary>
    public static Task<CloudServer> StartAsync(string dbPath, string url = "http://127.0.0.1:0", CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dbPath);
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        return StartAsync(new CloudOptions { DbPath = dbPath }, url, cancellationToken);
    }

    internal static async Task<CloudServer> StartAsync(CloudOptions options, string url, CancellationToken cancellationToken = default)
    {
        var app = await CloudApp.BuildAsync(options, [], url, url, embedded: true).ConfigureAwait(false);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = addresses?.FirstOrDefault() ?? url;
        return new CloudServer(app, bound.TrimEnd('/'), (app.Services.GetRequiredService<IRecordStore>() as SqliteRecordStore)?.Path);
    }

    /// <summary>Stops listening, letting requests in flight finish; every stored record is already on disk.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Stops the service if it still runs and releases it, closing its database.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
