/*
 * Turns the results of a campaign run into text and judges them against fixed aims. Appearances
 * compares the stage the tables promise for each kind with the stage the player first had it, and
 * its list must exist before Goals and Markdown can be called. Goals weighs that list and the
 * stage rows, and Markdown joins the stage table, the aims, the appearances and the Summary line
 * into one document. The class holds no state, so the results depend only on the arguments.
 */
using System.Globalization;
using System.Text;

namespace Gravemarch.Campaign;

/// <summary>The campaign's table: a console line per stage, a markdown table and the closing sum.</summary>
public static class Report
{
    /// <summary>
    /// The labels stand in the order of the arguments in Line, so a column added, moved or dropped
    /// here needs the same change there.
    /// </summary>
    public const string Header =
        "stage   boss  tries  result  stars  1st  first-kill  seconds  kills  through  power  enemy-hp  gold before/after  dollars before/after  energy-wait  army (id:level)  items used  items in stock  notices answered";

    /// <summary>
    /// Uses the invariant culture so decimals keep a point on any machine. A positive width pads on
    /// the left and a negative one on the right; a longer value is not cut but pushes the rest of
    /// the line along.
    /// </summary>
    public static string Line(StageRow r) => string.Format(CultureInfo.InvariantCulture,
        "{0,-7} {1,-4} {2,5}  {3,-6} {4,6} {5,4} {6,11:0.0} {7,8:0.0} {8,6} {9,8} {10,6:0} {11,9:0} {12,8}/{13,-8} {14,10}/{15,-9} {16,12}  {17}  [{18}]  [{19}]  {20}",
        r.stage, r.boss ? "boss" : "", r.attempts, r.result, r.stars, r.firstStars, r.firstKillSeconds, r.seconds, r.kills, r.through,
        r.armyPower, r.enemyHp, r.goldBefore, r.goldAfter, r.dollarsBefore, r.dollarsAfter, r.energyWait, r.army, r.itemsUsed, r.stock, r.notices);

