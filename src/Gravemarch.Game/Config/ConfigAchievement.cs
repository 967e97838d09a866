/*
 * Holds the achievement table: each record maps nine columns to fields, and the table class looks
 * records up by achievement_id. The column list ties a column name to a getter and a setter, while
 * the read-only properties expose the same fields to readers. Only the reward cell is parsed
 * further, on demand rather than when the record is filled.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigAchievementRecord : IConfigRecord<ConfigAchievementRecord>
{
    public int id;
    public string achievement_id = "";
    public string Achievement_name = "";
    public string description = "";
    public string enemy_id = "";
    public int num_kill;
    public string unlock_stage = "";
    public string reward_list = "";
    public string service_id = "";

    public static ConfigColumns<ConfigAchievementRecord> Columns { get; } = new ConfigColumns<ConfigAchievementRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("achievement_id", r => r.achievement_id, (r, v) => r.achievement_id = v)
        .Text("Achievement_name", r => r.Achievement_name, (r, v) => r.Achievement_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Text("enemy_id", r => r.enemy_id, (r, v) => r.enemy_id = v)
        .Int("num_kill", r => r.num_kill, (r, v) => r.num_kill = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v)
        .Text("reward_list", r => r.reward_list, (r, v) => r.reward_list = v)
        .Text("service_id", r => r.service_id, (r, v) => r.service_id = v);

    public int ID => id;
    public string Achievement_id => achievement_id;
    public string Enemy_id => enemy_id;
    public int Num_kill => num_kill;
    public string Unlock_stage => unlock_stage;

    /// <summary>
    /// Parses the cell again on each read, so keep the list in a local when using it repeatedly.
    /// </summary>
    public List<ResourceObjectData> Reward_list => ConfigLists.ParseResources(reward_list);
}

public sealed class ConfigAchievement : QDDataConfig<ConfigAchievementRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigAchievementRecord>("achievement_id");

    /// <summary>
    /// The base qualifier matters: without it the string argument would bind to this same method
    /// and recurse without end.
    /// </summary>
    public ConfigAchievementRecord? GetRecordByKey(string achievement_id) => base.GetRecordByKey(achievement_id);
}
