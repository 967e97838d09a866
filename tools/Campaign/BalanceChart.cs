/*
 * Draws the campaign's stage rows as a PNG scatter chart, with enemy hit points across and army
 * power upwards. Draw takes the base-10 logarithm of both values itself and plots on plain linear
 * axes; LogTicks turns the tick positions back into ordinary numbers. A thin grey line joins the
 * stages in row order, and coloured points lie over it, grouped by attempts and by boss or
 * ordinary stage.
 */
using ScottPlot;

namespace Gravemarch.Campaign;

/// <summary>Army power against what each stage sends, both on log scales, coloured by the attempts the stage took.</summary>
public static class BalanceChart
{
    public const int Width = 1400;
    public const int Height = 900;

    public static void Draw(IReadOnlyList<StageRow> rows, CampaignOptions o, string path)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(o);
        var plot = new Plot();
        // Zero has no finite logarithm, so a stage lacking either value is left off the line, the
        // points and the labels.
        var shown = rows.Where(r => r.enemyHp > 0f && r.armyPower > 0f).ToList();

        // The road through the campaign, stage after stage.
        var road = plot.Add.Scatter(shown.Select(r => Math.Log10(r.enemyHp)).ToArray(), shown.Select(r => Math.Log10(r.armyPower)).ToArray());
        road.Color = Colors.Gray.WithAlpha(0.45);
        road.LineWidth = 1;
        road.MarkerSize = 0;

        // For rows with at least one attempt the four tests are disjoint and leave none out: a win
        // at the fourth attempt is black, and so is a stage lost after two.
        var kinds = new (string label, Func<StageRow, bool> pick, Color colour)[]
        {
            ("won at the first attempt", r => r.attempts == 1 && r.result == "won", Colors.SeaGreen),
            ("won at the second", r => r.attempts == 2 && r.result == "won", Colors.Orange),
            ("won at the third", r => r.attempts == 3 && r.result == "won", Colors.OrangeRed),
            ("more than three, or not won", r => r.attempts > 3 || r.result != "won", Colors.Black),
        };
        foreach (var (label, pick, colour) in kinds)
        {
            foreach (bool boss in new[] { false, true })
            {
                var some = shown.Where(r => pick(r) && r.boss == boss).ToList();
                // An empty group is skipped, so it gets no legend entry.
                if (some.Count == 0) continue;
                var points = plot.Add.ScatterPoints(some.Select(r => Math.Log10(r.enemyHp)).ToArray(), some.Select(r => Math.Log10(r.armyPower)).ToArray());
                points.Color = colour;
                points.MarkerSize = boss ? 16 : 9;
                points.MarkerShape = boss ? MarkerShape.FilledDiamond : MarkerShape.FilledCircle;
                points.LegendText = boss ? label + " (boss stage)" : label;
            }
        }
        // Every tenth stage is named so the chapters can be found on the road.
        foreach (var r in shown.Where(r => r.number % 10 == 0 || r.number == 1))
        {
            var text = plot.Add.Text(r.stage, Math.Log10(r.enemyHp), Math.Log10(r.armyPower));
            text.LabelFontSize = 12;
            text.LabelOffsetX = 8;
            text.LabelOffsetY = -8;
        }

        plot.Title($"Army power against stage difficulty — \"{o.policy}\" policy, seed {o.seed}");
        plot.XLabel("stage difficulty: hit points of every enemy the stage sends (log)");
        plot.YLabel("army power: damage per second of the walls on that stage (log)");
        plot.Axes.Bottom.TickGenerator = LogTicks();
        plot.Axes.Left.TickGenerator = LogTicks();
        plot.ShowLegend(Alignment.UpperLeft);
        // The full path is taken first so that a bare file name such as chart.png yields the
        // current folder; only a root path gives null.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Positions are exponents, so the tick at 3 is labelled 1,000. Integer ticks keep the labels
    /// on whole powers of ten, and the invariant culture keeps them the same on every machine.
    /// </summary>
    private static ScottPlot.TickGenerators.NumericAutomatic LogTicks() => new()
    {
        MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
        IntegerTicksOnly = true,
        LabelFormatter = v => Math.Pow(10, v).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
    };
}
