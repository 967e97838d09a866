/*
 * Checks that the server refuses to start on a damaged SQLite file and starts on a healthy one.
 * MakeDatabaseAsync fills a database through the real store and closes it, so that the main file
 * can be edited as plain bytes. The damage test overwrites that file and then tries both ways in:
 * CloudServer.StartAsync and the command line.
 */
namespace Gravemarch.Cloud.Tests;

public sealed class IntegrityTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A healthy database with enough records to span many pages.</summary>
    private async Task<string> MakeDatabaseAsync()
    {
        var path = Path.Combine(_dir.Path, "cloud.db");
        await using (var store = SqliteRecordStore.Open(path, keptVersions: 1000))
        {
            var hash = RecordStore.HashSecret(TestService.NewSecret());
            await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
            {
                var uuid = "QD_0_" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
                // The padding alone hands the store 200 times 500, or 100,000 bytes, above the
                // 81,920 (20 pages) that the damage test requires.
                var result = await store.StoreAsync(uuid, hash, System.Text.Encoding.UTF8.GetBytes(TestService.Record(uuid, i) + new string(' ', 500)), null, 0, TimeSpan.Zero);
                Assert.Equal(StoreOutcome.Stored, result.Outcome);
            }));
        }

        // Closing the store's last connection checkpoints the log into the main file.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);
        return path;
    }

    public static TheoryData<string> Damages() => ["garbage file", "zeroed pages", "scrambled pages", "truncated"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_refused_with_a_clear_message(string damage)
    {
        var path = await MakeDatabaseAsync();
        var bytes = await File.ReadAllBytesAsync(path);
        const int page = 4096;
        // Keeps the damaged ranges inside the file; the furthest ends at byte 32,768, which is 8
        // times 4096.
        Assert.True(bytes.Length > 20 * page);
        switch (damage)
        {
            case "garbage file":
                bytes = System.Text.Encoding.ASCII.GetBytes("this is not a database, only some text standing in for one");
                break;
            case "zeroed pages":
                // Clears bytes 20,480 up to 32,768 and leaves the file header intact, so a look at
                // the header alone would not notice.
                Array.Clear(bytes, 5 * page, 3 * page);
                break;
            case "scrambled pages":
                // The fixed seed repeats the same damage on each run. It starts 100 bytes into one
                // page and runs 100 bytes into the next.
                new Random(7).NextBytes(bytes.AsSpan(5 * page + 100, page));
                break;
            // Handles "truncated", and also any name added to Damages without its own case.
            default:
                bytes = bytes[..(bytes.Length / 2)];
                break;
        }

        await File.WriteAllBytesAsync(path, bytes);

        var ex = await Assert.ThrowsAsync<InvalidDataException>(() => CloudServer.StartAsync(path));
        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains("damaged", ex.Message, StringComparison.Ordinal);

        // The same file through the command line must end with exit code 2 and a message, not an
        // unhandled exception.
        var (code, output) = await VersionTests.RunAsync("--db", path);
        Assert.Equal(2, code);
        Assert.Contains("will not start", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_healthy_database_starts()
    {
        var path = await MakeDatabaseAsync();

        await using var server = await CloudServer.StartAsync(path);

        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);
        // Port 0 asks the system for a free port, so BaseUrl has to carry the port actually bound.
        Assert.NotEqual("http://127.0.0.1:0", server.BaseUrl);
        Assert.Equal(path, server.DbPath);
    }
}
