/*
 * Supplies the shared setup of the economy tests: a movable clock, in-memory storage, counting and
 * recording services, queued random draws and small tables. Economy wires them together: it builds
 * the model over the store, the controller over model, clock and tables, then creates and saves a
 * new record. Tests act through api, move time through clock, and read results from data, Saved or
 * Notices. The amounts tests expect follow from the rows in EconomyTables, so changing a row can
 * break tests in several classes.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services;

namespace Gravemarch.Game.Tests.Economy;

internal sealed class TestClock
{
    public DateTime now = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Handed to the controller as a delegate, so a later Advance is seen at the controller's next
    /// reading of the time.
    /// </summary>
    public DateTime Now() => now;

    public void Advance(double seconds) => now = now.AddSeconds(seconds);
}

/// <summary>
/// Holds the serialized text and not the objects, which lets Saved prove that a change really
/// reached storage.
/// </summary>
internal sealed class MemoryStore : IRecordTextStore
{
    public readonly Dictionary<string, string> values = new();
    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.GetValueOrDefault(key);
    public void SetString(string key, string value) => values[key] = value;
}

internal sealed class CountingUploader : IRecordUploader
{
    public int uploads;
    public void Upload(UserData data) => uploads++;
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> events = new();
    public void LogEvent(string name) => events.Add(name);
    /// <summary>
    /// Flattened to name:param=value so that a test can compare the whole event list as plain
    /// strings.
    /// </summary>
    public void LogEvent(string name, string param, object value) => events.Add($"{name}:{param}={value}");
}

/// <summary>Draws given in advance; once used up, the lowest value of each range.</summary>
internal sealed class QueuedRandom(float[]? values = null, int[]? ints = null) : IConfigRandom
{
    private readonly Queue<float> values = new(values ?? []);
    private readonly Queue<int> ints = new(ints ?? []);

    /// <summary>
    /// As with Unity's integer Range, max is exclusive. A queued draw is clamped into the range: 9
    /// for Range(1, 4) becomes 3. When max is not above min, the result is min, since the upper
    /// bound is raised to min before clamping.
    /// </summary>
    public int Range(int min, int max) => ints.Count == 0 ? min : Math.Clamp(ints.Dequeue(), min, Math.Max(min, max - 1));

    /// <summary>
    /// Returned as queued, without clamping; an empty queue gives 0.
    /// </summary>
    public float value => values.Count == 0 ? 0f : values.Dequeue();
}

/// <summary>Small tables that show each rule; built in code so every number a test relies on is here.</summary>
internal static class EconomyTables
{
    /// <summary>
    /// Builds new lists and objects on every call, so a test may alter its copy without affecting
    /// another.
    /// </summary>
    public static ConfigDefault Default() => new()
    {
        army = ["A_RES"],
        wall = ["WALL_001", "WALL_002"],
        wallInit = [new WallDataInit { idWall = "WALL_001", army = [new DeployArmyData { army_id = "A_WALL", index_Slot = 1 }] }],
        materials = [new ResourceObjectData("MAT_001", 5, 10, 0, true)],
        items = [new ResourceObjectData("ITEM_001", 3, 3, 0, true)],
    };

    /// <summary>
    /// Prices and resources are text in the form type:id:amount, with semicolons between lines. A
    /// line without an amount, such as 5:MAT_001, takes its quantity from the level curve.
    /// </summary>
    public static ConfigArmyRecord Army(string id, string unlock, string price, string resource = "5:MAT_001", int time = 60, int maxLevel = 10) => new()
    {
        army_id = id,
        unlock_stage = unlock,
        price = price,
        resource_create = resource,
        time_create = time,
        // Upgrade from level L costs 10·L dollar (linear curve to 100 at level 10) and 2·L of each material line.
        min_dollar = 10, max_dollar = 100, lv_max_dollar = 10, factor_dollar = 1f,
        min_Resource = 2, max_resource = 20, lv_max_resource = 10, factor_resource = 1f,
        max_level = maxLevel,
    };

    /// <summary>
    /// Item recipes carry their own amounts, so 5:MAT_001:2 means two units of MAT_001. An
    /// unlock_price of 0 marks an item that comes free with its stage.
    /// </summary>
    public static ConfigItemRecord Item(string id, ItemType type, string unlock, int price, string resource = "5:MAT_001:2", int time = 30) => new()
    {
        item_id = id, item_type = type, unlock_stage = unlock, unlock_price = price, resource = resource, time_create = time,
    };

    public static ConfigTables Make(ConfigDefault? d = null)
    {
        // Needs one unit of A_RES in reserve and one MAT_001 at every level.
        var needsUnit = Army("A_NEEDS_UNIT", "ST0003", "2:GOLD:10", "4:A_RES;5:MAT_001");
        // Equal ends flatten the curve that Army set from 2 to 20, so the cost stays at one unit
        // whatever the level.
        needsUnit.min_Resource = 1;
        needsUnit.max_resource = 1;
        // Several rows exist for one edge case. ITEM_005 lists MAT_001 twice at 6: either line
        // fits the starting 10, but together they need 12. A_ODD is priced in a material,
        // HOUSE_003 has speed 0, MAT_003 waits for ST0003, and the three chest weights add up to
        // 100.
        return new ConfigTables
        {
            configDefault = d ?? Default(),
            configArmy = Table<ConfigArmy, ConfigArmyRecord>(
                Army("A_RES", "ST0001", "2:GOLD:100", "5:MAT_001;5:MAT_002"),
                Army("A_WALL", "ST0001", "1:DOLLAR:50"),
                Army("A_NEW1", "ST0002", "2:GOLD:500"),
                Army("A_NEW2", "ST0002", "1:DOLLAR:30"),
                Army("A_ODD", "ST0003", "5:MAT_001:3"),
                needsUnit),
            configItem = Table<ConfigItem, ConfigItemRecord>(
                Item("ITEM_001", ItemType.ATK, "ST0001", 0),
                Item("ITEM_002", ItemType.TRAP, "ST0001", 0, "5:MAT_001:1;2:GOLD:50;1:DOLLAR:5"),
                Item("ITEM_003", ItemType.ATK, "ST0002", 0),
                Item("ITEM_004", ItemType.ATK, "ST0001", 100, "3:ITEM_001:2"),
                Item("ITEM_005", ItemType.ATK, "ST0002", 50, "5:MAT_001:6;5:MAT_001:6"),
                Item("ITEM_021", ItemType.SUPPORT, "ST0001", 0)),
            configStage = Table<ConfigStage, ConfigStageRecord>(
                Stage("ST0001", "CH1", "2:GOLD:100;5:MAT_002:2"),
                Stage("ST0002", "CH1", "1:DOLLAR:20"),
                Stage("ST0003", "CH2", "2:GOLD:300")),
            configChapter = Table<ConfigChapter, ConfigChapterRecord>(
                new ConfigChapterRecord { id = 1, chapter_id = "CH1" },
                new ConfigChapterRecord { id = 2, chapter_id = "CH2", unlock_stars = 4 }),
            configHouse = Table<ConfigHouse, ConfigHouseRecord>(
                new ConfigHouseRecord { house_id = "HOUSE_001", speed = 60, max_value = 100, unlock_stage = "ST0001" },
                new ConfigHouseRecord { house_id = "HOUSE_002", speed = 30, max_value = 300, unlock_stage = "ST0002" },
                new ConfigHouseRecord { house_id = "HOUSE_003", speed = 0, max_value = 50, unlock_stage = "ST0001" }),
            configShop = Table<ConfigShop, ConfigShopRecord>(
                Shop(1, StoreType.Normal, 500),
                Shop(2, StoreType.Ads, 100, video: 300),
                Shop(3, StoreType.Process, 100),
                Shop(5, StoreType.Dollar, 50, purchase: "200"),
                Shop(6, StoreType.AdsDollar, 10, video: 600)),
            configMaterial = Table<ConfigMaterial, ConfigMaterialRecord>(
                new ConfigMaterialRecord { material_id = "MAT_001", unlock_stage = "ST0001" },
                new ConfigMaterialRecord { material_id = "MAT_002", unlock_stage = "ST0001" },
                new ConfigMaterialRecord { material_id = "MAT_003", unlock_stage = "ST0003" }),
            configChest = Table<ConfigChest, ConfigChestRecord>(
                Chest(1, "C", ResourceType.GOLD, "", 10, 50, 100, 150),
                Chest(2, "C", ResourceType.Material, "MAT_001:MAT_003", 30, 1, 2, 3),
                Chest(3, "C", ResourceType.Item, "ITEM_001:ITEM_003", 60, 1, 1, 2)),
        };
    }

    /// <summary>
    /// The reward text uses the same type:id:amount lines; 2:GOLD:100;5:MAT_002:2 gives 100 gold
    /// and two MAT_002.
    /// </summary>
    public static ConfigStageRecord Stage(string id, string chapter, string reward) => new()
    {
        stage_id = id, chapter_id = chapter, reward_list = reward,
    };

    /// <summary>
    /// The meaning of cost depends on the row: it is the amount granted, while the gold price of a
    /// dollar purchase sits in purchase_id as text.
    /// </summary>
    public static ConfigShopRecord Shop(int id, StoreType type, int cost, int video = 0, string purchase = "") => new()
    {
        id = id, store_type = type, cost = cost, video_time = video, purchase_id = purchase,
    };

    /// <summary>
    /// Candidate ids are separated by colons, unlike reward lines, where a colon separates the
    /// fields of one entry.
    /// </summary>
    public static ConfigChestRecord Chest(int id, string chest, ResourceType type, string ids, int weight, int low, int mid, int high) => new()
    {
        id = id, chest_id = chest, resouce_type = type, resouce_id_list = ids, random_percent = weight,
        low_number = low, medium_numer = mid, high_number = high,
    };

    public static TTable Table<TTable, TRecord>(params TRecord[] rows)
        where TTable : QDDataConfig<TRecord>, new()
        where TRecord : class, IConfigRecord<TRecord>, new()
    {
        // Sorted by the table's own comparison, so rows may be written in any order in Make.
        var table = new TTable();
        table.records = rows.ToList();
        table.records.Sort(table.configCompare);
        return table;
    }
}

/// <summary>A controller over an in-memory store with a clock the test moves, recording notices, pushes and analytics.</summary>
internal sealed class Economy
{
    public readonly TestClock clock = new();
    public readonly MemoryStore store = new();
    public readonly CountingUploader uploader = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly DataLocalModel model;
    public readonly DataAPIController api;
    public readonly ConfigTables tables;
    public readonly List<ResourceObjectData> notices = new();

    public Economy(ConfigTables? tables = null, IConfigRandom? random = null, string? currentStage = null)
    {
        // Runs first because DataTrigger is static: listeners of an earlier test must not hear the
        // changes made here.
        DataTrigger.Reset();
        this.tables = tables ?? EconomyTables.Make();
        model = new DataLocalModel(store) { uploader = uploader };
        // The uuid is set in the initializer, before CreateNewData runs below, because the new
        // record copies it into its info.
        api = new DataAPIController(model, clock.Now, this.tables, analytics, random ?? new QueuedRandom()) { uuid = "QD_0_test" };
        api.OnResourceNotice += notices.Add;
        // The controller composes the record and the model takes it over and stores it. Until this
        // line has run, data and Saved have nothing to return.
        model.CreateNewData(api.CreateNewData(false));
        // Written over the finished record, so the starting goods are still those of a player at
        // ST0001 whatever stage is asked for.
        if (currentStage is not null) model.UpdateData(DataPath.CUR_STAGE, currentStage);
    }

    /// <summary>
    /// The live object the controller works on. Use Saved to check what was written, since this one
    /// shows changes whether or not they were stored.
    /// </summary>
    public UserData data => model.userData!;

    /// <summary>
    /// The lookups below suppress the null warning, so a mistyped id surfaces as a null record in
    /// the test that uses it.
    /// </summary>
    public ConfigArmyRecord Army(string id) => tables.configArmy!.GetRecordByKey(id)!;

    public ConfigItemRecord Item(string id) => tables.configItem!.GetRecordByKey(id)!;

    public ConfigStageRecord Stage(string id) => tables.configStage!.GetRecordByKey(id)!;

    public ConfigShopRecord Shop(int id) => tables.configShop!.GetRecordByKey(id)!;

    /// <summary>The record as the device holds it now.</summary>
    public UserData Saved() => UserDataJson.Deserialize(store.values[DataPath.SAVE_KEY])!;

    /// <summary>
    /// The format has sections for positive, negative and zero, giving GOLD+30, GOLD-50 and GOLD0.
    /// </summary>
    public List<string> Notices() => notices.Select(n => $"{n.id}{n.number:+0;-0;0}").ToList();
}