    /// <summary>
    /// Checks only rows and o itself; a null kinds is caught by Goals and a null problems by
    /// Summary, both called before anything is returned.
    /// </summary>
    public static string Markdown(IReadOnlyList<StageRow> rows, IReadOnlyList<string> problems, IReadOnlyList<Appearance> kinds, CampaignOptions o)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(o);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Campaign with the \"{o.policy}\" policy, seed {o.seed}.\n\n");
        // The titles, the separator row below and the cells in the loop must agree in number and
        // order, or the table no longer lines up.
        sb.Append("| stage | boss | attempts | stars | first try stars | first kill (s) | battle (s) | kills | through | army power (dps) | enemy hp | gold before → after | dollars before → after | energy wait (s) | army (id:level) | items used | items in stock |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var r in rows)
        {
            // The result is written after the attempts only when the stage was not won, so a plain
            // number in that cell means a win.
            sb.Append(CultureInfo.InvariantCulture,
                $"| {r.stage} | {(r.boss ? "boss" : "")} | {r.attempts}{(r.result == "won" ? "" : " " + r.result)} | {r.stars} | {r.firstStars} | {r.firstKillSeconds:0.0} | {r.seconds:0.0} | {r.kills} | {r.through} | {r.armyPower:0} | {r.enemyHp:0} | {r.goldBefore} → {r.goldAfter} | {r.dollarsBefore} → {r.dollarsAfter} | {r.energyWait} | {r.army} | {r.itemsUsed} | {r.stock} |\n");
        }
        sb.Append("\nThe aims:\n\n").Append(GoalTable(Goals(rows, kinds)));
        sb.Append("\nWhen each unit, item and enemy kind first showed:\n\n").Append(AppearanceTable(kinds));
        sb.Append('\n').Append(Summary(rows, problems, o)).Append('\n');
        return sb.ToString();
    }

    /// <summary>The run in one line: what was won, how hard it was, and what failed.</summary>
    public static string Summary(IReadOnlyList<StageRow> rows, IReadOnlyList<string> problems, CampaignOptions o)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(o);
        // Stages won are set against the range asked for, not the rows played: with stages 1 to 20
        // asked for and a run that ended after 12 wins, the line reads 12/20.
        int won = rows.Count(r => r.result == "won");
        int attempts = rows.Sum(r => r.attempts);
        // Max throws on an empty sequence of ints, so a run without rows reports 0 here and for
        // the longest wait.
        int most = rows.Count == 0 ? 0 : rows.Max(r => r.attempts);
        int stars = rows.Sum(r => r.stars);
        double minutes = rows.Sum(r => (double)r.seconds) / 60.0;
        int maxWait = rows.Count == 0 ? 0 : rows.Max(r => r.energyWait);
        string verdict = problems.Count == 0 ? "ok" : "FAILED: " + string.Join("; ", problems);
        return string.Format(CultureInfo.InvariantCulture,
            "campaign {0} seed {1}: {2}/{3} stages won in {4} attempts (most {5}), {6} stars, {7:0} min of battle, longest energy wait {8} s: {9}",
            o.policy, o.seed, won, o.lastStage - o.firstStage + 1, attempts, most, stars, minutes, maxWait, verdict);
    }

    /// <summary>One kind of unit, item or enemy: the stage the tables bring it in and the stage the campaign first had it.</summary>
    public sealed record Appearance(string kind, string id, string name, int tables, int campaign)
    {
        /// <summary>Stages a kind may take to show: a player saves up for a unit, an item waits for one of the three slots, an enemy drawn from a pool for its draw.</summary>
        public const int Slack = 3;

        /// <summary>
        /// A campaign stage of 0 means the kind was never had. Otherwise the slack is inclusive: a
        /// kind due at stage 5 is on time up to stage 8 and late from stage 9.
        /// </summary>
        public bool late => campaign == 0 || campaign > tables + Slack;
    }

    /// <summary>
    /// When each kind should first show: a unit or item the stage after its unlock stage is won (the
    /// starting goods at once), an enemy at the first stage whose waves name it. Kinds the run did not
    /// reach are left out.
    /// </summary>
    public static List<Appearance> Appearances(CampaignPlayer p, int lastStage)
    {
        // Reads the player's firstOwned, firstUsed and firstMet, so it tells something only after
        // the run. A kind missing from them gets 0 from GetValueOrDefault, which Appearance reads
        // as never.
        ArgumentNullException.ThrowIfNull(p);
        var t = p.Tables;
        var list = new List<Appearance>();
        static int Number(string stage) => Gravemarch.Game.Core.Utilities.ConvertStateIDtoInt(stage);
        foreach (var a in t.configArmy!.GetAllRecords())
            list.Add(new("army", a.army_id, a.army_name, Number(a.unlock_stage) + 1, p.firstOwned.GetValueOrDefault(a.army_id)));
        foreach (var i in t.configItem!.GetAllRecords())
        {
            // Support items come only from the wheels' luck; the placed ones are crafted and brought.
            if (i.item_type == Gravemarch.Game.Config.ItemType.SUPPORT) continue;
            // An item counts from the stage it was first used, where a unit counts from the stage
            // it was first owned.
            list.Add(new("item", i.item_id, i.item_name, Number(i.unlock_stage) + 1, p.firstUsed.GetValueOrDefault(i.item_id)));
        }
        // TryAdd keeps the first stage that names an enemy and ignores later ones. That is the
        // earliest stage only while the stage records come in ascending order.
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var stage in t.configStage!.GetAllRecords())
        {
            foreach (var wave in t.configWave!.GetWavesByStageID(stage.stage_id))
                foreach (var g in wave.Wave_id)
                    foreach (var d in t.configWaveDetail!.GetWaveDetailsByWaveID(g.wave_ID))
                        foreach (var e in d.enemy_id_list.Split(';', StringSplitOptions.RemoveEmptyEntries))
                            named.TryAdd(e, stage.id);
        }
        // An enemy named by a wave but absent from the enemy table is still listed, with its id in
        // place of a name.
        foreach (var (id, at) in named)
            list.Add(new("enemy", id, t.configEnemy!.GetRecordByKey(id)?.enemy_name ?? id, at, p.firstMet.GetValueOrDefault(id)));
        // The first stage's goods are there from the start.
        return list.Select(a => a.tables == 2 && a.campaign == 1 ? a with { tables = 1 } : a)
            .Where(a => a.tables <= lastStage).OrderBy(a => a.kind, StringComparer.Ordinal).ThenBy(a => a.tables).ToList();
    }

    /// <summary>
    /// Stage numbers are padded to four digits, so 7 prints as ST0007; a campaign stage of 0 prints
    /// as "never" and is marked late.
    /// </summary>
    public static string AppearanceTable(IReadOnlyList<Appearance> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sb = new StringBuilder("| kind | id | name | tables bring it at | campaign first had it |\n|---|---|---|---|---|\n");
        foreach (var a in list)
            sb.Append(CultureInfo.InvariantCulture, $"| {a.kind} | {a.id} | {a.name} | ST{a.tables:D4} | {(a.campaign == 0 ? "never" : $"ST{a.campaign:D4}")}{(a.late ? " (late)" : "")} |\n");
        return sb.ToString();
    }

    /// <summary>Seconds of the whole army's fire the stage's enemies soak up: how hard the stage is for this army.</summary>
    public static float Fire(StageRow r) => r.armyPower <= 0f ? 0f : r.enemyHp / r.armyPower;

    /// <summary>The campaign's aims, each with whether this run meets it.</summary>
    public static List<(string aim, bool met, string seen)> Goals(IReadOnlyList<StageRow> rows, IReadOnlyList<Appearance> kinds)
    {
        // Aims that need certain rows are left out when those rows are missing, so the length of
        // the list varies with the run. The aims on wins, energy and kinds are added in every
        // case, and they count as met when there is nothing to judge.
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(kinds);
        var goals = new List<(string, bool, string)>();
        var over = rows.Where(r => r.attempts > CampaignOptions.AllowedAttempts || r.result != "won").Select(r => r.stage).ToList();
        goals.Add(("every stage won within 3 attempts", over.Count == 0, over.Count == 0 ? $"most {(rows.Count == 0 ? 0 : rows.Max(r => r.attempts))}" : string.Join(" ", over)));
        // Goes by stage number, not by position, so a run that starts after stage 10 gets no
        // chapter 1 aims.
        var first = rows.Where(r => r.number <= 10).ToList();
        if (first.Count > 0)
        {
            // Exactly 10 seconds still passes. A negative time fails too, so it cannot pass for a
            // very quick kill.
            var slow = first.Where(r => r.firstKillSeconds is < 0f or > 10f).Select(r => $"{r.stage} {r.firstKillSeconds:0.0} s").ToList();
            goals.Add(("chapter 1: first kill within 10 s", slow.Count == 0, slow.Count == 0 ? $"latest {first.Max(r => r.firstKillSeconds):0.0} s" : string.Join(", ", slow)));
            // This aim is met by finding stages, where the others are met by finding none: one
            // first try with 1 or 2 stars is enough.
            var fewer = first.Where(r => r.firstStars is 1 or 2).Select(r => r.stage).ToList();
            goals.Add(("chapter 1: 1-2 stars on some first tries", fewer.Count > 0, fewer.Count > 0 ? string.Join(" ", fewer) : "3 stars on every first try"));
        }
        var notHardest = new List<string>();
        int chapters = 0;
        // Subtracting 1 before the division keeps stage 10 with its own chapter: stages 1 to 10
        // give 0 and 11 to 20 give 1. Stages above 100 are not judged.
        foreach (var chapter in rows.Where(r => r.number <= 100).GroupBy(r => (r.number - 1) / 10))
        {
            var boss = chapter.FirstOrDefault(r => r.boss);
            // A chapter whose boss stage was not played cannot be judged, so it is not counted in
            // the total either.
            if (boss is null) continue;
            chapters++;
            // The sort is stable, so on equal Fire the earlier row comes first: a boss must beat
            // the stages before it, not just match them.
            var top = chapter.OrderByDescending(Fire).First();
            if (!ReferenceEquals(top, boss)) notHardest.Add($"{boss.stage} (hardest {top.stage})");
        }
        if (chapters > 0)
            goals.Add(("each chapter's boss stage the hardest of its chapter", notHardest.Count == 0, notHardest.Count == 0 ? $"{chapters} of {chapters}" : string.Join(", ", notHardest)));
        // Twenty rows are the fewest for which the first ten and the last ten share no stage.
        if (rows.Count >= 20)
        {
            float early = rows.Take(10).Average(r => r.seconds) / 60f, late = rows.TakeLast(10).Average(r => r.seconds) / 60f;
            goals.Add(("battles grow from about 1.5 to about 5 minutes", early is >= 1f and <= 2.2f && late is >= 3.8f and <= 6.5f,
                FormattableString.Invariant($"first ten {early:0.0} min, last ten {late:0.0} min")));
        }
        // Energy waits are in seconds, so the limit of 600 is the 10 minutes of the aim, and a
        // wait of exactly 600 passes.
        int wait = rows.Count == 0 ? 0 : rows.Max(r => r.energyWait);
        goals.Add(("nobody waits more than 10 minutes for energy", wait <= 600, $"longest {wait} s"));
        var late2 = kinds.Where(k => k.late).Select(k => k.id).ToList();
        goals.Add(("every kind appears by the stage the tables say", late2.Count == 0, late2.Count == 0 ? $"{kinds.Count} kinds" : "late: " + string.Join(" ", late2)));
        return goals;
    }

    public static string GoalTable(IReadOnlyList<(string aim, bool met, string seen)> goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        var sb = new StringBuilder("| aim | met | seen |\n|---|---|---|\n");
        foreach (var (aim, met, seen) in goals) sb.Append(CultureInfo.InvariantCulture, $"| {aim} | {(met ? "yes" : "no")} | {seen} |\n");
        return sb.ToString();
    }
}
