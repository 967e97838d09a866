/*
 * Defines the item table and the filtered views of it that other code draws on. Lookups go by
 * item_id, while the list methods select by item type or by player progress and return new lists.
 * Two separate player checks are used: one asks whether the item itself is unlocked, the other
 * whether its unlock stage has been passed. GetDropItemIds feeds enemy loot in ConfigDropReward,
 * and the wheel lists of ConfigDropitemRecord look items up here.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigItemRecord : IConfigRecord<ConfigItemRecord>
{
    public int id;
    public string item_id = "";
    public string item_name = "";
    public string description = "";
    /// <summary>
    /// Decides which lists an item appears in: SUPPORT items are kept out of enemy drops and
    /// GetAllItemNotSupport.
    /// </summary>
    public ItemType item_type;
    public bool time_show_ui;
    public DamageType damage_type;
    public float atk_speed;
    public float atk_range;
    public bool is_circle;
    public int width;
    public int length;
    /// <summary>
    /// Text, so sorting by it follows ConfigText.Comparer and not numeric order. It is also the
    /// argument of the player's stage check.
    /// </summary>
    public string unlock_stage = "";
    public string unlock_location = "";
    public int unlock_price;
    /// <summary>
    /// Raw craft cost, parsed by Resource_create on each call. "3:M1:20;3:M2:5" gives two entries,
    /// the first with type 3, id M1 and number 20. An empty cell gives an empty list, while an
    /// entry with fewer than three pieces throws FormatException at that call, not at import.
    /// </summary>
    public string resource = "";
    public int damage;
    public int hp;
    public int time_create;

    /// <summary>
    /// A new field needs its column at the position of its cell in the table text, since cells are
    /// matched by position and not by name.
    /// </summary>
    public static ConfigColumns<ConfigItemRecord> Columns { get; } = new ConfigColumns<ConfigItemRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("item_id", r => r.item_id, (r, v) => r.item_id = v)
        .Text("item_name", r => r.item_name, (r, v) => r.item_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Enum<ItemType>("item_type", r => r.item_type, (r, v) => r.item_type = v)
        .Bool("time_show_ui", r => r.time_show_ui, (r, v) => r.time_show_ui = v)
        .Enum<DamageType>("damage_type", r => r.damage_type, (r, v) => r.damage_type = v)
        .Float("atk_speed", r => r.atk_speed, (r, v) => r.atk_speed = v)
        .Float("atk_range", r => r.atk_range, (r, v) => r.atk_range = v)
        .Bool("is_circle", r => r.is_circle, (r, v) => r.is_circle = v)
        .Int("width", r => r.width, (r, v) => r.width = v)
        .Int("length", r => r.length, (r, v) => r.length = v)
        .Text("unlock_stage", r => r.unlock_stage, (r, v) => r.unlock_stage = v)
        .Text("unlock_location", r => r.unlock_location, (r, v) => r.unlock_location = v)
        .Int("unlock_price", r => r.unlock_price, (r, v) => r.unlock_price = v)
        .Text("resource", r => r.resource, (r, v) => r.resource = v)
        .Int("damage", r => r.damage, (r, v) => r.damage = v)
        .Int("hp", r => r.hp, (r, v) => r.hp = v)
        .Int("time_create", r => r.time_create, (r, v) => r.time_create = v);

    public string Item_id => item_id;
    public string Item_name => item_name;
    public string Description => description;
    public ItemType Item_type => item_type;
    public DamageType Damage_type => damage_type;
    public float Atk_speed => atk_speed;
    public float Atk_range => atk_range;
    public bool Is_circle => is_circle;
    public int Width => width;
    public int Length => length;
    public string Unlock_stage => unlock_stage;
    public string Unlock_location => unlock_location;
    public int Unlock_price => unlock_price;
    public int Damage => damage;
    public int HP => hp;
    public int Time_create => time_create;

    /// <summary>The materials of one craft, entries type:id:number.</summary>
    public List<ResourceObjectData> Resource_create() => ConfigLists.ParseResources(resource);
}

public sealed class ConfigItem : QDDataConfig<ConfigItemRecord>
{
    /// <summary>
    /// Sorted and searched by the text item_id, which is also the id that drops and wheel entries
    /// carry.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigItemRecord>("item_id");

    /// <summary>
    /// Null means no such item; GetItem_list relies on this to leave out wheel entries with unknown
    /// ids.
    /// </summary>
    public ConfigItemRecord? GetRecordByKey(string item_id) => base.GetRecordByKey(item_id);

    /// <summary>The non-support items by unlock stage, then every support item in table order.</summary>
    public List<ConfigItemRecord> GetAllItemSortByUnlockStage() =>
        records.Where(r => r.item_type != ItemType.SUPPORT).OrderBy(r => r.unlock_stage, ConfigText.Comparer)
            .Concat(records.Where(r => r.item_type == ItemType.SUPPORT)).ToList();

    /// <summary>
    /// OrderBy is stable, so items with the same unlock stage keep their relative order from
    /// records. Unlike GetAllItemSortByUnlockStage, this sorts support items too when SUPPORT is
    /// asked for.
    /// </summary>
    public List<ConfigItemRecord> GetAllItemSortByUnlockStageAndType(ItemType itemType) =>
        records.Where(r => r.item_type == itemType).OrderBy(r => r.unlock_stage, ConfigText.Comparer).ToList();

    public List<ConfigItemRecord> GetAllItemNotSupport() =>
        records.Where(r => r.item_type != ItemType.SUPPORT).ToList();

    /// <summary>The items the player has unlocked, in table order.</summary>
    public List<ConfigItemRecord> GetAllItemUnlock(IConfigPlayerView player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Tests only the player's ownership of the item by id. Neither the unlock stage nor the
        // item type matters, so support items can appear here although GetDropItemIds leaves them
        // out.
        return records.Where(r => player.CheckItemUnlock(r.item_id)).ToList();
    }

    public List<ConfigItemRecord> GetAllItemUnlock() => GetAllItemUnlock(ConfigPlayer.Current);

    /// <summary>Items an enemy may drop: unlocked by the player, not support items, past their unlock stage.</summary>
    public List<string> GetDropItemIds(IConfigPlayerView player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // All three conditions must hold: an item the player has unlocked before passing its stage
        // is not dropped, nor is one whose stage is passed but which is still locked. The list may
        // be empty, which GetReward answers with no loot.
        return records.Where(r => r.item_type != ItemType.SUPPORT && player.CheckItemUnlock(r.item_id)
            && player.CheckReSourceUnlock(r.unlock_stage)).Select(r => r.item_id).ToList();
    }
}
