/*
 * Checks the cells that show a resource stack, the wheel segments and the gain popups, with a
 * running GameHost behind them. xUnit builds a new instance per case, so each one starts with its
 * own host, an economy on freshly made tables and an empty canvas. A test makes its widgets, calls
 * one of their Setup forms and reads back the label texts, colours and active flags. Whatever
 * depends on time moves only when the test calls Tick on the host.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Home;

public class ResourceCellTests
{
    private readonly GameHost host = new(new HostOptions { strict = true });
    private readonly Economy.Economy economy;
    private readonly Transform root;

    public ResourceCellTests()
    {
        // Known names go into the table records before the economy is built on them, so the name
        // checks don't rest on what the shared tables happen to hold.
        var tables = EconomyTables.Make();
        tables.configItem!.GetRecordByKey("ITEM_001")!.item_name = "Shotgunner";
        tables.configArmy!.GetRecordByKey("A_RES")!.army_name = "Rifleman";
        tables.configMaterial!.GetRecordByKey("MAT_001")!.material_name = "Scrap";
        economy = new Economy.Economy(tables);
        root = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas", 0).transform;
    }

    private ResourceTypeItemUI Cell() => ResourceTypeItemUI.Create("Cell", root);

    /// <summary>
    /// Pairs each background with its index and keeps the active ones. Assert.Single then fails on
    /// none as well as on two, so a test that gets a number back also knows that the other
    /// backgrounds are off.
    /// </summary>
    private static int ShownBackground(ResourceTypeItemUI c)
    {
        var shown = c.bgItems.Select((g, i) => (g, i)).Where(p => p.g.activeSelf).Select(p => p.i).ToList();
        return Assert.Single(shown);
    }

    /// <summary>
    /// The material row expects an empty name although MAT_001 is called "Scrap" in the tables,
    /// which shows that the cell leaves the name out on purpose and not because the lookup failed.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.DOLLAR, "DOLLAR", 0, "")]
    [InlineData(ResourceType.GOLD, "GOLD", 1, "")]
    [InlineData(ResourceType.Item, "ITEM_001", 2, "Shotgunner")]
    [InlineData(ResourceType.ArmyUnit, "A_RES", 3, "Rifleman")]
    [InlineData(ResourceType.Material, "MAT_001", 4, "")]
    public void The_background_follows_the_type_and_only_items_and_units_are_named(ResourceType type, string id, int background, string name)
    {
        var c = Cell();
        c.Setup(new ResourceObjectData(type, id, 7));
        Assert.Equal(background, ShownBackground(c));
        Assert.Equal(name, c.nameLB!.text);
        Assert.Equal("7", c.numberLB!.text);
    }

    [Fact]
    public void An_unknown_type_shows_no_background()
    {
        var c = Cell();
        // ShownBackground can't be used here, since it fails when nothing is lit.
        c.SetBG(0);
        Assert.DoesNotContain(c.bgItems, g => g.activeSelf);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(-1, "")]
    [InlineData(3, "3")]
    public void The_level_form_is_empty_at_level_zero_or_below_and_keeps_the_stack(int level, string text)
    {
        var c = Cell();
        var stack = new ResourceObjectData(ResourceType.ArmyUnit, "A_RES", 1);
        // The level takes the place of the count: the stack holds 1, yet level 3 reads "3". The
        // cell must keep the very same stack object even when the label stays empty.
        c.Setup(stack, level);
        Assert.Equal(text, c.numberLB!.text);
        Assert.Same(stack, c.objectData);
    }

    [Fact]
    public void Cost_forms_show_owned_over_needed_in_the_given_colour()
    {
        var c = Cell();
        var need = new ResourceObjectData(ResourceType.Material, "MAT_001", 5);
        // Owned comes before needed, so 2 owned against a need of 5 reads "2/5". The next form
        // takes the owned amount as a plain number, and "9/5" shows that it isn't capped at the
        // need.
        c.Setup(need, new ResourceObjectData(ResourceType.Material, "MAT_001", 2), new Color(1, 0, 0, 1));
        Assert.Equal(("2/5", new Color(1, 0, 0, 1)), (c.numberLB!.text, c.numberLB.color));
        c.Setup(need, 9, Color.white);
        Assert.Equal(("9/5", Color.white), (c.numberLB.text, c.numberLB.color));
        // Of the numbers 4, 1 and 6 in this stack, only the last one reaches the label.
        c.SetupArmyUpgradeDone(new ResourceObjectData("A_RES", 4, 1, 6, true));
        Assert.Equal("Level 6", c.numberLB.text);
    }

    [Fact]
    public void Fill_shows_one_cell_per_stack_from_the_first_and_hides_the_rest()
    {
        var cells = Enumerable.Range(0, 3).Select(_ => Cell()).ToList();
        // Two stacks go into three cells, so the third must be switched off.
        ResourceTypeItemUI.Fill(cells, [new(ResourceType.GOLD, "GOLD", 12), new(ResourceType.Item, "ITEM_001", 1)]);
        Assert.Equal([true, true, false], cells.Select(c => c.gameObject.activeSelf));
        Assert.Equal("Shotgunner", cells[1].nameLB!.text);
    }

    [Fact]
    public void A_wheel_segment_hides_an_items_number_and_pops_in_while_the_game_is_paused()
    {
        var go = new GameObject("Segment");
        var seg = go.AddComponent<ItemWheelShowInfo>();
        seg.numberLB = Gravemarch.Engine.UI.UI.CreateText("n", go.transform, "x", 20);
        seg.nameLB = Gravemarch.Engine.UI.UI.CreateText("m", go.transform, "x", 20);
        // The count of 2 is left out for an item, while the gold stack set up next shows its 500.
        seg.Setup(new ResourceObjectData(ResourceType.Item, "ITEM_001", 2));
        Assert.Equal("", seg.numberLB.text);
        seg.Setup(new ResourceObjectData(ResourceType.GOLD, "GOLD", 500));
        Assert.Equal("500", seg.numberLB.text);
        // With the time scale at zero, scaled time stands still, so the pop can only finish if it
        // runs on unscaled time. Twenty ticks of 0.02 s give it 0.4 s to grow from zero to full
        // size.
        Time.timeScale = 0f;
        try
        {
            Assert.Equal(Vector3.Zero, go.transform.localScale);
            for (int i = 0; i < 20; i++) host.Tick(0.02f);
            Assert.Equal(Vector3.One, go.transform.localScale);
        }
        finally
        {
            // The time scale is static and would stay at zero for later tests, so it is put back
            // even when an assertion throws.
            Time.timeScale = 1f;
        }
        // SetName does name a material, unlike the resource cell, which leaves that label empty.
        seg.SetName(new ResourceObjectData(ResourceType.Material, "MAT_001", 1));
        Assert.Equal("Scrap", seg.nameLB.text);
    }

    [Fact]
    public void Gain_popups_are_handed_out_in_turn_and_wrap_with_the_sign_kept()
    {
        var control = NoticeItemControl.Create(root, popups: 2);
        host.Tick(0.02f);
        Assert.All(control.itemNoticeShows, p => Assert.False(p.gameObject.activeSelf));
        // The index points at the popup used last. With two popups the three gains take slots 0, 1
        // and 0 again, so "+8" replaces "+5" in the first one.
        economy.api.UpdateGold(5);
        economy.api.UpdateGold(-3);
        Assert.Equal(1, control.index);
        Assert.Equal("+5", control.itemNoticeShows[0].numberLB!.text);
        Assert.Equal("-3", control.itemNoticeShows[1].numberLB!.text);
        economy.api.UpdateDollar(8);
        Assert.Equal(0, control.index);
        Assert.Equal("+8", control.itemNoticeShows[0].numberLB!.text);
        // Each popup rises and goes away by itself.
        for (int i = 0; i < 200; i++) host.Tick(0.02f);
        // The 200 ticks above add up to 4 s, by which time both popups must have hidden
        // themselves.
        Assert.All(control.itemNoticeShows, p => Assert.False(p.gameObject.activeSelf));
    }
}
