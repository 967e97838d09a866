/*
 * Checks that the service keeps the last five versions of a record and that an operator can list
 * and restore them. Most tests begin with StartWithSixPushesAsync, which leaves versions 2 to 6,
 * then act through the operator store or the admin command line and read the result back over HTTP
 * with CurrentAsync. Command-line tests call Program.Main inside the test process through
 * RunAsync, which captures the console. The service keeps running meanwhile, so a restore has to
 * take effect without a restart.
 */
using System.Net;

namespace Gravemarch.Cloud.Tests;

public sealed class VersionTests
{
    private readonly string _uuid = TestService.NewUuid();
    private readonly string _secret = TestService.NewSecret();

    /// <summary>A service that kept versions 2 to 6 of <see cref="_uuid"/>, version N with gold N.</summary>
    private async Task<TestService> StartWithSixPushesAsync(Engine engine)
    {
        var svc = await TestService.StartAsync(engine);
        // Each push is awaited before the next, so version and gold stay equal: the first push is
        // version 1 with gold 1. The sixth drops version 1.
        for (var gold = 1; gold <= 6; gold++)
        {
            (await svc.StoreAsync(_uuid, _secret, TestService.Record(_uuid, gold))).EnsureSuccessStatusCode();
        }

        return svc;
    }

    /// <summary>
    /// Reads over HTTP rather than from the store, so it shows what the player would receive.
    /// </summary>
    private async Task<string> CurrentAsync(TestService svc)
    {
        using var reply = await svc.FetchAsync(_uuid, _secret);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task Six_pushes_keep_the_last_five(Engine engine)
    {
        await using var svc = await StartWithSixPushesAsync(engine);
        var store = await svc.OperatorAsync();

        Assert.Equal(new long[] { 2, 3, 4, 5, 6 }, await svc.VersionsAsync(_uuid));
        Assert.Null(await store.GetVersionAsync(_uuid, 1));
        Assert.Equal(TestService.Record(_uuid, gold: 2), await store.GetVersionAsync(_uuid, 2));
        Assert.Equal(TestService.Record(_uuid, gold: 6), await CurrentAsync(svc));
    }

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task A_restore_makes_an_old_version_current_and_can_itself_be_undone(Engine engine)
    {
        await using var svc = await StartWithSixPushesAsync(engine);
        var store = await svc.OperatorAsync();

        // A restore does not rewind. It writes version 3 again as version 7, and version 2 then
        // falls out of the five kept.
        Assert.Equal(7, await store.RestoreAsync(_uuid, 3));

        Assert.Equal(TestService.Record(_uuid, gold: 3), await CurrentAsync(svc));
        Assert.Equal(new long[] { 3, 4, 5, 6, 7 }, await svc.VersionsAsync(_uuid));
        // Version 6 was current before the first restore and is still kept, so restoring it as
        // version 8 undoes that restore.
        Assert.Equal(8, await store.RestoreAsync(_uuid, 6));
        Assert.Equal(TestService.Record(_uuid, gold: 6), await CurrentAsync(svc));
    }

    /// <summary>
    /// Version 1 existed but was dropped by the sixth push; 99 was never written.
    /// </summary>
    public static TheoryData<long> MissingVersions() => [1L, 99L];

    [Theory]
    [Sqlite(nameof(MissingVersions))]
    [Postgres(nameof(MissingVersions))]
    public async Task Restoring_a_version_that_is_not_kept_changes_nothing(Engine engine, long version)
    {
        await using var svc = await StartWithSixPushesAsync(engine);
        var store = await svc.OperatorAsync();

        Assert.Null(await store.RestoreAsync(_uuid, version));
        // Version 2 is kept for the other player, so null here shows that the lookup goes by
        // player too.
        Assert.Null(await store.RestoreAsync(TestService.NewUuid(), 2));
        Assert.Equal(new long[] { 2, 3, 4, 5, 6 }, await svc.VersionsAsync(_uuid));
    }

    /// <summary>The command-line arguments that name the test's database.</summary>
    internal static string[] Where(TestService svc) => svc.Options.PostgresConnection is { } pg ? ["--postgres", pg] : ["--db", svc.DbPath!];

    [Theory]
    [Sqlite]
    [Postgres]
    public async Task The_admin_command_line_lists_and_restores_versions(Engine engine)
    {
        await using var svc = await StartWithSixPushesAsync(engine);
        var (listed, listing) = await RunAsync([.. Where(svc), "--versions", _uuid]);
        var (restored, _) = await RunAsync([.. Where(svc), "--restore", _uuid, "4"]);
        // Fails with exit code 1 because version 1 is no longer kept. The -4 below is not a
        // version number at all and gives 64, the code for a bad command line.
        var (missing, _) = await RunAsync([.. Where(svc), "--restore", _uuid, "1"]);
        var (garbled, _) = await RunAsync([.. Where(svc), "--restore", _uuid, "-4"]);

        Assert.Equal(0, listed);
        Assert.Equal(5, listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The listing was taken before the restore. Its last line is the newest version, 6, and is
        // the one marked as current.
        Assert.Contains("(current)", listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
        Assert.Equal(0, restored);
        Assert.Equal(TestService.Record(_uuid, gold: 4), await CurrentAsync(svc));
        Assert.Equal(1, missing);
        Assert.Equal(64, garbled);
    }

    [Theory]
    [InlineData("--rate-limit", "0")]
    [InlineData("--rate-limit", "-5")]
    [InlineData("--bind-limit", "many")]
    [InlineData("--known-proxy", "balancer")]
    public async Task A_bad_option_is_refused_before_anything_starts(string option, string value)
    {
        using var dir = new TempDir();
        var db = Path.Combine(dir.Path, "cloud.db");

        var (code, output) = await RunAsync("--db", db, option, value);

        Assert.Equal(64, code);
        Assert.Contains(option, output, StringComparison.Ordinal);
        // No file at the path shows that the options are checked before the database is opened.
        Assert.False(File.Exists(db));
    }

    /// <summary>
    /// Console.Out and Console.Error belong to the whole process, and xUnit runs test classes in
    /// parallel. The lock is static so that all callers of RunAsync share it and their captures do
    /// not mix.
    /// </summary>
    private static readonly SemaphoreSlim ConsoleLock = new(1, 1);

    /// <summary>Runs the admin entry point in-process, capturing what it prints.</summary>
    internal static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        // Must be taken before the old writers are read, or another run's capture could be saved
        // as the console and put back later.
        await ConsoleLock.WaitAsync();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var captured = new StringWriter();
        try
        {
            // Both streams go to one writer, so the returned output includes error messages.
            Console.SetOut(captured);
            Console.SetError(captured);
            var code = await Program.Main(args);
            return (code, captured.ToString());
        }
        finally
        {
            // The writers are put back before the lock is released, even if Main throws, so the
            // next run finds the real console.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            ConsoleLock.Release();
        }
    }
}
