/*
 * Runs the headless game in soak mode, where it fights one battle after another, and reads the
 * line it prints for each. SoakLine splits such a line into fields, from which the tests check
 * stages and results and, in the first test, object and pool counts. The second test makes a save
 * with a short run and edits it through SaveStore before its soak starts.
 */
using System.Text.RegularExpressions;

namespace Gravemarch.Desktop.Tests;

public partial class SoakTests
{
    /// <summary>
    /// Groups are battle number, stage, result, heap, objects and pooled: "soak: battle 2 ST0002
    /// won heap 31.5 objects 120 pooled 0" gives "2", "ST0002", "won", "31.5", "120" and "0". The
    /// anchors demand the whole line, so callers must trim a trailing carriage return first.
    /// </summary>
    [GeneratedRegex(@"^soak: battle (\d+) (ST\d{4}) (won|lost) heap (\d+\.\d) objects (\d+) pooled (\d+)$")]
    private static partial Regex SoakLine();

    [Fact]
    public void A_soak_plays_the_stages_in_turn_and_leaves_the_same_base_behind_each_battle()
    {
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = DesktopProcess.Run(["--headless", "--offline", "--soak", "0.15", "--data-dir", Path.Combine(root, "data")], timeoutSeconds: 240);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            var lines = r.stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("soak:", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count >= 2, "fewer than two battles:\n" + r.stdout);
            var rows = lines.Select(l => SoakLine().Match(l)).ToList();
            Assert.All(rows, m => Assert.True(m.Success, "not a soak line: " + m.Value));
            // Battle numbers must run 1, 2, 3 and so on, with no gap or repeat.
            Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(m => m.Groups[1].Value));
            // A won first stage moves the record on, so the next battle is the next stage.
            Assert.Equal(("ST0001", "won"), (rows[0].Groups[2].Value, rows[0].Groups[3].Value));
            Assert.Equal("ST0002", rows[1].Groups[2].Value);
            // Back at the base the stage's objects and pools are gone: the same count every time, give or take a label.
            var objects = rows.Select(m => int.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Lowest and highest are compared, not neighbours, so slow growth shows too: 120, 126,
            // 132 fails with a spread of 12 though no single step is above 6.
            Assert.True(objects.Max() - objects.Min() <= 10, "objects left behind: " + string.Join(", ", objects));
            Assert.All(rows, m => Assert.Equal("0", m.Groups[6].Value));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_soak_starts_at_the_records_stage_and_goes_on_past_one_it_loses()
    {
        var root = Path.Combine(Path.GetTempPath(), "gravemarch-soak-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        try
        {
            var first = DesktopProcess.Run(["--headless", "--offline", "--frames", "600", "--data-dir", data]);
            Assert.True(first.exitCode == 0, $"exit {first.exitCode}: {first.stderr}");
            // A late stage with the starting army: it is lost, and stays the record's stage.
            var store = new Engine.SaveStore(data);
            // The 600-frame run above has to finish first, as it leaves the save that is read and
            // edited here.
            var record = Game.Data.UserDataJson.Deserialize(store.GetString(Game.Data.DataPath.SAVE_KEY)!)!;
            record.current_Stage = "ST0090";
            record.numEnergy = 500;
            Assert.True(store.SetString(Game.Data.DataPath.SAVE_KEY, Game.Data.UserDataJson.Serialize(record)));

            var r = DesktopProcess.Run(["--headless", "--offline", "--soak", "0.25", "--data-dir", data], timeoutSeconds: 240);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            var rows = r.stdout.Split('\n', StringSplitOptions.TrimEntries).Select(l => SoakLine().Match(l)).Where(m => m.Success).ToList();
            Assert.True(rows.Count >= 2, "fewer than two battles:\n" + r.stdout);
            Assert.Equal(("ST0090", "lost"), (rows[0].Groups[2].Value, rows[0].Groups[3].Value));
            // The next stage follows although the battle before it was lost, so the soak's own
            // advance does not depend on a win.
            Assert.Equal("ST0091", rows[1].Groups[2].Value);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
