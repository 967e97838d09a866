/*
 * Holds the chest table and rolls rewards from it. Records that share a chest_id form one chest
 * kind, and random_percent is the weight of a line within it. GetReward rolls a line through
 * Choose, turns it into a stack by its resource type, then picks one of three amounts. Weight
 * groups are dropped when the records change. The random source is passed in, with shorter
 * overloads that use the current one.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigChestRecord : IConfigRecord<ConfigChestRecord>
{
    public int id;
    public string chest_id = "";
    public ResourceType resouce_type;
    public string resouce_id_list = "";
    public int low_number;
    public int medium_numer;
    public int high_number;
    public int random_percent;

    public static ConfigColumns<ConfigChestRecord> Columns { get; } = new ConfigColumns<ConfigChestRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("chest_id", r => r.chest_id, (r, v) => r.chest_id = v)
        .Enum<ResourceType>("resouce_type", r => r.resouce_type, (r, v) => r.resouce_type = v)
        .Text("resouce_id_list", r => r.resouce_id_list, (r, v) => r.resouce_id_list = v)
        .Int("low_number", r => r.low_number, (r, v) => r.low_number = v)
        .Int("medium_numer", r => r.medium_numer, (r, v) => r.medium_numer = v)
        .Int("high_number", r => r.high_number, (r, v) => r.high_number = v)
        .Int("random_percent", r => r.random_percent, (r, v) => r.random_percent = v);

    public string Chest_id => chest_id;
    public ResourceType Resouce_type => resouce_type;
    public int Random_percent => random_percent;

    /// <summary>The candidate ids, split at ":"; none for an empty cell.</summary>
    public List<string> Resouce_id_list => ConfigLists.SplitOrEmpty(resouce_id_list, ':');
}

public sealed class ConfigChest : QDDataConfig<ConfigChestRecord>
{
    private readonly ConfigWeightGroups<ConfigChestRecord> groups = new(r => r.chest_id, r => r.random_percent);

    /// <summary>
    /// Keyed by the record id, because chest_id repeats across the lines of a kind and couldn't
    /// pick out one record.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigChestRecord>("id");

    /// <summary>
    /// Groups are built from the records, so any left from before a change would hand out lines of
    /// the old table.
    /// </summary>
    protected override void OnRecordsChanged() => groups.Clear();

    public ConfigChestRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    /// <summary>The lines of chest kind <paramref name="id"/>, lightest first.</summary>
    public IReadOnlyList<ConfigChestRecord> GetGroup(string id) => groups.Get(records, id);

    /// <summary>One line of chest kind <paramref name="id"/> by weight; null when the kind has no lines.</summary>
    public ConfigChestRecord? Choose(string id, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // random.value is read before the group is examined, so a kind with no lines still uses up
        // one draw.
        return ConfigWeights.Choose(GetGroup(id), r => r.random_percent, random.value);
    }

    public ConfigChestRecord? Choose(string id) => Choose(id, ConfigRandom.current);

    /// <summary>
    /// <paramref name="number"/> rolls of chest <paramref name="id"/>. Item and material lines give one id
    /// the player has unlocked (an empty id when none is); lines of any other goods give nothing.
    /// </summary>
    public List<ResourceObjectData> GetReward(string id, int number, ConfigMaterial materials, ConfigItem items,
        IConfigPlayerView player, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(random);
        // Unlock state is read once, before the rolls, and the same sets serve each of them; ids
        // must match exactly, including case.
        var unlockedMaterials = new HashSet<string>(materials.GetAllMaterialUnlock(player).Select(m => m.material_id), StringComparer.Ordinal);
        var unlockedItems = new HashSet<string>(items.GetAllItemUnlock(player).Select(i => i.item_id), StringComparer.Ordinal);
        var result = new List<ResourceObjectData>();
        for (var i = 0; i < number; i++)
        {
            var line = Choose(id, random);
            if (line is null)
            {
                // The roll is spent without a reward, so the result can hold fewer stacks than
                // number. A zero or negative number gives an empty list.
                continue;
            }
            ResourceObjectData stack;
            switch (line.resouce_type)
            {
                case ResourceType.DOLLAR:
                    stack = new ResourceObjectData(ResourceType.DOLLAR, "DOLLAR", 0);
                    break;
                case ResourceType.GOLD:
                    stack = new ResourceObjectData(ResourceType.GOLD, "GOLD", 0);
                    break;
                case ResourceType.Item:
                    // When no candidate is unlocked the stack is still added, with an empty id and
                    // a rolled amount, so callers must allow for that.
                    stack = new ResourceObjectData(ResourceType.Item, PickUnlocked(line.Resouce_id_list, unlockedItems, random), 0);
                    break;
                case ResourceType.Material:
                    stack = new ResourceObjectData(ResourceType.Material, PickUnlocked(line.Resouce_id_list, unlockedMaterials, random), 0);
                    break;
                default:
                    // Moves on to the next roll, skipping the amount draw as well.
                    continue;
            }
            // This draw comes after the line and id draws; reordering them changes the rewards
            // that a fixed random sequence produces.
            stack.number = random.Range(0, 3) switch
            {
                0 => line.low_number,
                1 => line.medium_numer,
                _ => line.high_number,
            };
            result.Add(stack);
        }
        return result;
    }

    public List<ResourceObjectData> GetReward(string id, int number)
    {
        var m = ConfigManager.Current;
        // Both tables must be loaded first: Need throws with the missing table's type name before
        // any roll is made.
        return GetReward(id, number, Need(m.configMaterial), Need(m.configItem), ConfigPlayer.Current, ConfigRandom.current);
    }

    private static TTable Need<TTable>(TTable? table) where TTable : class =>
        table ?? throw new InvalidOperationException($"{typeof(TTable).Name} is not loaded.");

    private static string PickUnlocked(List<string> candidates, HashSet<string> unlocked, IConfigRandom random)
    {
        // An id listed twice stays twice and so gets more chances: with a, a and b unlocked, a
        // fills two of the three slots. With none unlocked, no random draw is made.
        var open = candidates.Where(unlocked.Contains).ToList();
        return open.Count == 0 ? "" : open[random.Range(0, open.Count)];
    }
}
