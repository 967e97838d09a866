using System.Collections;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Data;

/// <summary>What the home buttons' notice marks show.</summary>
public sealed class HomeNotices : IEquatable<HomeNotices>
{
    /// <summary>A factory production is done and waits to be claimed.</summary>
    public bool factory;

    /// <summary>A video offer of the store is ready.</summary>
    public bool store;

    /// <summary>The free legendary chest of today, or a rewarded video, is there.</summary>
    public bool box;

    /// <summary>An achievement is complete and not claimed.</summary>
    public bool achievement;

    /// <summary>Units that can be unlocked or whose next upgrade's materials are owned.</summary>
    public Dictionary<string, bool> army = new(StringComparer.Ordinal);

    /// <summary>Items that can be unlocked or whose craft's materials are owned.</summary>
    public Dictionary<string, bool> items = new(StringComparer.Ordinal);

    /// <summary>Finished upgrades not yet seen in the army dialog.</summary>
    public int unseenArmy;

    /// <summary>Finished crafts not yet seen in the item dialog.</summary>
    public int unseenItems;

    public bool Equals(HomeNotices? other) =>
        other is not null && factory == other.factory && store == other.store && box == other.box
        && achievement == other.achievement && unseenArmy == other.unseenArmy && unseenItems == other.unseenItems
        && SameKeys(army, other.army) && SameKeys(items, other.items);

    public override bool Equals(object? obj) => Equals(obj as HomeNotices);

    public override int GetHashCode() => HashCode.Combine(factory, store, box, achievement, army.Count, items.Count, unseenArmy, unseenItems);

    private static bool SameKeys(Dictionary<string, bool> a, Dictionary<string, bool> b) =>
        a.Count == b.Count && a.Keys.All(b.ContainsKey);
}

/// <summary>
/// Finishes unit upgrades and item crafts once per second when their time is up (also those that
/// ended while the game was closed) and keeps the home view's notice marks.
/// </summary>
public sealed class ProgressCheckManager : ManualSingletonMono<ProgressCheckManager>
{
    /// <summary>Shop records of the two video offers the store mark watches.</summary>
    public const int SHOP_DOLLAR_VIDEO = ConfigShop.DollarVideoOffer;
    public const int SHOP_GOLD_VIDEO = ConfigShop.GoldVideoOffer;

    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The controller to work on; <see cref="DataAPIController.instance"/> when null.</summary>
    public DataAPIController? api;

    /// <summary>Whether the advertising service has a rewarded video ready; none when null.</summary>
    public Func<bool>? rewardedVideoReady;

    private Coroutine? process;
    private Coroutine? factoryWait;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<string> done = new();

    /// <summary>The marks as of the last pass (or the last <see cref="RefreshHomeNotices"/>).</summary>
    public HomeNotices notices { get; private set; } = new();

    /// <summary>Raised when the marks change; the home view refreshes its buttons.</summary>
    public event Action<HomeNotices>? OnHomeNoticesChanged;

    /// <summary>Raised when a production the home view asked about (<see cref="CheckFactory"/>) has just ended.</summary>
    public event Action? OnFactoryDone;

    /// <summary>Completed passes of the finishing routine.</summary>
    public int passes { get; private set; }

    public bool isRunning => process is not null;

    private DataAPIController Api =>
        api ?? DataAPIController.instance ?? throw new InvalidOperationException("no player data controller");

    /// <summary>Starts the once-per-second finishing routine (again from the start when it runs already).</summary>
    public void InitProcess()
    {
        if (process is not null) StopCoroutine(process);
        process = StartCoroutine(Process());
    }

