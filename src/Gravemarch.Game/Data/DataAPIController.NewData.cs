/*
 * Builds a new player's record in memory from the default configuration and the item table. Walls
 * come first, then reserve units, units placed on walls, items and materials, all gathered in one
 * UserData that is returned only when complete. A repeated wall, unit or slot throws partway, so
 * the caller gets no half-filled record.
 */
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>
    /// Serves both as the new record's current stage and as the cut-off for the items it starts
    /// with.
    /// </summary>
    public const string FIRST_STAGE = "ST0001";

    /// <summary>
    /// The record a new player starts with. Not saved here: the start-up flow stores it.
    /// Duplicate walls, units or slots in the starting lists are configuration errors and make no record.
    /// </summary>
    public UserData CreateNewData(bool isGameService)
    {
        var d = configDefault;
        var items = Need(Tables.configItem);
        var now = Now;
        var data = new UserData
        {
            doneTut = false,
            current_Stage = FIRST_STAGE,
            info = new InfoData
            {
                level = 1,
                name = "Hero",
                uuid = uuid,
                platform = platform,
                gameService = isGameService,
            },
            gold = d.gold,
            dollar = d.dollar,
            timeLastCollectDollar = now,
            // A new player starts above the regeneration cap.
            numEnergy = d.maxEnergy + 20,
        };

        foreach (var wall in d.wall)
        {
            if (!data.dic_Wall.TryAdd(wall, 1)) throw NewDataError($"wall {wall} is listed twice");
        }

        foreach (var army in d.army)
        {
            // The amount is 1 here but 0 for units placed on a wall below.
            if (!data.dic_army.TryAdd(army, new ResourceObjectData(army, 0, 1, 1, true))) throw NewDataError($"unit {army} is listed twice");
            data.armyShowUnlocks.Add(army);
        }

        foreach (var init in d.wallInit)
        {
            var slots = new Dictionary<string, DeployArmyData>();
            foreach (var deploy in init.army)
            {
                // Copies, so later changes to the record never reach the shared defaults.
                var placed = new DeployArmyData { army_id = deploy.army_id, index_Slot = deploy.index_Slot };
                // Units share one dictionary across both loops, so a unit placed on two walls, or
                // placed and also listed in d.army, throws here.
                if (!data.dic_army.TryAdd(placed.army_id, new ResourceObjectData(placed.army_id, 0, 0, 1, true)))
                    throw NewDataError($"unit {placed.army_id} is listed twice");
                // Slots are collected per wall, so two walls may use the same slot key.
                if (!slots.TryAdd(placed.GetKey(), placed)) throw NewDataError($"slot {placed.GetKey()} of {init.idWall} is listed twice");
                data.armyShowUnlocks.Add(placed.army_id);
            }
            if (!data.dic_Wall_Deploy.TryAdd(init.idWall, slots)) throw NewDataError($"wall {init.idWall} is deployed twice");
        }

        foreach (var e in items.GetAllRecords())
        {
            // Only items with no price that unlock no later than ST0001 are given.
            if (ConfigText.Compare(e.unlock_stage, FIRST_STAGE) > 0 || e.unlock_price != 0) continue;
            // An unlocked item without a configured amount starts at 1; a configured 0 stays 0.
            var start = d.items.Find(s => s.id == e.item_id);
            data.items[e.item_id] = new ResourceObjectData(e.item_id, (int)ResourceType.Item, start?.number ?? 1, 0, true);
        }

        foreach (var m in d.materials)
        {
            // A repeated material id doesn't throw: the last entry wins.
            data.materials[m.id] = m.Clone();
        }

        // Starts empty; OnCompleteStage adds a chapter as unclaimed on the first win in it.
        data.dic_Chapter_Reward = new Dictionary<string, bool>();
        return data;
    }

    private static InvalidOperationException NewDataError(string what) =>
        new("CreateNewData: " + what + " in ConfigDefault");
}
