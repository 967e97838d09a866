/*
 * Turns one BattleStory into the text, rows and chart of an end dialog. Show does all the work in
 * a single pass and nothing is refreshed afterwards, so a changed story needs another call.
 * DrawChart first reduces the samples to barLevels, then places the bars and wave marks from them.
 * Numbers are formatted with the invariant culture, so the output does not vary with the device's
 * language.
 */
using System.Globalization;
using System.Text;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.UI.Battle;

/// <summary>
/// The battle's story on the win and lose dialogs: the totals, a row per unit and item (shots,
/// damage, kills), enemies through by lane, the time of each wave, the items used, and a column
/// chart of how many enemies stood on the field over the battle.
/// </summary>
public sealed class BattleStoryPanel : Behaviour
{
    public const int Rows = 6;
    /// <summary>
    /// The number of stretches the battle is cut into for the chart, and so the length of
    /// barLevels.
    /// </summary>
    public const int Bars = 48;
    public const int WaveMarks = 12;

    public Text? summary, lanes, waves, items, peak;
    public List<GameObject> rows = new();
    /// <summary>
    /// The icon, name, shots, damage and kills lists run parallel to rows and are read with the
    /// same index, so each needs an entry for every row that can be shown.
    /// </summary>
    public List<Image> rowIcons = new();
    public List<Text> rowNames = new();
    public List<Text> rowShots = new();
    public List<Text> rowDamage = new();
    public List<Text> rowKills = new();
    public Text? more;
    public RectTransform? chart;
    public List<Image> bars = new();
    public List<Image> marks = new();

    public BattleStory? story { get; private set; }

    /// <summary>The bar heights shown, 0..1 of the chart (tests read them).</summary>
    public readonly float[] barLevels = new float[Bars];

    /// <summary>
    /// A null story hides the whole panel and leaves its old contents in place.
    /// </summary>
    public void Show(BattleStory? s)
    {
        story = s;
        gameObject.SetActive(s is not null);
        if (s is null) return;
        if (summary is not null)
            summary.text = $"Kills {N(s.kills)}   Through {N(s.through)}   Shots {N(s.shots)}   Time {Clock(s.duration)}";

        var list = s.dealers.Where(d => d.damage > 0 || d.kills > 0 || d.shots > 0 || d.uses > 0).OrderByDescending(d => d.damage).ThenByDescending(d => d.kills).ToList();
        // Added after the sort, so unattributed damage comes last even when it is the largest.
        if (s.other.damage > 0 || s.other.kills > 0) list.Add(s.other);
        for (int i = 0; i < rows.Count; i++)
        {
            // When the list is too long, the last row stays off and its entry joins the hidden
            // count. With 6 rows, 6 entries fill them all, while 8 show 5 and leave "+3 more".
            bool on = i < list.Count && (i < rows.Count - 1 || list.Count == rows.Count);
            rows[i].SetActive(on);
            if (!on) continue;
            var d = list[i];
            rowIcons[i].sprite = UITheme.Icon(d.kind == DamageDealer.Other ? "icon_skull" : d.id);
            rowNames[i].text = RowName(d);
            // Items show how often they were used, army units their shots, and other dealers
            // nothing.
            rowShots[i].text = d.kind == DamageDealer.Item ? "×" + N(d.uses) : d.kind == DamageDealer.Army ? N(d.shots) : "";
            rowDamage[i].text = N(d.damage);
            rowKills[i].text = N(d.kills);
        }
        int hidden = list.Count - rows.Count(r => r.activeSelf);
        more?.gameObject.SetActive(hidden > 0);
        if (more is not null && hidden > 0) more.text = "+" + N(hidden) + " more";

        if (lanes is not null)
        {
            // Index 0 holds barrels, 1 to 4 the lanes, and anything from 5 up is summed as mid.
            // Counts of 2, 1, 0, 3, 0, 4, 1 give lanes 1, 0, 3, 0, mid 5 and barrels 2.
            var b = new StringBuilder("Through by lane:  ");
            for (int lane = 1; lane < s.throughByLane.Length && lane <= 4; lane++) b.Append(CultureInfo.InvariantCulture, $"{lane}: {s.throughByLane[lane]}   ");
            int mid = 0;
            for (int lane = 5; lane < s.throughByLane.Length; lane++) mid += s.throughByLane[lane];
            b.Append(CultureInfo.InvariantCulture, $"mid: {mid}");
            if (s.throughByLane.Length > 0 && s.throughByLane[0] > 0) b.Append(CultureInfo.InvariantCulture, $"   barrels: {s.throughByLane[0]}");
            lanes.text = b.ToString();
        }
        if (waves is not null)
        {
            int n = s.wavesReached;
            waves.text = n == 0 ? "Waves: none reached"
                : "Waves:  " + string.Join("   ", Enumerable.Range(0, n).Select(i => N(i + 1) + ": " + Clock(s.WaveSeconds(i))));
        }
        if (items is not null)
        {
            // itemsUsed only decides whether there is anything to list; names and counts come from
            // the dealers, so they follow dealer order, not order of use.
            items.text = s.itemsUsed.Count == 0 ? "Items used: none"
                : "Items used:  " + string.Join(", ", s.dealers.Where(d => d.kind == DamageDealer.Item && d.uses > 0)
                    .Select(d => d.uses > 1 ? d.name + " ×" + N(d.uses) : d.name));
        }
        DrawChart(s);
    }

