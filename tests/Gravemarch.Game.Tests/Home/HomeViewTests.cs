/*
 * Checks the home view and the small dialogs around it: what it shows from the record, what its
 * set-up triggers, and where its buttons lead. Each test prepares the record and clock of a
 * HomeFixture, calls ShowHome, which switches to the view and lets the transition finish, then
 * clicks or calls handlers and reads the widgets and the record. State that the set-up looks at
 * must therefore be written before ShowHome. Dialogs named to Fixture are registered as probes,
 * and a dialog with neither a template nor a probe counts as not built, which some tests use on
 * purpose.
 */
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

/// <summary>
/// xUnit creates an instance for each test case and disposes it afterwards, so the static stage is
/// cleared between cases.
/// </summary>
public class HomeViewTests : IDisposable
{
    // Play and the map's stages set the stage to fight for the whole process.
    public void Dispose() => Gravemarch.Game.Core.GameConfig.configStage = null;

    private static HomeFixture Fixture(params DialogIndex[] probes) => new(probes);

    [Fact]
    public void Set_up_pushes_the_record_every_time_registers_its_listeners_once_and_checks_new_units_only_after_a_first_win()
    {
        var f = Fixture();
        f.api.dataModel.UpdateData(DataPath.CUR_STAGE, "ST0003");
        // Read after the stage was written, so only uploads caused by the set-ups below are
        // counted.
        int uploads = f.economy.uploader.uploads;
        var told = f.api.dataModel.Read<List<string>>(DataPath.ARMY_SHOW_UNLOCK).Count;

        // Without a parameter the view must not look for new units, so the stored list of units
        // already announced keeps its length.
        f.ShowHome();
        Assert.False(f.IsOpen(DialogIndex.DialogShowUnlockItem));
        Assert.Equal(told, f.api.dataModel.Read<List<string>>(DataPath.ARMY_SHOW_UNLOCK).Count);

        f.ShowHome(new HomeViewParam { isNew = true });
        Assert.True(f.IsOpen(DialogIndex.DialogShowUnlockItem));
        Assert.Equal("A_NEW1", f.Dialog<DialogShowUnlockItem>(DialogIndex.DialogShowUnlockItem).cf!.army_id);
        f.Dialog<DialogShowUnlockItem>(DialogIndex.DialogShowUnlockItem).OnClose();
        f.Run(1f);

        f.ShowHome(new HomeViewParam { isNew = false });
        Assert.False(f.IsOpen(DialogIndex.DialogShowUnlockItem));
        Assert.Equal(3, f.Home.pushes);
        Assert.Equal(uploads + 3, f.economy.uploader.uploads);
        // Three set-ups have run by now; a view that subscribed again on each would have three
        // listeners on a path instead of one.
        foreach (var path in (string[])[DataPath.GOLD, DataPath.DOLLAR, DataPath.NUM_ENERGY, DataPath.NOTIFIES])
            Assert.Equal(1, DataTrigger.dicOnValueChange[path].Count);
    }

    [Fact]
    public void Currencies_follow_the_record_while_the_view_is_up()
    {
        var f = Fixture();
        f.ShowHome();
        f.api.UpdateGold(7);
        f.api.UpdateDollar(-2);
        // No frame runs between the updates and these reads, so the labels must be refreshed by
        // the change notification itself, not by a later tick.
        Assert.Equal(f.economy.data.gold.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Home.goldLB!.text);
        Assert.Equal(f.economy.data.dollar.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Home.dollarLB!.text);
    }

