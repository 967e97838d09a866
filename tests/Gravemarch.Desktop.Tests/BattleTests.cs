using System.Text.Json;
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
            Assert.Contains("---------- Stage : ST0001 -----------", r.stderr + r.stdout, StringComparison.Ordinal);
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
