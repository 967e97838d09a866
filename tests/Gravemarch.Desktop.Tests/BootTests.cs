/*
 * Starts the built game twice as a separate process on one data folder and checks what each run
 * leaves behind: exit code, JSON report, save files, cloud.db and a screenshot. The first run has
 * to reach the home view and push its record to the embedded service. The save files are then
 * deleted, and the second run has to stop in the Boot scene with the confirm-data dialog. The
 * order matters, since the second run has nothing to be offered unless the first one saved and
 * pushed.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class BootTests(ITestOutputHelper log)
{
    [SkippableFact]
    public void The_game_boots_to_the_home_view_and_a_wiped_device_is_offered_the_record_kept_by_the_service()
    {
        var xvfb = DesktopProcess.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "gravemarch-boot-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(root, "shots");
        var data = Path.Combine(root, "data");
        var report = Path.Combine(root, "report.json");
        try
        {
            // Neither --headless nor --offline is passed: the run needs a window for its
            // screenshot and the embedded service for its record. It ends after 480 frames.
            var r = DesktopProcess.Run(["--frames", "480", "--report", report, "--screenshot", shots, "--data-dir", data], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var j = doc.RootElement;
            log.WriteLine(j.ToString());
            Assert.Equal("Buffer", j.GetProperty("scene").GetString());
            Assert.Equal("HomeView", j.GetProperty("view").GetString());
            Assert.Equal("HomeShown", j.GetProperty("boot").GetString());
            Assert.Equal("ST0001", j.GetProperty("current_Stage").GetString());
            Assert.True(j.GetProperty("gold").GetInt32() >= 0);
            Assert.Equal(JsonValueKind.Array, j.GetProperty("dialogs").ValueKind);

            // The record is on the device and the embedded service holds it too.
            Assert.True(Directory.EnumerateFiles(data, "*DATA_S_21*", SearchOption.AllDirectories).Any(), "no saved record in the data folder");
            Assert.True(File.Exists(Path.Combine(data, "cloud.db")), "the embedded service kept no database");
            // A push that got no answer would surface only later, as a missing dialog in the
            // second run, so it is caught here first.
            Assert.DoesNotContain("did not answer the quit push", r.stderr, StringComparison.Ordinal);

            // Same player on a wiped device: the record pushed at the end of the first run is
            // offered back, so the second run waits on the confirm-data question.
            foreach (var f in Directory.GetFiles(Path.Combine(data, "save"), "DATA_S_21*")) File.Delete(f);
            var report2 = Path.Combine(root, "report2.json");
            // The data folder is the same and only the save files are gone, so the service's
            // database is still there to offer the record from.
            var r2 = DesktopProcess.Run(["--frames", "240", "--report", report2, "--data-dir", data], xvfbRun: xvfb);
            Assert.True(r2.exitCode == 0, $"exit {r2.exitCode}: {r2.stderr}");
            using var doc2 = JsonDocument.Parse(File.ReadAllText(report2));
            log.WriteLine(doc2.RootElement.ToString());
            Assert.Equal("Boot", doc2.RootElement.GetProperty("scene").GetString());
            Assert.Contains("ConfirmDataDialog", doc2.RootElement.GetProperty("dialogs").EnumerateArray().Select(e => e.GetString()));

            // This picture comes from the first run, as the second is started without
            // --screenshot.
            var png = Png.Read(Path.Combine(shots, "final.png"));
            Assert.Equal(1280, png.width);
            Assert.Equal(720, png.height);
            int colours = png.DistinctColours();
            log.WriteLine($"{colours} distinct colours");
            Assert.True(colours > 200, $"only {colours} distinct colours");
            // The base is drawn under the sky: the ground near the bottom is not the sky colour.
            Assert.NotEqual(png.Pixel(640, 40), png.Pixel(640, 660));
        }
        finally
        {
            // Runs after a failed assertion too, which is when the pictures are wanted. The copy
            // must come before the delete, because the shots folder lies inside root.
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