    /// <summary>
    /// The cases break one condition at a time: one second short of the hour, exactly the hour, the
    /// tutorial not done, and no stored time. In the last one the seconds are not used.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3599, false)]
    [InlineData(true, true, 3600, true)]
    [InlineData(false, true, 7200, false)]
    [InlineData(true, false, 0, false)]
    public void The_comeback_gift_needs_an_hour_away_the_tutorial_done_and_the_stored_time(bool tutorialDone, bool stored, int secondsAway, bool shown)
    {
        var f = Fixture();
        f.boot.isDoneTut = tutorialDone;
        if (stored) SaveFiles.SetDateTime(DataPath.LOCAL_OFF_TIME, f.economy.clock.now.AddSeconds(-secondsAway));
        int gold = f.economy.data.gold;
        f.ShowHome();
        Assert.Equal(shown, f.IsOpen(DialogIndex.ComebackDialog));
        if (!shown) return;
        // Eight rolls of the comeback chest, granted as it opens; claiming grants nothing more.
        var d = f.Dialog<ComebackDialog>(DialogIndex.ComebackDialog);
        Assert.Equal(8, d.rewards.Count);
        // HomeTables gives the comeback chest a gold row whose lowest amount is 31, so eight rolls
        // add 248.
        Assert.Equal(gold + 8 * 31, f.economy.data.gold);
        Assert.Equal(8, d.reveal.parentItems.Count(p => p.activeSelf));
        d.OnClaimed();
        f.Run(1f);
        Assert.Equal(gold + 8 * 31, f.economy.data.gold);
        // Only the first set-up of the run looks.
        f.ShowHome();
        Assert.False(f.IsOpen(DialogIndex.ComebackDialog));
    }

    /// <summary>
    /// Puts the energy the given number of points under the cap of 40 and backdates the running
    /// point. A point takes 60 seconds, so 25 seconds run leaves 35.
    /// </summary>
    private static void SetEnergy(HomeFixture f, int below, int secondsRun)
    {
        f.api.dataModel.UpdateData(DataPath.NUM_ENERGY, 40 - below);
        f.api.dataModel.UpdateData(DataPath.TIME_ENERGY, f.economy.clock.now.AddSeconds(-secondsRun));
    }

