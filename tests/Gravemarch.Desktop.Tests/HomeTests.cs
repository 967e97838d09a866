/*
 * Plays the first session of a new player from end to end in the real executable. A script reports
 * the home view and then clicks Play; --autoplay is passed for the battle, and a second report is
 * written for the end of the run. The test then compares the two reports to check the energy
 * spent, the recorded battle and the refreshed home view. It needs a display or xvfb-run.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class HomeTests(ITestOutputHelper log)
{
    [SkippableFact]
    public void A_new_player_presses_Play_with_the_pointer_fights_the_first_stage_and_comes_back_to_an_updated_home_view()
    {
        var xvfb = DesktopProcess.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "gravemarch-home-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var before = Path.Combine(root, "before.json");
        var report = Path.Combine(root, "report.json");
        var script = Path.Combine(root, "play.txt");
        try
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(script, $"""
                at 10 report {before}
                at 10.5 click-path Canvas/HomeView/StageCard/btnPlay
                """);
            // The script has no quit step and the run includes a whole battle, so the time limit
            // is raised from the default 180 s to 600 s.
            var r = DesktopProcess.Run(["--offline", "--autoplay", "--frames", "4000", "--input-script", script, "--report", report, "--data-dir", data],
                xvfbRun: xvfb, timeoutSeconds: 600);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

            using var first = JsonDocument.Parse(File.ReadAllText(before));
            var b = first.RootElement;
            log.WriteLine(b.ToString());
            Assert.Equal("HomeView", b.GetProperty("view").GetString());
            // ToDictionary throws on a repeated key, so this also requires each button path in the
            // report to be unique.
            var buttons = b.GetProperty("buttons").EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!, e => e.GetProperty("enabled").GetBoolean());
            Assert.True(buttons["Canvas/HomeView/StageCard/btnPlay"]);
            Assert.Contains("Canvas/HomeView/Dock/btnArmCap", buttons.Keys);
            Assert.Equal("60/40", b.GetProperty("home").GetProperty("energy").GetString());

            using var last = JsonDocument.Parse(File.ReadAllText(report));
            var j = last.RootElement;
            log.WriteLine(j.ToString());
            var battle = j.GetProperty("battle");
            Assert.Equal("ST0001", battle.GetProperty("stage").GetString());
            Assert.True(battle.GetProperty("recorded").GetBoolean());
            Assert.Equal(("Buffer", "HomeView"), (j.GetProperty("scene").GetString(), j.GetProperty("view").GetString()));
            var home = j.GetProperty("home");
            // The fight was paid for, and the view was set up again on the way back.
            Assert.Equal("55/40", home.GetProperty("energy").GetString());
            Assert.True(home.GetProperty("pushes").GetInt32() >= 2);
            // Compares the text shown in the home view with the player's actual gold, which
            // catches a view that was not refreshed after the battle.
            Assert.Equal(j.GetProperty("gold").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), home.GetProperty("gold").GetString());
            // The outcome of the fight is not fixed by the test. Only a win must move the player
            // on to ST0002 and raise the gold; any other result skips these two checks.
            if (battle.GetProperty("result").GetString() == "won")
            {
                Assert.Equal("ST0002", j.GetProperty("current_Stage").GetString());
                Assert.True(j.GetProperty("gold").GetInt32() > b.GetProperty("gold").GetInt32());
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
