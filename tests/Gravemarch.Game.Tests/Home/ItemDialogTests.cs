/*
 * Drives the item dialog through its filters, the info panel, unlocking, crafting and the list of
 * finished crafts. Tables builds item data with known stats, and Open starts a fixture with empty
 * balances, applies a test's own preparation and then shows the dialog. Tests click cells and
 * buttons by object path, then compare labels, colours and visibility with the saved data. The
 * cells are reused, so helpers and assertions look at active ones when they read what is listed.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class ItemDialogTests
{
    private const string Body = "ItemDialog/Panel/Body/";
    private const string Cells = Body + "List/Content/";
    private const string Info = Body + "Info/";

    /// <summary>The economy items plus a second support item and a trap with hit points, named and with stats.</summary>
    private static ConfigTables Tables()
    {
        var t = EconomyTables.Make();
        t.configItem!.records.AddRange([
            EconomyTables.Item("ITEM_022", ItemType.SUPPORT, "ST0001", 0),
            EconomyTables.Item("ITEM_006", ItemType.TRAP, "ST0002", 0)]);
        // AddRange appends at the end, so the table is put back into its own comparer's order
        // before the lookups by key below.
        t.configItem.records.Sort(t.configItem.configCompare);
        foreach (var r in t.configItem.records)
        {
            r.item_name = "Name " + r.item_id;
            // Takes the digits after the two-letter prefix and drops leading zeros: "ST0002"
            // becomes "0002", then "STAGE 2". The locked-item test depends on this exact text.
            r.unlock_location = "STAGE " + r.unlock_stage[2..].TrimStart('0');
        }
        // These numbers give the expected stats: 1.5 x 3 = 4.5 damage per second for the trap and
        // 2 x 7 = 14 for the attack item. The attack item's 0 hit points make its hit point row
        // disappear.
        var trap = t.configItem.GetRecordByKey("ITEM_002")!;
        (trap.atk_speed, trap.damage, trap.hp) = (1.5f, 3, 40);
        var atk = t.configItem.GetRecordByKey("ITEM_001")!;
        (atk.atk_speed, atk.damage, atk.hp) = (2f, 7, 0);
        t.configItem.GetRecordByKey("ITEM_021")!.hp = 25;
        return t;
    }

    /// <summary>
    /// The preparation runs after both balances are zeroed and before the dialog opens. UpdateGold
    /// and UpdateDollar add to the balance, so an amount given there is the exact balance the
    /// dialog starts with.
    /// </summary>
    private static (HomeDialogFixture f, ItemDialog d) Open(string stage = "ST0002", Action<HomeDialogFixture>? before = null)
    {
        var f = new HomeDialogFixture(Tables(), stage);
        f.api.UpdateGold(-f.api.GetGold());
        f.api.UpdateDollar(-f.api.GetDollar());
        before?.Invoke(f);
        return (f, f.Open<ItemDialog>(DialogIndex.ItemDialog));
    }

    /// <summary>
    /// Inactive cells are left out because they may still exist from a longer list; the result
    /// keeps the order of the cells.
    /// </summary>
    private static string[] Listed(ItemDialog d) => d.items.Where(c => c.gameObject.activeSelf).Select(c => c.config!.item_id).ToArray();

    /// <summary>
    /// Order follows the unlock stage rather than the id, which is why ITEM_004 comes before
    /// ITEM_003. Support items close the full list whatever their stage: ITEM_022 opens at ST0001
    /// yet follows ITEM_006 of ST0002.
    /// </summary>
    public static TheoryData<string, string[]> Filters() => new()
    {
        { "btnAll", ["ITEM_001", "ITEM_002", "ITEM_004", "ITEM_003", "ITEM_005", "ITEM_006", "ITEM_021", "ITEM_022"] },
        { "btnAtk", ["ITEM_001", "ITEM_004", "ITEM_003", "ITEM_005"] },
        { "btnTrap", ["ITEM_002", "ITEM_006"] },
        { "btnSupport", ["ITEM_021", "ITEM_022"] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Each_filter_lists_its_items_by_stage_selects_the_first_and_is_the_one_disabled(string button, string[] expected)
    {
        var (f, d) = Open();
        // The dialog opens on the full list, so the btnAll case clicks nothing and checks that
        // opening state.
        if (button != "btnAll")
        {
            f.Click(Body + "Filters/btnAll");
            f.Click(Body + "Filters/" + button);
        }
        Assert.Equal(expected, Listed(d));
        Assert.Equal(expected[0], d.currentItem!.config!.item_id);
        Assert.True(d.currentItem.sp_Select!.activeSelf);
        // Counts over all cells, hidden ones included, so changing the filter must also clear the
        // mark on a cell that is no longer listed.
        Assert.Single(d.items, c => c.sp_Select!.activeSelf);
        foreach (var b in new[] { "btnAll", "btnAtk", "btnTrap", "btnSupport" })
            Assert.Equal(b != button, f.Find(Body + "Filters/" + b)!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_support_item_shows_infinite_stock_and_neither_cost_nor_craft()
    {
        var (f, d) = Open();
        f.Click(Body + "Filters/btnSupport");
        Assert.Equal("∞", f.TextAt(Cells + "ITEM_021/numberLB"));
        Assert.Equal("∞", d.amount_LB!.text);
        Assert.False(f.Shown(Info + "resourceGroup"));
        Assert.False(f.Shown(Info + "btnCollect"));
        Assert.True(f.Shown(Info + "info_object/boots_object"));
        Assert.False(f.Shown(Info + "info_object/dps_object"));
        Assert.Equal("25", d.bootsLB!.text);
        // Called directly because the button is hidden; even then no craft may start for a support
        // item.
        d.OnCollect();
        Assert.Empty(f.data.items_Crafting);
    }

    [Fact]
    public void An_item_before_its_stage_shows_where_it_unlocks_and_nothing_else()
    {
        var (f, d) = Open();
        // The player is at ST0002 and the item unlocks at STAGE 2, so standing at the stage is not
        // yet enough to open it.
        Assert.True(f.Shown(Cells + "ITEM_003/lock_object"));
        Assert.Equal("STAGE 2", f.TextAt(Cells + "ITEM_003/lock_object/unlockLB"));
        // The count is blank rather than 0 while the item is locked.
        Assert.Equal("", f.TextAt(Cells + "ITEM_003/numberLB"));
        f.Click(Cells + "ITEM_003");
        Assert.Equal("Unlock STAGE 2", d.unlock_lb!.text);
        Assert.False(f.Shown(Info + "unlock_object/unlockButtonGroup"));
        Assert.False(f.Shown(Info + "amountObject"));
        Assert.False(f.Shown(Info + "info_object"));
        Assert.False(f.Shown(Info + "resourceGroup"));
        Assert.False(f.Shown(Info + "btnCollect"));
    }

    /// <summary>
    /// ITEM_006 costs 0, so it unlocks with an empty purse and hides its price. ITEM_004 costs 100:
    /// 99 gold is one short, and exactly 100 is enough.
    /// </summary>
    [Theory]
    [InlineData("ITEM_006", 0, false, true)]
    [InlineData("ITEM_004", 99, true, false)]
    [InlineData("ITEM_004", 100, true, true)]
    public void Unlocking_shows_the_price_unless_free_and_leaves_for_the_store_when_gold_is_short(string id, int gold, bool priceShown, bool unlocks)
    {
        // ST0003 lies past the stage of both items, which leaves gold as the only thing that can
        // stop the unlock.
        var (f, d) = Open("ST0003", f => f.api.UpdateGold(gold));
        f.Click(Cells + id);
        Assert.True(f.Shown(Info + "unlock_object/unlockButtonGroup"));
        Assert.Equal("", d.unlock_lb!.text);
        Assert.False(f.Shown(Info + "btnCollect"));
        Assert.Equal(priceShown, f.Shown(Info + "unlock_object/unlockButtonGroup/unlockpriceGroup"));
        Assert.Equal(unlocks ? HomeScreens.White : HomeScreens.Red, d.priceUnlock!.color);
        // The notice marks an item whose stage has been passed, and it shows even with 99 of 100
        // gold; only the unlock itself removes it.
        Assert.True(f.Shown(Cells + id + "/noticeUnlock"));

        f.Click(Info + "unlock_object/unlockButtonGroup/btnUnlock");
        // Gives the change of dialog time to play out before asking whether the store is open.
        f.Run(0.8f);
        Assert.Equal(unlocks, f.api.CheckItemUnlock(id));
        Assert.Equal(!unlocks, f.IsOpen(DialogIndex.StoreDialog));
        if (!unlocks) return;
        Assert.Equal(0, f.data.gold);
        Assert.False(f.Shown(Info + "unlock_object"));
        Assert.True(f.Shown(Info + "btnCollect"));
        // Unlocking brings one piece with it, so the stock reads 1 before anything is crafted.
        Assert.Equal("1", f.TextAt(Cells + id + "/numberLB"));
        Assert.False(f.Shown(Cells + id + "/noticeUnlock"));
    }

    [Theory]
    [InlineData("ITEM_002", ItemDialog.TitleTrap, "4.5", true)]
    [InlineData("ITEM_001", ItemDialog.TitleAtk, "14", false)]
    public void The_stats_read_damage_per_second_and_hit_points_under_the_kind_s_own_title(string id, string title, string dps, bool hp)
    {
        var (f, d) = Open();
        f.Click(Cells + id);
        Assert.Equal(dps, d.dpsLB!.text);
        Assert.Equal(hp, f.Shown(Info + "info_object/hp_object"));
        // The title and value are compared only where the row is shown; the title constants below
        // are checked in both cases, spaces before the colon included.
        if (hp) Assert.Equal((title, "40"), (d.hptitle!.text, d.hpLB!.text));
        Assert.Equal("EFFECT  :", ItemDialog.TitleTrap);
        Assert.Equal("HP           :", ItemDialog.TitleAtk);
    }

    /// <summary>
    /// The first row meets every cost exactly and the others fall one short in a single resource,
    /// so a red line can only come from its own balance.
    /// </summary>
    public static TheoryData<int, int, int, bool[]> Balances() => new()
    {
        // ITEM_002 needs 1 MAT_001, 50 gold and 5 dollar
        { 1, 50, 5, [true, true, true] },
        { 0, 50, 5, [false, true, true] },
        { 1, 49, 5, [true, false, true] },
        { 1, 50, 4, [true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void The_craft_cost_colours_each_line_by_its_own_balance_and_craft_needs_them_all(int mats, int gold, int dollar, bool[] covered)
    {
        var (f, d) = Open(before: f =>
        {
            // AddMaterial adds to the stock, so passing the difference from the current number
            // leaves exactly the wanted count.
            f.api.AddMaterial("MAT_001", mats - f.api.GetMaterial("MAT_001").number);
            f.api.UpdateGold(gold);
            f.api.UpdateDollar(dollar);
        });
        f.Click(Cells + "ITEM_002");
        var cells = d.resourceItems.Where(c => c.gameObject.activeSelf).ToList();
        // The active lines come as material, gold, dollar. The material line shows owned over
        // needed, as in "0/1", while the money lines show only the price.
        Assert.Equal(new[] { mats + "/1", "50", "5" }, cells.Select(c => c.numberLB!.text));
        Assert.Equal(covered.Select(HomeScreens.CostColor), cells.Select(c => c.numberLB!.color));
        Assert.Equal(covered.All(c => c), d.btnCollect!.interactable);
    }

    [Fact]
    public void Crafting_pays_counts_down_in_the_panel_and_the_cell_and_the_finished_item_is_counted()
    {
        var (f, d) = Open(before: f =>
        {
            f.api.UpdateGold(50);
            f.api.UpdateDollar(5);
        });
        f.Click(Cells + "ITEM_002");
        f.Click(Info + "btnCollect");
        // The balances match the price exactly and drop to 0, and one MAT_001 is taken from the
        // ten the fixture starts with.
        Assert.Equal((0, 0, 9), (f.data.gold, f.data.dollar, f.data.materials["MAT_001"].number));
        Assert.True(f.data.items_Crafting.ContainsKey("ITEM_002"));
        Assert.True(f.Shown(Info + "timerObject"));
        Assert.False(f.Shown(Info + "btnCollect"));
        Assert.Equal("00:00:30", d.timeLb!.text);
        Assert.True(f.Shown(Cells + "ITEM_002/timerObject"));
        // Slightly more than one second, so the countdown passes exactly one whole second, from 30
        // to 29.
        f.Run(1.1f);
        Assert.Equal("00:00:29", f.TextAt(Cells + "ITEM_002/timerObject/timeLb"));

        // The clock is moved by the full 30 s before finishing is requested. No click or run
        // follows, so the cell and the panel must refresh from the data change itself.
        f.economy.clock.Advance(30);
        f.api.FinishCollectItem(["ITEM_002"]);
        Assert.Equal("2", f.TextAt(Cells + "ITEM_002/numberLB"));
        Assert.Equal(2, f.data.items["ITEM_002"].number);
        Assert.False(f.Shown(Cells + "ITEM_002/timerObject"));
        Assert.False(f.Shown(Info + "timerObject"));
        Assert.Equal("2", d.amount_LB!.text);
        // Finished while the dialog was open, it is listed as done as well.
        Assert.True(f.Shown("ItemDialog/Panel/craftDoneObject"));
    }

    [Fact]
    public void Crafts_finished_while_away_are_listed_with_their_counts_and_dismissing_clears_them()
    {
        var (f, d) = Open(before: f =>
        {
            // Written straight into the saved data, two hours back, so no cost is paid. Finishing
            // them before the dialog opens makes it learn of them from what was saved.
            f.data.items_Crafting["ITEM_001"] = f.economy.clock.now.AddHours(-2);
            f.data.items_Crafting["ITEM_004"] = f.economy.clock.now.AddHours(-2);
            f.api.FinishCollectItem(["ITEM_001", "ITEM_004"]);
        });
        var shown = d.resourceCraftDoneItems.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { ("ITEM_001", "4", "Name ITEM_001"), ("ITEM_004", "1", "Name ITEM_004") },
            shown.Select(c => (c.objectData!.id, c.numberLB!.text, c.nameLB!.text)));
        f.Click("ItemDialog/Panel/craftDoneObject/Card/btnOk");
        Assert.False(f.Shown("ItemDialog/Panel/craftDoneObject"));
        // Dismissing must remove the saved notice and not just hide the card.
        Assert.False(f.data.notifies.ContainsKey(DataAPIController.NOTIFY_ITEM));
    }

    [Fact]
    public void A_closed_dialog_keeps_listening_to_the_balances_quietly_and_is_current_when_it_opens_again()
    {
        // 100 gold is exactly the price of ITEM_004, so the price starts out white and one payment
        // is enough to turn it red.
        var (f, d) = Open(before: f => f.api.UpdateGold(100));
        f.Click(Cells + "ITEM_004");
        Assert.Equal(HomeScreens.White, d.priceUnlock!.color);
        f.dialogs.HideDialog(DialogIndex.ItemDialog);
        f.Run(1f);
        // Spent while the dialog is hidden: its gold label must follow to 50 without an error.
        f.api.UpdateGold(-50);
        Assert.Equal("50", d.money.goldLB!.text);
        f.Open<ItemDialog>(DialogIndex.ItemDialog);
        // The item is selected again after reopening, and the same dialog object must now judge
        // 100 against 50.
        f.Click(Cells + "ITEM_004");
        Assert.Equal(HomeScreens.Red, d.priceUnlock.color);
    }
}
