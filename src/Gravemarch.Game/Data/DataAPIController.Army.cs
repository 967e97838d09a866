using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    // ---- units ----

    public ResourceObjectData? GetUnit(string idUnit) => dataModel.ReadData<ResourceObjectData>(DataPath.ARMY, idUnit);

    public Dictionary<string, ResourceObjectData> GetAllUnit() => dataModel.Read<Dictionary<string, ResourceObjectData>>(DataPath.ARMY);

    public bool CheckUnitUnlock(string idUnit) => GetUnit(idUnit) is { isUnlock: true };

    /// <summary>The unlocked units in reserve (not on a wall), same keys.</summary>
    public Dictionary<string, ResourceObjectData> GetAllUnitNotEmpty()
    {
        var result = new Dictionary<string, ResourceObjectData>();
        foreach (var (id, stack) in GetAllUnit())
        {
            if (stack is { isUnlock: true, number: > 0 }) result[id] = stack;
        }
        return result;
    }

    /// <summary>
    /// The first unit that the current stage has unlocked and the player has not been told about yet,
    /// marked as told; null when none, or when the player already owns it.
    /// </summary>
    public ConfigArmyRecord? CheckNewUnitUnlock()
    {
        var shown = dataModel.Read<List<string>>(DataPath.ARMY_SHOW_UNLOCK);
        foreach (var record in Need(Tables.configArmy).GetAllRecords())
        {
            if (!CheckReSourceUnlock(record.unlock_stage) || shown.Contains(record.army_id)) continue;
            shown.Add(record.army_id);
            dataModel.UpdateData(DataPath.ARMY_SHOW_UNLOCK, shown);
            return GetUnit(record.army_id) is null ? record : null;
        }
        return null;
    }

    /// <summary>Buys a unit with its price (dollar or gold). False, with no change, when short, when the price is of another kind, or when the unit is already owned.</summary>
    public bool UnlockUnit(ConfigArmyRecord cf) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf);
        // Buying again would reset an owned unit's level to 1.
        if (CheckUnitUnlock(cf.army_id)) return false;
        var p = cf.Price;
        switch ((ResourceType)p.type)
        {
            case ResourceType.DOLLAR when GetDollar() >= p.number:
                UpdateDollar(-p.number);
                break;
            case ResourceType.GOLD when GetGold() >= p.number:
                UpdateGold(-p.number);
                break;
            default:
                return false;
        }
        var stack = GetUnit(cf.army_id) ?? new ResourceObjectData();
        stack.id = cf.army_id;
        stack.type = (int)ResourceType.ArmyUnit;
        stack.level = 1;
        stack.number = 1;
        stack.isUnlock = true;
        dataModel.UpdateData(DataPath.ARMY, cf.army_id, stack);
        return true;
    });

    /// <summary>Start of the unit's running upgrade; zero when none runs.</summary>
    public DateTime GetCraftingUnit(string idUnit) => dataModel.ReadData<DateTime>(DataPath.ARMY_CRAFTING, idUnit);

    public Dictionary<string, DateTime> GetAllCraftUnit() => dataModel.Read<Dictionary<string, DateTime>>(DataPath.ARMY_CRAFTING);

    /// <summary>
    /// Pays the upgrade from the unit's level (dollar and the material lines) and starts its timer;
    /// the level rises when the timer finishes. False, with no change, when not owned or not affordable.
    /// </summary>
    public bool StartUpgradeUnit(ConfigArmyRecord config) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(config);
        var unit = GetUnit(config.army_id);
        if (unit is null) return false;
        var d = config.Dollar(unit.level);
        var lines = config.Resource_create(unit.level);
        if (!CanAfford(d, lines)) return false;
        UpdateDollar(-d);
        PayLines(lines);
        dataModel.UpdateData(DataPath.ARMY_CRAFTING, config.army_id, Now);
        return true;
    });

    /// <summary>After a watched video: the upgrade's start moves back by its full time, so the next timer pass finishes it.</summary>
    public void OnSkipCraftUnitByAds(ConfigArmyRecord config) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(config);
        dataModel.UpdateData(DataPath.ARMY_CRAFTING, config.army_id, Now.AddSeconds(-config.time_create));
    });

    /// <summary>Finishes the listed upgrades that are running: level + 1 and a notice each.</summary>
    public void FinishCraftUnit(List<string> unit_ids) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(unit_ids);
        if (unit_ids.Count == 0) return;
        var crafting = GetAllCraftUnit();
        foreach (var id in unit_ids)
        {
            if (!crafting.Remove(id)) continue;
            UpgradeUnit(id);
            AddNotify(NOTIFY_ARMY, id);
        }
        dataModel.UpdateData(DataPath.ARMY_CRAFTING, crafting);
    });

    /// <summary>One level up; an unknown unit becomes owned at level 1, in reserve.</summary>
    public void UpgradeUnit(string idArmy) => dataModel.Batch(() =>
    {
        // A unit made here would otherwise be neither in reserve nor on a wall.
        var stack = GetUnit(idArmy) ?? new ResourceObjectData { level = 0, number = 1 };
        stack.id = idArmy;
        stack.type = (int)ResourceType.ArmyUnit;
        stack.level++;
        stack.isUnlock = true;
        dataModel.UpdateData(DataPath.ARMY, idArmy, stack);
    });

    // ---- items ----

    public bool CheckItemUnlock(string idItem) => GetItem(idItem) is { isUnlock: true };

    /// <summary>Unlocks an item for its gold price; a new item comes with one in stock. False, with no change, when the gold is short.</summary>
    public bool UnlockItem(ConfigItemRecord cf) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(cf);
        if (GetGold() < cf.unlock_price) return false;
        var stack = GetItem(cf.item_id);
        if (stack is not null) stack.isUnlock = true;
        else stack = new ResourceObjectData(cf.item_id, (int)ResourceType.Item, 1, 0, true);
        UpdateGold(-cf.unlock_price);
        dataModel.UpdateData(DataPath.ITEM, cf.item_id, stack);
        return true;
    });

    /// <summary>Pays one craft of the item and starts its timer. False, with no change, when not affordable.</summary>
    public bool CollectItem(ConfigItemRecord config) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(config);
        var lines = config.Resource_create();
        if (!CanAfford(0, lines)) return false;
        PayLines(lines);
        dataModel.UpdateData(DataPath.ITEM_CRAFTING, config.item_id, Now);
        return true;
    });

    /// <summary>One more of the item in stock (a finished craft).</summary>
    public void CollectItem(string idItem) => dataModel.Batch(() =>
    {
        var stack = GetItem(idItem) ?? new ResourceObjectData();
        stack.id = idItem;
        stack.type = (int)ResourceType.Item;
        stack.number++;
        stack.isUnlock = true;
        dataModel.UpdateData(DataPath.ITEM, idItem, stack);
    });

    public DateTime GetCraftingItem(string idItem) => dataModel.ReadData<DateTime>(DataPath.ITEM_CRAFTING, idItem);

    public Dictionary<string, DateTime> GetAllCraftItem() => dataModel.Read<Dictionary<string, DateTime>>(DataPath.ITEM_CRAFTING);

    /// <summary>Finishes the listed crafts that are running: one more in stock and a notice each.</summary>
    public void FinishCollectItem(List<string> unit_ids) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(unit_ids);
        if (unit_ids.Count == 0) return;
        var crafting = GetAllCraftItem();
        foreach (var id in unit_ids)
        {
            if (!crafting.Remove(id)) continue;
            CollectItem(id);
            AddNotify(NOTIFY_ITEM, id);
        }
        dataModel.UpdateData(DataPath.ITEM_CRAFTING, crafting);
    });

    /// <summary>The items that can be taken into battle: unlocked, in stock, not support items.</summary>
    public List<ResourceObjectData> GetAllItemIngameSelect()
    {
        var table = Need(Tables.configItem);
        var result = new List<ResourceObjectData>();
        foreach (var stack in dataModel.Read<Dictionary<string, ResourceObjectData>>(DataPath.ITEM).Values)
        {
            if (stack is not { isUnlock: true, number: > 0 }) continue;
            if (table.GetRecordByKey(stack.id) is { } r && r.item_type != ItemType.SUPPORT) result.Add(stack);
        }
        return result;
    }

    /// <summary>The unlocked items that are not support items and whose unlock stage is passed.</summary>
    public List<ResourceObjectData> GetAllItemUnlockNotSupport()
    {
        var table = Need(Tables.configItem);
        var result = new List<ResourceObjectData>();
        foreach (var stack in dataModel.Read<Dictionary<string, ResourceObjectData>>(DataPath.ITEM).Values)
        {
            if (!stack.isUnlock) continue;
            if (table.GetRecordByKey(stack.id) is { } r && r.item_type != ItemType.SUPPORT && CheckReSourceUnlock(r.unlock_stage)) result.Add(stack);
        }
        return result;
    }

    /// <summary>One item placed in battle leaves the stock (never below 0).</summary>
    public void DeployItem(string idItem) => dataModel.Batch(() =>
    {
        var stack = GetItem(idItem) ?? new ResourceObjectData(idItem, (int)ResourceType.Item, 0);
        stack.number = Math.Max(0, stack.number - 1);
        dataModel.UpdateData(DataPath.ITEM, idItem, stack);
    });

    // ---- walls and deployment ----

    public int GetWallLevel(string wall_ID) => dataModel.ReadData<int>(DataPath.DIC_WALL, wall_ID);

    public Dictionary<string, Dictionary<string, DeployArmyData>> GetUnitDeployedAllWall() =>
        dataModel.Read<Dictionary<string, Dictionary<string, DeployArmyData>>>(DataPath.DIC_WALL_ARMY);

    /// <summary>The wall's slots (slot key → unit); a new empty map, not stored, when the wall has none.</summary>
    public Dictionary<string, DeployArmyData> GetUnitDeployedWall(string wall_ID) =>
        dataModel.ReadData<Dictionary<string, DeployArmyData>>(DataPath.DIC_WALL_ARMY, wall_ID) ?? [];

    /// <summary>
    /// Puts a unit from the reserve into a slot; the unit that held the slot (<paramref name="deployArmyData_old"/>)
    /// goes back to the reserve. <paramref name="callBack"/> gets the new deployment, or null when the unit is not owned.
    /// </summary>
    public void DeployUnit(string wall_ID, DeployArmyData? deployArmyData_old, string army_id, int index_slot, Action<DeployArmyData?>? callBack) => dataModel.Batch(() =>
    {
        var slots = GetUnitDeployedWall(wall_ID);
        var unit = GetUnit(army_id);
        if (unit is null)
        {
            callBack?.Invoke(null);
            return;
        }
        unit.number = 0;
        dataModel.UpdateData(DataPath.ARMY, army_id, unit);
        if (deployArmyData_old is not null)
        {
            // Re-placing a unit over itself must leave it on the wall, not in reserve as well.
            if (deployArmyData_old.army_id != army_id)
            {
                var old = GetUnit(deployArmyData_old.army_id) ?? new ResourceObjectData { id = deployArmyData_old.army_id, type = (int)ResourceType.ArmyUnit };
                old.number = 1;
                dataModel.UpdateData(DataPath.ARMY, deployArmyData_old.army_id, old);
            }
            slots.Remove(deployArmyData_old.GetKey());
        }
        var placed = new DeployArmyData { army_id = army_id, index_Slot = index_slot };
        slots[placed.GetKey()] = placed;
        dataModel.UpdateData(DataPath.DIC_WALL_ARMY, wall_ID, slots, () => callBack?.Invoke(placed));
    });

    /// <summary>Takes a unit off its slot back into the reserve; <paramref name="callBack"/> gets true.</summary>
    public void UnDeployUnit(string wall_ID, DeployArmyData dataUndeploy, Action<bool>? callBack) => dataModel.Batch(() =>
    {
        ArgumentNullException.ThrowIfNull(dataUndeploy);
        // A wall that had no slot map is stored without one (null), as it was.
        var slots = dataModel.ReadData<Dictionary<string, DeployArmyData>>(DataPath.DIC_WALL_ARMY, wall_ID);
        slots?.Remove(dataUndeploy.GetKey());
        var unit = GetUnit(dataUndeploy.army_id) ?? new ResourceObjectData { id = dataUndeploy.army_id, type = (int)ResourceType.ArmyUnit };
        unit.number = 1;
        dataModel.UpdateData(DataPath.ARMY, dataUndeploy.army_id, unit);
        dataModel.UpdateData(DataPath.DIC_WALL_ARMY, wall_ID, slots, () => callBack?.Invoke(true));
    });

    // ---- costs ----

    /// <summary>
    /// Whether the dollar amount and every cost line are covered. Lines on the same resource are
    /// added up (with the dollar amount too), so a cost never takes a balance below zero.
    /// Unit lines must be in reserve but are never taken; other kinds are ignored.
    /// </summary>
    private bool CanAfford(int dollar, List<ResourceObjectData> lines)
    {
        var need = new Dictionary<(int, string), long>();
        if (dollar > 0) need[((int)ResourceType.DOLLAR, "")] = dollar;
        foreach (var line in lines)
        {
            var key = (ResourceType)line.type switch
            {
                ResourceType.DOLLAR => ((int)ResourceType.DOLLAR, ""),
                ResourceType.GOLD => ((int)ResourceType.GOLD, ""),
                ResourceType.Item or ResourceType.ArmyUnit or ResourceType.Material => (line.type, line.id),
                _ => (0, ""),
            };
            if (key.Item1 == 0) continue;
            need[key] = need.GetValueOrDefault(key) + line.number;
        }
        foreach (var ((type, id), amount) in need)
        {
            long have = (ResourceType)type switch
            {
                ResourceType.DOLLAR => GetDollar(),
                ResourceType.GOLD => GetGold(),
                // An item the player does not own covers nothing.
                ResourceType.Item => GetItem(id)?.number ?? 0,
                ResourceType.ArmyUnit => GetUnit(id)?.number ?? 0,
                _ => GetMaterial(id).number,
            };
            if (have < amount) return false;
        }
        return true;
    }

    private void PayLines(List<ResourceObjectData> lines)
    {
        foreach (var line in lines)
        {
            switch ((ResourceType)line.type)
            {
                case ResourceType.DOLLAR:
                    UpdateDollar(-line.number);
                    break;
                case ResourceType.GOLD:
                    UpdateGold(-line.number);
                    break;
                case ResourceType.Item:
                    AddItem(line.id, -line.number);
                    break;
                case ResourceType.Material:
                    AddMaterial(line.id, -line.number);
                    break;
            }
        }
    }
}
