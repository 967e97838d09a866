/*
 * Runs the content tool in one of three modes after loading the design, which all of them need.
 * --check prints the problems and returns 1 if there are any, so a build can stop on it; it wins
 * over --report. With neither flag the tables are generated into assets/Config.
 */
using Gravemarch.ContentGen;

string root = ContentTool.FindRoot();
string assets = Path.Combine(root, "assets");
var design = Design.Load(ContentTool.DesignPath(root));

int checkAt = Array.IndexOf(args, "--check");
if (checkAt >= 0)
{
    // An optional assets folder after --check checks a copy (handy for trying out a broken table).
    string dir = checkAt + 1 < args.Length && !args[checkAt + 1].StartsWith("--", StringComparison.Ordinal) ? args[checkAt + 1] : assets;
    var problems = ContentTool.Check(dir, design);
    foreach (var p in problems) Console.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? "content check: ok" : $"content check: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Contains("--report"))
{
    Report.Run(assets);
    return 0;
}

foreach (var (path, rows) in ContentTool.Generate(design, Path.Combine(assets, "Config")))
    Console.WriteLine($"wrote {Path.GetRelativePath(root, path)} ({rows} rows)");
return 0;
