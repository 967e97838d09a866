/*
 * Shows the coming wave group of the bound mission and can fold down to its header. Bind
 * subscribes to the mission's next-wave event and shows the group it already has; later events
 * land in Show, which fills the cells and then goes through SetCollapsed so that Layout restacks
 * the rows. LateUpdate keeps the countdown line current and drops a mission that has been
 * destroyed. The kind lists are parallel, as are the lane lists: one index addresses the same cell
 * in each.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Battle;

/// <summary>
/// The coming wave group in the battle view's corner: its kinds with icons and counts, the lanes
/// they take, a boss warning and when it comes. The header folds it away.
/// </summary>
public sealed class WavePreviewPanel : Behaviour
{
    public const int KindCells = 6;
    /// <summary>Lane chips: the four lanes, then the mid-field points (spawn points 5 and on) as one.</summary>
    public const int LaneChips = 5;
    public const float HeaderHeight = 38f;
    public const float CellHeight = 34f;
    public const float LanesHeight = 46f;
    public const float BossHeight = 34f;
    public const float WhenHeight = 26f;
    public const float Pad = 10f;

    public RectTransform? rect, lanesRow;
    public Button? btnToggle;
    public Text? title, caret, when;
    public GameObject? body;
    public List<GameObject> kindCells = new();
    public List<Image> kindIcons = new();
    public List<Text> kindNames = new();
    public List<Text> kindCounts = new();
    public List<Image> laneChips = new();
    public List<Text> laneCounts = new();
    public GameObject? bossRow;
    public Image? bossIcon;
    public Text? bossName;

    public MissionControl? mission { get; private set; }
    public WavePreview? shown { get; private set; }
    public bool collapsed { get; private set; }

    /// <summary>The line under the kinds as it reads now (reports and tests read it).</summary>
    public string whenText => when?.text ?? "";

    /// <summary>
    /// Last count written to the line, with -1 meaning an arriving group; int.MinValue matches
    /// neither, so it forces a rewrite.
    /// </summary>
    private int killsShown = int.MinValue;
    private bool arrivingShown;
    private Action<WavePreview?>? onNext;

    public static Color LaneOn => UITheme.Primary;
    public static readonly Color LaneOff = new(1f, 1f, 1f, 0.08f);

    public void Bind(MissionControl? m)
    {
        if (ReferenceEquals(m, mission)) return;
        if (mission is { } old && old.IsAlive() && onNext is not null) old.OnNextWave -= onNext;
        mission = m;
        // The delegate is made once and kept, so the instance removed from a mission is the one
        // that was added.
        onNext ??= Show;
        if (m is not null) m.OnNextWave += onNext;
        // Shows the group the mission holds right now instead of waiting for an event; a null
        // mission hides the panel.
        Show(m?.nextWave);
    }

    public void Toggle() => SetCollapsed(!collapsed);

    public void SetCollapsed(bool value)
    {
        collapsed = value;
        // The body needs both an unfolded panel and a group; the fold state itself is kept while
        // there is none.
        body?.SetActive(!collapsed && shown is not null);
        if (caret is not null) caret.text = collapsed ? "+" : "–";
        Layout();
    }

    /// <summary>Stacks the rows under the header: only the kind rows in use, the boss strip only with a boss.</summary>
    private void Layout()
    {
        float y = 0f;
        if (!collapsed && shown is { } p)
        {
            // Two kinds share a row. Three kinds with a boss take ceil(3 / 2) = 2 rows, 2 * 34 + 4
            // = 72; the lanes bring it to 118, the boss strip to 152 and the last line to 183, so
            // the panel is 38 + 183 = 221 high.
            y = MathF.Ceiling(Math.Min(p.kinds.Count, KindCells) / 2f) * CellHeight + 4f;
            if (lanesRow is not null) lanesRow.anchoredPosition = new Vector2(Pad, -y);
            y += LanesHeight;
            if (bossRow?.transform is RectTransform b && p.boss)
            {
                b.anchoredPosition = new Vector2(Pad, -y);
                y += BossHeight;
            }
            if (when is not null) when.rectTransform.anchoredPosition = new Vector2(Pad + 2f, -y);
            y += WhenHeight + Pad * 0.5f;
        }
        // Folded or without a group, y is still 0 and only the header height remains; the width is
        // left alone.
        if (rect is not null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, HeaderHeight + y);
    }

    public void Show(WavePreview? p)
    {
        shown = p;
        gameObject.SetActive(p is not null);
        // The new group may have the same count as the last one, so the remembered value is
        // cleared to make RefreshWhen write again.
        killsShown = int.MinValue;
        if (p is null) return;
        if (title is not null) title.text = "NEXT: WAVE " + N(p.wave) + "/" + N(p.waves) + (p.boss ? "  BOSS" : "");
        if (title is not null) title.color = p.boss ? UITheme.TextBad : UITheme.TextAccent;
        // Runs over the cells rather than the kinds: spare cells are hidden, and kinds beyond the
        // last cell are not listed.
        for (int i = 0; i < kindCells.Count; i++)
        {
            bool on = i < p.kinds.Count;
            kindCells[i].SetActive(on);
            if (!on) continue;
            var k = p.kinds[i];
            kindIcons[i].sprite = UITheme.Icon(k.id);
            kindNames[i].text = k.name;
            kindNames[i].color = k.boss ? UITheme.TextBad : UITheme.TextBody;
            kindCounts[i].text = "×" + N(k.count);
        }
        for (int i = 0; i < laneChips.Count; i++)
        {
            int n = LaneCount(p, i);
            laneChips[i].color = n > 0 ? LaneOn : LaneOff;
            laneCounts[i].text = n > 0 ? N(n) : "–";
            laneCounts[i].color = n > 0 ? UITheme.TextDark : UITheme.TextCaption;
        }
        var boss = p.firstBoss;
        bossRow?.SetActive(boss is not null);
        if (boss is not null)
        {
            if (bossIcon is not null) bossIcon.sprite = UITheme.Icon(boss.id);
            if (bossName is not null) bossName.text = "BOSS: " + boss.name;
        }
        // Reapplies the current fold state, so a new group neither opens nor closes the panel but
        // does get its height recalculated.
        SetCollapsed(collapsed);
        RefreshWhen();
    }

    /// <summary>Enemies of the group at chip <paramref name="chip"/>: lanes 1–4, then every mid-field point together.</summary>
    public static int LaneCount(WavePreview p, int chip)
    {
        ArgumentNullException.ThrowIfNull(p);
        // Chips count from 0 and lanes from index 1, so chip 0 reads lanes[1] and chip 3 reads
        // lanes[4]; a lane past the array's end counts as 0. Chip 4 falls through and sums
        // lanes[5] onwards.
        if (chip < LaneChips - 1) return chip + 1 < p.lanes.Length ? p.lanes[chip + 1] : 0;
        int n = 0;
        for (int i = LaneChips; i < p.lanes.Length; i++) n += p.lanes[i];
        return n;
    }

    private void RefreshWhen()
    {
        if (when is null || shown is not { } p || mission is not { } m) return;
        bool arriving = p.wave == m.indexWaveGroup + 1;
        int kills = arriving ? -1 : m.killsToNextWave;
        // Runs every frame from LateUpdate, so the text is rebuilt only when the count or the
        // arriving state has changed.
        if (kills == killsShown && arriving == arrivingShown) return;
        killsShown = kills;
        arrivingShown = arriving;
        // A count of 1 gives "After 1 more kill", 3 gives "After 3 more kills", and 0 or less
        // gives "On its way".
        when.text = arriving ? "Arriving now" : kills > 0 ? "After " + N(kills) + (kills == 1 ? " more kill" : " more kills") : "On its way";
    }

    protected override void LateUpdate()
    {
        if (mission is not null && !mission.IsAlive())
        {
            // Bind skips unsubscribing from a dead mission, clears the reference and hides the
            // panel.
            Bind(null);
            return;
        }
        RefreshWhen();
    }

    protected override void OnDestroy()
    {
        if (mission is { } m && m.IsAlive() && onNext is not null) m.OnNextWave -= onNext;
        mission = null;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
