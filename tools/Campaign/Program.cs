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
if (options.reportPath is { } report)
{
    var dir = Path.GetDirectoryName(Path.GetFullPath(report));
    if (dir is not null) Directory.CreateDirectory(dir);
    File.WriteAllText(report, Report.Markdown(player.rows, player.problems, options));
}
if (options.chartPath is { } chart) BalanceChart.Draw(player.rows, options, chart);
Console.WriteLine(Report.Summary(player.rows, player.problems, options));
return player.problems.Count == 0 ? 0 : 1;
