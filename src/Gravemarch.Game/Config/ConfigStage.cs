/*
 * Holds the stages and answers questions about their order, such as which one comes next and which
 * is last. The records are kept sorted by stage_id, and that order is the play order, so
 * neighbours are found by index alone. A stage's chapter_id groups it with others, and its reward
 * cell is parsed when read.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigStageRecord : IConfigRecord<ConfigStageRecord>
{
    /// <summary>
    /// A row number, which GetStage searches for. It is not the table key and plays no part in the
    /// play order.
    /// </summary>
    public int id;
    public string stage_name = "";
    public string description = "";
    public string stage_id = "";
    public int max_resource;
    public string reward_list = "";
    public int mission_dif;
    public string random_skill_id = "";
    public string chapter_id = "";
    public string image = "";
    public string scene_name = "";
    public string drop_id = "";

    public static ConfigColumns<ConfigStageRecord> Columns { get; } = new ConfigColumns<ConfigStageRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("stage_name", r => r.stage_name, (r, v) => r.stage_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Text("stage_id", r => r.stage_id, (r, v) => r.stage_id = v)
        .Int("max_resource", r => r.max_resource, (r, v) => r.max_resource = v)
        .Text("reward_list", r => r.reward_list, (r, v) => r.reward_list = v)
        .Int("mission_dif", r => r.mission_dif, (r, v) => r.mission_dif = v)
        .Text("random_skill_id", r => r.random_skill_id, (r, v) => r.random_skill_id = v)
        .Text("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v)
        .Text("image", r => r.image, (r, v) => r.image = v)
        .Text("scene_name", r => r.scene_name, (r, v) => r.scene_name = v)
        .Text("drop_id", r => r.drop_id, (r, v) => r.drop_id = v);

    public int ID => id;
    public string Stage_name => stage_name;
    public string Stage_id => stage_id;
    public int Mission_dif => mission_dif;
    public string Chapter_id => chapter_id;
    public string Image => image;
    public string Scene_name => scene_name;
    public string Drop_id => drop_id;

    /// <summary>The first-win reward, entries type:id:number.</summary>
    public List<ResourceObjectData> Reward_list => ConfigLists.ParseResources(reward_list);
}

public sealed class ConfigStage : QDDataConfig<ConfigStageRecord>
{
    /// <summary>
    /// GetNextStage, CheckMaxStage and GetFinalStage all rely on this sort. Ids compare as text, so
    /// their numbers need equal padding: "ST0009" comes before "ST0010", but "A10" comes before
    /// "A9".
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigStageRecord>("stage_id");

    public ConfigStageRecord? GetRecordByKey(string stage_id) => base.GetRecordByKey(stage_id);

    /// <summary>The first stage in key order with that row number.</summary>
    public ConfigStageRecord? GetStage(int id) => records.Find(r => r.id == id);

    /// <summary>The stage after <paramref name="stageID"/> in play order; null when it is unknown or the last.</summary>
    public ConfigStageRecord? GetNextStage(string stageID)
    {
        // A null id is looked up as empty text, and a negative index means not found. With three
        // stages, index 1 gives records[2], while index 2 gives null because 2 + 1 reaches the
        // count.
        var index = IndexOfKey(stageID ?? "");
        return index < 0 || index + 1 >= records.Count ? null : records[index + 1];
    }

    /// <summary>
    /// True only for the last stage; then <paramref name="configStageRecords"/> holds the stage before it
    /// (when there is one) and the stage itself.
    /// </summary>
    public bool CheckMaxStage(string stageID, out List<ConfigStageRecord>? configStageRecords)
    {
        // Set first so that the early return leaves the list null.
        configStageRecords = null;
        var index = IndexOfKey(stageID ?? "");
        // With three stages, index 1 is below 2 and returns false; only index 2 goes on. An
        // unknown id is also false.
        if (index < 0 || index < records.Count - 1)
        {
            return false;
        }
        // The earlier stage comes first. A table with a single stage has no earlier one, so the
        // list then holds one entry.
        configStageRecords = index > 0 ? [records[index - 1], records[index]] : [records[index]];
        return true;
    }

    /// <summary>
    /// Matches keep their play order; a chapter without stages gives an empty list, not null.
    /// </summary>
    public List<ConfigStageRecord> GetAllStageByChapter(string chapterID) =>
        records.Where(r => r.chapter_id == chapterID).ToList();

    /// <summary>
    /// The count is checked first because records[^1] throws on an empty list.
    /// </summary>
    public ConfigStageRecord? GetFinalStage() => records.Count == 0 ? null : records[^1];
}
