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
            var r = DesktopProcess.Run(["--headless", "--offline", "--stage", "ST0001", "--autoplay", "--report", report, "--data-dir", Path.Combine(root, "data")]);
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
            Assert.InRange(b.GetProperty("stars").GetInt32(), 1, 3);
            Assert.True(b.GetProperty("kills").GetInt32() + b.GetProperty("enemies_through").GetInt32() >= 6);
            Assert.True(b.GetProperty("duration").GetDouble() > 10);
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
