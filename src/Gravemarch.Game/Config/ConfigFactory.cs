/*
 * Holds the resource rows of the factory, each with a quantity range and the stage that unlocks
 * it. The table is keyed by id, and GetALLResourcesUnlocked narrows it to the rows whose unlock
 * stage the given player satisfies.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigFactoryRecord : IConfigRecord<ConfigFactoryRecord>
{
    public int id;
    public ResourceType resource_type;
    /// <summary>
    /// Not part of the key, so the same resource may appear in several rows with different ranges
    /// or stages.
    /// </summary>
    public string resource_id = "";
    public int num_min;
    public int num_max;
    public string unlock_stage = "";

    public static ConfigColumns<ConfigFactoryRecord> Columns { get; } = new ConfigColumns<ConfigFactoryRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Enum<ResourceType>("resource_type", r => r.resource_type, (r, v) => r.resource_type = v)
        .Text("resource_id", r => r.resource_id, (r, v) => r.resource_id = v)
        .Int("num_min", r => r.num_min, (r, v) => r.num_min = v)
        .Int("num_max", r => r.num_max, (r, v) => r.num_max = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v);

    public ResourceType Resource_type => resource_type;
    public string Resource_id => resource_id;
    public int Num_min => num_min;
    public int Num_max => num_max;
    public string Unlock_stage => unlock_stage;
}

public sealed class ConfigFactory : QDDataConfig<ConfigFactoryRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigFactoryRecord>("id");

    /// <summary>
    /// Gives null for an unknown id, so callers must test the result.
    /// </summary>
    public ConfigFactoryRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    public List<ConfigFactoryRecord> GetALLResourcesUnlocked(IConfigPlayerView player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Builds a new list on each call, in the order of records; changing that list leaves the
        // table alone, but its elements are the table's own record objects.
        return records.Where(r => player.CheckReSourceUnlock(r.unlock_stage)).ToList();
    }

    /// <summary>
    /// Reads the current player at the moment of the call, so the result reflects progress made
    /// since an earlier call.
    /// </summary>
    public List<ConfigFactoryRecord> GetALLResourcesUnlocked() => GetALLResourcesUnlocked(ConfigPlayer.Current);
}
