/*
 * Runs one campaign from the command line and reports on it. The player must run first, since the
 * appearances, aims, chart and summary read what it recorded. Missed aims are only printed: the
 * exit code is 2 for bad options, 1 for recorded problems, else 0.
 */
using Gravemarch.Campaign;

var options = CampaignOptions.Parse(args, out var problem);
if (options is null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(CampaignOptions.Usage);
    return 2;
}

using var player = new CampaignPlayer(options, Console.Out);
Console.WriteLine(Report.Header);
player.Run();
var kinds = Report.Appearances(player, options.lastStage);
foreach (var late in kinds.Where(k => k.late))
    Console.WriteLine($"late: {late.kind} {late.id} {late.name}: the tables bring it at ST{late.tables:D4}, the campaign {(late.campaign == 0 ? "never had it" : $"first had it at ST{late.campaign:D4}")}");
foreach (var (aim, met, seen) in Report.Goals(player.rows, kinds))
    Console.WriteLine($"aim {(met ? "met" : "NOT met")}: {aim} ({seen})");
if (options.reportPath is { } report)
{
    // GetFullPath comes first so a bare file name still yields a real folder, not an empty string
    // that CreateDirectory rejects.
    var dir = Path.GetDirectoryName(Path.GetFullPath(report));
    if (dir is not null) Directory.CreateDirectory(dir);
    File.WriteAllText(report, Report.Markdown(player.rows, player.problems, kinds, options));
}
if (options.chartPath is { } chart) BalanceChart.Draw(player.rows, options, chart);
Console.WriteLine(Report.Summary(player.rows, player.problems, options));
return player.problems.Count == 0 ? 0 : 1;
