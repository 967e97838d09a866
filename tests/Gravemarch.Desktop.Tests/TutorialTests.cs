/*
 * Lets autoplay take a new player through the tutorial in the window, then starts the game again
 * on the same data folder to see what was kept. The first report is checked for the tutorial's end
 * state and its effects on formation, battle, stage and army; the second is checked against fixed
 * values and the first report's purse. Screenshots and reports go under one temp root, and the
 * cleanup can copy the screenshots elsewhere before deleting it.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class TutorialTests(ITestOutputHelper log)
{
    private static JsonElement Report(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Cloned because the element would be unusable once the document is disposed on return.
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void A_new_player_follows_the_whole_tutorial_with_the_pointer_and_finds_everything_kept_on_the_next_start()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-tutorial-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var shots = Path.Combine(root, "shots");
        try
        {
            // A plain start on a fresh folder: the tutorial leads, and autoplay taps every highlight
            // where it is drawn (and drags the canister it points at) through the window's pointer.
            var r = DesktopProcess.Run(["--offline", "--autoplay", "--data-dir", data, "--screenshot", shots, "--report", Path.Combine(root, "done.json")],
                xvfbRun: xvfb, timeoutSeconds: 1200);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            var done = Report(Path.Combine(root, "done.json"));
            log.WriteLine(done.ToString());
            var tutorial = done.GetProperty("tutorial");
            int steps = tutorial.GetProperty("steps").GetInt32();
            // Guards the checks below: with no steps at all, step and steps would both be 0 and
            // still match.
            Assert.True(steps > 10, $"only {steps} steps");
            Assert.True(tutorial.GetProperty("doneTut").GetBoolean());
            Assert.False(tutorial.GetProperty("running").GetBoolean());
            Assert.Equal(steps, tutorial.GetProperty("step").GetInt32());
            Assert.Equal(("Buffer", "HomeView"), (done.GetProperty("scene").GetString(), done.GetProperty("view").GetString()));
            // What the script had the player do: a shotgunner onto the wall, the canister in battle, the win, an upgrade.
            Assert.Equal("ARMY_017", done.GetProperty("formation").GetProperty("slots").GetProperty("0").GetString());
            var battle = done.GetProperty("battle");
            Assert.Equal("won", battle.GetProperty("result").GetString());
            Assert.Contains("ITEM_014", battle.GetProperty("items_used").EnumerateArray().Select(static e => e.GetString()));
            Assert.Equal("ST0002", done.GetProperty("current_Stage").GetString());
            // The upgrade may still be under way when the report is written, so either state
            // counts: ARMY_001 in the crafting list, or already at 2 under army. The second is
            // read only when the list lacks it.
            bool upgrading = done.GetProperty("army_crafting").EnumerateArray().Any(static e => e.GetString() == "ARMY_001");
            Assert.True(upgrading || done.GetProperty("army").GetProperty("ARMY_001").GetInt32() == 2, "the rifleman was not upgraded");
            Assert.True(Directory.GetFiles(shots, "*.png").Length > 20);

            // Started again on the same folder: no tutorial, and the progress is all there.
            var again = DesktopProcess.Run(["--offline", "--frames", "600", "--data-dir", data, "--report", Path.Combine(root, "again.json")],
                xvfbRun: xvfb, timeoutSeconds: 600);
            Assert.True(again.exitCode == 0, $"exit {again.exitCode}: {again.stderr}");
            var next = Report(Path.Combine(root, "again.json"));
            log.WriteLine(next.ToString());
            Assert.Equal("HomeShown", next.GetProperty("boot").GetString());
            Assert.True(next.GetProperty("tutorial").GetProperty("doneTut").GetBoolean());
            Assert.False(next.GetProperty("tutorial").GetProperty("running").GetBoolean());
            // step is back at 0 while doneTut stays true, so a finished tutorial is to be
            // recognised after a restart by doneTut, not by step.
            Assert.Equal(0, next.GetProperty("tutorial").GetProperty("step").GetInt32());
            Assert.Equal("ST0002", next.GetProperty("current_Stage").GetString());
            Assert.Equal("ARMY_017", next.GetProperty("formation").GetProperty("slots").GetProperty("0").GetString());
            // Both amounts must equal those at the end of the first run, so starting up and idling
            // for 600 frames may neither add to the purse nor spend from it.
            Assert.Equal(done.GetProperty("gold").GetInt32(), next.GetProperty("gold").GetInt32());
            Assert.Equal(done.GetProperty("dollar").GetInt32(), next.GetProperty("dollar").GetInt32());
        }
        finally
        {
            // Reached on failure as well, and before the root is deleted, so naming a folder in
            // this variable keeps a failed run's screenshots. Unset or empty means no copy; files
            // of the same name already in that folder are replaced.
            var keep = Environment.GetEnvironmentVariable("GRAVEMARCH_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(shots))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(shots)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
            }
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
