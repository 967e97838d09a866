/*
 * Defines the enemy stat table and its lookup by enemy_id. Cells fill the public fields through
 * Columns, and the properties expose those values read-only. The exception is the target list,
 * which is kept as text and parsed into enum values on each read.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigEnemyRecord : IConfigRecord<ConfigEnemyRecord>
{
    public int id;
    public string enemy_id = "";
    public string enemy_name = "";
    public string description = "";
    /// <summary>
    /// The cell holds the integer value, and a number with no matching member is still accepted, so
    /// a switch over this field needs a default case.
    /// </summary>
    public Enemy_Type enemy_type;
    public Attack_Area area_atk;
    public int hp;
    public int damage;
    public float atk_speed;
    public DamageType damage_resist;
    public float detect_range;
    public float atk_range;
    /// <summary>
    /// Target numbers separated by semicolons: "1;4" reads as zombie and wall. A trailing
    /// separator, as in "1;", leaves an empty piece, and reading the list then throws
    /// FormatException.
    /// </summary>
    public string enemy_target_type_list = "";
    public int resource;

    /// <summary>
    /// The order of these calls must match the cell order of the table text: a column inserted in
    /// the middle shifts every later field by one cell.
    /// </summary>
    public static ConfigColumns<ConfigEnemyRecord> Columns { get; } = new ConfigColumns<ConfigEnemyRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("enemy_id", r => r.enemy_id, (r, v) => r.enemy_id = v)
        .Text("enemy_name", r => r.enemy_name, (r, v) => r.enemy_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Enum<Enemy_Type>("enemy_type", r => r.enemy_type, (r, v) => r.enemy_type = v)
        .Enum<Attack_Area>("area_atk", r => r.area_atk, (r, v) => r.area_atk = v)
        .Int("hp", r => r.hp, (r, v) => r.hp = v)
        .Int("damage", r => r.damage, (r, v) => r.damage = v)
        .Float("atk_speed", r => r.atk_speed, (r, v) => r.atk_speed = v)
        .Enum<DamageType>("damage_resist", r => r.damage_resist, (r, v) => r.damage_resist = v)
        .Float("detect_range", r => r.detect_range, (r, v) => r.detect_range = v)
        .Float("atk_range", r => r.atk_range, (r, v) => r.atk_range = v)
        .Text("enemy_target_type_list", r => r.enemy_target_type_list, (r, v) => r.enemy_target_type_list = v)
        .Int("resource", r => r.resource, (r, v) => r.resource = v);

    public string Enemy_id => enemy_id;
    public Enemy_Type Enemy_type => enemy_type;
    public Attack_Area Area_atk => area_atk;
    public int HP => hp;
    public int Damage => damage;
    public float Atk_speed => atk_speed;
    public DamageType Damage_resist => damage_resist;
    public float Detect_Range => detect_range;
    public float Atk_range => atk_range;

    /// <summary>What the enemy attacks; empty for an empty cell.</summary>
    public List<EnemyTargetType> Enemy_target_type_list =>
        enemy_target_type_list.Length == 0
            ? []
            : ConfigLists.ParseInts(enemy_target_type_list, ';').Select(v => (EnemyTargetType)v).ToList();
}

public sealed class ConfigEnemy : QDDataConfig<ConfigEnemyRecord>
{
    /// <summary>
    /// The name must equal a column name declared in Columns; renaming one without the other makes
    /// the ConfigCompare constructor throw.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigEnemyRecord>("enemy_id");

    /// <summary>
    /// The base qualifier matters: without it the call would bind to this same method and recurse
    /// without end.
    /// </summary>
    public ConfigEnemyRecord? GetRecordByKey(string enemy_id) => base.GetRecordByKey(enemy_id);
}
