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
            Assert.Equal(["2:GOLD:2", "1:DOLLAR:1", "5:MAT_002:1", "5:MAT_001:1", "2:GOLD:60"], b.GetProperty("loot").EnumerateArray().Select(static l => l.GetString()));
            Assert.Equal(89.8, b.GetProperty("duration").GetDouble());
            // The three items the battle-ready dialog took were dragged onto the field; the wheel paid 60 gold.
            Assert.Equal(["ITEM_012", "ITEM_001", "ITEM_014"], b.GetProperty("items_used").EnumerateArray().Select(static l => l.GetString()));
            Assert.Equal(["2:GOLD:60"], b.GetProperty("prizes").EnumerateArray().Select(static l => l.GetString()));
            // The start's 300 gold and 100 dollars, the first clear's 30 gold and 25 dollars, the loot and the prize.
            Assert.Equal((392, 126), (j.GetProperty("gold").GetInt32(), j.GetProperty("dollar").GetInt32()));
            // The story agrees with the battle: its kills are the units' and items' kills, its items the ones used.
            var story = b.GetProperty("story");
            Assert.Equal(6, story.GetProperty("kills").GetInt32());
            Assert.Equal(6, story.GetProperty("dealers").EnumerateArray().Sum(static d => d.GetProperty("kills").GetInt32()));
            Assert.Equal(story.GetProperty("damage").GetInt32(), story.GetProperty("dealers").EnumerateArray().Sum(static d => d.GetProperty("damage").GetInt32()));
            Assert.Equal(b.GetProperty("items_used").EnumerateArray().Select(static e => e.GetString()), story.GetProperty("items_used").EnumerateArray().Select(static e => e.GetString()));
            Assert.Equal(89.8, story.GetProperty("wave_seconds").EnumerateArray().Sum(static w => w.GetDouble()), 1);
            Assert.Equal(JsonValueKind.Null, b.GetProperty("next_wave").ValueKind);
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

public class BattleLoopWindowTests(ITestOutputHelper log)
{
    /// <summary>
    /// The whole loop in the window with the real pointer path: the battle-ready dialog (a look at
    /// the first slot's choices, then fight), items dragged onto the ground, the first stage's wheel
    /// spun, the win claimed; then the record.
    /// </summary>
    [SkippableFact]
    public void The_first_stage_is_played_with_the_pointer_from_battle_ready_to_the_claim_and_the_record_shows_it()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-loop-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(root, "report.json");
        try
        {
            var r = DesktopProcess.Run(["--offline", "--stage", "ST0001", "--autoplay", "--report", report, "--data-dir", Path.Combine(root, "data")],
                xvfbRun: xvfb, timeoutSeconds: 600);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var j = doc.RootElement;
            log.WriteLine(j.ToString());
            var b = j.GetProperty("battle");
            Assert.Equal(("won", true), (b.GetProperty("result").GetString(), b.GetProperty("recorded").GetBoolean()));
            Assert.Equal(("Buffer", "HomeView", "ST0002"), (j.GetProperty("scene").GetString(), j.GetProperty("view").GetString(), j.GetProperty("current_Stage").GetString()));

            // A new player starts with 60 energy and 3 gas canisters, 3 brawlers and 2 grenade bundles.
            Assert.Equal(55, j.GetProperty("energy").GetInt32());
            var used = b.GetProperty("items_used").EnumerateArray().Select(static e => e.GetString()!).ToList();
            Assert.NotEmpty(used);
            var start = new Dictionary<string, int> { ["ITEM_014"] = 3, ["ITEM_001"] = 3, ["ITEM_012"] = 2 };
            var items = j.GetProperty("items");
            foreach (var (id, n) in start) Assert.Equal(n - used.Count(u => u == id), items.GetProperty(id).GetInt32());

            // The wheel was spun and its prize, with the loot and the first clear's 30 gold and 25 dollars, is in the record.
            var prizes = b.GetProperty("prizes").EnumerateArray().Select(static e => e.GetString()!).ToList();
            Assert.Single(prizes);
            int Sum(string type) => b.GetProperty("loot").EnumerateArray().Select(static e => e.GetString()!.Split(':'))
                .Where(p => p[0] == type).Sum(p => int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(300 + 30 + Sum("2"), j.GetProperty("gold").GetInt32());
            Assert.Equal(100 + 25 + Sum("1"), j.GetProperty("dollar").GetInt32());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
