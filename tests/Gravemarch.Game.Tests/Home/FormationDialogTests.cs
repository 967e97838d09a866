/*
 * Checks the formation dialog, where reserve units are put on the slots of the main wall within a
 * power budget. Open prepares the tables and the record, shows the home view and reaches the
 * dialog through its dock button, so each test starts from the same wall unless it passes a
 * change. The tests then click cards and slots, and read the result from the cells, the power
 * label and the stored wall. Slot objects are named from 1 while the record counts slots from 0,
 * so Slot_2 is the one holding A_WALL.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.Home;

public class FormationDialogTests
{
    private const string Dialog = "CanvasDialog/FormationDialog/Panel/Body/";

    /// <summary>Main wall of 4 slots and budget 10; A_WALL (power 7) stands on slot 1, the rest is in reserve.</summary>
    private static HomeFixture Open(Action<ConfigTables>? tune = null, Action<Economy.Economy>? record = null)
    {
        var t = HomeFixture.HomeTables();
        t.configWall = Economy.EconomyTables.Table<ConfigWall, ConfigWallRecord>(
            new ConfigWallRecord { id = 1, wall_id = "WALL_001", num_slot = 4, wall_power = 10 },
            new ConfigWallRecord { id = 2, wall_id = "WALL_002", num_slot = 2, wall_power = 8 });
        t.configArmy!.GetRecordByKey("A_WALL")!.wall_power = 7;
        t.configArmy.GetRecordByKey("A_RES")!.wall_power = 3;
        t.configArmy.GetRecordByKey("A_NEW1")!.wall_power = 4;
        t.configArmy.GetRecordByKey("A_NEW2")!.wall_power = 11;
        // Applied after the default powers, so a test can override them, and before the economy is
        // built from these tables.
        tune?.Invoke(t);
        var f = new HomeFixture([DialogIndex.ArmyDialog], t, e =>
        {
            // The fixture runs this callback before it creates the interface roots, so the dialog
            // templates and the two extra units are in place by then.
            HomeDialogTemplates.Register();
            foreach (var id in (string[])["A_NEW1", "A_NEW2"])
                e.model.UpdateData(DataPath.ARMY, id, new ResourceObjectData(id, (int)ResourceType.ArmyUnit, 1, 1, true));
            record?.Invoke(e);
        });
        f.ShowHome();
        f.Click("Canvas/HomeView/Dock/btnTactical");
        f.Run(1.2f);
        Assert.True(f.IsOpen(DialogIndex.FormationDialog));
        return f;
    }

    private static FormationDialog Formation(HomeFixture f) => f.Dialog<FormationDialog>(DialogIndex.FormationDialog);

    /// <summary>
    /// An object that is missing and one hidden by itself or by a parent both give false.
    /// </summary>
    private static bool Shown(HomeFixture f, string path) => GameObject.Find(Dialog + path) is { activeInHierarchy: true };

    /// <summary>
    /// A_RES needs 3, and 7 + 3 just reaches 10. A_NEW1 needs 4, so 7 + 4 is too much for the empty
    /// slot, but replacing A_WALL gives 10 - 7 + 4 = 7. A_NEW2 needs 11 and exceeds the budget even
    /// on its own.
    /// </summary>
    [Theory]
    // Budget 10, 7 used: the chosen card's power against an empty slot and against A_WALL's slot (freeing 7).
    [InlineData("A_RES", true, true)]
    [InlineData("A_NEW1", false, true)]
    [InlineData("A_NEW2", false, false)]
    public void A_card_is_offered_the_slots_its_power_fits(string card, bool empty, bool replace)
    {
        var f = Open();
        Assert.Equal("7/10", Formation(f).powerLB!.text);
        f.Click(Dialog + "Reserve/Cards/" + card);
        Assert.Equal((empty, replace), (Shown(f, "Wall/Slots/Slot_1/btnSelect"), Shown(f, "Wall/Slots/Slot_2/btnSelect")));
        // While choosing, a filled slot offers no removal.
        Assert.False(Shown(f, "Wall/Slots/Slot_2/btnRemove"));
        f.Click(Dialog + "selectObject/btnCancel");
        Assert.True(Shown(f, "Wall/Slots/Slot_2/btnRemove"));
        Assert.False(Shown(f, "Wall/Slots/Slot_1/btnSelect") || Shown(f, "Wall/Slots/Slot_1/btnRemove"));
    }

    [Fact]
    public void A_card_of_the_kind_already_on_a_slot_is_never_offered_that_slot()
    {
        // With a power of 1 the budget cannot be what blocks the slot, so the refusal can only
        // come from the matching kind.
        var f = Open(t => t.configArmy!.GetRecordByKey("A_WALL")!.wall_power = 1);
        var d = Formation(f);
        var onWall = f.api.GetUnit("A_WALL")!;
        // A deployed unit has no card in the reserve to click, so the selection is made by calling
        // the handler directly.
        d.OnSelectItem(onWall, f.economy.Army("A_WALL"));
        Assert.False(Shown(f, "Wall/Slots/Slot_2/btnSelect"));
        Assert.True(Shown(f, "Wall/Slots/Slot_1/btnSelect"));
    }

    [Fact]
    public void Only_the_main_wall_is_edited_with_one_cell_per_slot_and_a_slot_past_the_six_cells_left_out()
    {
        var f = Open(record: e =>
        {
            var slots = e.api.GetUnitDeployedWall("WALL_001");
            // Slots count from 0, so index 6 is a seventh slot, one past the six cells. It is
            // stored before the dialog opens, which must cope with it while laying out the wall.
            var far = new DeployArmyData { army_id = "A_ODD", index_Slot = 6 };
            slots[far.GetKey()] = far;
            e.model.UpdateData(DataPath.DIC_WALL_ARMY, "WALL_001", slots);
        });
        var d = Formation(f);
        Assert.Equal("WALL_001", d.dataParam.wall_config!.wall_id);
        Assert.Equal(6, d.itemDeployeds.Count);
        Assert.Equal([true, true, true, true, false, false], d.itemDeployeds.Select(c => c.gameObject.activeSelf));
        Assert.Equal(["1", "2", "3", "4"], d.itemDeployeds.Take(4).Select(c => c.indexLB!.text));

        // Asked for another wall, the dialog still edits the main one.
        d.Close();
        f.Run(1f);
        // WALL_002 has two slots, so honouring the request would leave two active cells instead of
        // the four expected below.
        f.dialogs.ShowDialog(DialogIndex.FormationDialog, new FormationDialogParam { wall_config = f.economy.tables.configWall!.GetRecordByKey("WALL_002") });
        f.Run(1f);
        Assert.Equal("WALL_001", d.dataParam.wall_config!.wall_id);
        Assert.Equal(4, d.itemDeployeds.Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void Deploying_hides_the_card_at_once_and_a_replaced_unit_comes_back_at_the_end_of_the_reserve()
    {
        // A budget of 30 keeps power from blocking a move. The label then goes from 7 to 7 + 3 =
        // 10, and to 10 - 7 + 4 = 7 once A_NEW1 replaces A_WALL.
        var f = Open(t => t.configWall!.GetRecordByKey("WALL_001")!.wall_power = 30);
        var d = Formation(f);
        string[] Cards() => d.items.Where(c => c.gameObject.activeSelf).Select(c => c.objectData!.id).ToArray();
        Assert.Equal(["A_RES", "A_NEW1", "A_NEW2"], Cards());

        f.Click(Dialog + "Reserve/Cards/A_RES");
        f.Click(Dialog + "Wall/Slots/Slot_1/btnSelect");
        // This fixture's Click does not advance a frame, so the card must be gone by the time the
        // click handler returns.
        Assert.Equal(["A_NEW1", "A_NEW2"], Cards());
        Assert.Equal("A_RES", f.api.GetUnitDeployedWall("WALL_001")[DataKeyUtilites.ToKey(0, "A_RES")].army_id);
        Assert.Equal("10/30", d.powerLB!.text);
        Assert.False(d.selectObject!.activeSelf);

        // A_NEW1 over A_WALL: one card leaves, one joins at the end.
        f.Click(Dialog + "Reserve/Cards/A_NEW1");
        f.Click(Dialog + "Wall/Slots/Slot_2/btnSelect");
        Assert.Equal(["A_NEW2", "A_WALL"], Cards());
        Assert.Equal("7/30", d.powerLB.text);

        f.Click(Dialog + "Wall/Slots/Slot_1/btnRemove");
        Assert.Equal(["A_NEW2", "A_WALL", "A_RES"], Cards());
        Assert.True(Shown(f, "Wall/Slots/Slot_1/iconInvite"));
        Assert.Equal(1, f.api.GetUnit("A_RES")!.number);
    }

    [Fact]
    public void A_single_level_unit_reads_Max_until_its_record_changes()
    {
        var f = Open(t => t.configArmy!.GetRecordByKey("A_RES")!.max_level = 1);
        var card = Formation(f).items.Single(c => c.objectData?.id == "A_RES");
        Assert.Equal("Max", card.levelLB!.text);
        // The upgrade goes through the api and no frame runs after it, so the label can only
        // change because the card reacts to the record.
        f.api.UpgradeUnit("A_RES");
        Assert.Equal("2", card.levelLB.text);
    }

    [Fact]
    public void The_army_screen_opens_only_once_the_formation_has_gone()
    {
        var f = Open();
        f.Click(Dialog + "Reserve/btnAddArmy");
        // A few frames are too short for the formation's closing to end, and the army dialog must
        // wait for that.
        f.Run(0.05f);
        Assert.False(f.IsOpen(DialogIndex.ArmyDialog));
        f.Run(1.2f);
        Assert.True(f.IsOpen(DialogIndex.ArmyDialog));
        Assert.False(f.IsOpen(DialogIndex.FormationDialog));
    }
}