    /// <summary>Bars of the alive samples, each the most on the field in its stretch of the battle; wave starts as thin marks.</summary>
    private void DrawChart(BattleStory s)
    {
        // Starts at 1 so that an empty field does not divide by zero below.
        int top = 1;
        for (int i = 0; i < s.sampleCount; i++) top = Math.Max(top, s.aliveSamples[i]);
        for (int b = 0; b < Bars; b++)
        {
            // With 100 samples bar 1 covers samples 2 and 3. With only 10, the minimum of one
            // sample makes neighbouring bars repeat: bars 0 to 4 all show sample 0.
            int from = s.sampleCount * b / Bars, to = Math.Max(from + 1, s.sampleCount * (b + 1) / Bars);
            int v = 0;
            for (int i = from; i < to && i < s.sampleCount; i++) v = Math.Max(v, s.aliveSamples[i]);
            barLevels[b] = s.sampleCount == 0 ? 0f : v / (float)top;
        }
        // A top of 1 can mean one enemy or just the starting value; peakAlive tells them apart.
        if (peak is not null) peak.text = "most at once: " + N(top == 1 && s.peakAlive == 0 ? 0 : top);
        // barLevels is already filled here, so it can be read even without a chart.
        if (chart is null) return;
        float w = chart.rect.width, h = chart.rect.height;
        float bw = w / Bars;
        for (int b = 0; b < bars.Count && b < Bars; b++)
        {
            var rt = bars[b].rectTransform;
            rt.anchoredPosition = new Vector2(b * bw + 1f, 0f);
            // One unit is left free on each side: at a width of 480, bar 3 starts at 31 and is 8
            // wide. A level above zero gets at least 2 units of height, so small counts stay
            // visible.
            rt.sizeDelta = new Vector2(MathF.Max(1f, bw - 2f), MathF.Max(barLevels[b] > 0f ? 2f : 0f, barLevels[b] * h));
            bars[b].gameObject.SetActive(barLevels[b] > 0f);
        }
        float span = MathF.Max(s.duration, 0.001f);
        for (int m = 0; m < marks.Count; m++)
        {
            // A negative start means no mark, and the first wave gets none either.
            bool on = m < s.waveStart.Length && s.waveStart[m] >= 0f && m > 0;
            marks[m].gameObject.SetActive(on);
            // Placed by its share of the duration: a wave at 30 s of 120 s on a 480 wide chart
            // sits at 120.
            if (on) marks[m].rectTransform.anchoredPosition = new Vector2(s.waveStart[m] / span * w, 0f);
        }
    }

    /// <summary>A unit's name with its wall and stand ("Rifleman · 1-2"), so two of a kind can be told apart.</summary>
    public static string RowName(DamageDealer d)
    {
        ArgumentNullException.ThrowIfNull(d);
        string name = d.name.Length > 0 ? d.name : d.id;
        if (d.kind != DamageDealer.Army || d.slot < 0) return name;
        // Keeps what follows the last underscore, without leading zeros: a wall ending in "_01"
        // with slot 1 gives "1-2". If nothing remains, only the stand number is shown.
        string wall = d.wall.Length > 0 ? d.wall[(d.wall.LastIndexOf('_') + 1)..].TrimStart('0') : "";
        return name + " · " + (wall.Length > 0 ? wall + "-" : "") + N(d.slot + 1);
    }

    /// <summary>
    /// Rounds before splitting, so 59.6 becomes "1:00" and not "0:60". Negative times show as
    /// "0:00", and minutes run past 59 without hours.
    /// </summary>
    public static string Clock(float seconds)
    {
        int t = (int)MathF.Round(MathF.Max(0f, seconds));
        return N(t / 60) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
