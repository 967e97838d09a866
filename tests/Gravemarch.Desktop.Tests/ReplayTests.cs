/*
 * Checks that a battle can be repeated, by its seed and from a replay file that holds the starting
 * files and the input, and that broken replay files are refused. The tests start the game through
 * DesktopProcess, and those that compare reports do so as whole texts, so one differing character
 * fails. Battle and Run launch the game and check its exit code, while In places reports, scripts,
 * replays and data folders under one root. xUnit builds a new instance for each test, so the
 * constructor and Dispose give each its own root.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly ITestOutputHelper log;
    private readonly string root = Path.Combine(Path.GetTempPath(), "gravemarch-replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests(ITestOutputHelper log)
    {
        this.log = log;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private string In(string name) => Path.Combine(root, name);

    // Pause by button and by the back key, resume, double speed and back, a tap on the field.
    private const string Script =
        """
        at 12 click-path btnSpeed
        at 20 click-path btnPause
        at 23 click-path btnResume
        at 30 key Escape
        at 32 click-path btnResume
        at 40 click-path btnSpeed
        at 45 click 640 400
        """;

    /// <summary>
    /// Fails the test on a non-zero exit, with stderr in the message, so callers can go straight on
    /// to the files the game wrote. The test of broken replays calls DesktopProcess itself, because
    /// there a failure is expected.
    /// </summary>
    private string Run(params string[] args)
    {
        var r = DesktopProcess.Run(args);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        return r.stdout;
    }

    /// <summary>
    /// The name picks both the data folder and the report file. A second call with the same name
    /// plays on from what the first left in that folder and reuses the report path, so the returned
    /// text, not the file, keeps the earlier result.
    /// </summary>
    private string Battle(string name, params string[] extra)
    {
        var report = In(name + ".json");
        Run(["--headless", "--stage", "ST0001", "--autoplay", "--data-dir", In(name), "--report", report, .. extra]);
        return File.ReadAllText(report);
    }

    [Fact]
    public void One_seed_gives_one_report_byte_for_byte_and_another_seed_another_battle()
    {
        // Three names give three fresh data folders, so no battle starts from another's save.
        var first = Battle("a", "--seed", "41");
        var again = Battle("b", "--seed", "41");
        var other = Battle("c", "--seed", "42");
        log.WriteLine(first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        using var doc = JsonDocument.Parse(first);
        Assert.Equal("won", doc.RootElement.GetProperty("battle").GetProperty("result").GetString());
    }

    [Fact]
    public void A_recorded_battle_with_pauses_speed_changes_and_taps_replays_to_the_same_report()
    {
        // A player who already has a record and a cloud copy: the second battle is recorded.
        Battle("first");
        // The copy has to be made between the two battles: control then starts from the same
        // record as the recorded run and gets the same seed, which leaves the input script as the
        // difference in play.
        CopyFolder(In("first"), In("control"));
        File.WriteAllText(In("script.txt"), Script);
        var recorded = Battle("first", "--seed", "7", "--input-script", In("script.txt"), "--record", In("run.replay"));
        var unscripted = Battle("control", "--seed", "7");
        // Taken after the recorded battle, which plays in this folder, and before the replay, so a
        // later difference points to the replay.
        var before = Snapshot(In("first"));

        var replayed = In("replayed.json");
        Run(["--headless", "--replay", In("run.replay"), "--report", replayed]);

        log.WriteLine(recorded);
        Assert.Equal(recorded, File.ReadAllText(replayed));
        // The inputs, not the seed alone, made that battle.
        Assert.NotEqual(unscripted, recorded);
        // The replay played in a folder of its own.
        Assert.Equal(before, Snapshot(In("first")));
        // What is shared with a replay carries no secret of the player's.
        var file = File.ReadAllText(In("run.replay"));
        using var secret = JsonDocument.Parse(File.ReadAllText(Path.Combine(In("first"), Gravemarch.Game.Online.CloudIdentity.FileName)));
        var value = secret.RootElement.GetProperty("secret").GetString()!;
        using var doc = JsonDocument.Parse(file);
        var files = doc.RootElement.GetProperty("files").EnumerateObject().ToList();
        Assert.Contains(files, static f => f.Name.StartsWith("save/", StringComparison.Ordinal));
        Assert.All(files, f =>
        {
            Assert.True(f.Name.StartsWith("prefs.json", StringComparison.Ordinal) || f.Name.StartsWith("save/", StringComparison.Ordinal), f.Name);
            // Contents are Base64 in the replay, so a search of its raw text would miss a secret
            // inside them; each file is decoded before it is searched.
            Assert.DoesNotContain(value, System.Text.Encoding.UTF8.GetString(f.Value.GetBytesFromBase64()), StringComparison.Ordinal);
        });
        Assert.DoesNotContain(value, file, StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_report()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        // Short, as window frames are slow on a busy machine: taps, keys and the wheel during the start-up.
        File.WriteAllText(In("script.txt"), "at 0.5 click 640 360\nat 1 key Escape\nat 1.5 move 100 600\nat 2 wheel 2\nat 2.5 type gm\n");
        var windowReport = In("window.json");
        var r = DesktopProcess.Run(["--frames", "240", "--data-dir", In("window"), "--input-script", In("script.txt"),
            "--record", In("window.replay"), "--report", windowReport], xvfbRun: xvfb);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

        var replayed = In("replayed.json");
        Run(["--headless", "--replay", In("window.replay"), "--report", replayed]);
        log.WriteLine(File.ReadAllText(windowReport));
        Assert.Equal(File.ReadAllText(windowReport), File.ReadAllText(replayed));
        // The window's own frame lengths and the scripted input are on the tape.
        using var doc = JsonDocument.Parse(File.ReadAllText(In("window.replay")));
        var changes = doc.RootElement.GetProperty("input").GetProperty("changes").EnumerateArray().ToList();
        // An entry need not carry every field, so TryGetProperty is used; GetProperty would throw
        // on the first entry without it.
        Assert.Contains(changes, c => c.TryGetProperty("buttons", out _));
        Assert.Contains(changes, c => c.TryGetProperty("typed", out var t) && t.GetString() == "gm");
    }

    /// <summary>
    /// Pairs a broken file with a piece of the message expected on stderr. The rows break at
    /// different points: text that is not JSON, version number 99, a file name that climbs out with
    /// "../", and a first input change at frame 3, which leaves frames 0 to 2 without any input.
    /// </summary>
    public static TheoryData<string, string> BrokenReplays => new()
    {
        { "not json at all", "could not read the replay" },
        { """{"gravemarch_replay":99}""", "not a replay of this version" },
        {
            """{"gravemarch_replay":1,"seed":1,"scene":"Boot","stage":null,"autoplay":false,"offline":true,"files":{"../escaped.txt":"AA=="},"input":{"frames":0,"changes":[]},"network":[]}""",
            "outside the data folder"
        },
        {
            """{"gravemarch_replay":1,"seed":1,"scene":"Boot","stage":null,"autoplay":false,"offline":true,"files":{},"input":{"frames":5,"changes":[{"frame":3,"dt":0.1,"w":1,"h":1,"x":0,"y":0}]},"network":[]}""",
            "starts at frame 0"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenReplays))]
    public void A_broken_replay_is_refused_with_a_reason(string text, string reason)
    {
        File.WriteAllText(In("bad.replay"), text);
        var r = DesktopProcess.Run(["--headless", "--replay", In("bad.replay")]);
        Assert.NotEqual(0, r.exitCode);
        Assert.Contains(reason, r.stderr, StringComparison.Ordinal);
        // A "../" name resolved from a data folder directly under the temp folder would land here.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escaped.txt")));
    }

    /// <summary>
    /// Maps each file's relative path to its contents as Base64, so two snapshots are equal only
    /// when names and bytes agree; an added, missing or changed file shows up.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(folder, p), p => Convert.ToBase64String(File.ReadAllBytes(p))), StringComparer.Ordinal);
}
