/*
 * Tests the army dialog by clicking through it as a player would: the collection and wall deck,
 * the unit panel with its upgrade costs and countdown, unlocking, equipping, and the list of
 * finished upgrades. Open builds a fixture on extended economy tables, zeroes the balances, runs a
 * test's own setup and only then shows the dialog, so the setup is already in the record when the
 * dialog first reads it. Inspect, SetBalance, Own and Collection are the shared steps. Elements
 * are reached by path under Body, Cells and Info, so renaming a node in the dialog breaks these
 * tests.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

public class ArmyDialogTests
{
    private const string Body = "ArmyDialog/Panel/Body/";
    private const string Cells = Body + "Collection/Content/";
    private const string Info = Body + "infoObject/";

    /// <summary>
    /// The economy tables plus: A_MIX whose upgrade costs one line of every kind (2 each at level 1,
    /// and 10 dollar), A_ONE that has no upgrades, and A_QUICK whose upgrade takes one second.
    /// </summary>
    private static ConfigTables Tables()
    {
        var t = EconomyTables.Make();
        var mix = EconomyTables.Army("A_MIX", "ST0001", "2:GOLD:100", "2:GOLD;3:ITEM_001;5:MAT_001");
        var one = EconomyTables.Army("A_ONE", "ST0002", "2:GOLD:10", maxLevel: 1);
        var quick = EconomyTables.Army("A_QUICK", "ST0002", "2:GOLD:10", time: 1);
        t.configArmy!.records.AddRange([mix, one, quick]);
        // Appending puts the new units at the end, so the list is sorted again by the table's own
        // comparer; the collection test relies on table order within a stage.
        t.configArmy.records.Sort(t.configArmy.configCompare);
        t.configArmy.GetRecordByKey("A_RES")!.army_name = "Rifle A";
        t.configArmy.GetRecordByKey("A_WALL")!.army_name = "Wall A";
        return t;
    }

    private static (HomeDialogFixture f, ArmyDialog d) Open(Action<HomeDialogFixture>? before = null, DialogParam? param = null)
    {
        var f = new HomeDialogFixture(Tables(), stage: "ST0004");
        // Balances are zeroed before the test's own setup, so amounts added there are exact:
        // UpdateDollar(50) leaves 50, whatever the fixture began with.
        SetBalance(f, 0, 0);
        before?.Invoke(f);
        var d = f.Open<ArmyDialog>(DialogIndex.ArmyDialog, param);
        return (f, d);
    }

    private static void SetBalance(HomeDialogFixture f, int gold, int dollar)
    {
        // UpdateGold and UpdateDollar add a signed change, so the target is passed as a
        // difference: going from 30 to 0 passes -30.
        f.api.UpdateGold(gold - f.api.GetGold());
        f.api.UpdateDollar(dollar - f.api.GetDollar());
    }

    private static void Own(HomeDialogFixture f, string id, int level = 1)
    {
        // One call makes the unit owned and the loop, starting at 1, adds level - 1 more, so level
        // 3 takes three calls.
        f.api.UpgradeUnit(id);
        for (int i = 1; i < level; i++) f.api.UpgradeUnit(id);
    }

    /// <summary>Opens a collection cell's panel the way a player does: tap the cell, then its button.</summary>
    private static void Inspect(HomeDialogFixture f, string id)
    {
        f.Click(Cells + id);
        // The tap only reveals the cell's buttons. An owned unit has btnInfo and a locked one
        // btnUnclock, so the path depends on the record at this moment.
        f.Click(Cells + id + (f.api.CheckUnitUnlock(id) ? "/btnInfo" : "/btnUnclock"));
        Assert.True(f.Shown(Info), "the panel of " + id + " did not open");
    }

    /// <summary>
    /// Keeps the dialog's own order and skips cells that are switched off, so leftovers from a
    /// longer list do not count.
    /// </summary>
    private static string[] Collection(ArmyDialog d) =>
        d.items.Where(c => c.gameObject.activeSelf).Select(c => c.config!.army_id).ToArray();

    [Fact]
    public void The_collection_is_every_unit_off_the_walls_by_unlock_stage_in_table_order_within_a_stage()
    {
        var (f, d) = Open();
        // A_WALL stands on the wall, so it is in the deck, not the collection.
        Assert.Equal(new[] { "A_MIX", "A_RES", "A_NEW1", "A_NEW2", "A_ONE", "A_QUICK", "A_NEEDS_UNIT", "A_ODD" }, Collection(d));
        // Single also checks that exactly one cell stands for this wall and slot; the same object
        // is used again below to see it emptied.
        var slot = d.deckItems.Single(c => c.wall_id == "WALL_001" && c.index == 1);
        Assert.Equal("A_WALL", slot.config!.army_id);
        Assert.True(d.deckItems.Where(c => c != slot).All(c => c.isEmpty));

        // Taking the unit off the wall moves it into the collection, in its stage's place.
        f.Click(Body + "deck_Object/WALL_001/Slot_1/btn_showInfo");
        f.Click(Body + "deck_Object/WALL_001/Slot_1/btn_remove");
        Assert.Empty(f.data.dic_Wall_Deploy["WALL_001"]);
        // A_WALL comes back between A_RES and A_NEW1, not at the end, which shows that the list is
        // sorted again.
        Assert.Equal(new[] { "A_MIX", "A_RES", "A_WALL", "A_NEW1", "A_NEW2", "A_ONE", "A_QUICK", "A_NEEDS_UNIT", "A_ODD" }, Collection(d));
        Assert.True(slot.isEmpty);
    }

    [Fact]
    public void A_unit_before_its_stage_shows_its_stage_behind_a_lock_and_offers_no_buttons()
    {
        var (f, d) = Open();
        f.economy.model.UpdateData(DataPath.CUR_STAGE, "ST0003");
        // The stage is changed in the model behind an open dialog, so the test asks for the
        // rebuild itself before reading the cells.
        d.SetDataDeckAndCollection();
        Assert.True(f.Shown(Cells + "A_ODD/lock_object"));
        Assert.Equal("STAGE 3", f.TextAt(Cells + "A_ODD/lock_object/unlockLB"));
        Assert.False(f.Shown(Cells + "A_ODD/info_object/level"));
        f.Click(Cells + "A_ODD");
        Assert.False(f.Shown(Cells + "A_ODD/btnUnclock"));
        Assert.False(f.Shown(Cells + "A_ODD/btnInfo"));
        // At the first stage its own units are reached from the start; later ones stay behind their lock.
        f.economy.model.UpdateData(DataPath.CUR_STAGE, "ST0001");
        d.SetDataDeckAndCollection();
        Assert.False(f.Shown(Cells + "A_RES/lock_object"));
        Assert.False(f.Shown(Cells + "A_MIX/lock_object"));
        Assert.True(f.Shown(Cells + "A_ODD/lock_object"));
    }

    [Fact]
    public void A_unit_without_upgrades_reads_LVL_Max_in_its_cell_and_LVL_MAX_in_its_panel_with_no_cost()
    {
        // One Own call is enough to reach the top, as A_ONE was made with a maxLevel of 1.
        var (f, d) = Open(f => Own(f, "A_ONE"));
        Assert.Equal("LVL Max", f.TextAt(Cells + "A_ONE/info_object/level"));
        Inspect(f, "A_ONE");
        Assert.Equal("LVL MAX", d.level_lb!.text);
        Assert.Equal("", d.damageNextLB!.text);
        Assert.False(f.Shown(Info + "resourceParentGroup"));
        Assert.False(d.btnUpgrade!.interactable);

        // An upgradable unit shows its level, the damage to come and its cost.
        Inspect(f, "A_RES");
        Assert.Equal("LVL 1", d.level_lb.text);
        Assert.StartsWith(" -> ", d.damageNextLB.text, StringComparison.Ordinal);
        Assert.True(f.Shown(Info + "resourceParentGroup"));
    }

    /// <summary>
    /// The first case holds exactly what is needed, and each other case is one unit short of a
    /// single cost, so a colour taken from the wrong balance or a strict comparison would show. The
    /// flags follow the order of the cost lines.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool[]> Balances() => new()
    {
        // need: 2 gold, 2 ITEM_001, 2 MAT_001, then the 10-dollar price
        { "all covered", 2, 2, 2, 10, [true, true, true, true] },
        { "gold short", 1, 2, 2, 10, [false, true, true, true] },
        { "item short", 2, 1, 2, 10, [true, false, true, true] },
        { "material short", 2, 2, 1, 10, [true, true, false, true] },
        { "dollar short", 2, 2, 2, 9, [true, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void Each_cost_line_is_white_or_full_red_by_its_own_balance_and_upgrade_needs_them_all(string name, int gold, int items, int mats, int dollar, bool[] covered)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        var (f, d) = Open(f =>
        {
            Own(f, "A_MIX");
            // Set after Own, so whatever gaining the unit does to gold or dollar is overwritten.
            SetBalance(f, gold, dollar);
            // AddItem takes a change, so the count already held is subtracted; the argument is
            // negative when the fixture holds more than the case wants.
            f.api.AddItem("ITEM_001", items - f.api.GetItem("ITEM_001")!.number);
            f.api.AddMaterial("MAT_001", mats - f.api.GetMaterial("MAT_001").number);
        });
        Inspect(f, "A_MIX");
        var cells = d.resourceItems;
        Assert.Equal(new[] { "GOLD", "ITEM_001", "MAT_001", "DOLLAR" }, cells.Select(c => c.objectData!.id));
        // Only the material line carries the held amount, so with one MAT_001 it reads "1/2" while
        // the others show the bare cost.
        Assert.Equal(new[] { "2", "2", mats + "/2", "10" }, cells.Select(c => c.numberLB!.text));
        Assert.Equal(covered.Select(HomeScreens.CostColor), cells.Select(c => c.numberLB!.color));
        // The button needs every line covered: a single false among the four flags disables it.
        Assert.Equal(covered.All(c => c), d.btnUpgrade!.interactable);
    }

    [Fact]
    public void Upgrading_pays_starts_the_countdown_and_the_timer_service_finishing_it_refreshes_the_panel()
    {
        var (f, d) = Open(f =>
        {
            f.api.UpdateDollar(50);
            f.api.AddMaterial("MAT_002", 2);
        });
        Inspect(f, "A_RES");
        f.Click(Info + "btnUpgrade");
        // Dollar was zeroed and then raised by 50, so 40 left means the price of 10 was taken
        // once.
        Assert.Equal(40, f.data.dollar);
        Assert.Equal(8, f.data.materials["MAT_001"].number);
        Assert.True(f.data.dic_army_Crafting.ContainsKey("A_RES"));
        Assert.True(f.Shown(Info + "timerObject"));
        Assert.False(f.Shown(Info + "btnUpgrade"));
        Assert.Equal("00:01:00", d.timeLb!.text);
        // Slightly more than a second, so that one tick of the label has surely passed and a
        // second one has not.
        f.Run(1.1f);
        Assert.Equal("00:00:59", d.timeLb.text);
        // Opened again later, the countdown starts from the stored start, not from the opening.
        f.economy.clock.Advance(20);
        f.Click(Info + "btnBack");
        Inspect(f, "A_RES");
        // 60 - 20 = 40: f.Run moved the label to 59 but not the economy clock, and reopening works
        // from that clock and the stored start.
        Assert.Equal("00:00:40", d.timeLb.text);

        // Header mirrors the record.
        Assert.Equal("40", d.money.dollarLB!.text);

        // With the 20 seconds above this makes 80 since the start, past the upgrade's 60.
        f.economy.clock.Advance(60);
        // Called directly in place of the timer service while the panel is open, so the new level
        // must appear without another click.
        f.api.FinishCraftUnit(["A_RES"]);
        Assert.False(f.Shown(Info + "timerObject"));
        Assert.Equal("LVL 2", d.level_lb!.text);
        Assert.Equal("LVL 2", f.TextAt(Cells + "A_RES/info_object/level"));
        // The finished upgrade is also listed as done.
        Assert.True(f.Shown("ArmyDialog/Panel/craftDoneObject"));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 1 second shows no countdown, 2 seconds does.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void An_upgrade_shorter_than_two_seconds_shows_no_countdown(int seconds, bool countdown)
    {
        var (f, d) = Open(f =>
        {
            // Changes the fixture's own table record before the dialog opens, overriding the one
            // second set in Tables.
            f.economy.tables.configArmy!.GetRecordByKey("A_QUICK")!.time_create = seconds;
            Own(f, "A_QUICK");
            f.api.UpdateDollar(50);
            f.api.AddMaterial("MAT_002", 10);
        });
        Inspect(f, "A_QUICK");
        f.Click(Info + "btnUpgrade");
        // The upgrade is recorded as running in both cases; only the display differs.
        Assert.True(f.data.dic_army_Crafting.ContainsKey("A_QUICK"));
        Assert.Equal(countdown, f.Shown(Info + "timerObject"));
        _ = d;
    }

    /// <summary>
    /// A_NEW1 and A_NEW2 are each tried one short of the price and at exactly the price, 500 gold
    /// and 30 dollar. A_ODD stays locked even with 1000 of both and leads to the store.
    /// </summary>
    [Theory]
    [InlineData("A_NEW1", 499, 0, false)]
    [InlineData("A_NEW1", 500, 0, true)]
    [InlineData("A_NEW2", 0, 29, false)]
    [InlineData("A_NEW2", 0, 30, true)]
    [InlineData("A_ODD", 1000, 1000, false)]
    public void Unlocking_pays_the_price_or_when_short_leaves_for_the_store(string id, int gold, int dollar, bool unlocks)
    {
        var (f, d) = Open(f =>
        {
            f.api.UpdateGold(gold);
            f.api.UpdateDollar(dollar);
        });
        Inspect(f, id);
        Assert.Equal(unlocks ? HomeScreens.White : HomeScreens.Red, d.costUnlock_lb!.color);
        f.Click(Info + "unlock_object/btnUnlock");
        // Gives the switch from the army dialog to the store time to finish before checking which
        // one is open.
        f.Run(0.8f);
        Assert.Equal(unlocks, f.api.CheckUnitUnlock(id));
        Assert.Equal(!unlocks, f.IsOpen(DialogIndex.StoreDialog));
        Assert.Equal(unlocks, f.IsOpen(DialogIndex.ArmyDialog));
        if (!unlocks) return;
        // Each unlocking case holds the exact price in one currency and 0 in the other, so a total
        // of 0 means the full price was paid.
        Assert.Equal(0, f.data.gold + f.data.dollar);
        Assert.False(f.Shown(Info + "unlock_object"));
        Assert.True(f.Shown(Info + "btnUpgrade"));
        Assert.False(f.Shown(Cells + id + "/info_object/noticeUnlock"));
    }

    [Fact]
    public void Opening_one_cell_s_buttons_first_closes_the_cell_that_was_open()
    {
        var (f, d) = Open();
        var order = new List<string>();
        // The dialog holds one close callback. Setting a new one first runs the one held, so "old"
        // is logged here and "new" only on the explicit close; if callbacks piled up, "old" would
        // appear twice.
        d.SetDelegateOncloseInfoItemUI(() => order.Add("old"));
        d.SetDelegateOncloseInfoItemUI(() => order.Add("new"));
        Assert.Equal(new[] { "old" }, order);
        d.OnCloseInfoItemUI();
        Assert.Equal(new[] { "old", "new" }, order);

        f.Click(Cells + "A_RES");
        Assert.True(f.Shown(Cells + "A_RES/btnInfo"));
        // Deck slots and collection cells share that callback, so opening either kind closes the
        // other's buttons.
        f.Click(Body + "deck_Object/WALL_001/Slot_1/btn_showInfo");
        Assert.False(f.Shown(Cells + "A_RES/btnInfo"));
        Assert.True(f.Shown(Body + "deck_Object/WALL_001/Slot_1/btn_remove"));
        f.Click(Cells + "A_NEW1");
        Assert.False(f.Shown(Body + "deck_Object/WALL_001/Slot_1/btn_remove"));
        Assert.True(f.Shown(Cells + "A_NEW1/btnUnclock"));
    }

    [Fact]
    public void A_unit_is_placed_on_any_slot_from_the_collection_and_the_lists_follow_the_record()
    {
        var (f, d) = Open();
        f.Click(Cells + "A_RES");
        f.Click(Cells + "A_RES/btnEquip");
        Assert.True(f.Shown(Body + "equipObject"));
        Assert.True(d.deckItems.All(c => c.btn_select!.gameObject.activeInHierarchy));
        f.Click(Body + "deck_Object/WALL_002/Slot_2/btn_select");
        // Single both checks that nothing else stands on WALL_002 and returns the one placement.
        var placed = Assert.Single(f.data.dic_Wall_Deploy["WALL_002"].Values);
        Assert.Equal(("A_RES", 2), (placed.army_id, placed.index_Slot));
        // Placing takes the unit out of stock, and its cell leaves the collection with it.
        Assert.Equal(0, f.data.dic_army["A_RES"].number);
        Assert.False(f.Shown(Body + "equipObject"));
        Assert.DoesNotContain("A_RES", Collection(d));
        Assert.False(d.deckItems.Single(c => c.wall_id == "WALL_002" && c.index == 2).isEmpty);
    }

    [Fact]
    public void Upgrades_finished_while_away_are_listed_and_dismissing_them_clears_the_notices()
    {
        var (f, d) = Open(f =>
        {
            f.api.UpgradeUnit("A_RES");
            // The start is written an hour back, so the upgrade counts as long finished on the
            // fixture's clock.
            f.data.dic_army_Crafting["A_RES"] = f.economy.clock.now.AddHours(-1);
            f.data.dic_army_Crafting["A_WALL"] = f.economy.clock.now.AddHours(-1);
            // Finishing happens before the dialog exists, so the list has to come from stored
            // notices and not from a live event. A_RES was at level 1, rose to 2 two lines up and
            // ends at 3; A_WALL goes from 1 to 2.
            f.api.FinishCraftUnit(["A_RES", "A_WALL"]);
        });
        Assert.True(f.Shown("ArmyDialog/Panel/craftDoneObject"));
        var shown = d.resourceCraftDoneItems.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { ("A_RES", "Level 3"), ("A_WALL", "Level 2") }, shown.Select(c => (c.objectData!.id, c.numberLB!.text)));
        Assert.Equal(new[] { "Rifle A", "Wall A" }, shown.Select(c => c.nameLB!.text));
        f.Click("ArmyDialog/Panel/craftDoneObject/Card/btnOk");
        Assert.False(f.Shown("ArmyDialog/Panel/craftDoneObject"));
        // Dismissing removes the whole army entry from the notices, not just the card.
        Assert.False(f.data.notifies.ContainsKey(DataAPIController.NOTIFY_ARMY));
    }

    [Fact]
    public void Opened_with_a_unit_it_shows_that_unit_s_panel_and_closing_returns_home()
    {
        // A parameter whose config is null must behave like no parameter and open on the deck.
        var (f, d) = Open(param: new ArmyDialogparam { config = null });
        Assert.False(f.Shown(Info));
        f.Click("ArmyDialog/Panel/btnClose");
        f.Run(1.2f);
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);

        d = f.Open<ArmyDialog>(DialogIndex.ArmyDialog, new ArmyDialogparam { config = f.economy.Army("A_NEW2") });
        Assert.True(f.Shown(Info));
        Assert.Equal("A_NEW2", d.currentCFArmy!.army_id);
        Assert.True(f.Shown(Info + "unlock_object"));
        // Shown again without a parameter: the deck, not the last unit.
        f.dialogs.HideDialog(DialogIndex.ArmyDialog);
        // The dialog needs time to finish hiding before it is shown again; the same instance may
        // still hold A_NEW2, which must not reappear.
        f.Run(1f);
        f.Open<ArmyDialog>(DialogIndex.ArmyDialog);
        Assert.False(f.Shown(Info));
        Assert.True(f.Shown(Body + "deck_Object"));
    }

    [Fact]
    public void Gold_gained_elsewhere_recolours_an_open_unlock_price()
    {
        var (f, d) = Open();
        Inspect(f, "A_NEW1");
        Assert.Equal(HomeScreens.Red, d.costUnlock_lb!.color);
        // The panel stays open and untouched, so only the balance change itself can recolour the
        // price; 500 is exactly the price of A_NEW1.
        f.api.UpdateGold(500);
        Assert.Equal("500", d.money.goldLB!.text);
        Assert.Equal(HomeScreens.White, d.costUnlock_lb.color);
    }
}
