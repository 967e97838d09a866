/*
 * Tests ProgressCheckManager, which finishes timed work in repeated passes and works out the
 * notice marks for the home screen. Two kinds of time are in play: eco.clock decides whether a
 * craft, upgrade or offer is due, while host frames decide when the next pass runs. A test
 * therefore usually advances the clock and then waits some frames before it looks at the result.
 * InitProcess followed by one short tick gives the first pass, and a second of frames gives the
 * next. The later tests call the Check methods directly, without starting the passes.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Economy2;

public class ProgressCheckTests
{
    private readonly GameHost host = new(new HostOptions { strict = true });
    private readonly Economy.Economy eco = Economy2Tables.New();

    /// <summary>Game time in quarter-second frames (a frame never counts more than a third of a second).</summary>
    private void Wait(float seconds) => host.Run((int)MathF.Ceiling(seconds / 0.25f), 0.25f);

    /// <summary>
    /// Passes do not begin here; a test that needs them calls InitProcess, which leaves time to
    /// subscribe to events first.
    /// </summary>
    private ProgressCheckManager Manager(DataAPIController? api = null)
    {
        var m = new GameObject("progress").AddComponent<ProgressCheckManager>();
        m.api = api ?? eco.api;
        return m;
    }

    /// <summary>The record as the device holds it, opened by a new controller as after a restart.</summary>
    private DataAPIController Reopen()
    {
        var model = new DataLocalModel(eco.store);
        Assert.True(model.GetData());
        return new DataAPIController(model, eco.clock.Now, eco.tables, null, new QueuedRandom()) { uuid = "QD_0_test" };
    }

    [Fact]
    public void Work_that_ended_while_the_game_was_closed_is_finished_in_the_first_pass()
    {
        // A_RES takes 60 s, ITEM_001 30 s; both started ten minutes before the game closed.
        eco.model.UpdateData(DataPath.ARMY_CRAFTING, "A_RES", eco.clock.now.AddMinutes(-10));
        eco.model.UpdateData(DataPath.ITEM_CRAFTING, "ITEM_001", eco.clock.now.AddMinutes(-10));
        eco.clock.Advance(3 * 3600);
        var api = Reopen();
        var level = api.GetUnit("A_RES")!.level;
        var items = api.GetItem("ITEM_001")!.number;

        var m = Manager(api);
        m.InitProcess();
        host.Tick(0.016f);

        // One pass has to finish both the unit and the item; needing a second pass would show up
        // here.
        Assert.Equal(1, m.passes);
        var saved = eco.Saved();
        Assert.Equal(level + 1, saved.dic_army["A_RES"].level);
        Assert.Equal(items + 1, saved.items["ITEM_001"].number);
        Assert.Empty(saved.dic_army_Crafting);
        Assert.Empty(saved.items_Crafting);
        Assert.Equal(["A_RES"], saved.notifies["ArmyUnit"]);
        Assert.Equal(["ITEM_001"], saved.notifies["Item"]);
    }

    /// <summary>
    /// A_RES takes 60 seconds, and the boundary is inclusive: 59 elapsed seconds leave it running
    /// at level 1, and exactly 60 raise it to level 2.
    /// </summary>
    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void An_upgrade_finishes_on_the_pass_after_its_time_is_up(int elapsed, bool finished)
    {
        eco.model.UpdateData(DataPath.ARMY_CRAFTING, "A_RES", eco.clock.now);
        var m = Manager();
        m.InitProcess();
        // Spends the first pass while no time has elapsed, so the outcome below belongs to the
        // second one.
        host.Tick(0.016f);
        eco.clock.Advance(elapsed);
        Wait(1f);

        Assert.Equal(2, m.passes);
        Assert.Equal(finished, !eco.Saved().dic_army_Crafting.ContainsKey("A_RES"));
        Assert.Equal(finished ? 2 : 1, eco.api.GetUnit("A_RES")!.level);
    }

    [Fact]
    public void A_skipped_upgrade_finishes_on_the_next_pass()
    {
        Assert.True(eco.api.StartUpgradeUnit(eco.Army("A_WALL")));
        var m = Manager();
        m.InitProcess();
        host.Tick(0.016f);
        Assert.Equal(1, eco.api.GetUnit("A_WALL")!.level);

        // The clock is not moved in this test, so the skip is what makes the upgrade due by the
        // next pass.
        eco.api.OnSkipCraftUnitByAds(eco.Army("A_WALL"));
        Wait(1f);

        Assert.Equal(2, eco.api.GetUnit("A_WALL")!.level);
    }

    [Fact]
    public void Passes_with_nothing_finished_write_nothing_and_notices_are_raised_once_per_change()
    {
        eco.model.UpdateData(DataPath.ITEM_CRAFTING, "ITEM_001", eco.clock.now);
        var m = Manager();
        var raised = new List<HomeNotices>();
        m.OnHomeNoticesChanged += raised.Add;
        m.InitProcess();
        host.Tick(0.016f);
        // Baselines are taken after the first pass, which may itself raise the initial notices.
        var saves = eco.model.saveCount;
        var first = raised.Count;

        for (int i = 0; i < 5; i++) Wait(1f);
        // One pass from the first tick plus five from the waits.
        Assert.Equal(6, m.passes);
        Assert.Equal(saves, eco.model.saveCount);
        Assert.Equal(first, raised.Count);

        // ITEM_001 needs 30 seconds, so it becomes due now. The first of the following passes
        // finishes it, and the other four must neither add a second entry nor raise the event
        // again.
        eco.clock.Advance(30);
        for (int i = 0; i < 5; i++) Wait(1f);

        // One finished craft: one notice entry, one change of the marks, however many passes follow.
        Assert.Equal(["ITEM_001"], eco.Saved().notifies["Item"]);
        Assert.Equal(first + 1, raised.Count);
        Assert.Equal(1, raised[^1].unseenItems);
        // The object handed to subscribers is the same instance the manager exposes, so both views
        // agree.
        Assert.Same(raised[^1], m.notices);
    }

    [Fact]
    public void During_a_battle_crafts_still_finish_but_the_marks_wait_for_the_base()
    {
        eco.model.UpdateData(DataPath.ITEM_CRAFTING, "ITEM_001", eco.clock.now);
        var m = Manager();
        var raised = new List<HomeNotices>();
        m.OnHomeNoticesChanged += raised.Add;
        m.InitProcess();
        Wait(1f);
        var before = raised.Count;

        // A battle's conductor, held still: only its being there counts here.
        var battle = new GameObject("MissionControl").AddComponent<Gravemarch.Game.Battle.MissionControl>();
        battle.enabled = false;
        eco.clock.Advance(30);
        for (int i = 0; i < 3; i++) Wait(1f);
        // The craft is finished and recorded during the battle, while the raised count below shows
        // that the event was held back.
        Assert.Equal(["ITEM_001"], eco.Saved().notifies["Item"]);
        Assert.Equal(before, raised.Count);

        // With the battle gone, the withheld change arrives as one event, although two more passes
        // run.
        EngineObject.Destroy(battle.gameObject);
        for (int i = 0; i < 2; i++) Wait(1f);
        Assert.Equal(before + 1, raised.Count);
        Assert.Equal(1, raised[^1].unseenItems);
    }

    [Fact]
    public void The_factory_mark_is_shown_when_the_running_production_ends()
    {
        eco.api.CheckAndGetDataRandomFactory(out _, out _, out _);
        eco.api.StartFactory([new ResourceObjectData(ResourceType.GOLD, "GOLD", 150)]);
        // Leaves 5 of the 3600 seconds, a wait short enough to run through in frames.
        eco.clock.Advance(3595);
        var m = Manager();
        var mark = new GameObject("notice_Factory");
        mark.SetActive(false);
        var done = 0;
        m.OnFactoryDone += () => done++;

        Assert.False(m.CheckFactory(mark));
        // Asking again replaces the wait: still one notice.
        Assert.False(m.CheckFactory(mark));
        // Four seconds of frames fall short of the 5 that remained, so the mark must still be
        // hidden.
        Wait(4f);
        Assert.False(mark.activeSelf);

        // Brings the clock to 3600 seconds after the start. The next wait takes the frames to 5.25
        // seconds, past the 5 that were left.
        eco.clock.Advance(5);
        Wait(1.1f);
        Assert.True(mark.activeSelf);
        Assert.Equal(1, done);
        Assert.True(m.notices.factory);
        // A finished production is reported at once, and passing no mark object is accepted. The
        // long wait afterwards shows that this call does not announce it a second time.
        Assert.True(m.CheckFactory(null));
        Wait(10f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void No_factory_wait_starts_when_nothing_runs()
    {
        eco.model.UpdateData(DataPath.DIC_FACTORY, null);
        var m = Manager();
        var mark = new GameObject("notice_Factory");
        mark.SetActive(false);
        Assert.False(m.CheckFactory(mark));
        // Runs well beyond the 3600 seconds of a production, so a wait started by mistake would
        // have had time to show the mark.
        Wait(5000f);
        Assert.False(mark.activeSelf);
    }

    /// <summary>
    /// A_RES needs both materials and A_WALL just MAT_001, so the row with 2 and 1 marks A_WALL but
    /// not A_RES, and the row with 1 and 2 marks neither.
    /// </summary>
    [Theory]
    // MAT_001 then MAT_002 at level 1: 2 of each.
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(0, 0, false)]
    public void A_unit_is_marked_when_every_material_of_its_next_upgrade_is_owned(int mat1, int mat2, bool marked)
    {
        eco.model.UpdateData(DataPath.MATERIAL, "MAT_001", new ResourceObjectData("MAT_001", 5, mat1));
        eco.model.UpdateData(DataPath.MATERIAL, "MAT_002", new ResourceObjectData("MAT_002", 5, mat2));
        eco.model.UpdateData(DataPath.CUR_STAGE, "ST0003");
        var army = Manager().CheckArmyNotice();

        Assert.Equal(marked, army.ContainsKey("A_RES"));
        // A_WALL needs MAT_001 alone.
        Assert.Equal(mat1 >= 2, army.ContainsKey("A_WALL"));
        // Units of the passed stage that are not owned can be unlocked; later ones cannot.
        Assert.True(army.ContainsKey("A_NEW1") && army.ContainsKey("A_NEW2"));
        Assert.False(army.ContainsKey("A_ODD"));
    }

    /// <summary>
    /// One MAT_001 is enough for ITEM_002, while ITEM_001 takes two. Comparing the full set of keys
    /// also proves that the support item ITEM_021 is absent.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "ITEM_002" })]
    [InlineData(2, new[] { "ITEM_001", "ITEM_002" })]
    public void Items_are_marked_when_their_craft_materials_are_owned_and_support_items_never(int mat1, string[] craftable)
    {
        eco.model.UpdateData(DataPath.MATERIAL, "MAT_001", new ResourceObjectData("MAT_001", 5, mat1));
        // ITEM_004 is not owned and unlocked by the stage passed; ITEM_021 is a support item.
        var items = Manager().CheckItemNotice();
        Assert.Equal(craftable.Append("ITEM_004").Order(), items.Keys.Order());
    }

    /// <summary>
    /// Either video being ready is enough. In the row with 300 and 0 the dollar video was collected
    /// just now, so the mark comes from gold alone, and exactly 300 seconds already counts as
    /// ready.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]          // never collected: ready
    [InlineData(299, 599, false)]
    [InlineData(300, 0, true)]        // the gold video (300 s)
    [InlineData(0, 600, true)]        // the dollar video (600 s)
    public void The_store_mark_follows_the_two_video_offers(int goldAgo, int dollarAgo, bool ready)
    {
        // The pair 0 and 0 is a signal to leave both collection times unset, not a collection at
        // this very moment.
        var never = goldAgo == 0 && dollarAgo == 0;
        if (!never)
        {
            eco.model.UpdateData(DataPath.COLLECT_GOLD_STORE_ADS_TIME, eco.clock.now.AddSeconds(-goldAgo));
            eco.model.UpdateData(DataPath.COLLECT_DOLLAR_STORE_ADS_TIME, eco.clock.now.AddSeconds(-dollarAgo));
        }
        var saves = eco.model.saveCount;
        Assert.Equal(ready, Manager().CheckStore());
        // Checking the mark must not write to the record, so the save count stays where it was.
        Assert.Equal(saves, eco.model.saveCount);
    }

    [Fact]
    public void The_chest_mark_shows_the_free_legendary_chest_of_the_day_or_a_ready_video()
    {
        var m = Manager();
        Assert.True(m.CheckBox());
        eco.model.UpdateData(DataPath.COLLECT_TIME_CHEST, eco.clock.now);
        // With today's chest taken and no video callback set, neither reason for the mark remains.
        Assert.False(m.CheckBox());
        m.rewardedVideoReady = () => true;
        Assert.True(m.CheckBox());
        // Removes the video again, so the mark after a full day of 86400 seconds can come only
        // from the free chest.
        m.rewardedVideoReady = null;
        eco.clock.Advance(86400);
        Assert.True(m.CheckBox());
    }

    [Fact]
    public void The_achievement_mark_needs_a_complete_unclaimed_entry()
    {
        var m = Manager();
        // ACH_D needs no kill but has no entry yet.
        Assert.False(m.CheckAchievement());
        // Adds one step of progress. ACH_B has a target of 1, so this single call completes it.
        eco.api.AddDataAchievement(eco.tables.configAchievement!.GetRecordByKey("ACH_B")!);
        Assert.True(m.CheckAchievement());
        eco.api.OnClaimArchivement(eco.tables.configAchievement.GetRecordByKey("ACH_B")!, null);
        // The entry is still complete, but being claimed takes the mark away.
        Assert.False(m.CheckAchievement());
    }
}
