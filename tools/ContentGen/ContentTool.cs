using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;

namespace Gravemarch.ContentGen;

/// <summary>The generator's two jobs, callable from its command line and from tests.</summary>
public static class ContentTool
{
    public static string DesignPath(string root) => Path.Combine(root, "tools", "ContentGen", "chapters.json");

    /// <summary>Writes the generated tables into <paramref name="configDir"/>; returns each file with its row count.</summary>
    public static IReadOnlyList<(string path, int rows)> Generate(Design design, string configDir)
    {
        var gen = new Generator(design);
        gen.Run();
        Directory.CreateDirectory(configDir);
        var written = new List<(string, int)>();
        foreach (var (file, text, rows) in gen.Tables())
        {
            string path = Path.Combine(configDir, file);
            File.WriteAllText(path, text);
            written.Add((path, rows));
        }
        return written;
    }

    /// <summary>
    /// The game's content check of an assets folder, held against the battlefields as they are built,
    /// and then what the design promises of it.
    /// </summary>
    public static List<string> Check(string assetsRoot, Design design)
    {
        var problems = ContentCheck.RunFolder(assetsRoot, BattlefieldScenes.CheckOptions()).ToList();
        if (problems.Count > 0) return problems;
        var tables = ConfigTables.LoadFromFolder(assetsRoot, problems);
        problems.AddRange(DesignCheck.Run(tables, design));
        return problems;
    }

    public static string FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Gravemarch.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("run from inside the Gravemarch repository");
    }
}
