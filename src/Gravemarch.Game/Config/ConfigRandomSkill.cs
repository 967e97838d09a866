/*
 * Draws one row by weight from the rows that share a random_skill_id. Choose gets the group from
 * GetGroup and passes it, with random_percent as the weight and one random number, to
 * ConfigWeights.Choose. The groups are derived from the table's records, so they must be cleared
 * when those change.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigRandomSkillRecord : IConfigRecord<ConfigRandomSkillRecord>
{
    public int id;
    public string random_skill_id = "";
    public string item_list = "";
    public int random_percent;

    public static ConfigColumns<ConfigRandomSkillRecord> Columns { get; } = new ConfigColumns<ConfigRandomSkillRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("random_skill_id", r => r.random_skill_id, (r, v) => r.random_skill_id = v)
        .Text("item_list", r => r.item_list, (r, v) => r.item_list = v)
        .Int("random_percent", r => r.random_percent, (r, v) => r.random_percent = v);

    public string Random_skill_id => random_skill_id;
    public int Random_percent => random_percent;

    /// <summary>
    /// Splits the cell again on each read: "a;b" gives two entries, and an empty cell gives none.
    /// </summary>
    public List<string> Item_list => ConfigLists.SplitOrEmpty(item_list, ';');
}

public sealed class ConfigRandomSkill : QDDataConfig<ConfigRandomSkillRecord>
{
    private readonly ConfigWeightGroups<ConfigRandomSkillRecord> groups = new(r => r.random_skill_id, r => r.random_percent);

    /// <summary>
    /// The key is id because random_skill_id repeats within a group and could not pick out a single
    /// row.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigRandomSkillRecord>("id");

    /// <summary>
    /// Without this, GetGroup could go on serving rows gathered from the former records.
    /// </summary>
    protected override void OnRecordsChanged() => groups.Clear();

    public ConfigRandomSkillRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    public IReadOnlyList<ConfigRandomSkillRecord> GetGroup(string random_skill_id) => groups.Get(records, random_skill_id);

    /// <summary>
    /// The draw comes from random.value, which includes both 0 and 1. The result can be null, so
    /// callers must check it.
    /// </summary>
    public ConfigRandomSkillRecord? Choose(string random_skill_id, IConfigRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return ConfigWeights.Choose(GetGroup(random_skill_id), r => r.random_percent, random.value);
    }

    public ConfigRandomSkillRecord? Choose(string random_skill_id) => Choose(random_skill_id, ConfigRandom.current);
}
