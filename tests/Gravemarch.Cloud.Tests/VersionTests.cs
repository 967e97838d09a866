using System.Net;

namespace Gravemarch.Cloud.Tests;

public sealed class VersionTests : IAsyncLifetime
{
    private TestService _svc = null!;
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    public async Task InitializeAsync()
    {
        _svc = await TestService.StartAsync();
        for (var gold = 1; gold <= 6; gold++)
        {
            (await _svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold))).EnsureSuccessStatusCode();
        }
    }

    public async Task DisposeAsync() => await _svc.DisposeAsync();

    private async Task<string> CurrentAsync()
    {
        using var reply = await _svc.FetchAsync(_uuid, _secret);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Six_pushes_keep_the_last_five()
    {
        var store = _svc.OpenStore();

        Assert.Equal(new long[] { 2, 3, 4, 5, 6 }, store.ListVersions(_uuid).Select(v => v.Version));
        Assert.Null(store.GetVersion(_uuid, 1));
        Assert.Equal(TestService.Record(_uuid, gold: 2), store.GetVersion(_uuid, 2));
        Assert.Equal(TestService.Record(_uuid, gold: 6), await CurrentAsync());
    }

    [Fact]
    public async Task A_restore_makes_an_old_version_current_and_can_itself_be_undone()
    {
        var store = _svc.OpenStore();

        Assert.Equal(7, store.Restore(_uuid, 3));

        Assert.Equal(TestService.Record(_uuid, gold: 3), await CurrentAsync());
        Assert.Equal(new long[] { 3, 4, 5, 6, 7 }, store.ListVersions(_uuid).Select(v => v.Version));
        Assert.Equal(8, store.Restore(_uuid, 6));
        Assert.Equal(TestService.Record(_uuid, gold: 6), await CurrentAsync());
    }

    [Theory]
    [InlineData(1L)]
    [InlineData(99L)]
    public void Restoring_a_version_that_is_not_kept_changes_nothing(long version)
    {
        var store = _svc.OpenStore();

        Assert.Null(store.Restore(_uuid, version));
        Assert.Null(store.Restore(TestService.NewUuid(), 2));
        Assert.Equal(new long[] { 2, 3, 4, 5, 6 }, store.ListVersions(_uuid).Select(v => v.Version));
    }

    [Fact]
    public async Task The_admin_command_line_lists_and_restores_versions()
    {
        var (listed, listing) = await RunAsync("--db", _svc.DbPath, "--versions", _uuid);
        var (restored, _) = await RunAsync("--db", _svc.DbPath, "--restore", _uuid, "4");
        var (missing, _) = await RunAsync("--db", _svc.DbPath, "--restore", _uuid, "1");
        var (garbled, _) = await RunAsync("--db", _svc.DbPath, "--restore", _uuid, "-4");

        Assert.Equal(0, listed);
        Assert.Equal(5, listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("(current)", listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
        Assert.Equal(0, restored);
        Assert.Equal(TestService.Record(_uuid, gold: 4), await CurrentAsync());
        Assert.Equal(1, missing);
        Assert.Equal(64, garbled);
    }

    private static readonly SemaphoreSlim ConsoleLock = new(1, 1);

    /// <summary>Runs the admin entry point in-process, capturing what it prints.</summary>
    internal static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        await ConsoleLock.WaitAsync();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            Console.SetError(captured);
            var code = await Program.Main(args);
            return (code, captured.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            ConsoleLock.Release();
        }
    }
}
