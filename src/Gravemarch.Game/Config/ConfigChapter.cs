namespace Gravemarch.Game.Config;

public sealed class ConfigChapterRecord : IConfigRecord<ConfigChapterRecord>
{
    public int id;
    public string chapter_name = "";
    public string description = "";
    public string chapter_id = "";
    public int unlock_stars;
    public string image_enemy = "";

    public static ConfigColumns<ConfigChapterRecord> Columns { get; } = new ConfigColumns<ConfigChapterRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("chapter_name", r => r.chapter_name, (r, v) => r.chapter_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Text("chapter_id", r => r.chapter_id, (r, v) => r.chapter_id = v)
        .Int("unlock_stars", r => r.unlock_stars, (r, v) => r.unlock_stars = v)
        .Text("image_enemy", r => r.image_enemy, (r, v) => r.image_enemy = v);

    public int ID => id;
    public string Chapter_name => chapter_name;
    public string Description => description;
    public string Chapter_id => chapter_id;
    public int Unlock_stars => unlock_stars;
    public string Image_enemy => image_enemy;
}

public sealed class ConfigChapter : QDDataConfig<ConfigChapterRecord>
{
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigChapterRecord>("chapter_id");

    public ConfigChapterRecord? GetRecordByKey(string chapter_id) => base.GetRecordByKey(chapter_id);

    /// <summary>The 1-based position of the chapter in key order; <paramref name="total"/> (the chapter count) for an unknown id.</summary>
    public int GetIndexChapter(string idChapter, out int total)
    {
        total = records.Count;
        var index = IndexOfKey(idChapter ?? "");
        return index < 0 ? total : index + 1;
    }

    /// <summary>
    /// The chapter before the given one in key order. An unknown id gives the last chapter;
    /// the first chapter has no predecessor and gives itself.
    /// </summary>
    public ConfigChapterRecord? GetOldChapter(string idCurrentChapter)
    {
        if (records.Count == 0)
        {
            return null;
        }
        var index = IndexOfKey(idCurrentChapter ?? "");
        ConfigLog.Error($"GetOldChapter: {idCurrentChapter} at {index}");
        if (index < 0)
        {
            return records[^1];
        }
        return records[Math.Max(0, index - 1)];
    }
}