    private IEnumerator Process()
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            CheckOnce();
            passes++;
            yield return OneSecond;
        }
    }

    /// <summary>One pass: finishes what is due, then refreshes the marks.</summary>
    public void CheckOnce()
    {
        var api = Api;
        var now = api.Now;
        var tables = api.Tables;

        done.Clear();
        var army = DataAPIController.Need(tables.configArmy);
        foreach (var (id, start) in api.GetAllCraftUnit())
        {
            if (army.GetRecordByKey(id) is not { } r)
            {
                ReportMissing("ConfigArmy", id);
                continue;
            }
            if ((long)r.time_create - DataAPIController.ElapsedSeconds(start, now) <= 0) done.Add(id);
        }
        // Copies: finishing rewrites the crafting dictionaries.
        if (done.Count > 0) api.FinishCraftUnit([.. done]);

        done.Clear();
        var items = DataAPIController.Need(tables.configItem);
        foreach (var (id, start) in api.GetAllCraftItem())
        {
            if (items.GetRecordByKey(id) is not { } r)
            {
                ReportMissing("ConfigItem", id);
                continue;
            }
            if ((long)r.time_create - DataAPIController.ElapsedSeconds(start, now) <= 0) done.Add(id);
        }
        if (done.Count > 0) api.FinishCollectItem([.. done]);

        // The marks are the home view's; during a battle nobody sees them and they cost its frames.
        // The home view works them out again when it is shown.
        if (Battle.MissionControl.instance is null) RefreshHomeNotices();
    }

    /// <summary>Works out every mark again; raises <see cref="OnHomeNoticesChanged"/> when one changed.</summary>
    public HomeNotices RefreshHomeNotices()
    {
        var api = Api;
        var notify = api.GetAllNotify();
        var next = new HomeNotices
        {
            factory = api.CheckHasFactoryDone(out _),
            store = CheckStore(),
            box = CheckBox(),
            achievement = CheckAchievement(),
            army = CheckArmyNotice(),
            items = CheckItemNotice(),
            unseenArmy = notify.GetValueOrDefault(DataAPIController.NOTIFY_ARMY)?.Count ?? 0,
            unseenItems = notify.GetValueOrDefault(DataAPIController.NOTIFY_ITEM)?.Count ?? 0,
        };
        if (!next.Equals(notices))
        {
            notices = next;
            OnHomeNoticesChanged?.Invoke(next);
        }
        return notices;
    }

    /// <summary>
    /// True when a production is done and waits to be claimed. While one runs, <paramref name="noticeObject"/>
    /// is shown (and <see cref="OnFactoryDone"/> raised) when it ends; each call replaces the previous wait.
    /// </summary>
    public bool CheckFactory(GameObject? noticeObject)
    {
        if (factoryWait is not null)
        {
            StopCoroutine(factoryWait);
            factoryWait = null;
        }
        var r = Api.CheckHasFactoryDone(out var time);
        if (time > 0) factoryWait = StartCoroutine(FactoryWait(new DataFactoryNotiec(noticeObject, time)));
        return r;
    }

    private IEnumerator FactoryWait(DataFactoryNotiec wait)
    {
        yield return new WaitForSeconds(wait.time);
        factoryWait = null;
        if (wait.noticeGO.IsAlive()) wait.noticeGO!.SetActive(true);
        OnFactoryDone?.Invoke();
        RefreshHomeNotices();
    }

    /// <summary>True when the dollar or the gold video offer of the store is ready.</summary>
    public bool CheckStore()
    {
        var api = Api;
        var shop = api.Tables.configShop;
        if (shop is null) return false;
        return VideoReady(shop.GetRecordByKey(SHOP_DOLLAR_VIDEO), DataPath.COLLECT_DOLLAR_STORE_ADS_TIME)
            || VideoReady(shop.GetRecordByKey(SHOP_GOLD_VIDEO), DataPath.COLLECT_GOLD_STORE_ADS_TIME);
    }

    /// <summary>True when today's free legendary chest is there or a rewarded video is ready.</summary>
    public bool CheckBox() => Api.CheckGetLegendary(out _) || (rewardedVideoReady?.Invoke() ?? false);

    /// <summary>True when some achievement has reached its target and is not claimed.</summary>
    public bool CheckAchievement()
    {
        var api = Api;
        var progress = api.GetAllArchivementProcess();
        var table = api.Tables.configAchievement;
        if (table is null) return false;
        foreach (var cf in table.GetAllRecords())
        {
            if (progress.GetValueOrDefault(cf.achievement_id) is { isCollect: false } e && e.number >= cf.num_kill) return true;
        }
        return false;
    }

    /// <summary>Units that can now be unlocked, then owned units whose next upgrade's materials are all owned.</summary>
    public Dictionary<string, bool> CheckArmyNotice()
    {
        var api = Api;
        var table = DataAPIController.Need(api.Tables.configArmy);
        var owned = api.GetAllUnit();
        var result = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var r in table.GetAllRecords())
        {
            if (api.CheckReSourceUnlock(r.unlock_stage) && !owned.ContainsKey(r.army_id)) result[r.army_id] = true;
        }
        foreach (var (id, unit) in owned)
        {
            if (table.GetRecordByKey(id) is not { max_level: >= 2 } r) continue;
            if (MaterialsCovered(api, UpgradeLines(r, unit.level))) result[id] = true;
        }
        return result;
    }

    /// <summary>Items that can now be unlocked, then unlocked items whose craft's materials are all owned.</summary>
    public Dictionary<string, bool> CheckItemNotice()
    {
        var api = Api;
        var table = DataAPIController.Need(api.Tables.configItem);
        var result = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var r in table.GetAllRecords())
        {
            if (r.item_type != ItemType.SUPPORT && api.CheckReSourceUnlock(r.unlock_stage) && api.GetItem(r.item_id) is null)
                result[r.item_id] = true;
        }
        foreach (var stack in api.GetAllItemUnlockNotSupport())
        {
            if (table.GetRecordByKey(stack.id) is { } r && MaterialsCovered(api, r.Resource_create())) result[stack.id] = true;
        }
        return result;
    }

    // The store's own getters write the record; this runs every second.
    private bool VideoReady(ConfigShopRecord? offer, string path) => offer is not null && Api.PeekStoreVideoReady(offer, path);

    private static List<ResourceObjectData> UpgradeLines(ConfigArmyRecord r, int level)
    {
        // A unit without material costs has nothing to check.
        if (string.IsNullOrWhiteSpace(r.resource_create)) return [];
        return r.Resource_create(level);
    }

    private static bool MaterialsCovered(DataAPIController api, List<ResourceObjectData> lines)
    {
        foreach (var line in lines)
        {
            if (line.type != (int)ResourceType.Material) continue;
            if (api.GetMaterial(line.id).number < line.number) return false;
        }
        return true;
    }

    private void ReportMissing(string table, string id)
    {
        // A job whose record left the table stays in the record; say so once, not every second.
        if (reportedMissing.Add(table + "/" + id)) Debug.LogError("ProgressCheckManager: no " + id + " in " + table);
    }

    private sealed record DataFactoryNotiec(GameObject? noticeGO, int time);
}
