using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.Campaign;

/// <summary>When the player spends what the base has earned.</summary>
public static class Policies
{
    public const string Balanced = "balanced";
    public const string Hoarder = "hoarder";

    public static readonly string[] Names = [Balanced, Hoarder];

    /// <summary>Whether the player buys, upgrades and crafts before this attempt.</summary>
    public static bool Spends(string policy, bool lostLast) => policy switch
    {
        Balanced => true,
        Hoarder => lostLast,
        _ => throw new ArgumentOutOfRangeException(nameof(policy), policy, "unknown policy"),
    };
}

/// <summary>
/// What a player does in the base between battles, through the same calls the home screens make:
/// claims what the houses, the factory and the chests hold, then, when the policy spends, buys the
/// unit or upgrade that adds the most damage per coin, crafts items and fills the walls.
/// </summary>
public sealed class Base(DataAPIController api)
{
    /// <summary>Items of each kind the player keeps in stock for the battle-ready dialog.</summary>
    public const int ItemStock = 2;

    /// <summary>The free daily cache of the chest dialog.</summary>
    public const string LegendaryChest = Gravemarch.Game.Content.Templates.Dialogs.NoticeDialogTemplates.LegendaryChestId;
    public const int LegendaryRolls = Gravemarch.Game.Content.Templates.Dialogs.NoticeDialogTemplates.LegendaryChestRolls;

    private ConfigTables Tables => api.Tables;

    public void Collect()
    {
        api.GetAllHouseGoldProcess();
        api.CollectAllHouseGold();
        api.GetTimeLastCollectDollar();
        api.OnCollectDollar();

        if (api.CheckHasFactoryDone(out _)) api.ClaimFactory(null);
        api.CheckAndGetDataRandomFactory(out _, out var offer, out var running);
        if (running is not { Count: > 0 } && offer.Count > 0)
        {
            // The factory dialog takes three of the offer; the player takes the scarcest goods first.
            var picks = offer.Values.OrderBy(s => s.type == (int)ResourceType.Material ? 0 : 1).ThenBy(s => s.id, StringComparer.Ordinal)
                .Take(Gravemarch.Game.UI.Home.FactoryDialog.Slots).Select(s => s.Clone()).ToList();
            api.StartFactory(picks);
        }

        if (api.CheckGetLegendary(out _)) api.OpenChestLegendary(LegendaryChest, LegendaryRolls);
        foreach (var chapter in Tables.configChapter!.GetAllRecords())
        {
            var stages = Tables.configStage!.GetAllStageByChapter(chapter.chapter_id);
            if (stages.Count == 0 || api.CheckChapterReward(chapter)) continue;
            if (stages.TrueForAll(s => api.GetStageData(s) is not null))
                api.OpenChestNewLocation(chapter, DataAPIController.CHEST_CHAPTER, DataAPIController.CHEST_CHAPTER_ROLLS);
        }
    }

    /// <summary>Damage per second of a unit at a level on a stage of this difficulty, as the battle deals it.</summary>
    public static float Dps(ConfigArmyRecord cf, int level, int missionDif, ConfigDefault d) =>
        cf.GetRealDamage(level, missionDif, d) * cf.atk_speed;

    public IEnumerable<DeployArmyData> Deployed() => api.GetUnitDeployedAllWall().Values.SelectMany(w => w.Values);

    public float ArmyPower(int missionDif)
    {
        var d = Tables.configDefault!;
        float sum = 0f;
        foreach (var unit in Deployed())
        {
            if (Tables.configArmy!.GetRecordByKey(unit.army_id) is { } cf && api.GetUnit(unit.army_id) is { } owned)
                sum += Dps(cf, owned.level, missionDif, d);
        }
        return sum;
    }

    private int Slots => Tables.configDefault!.wall.Sum(w => Tables.configWall!.GetRecordByKey(w)?.num_slot ?? 0);