    /// <summary>
    /// Ticks of a tenth of a second cover long waits cheaply: 40 seconds take about 400 ticks
    /// instead of 2400 at the usual frame length.
    /// </summary>
    private static void RunCoarse(HomeFixture f, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) f.host.Tick(0.1f);
    }

    [Fact]
    public void One_point_below_the_cap_counts_down_what_is_left_of_the_point_then_hides()
    {
        var f = Fixture();
        SetEnergy(f, 1, 25);
        f.ShowHome();
        Assert.Equal("39/40", f.Home.energyLB!.text);
        Assert.True(f.Home.energyTimeObject!.activeSelf);
        // 35 seconds were left and ShowHome itself uses up 1.2 of them, so only the tens digit is
        // compared.
        Assert.StartsWith("00:00:3", f.Home.energyTimeLB!.text, StringComparison.Ordinal);
        RunCoarse(f, 40f);
        Assert.Equal("40/40", f.Home.energyLB.text);
        Assert.False(f.Home.energyTimeObject.activeSelf);
        // The finished point must reach the record too, not just the label.
        Assert.Equal(40, f.api.GetTotalEnergy());
    }

    [Fact]
    public void A_finished_point_chains_a_full_countdown_and_at_the_cap_none_shows()
    {
        var f = Fixture();
        // Two seconds are left of the first point. ShowHome and the 4 seconds after it use about
        // 5.2, so the second point has run for some 3 seconds and its countdown stands in the
        // fifties.
        SetEnergy(f, 2, 58);
        f.ShowHome();
        RunCoarse(f, 4f);
        Assert.Equal("39/40", f.Home.energyLB!.text);
        Assert.True(f.Home.energyTimeObject!.activeSelf);
        Assert.StartsWith("00:00:5", f.Home.energyTimeLB!.text, StringComparison.Ordinal);

        // Building a second fixture replaces static services and stores, so nothing may be read
        // through the first one from here on.
        var g = Fixture();
        SetEnergy(g, 0, 10);
        g.ShowHome();
        Assert.False(g.Home.energyTimeObject!.activeSelf);
    }

    [Fact]
    public void Energy_changes_while_the_view_is_away_leave_it_alone()
    {
        var f = Fixture();
        f.ShowHome();
        f.views.OnSwitchView(ViewIndex.EmptyView);
        f.Run(1.2f);
        f.api.AddEnergy(-30);
        // The record already holds 30, but the hidden view keeps its old text. The starting 60
        // also shows that energy may exceed the cap of 40.
        Assert.Equal("60/40", f.Home.energyLB!.text);
        f.ShowHome();
        Assert.Equal("30/40", f.Home.energyLB.text);
        Assert.True(f.Home.energyTimeObject!.activeSelf);
    }

    /// <summary>
    /// ST0003 belongs to the second chapter, hence map 2. A null location means the label is not
    /// checked for that case.
    /// </summary>
    [Theory]
    [InlineData("ST0002", "STAGE 2", "MAP  <color=#00ff00ff>1</color>")]
    [InlineData("ST0003", "STAGE 3", "MAP  <color=#00ff00ff>2</color>")]
    [InlineData("ST0101", "COMMING SOON", null)]
    public void The_stage_card_reads_the_next_stage_and_its_chapter(string stage, string stageText, string? location)
    {
        var f = Fixture();
        f.api.dataModel.UpdateData(DataPath.CUR_STAGE, stage);
        f.ShowHome();
        Assert.Equal(stageText, f.Home.stageLB!.text);
        if (location is not null) Assert.Equal(location, f.Home.locationLB!.text);
        Assert.Equal(stage == DataAPIController.FINAL_STAGE, f.Home.isFinal);
    }

    [Fact]
    public void Too_few_stars_for_the_chapter_lock_the_fight_and_Play_opens_the_map()
    {
        // Both possible destinations are registered, so the battle dialog staying shut is the
        // view's decision and not the lack of a template.
        var f = Fixture(DialogIndex.LocationDialog, DialogIndex.BattleReadyDialog);
        f.api.dataModel.UpdateData(DataPath.CUR_STAGE, "ST0003");
        // Three stars against the four that HomeTables asks for the second chapter leave the
        // player one short.
        f.api.dataModel.UpdateData(DataPath.DIC_STAGE, "ST0001", new StageData { id = "ST0001", star = 3 });
        f.ShowHome();
        Assert.True(f.Home.isLockStar);
        Assert.True(f.Home.lockFightObject!.activeSelf);
        Assert.Equal("3/4", f.Home.starNeedLB!.text);

        f.Click("Canvas/HomeView/StageCard/btnPlay");
        f.Run(1.2f);
        Assert.True(f.IsOpen(DialogIndex.LocationDialog));
        Assert.False(f.IsOpen(DialogIndex.BattleReadyDialog));
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
    }

    [Fact]
    public void Play_with_enough_energy_readies_the_current_stage()
    {
        var f = Fixture(DialogIndex.LocationDialog, DialogIndex.BattleReadyDialog);
        f.api.dataModel.UpdateData(DataPath.CUR_STAGE, "ST0002");
        // Clears the static value first, so the stage found after the click must have been set by
        // Play.
        GameConfig.configStage = null;
        f.ShowHome();
        int energy = f.api.GetTotalEnergy();
        f.Click("Canvas/HomeView/StageCard/btnPlay");
        f.Run(1.2f);
        Assert.True(f.IsOpen(DialogIndex.BattleReadyDialog));
        Assert.Equal("ST0002", GameConfig.configStage?.stage_id);
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
        // The fight is paid where it starts, not here.
        Assert.Equal(energy, f.api.GetTotalEnergy());
    }

    [Fact]
    public void Play_short_of_energy_offers_energy_and_closing_that_goes_home()
    {
        var f = Fixture(DialogIndex.BattleReadyDialog);
        // 36 below the cap leaves 4 energy, too little for the fight.
        SetEnergy(f, 36, 0);
        f.ShowHome();
        f.Click("Canvas/HomeView/StageCard/btnPlay");
        f.Run(1.2f);
        Assert.False(f.IsOpen(DialogIndex.BattleReadyDialog));
        var d = f.Dialog<DialogCheckEnergy>(DialogIndex.DialogCheckEnergy);
        Assert.True(d.isActive);
        // This flag makes closing the dialog switch back to the home view, which is needed because
        // Play has already left it for the empty view.
        Assert.True(d.dialogparam!.isShowHomeview);
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
        d.OnClose();
        f.Run(1.2f);
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);
    }

    [Fact]
    public void On_the_final_marker_Play_does_nothing()
    {
        var f = Fixture(DialogIndex.LocationDialog, DialogIndex.BattleReadyDialog);
        f.api.dataModel.UpdateData(DataPath.CUR_STAGE, DataAPIController.FINAL_STAGE);
        f.ShowHome();
        // Calls the handler directly, so the check holds whatever state the button is in.
        f.Home.OnPlay();
        f.Run(1.2f);
        Assert.Equal(0, f.dialogs.numberDialogShow);
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);
    }

    [Fact]
    public void A_screen_not_built_yet_says_so_and_the_home_view_stays()
    {
        // No probe is passed, so the formation dialog behind this button has no template, and the
        // view must notice that before it leaves.
        var f = Fixture();
        f.ShowHome();
        f.Click("Canvas/HomeView/Dock/btnTactical");
        f.Run(0.2f);
        Assert.Equal(1, ComingSoonToast.instance!.shown);
        Assert.True(ComingSoonToast.instance.toast!.activeSelf);
        Assert.Equal(0, f.dialogs.numberDialogShow);
        f.Run(1.2f);
        Assert.Equal(ViewIndex.HomeView, f.views.currentViewIndex);
        Assert.True(f.Home.gameObject.activeSelf);
        // Together with the earlier waits this is about 3.9 seconds after the click, by which time
        // the toast must have hidden itself.
        f.Run(2.5f);
        Assert.False(ComingSoonToast.instance.toast.activeSelf);
    }

    [Fact]
    public void Every_button_opens_its_screen_and_leaves_the_home_view_for_it()
    {
        (string button, DialogIndex index)[] doors =
        [
            ("btnSetting", DialogIndex.SettingDialog), ("StageCard/btnFight", DialogIndex.LocationDialog),
            ("Dock/btnStore", DialogIndex.StoreDialog), ("Dock/btnItem", DialogIndex.ItemDialog),
            ("Dock/btnTactical", DialogIndex.FormationDialog), ("Dock/btnArchivement", DialogIndex.ArchivementDialog),
            ("Dock/btnDailyQuest", DialogIndex.DailyQuestDialog), ("Dock/btnMainHouse", DialogIndex.MainHouseDialog),
            ("Dock/btnHouse", DialogIndex.HouseDialog), ("Dock/btnFactory", DialogIndex.FactoryDialog),
            ("Dock/btnArmCap", DialogIndex.ArmyDialog), ("Dock/btnChest", DialogIndex.ChestDialog),
        ];
        // The setting dialog is left to its own template instead of a probe. Distinct keeps a
        // dialog shared by two buttons from being registered twice.
        var probes = doors.Select(d => d.index).Distinct().Where(i => i is not DialogIndex.SettingDialog);
        var f = new HomeFixture(probes);
        foreach (var (button, index) in doors)
        {
            // The previous button left the empty view behind, so the home view has to be brought
            // back before the next click.
            f.ShowHome();
            f.Click("Canvas/HomeView/" + button);
            f.Run(1.2f);
            Assert.True(f.IsOpen(index), button + " did not open " + index);
            Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
            f.dialogs.HideDialog(index);
            f.Run(1f);
        }
        // A button that fell back to the toast would have raised this count.
        Assert.Equal(0, ComingSoonToast.instance!.shown);
    }

    [Fact]
    public void Without_their_own_screens_the_house_buttons_lead_to_the_store()
    {
        // Only the store is registered. With no template for either house dialog, both buttons
        // must take their fallback.
        var f = Fixture(DialogIndex.StoreDialog);
        foreach (var button in (string[])["Dock/btnHouse", "Dock/btnMainHouse"])
        {
            f.ShowHome();
            f.Click("Canvas/HomeView/" + button);
            f.Run(1.2f);
            Assert.True(f.IsOpen(DialogIndex.StoreDialog), button);
            f.dialogs.HideDialog(DialogIndex.StoreDialog);
            f.Run(1f);
        }
    }

    [Fact]
    public void The_daily_gold_notice_shows_the_next_claim_and_closing_claims_it()
    {
        var f = Fixture();
        var t0 = f.economy.clock.now;
        // Two days are already claimed, the latest yesterday, so the notice must offer the third.
        f.api.dataModel.UpdateData(DataPath.COLLECT_GOLD_STORE_DAILY, new Dictionary<string, DateTime> { ["1"] = t0.AddDays(-2), ["2"] = t0.AddDays(-1) });
        int gold = f.economy.data.gold;
        f.ShowHome();
        var d = f.Dialog<GoldDailyNoticeDialog>(DialogIndex.GoldDailyNoticeDialog);
        Assert.True(d.isActive);
        Assert.Equal("3/7 Day", d.progressLB!.text);
        Assert.Equal(3 / 7f, d.progressImage!.fillAmount, 4);
        // 53 / 7 = 7.57…
        Assert.Equal("8", d.numberLB!.text);
        // Closing twice must claim once: the gold rises by a single 8 and the record gains one
        // entry, going from two to three.
        d.OnClose();
        d.OnClose();
        f.Run(1f);
        Assert.Equal(gold + 8, f.economy.data.gold);
        Assert.Equal(3, f.api.dataModel.Read<Dictionary<string, DateTime>>(DataPath.COLLECT_GOLD_STORE_DAILY).Count);
    }

    /// <summary>
    /// Without confirmation the label shows the given day and closing pays nothing. With it, today
    /// is added, so 3 becomes 4, and closing pays the 8 gold.
    /// </summary>
    [Theory]
    [InlineData(3, false, "3/7 Day")]
    [InlineData(3, true, "4/7 Day")]
    public void The_daily_gold_notice_counts_today_only_when_it_confirms_a_claim(int day, bool confirm, string progress)
    {
        var f = Fixture();
        f.dialogs.ShowDialog(DialogIndex.GoldDailyNoticeDialog, new GoldDailyNoticeDialogparam { day = day, isConfirm = confirm });
        f.Run(1f);
        var d = f.Dialog<GoldDailyNoticeDialog>(DialogIndex.GoldDailyNoticeDialog);
        Assert.Equal(progress, d.progressLB!.text);
        int gold = f.economy.data.gold;
        d.OnClose();
        Assert.Equal(confirm ? gold + 8 : gold, f.economy.data.gold);
    }

    /// <summary>
    /// The price is 50 gold, so 49 is one short and 50 is just enough. Buying then takes the gold
    /// to 0 and the energy from 0 to 50.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_energy_gold_offer_needs_the_price_in_gold(int gold, bool enabled)
    {
        var f = Fixture();
        f.api.dataModel.UpdateData(DataPath.GOLD, gold);
        f.api.dataModel.UpdateData(DataPath.NUM_ENERGY, 0);
        f.dialogs.ShowDialog(DialogIndex.DialogCheckEnergy, new DialogCheckEnergyParam { isShowHomeview = false });
        f.Run(1f);
        var d = f.Dialog<DialogCheckEnergy>(DialogIndex.DialogCheckEnergy);
        Assert.Equal(enabled, d.btnGold!.interactable);
        Assert.Equal(("5", "50"), (d.adsNumLB!.text, d.goldPriceLB!.text));
        if (!enabled) return;
        d.OnGetBuyGold();
        f.Run(1f);
        Assert.Equal((0, 50), (f.economy.data.gold, f.api.GetTotalEnergy()));
        // Opened without the home view behind it, closing stays where it was.
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
    }

    [Fact]
    public void The_new_unit_dialog_shows_the_units_numbers_and_marks()
    {
        var f = Fixture(DialogIndex.ArmyDialog);
        var cf = f.economy.Army("A_NEW1");
        cf.army_name = "Flamer";
        cf.army_type = "2;3";
        cf.atk_range = 7.5f;
        cf.clip_size = 12;
        f.dialogs.ShowDialog(DialogIndex.DialogShowUnlockItem, new DialogShowUnlockItemParam { cf = cf });
        f.Run(1f);
        var d = f.Dialog<DialogShowUnlockItem>(DialogIndex.DialogShowUnlockItem);
        Assert.Equal(("Flamer", "lv 1", " 7.5", " 12"), (d.name_lb!.text, d.level_lb!.text, d.rangeLB!.text, d.clipsize_LB!.text));
        Assert.Contains("<color=#008000ff> -> ", d.damageLB!.text, StringComparison.Ordinal);
        // The type text holds numbers counted from 1 and split by semicolons, so "2;3" lights the
        // marks at indexes 1 and 2.
        Assert.Equal([false, true, true, false], d.army_types.Select(m => m.activeSelf));
        d.OnShowInfo();
        f.Run(1.2f);
        // The army dialog is a probe here, so its last parameter shows that it received the very
        // same config object.
        Assert.Same(cf, ((ArmyDialogparam)((ProbeDialog)f.dialogs.GetDialog(DialogIndex.ArmyDialog)!).lastParam!).config);
        Assert.Equal(ViewIndex.EmptyView, f.views.currentViewIndex);
    }
}
