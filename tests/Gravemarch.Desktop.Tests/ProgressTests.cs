/*
 * Plays the first stage to a win in one game process, then starts a second process on the same
 * data folder and compares the two JSON reports. The second process is handed only that folder, so
 * the stage, gold and dollar it reports show what the first one saved. Reports lie beside the data
 * folder under one unique temp root, which is deleted at the end, whether the test passes or
 * fails.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class ProgressTests(ITestOutputHelper log)
{
    private static JsonElement Report(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return; handing out RootElement
        // itself would leave callers reading a disposed document.
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void A_stage_won_in_the_window_is_still_won_with_the_same_purse_after_closing_and_starting_again()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-progress-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        try
        {
            // A new player on the embedded cloud service wins the first stage in the real window.
            var won = DesktopProcess.Run(["--stage", "ST0001", "--autoplay", "--data-dir", data, "--report", Path.Combine(root, "won.json")], xvfbRun: xvfb, timeoutSeconds: 600);
            Assert.True(won.exitCode == 0, $"exit {won.exitCode}: {won.stderr}");
            var first = Report(Path.Combine(root, "won.json"));
            log.WriteLine(first.ToString());
            Assert.Equal("won", first.GetProperty("battle").GetProperty("result").GetString());
            Assert.Equal("ST0002", first.GetProperty("current_Stage").GetString());

            // Started again on the same folder, the game comes back to the base with that record.
            var again = DesktopProcess.Run(["--frames", "1200", "--data-dir", data, "--report", Path.Combine(root, "again.json")], xvfbRun: xvfb, timeoutSeconds: 600);
            Assert.True(again.exitCode == 0, $"exit {again.exitCode}: {again.stderr}");
            var second = Report(Path.Combine(root, "again.json"));
            log.WriteLine(second.ToString());
            Assert.Equal("HomeShown", second.GetProperty("boot").GetString());
            Assert.Equal("ST0002", second.GetProperty("current_Stage").GetString());
            // The amounts are compared with the first report, not with fixed numbers, so a change
            // in the stage's reward leaves the test valid.
            Assert.Equal(first.GetProperty("gold").GetInt32(), second.GetProperty("gold").GetInt32());
            Assert.Equal(first.GetProperty("dollar").GetInt32(), second.GetProperty("dollar").GetInt32());
            Assert.Equal(0, second.GetProperty("dialogs").GetArrayLength());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