    /// <summary>Spends gold on units and dollars on upgrades, best damage per coin first, then crafts items and fills the walls.</summary>
    public void Spend(int missionDif)
    {
        var d = Tables.configDefault!;
        var army = Tables.configArmy!;
        while (true)
        {
            Deploy(missionDif);
            var power = Deployed().Select(u => (u.army_id, dps: UnitDps(u.army_id, missionDif))).ToList();
            bool full = power.Count >= Slots;
            float weakest = full ? power.Min(p => p.dps) : 0f;
            (float value, Func<bool> buy)? best = null;
            void Offer(float gain, int cost, Func<bool> buy)
            {
                if (gain <= 0f || cost <= 0) return;
                float v = gain / cost;
                if (best is null || v > best.Value.value) best = (v, buy);
            }
            foreach (var cf in army.GetAllRecords())
            {
                var owned = api.GetUnit(cf.army_id);
                if (owned is null or { isUnlock: false })
                {
                    var price = cf.Price;
                    if (!api.CheckReSourceUnlock(cf.unlock_stage) || Have(price.type) < price.number) continue;
                    // A new kind is tried as soon as it can be paid for: its damage type may be what the next enemies lack.
                    Offer(float.MaxValue / 2f, 1, () => api.UnlockUnit(cf));
                    continue;
                }
                if (owned.level >= cf.max_level || api.GetCraftingUnit(cf.army_id).Year > 2000) continue;
                if (!power.Any(p => p.army_id == cf.army_id)) continue;
                int dollars = cf.Dollar(owned.level);
                if (api.GetDollar() < dollars || !Covered(cf.Resource_create(owned.level))) continue;
                Offer(Dps(cf, owned.level + 1, missionDif, d) - Dps(cf, owned.level, missionDif, d), dollars, () => api.StartUpgradeUnit(cf));
            }
            if (best is null || !best.Value.buy()) break;
        }
        Craft();
        Deploy(missionDif);
    }

    private int Have(int type) => (ResourceType)type switch
    {
        ResourceType.GOLD => api.GetGold(),
        ResourceType.DOLLAR => api.GetDollar(),
        _ => 0,
    };

    private bool Covered(List<ResourceObjectData> lines) =>
        lines.TrueForAll(l => (ResourceType)l.type != ResourceType.Material || api.GetMaterial(l.id).number >= l.number);

    private float UnitDps(string id, int missionDif) =>
        Tables.configArmy!.GetRecordByKey(id) is { } cf && api.GetUnit(id) is { } u ? Dps(cf, u.level, missionDif, Tables.configDefault!) : 0f;

    /// <summary>Items crafted for the battle-ready dialog's slots: the newest kinds, which the stages bring in stronger.</summary>
    public const int ItemKinds = 3;

    /// <summary>Unlocks the items the stages have opened and keeps a small stock of the newest few, the ones it means to bring.</summary>
    private void Craft()
    {
        var open = Tables.configItem!.GetAllRecords()
            .Where(cf => cf.item_type != ItemType.SUPPORT && api.CheckReSourceUnlock(cf.unlock_stage))
            .OrderByDescending(cf => Gravemarch.Game.Core.Utilities.ConvertStateIDtoInt(cf.unlock_stage)).ThenByDescending(cf => cf.damage)
            .ThenBy(cf => cf.item_id, StringComparer.Ordinal).ToList();
        foreach (var cf in open)
        {
            if (!api.CheckItemUnlock(cf.item_id)) api.UnlockItem(cf);
        }
        foreach (var cf in open.Where(cf => api.CheckItemUnlock(cf.item_id)).Take(ItemKinds))
        {
            if ((api.GetItem(cf.item_id)?.number ?? 0) >= ItemStock || api.GetCraftingItem(cf.item_id).Year > 2000) continue;
            api.CollectItem(cf);
        }
    }

    /// <summary>The strongest owned units stand on the walls; a weaker one makes way for a stronger one in reserve.</summary>
    public void Deploy(int missionDif)
    {
        var walls = Tables.configDefault!.wall.Select(w => (id: w, slots: Tables.configWall!.GetRecordByKey(w)?.num_slot ?? 0)).ToList();
        var reserve = api.GetAllUnitNotEmpty().Keys.OrderByDescending(id => UnitDps(id, missionDif)).ThenBy(id => id, StringComparer.Ordinal).ToList();
        foreach (var id in reserve)
        {
            float dps = UnitDps(id, missionDif);
            bool placed = false;
            foreach (var (wall, slots) in walls)
            {
                var used = api.GetUnitDeployedWall(wall).Values.Select(u => u.index_Slot).ToHashSet();
                int free = Enumerable.Range(0, slots).FirstOrDefault(s => !used.Contains(s), -1);
                if (free < 0) continue;
                api.DeployUnit(wall, null, id, free, null);
                placed = true;
                break;
            }
            if (placed) continue;
            var weakest = walls.SelectMany(w => api.GetUnitDeployedWall(w.id).Values.Select(u => (wall: w.id, unit: u)))
                .OrderBy(x => UnitDps(x.unit.army_id, missionDif)).FirstOrDefault();
            if (weakest.unit is null || UnitDps(weakest.unit.army_id, missionDif) >= dps) continue;
            api.DeployUnit(weakest.wall, weakest.unit, id, weakest.unit.index_Slot, null);
        }
    }
}
