/*
 * Holds the wheel rows and turns each row's item_list cell into the entries a given player may
 * see. The cell stays as text in the record; GetItem_list parses it on request and filters it
 * against the item table and the player's progress. The Item_list property does the same with the
 * current global table and player.
 */
namespace Gravemarch.Game.Config;

/// <summary>A support-item wheel offered during a wave.</summary>
public sealed class ConfigDropitemRecord : IConfigRecord<ConfigDropitemRecord>
{
    public int id;
    public string id_drop_item = "";
    public string wheel_name = "";
    public bool ad_video;
    /// <summary>
    /// Entries of the form type:id:number separated by semicolons. A malformed entry passes the
    /// import as plain text and throws FormatException when the list is read.
    /// </summary>
    public string item_list = "";

    public static ConfigColumns<ConfigDropitemRecord> Columns { get; } = new ConfigColumns<ConfigDropitemRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("id_drop_item", r => r.id_drop_item, (r, v) => r.id_drop_item = v)
        .Text("wheel_name", r => r.wheel_name, (r, v) => r.wheel_name = v)
        .Bool("ad_video", r => r.ad_video, (r, v) => r.ad_video = v)
        .Text("item_list", r => r.item_list, (r, v) => r.item_list = v);

    public string Id_drop_item => id_drop_item;
    public string Wheel_name => wheel_name;
    public bool Ad_video => ad_video;

    /// <summary>
    /// Parsed and filtered again on each read, so keep the result in a local when looping over it.
    /// </summary>
    public List<ResourceObjectData> Item_list =>
        GetItem_list(ConfigManager.Current.configItem ?? throw new InvalidOperationException("ConfigItem is not loaded."), ConfigPlayer.Current);

    /// <summary>The wheel's entries in order; an item entry only once the item's unlock stage has been passed.</summary>
    public List<ResourceObjectData> GetItem_list(ConfigItem items, IConfigPlayerView player)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(player);
        return ConfigLists.ParseResources(item_list).Where(e =>
        {
            // Entries that are not items have no unlock stage to check here, so they stay in the
            // list.
            if (e.type != (int)ResourceType.Item)
            {
                return true;
            }
            // An id missing from the item table drops the entry silently, so the list can be
            // shorter than the cell, or empty.
            var item = items.GetRecordByKey(e.id);
            return item is not null && player.CheckReSourceUnlock(item.unlock_stage);
        }).ToList();
    }
}

public sealed class ConfigDropitem : QDDataConfig<ConfigDropitemRecord>
{
    /// <summary>
    /// The key is the text id_drop_item, not the numeric id.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigDropitemRecord>("id_drop_item");

    public ConfigDropitemRecord? GetRecordByKey(string id_drop_item) => base.GetRecordByKey(id_drop_item);
}
