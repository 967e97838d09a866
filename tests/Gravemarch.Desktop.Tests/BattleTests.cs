using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Gravemarch.Game.Config;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class BattleTests(ITestOutputHelper log)
{
    [Fact]
    public void An_autoplayed_first_stage_is_won_recorded_and_ends_the_run_back_at_the_base()
    {
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-battle-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(root, "report.json");
        try
        {
            var r = DesktopProcess.Run(["--headless", "--offline", "--seed", "2026", "--stage", "ST0001", "--autoplay", "--report", report, "--data-dir", Path.Combine(root, "data")]);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            Assert.Contains("---------- Stage : ST0001 -----------", File.ReadAllText(Path.Combine(root, "data", "gravemarch.log")), StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var j = doc.RootElement;
            log.WriteLine(j.ToString());
            // Ended by itself, well before the headless frame cap, back on the home view.
            Assert.Equal("Buffer", j.GetProperty("scene").GetString());
            Assert.Equal("HomeView", j.GetProperty("view").GetString());
            Assert.Equal("ST0002", j.GetProperty("current_Stage").GetString());
            var b = j.GetProperty("battle");
            Assert.Equal("ST0001", b.GetProperty("stage").GetString());
            Assert.Equal("won", b.GetProperty("result").GetString());
            Assert.True(b.GetProperty("recorded").GetBoolean());
            Assert.True(b.GetProperty("first_clear").GetBoolean());
            // One seed, one battle. A change of the tables or the battle rules moves these
            // figures: check the logged report plays as it should, then take its numbers.
            Assert.Equal(3, b.GetProperty("stars").GetInt32());
            Assert.Equal(6, b.GetProperty("kills").GetInt32());
            Assert.Equal(0, b.GetProperty("enemies_through").GetInt32());
            Assert.Equal(["1:DOLLAR:1"], b.GetProperty("loot").EnumerateArray().Select(static l => l.GetString()));
            Assert.Equal(110.12, b.GetProperty("duration").GetDouble());
            // The start's 300 gold and 100 dollars, the first clear's 30 gold and 25 dollars, the loot.
            Assert.Equal((330, 126), (j.GetProperty("gold").GetInt32(), j.GetProperty("dollar").GetInt32()));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("--stage", "1")]
    [InlineData("--stage", "st0001")]
    [InlineData("--stage", "ST001")]
    public void A_stage_option_needs_a_stage_id(string option, string value)
    {
        Assert.Null(CommandLine.Parse([option, value], out var error));
        Assert.Contains("--stage", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Stage_and_autoplay_are_read_from_the_command_line()
    {
        var o = CommandLine.Parse(["--stage", "ST0042", "--autoplay"], out _)!;
        Assert.Equal(("ST0042", true), (o.stage, o.autoplay));
        Assert.Null(CommandLine.Parse(["--headless"], out _)!.stage);
    }
}

/// <summary>Runs alone: it keeps every core busy with one game per stage.</summary>
[CollectionDefinition(nameof(StageSweep), DisableParallelization = true)]
public sealed class StageSweep;

[Collection(nameof(StageSweep))]
public class StageSweepTests(ITestOutputHelper log)
{
    /// <summary>Fifteen minutes of battle at the headless frame time, plus the start-up and the way back.</summary>
    private const int StageFrames = 60 * 60 * 16;

    // A hundred games take minutes of every core: CI runs it, and so does GRAVEMARCH_STAGE_SWEEP=1.
    private static bool Wanted =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("GRAVEMARCH_STAGE_SWEEP") == "1";

    [SkippableFact]
    public void Every_stage_ends_won_or_lost_within_fifteen_minutes_with_the_starting_army()
    {
        Skip.IfNot(Wanted, "the stage sweep runs in CI or with GRAVEMARCH_STAGE_SWEEP=1");
        var errors = new List<string>();
        var stages = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors).configStage!.GetAllRecords()
            .Select(s => s.stage_id).ToList();
        Assert.Empty(errors);
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-stages-" + Guid.NewGuid().ToString("N"));
        var rows = new ConcurrentDictionary<string, (string result, double seconds, int kills, int through)>();
        try
        {
            // Each stage on a new record in its own process, several at a time.
            Parallel.ForEach(stages, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, stage =>
            {
                var dir = Path.Combine(root, stage);
                var report = Path.Combine(dir, "report.json");
                var r = DesktopProcess.Run(["--headless", "--offline", "--stage", stage, "--autoplay", "--frames", StageFrames.ToString(CultureInfo.InvariantCulture),
                    "--report", report, "--data-dir", Path.Combine(dir, "data")], timeoutSeconds: 600);
                Assert.True(r.exitCode == 0, $"{stage}: exit {r.exitCode}: {r.stderr}");
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                var b = doc.RootElement.GetProperty("battle");
                rows[stage] = (b.GetProperty("result").GetString()!, b.GetProperty("duration").GetDouble(),
                    b.GetProperty("kills").GetInt32(), b.GetProperty("enemies_through").GetInt32());
            });
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
        foreach (var (stage, row) in rows.OrderBy(r => r.Key, StringComparer.Ordinal))
            log.WriteLine(FormattableString.Invariant($"{stage} {row.result,-7} {row.seconds,7:0.0} s  kills {row.kills,3}  through {row.through,2}"));
        var unfinished = rows.Where(r => r.Value.result is not ("won" or "lost") || r.Value.seconds > 15 * 60).Select(r => r.Key).Order(StringComparer.Ordinal).ToList();
        Assert.True(unfinished.Count == 0, "not ended within 15 minutes: " + string.Join(" ", unfinished));
        Assert.Equal(stages.Count, rows.Count);
        // The starting army is meant to carry the first chapter.
        Assert.All(stages.Take(10), s => Assert.Equal("won", rows[s].result));
    }
}
