/*
 * Holds the shop's offers and finds them by row id or by store id. Most columns are plain values,
 * while store_type gives the kind of offer. Some rules refer to offers by constant ids, and
 * FixedOffers states which kind each of those rows must have, so the ids in the table and the
 * constants have to change together.
 */
namespace Gravemarch.Game.Config;

public sealed class ConfigShopRecord : IConfigRecord<ConfigShopRecord>
{
    public int id;
    public string package_name = "";
    public string description = "";
    public int cost;
    public int video_time;
    public string sale_of = "";
    public string image_name = "";
    public string purchase_id = "";
    public StoreType store_type;

    public static ConfigColumns<ConfigShopRecord> Columns { get; } = new ConfigColumns<ConfigShopRecord>()
        .Int("id", r => r.id, (r, v) => r.id = v)
        .Text("package_name", r => r.package_name, (r, v) => r.package_name = v)
        .Text("description", r => r.description, (r, v) => r.description = v)
        .Int("cost", r => r.cost, (r, v) => r.cost = v)
        .Int("video_time", r => r.video_time, (r, v) => r.video_time = v)
        .Text("sale_of", r => r.sale_of, (r, v) => r.sale_of = v)
        .Text("image_name", r => r.image_name, (r, v) => r.image_name = v)
        .Text("purchase_id", r => r.purchase_id, (r, v) => r.purchase_id = v)
        .Enum<StoreType>("store_type", r => r.store_type, (r, v) => r.store_type = v);

    public string Package_name => package_name;
    public string Description => description;
    public int Cost => cost;
    public int Video_time => video_time;
    /// <summary>
    /// Column and field are both spelt sale_of. The string given to Columns is the header name in
    /// the written table, so changing it there also changes the table's format.
    /// </summary>
    public string Sale_off => sale_of;
    public string Purchase_id => purchase_id;
    public StoreType storeType => store_type;
}

public sealed class ConfigShop : QDDataConfig<ConfigShopRecord>
{
    // Offers the rules look up by id rather than by store cell.
    public const int DollarVideoOffer = 4;
    /// <summary>
    /// Row 5 must be of kind StoreType.Process, as FixedOffers pairs them. Renumbering that row
    /// would make the lookup find another offer or none.
    /// </summary>
    public const int DailyGoldOffer = 5;
    public const int GoldVideoOffer = 8;

    /// <summary>The offers looked up by id and the kind each must be.</summary>
    public static readonly IReadOnlyDictionary<int, StoreType> FixedOffers = new Dictionary<int, StoreType>
    {
        [DollarVideoOffer] = StoreType.AdsDollar,
        [DailyGoldOffer] = StoreType.Process,
        [GoldVideoOffer] = StoreType.Ads,
    };

    /// <summary>
    /// Sorting by id means that GetRecordByStoreID returns the row with the lowest id when several
    /// share a purchase_id.
    /// </summary>
    public override void AddKeySort() => configCompare = new ConfigCompare<ConfigShopRecord>("id");

    /// <summary>
    /// The base qualifier matters: without it the call would bind to this same method and recurse
    /// without end. The result is nullable, so callers must allow for an unknown id.
    /// </summary>
    public ConfigShopRecord? GetRecordByKey(int id) => base.GetRecordByKey(id);

    /// <summary>The first offer (in key order) with that store id.</summary>
    public ConfigShopRecord? GetRecordByStoreID(string storeID) => records.Find(r => r.purchase_id == storeID);
}
