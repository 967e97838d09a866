using System.Globalization;
using System.Text;

namespace Gravemarch.Campaign;

/// <summary>The campaign's table: a console line per stage, a markdown table and the closing sum.</summary>
public static class Report
{
    public const string Header =
        "stage   boss  tries  result  stars  1st  first-kill  seconds  kills  through  power  enemy-hp  gold before/after  dollars before/after  energy-wait  army (id:level)";

    public static string Line(StageRow r) => string.Format(CultureInfo.InvariantCulture,
        "{0,-7} {1,-4} {2,5}  {3,-6} {4,6} {5,4} {6,11:0.0} {7,8:0.0} {8,6} {9,8} {10,6:0} {11,9:0} {12,8}/{13,-8} {14,10}/{15,-9} {16,12}  {17}",
        r.stage, r.boss ? "boss" : "", r.attempts, r.result, r.stars, r.firstStars, r.firstKillSeconds, r.seconds, r.kills, r.through,
        r.armyPower, r.enemyHp, r.goldBefore, r.goldAfter, r.dollarsBefore, r.dollarsAfter, r.energyWait, r.army);

    public static string Markdown(IReadOnlyList<StageRow> rows, IReadOnlyList<string> problems, CampaignOptions o)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(o);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Campaign with the \"{o.policy}\" policy, seed {o.seed}.\n\n");
        sb.Append("| stage | boss | attempts | stars | first try stars | first kill (s) | battle (s) | kills | through | army power (dps) | enemy hp | gold before → after | dollars before → after | energy wait (s) | army (id:level) |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var r in rows)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"| {r.stage} | {(r.boss ? "boss" : "")} | {r.attempts}{(r.result == "won" ? "" : " " + r.result)} | {r.stars} | {r.firstStars} | {r.firstKillSeconds:0.0} | {r.seconds:0.0} | {r.kills} | {r.through} | {r.armyPower:0} | {r.enemyHp:0} | {r.goldBefore} → {r.goldAfter} | {r.dollarsBefore} → {r.dollarsAfter} | {r.energyWait} | {r.army} |\n");
        }
        sb.Append("\n").Append(Summary(rows, problems, o)).Append('\n');
        return sb.ToString();
    }

    /// <summary>The run in one line: what was won, how hard it was, and what failed.</summary>
    public static string Summary(IReadOnlyList<StageRow> rows, IReadOnlyList<string> problems, CampaignOptions o)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentNullException.ThrowIfNull(o);
        int won = rows.Count(r => r.result == "won");
        int attempts = rows.Sum(r => r.attempts);
        int most = rows.Count == 0 ? 0 : rows.Max(r => r.attempts);
        int stars = rows.Sum(r => r.stars);
        double minutes = rows.Sum(r => (double)r.seconds) / 60.0;
        int maxWait = rows.Count == 0 ? 0 : rows.Max(r => r.energyWait);
        string verdict = problems.Count == 0 ? "ok" : "FAILED: " + string.Join("; ", problems);
        return string.Format(CultureInfo.InvariantCulture,
            "campaign {0} seed {1}: {2}/{3} stages won in {4} attempts (most {5}), {6} stars, {7:0} min of battle, longest energy wait {8} s: {9}",
            o.policy, o.seed, won, o.lastStage - o.firstStage + 1, attempts, most, stars, minutes, maxWait, verdict);
    }
}
