/*
 * Rolls an enemy's loot from rows that share a drop_id. GetReward picks one row by weight, draws a
 * quantity, then turns the row's resource type into a concrete reward: currency directly, an item
 * from those the player is eligible for, or a material from the set held in material_ID. That set
 * persists across calls until ResetRandomData empties it, so this object carries battle state
 * beside its table rows. The shorter overloads supply the current global tables, player and random
 * source.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigDropRewardRecord : IConfigRecord<ConfigDropRewardRecord>
{
    public int id;
    public string drop_id = "";
    public ResourceType resouce_type;
    public int min_number;
    public int max_number;
    /// <summary>
    /// Used as the weight of this row against the other rows of the same drop_id when Choose picks
    /// one.
    /// </summary>
    public int random_percent;

    public static ConfigColumns<ConfigDropRewardRecord> Columns { get; } = new ConfigColumns<ConfigDropRewardRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("drop_id", r => r.drop_id, (r, v) => r.drop_id = v)
        .Enum<ResourceType>("resouce_type", r => r.resouce_type, (r, v) => r.resouce_type = v)
        .Int("min_number", r => r.min_number, (r, v) => r.min_number = v)
        .Int("max_number", r => r.max_number, (r, v) => r.max_number = v)
        .Int("random_percent", r => r.random_percent, (r, v) => r.random_percent = v);

    public string Drop_id => drop_id;
    public ResourceType Resouce_type => resouce_type;
    public int Random_percent => random_percent;
}

public sealed class ConfigDropReward : QDDataConfig<ConfigDropRewardRecord>
{
    /// <summary>
    /// Groups rows by drop_id, with random_percent as the weight. The groups derive from records,
    /// so they have to be dropped whenever the records change; OnRecordsChanged does that.
    /// </summary>
    private readonly ConfigWeightGroups<ConfigDropRewardRecord> groups = new(r => r.drop_id, r => r.random_percent);

    /// <summary>The materials of the current battle: drawn at the first material drop, kept until <see cref="ResetRandomData"/>.</summary>
    public List<ConfigMaterialRecord> material_ID = [];

    /// <summary>
    /// Keyed by id because several rows may carry the same drop_id; lookups by drop_id go through
    /// GetGroup instead.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigDropRewardRecord>("id");

    protected override void OnRecordsChanged() => groups.Clear();

    public ConfigDropRewardRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    public IReadOnlyList<ConfigDropRewardRecord> GetGroup(string drop_id) => groups.Get(records, drop_id);

    public ConfigDropRewardRecord? Choose(string drop_id, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return ConfigWeights.Choose(GetGroup(drop_id), r => r.random_percent, random.value);
    }

    public ConfigDropRewardRecord? Choose(string drop_id) => Choose(drop_id, ConfigRandom.current);

    /// <summary>Called when a battle starts: the next material drop draws a new set.</summary>
    public void ResetRandomData() => material_ID.Clear();

    /// <summary>
    /// Throws InvalidOperationException if the material or item table is not loaded, even when the
    /// roll would have ended in gold or nothing, because both are resolved before the draw.
    /// </summary>
    public ResourceObjectData? GetReward(string drop_id)
    {
        var m = ConfigManager.Current;
        return GetReward(drop_id, m.configMaterial ?? throw new InvalidOperationException("ConfigMaterial is not loaded."),
            m.configItem ?? throw new InvalidOperationException("ConfigItem is not loaded."), ConfigPlayer.Current, ConfigRandom.current);
    }

    /// <summary>The loot of one enemy of a stage with drop group <paramref name="drop_id"/>, or null for none.</summary>
    public ResourceObjectData? GetReward(string drop_id, ConfigMaterial materials, ConfigItem items,
        IConfigPlayerView player, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(random);
        // Random values are consumed in a fixed order: the row, then the quantity, then the index
        // of the item or material. Reordering these steps changes the results of a repeatable
        // random source.
        var outcome = Choose(drop_id, random);
        if (outcome is null)
        {
            return null;
        }
        // Range leaves out its upper bound, as the index draws below also rely on, so the + 1
        // makes max_number reachable: 2 and 4 give 2, 3 or 4.
        var n = random.Range(outcome.min_number, outcome.max_number + 1);
        // A row with both bounds at 0 is a weighted "no loot" outcome. It is tested after the
        // quantity draw, so it still uses up a random value.
        if (outcome.min_number == 0 && outcome.max_number == 0)
        {
            return null;
        }
        switch (outcome.resouce_type)
        {
            case ResourceType.DOLLAR:
                return new ResourceObjectData(ResourceType.DOLLAR, "DOLLAR", n);
            case ResourceType.GOLD:
                return new ResourceObjectData(ResourceType.GOLD, "GOLD", n);
            case ResourceType.Item:
            {
                // Eligibility is worked out afresh for each drop, so an item unlocked since the
                // last one counts at once. With nothing eligible the drop is lost, not replaced by
                // another row.
                var eligible = items.GetDropItemIds(player);
                return eligible.Count == 0 ? null : new ResourceObjectData(ResourceType.Item, eligible[random.Range(0, eligible.Count)], n);
            }
            case ResourceType.Material:
            {
                // Only an empty set triggers a draw, so later material drops pick from the same
                // materials. If the draw itself yields none, this drop gives null and the next one
                // tries again.
                if (material_ID.Count == 0)
                {
                    material_ID = materials.GetRandomMaterials(player, random);
                }
                return material_ID.Count == 0
                    ? null
                    : new ResourceObjectData(ResourceType.Material, material_ID[random.Range(0, material_ID.Count)].material_id, n);
            }
            // Any other resource type in the table yields no loot instead of an error.
            default:
                return null;
        }
    }
}
