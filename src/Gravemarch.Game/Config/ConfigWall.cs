/*
 * Holds two tables about walls: one row per wall, and one row per level of a wall. The two are
 * linked by wall_id, which is the whole key of the first table but only the first part of the key
 * in the second. ConfigWall is part of the start-up load order, while ConfigWallLevel has its own
 * load step, which ConfigTables.LoadAll runs.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigWallRecord : IConfigRecord<ConfigWallRecord>
{
    public int id;
    public string wall_id = "";
    public WallType wall_type;
    public int num_slot;
    public int wall_power;

    public static ConfigColumns<ConfigWallRecord> Columns { get; } = new ConfigColumns<ConfigWallRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("wall_id", r => r.wall_id, (r, v) => r.wall_id = v)
        .Enum<WallType>("wall_type", r => r.wall_type, (r, v) => r.wall_type = v)
        .Int("num_slot", r => r.num_slot, (r, v) => r.num_slot = v)
        .Int("wall_power", r => r.wall_power, (r, v) => r.wall_power = v);

    public string Wall_id => wall_id;
    public int Num_slot => num_slot;
    public int Wall_power => wall_power;
}

public sealed class ConfigWall : QDDataConfig<ConfigWallRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigWallRecord>("wall_id");

    /// <summary>
    /// Narrows the base lookup to the one text key named in AddKeySort. The base qualifier keeps
    /// the method from calling itself.
    /// </summary>
    public ConfigWallRecord? GetRecordByKey(string wall_id) => base.GetRecordByKey(wall_id);
}

public sealed class ConfigWallLevelRecord : IConfigRecord<ConfigWallLevelRecord>
{
    public int id;
    /// <summary>
    /// Repeats on each level row of the same wall, so it identifies a row only together with level.
    /// </summary>
    public string wall_id = "";
    public int level;
    public int price_upgrade;
    public int wall_power;
    public string unlock_stage = "";

    public static ConfigColumns<ConfigWallLevelRecord> Columns { get; } = new ConfigColumns<ConfigWallLevelRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("wall_id", r => r.wall_id, (r, v) => r.wall_id = v)
        .Int("level", r => r.level, (r, v) => r.level = v)
        .Int("price_upgrade", r => r.price_upgrade, (r, v) => r.price_upgrade = v)
        .Int("wall_power", r => r.wall_power, (r, v) => r.wall_power = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v);
}

/// <summary>Wall levels, keyed by wall then level. Not loaded by the manager.</summary>
public sealed class ConfigWallLevel : QDDataConfig<ConfigWallLevelRecord>
{
    /// <summary>
    /// The order of the names matters: rows sort by wall first and by level within it, for example
    /// (a, 1), (a, 2), (b, 1).
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigWallLevelRecord>("wall_id", "level");

    /// <summary>
    /// The arguments follow the column order given in AddKeySort; changing one means changing the
    /// other.
    /// </summary>
    public ConfigWallLevelRecord? GetRecordByKey(string wall_id, int level) => base.GetRecordByKey(wall_id, level);

    /// <summary>True when <paramref name="level"/> is at least the number of levels the wall has.</summary>
    public bool CheckMaxLevel(string wallID, int level) => level >= records.Count(r => r.wall_id == wallID);
}
