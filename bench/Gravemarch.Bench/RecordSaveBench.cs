/*
 * Compares two ways of turning one large player record into JSON and storing it. Setup fills the
 * record once, then gives each way its own memory store and its own temporary folder, so neither
 * overwrites the other's data. The benchmarks come in pairs: text only, text into memory, text
 * into a folder. Cleanup removes both folders afterwards.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Bench;

/// <summary>
/// One save of a late-game record (every unit and item of the shipped tables owned, 100 stages
/// won, every dictionary filled): the game's path (source-generated JSON through the local store)
/// against plain reflection-based System.Text.Json, in memory and into a real save folder.
/// </summary>
[MemoryDiagnoser]
public class RecordSaveBench
{
    private UserData record = null!;
    private DataLocalModel memoryModel = null!;
    private DataLocalModel folderModel = null!;
    private MemoryTextStore reflectionMemory = null!;
    private SaveStore reflectionFolder = null!;
    private JsonSerializerOptions reflectionOptions = null!;
    /// <summary>
    /// Base path for both folders: the reflection store adds "-reflection" to it, and Cleanup
    /// rebuilds the same two names, so a changed suffix must change in both places.
    /// </summary>
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var errors = new List<string>();
        var tables = ConfigTables.LoadFromFolder(ResourceRegistry.FindAssetsRoot(), errors);
        record = LateGameRecord(tables);

        memoryModel = new DataLocalModel(new MemoryTextStore()) { userData = record };
        // The new GUID gives each setup a folder of its own, so saves left by an earlier run are
        // not picked up.
        folder = Path.Combine(Path.GetTempPath(), "gravemarch-bench-" + Guid.NewGuid().ToString("N"));
        var folderStore = new SaveStore(folder);
        folderModel = new DataLocalModel(new SaveStoreText(folderStore)) { userData = record };
        reflectionMemory = new MemoryTextStore();
        reflectionFolder = new SaveStore(folder + "-reflection");
        // System.Text.Json skips public fields unless IncludeFields is set, and the explicit
        // resolver makes this side find its members by reflection.
        reflectionOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            Converters = { new RecordDateTimeConverter() },
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };

        // Both texts are built once outside the measured code and compared, because the timings
        // only weigh like against like when the output matches. A difference is printed and does
        // not stop the run.
        var json = UserDataJson.Serialize(record);
        var reflected = JsonSerializer.Serialize(record, reflectionOptions);
        Console.WriteLine($"// record: {json.Length} chars, {System.Text.Encoding.UTF8.GetByteCount(json)} UTF-8 bytes; " +
            $"reflection text {(reflected == json ? "identical" : "differs")}; {errors.Count} table errors; " +
            $"{record.dic_army.Count} units, {record.items.Count} items, {record.materials.Count} materials, {record.dic_Stage.Count} stages");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var d in (string[])[folder, folder + "-reflection"])
        {
            // Directory.Delete throws on a missing path, so a folder that was not created is
            // passed over.
            if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Benchmark(Baseline = true)]
    public string SourceGenSerialize() => UserDataJson.Serialize(record);

    [Benchmark]
    public string ReflectionSerialize() => JsonSerializer.Serialize(record, reflectionOptions);

    [Benchmark]
    public void SourceGenSaveInMemory() => memoryModel.SaveData();

    /// <summary>
    /// The key is the same on each call, so the store replaces one entry and does not grow as the
    /// benchmark repeats.
    /// </summary>
    [Benchmark]
    public void ReflectionSaveInMemory() => reflectionMemory.SetString(DataPath.SAVE_KEY, JsonSerializer.Serialize(record, reflectionOptions));

    [Benchmark]
    public void SourceGenSaveToFolder() => folderModel.SaveData();

    [Benchmark]
    public void ReflectionSaveToFolder() => reflectionFolder.SetString(DataPath.SAVE_KEY, JsonSerializer.Serialize(record, reflectionOptions));

    /// <summary>Every unit and item of the tables owned, 100 stages won, running crafts, a factory run, full walls.</summary>
    private static UserData LateGameRecord(ConfigTables tables)
    {
        // A fixed UTC time keeps the date values the same from run to run, where the current time
        // would change them.
        var t = new DateTime(2026, 4, 1, 18, 30, 12, 345, DateTimeKind.Utc);
        var d = new UserData
        {
            info = new InfoData { uuid = "QD_0_0123456789abcdef", name = "Hero", level = 1, gameService = true, platform = "Android" },
            dollar = 123456, gold = 9876543, timeLastCollectDollar = t, timeLastCollectGoldStoreADS = t, timeLastCollectDollarStoreADS = t,
            timeCollectChest = t, timeEnergy = t, timeFactory = t, numEnergy = 37, doneTut = true, current_Stage = "ST0101",
        };
        // A missing table gives an empty list here, just as an empty table does, so the count
        // checks below cover both cases.
        var army = tables.configArmy?.GetAllRecords().Select(r => r.army_id).ToList() ?? [];
        var items = tables.configItem?.GetAllRecords().Select(r => r.item_id).ToList() ?? [];
        var materials = tables.configMaterial?.GetAllRecords().Select(r => r.material_id).ToList() ?? [];
        // Shipped tables missing: the same shape with made-up ids.
        if (army.Count == 0) army = Enumerable.Range(1, 15).Select(i => $"ARMY_{i:000}").ToList();
        // These fallbacks also keep the lists non-empty, which items[0], materials[0] and the
        // modulo by army.Count further down depend on.
        if (items.Count == 0) items = Enumerable.Range(1, 27).Select(i => $"ITEM_{i:000}").ToList();
        if (materials.Count == 0) materials = Enumerable.Range(1, 10).Select(i => $"MAT_{i:000}").ToList();

        foreach (var id in army)
        {
            d.dic_army[id] = new ResourceObjectData(id, 4, 1, 25, true);
            // Adds a fraction finer than a millisecond: an id of 8 characters gives 9,876,536
            // ticks, or 0.9876536 s, so the time needs all seven fraction digits.
            d.dic_army_Crafting[id] = t.AddTicks(id.Length * 1234567);
            d.armyShowUnlocks.Add(id);
        }
        foreach (var id in items)
        {
            d.items[id] = new ResourceObjectData(id, 3, 57, 1, true);
            d.items_Crafting[id] = t.AddMinutes(-3);
        }
        foreach (var id in materials) d.materials[id] = new ResourceObjectData(id, 5, 4321, 0, true);
        for (int i = 1; i <= 100; i++)
        {
            var stage = $"ST{i:0000}";
            // Stars cycle within 1 to 3: stage 1 gets 2, stage 2 gets 3, stage 3 gets 1.
            d.dic_Stage[stage] = new StageData { id = stage, star = 1 + i % 3 };
        }
        // Chapters 1 to 9 are true and chapter 10 is false, so both values occur in the saved
        // text.
        for (int c = 1; c <= 10; c++) d.dic_Chapter_Reward[$"CH_{c:000}"] = c < 10;
        for (int k = 1; k <= 6; k++) d.dicBuyGoldDaily[DataKeyUtilites.ToKey(k)] = t.AddDays(-k);
        for (int h = 1; h <= 6; h++) d.dicCollectGoldHouse[$"HOUSE_{h:000}"] = t.AddSeconds(-h * 77);
        var achievements = tables.configAchievement?.GetAllRecords().Select(r => r.achievement_id).ToList() ?? [];
        if (achievements.Count == 0) achievements = Enumerable.Range(1, 15).Select(i => $"ACH_{i:000}").ToList();
        foreach (var id in achievements) d.dicArchivement[id] = new ItemQuest { idQuest = id, number = 250, isCollect = true };
        d.dic_Factory = new()
        {
            ["GOLD"] = new ResourceObjectData("GOLD", 2, 1500, 0, true),
            [materials[0]] = new ResourceObjectData(materials[0], 5, 12, 0, true),
            [items[0]] = new ResourceObjectData(items[0], 3, 3, 0, true),
        };
        // Take accepts a shorter list, so a table with fewer than six materials just gives fewer
        // entries.
        foreach (var id in materials.Take(6)) d.dic_FactoryRandom[id] = new ResourceObjectData(id, 5, 8, 0, true);
        d.notifies["ArmyUnit"] = army.Take(5).ToList();
        d.notifies["Item"] = items.Take(8).ToList();
        for (int w = 1; w <= 3; w++)
        {
            var wall = $"WALL_{w:000}";
            d.dic_Wall[wall] = 10;
            var slots = new Dictionary<string, DeployArmyData>();
            for (int s = 0; s < 6; s++)
            {
                // Each wall takes the next six units and wraps at the end of the list. With 15
                // units, wall 1 uses indices 6 to 11, wall 2 uses 12 to 14 then 0 to 2, and wall 3
                // uses 3 to 8.
                var placed = new DeployArmyData { army_id = army[(w * 6 + s) % army.Count], index_Slot = s };
                // The key comes from the placement itself, so its fields must be set before GetKey
                // is called.
                slots[placed.GetKey()] = placed;
            }
            d.dic_Wall_Deploy[wall] = slots;
        }
        return d;
    }

    /// <summary>
    /// Keeps text in a dictionary, which leaves disk cost out of the in-memory benchmarks; a later
    /// write replaces the earlier one, and an unknown key reads as null.
    /// </summary>
    private sealed class MemoryTextStore : IRecordTextStore
    {
        private readonly Dictionary<string, string> values = new();
        public bool HasKey(string key) => values.ContainsKey(key);
        public string? GetString(string key) => values.GetValueOrDefault(key);
        public void SetString(string key, string value) => values[key] = value;
    }

    /// <summary>
    /// Lets DataLocalModel write through a SaveStore by forwarding each call unchanged, so both
    /// folder benchmarks end in the same SetString.
    /// </summary>
    private sealed class SaveStoreText(SaveStore store) : IRecordTextStore
    {
        public bool HasKey(string key) => store.HasKey(key);
        public string? GetString(string key) => store.GetString(key);
        public void SetString(string key, string value) => store.SetString(key, value);
    }
}
