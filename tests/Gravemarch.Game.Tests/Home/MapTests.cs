/*
 * Checks the chapter list and the mini-map on the home screen: which stages are playable, what a
 * chapter needs in stars, where its chest is offered and where stage markers land. Fixture builds
 * the tables and writes the current stage and the won stages before anything is shown; OpenList or
 * MiniMap then brings up one of the two views. Several tests change the saved data afterwards and
 * ask again. The stage chosen for a fight is static, so it is cleared after each test.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the static stage
/// is reset even when an assertion fails.
/// </summary>
public class MapTests : IDisposable
{
    // Play and the map's stages set the stage to fight for the whole process.
    public void Dispose() => Gravemarch.Game.Core.GameConfig.configStage = null;

    /// <summary>CH1 (ST0001, ST0002), CH2 (ST0003, 4 stars to enter) and the last chapter with ST0100 and ST0101.</summary>
    private static ConfigTables Tables()
    {
        var t = HomeFixture.HomeTables();
        t.configStage!.records.AddRange([EconomyTables.Stage("ST0100", FightDoor.LastChapter, ""), EconomyTables.Stage("ST0101", FightDoor.LastChapter, "")]);
        // Keeps only the last two digits, so names are not unique: ST0001 and ST0101 both become
        // "01". Tests therefore identify stages by id.
        foreach (var s in t.configStage.records) s.stage_name = s.stage_id[4..];
        t.configStage.records.Sort(t.configStage.configCompare);
        t.configChapter!.records.Add(new ConfigChapterRecord { id = 21, chapter_id = FightDoor.LastChapter, description = "ST0100" });
        t.configChapter.records.Sort(t.configChapter.configCompare);
        foreach (var c in t.configChapter.records) c.chapter_name = "Land " + c.id;
        // The description holds the id of the chapter's first stage; for the last chapter,
        // "ST0100" is what shows up as "STAGE 100".
        t.configChapter.GetRecordByKey("CH1")!.description = "ST0001";
        t.configChapter.GetRecordByKey("CH2")!.description = "ST0003";
        return t;
    }

    /// <summary>
    /// Takes the current stage and the won stages with their stars. The screen size is static and
    /// set first, so marker positions do not depend on what ran before.
    /// </summary>
    private static HomeFixture Fixture(string current, params (string stage, int star)[] won)
    {
        Screen.width = 1280;
        Screen.height = 720;
        return new HomeFixture([DialogIndex.BattleReadyDialog], Tables(), e =>
        {
            e.model.UpdateData(DataPath.CUR_STAGE, current);
            foreach (var (stage, star) in won) e.model.UpdateData(DataPath.DIC_STAGE, stage, new StageData { id = stage, star = star });
        });
    }

    private static LocationDialog OpenList(HomeFixture f)
    {
        f.dialogs.ShowFullScreenDialog(DialogIndex.LocationDialog);
        f.Run(1.2f);
        return f.Dialog<LocationDialog>(DialogIndex.LocationDialog);
    }

    /// <summary>
    /// Single fails when the chapter is missing or listed twice, so each use also checks that there
    /// is one entry for it.
    /// </summary>
    private static LocationDialogItem Chapter(LocationDialog d, string id) => d.items.Single(i => i.cf!.chapter_id == id);

    [Theory]
    [InlineData("ST0001", true)]
    [InlineData("ST0002", true)]
    [InlineData("ST0003", false)]
    public void Stages_up_to_and_including_the_current_one_can_be_played(string stage, bool playable)
    {
        var f = Fixture("ST0002", ("ST0001", 2));
        var d = OpenList(f);
        // Both chapters are searched because the cases span them. Cells without a stage have no
        // config, hence the null check, and ST0003 is allowed to yield no cell.
        var cell = Chapter(d, "CH1").locationDialogItemStages.Concat(Chapter(d, "CH2").locationDialogItemStages).FirstOrDefault(c => c.cf?.stage_id == stage);
        if (cell is null)
        {
            // A future chapter shows no stages at all.
            Assert.False(playable);
            return;
        }
        Assert.Equal(playable, cell.btnPlay!.interactable);
        Assert.Equal(!playable, cell.lockBGObject!.activeSelf);
        // The data layer is stricter: the next stage itself is not yet "unlocked" there.
        if (stage == "ST0002") Assert.False(f.api.CheckReSourceUnlock(stage));
    }

    [Fact]
    public void A_current_chapter_short_of_stars_is_locked_with_the_stars_still_needed()
    {
        // The current stage is in CH2, but 1 + 2 = 3 stars miss the 4 it needs, so reaching the
        // stage alone does not open the chapter.
        var f = Fixture("ST0003", ("ST0001", 1), ("ST0002", 2));
        var d = OpenList(f);
        Assert.Equal("3", d.totalStartLB!.text);
        var ch2 = Chapter(d, "CH2");
        Assert.True(ch2.lockObject!.activeSelf);
        Assert.True(ch2.starNeedObject!.activeSelf);
        Assert.Equal("3/4", ch2.starNeedLB!.text);
        Assert.False(ch2.stageGroup!.activeSelf);
        var ch1 = Chapter(d, "CH1");
        Assert.False(ch1.lockObject!.activeSelf);
        // Two stages of three stars each make the 6.
        Assert.Equal("3/6", ch1.starLB!.text);
        // The mini-map falls back to the chapter before.
        Assert.Equal("CH1", MiniMapChapterUI.ChapterToShow(f.api)!.chapter_id);
        // Raising ST0001 from 1 to 2 stars brings the total to 4, and the next call already
        // answers CH2, without reopening anything.
        f.api.dataModel.UpdateData(DataPath.DIC_STAGE, "ST0001", new StageData { id = "ST0001", star = 2 });
        Assert.Equal("CH2", MiniMapChapterUI.ChapterToShow(f.api)!.chapter_id);
    }

    [Fact]
    public void The_last_chapter_lists_its_stages_without_the_final_marker_and_says_more_is_coming()
    {
        var f = Fixture("ST0100", ("ST0001", 3), ("ST0002", 3), ("ST0003", 3));
        var d = OpenList(f);
        var last = Chapter(d, FightDoor.LastChapter);
        // ST0101 is in the tables under the same chapter but must not get a cell; it is the final
        // marker.
        Assert.Equal(["ST0100"], last.locationDialogItemStages.Where(s => s.gameObject.activeSelf).Select(s => s.cf!.stage_id));
        Assert.True(last.commingSoonObject!.activeSelf);
        Assert.False(Chapter(d, "CH1").commingSoonObject!.activeSelf);
        Assert.Equal("STAGE 100", last.unlockLB!.text);
    }

    [Fact]
    public void A_finished_chapter_offers_its_chest_once()
    {
        var f = Fixture("ST0003", ("ST0001", 3), ("ST0002", 3));
        // An entry of false means the chest is earned but not yet taken. CH2 has no such entry and
        // so offers nothing.
        f.api.dataModel.UpdateData(DataPath.DIC_CHAPTER_REWARD, "CH1", false);
        var d = OpenList(f);
        var ch1 = Chapter(d, "CH1");
        Assert.True(ch1.btnReward!.gameObject.activeSelf);
        Assert.False(Chapter(d, "CH2").btnReward!.gameObject.activeSelf);
        int gold = f.economy.data.gold;
        ch1.OnClaimReward();
        f.Run(1f);
        var unlock = f.Dialog<UnlockLocationDialog>(DialogIndex.UnlockLocationDialog);
        Assert.Equal("COMPLETED MAP 1 REWARDS", unlock.locationLB!.text);
        unlock.OnOpenChestNewLocation();
        // The second call stands for a double tap: the gold may rise by 33 in total and no more.
        unlock.OnOpenChestNewLocation();
        Assert.Equal(gold + 3 * 11, f.economy.data.gold);
        // The reward already counts as taken once the chest is open, before OnClaimed; that call
        // is followed by the list hiding its button.
        Assert.True(f.api.CheckChapterReward(ch1.cf!));
        unlock.OnClaimed();
        f.Run(1f);
        Assert.False(ch1.btnReward.gameObject.activeSelf);
        // Opened again, the list has no reward left to offer.
        f.Dialog<LocationDialog>(DialogIndex.LocationDialog).Setup(null);
        Assert.False(ch1.btnReward.gameObject.activeSelf);
    }

    /// <summary>
    /// With 11 chapters the list stays at 0 up to the fourth and at 1 from the seventh on. Between
    /// them the position is the chapter over the count, so the fifth gives 5 / 11, about 0.455.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 0f)]
    [InlineData(4, 11, 0f)]
    [InlineData(5, 11, 5f / 11f)]
    [InlineData(6, 11, 6f / 11f)]
    [InlineData(7, 11, 1f)]
    [InlineData(11, 11, 1f)]
    public void The_list_opens_near_the_current_chapter(int a, int n, float expected) =>
        Assert.Equal(expected, LocationDialog.ScrollFor(a, n), 5);

    [Fact]
    public void A_stage_from_the_list_readies_that_stage_and_closes_the_list_when_the_fight_starts()
    {
        var f = Fixture("ST0002", ("ST0001", 3));
        var d = OpenList(f);
        // ST0001 is already won while ST0002 is current, so this also shows that an earlier stage
        // can be fought again.
        Chapter(d, "CH1").locationDialogItemStages[0].OnFight();
        f.Run(1f);
        Assert.Equal("ST0001", Gravemarch.Game.Core.GameConfig.configStage?.stage_id);
        var ready = (Tests.UI.ProbeDialog)f.dialogs.GetDialog(DialogIndex.BattleReadyDialog)!;
        // The list hands over its own index as the dialog to close, and the probe keeps the
        // parameter it was opened with.
        Assert.Equal(DialogIndex.LocationDialog, ((BattleReadyDialogParam)ready.lastParam!).closeDialog);
    }

    /// <summary>
    /// Builds a map area for CH1 with one position per stage, in stage order. The area is filled
    /// and added before InitMap, and the overlay instance is taken after the home screen is shown.
    /// The camera is set on it last, so marker positions come from this one, at z = -10 looking
    /// towards positive z.
    /// </summary>
    private static (MiniMapChapterUI ui, Camera cam) MiniMap(HomeFixture f, params Vector3[] stagePositions)
    {
        var camGo = new GameObject("Map Camera");
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var control = new GameObject("MiniMap").AddComponent<MiniMapControl>();
        var area = new GameObject("Area").AddComponent<MiniMapChapter>();
        area.idChapter = "CH1";
        area.stages_Pos.AddRange(stagePositions);
        control.mapChapters.Add(area);
        control.InitMap();
        f.ShowHome();
        var ui = MiniMapChapterUI.instance!;
        ui.cam = cam;
        return (ui, cam);
    }

    [Fact]
    public void Markers_sit_over_their_stage_and_one_off_the_overlay_goes_to_a_random_point_near_the_centre()
    {
        var f = Fixture("ST0002", ("ST0001", 2));
        // The first point is ahead of the camera on its axis; the second, at z = -20, lies behind
        // it and has no usable place on the overlay.
        var (ui, _) = MiniMap(f, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -20f));
        var ch1 = f.api.Tables.configChapter!.GetRecordByKey("CH1")!;
        ui.ShowStage(ch1);
        var first = ui.lsStageUI[0];
        Assert.True(first.gameObject.activeSelf);
        // Marker names count from 1 while the list counts from 0.
        Assert.Equal("Stage_1", first.gameObject.name);
        // Straight ahead of the camera: the middle of the overlay.
        Assert.True(first.rectTrans!.anchoredPosition.Length() < 1f, first.rectTrans.anchoredPosition.ToString());
        Assert.Equal(2, first.stars.Count(s => s.activeSelf));
        var behind = ui.lsStageUI[1].rectTrans!.anchoredPosition;
        Assert.InRange(behind.X, -200f, 199f);
        Assert.InRange(behind.Y, -200f, 199f);
        // The fallback point is drawn in whole units, so rounding must not change it.
        Assert.Equal(behind.X, MathF.Round(behind.X));
        // The current stage carries the highlight, a won one its plain mark; only later stages are locked.
        Assert.True(ui.lsStageUI[1].currentHilight!.activeSelf);
        Assert.True(first.normal!.activeSelf);
        Assert.False(ui.lsStageUI[1].lockObject!.activeSelf);
        // CH1 has two stages, so a third marker stays hidden.
        Assert.False(ui.lsStageUI[2].gameObject.activeSelf);
        Assert.Equal("Land 1", f.Home.stageLB!.text);
    }

    [Fact]
    public void The_mini_map_offers_a_finished_chapters_chest_before_its_stages_and_only_then()
    {
        // With 2 stars CH2 stays shut, so the map shows CH1, whose chest is still waiting.
        var f = Fixture("ST0003", ("ST0001", 1), ("ST0002", 1));
        f.api.dataModel.UpdateData(DataPath.DIC_CHAPTER_REWARD, "CH1", false);
        var (ui, _) = MiniMap(f, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f));
        ui.OnStart();
        f.Run(1.5f);
        Assert.True(f.IsOpen(DialogIndex.UnlockLocationDialog));
        // The stages wait behind the chest dialog and appear only after OnClaimed has run below.
        Assert.False(ui.lsStageUI[0].gameObject.activeSelf);
        var unlock = f.Dialog<UnlockLocationDialog>(DialogIndex.UnlockLocationDialog);
        unlock.OnOpenChestNewLocation();
        unlock.OnClaimed();
        f.Run(1f);
        Assert.True(ui.lsStageUI[0].gameObject.activeSelf);

        // A chapter still being played has no chest to offer: its stages show at once.
        var g = Fixture("ST0002", ("ST0001", 3));
        var (ui2, _) = MiniMap(g, new Vector3(0f, 0f, 0f));
        ui2.OnStart();
        g.Run(1.5f);
        Assert.False(g.IsOpen(DialogIndex.UnlockLocationDialog));
        Assert.True(ui2.lsStageUI[0].gameObject.activeSelf);
    }
}
