using System.Globalization;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    public const string NOTIFY_ARMY = nameof(ResourceType.ArmyUnit);
    public const string NOTIFY_ITEM = nameof(ResourceType.Item);

    /// <summary>Video cool-downs that were never set read as this long ago, so the offer is ready.</summary>
    private static readonly TimeSpan NeverCollectedAgo = TimeSpan.FromHours(5);

    private const int FirstValidYear = 2020;
    private const int DailyGoldClaims = 7;

    // ---- currencies and stock ----

    public int GetDollar() => dataModel.Read<int>(DataPath.DOLLAR);

    /// <summary>Adds (or with a negative amount takes) dollar; callers check funds first.</summary>
    public void UpdateDollar(int dollarAdd)
    {
        if (dollarAdd != 0) ShowResourceNotice(new ResourceObjectData(ResourceType.DOLLAR, nameof(ResourceType.DOLLAR), dollarAdd));
        dataModel.UpdateData(DataPath.DOLLAR, GetDollar() + dollarAdd);
    }

    public int GetGold() => dataModel.Read<int>(DataPath.GOLD);

    /// <summary>Adds (or with a negative amount takes) gold; callers check funds first.</summary>
    public void UpdateGold(int goldAdd)
    {
        if (goldAdd != 0) ShowResourceNotice(new ResourceObjectData(ResourceType.GOLD, nameof(ResourceType.GOLD), goldAdd));
        dataModel.UpdateData(DataPath.GOLD, GetGold() + goldAdd);
    }

    public ResourceObjectData? GetItem(string idItem) => dataModel.ReadData<ResourceObjectData>(DataPath.ITEM, idItem);

    /// <summary>The owned stack, or a fresh empty one (not stored) when the player has none.</summary>
    public ResourceObjectData GetMaterial(string idmat) =>
        dataModel.ReadData<ResourceObjectData>(DataPath.MATERIAL, idmat)
        ?? new ResourceObjectData(idmat, (int)ResourceType.Material, 0, 0);

    /// <summary>Changes an item count; it never goes below 0.</summary>
    public void AddItem(string idItem, int number)
    {
        var stack = GetItem(idItem) ?? new ResourceObjectData { level = 0 };
        stack.id = idItem;
        stack.type = (int)ResourceType.Item;
        stack.number = Math.Max(0, stack.number + number);
        dataModel.UpdateData(DataPath.ITEM, idItem, stack);
    }

    /// <summary>Changes a material count (no lower bound: callers check first).</summary>
    public void AddMaterial(string idmat, int number)
    {
        var stack = dataModel.ReadData<ResourceObjectData>(DataPath.MATERIAL, idmat)
            ?? new ResourceObjectData(idmat, (int)ResourceType.Material, 0, 0);
        stack.number += number;
        dataModel.UpdateData(DataPath.MATERIAL, idmat, stack);
    }

    /// <summary>Grants one stack <paramref name="mul"/> times; units and unknown kinds grant nothing.</summary>
    public void AddResources(ResourceObjectData e, int mul)
    {
        ArgumentNullException.ThrowIfNull(e);
        switch ((ResourceType)e.type)
        {
            case ResourceType.DOLLAR:
                UpdateDollar(mul * e.number);
                break;
            case ResourceType.GOLD:
                UpdateGold(mul * e.number);
                break;
            case ResourceType.Item:
                // A roll that found no unlocked id names nothing; the record keeps no entry without an id.
                if (!string.IsNullOrEmpty(e.id)) AddItem(e.id, mul * e.number);
                break;
            case ResourceType.Material:
                if (!string.IsNullOrEmpty(e.id)) AddMaterial(e.id, mul * e.number);
                break;
        }
    }

    // ---- notices of finished work ----

    public void AddNotify(string noticekey, string id)
    {
        var all = GetAllNotify();
        if (!all.TryGetValue(noticekey, out var ids))
        {
            ids = [];
            all[noticekey] = ids;
        }
        ids.Add(id);
        dataModel.UpdateData(DataPath.NOTIFIES, all);
    }

    public void RemoveAllNotify(string noticekey)
    {
        var all = GetAllNotify();
        if (all.Remove(noticekey)) dataModel.UpdateData(DataPath.NOTIFIES, all);
    }

    public Dictionary<string, List<string>> GetAllNotify() =>
        dataModel.Read<Dictionary<string, List<string>>>(DataPath.NOTIFIES);

    // ---- store offers ----

    public DateTime GetTimeLastCollectGoldStoreADS() => ReadCoolDown(DataPath.COLLECT_GOLD_STORE_ADS_TIME);

    public DateTime GetTimeLastCollectDollarStoreADS() => ReadCoolDown(DataPath.COLLECT_DOLLAR_STORE_ADS_TIME);

    public bool CheckCollectGoldStoreADS(ConfigShopRecord configShop) => CoolDownOver(configShop, DataPath.COLLECT_GOLD_STORE_ADS_TIME);

    public bool CheckCollectDollarStoreADS(ConfigShopRecord configShop) => CoolDownOver(configShop, DataPath.COLLECT_DOLLAR_STORE_ADS_TIME);

    /// <summary>Gold for a watched video; nothing during the offer's cool-down.</summary>
    public void OnCollectGoldStoreByAds(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        if (!CoolDownOver(configShop, DataPath.COLLECT_GOLD_STORE_ADS_TIME)) return;
        UpdateGold(configShop.cost);
        dataModel.UpdateData(DataPath.COLLECT_GOLD_STORE_ADS_TIME, Now);
    });

    /// <summary>Dollar for a watched video; nothing during the offer's cool-down.</summary>
    public void OnCollectDollarStoreByAds(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        if (!CoolDownOver(configShop, DataPath.COLLECT_DOLLAR_STORE_ADS_TIME)) return;
        UpdateDollar(configShop.cost);
        dataModel.UpdateData(DataPath.COLLECT_DOLLAR_STORE_ADS_TIME, Now);
    });

    /// <summary>Dollar for gold: the gold price is the offer's purchase id. Too little gold changes nothing.</summary>
    public void OnBuyDollarByGold(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(configShop);
        var price = int.Parse(configShop.purchase_id, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (GetGold() < price) return;
        UpdateGold(-price);
        UpdateDollar(configShop.cost);
    });

    /// <summary>A gold pack chosen in the store: the gold at once, then the record goes to the service.</summary>
    public void OnBuyGoldPack(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(configShop);
        UpdateGold(configShop.cost);
        SaveDataToServer();
    });

    /// <summary>The 7-day gold pack chosen in the store: its first claim, then the record goes to the service.</summary>
    public void OnBuyGoldDailyPack(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        BuyGoldDaily(configShop);
        SaveDataToServer();
    });

    /// <summary>
    /// True when the running 7-day pack can be claimed today; <paramref name="day"/> is the number of
    /// claims so far (0 when no pack runs).
    /// </summary>
    public bool CheckGetDailyGold(out int day)
    {
        var claims = dataModel.Read<Dictionary<string, DateTime>?>(DataPath.COLLECT_GOLD_STORE_DAILY);
        if (claims is null || claims.Count == 0)
        {
            day = 0;
            return false;
        }
        day = claims.Count;
        return Utilities.CompareDay(Now, LatestClaim(claims)) > 0 && claims.Count <= DailyGoldClaims - 1;
    }

    /// <summary>One claim of the 7-day pack: a seventh of its gold; the seventh claim ends the pack.</summary>
    public void BuyGoldDaily(ConfigShopRecord configShop) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(configShop);
        var now = Now;
        var claims = dataModel.Read<Dictionary<string, DateTime>?>(DataPath.COLLECT_GOLD_STORE_DAILY);
        int n;
        if (claims is { Count: > 0 })
        {
            if (Utilities.CompareDay(now, LatestClaim(claims)) <= 0 || claims.Count > DailyGoldClaims - 1) return;
            n = claims.Count + 1;
        }
        else
        {
            claims = [];
            n = 1;
        }
        UpdateGold((int)MathF.Round(configShop.cost / (float)DailyGoldClaims, MidpointRounding.ToEven));
        if (n >= DailyGoldClaims) claims.Clear();
        else claims[DataKeyUtilites.ToKey(n)] = now;
        dataModel.UpdateData(DataPath.COLLECT_GOLD_STORE_DAILY, claims);
    });

    /// <summary>A claim confirmed in the daily-gold notice; the record then goes to the service.</summary>
    public void BuyGoldDailyByDialogConfrim(ConfigShopRecord configShop)
    {
        BuyGoldDaily(configShop);
        SaveDataToServer();
    }

    // ---- record-wide ----

    public string? GetUUID() => dataModel.Read<string?>(DataPath.UUID);

    public bool GetGameService() => dataModel.Read<bool>(DataPath.GSV);

    /// <summary>The tutorial is over; the record goes to the service.</summary>
    public void DoneTutorial()
    {
        dataModel.UpdateData(DataPath.DONE_TUT, true);
        SaveDataToServer();
    }

    // ---- houses and main house ----

    /// <summary>The last collection time of every unlocked house; houses not yet listed start now.</summary>
    public Dictionary<string, DateTime> GetAllHouseGoldProcess()
    {
        var now = Now;
        var houses = dataModel.Read<Dictionary<string, DateTime>?>(DataPath.COLLECT_GOLD_BY_HOUSE);
        if (houses is null || houses.Count == 0)
        {
            houses = UnlockedHousesAt(now);
        }
        else
        {
            foreach (var house in Need(Tables.configHouse).GetAllRecords())
            {
                if (CheckReSourceUnlock(house.unlock_stage)) houses.TryAdd(house.house_id, now);
            }
        }
        dataModel.UpdateData(DataPath.COLLECT_GOLD_BY_HOUSE, houses);
        return houses;
    }

    /// <summary>Collects the gold of every listed house (each up to its cap) in one grant, and restarts them all.</summary>
    public void CollectAllHouseGold() => dataModel.Batch(() =>
    {
        var houses = dataModel.Read<Dictionary<string, DateTime>?>(DataPath.COLLECT_GOLD_BY_HOUSE);
        if (houses is null) return;
        var table = Need(Tables.configHouse);
        var now = Now;
        var sum = 0;
        foreach (var (id, t) in houses)
        {
            var r = table.GetRecordByKey(id);
            if (r is null)
            {
                // A house dropped from the table earns nothing; the restart below forgets it.
                Debug.LogError("CollectAllHouseGold: no house " + id + " in ConfigHouse");
                continue;
            }
            // A collection time ahead of the clock has earned nothing yet (never a negative amount).
            var e = Math.Max(0, ElapsedSeconds(t, now));
            var gold = r.speed == 0 ? 0 : Math.Min(e / r.speed, r.max_value);
            sum += Math.Max(0, gold);
        }
        UpdateGold(sum);
        dataModel.UpdateData(DataPath.COLLECT_GOLD_BY_HOUSE, UnlockedHousesAt(now));
    });

    /// <summary>Start of the main house's dollar accrual; a never-set time becomes now.</summary>
    public DateTime GetTimeLastCollectDollar()
    {
        var t = dataModel.Read<DateTime>(DataPath.TIME_DOLLAR);
        if (t.Year < FirstValidYear) t = Now;
        dataModel.UpdateData(DataPath.TIME_DOLLAR, t);
        return t;
    }

    /// <summary>The main house's dollar: one per period, at most the cap; the started period carries over.</summary>
    public void OnCollectDollar() => dataModel.Batch(() =>
    {
        var now = Now;
        var d = configDefault;
        // A start time ahead of the clock has earned nothing (never a negative amount).
        var e = Math.Max(0, ElapsedSeconds(dataModel.Read<DateTime>(DataPath.TIME_DOLLAR), now));
        var c = d.timeCountDollar;
        var add = c == 0 ? 0 : Math.Min(e / c, d.maxDollar);
        UpdateDollar(add);
        var carried = c == 0 ? e : e % c;
        dataModel.UpdateData(DataPath.TIME_DOLLAR, now.AddSeconds(-carried));
    });

    /// <summary>The main house's skip after a watched video.</summary>
    public void OnComletePopProcess(int dollar) => UpdateDollar(dollar);

    private Dictionary<string, DateTime> UnlockedHousesAt(DateTime now)
    {
        var result = new Dictionary<string, DateTime>();
        foreach (var house in Need(Tables.configHouse).GetAllRecords())
        {
            if (CheckReSourceUnlock(house.unlock_stage)) result[house.house_id] = now;
        }
        return result;
    }

    private DateTime ReadCoolDown(string path)
    {
        var t = dataModel.Read<DateTime>(path);
        if (t.Year < FirstValidYear) t = Now - NeverCollectedAgo;
        dataModel.UpdateData(path, t);
        return t;
    }

    private bool CoolDownOver(ConfigShopRecord configShop, string path)
    {
        ArgumentNullException.ThrowIfNull(configShop);
        long e = ElapsedSeconds(dataModel.Read<DateTime>(path));
        return configShop.video_time - e <= 0;
    }

    private static DateTime LatestClaim(Dictionary<string, DateTime> claims)
    {
        string? last = null;
        foreach (var key in claims.Keys)
        {
            if (last is null || string.CompareOrdinal(key, last) > 0) last = key;
        }
        return claims[last!];
    }
}
