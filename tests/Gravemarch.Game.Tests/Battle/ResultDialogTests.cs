/*
 * Drives the win, lose and pause dialogs directly, without playing a battle, and checks what they
 * show, what they record in the fixture's economy and how they leave. The constructor sets the
 * static hooks the tests rely on, and Dispose clears the exit hook and restores the time scale.
 * Open builds a dialog from its registered template, Setup fills it, and button methods such as
 * OnClaim, OnQuit or OnResume close it and let the game run again. Exits are caught in a list
 * instead of loading the base.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Ads;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using static Gravemarch.Game.Tests.Battle.BattleFixture;

namespace Gravemarch.Game.Tests.Battle;

public class ResultDialogTests : IDisposable
{
    /// <summary>
    /// Answers Show within the call, as watched to the end or as failed, so a test need not run
    /// time for the video itself.
    /// </summary>
    private sealed class FakeAds(bool watch) : IAdsService
    {
        public int shows;
        public bool isSupported => true;
        public bool isInitialized => true;
        public void Initialize(string gameId, bool testMode, IAdsListener listener) { }
        public void Load(string adUnitId, IAdsListener listener) { }

        public void Show(string adUnitId, IAdsListener listener)
        {
            shows++;
            if (watch) listener.OnShowComplete(adUnitId, ShowCompletionState.COMPLETED);
            else listener.OnShowFailure(adUnitId, "none", "no video");
        }
    }

    /// <summary>
    /// Not started: the tests need its host, stage and economy, not its battle. Field initialisers
    /// run before the constructor body, so the fixture exists when the templates and data are set
    /// up.
    /// </summary>
    private readonly BattleFixture f = new([new Group(0, 0f, new Batch(0f, 0f))]);
    /// <summary>
    /// One entry per exit; a loss leaves with null, a win with a parameter carrying isNew.
    /// </summary>
    private readonly List<HomeViewParam?> exits = new();

    public ResultDialogTests()
    {
        PlayerPrefs.store = PreferenceStore.InMemory();
        BattleExit.loadBase = exits.Add;
        BattleDialogTemplates.Register();
        GameConfig.istestMission = false;
        // The stage's first-clear reward is 100 dollars (see the fixture).
        f.economy.model.UpdateData(DataPath.CUR_STAGE, "ST0001");
    }

    /// <summary>
    /// The dialogs stop the game by setting the static time scale to 0, and a test that closes no
    /// dialog would leave it so for the next one.
    /// </summary>
    public void Dispose()
    {
        BattleExit.loadBase = null;
        Time.timeScale = 1f;
    }

    private T Open<T>(DialogIndex index) where T : BaseDialog =>
        EngineObject.Instantiate(Resources.Load(DialogConfig.TemplatePath(index))!).GetComponent<T>()!;

    /// <summary>
    /// Shows the win dialog as after a battle with that many enemies through; ToDictionary throws
    /// if two collected items share an id.
    /// </summary>
    private WinDialog Win(int through, params ResourceObjectData[] collected)
    {
        var d = Open<WinDialog>(DialogIndex.WinDialog);
        d.Setup(new WinDialoggparam
        {
            numberEnemyPass = through,
            cf_Stage = f.stage,
            itemcollects = collected.ToDictionary(c => c.id),
        });
        return d;
    }

    private int Dollars => f.economy.data.dollar;

    /// <summary>
    /// None through gives three stars, one and three both give two, and the fourth drops it to one.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void Stars_follow_the_enemies_that_got_through(int through, int stars)
    {
        var d = Win(through);
        Assert.Equal(stars, d.star);
        Assert.Equal(stars, d.stars.Count(s => s.activeSelf));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_first_clear_shows_the_stage_reward_and_records_the_win()
    {
        int before = Dollars;
        var d = Win(0, new ResourceObjectData(ResourceType.GOLD, "GOLD", 7));
        Assert.True(d.stageReward!.activeSelf);
        Assert.Equal(1, d.resourceMissionItems.Count(s => s.gameObject.activeSelf));
        d.OnClaim();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3, f.economy.api.GetStageData(f.stage)!.star);
        Assert.Equal(before + 100, Dollars);
        Assert.True(Assert.Single(exits)!.isNew);
        // A second press records nothing more.
        d.OnClaim();
        Assert.Single(exits);
        Assert.Equal(before + 100, Dollars);
    }

    [Fact]
    public void A_replay_hides_the_reward_keeps_the_best_stars_and_is_not_new()
    {
        // Records a three-star clear first; the one-star win below must not lower it. Dollars are
        // read afterwards, so the reward of that first clear stays out of the comparison.
        f.economy.api.OnCompleteStage(f.stage, 3, null, null, 1);
        int before = Dollars;
        var d = Win(4);
        Assert.False(d.stageReward!.activeSelf);
        d.OnClaim();
        Assert.Equal(3, f.economy.api.GetStageData(f.stage)!.star);
        Assert.False(Assert.Single(exits)!.isNew);
        Assert.Equal(before, Dollars);
    }

    /// <summary>
    /// The extra is the 100 of the reward plus the 40 collected, 140, on a replay too. A first
    /// clear gains 40 + 140 + 100 = 280 in all, a replay 40 + 140 = 180.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_video_adds_the_reward_and_collected_dollars_once_more(bool replay)
    {
        if (replay) f.economy.api.OnCompleteStage(f.stage, 3, null, null, 1);
        new GameObject("Video").AddComponent<VideoAdsManager>().adsService = new FakeAds(watch: true);
        VideoAdsManager.instance!.adUnitId_Rewarded = "rewardedVideo";
        new GameObject("Ads").AddComponent<AdsManager>();
        int before = Dollars;
        var d = Win(0, new ResourceObjectData(ResourceType.DOLLAR, "DOLLAR", 40));
        d.OnClaim2X();
        Assert.True(d.doubledBadge!.activeSelf);
        Assert.Equal("+140", d.cashx2!.text);
        Assert.Equal(140, d.lsCollect[^1].number);
        // The doubled amount stays on screen first: the exit comes only once time has run, here
        // within 2.1 s.
        Assert.Empty(exits);
        f.RunSeconds(2.1f);
        Assert.Single(exits);
        // 40 collected, 140 extra, and the 100 of the reward only on the first clear.
        Assert.Equal(before + 40 + 140 + (replay ? 0 : 100), Dollars);
    }

    [Fact]
    public void A_failed_video_changes_nothing_but_the_game_runs_again()
    {
        new GameObject("Video").AddComponent<VideoAdsManager>().adsService = new FakeAds(watch: false);
        VideoAdsManager.instance!.adUnitId_Rewarded = "rewardedVideo";
        new GameObject("Ads").AddComponent<AdsManager>();
        var d = Win(0);
        d.OnClaim2X();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(d.doubledBadge!.activeSelf);
        // Longer than the run that brings the exit after a watched video, so a late exit would be
        // caught.
        f.RunSeconds(2.5f);
        Assert.Empty(exits);
        Assert.Null(f.economy.api.GetStageData(f.stage));
    }

    [Fact]
    public void A_test_stage_win_is_not_recorded()
    {
        // Set before the dialog opens; claiming still leaves the battle, but neither stores stars
        // nor marks the stage as new.
        GameConfig.istestMission = true;
        Win(0).OnClaim();
        Assert.Null(f.economy.api.GetStageData(f.stage));
        Assert.False(Assert.Single(exits)!.isNew);
    }

    [Theory]
    [InlineData(true, 0.7f)]
    [InlineData(false, 0.8f)]
    public void The_win_dialog_plays_the_victory_sound_and_the_lose_dialog_the_defeat_sound(bool won, float heard)
    {
        var sound = new GameObject("Sound");
        var m = sound.AddComponent<SoundManager>();
        m.audioSFX = sound.AddComponent<AudioSource>();
        // One level per clip, so the mix tells which one sounds.
        m.victorySFX = AudioClip.Create("victory", Enumerable.Repeat(0.7f, 200).ToArray(), 1, 1000);
        m.defeatSFX = AudioClip.Create("defeat", Enumerable.Repeat(0.8f, 200).ToArray(), 1, 1000);
        if (won) Win(0);
        else Open<LoseDialog>(DialogIndex.LoseDialog).Setup(new LoseDialogParam { cf_Stage = f.stage, itemcollects = new(), itemWheels = new() });
        var mix = new float[4];
        // Mixes at 1000, the figure the clips were made with, so the first sample is the clip's
        // own level; both sounding together would give about 1.5.
        f.host.GetSystem<AudioSystem>().Mix(mix, 1000);
        Assert.Equal(heard, mix[0], 3);
    }

    [Fact]
    public void A_loss_shows_the_loot_from_the_first_slots_and_keeps_it()
    {
        var d = Open<LoseDialog>(DialogIndex.LoseDialog);
        int gold = f.economy.data.gold;
        d.Setup(new LoseDialogParam
        {
            cf_Stage = f.stage,
            itemcollects = new() { ["GOLD"] = new(ResourceType.GOLD, "GOLD", 12), ["MAT_001"] = new(ResourceType.Material, "MAT_001", 2) },
            itemWheels = new() { ["ITEM_001"] = new(ResourceType.Item, "ITEM_001", 1) },
        });
        // Filled slots come first and the next is hidden: two drops use slots 0 and 1, with
        // MAT_001, added second, in slot 1.
        Assert.Equal([true, true, false], d.resourceDropItems.Take(3).Select(s => s.gameObject.activeSelf));
        Assert.Equal("2", d.resourceDropItems[1].numberLB!.text);
        // Backgrounds are indexed by the type's number minus one.
        Assert.True(d.resourceDropItems[1].bgItems[(int)ResourceType.Material - 1].activeSelf);
        Assert.Equal([true, false], d.resourceWheelItems.Take(2).Select(s => s.gameObject.activeSelf));
        Assert.Equal(0f, Time.timeScale);
        d.OnQuit();
        Assert.Equal(1f, Time.timeScale);
        // A lost battle still pays out its loot on quitting, but writes no stage record.
        Assert.Equal(gold + 12, f.economy.data.gold);
        Assert.Null(f.economy.api.GetStageData(f.stage));
        Assert.Null(Assert.Single(exits));
    }

    [Fact]
    public void Pausing_at_double_speed_resumes_at_double_speed()
    {
        var d = Open<PauseDialog>(DialogIndex.PauseDialog);
        Time.timeScale = 2f;
        // The speed is handed over as a parameter because OnShow sets the time scale to 0, from
        // which it could not be read back.
        d.Setup(new PauseDialogParam { timescale = 2f });
        d.OnShow();
        Assert.Equal(0f, Time.timeScale);
        d.OnResume();
        Assert.Equal(2f, Time.timeScale);
        Assert.Empty(exits);
    }

    [Fact]
    public void The_pause_sound_buttons_follow_the_mute_switch()
    {
        var d = Open<PauseDialog>(DialogIndex.PauseDialog);
        d.Setup(new PauseDialogParam { timescale = 1f });
        Assert.Equal((true, false), (d.sfx_On!.interactable, d.sfx_Off!.interactable));
        // True mutes, and the button that can be pressed changes from sfx_On to sfx_Off.
        d.OnSFX(true);
        Assert.True(UISoundHook.GetMute());
        Assert.Equal((false, true), (d.sfx_On.interactable, d.sfx_Off.interactable));
    }
}
