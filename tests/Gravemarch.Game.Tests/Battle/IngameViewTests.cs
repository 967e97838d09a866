/*
 * Checks the battle's heads-up display against a small scripted mission: its counters, pause
 * button and speed button. Tests of the counters add only a BattleHudLink to the running battle,
 * while those that click buttons go through StartWithInterface, which also builds the view and
 * dialog roots. Text is read and buttons are clicked by scene path, so the paths here must match
 * the view's template. Time.timeScale is global and the speed tests change it, so Dispose sets it
 * back to 1.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Templates.Dialogs;
using Gravemarch.Game.Content.Templates.Views;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using static Gravemarch.Game.Tests.Battle.BattleFixture;

namespace Gravemarch.Game.Tests.Battle;

public class IngameViewTests : IDisposable
{
    private const string Bar = "Canvas/IngameView/TopBar/";

    private static Batch Now(int enemies) => new(0f, Enumerable.Repeat(0f, enemies).ToArray());

    /// <summary>
    /// Two waves, of two enemies and then one, with five lives. xUnit creates the test class anew
    /// for each test, so no battle is shared.
    /// </summary>
    private readonly BattleFixture f = new([new Group(0, 0f, Now(2)), new Group(0, 0f, Now(1))], numberEnemyStage: 5, dropId: "ALWAYS");

    public void Dispose() => Time.timeScale = 1f;

    /// <summary>The battle with the interface roots of a real run: the HUD is the in-game view.</summary>
    private IngameView StartWithInterface()
    {
        PlayerPrefs.store = PreferenceStore.InMemory();
        // Templates are registered before the interface root is created, so views and dialogs can
        // be built when they are asked for.
        ViewTemplates.Register();
        BattleDialogTemplates.Register();
        IngameView.RegisterTemplate();
        // Starts on the empty view, so the check below proves that the switch to the in-game view
        // came from the link.
        InterfaceRoot.Create(ViewIndex.EmptyView);
        f.Start();
        var link = new GameObject("BattleHud").AddComponent<BattleHudLink>();
        // With no battle-ready dialog switching to it, the link brings the view up itself.
        f.RunSeconds(2f);
        Assert.Equal(ViewIndex.IngameView, ViewManager.instance!.currentViewIndex);
        return link.hud!;
    }

    private static string TextAt(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    private static void Click(string path) => Assert.True(EventSystem.current.SimulateClick(path), "nothing to click at " + path);

    [Fact]
    public void Counters_follow_the_mission_waves_deaths_loot_and_enemies_through()
    {
        f.Start();
        var link = new GameObject("BattleHud").AddComponent<BattleHudLink>();
        f.RunSeconds(0.2f);
        var hud = link.hud!;
        Assert.Same(hud, f.mission.ingameView);
        Assert.Equal("Wave 1 / 2", TextAt(Bar + "Wave/Value"));
        Assert.Equal("5/5", TextAt(Bar + "Lives/Value"));
        Assert.Equal("0", TextAt(Bar + "Kills/Value"));

        f.KillOne();
        f.RunSeconds(0.1f);
        Assert.Equal("1", TextAt(Bar + "Kills/Value"));
        Assert.Equal("3", TextAt(Bar + "Gold/Value"));
        Assert.Equal("0", TextAt(Bar + "Dollar/Value"));

        // Lives are the stage's limit less the enemies through, never below zero: 2 through gives
        // 5 - 2 = 3, and 6 gives 0.
        f.mission.UpdateNumberEnemyPass(2);
        Assert.Equal("3/5", TextAt(Bar + "Lives/Value"));
        f.mission.UpdateNumberEnemyPass(6);
        Assert.Equal("0/5", TextAt(Bar + "Lives/Value"));
        f.mission.UpdateNumberEnemyPass(2);

        // The second death empties the first wave, so the counter moves to wave 2. Each kill
        // brings 3 gold, hence 6.
        f.KillOne();
        f.RunSeconds(0.1f);
        Assert.Equal("Wave 2 / 2", TextAt(Bar + "Wave/Value"));
        Assert.Equal("2", TextAt(Bar + "Kills/Value"));
        Assert.Equal("6", TextAt(Bar + "Gold/Value"));

        // Enemies still counted past the loss never take the lives below zero.
        f.mission.UpdateNumberEnemyPass(7);
        Assert.Equal("0/5", TextAt(Bar + "Lives/Value"));
    }

    [Fact]
    public void A_hud_linked_after_the_mission_started_picks_up_its_state()
    {
        f.Start();
        f.RunSeconds(0.2f);
        // The kill and the enemy through both happen before a display exists, so it can only show
        // them by reading the mission's state when linked, not by following events.
        f.KillOne();
        f.mission.UpdateNumberEnemyPass(1);
        var link = new GameObject("BattleHud").AddComponent<BattleHudLink>();
        f.RunSeconds(0.1f);
        Assert.Equal("Wave 1 / 2", TextAt(Bar + "Wave/Value"));
        Assert.Equal("4/5", TextAt(Bar + "Lives/Value"));
        Assert.Equal("1", TextAt(Bar + "Kills/Value"));
        Assert.Equal("3", TextAt(Bar + "Gold/Value"));
        Assert.Equal(3, link.hud!.gold);
    }

    [Fact]
    public void Pause_opens_the_pause_dialog_which_resumes_at_the_speed_it_found()
    {
        StartWithInterface();
        // Goes to double speed first, so a resume that simply set the speed to 1 would be caught.
        Click(Bar + "btnSpeed");
        Assert.Equal(2f, Time.timeScale);
        Click(Bar + "btnPause");
        f.RunSeconds(1.5f);
        Assert.True(DialogManager.instance!.GetCurrentDialog(DialogIndex.PauseDialog, out var d) && d is { isActive: true });
        Assert.Equal(0f, Time.timeScale);
        ((PauseDialog)d!).OnResume();
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void Speed_toggles_between_one_and_two_and_not_while_the_game_is_stopped()
    {
        var hud = StartWithInterface();
        Click(Bar + "btnSpeed");
        Assert.Equal((2f, true, "x2"), (Time.timeScale, hud.fast, TextAt(Bar + "btnSpeed/Text")));
        Click(Bar + "btnSpeed");
        Assert.Equal((1f, false, "x1"), (Time.timeScale, hud.fast, TextAt(Bar + "btnSpeed/Text")));

        // Calls the handler directly while time stands still. A toggle here would set the scale to
        // 2 and start a paused game again.
        Time.timeScale = 0f;
        hud.OnSpeed();
        Assert.Equal((0f, false), (Time.timeScale, hud.fast));
    }

    /// <summary>
    /// Speed is global and would outlive the battle, so both ways out must reset it: a failed
    /// mission, and the mission object being destroyed without any result.
    /// </summary>
    [Theory]
    [InlineData(true)]   // the mission ends
    [InlineData(false)]  // the battle scene goes away
    public void Double_speed_ends_with_the_battle(bool byMissionEnd)
    {
        var hud = StartWithInterface();
        Click(Bar + "btnSpeed");
        Assert.Equal(2f, Time.timeScale);
        if (byMissionEnd) f.mission.MissionFail();
        else EngineObject.Destroy(f.mission.gameObject);
        f.RunSeconds(0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.fast);
    }
}
