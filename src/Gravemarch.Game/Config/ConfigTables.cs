namespace Gravemarch.Game.Config;

/// <summary>One table the game loads: its resource path and how its text becomes the table.</summary>
public sealed class ConfigLoadStep
{
    internal ConfigLoadStep(string path, Func<ConfigTables, string, string?> load)
    {
        this.path = path;
        this.load = load;
    }

    /// <summary>Resource path, e.g. "Config/ConfigArmy" (assets/Config/ConfigArmy.txt).</summary>
    public string path { get; }

    private readonly Func<ConfigTables, string, string?> load;

    /// <summary>Parses <paramref name="text"/> into its slot of <paramref name="tables"/>; the error, or null.</summary>
    public string? Load(ConfigTables tables, string text) => load(tables, text);

    /// <summary>Reads the asset and loads it; a missing asset is an error naming its path.</summary>
    public string? Load(ConfigTables tables, Func<string, string?> readText)
    {
        ArgumentNullException.ThrowIfNull(readText);
        var text = readText(path);
        return text is null ? $"missing table {path}" : Load(tables, text);
    }
}

/// <summary>Every table of the game, each null until loaded.</summary>
public sealed class ConfigTables
{
    public ConfigDefault? configDefault;
    public ConfigArmy? configArmy;
    public ConfigAchievement? configAchievement;
    public ConfigEnemy? configEnemy;
    public ConfigItem? configItem;
    public ConfigShop? configShop;
    public ConfigStage? configStage;
    public ConfigWall? configWall;
    public ConfigWave? configWave;
    public ConfigWaveDetail? configWaveDetail;
    public ConfigHouse? configHouse;
    public ConfigChest? configChest;
    public ConfigTutorial? configTutorial;
    public ConfigDropReward? configDropReward;
    public ConfigRandomSkill? configRandomSkill;
    public ConfigMaterial? configMaterial;
    public ConfigDropitem? configDropitem;
    public ConfigChapter? configChapter;
    public ConfigFactory? configFactory;

    /// <summary>Loaded only by the content check; no rule of the game reads it.</summary>
    public ConfigWallLevel? configWallLevel;

    /// <summary>The tables in start-up order, 1 to 18. The house table is not among them: it comes with the manager.</summary>
    public static IReadOnlyList<ConfigLoadStep> LoadOrder { get; } =
    [
        new("Config/ConfigDefault", static (t, text) =>
        {
            if (!ConfigDefault.TryParse(text, out var d, out var error))
            {
                return error;
            }
            t.configDefault = d;
            return null;
        }),
        Table<ConfigArmy>("Config/ConfigArmy", static (t, v) => t.configArmy = v),
        Table<ConfigAchievement>("Config/ConfigAchievement", static (t, v) => t.configAchievement = v),
        Table<ConfigEnemy>("Config/ConfigEnemy", static (t, v) => t.configEnemy = v),
        Table<ConfigItem>("Config/ConfigItem", static (t, v) => t.configItem = v),
        Table<ConfigShop>("Config/ConfigShop", static (t, v) => t.configShop = v),
        Table<ConfigStage>("Config/ConfigStage", static (t, v) => t.configStage = v),
        Table<ConfigWall>("Config/ConfigWall", static (t, v) => t.configWall = v),
        Table<ConfigWave>("Config/ConfigWave", static (t, v) => t.configWave = v),
        Table<ConfigWaveDetail>("Config/ConfigWaveDetail", static (t, v) => t.configWaveDetail = v),
        Table<ConfigChest>("Config/ConfigChest", static (t, v) => t.configChest = v),
        Table<ConfigTutorial>("Config/ConfigTutorial", static (t, v) => t.configTutorial = v),
        Table<ConfigDropReward>("Config/ConfigDropReward", static (t, v) => t.configDropReward = v),
        Table<ConfigRandomSkill>("Config/ConfigRandomSkill", static (t, v) => t.configRandomSkill = v),
        Table<ConfigMaterial>("Config/ConfigMaterial", static (t, v) => t.configMaterial = v),
        Table<ConfigDropitem>("Config/ConfigDropitem", static (t, v) => t.configDropitem = v),
        Table<ConfigChapter>("Config/ConfigChapter", static (t, v) => t.configChapter = v),
        Table<ConfigFactory>("Config/ConfigFactory", static (t, v) => t.configFactory = v),
    ];

    public static ConfigLoadStep HouseStep { get; } = Table<ConfigHouse>("Config/ConfigHouse", static (t, v) => t.configHouse = v);

    public static ConfigLoadStep WallLevelStep { get; } = Table<ConfigWallLevel>("Config/ConfigWallLevel", static (t, v) => t.configWallLevel = v);

    /// <summary>Loads every table at once (the house and wall-level tables too); one error line per table that does not load.</summary>
    public static ConfigTables LoadAll(Func<string, string?> readText, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var tables = new ConfigTables();
        foreach (var step in LoadOrder.Append(HouseStep).Append(WallLevelStep))
        {
            if (step.Load(tables, readText) is { } error)
            {
                errors.Add(error);
            }
        }
        return tables;
    }

    /// <summary>Loads every table from an assets folder ("Config/ConfigArmy" is Config/ConfigArmy.txt under it), as the game's resources do.</summary>
    public static ConfigTables LoadFromFolder(string assetsRoot, List<string> errors) =>
        LoadAll(path => ReadFromFolder(assetsRoot, path), errors);

    /// <summary>The text of a resource path in an assets folder, or null when there is none.</summary>
    public static string? ReadFromFolder(string assetsRoot, string path)
    {
        foreach (var ext in (string[])[".txt", ".json"])
        {
            var file = Path.Combine(assetsRoot, path + ext);
            if (File.Exists(file))
            {
                return File.ReadAllText(file);
            }
        }
        return null;
    }

    private static ConfigLoadStep Table<T>(string path, Action<ConfigTables, T> assign) where T : QDDataBase, new() =>
        new(path, (tables, text) =>
        {
            var table = new T();
            if (!table.TryImport(text, out var error))
            {
                return error;
            }
            assign(tables, table);
            return null;
        });
}
