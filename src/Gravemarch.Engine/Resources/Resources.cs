namespace Gravemarch.Engine;

/// <summary>An object template: a builder that makes a fresh object tree each time.</summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string name { get; } = name;
    internal Func<GameObject> build { get; } = build ?? throw new ArgumentNullException(nameof(build));

    public override string ToString() => name;
}

/// <summary>A text file under the assets folder.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
    public override string ToString() => text;
}

/// <summary>Templates and text assets found by resource path ("Enemy/Z001", "Config/ConfigArmy").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ""];

    /// <summary>Folder that holds Config/ and the other text assets.</summary>
    public string assetsRoot { get; set; }

    internal ResourceRegistry(string? root) => assetsRoot = root ?? FindAssetsRoot();

    public void Register(string path, Func<GameObject> build) => templates[path] = new Template(path, build);

    public void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        templates[template.name] = template;
    }

    /// <summary>Adds an in-memory text asset that hides a file of the same path.</summary>
    public void RegisterText(string path, string text) => texts[path] = text;

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public IEnumerable<string> TemplatePaths => templates.Keys;

    public Template? LoadTemplate(string path) => templates.GetValueOrDefault(path);

    public TextAsset? LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (texts.TryGetValue(path, out var mem)) return new TextAsset(Path.GetFileName(path), mem);
        // Resource paths never climb out of the assets folder.
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(assetsRoot, path + ext);
            if (File.Exists(file)) return new TextAsset(Path.GetFileName(path), File.ReadAllText(file));
        }
        return null;
    }

    /// <summary>The assets folder beside the program, or the repository's when run from a build folder.</summary>
    public static string FindAssetsRoot()
    {
        var env = Environment.GetEnvironmentVariable("GRAVEMARCH_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Config"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

/// <summary>Static access to the current host's resources.</summary>
public static class Resources
{
    private static ResourceRegistry R => GameHost.Current.resources;

    public static Template? Load(string path) => R.LoadTemplate(path);

    public static TextAsset? LoadText(string path) => R.LoadText(path);

    /// <summary>Loads a template (<see cref="Template"/>) or a text asset (<see cref="TextAsset"/>).</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(TextAsset)) return R.LoadText(path) as T;
        if (typeof(T) == typeof(Template)) return R.LoadTemplate(path) as T;
        return null;
    }

    public static void Register(string path, Func<GameObject> build) => R.Register(path, build);
}
