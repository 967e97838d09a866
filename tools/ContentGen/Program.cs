using Gravemarch.ContentGen;

string root = FindRoot();
string config = Path.Combine(root, "assets", "Config");
string designPath = Path.Combine(root, "tools", "ContentGen", "chapters.json");

int checkAt = Array.IndexOf(args, "--check");
if (checkAt >= 0)
{
    // An optional folder after --check checks a copy (handy for trying out a broken table).
    string dir = checkAt + 1 < args.Length && !args[checkAt + 1].StartsWith("--", StringComparison.Ordinal) ? args[checkAt + 1] : config;
    var problems = Checker.Run(dir, Design.Load(designPath));
    foreach (var p in problems) Console.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? "content check: ok" : $"content check: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Contains("--report"))
{
    Report.Run(config);
    return 0;
}

var gen = new Generator(Design.Load(designPath));
gen.Run();
Directory.CreateDirectory(config);
Write(Schemas.Chapter, gen.Chapters);
Write(Schemas.Stage, gen.Stages);
Write(Schemas.Wave, gen.Waves);
Write(Schemas.WaveDetail, gen.Details);
return 0;

void Write(TableSchema schema, IReadOnlyList<object[]> rows)
{
    string path = Path.Combine(config, schema.Name + ".txt");
    File.WriteAllText(path, TableText.Write(schema, rows));
    Console.WriteLine($"wrote {Path.GetRelativePath(root, path)} ({rows.Count} rows)");
}

static string FindRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gravemarch.sln"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run from inside the Gravemarch repository");
}
