using Gravemarch.Game.Config;

namespace Gravemarch.Desktop;

/// <summary>The `--check-data` command: one line per problem, exit 0 when clean.</summary>
public static class DataCheck
{
    public static int Run(string assetsRoot, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var problems = ContentCheck.RunFolder(assetsRoot, ContentOptions());
        foreach (var p in problems) error.WriteLine(p);
        output.WriteLine(problems.Count == 0 ? "data check: no problems" : $"data check: {problems.Count} problem(s)");
        return problems.Count == 0 ? DesktopApp.ExitOk : DesktopApp.ExitFailure;
    }

    /// <summary>What the built content provides for the tables to point at: the battlefields and their spawn points.</summary>
    private static ContentCheckOptions ContentOptions() => Gravemarch.Game.Content.Scenes.BattlefieldScenes.CheckOptions();
}
