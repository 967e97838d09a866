/*
 * Defines the house table and its lookup by house_id. Columns maps each row's cells to the
 * record's fields, and ConfigHouse adds only the choice of key and a typed lookup.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigHouseRecord : IConfigRecord<ConfigHouseRecord>
{
    public int id;
    public string house_id = "";
    public string house_name = "";
    public string description = "";
    public int speed;
    public int max_value;
    /// <summary>
    /// Kept as text and not checked on import; this table applies no unlock filter itself, so
    /// callers must do so.
    /// </summary>
    public string unlock_stage = "";

    public static ConfigColumns<ConfigHouseRecord> Columns { get; } = new ConfigColumns<ConfigHouseRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("house_id", r => r.house_id, (r, v) => r.house_id = v)
        .Text("house_name", r => r.house_name, (r, v) => r.house_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Int("speed", r => r.speed, (r, v) => r.speed = v)
        .Int("max_value", r => r.max_value, (r, v) => r.max_value = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v);

    public string House_id => house_id;
    public string House_name => house_name;
    public int Speed => speed;
    public int Max_value => max_value;
    public string Unlock_stage => unlock_stage;
}

public sealed class ConfigHouse : QDDataConfig<ConfigHouseRecord>
{
    /// <summary>
    /// Lookups go by the text house_id; the numeric id is ordinary data here and plays no part in
    /// the sort.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigHouseRecord>("house_id");

    public ConfigHouseRecord? GetRecordByKey(string house_id) => base.GetRecordByKey(house_id);
}
