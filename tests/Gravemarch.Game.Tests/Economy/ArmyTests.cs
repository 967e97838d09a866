/*
 * Covers units, items and walls as the player's economy calls handle them: buying, upgrading,
 * crafting, and placing units on walls. Each test drives eco.api, then checks both what the api
 * reports and the record returned by eco.Saved(). Upgrades and crafts take two steps: starting one
 * pays the costs and stores the start time, and a separate finish call gives the level or item and
 * leaves a notice. Where a call must be refused, the tests compare saveCount before and after,
 * because an unchanged count shows that nothing was stored.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Economy;

public class ArmyTests
{
    private readonly Economy eco = new();

    /// <summary>
    /// Replaces the starting 10000 gold and 500 dollars, so that a case can sit exactly on a price
    /// or one below it.
    /// </summary>
    private void SetMoney(int gold, int dollar)
    {
        eco.model.UpdateData(DataPath.GOLD, gold);
        eco.model.UpdateData(DataPath.DOLLAR, dollar);
    }

    [Theory]
    [InlineData("A_NEW1", 500, 0, true, 0, 0)]       // gold price
    [InlineData("A_NEW1", 499, 0, false, 499, 0)]
    [InlineData("A_NEW2", 0, 30, true, 0, 0)]        // dollar price
    [InlineData("A_NEW2", 0, 29, false, 0, 29)]
    [InlineData("A_ODD", 9999, 9999, false, 9999, 9999)] // a material price cannot be paid
    [InlineData("A_RES", 9999, 9999, false, 9999, 9999)] // already owned: no second purchase
    public void Units_are_bought_with_their_price(string id, int gold, int dollar, bool bought, int goldAfter, int dollarAfter)
    {
        SetMoney(gold, dollar);
        // Null for a unit not owned yet. A refused purchase must leave this as it was, whether
        // null or the level of an owned unit.
        var levelBefore = eco.api.GetUnit(id)?.level;

        Assert.Equal(bought, eco.api.UnlockUnit(eco.Army(id)));

        Assert.Equal((goldAfter, dollarAfter), (eco.api.GetGold(), eco.api.GetDollar()));
        var unit = eco.Saved().dic_army.GetValueOrDefault(id);
        // A bought unit starts as type 4, at level 1, with one in reserve and unlocked.
        if (bought) Assert.Equal((4, 1, 1, true), (unit!.type, unit.level, unit.number, unit.isUnlock));
        else Assert.Equal(levelBefore, unit?.level);
    }

    /// <summary>
    /// The cost follows the level before the upgrade: 10 dollars and 2 of each material per level,
    /// so level 4 costs 40 dollars and 8 of each.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 2)]
    [InlineData(2, 20, 4)]
    [InlineData(4, 40, 8)]
    public void An_upgrade_costs_the_curve_of_the_current_level_and_raises_it_only_when_finished(int level, int dollar, int perMaterial)
    {
        var unit = eco.api.GetUnit("A_RES")!;
        unit.level = level;
        eco.model.UpdateData(DataPath.ARMY, "A_RES", unit);
        // MAT_001 gets one more than needed and MAT_002 exactly enough, so what is left, 1 and 0,
        // shows the amount taken and that an exact match suffices.
        eco.model.UpdateData(DataPath.MATERIAL, "MAT_001", new ResourceObjectData("MAT_001", 5, perMaterial + 1));
        eco.model.UpdateData(DataPath.MATERIAL, "MAT_002", new ResourceObjectData("MAT_002", 5, perMaterial));

        Assert.True(eco.api.StartUpgradeUnit(eco.Army("A_RES")));

        Assert.Equal(500 - dollar, eco.api.GetDollar());
        Assert.Equal((1, 0), (eco.api.GetMaterial("MAT_001").number, eco.api.GetMaterial("MAT_002").number));
        Assert.Equal(eco.clock.now, eco.api.GetCraftingUnit("A_RES"));
        // Starting only pays and stores the time; the level waits for FinishCraftUnit.
        Assert.Equal(level, eco.api.GetUnit("A_RES")!.level);
    }

    [Fact]
    public void An_upgrade_short_of_one_material_changes_nothing()
    {
        // MAT_001 10 is enough, MAT_002 is not owned at all.
        var saves = eco.model.saveCount;
        Assert.False(eco.api.StartUpgradeUnit(eco.Army("A_RES")));
        // The lines are checked together before any is paid. Had MAT_001 been taken before MAT_002
        // was found missing, the save count would have moved.
        Assert.Equal(saves, eco.model.saveCount);
        Assert.Empty(eco.api.GetAllCraftUnit());
    }

    [Fact]
    public void An_upgrade_finishes_with_a_level_and_a_notice()
    {
        // Two is just what level 1 asks for; without it the start below would be refused and there
        // would be nothing to finish.
        eco.api.AddMaterial("MAT_002", 2);
        eco.api.StartUpgradeUnit(eco.Army("A_RES"));
        eco.clock.Advance(60);

        eco.api.FinishCraftUnit(["A_RES", "A_WALL"]); // A_WALL is not upgrading: left alone

        var d = eco.Saved();
        Assert.Equal((2, 1), (d.dic_army["A_RES"].level, d.dic_army["A_WALL"].level));
        Assert.Equal(4, d.dic_army["A_RES"].type);
        Assert.Empty(d.dic_army_Crafting);
        Assert.Equal(["A_RES"], d.notifies["ArmyUnit"]);

        var saves = eco.model.saveCount;
        // An empty list is not worth a save, so the call can be repeated with nothing due.
        eco.api.FinishCraftUnit([]);
        Assert.Equal(saves, eco.model.saveCount);
    }

    [Fact]
    public void Skipping_an_upgrade_by_video_moves_its_start_back_by_its_time()
    {
        eco.api.OnSkipCraftUnitByAds(eco.Army("A_RES"));
        // No upgrade was started first: the call itself stores a start time, the current time less
        // the 60 seconds that the upgrade of A_RES takes.
        Assert.Equal(eco.clock.now.AddSeconds(-60), eco.api.GetCraftingUnit("A_RES"));
    }

    /// <summary>
    /// The needed unit works as a condition and not as a price: its reserve stays the same either
    /// way, while MAT_001 drops from 10 to 9 only when the upgrade starts.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)] // the needed unit stands on a wall
    public void A_unit_line_of_an_upgrade_must_be_in_reserve_but_is_never_taken(int reserve, bool upgrades)
    {
        // Makes the unit owned at level 1, since StartUpgradeUnit refuses a unit the player does
        // not have.
        eco.api.UpgradeUnit("A_NEEDS_UNIT");
        var res = eco.api.GetUnit("A_RES")!;
        res.number = reserve;
        eco.model.UpdateData(DataPath.ARMY, "A_RES", res);

        Assert.Equal(upgrades, eco.api.StartUpgradeUnit(eco.Army("A_NEEDS_UNIT")));
        Assert.Equal(reserve, eco.api.GetUnit("A_RES")!.number);
        Assert.Equal(upgrades ? 9 : 10, eco.api.GetMaterial("MAT_001").number);
    }

    /// <summary>
    /// For a unit not owned, the call creates it at level 1 instead of adding a level, so the
    /// result is 1 and not 2.
    /// </summary>
    [Fact]
    public void Upgrading_a_unit_not_owned_makes_it_owned_at_level_1_in_reserve()
    {
        eco.api.UpgradeUnit("A_NEW1");
        Assert.Equal((1, 1, true, 4), (eco.api.GetUnit("A_NEW1")!.level, eco.api.GetUnit("A_NEW1")!.number, eco.api.CheckUnitUnlock("A_NEW1"), eco.api.GetUnit("A_NEW1")!.type));
        Assert.Contains("A_NEW1", eco.api.GetAllUnitNotEmpty().Keys);
        Assert.False(eco.api.StartUpgradeUnit(eco.Army("A_NEW2")));
    }

    [Fact]
    public void Newly_unlocked_units_are_announced_one_at_a_time_and_only_when_not_owned()
    {
        var late = new Economy(currentStage: "ST0003");
        Assert.Equal("A_NEW1", late.api.CheckNewUnitUnlock()?.army_id);
        Assert.Equal("A_NEW2", late.api.CheckNewUnitUnlock()?.army_id);
        Assert.Null(late.api.CheckNewUnitUnlock());
        // A_RES and A_WALL are owned, so they stand in the list although no call returned them.
        Assert.Equal(["A_RES", "A_WALL", "A_NEW1", "A_NEW2"], late.Saved().armyShowUnlocks);

        var owner = new Economy(currentStage: "ST0003");
        owner.api.UnlockUnit(owner.Army("A_NEW1"));
        // Null does not mean that nothing is left. This call uses up A_NEW1, which is owned, and
        // the next one still returns A_NEW2.
        Assert.Null(owner.api.CheckNewUnitUnlock());   // owned: still counts as shown
        Assert.Equal("A_NEW2", owner.api.CheckNewUnitUnlock()?.army_id);
    }

    [Theory]
    [InlineData("ITEM_004", 99, false, 99, 0, false)]
    [InlineData("ITEM_004", 100, true, 0, 1, true)]
    [InlineData("ITEM_003", 0, true, 0, 2, true)]   // a locked stack keeps its count when unlocked
    public void Items_are_unlocked_with_gold(string id, int gold, bool unlocked, int goldAfter, int count, bool isUnlock)
    {
        // AddItem raises the count without unlocking, which gives the locked stack that this case
        // needs. Unlocking keeps its 2, whereas ITEM_004, with no stack before, starts at 1.
        if (id == "ITEM_003") eco.api.AddItem(id, 2);
        eco.model.UpdateData(DataPath.GOLD, gold);
        Assert.Equal(unlocked, eco.api.UnlockItem(eco.Item(id)));
        Assert.Equal(goldAfter, eco.api.GetGold());
        Assert.Equal((count, isUnlock), (eco.api.GetItem(id)?.number ?? 0, eco.api.CheckItemUnlock(id)));
    }

    /// <summary>
    /// One craft costs 1 MAT_001, 50 gold and 5 dollars, all taken at the start. The stock rises
    /// from 1 to 2 only on finishing, which also clears the crafting entry and adds the notice.
    /// </summary>
    [Fact]
    public void A_craft_pays_every_line_and_finishes_with_one_more_in_stock()
    {
        Assert.True(eco.api.CollectItem(eco.Item("ITEM_002")));
        Assert.Equal((9, 9950, 495), (eco.api.GetMaterial("MAT_001").number, eco.api.GetGold(), eco.api.GetDollar()));
        Assert.Equal(eco.clock.now, eco.api.GetCraftingItem("ITEM_002"));

        eco.clock.Advance(30);
        eco.api.FinishCollectItem(["ITEM_002"]);
        var d = eco.Saved();
        Assert.Equal(2, d.items["ITEM_002"].number);
        Assert.Empty(d.items_Crafting);
        Assert.Equal(["ITEM_002"], d.notifies["Item"]);
    }

    /// <summary>
    /// For ITEM_005, 10 MAT_001 would cover either line of 6 alone, but not the 12 they need
    /// together. Checking line by line would wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData("ITEM_004", 3, true, 1)]    // costs two of ITEM_001
    [InlineData("ITEM_004", 1, false, 1)]
    [InlineData("ITEM_005", 10, false, 3)]  // two lines of 6 MAT_001 need 12 together, not 6 each
    public void A_craft_pays_only_when_its_lines_are_covered_together(string id, int item001, bool crafts, int item001After)
    {
        var stack = eco.api.GetItem("ITEM_001")!;
        stack.number = item001;
        eco.model.UpdateData(DataPath.ITEM, "ITEM_001", stack);

        Assert.Equal(crafts, eco.api.CollectItem(eco.Item(id)));
        // item001After matters only when the craft goes through; a refused one must leave the
        // count that was set above.
        Assert.Equal(crafts ? item001After : item001, eco.api.GetItem("ITEM_001")!.number);
        // The same in every case: ITEM_004 does not use MAT_001 and ITEM_005 is refused.
        Assert.Equal(10, eco.api.GetMaterial("MAT_001").number);
        Assert.Equal(crafts, eco.api.GetAllCraftItem().ContainsKey(id));
    }

    [Fact]
    public void Items_placed_in_battle_leave_the_stock_and_the_battle_choice()
    {
        Assert.Equal(["ITEM_001", "ITEM_002"], eco.api.GetAllItemIngameSelect().Select(s => s.id));
        eco.api.DeployItem("ITEM_002");
        // Only one is in stock, so the second call finds 0 and must not push the count below it.
        eco.api.DeployItem("ITEM_002");
        eco.api.DeployItem("ITEM_009");
        Assert.Equal(0, eco.api.GetItem("ITEM_002")!.number);
        Assert.Equal(0, eco.api.GetItem("ITEM_009")!.number);
        // ITEM_002 keeps its stack with a count of 0, and that count is what drops it from the
        // choice.
        Assert.Equal(["ITEM_001"], eco.api.GetAllItemIngameSelect().Select(s => s.id));
    }

    [Theory]
    [InlineData("ST0001", new[] { "ITEM_001", "ITEM_002" })]
    [InlineData("ST0002", new[] { "ITEM_001", "ITEM_002" })]
    public void Unlocked_non_support_items_count_past_their_stage_and_the_first_stages_from_the_start(string stage, string[] expected)
    {
        eco.model.UpdateData(DataPath.CUR_STAGE, stage);
        Assert.Equal(expected, eco.api.GetAllItemUnlockNotSupport().Select(s => s.id));
    }

    /// <summary>
    /// The old unit goes back to reserve, from 0 to 1, and the new one leaves it, from 1 to 0. The
    /// callback runs first, while the stored text still lacks the new slot key, then the save, then
    /// the announcement of the wall.
    /// </summary>
    [Fact]
    public void Deploying_into_an_occupied_slot_frees_the_old_unit_and_calls_back_before_saving()
    {
        var heard = new List<string>();
        DataTrigger.RegisterValueChange(DataPath.DIC_WALL_ARMY, _ => heard.Add("wall"));
        var old = eco.api.GetUnitDeployedWall("WALL_001")["1_A_WALL"];
        DeployArmyData? got = null;
        // Starts as true, so the check below also fails if the callback never runs.
        var savedAtCallback = true;

        eco.api.DeployUnit("WALL_001", old, "A_RES", 1, placed =>
        {
            got = placed;
            savedAtCallback = eco.store.values[DataPath.SAVE_KEY].Contains("1_A_RES", StringComparison.Ordinal);
            heard.Add("callback");
        });

        Assert.Equal(("A_RES", 1), (got!.army_id, got.index_Slot));
        Assert.False(savedAtCallback);
        Assert.Equal(["callback", "wall"], heard);
        var d = eco.Saved();
        Assert.Equal(["1_A_RES"], d.dic_Wall_Deploy["WALL_001"].Keys);
        Assert.Equal((0, 1), (d.dic_army["A_RES"].number, d.dic_army["A_WALL"].number));
        Assert.Equal(["A_WALL"], eco.api.GetAllUnitNotEmpty().Keys);
    }

    [Fact]
    public void Deploying_onto_a_wall_without_slots_and_an_unowned_unit()
    {
        DeployArmyData? got = null;
        // With null for the old unit nothing is freed. The wall had no slots, so its first entry
        // is made here under the key 4_A_RES.
        eco.api.DeployUnit("WALL_002", null, "A_RES", 4, p => got = p);
        Assert.Equal("4_A_RES", got!.GetKey());
        Assert.Equal(0, eco.Saved().dic_army["A_RES"].number);

        var saves = eco.model.saveCount;
        var called = false;
        // A unit the player does not own is not placed, yet the callback still runs, with null, so
        // a caller waiting for it always gets an answer. got held the A_RES placement until then.
        eco.api.DeployUnit("WALL_002", null, "A_NEW1", 2, p => { called = true; got = p; });
        Assert.True(called);
        Assert.Null(got);
        Assert.Equal(saves, eco.model.saveCount);
    }

    /// <summary>
    /// The old and new unit share one stack and one key: returning adds one and placing takes one,
    /// so the count ends at 0 and the key must survive its own removal.
    /// </summary>
    [Fact]
    public void Replacing_a_unit_with_itself_keeps_it_on_the_wall()
    {
        var old = eco.api.GetUnitDeployedWall("WALL_001")["1_A_WALL"];
        eco.api.DeployUnit("WALL_001", old, "A_WALL", 1, null);
        Assert.Equal(0, eco.Saved().dic_army["A_WALL"].number);
        Assert.Equal(["1_A_WALL"], eco.Saved().dic_Wall_Deploy["WALL_001"].Keys);
    }

    [Fact]
    public void Taking_a_unit_off_puts_it_in_reserve_even_from_a_wall_without_slots()
    {
        bool? result = null;
        eco.api.UnDeployUnit("WALL_001", eco.api.GetUnitDeployedWall("WALL_001")["1_A_WALL"], r => result = r);
        Assert.True(result);
        Assert.Empty(eco.Saved().dic_Wall_Deploy["WALL_001"]);
        Assert.Equal(1, eco.Saved().dic_army["A_WALL"].number);

        // A wall that had no slot map is stored without one, and still reads as empty.
        result = null;
        // A_NEW1 is neither owned nor on this wall. The call still reports true and creates the
        // unit with 1 in reserve and type 4.
        eco.api.UnDeployUnit("WALL_003", new DeployArmyData { army_id = "A_NEW1", index_Slot = 0 }, r => result = r);
        Assert.True(result);
        Assert.True(eco.Saved().dic_Wall_Deploy.TryGetValue("WALL_003", out var slots));
        Assert.Null(slots);
        Assert.Empty(eco.api.GetUnitDeployedWall("WALL_003"));
        Assert.Equal((1, 4), (eco.Saved().dic_army["A_NEW1"].number, eco.Saved().dic_army["A_NEW1"].type));
    }

    [Fact]
    public void Wall_levels_and_slot_maps_of_unknown_walls_read_as_empty()
    {
        Assert.Equal((1, 0), (eco.api.GetWallLevel("WALL_001"), eco.api.GetWallLevel("WALL_404")));
        Assert.Empty(eco.api.GetUnitDeployedWall("WALL_404"));
        // Reading an unknown wall must not leave an entry for it in the record.
        Assert.False(eco.Saved().dic_Wall_Deploy.ContainsKey("WALL_404"));
    }
}
