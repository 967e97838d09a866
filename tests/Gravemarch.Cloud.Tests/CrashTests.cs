using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Gravemarch.Cloud.Tests;

public sealed class CrashTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The standalone service killed outright, three times over, while many players push records
    /// big enough for the log to be copied into the database under way: every store it answered
    /// 200 is there after each restart, and the file passes its integrity check.
    /// </summary>
    [Fact]
    public async Task Killed_under_load_the_service_keeps_every_store_it_acknowledged()
    {
        var db = Path.Combine(_dir.Path, "cloud.db");
        var players = Enumerable.Range(0, 16).Select(_ => (Uuid: TestService.NewUuid(), Secret: TestService.NewSecret())).ToArray();
        var acknowledged = new ConcurrentDictionary<string, (long Version, string Record)>();
        var gold = 0;
        for (var round = 0; round < 3; round++)
        {
            await LoadThenKillAsync(db, players, acknowledged, () => Interlocked.Increment(ref gold));

            Assert.Equal(players.Length, acknowledged.Count);
            await using var store = await RecordStores.OpenAsync(new CloudOptions { DbPath = db });
            foreach (var (uuid, (version, record)) in acknowledged)
            {
                // Each player waits for one answer before the next push, so at most one store past
                // the acknowledged one can have landed, and the acknowledged version is still kept.
                var kept = await store.ListVersionsAsync(uuid);
                Assert.InRange(kept[^1].Version, version, version + 1);
                Assert.Equal(record, await store.GetVersionAsync(uuid, version));
            }
        }
    }

    private static async Task LoadThenKillAsync(string db, (string Uuid, string Secret)[] players, ConcurrentDictionary<string, (long Version, string Record)> acknowledged, Func<int> nextGold)
    {
        using var service = await StandaloneProcess.StartAsync(["--db", db, "--rate-limit", "100000", "--bind-limit", "1000"]);
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl + "/") };
        using var stop = new CancellationTokenSource();
        var stored = 0;
        var load = players.Select(p => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var record = TestService.Record(p.Uuid, nextGold()).Replace("\"name\":\"\"", "\"name\":\"" + new string('x', 24 * 1024) + "\"", StringComparison.Ordinal);
                using var request = new HttpRequestMessage(HttpMethod.Post, "data/createNewData") { Content = TestService.Json(record) };
                request.Headers.TryAddWithoutValidation("uuid", p.Uuid);
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + p.Secret);
                HttpResponseMessage reply;
                try
                {
                    reply = await http.SendAsync(request);
                }
                catch (HttpRequestException)
                {
                    return; // the service is gone
                }

                using (reply)
                {
                    Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                    using var answer = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
                    acknowledged[p.Uuid] = (answer.RootElement.GetProperty("version").GetInt64(), record);
                    Interlocked.Increment(ref stored);
                }
            }
        })).ToArray();

        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref stored) < 400 && clock.Elapsed < TimeSpan.FromSeconds(60) && !load.Any(t => t.IsFaulted))
        {
            await Task.Delay(20);
        }

        service.Kill();
        await stop.CancelAsync();
        await Task.WhenAll(load);
    }
}
