/*
 * Checks which start-up messages reach the console and which stay in gravemarch.log in the data
 * folder. Each test runs the game as a separate process with its own temporary data folder, then
 * compares the captured stdout and stderr with the log file. One test covers developer lines with
 * and without --verbose; the other covers the messages printed while the sound device starts, and
 * needs a display.
 */
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class ConsoleTests(ITestOutputHelper log)
{

    // Developer lines of a start-up: the boot chain's and the stand-in ad service's.
    private static readonly string[] DeveloperLines = ["init config done !!!!", "init GameServiceManager done !!!!", "Ads initialization complete."];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Developer_lines_go_to_the_log_in_the_data_folder_and_reach_the_console_only_when_verbose(bool verbose)
    {
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-console-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        try
        {
            string[] args = ["--headless", "--offline", "--frames", "300", "--data-dir", data];
            // The two cases differ only by --verbose, so a difference on the console comes from
            // that option.
            var r = DesktopProcess.Run(verbose ? [.. args, "--verbose"] : args);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            var logged = File.ReadAllText(Path.Combine(data, "gravemarch.log"));
            foreach (var line in DeveloperLines)
            {
                Assert.Contains(line, logged, StringComparison.Ordinal);
                // Comparing with verbose checks both directions: the line must appear when it is
                // true and must be absent when it is false. Both streams are searched, so moving
                // the line from one to the other does not hide it.
                Assert.Equal(verbose, (r.stderr + r.stdout).Contains(line, StringComparison.Ordinal));
            }
            // What a player needs stays on the console.
            Assert.Contains("ran 300 frames of 'Boot' headless", r.stdout, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [SkippableFact]
    public void What_the_sound_device_start_prints_goes_to_the_log_not_the_console()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-console-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        try
        {
            var r = DesktopProcess.Run(["--frames", "30", "--scene", "RenderCheck", "--data-dir", data], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            // The newline between the streams keeps the last line of stdout from joining the first
            // of stderr, which would hide a prefix from StartsWith.
            var console = (r.stdout + "\n" + r.stderr).Split('\n');
            Assert.DoesNotContain(console, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal));
            var logged = File.ReadAllText(Path.Combine(data, "gravemarch.log"));
            // Without a sound device the probe's complaints are kept for a bug report.
            if (r.stderr.Contains("no sound device", StringComparison.Ordinal)) Assert.Contains("AUDIO", logged, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
