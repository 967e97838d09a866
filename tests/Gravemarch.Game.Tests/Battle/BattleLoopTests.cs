/*
 * Plays the game from start-up into a battle and checks energy, item dragging, the support wheel
 * and the choice of items before the fight. BattleLoop boots the game on a prepared player record
 * and keeps the pointer state that each of its frames feeds to the input system. A test opens the
 * ready dialog, starts the fight from it, then acts through Press, MoveTo and Release, which run
 * frames themselves. Until waits for a condition and Run for a length of time. Disposing the loop
 * ends the harness.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Boot;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Formation;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Units.Items;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>
/// The real game from its start-up: the battle-ready dialog over the base, the fight into the
/// first battlefield, items dragged with the pointer through the event system.
/// </summary>
internal sealed class BattleLoop : IDisposable
{
    public const float Frame = 0.02f;

    public readonly BootHarness h = new(withServer: false);
    /// <summary>
    /// Position and button state are sent again on every Tick, so a held button stays held while
    /// Run or Until let frames pass.
    /// </summary>
    private Vector2 pointer;
    private bool pressed;

    public Vector2 pointerAt => pointer;

    public BattleLoop(Action<UserData>? record = null)
    {
        LaunchOptions.offline = true;
        var r = BootHarness.Record(BootHarness.FallbackUuid, gold: 100, stage: "ST0001");
        // Covers several fights, as one costs 5.
        r.numEnergy = 30;
        // Three unlocked items in stock fill the three slots of the ready dialog exactly, which
        // leaves nothing over to choose from.
        r.items["ITEM_001"] = new ResourceObjectData("ITEM_001", (int)ResourceType.Item, 3) { isUnlock = true };
        r.items["ITEM_012"] = new ResourceObjectData("ITEM_012", (int)ResourceType.Item, 2) { isUnlock = true };
        r.items["ITEM_014"] = new ResourceObjectData("ITEM_014", (int)ResourceType.Item, 3) { isUnlock = true };
        // Runs after the defaults are in, so a test can add to them or clear them, and before the
        // record is put on the device, where the boot reads it.
        record?.Invoke(r);
        h.PutDeviceRecord(r);
        h.Start(realScreens: true);
        h.BootToHome();
    }

    public DataAPIController data => h.data;

    /// <summary>
    /// Asserts presence and type but not isActive, so callers first wait on IsOpen.
    /// </summary>
    public T Dialog<T>(DialogIndex index) where T : BaseDialog
    {
        Assert.True(DialogManager.instance!.GetCurrentDialog(index, out var d) && d is T, index + " is not open");
        return (T)d!;
    }

    public bool IsOpen(DialogIndex index) => DialogManager.instance!.GetCurrentDialog(index, out var d) && d!.isActive;

    public void Run(float seconds)
    {
        // Runs whole frames and at least the time asked for: 0.05 seconds takes three frames of
        // 0.02.
        for (float t = 0f; t < seconds; t += Frame) Tick();
    }

    public void Tick()
    {
        // The pointer is fed before the tick so that this very frame reacts to it.
        h.host.GetSystem<InputSystem>().FeedPointer(pointer, pressed);
        h.host.Tick(Frame);
    }

    public void Until(Func<bool> done, float seconds = 30f)
    {
        // The condition is tested before the first frame, so one that already holds costs no time.
        // The limit adds up frames rather than reading the game clock, and therefore still works
        // while the time scale is 0.
        for (float t = 0f; !done(); t += Frame)
        {
            Assert.True(t < seconds, "not reached in time");
            Tick();
        }
    }

    public IngameView FightFromOpen(BattleReadyDialog ready)
    {
        ready.OnFight();
        // Scene and view must both have arrived before the view is fetched; the second wait then
        // lasts until the view accepts input.
        Until(() => h.activeScene == "Battle_Field_01" && ViewManager.instance!.currentViewIndex == ViewIndex.IngameView);
        var view = (IngameView)ViewManager.instance!.GetView(ViewIndex.IngameView)!;
        Until(() => !view.isLocked);
        return view;
    }

    public BattleReadyDialog OpenReady()
    {
        // A true result does not yet mean the dialog is up, hence the wait that follows.
        Assert.True(BattleDirector.OpenBattleReady("ST0001"));
        Until(() => IsOpen(DialogIndex.BattleReadyDialog));
        return Dialog<BattleReadyDialog>(DialogIndex.BattleReadyDialog);
    }

    /// <summary>Fights and runs until the battle view is up, unlocked after the opening camera move.</summary>
    public IngameView Fight() => FightFromOpen(OpenReady());

    public static Vector2 Screen(Vector3 world)
    {
        // Gives the pointer position that lies over a world point by dropping the depth. It needs
        // a main camera, so call it after the battlefield has loaded.
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The cast limits this to components on UI objects; one with a plain transform throws.
    /// </summary>
    public static Vector2 Center(Component c) => ((RectTransform)c.transform).screenRect.center;

    public void Press(Vector2 at)
    {
        pointer = at;
        // One frame with the button up at the new place comes first, so the press starts there
        // instead of dragging from the old position.
        pressed = false;
        Tick();
        pressed = true;
        Tick();
    }

    public void MoveTo(Vector2 to, int steps = 10)
    {
        // The button state is left alone, so after Press this is a drag. It takes one frame per
        // step, and as the last fraction is 1 the pointer lands on the target itself: from 0 to
        // 100 in ten steps it visits 10, 20 and so on.
        var from = pointer;
        for (int i = 1; i <= steps; i++)
        {
            pointer = Vector2.Lerp(from, to, i / (float)steps);
            Tick();
        }
    }

    public void Release()
    {
        pressed = false;
        Tick();
    }

    public void Dispose() => h.Dispose();
}

public class BattleLoopTests
{
    /// <summary>
    /// An item can be placed at Field but not at WallTop; the drag tests depend on that difference.
    /// </summary>
    private static readonly Vector3 Field = new(6f, 0f, -1.1f);
    private static readonly Vector3 WallTop = new(0f, 2.1f, 0f);

    /// <summary>
    /// Placed items are found by object name; null means that none with this id is on the field.
    /// </summary>
    private static GameObject? Placed(string id) => GameObject.Find("Item " + id);

    [Fact]
    public void Fight_pays_the_energy_loads_the_stage_and_opens_the_view_with_the_three_chosen_items()
    {
        using var b = new BattleLoop();
        var ready = b.OpenReady();
        Assert.Equal(3, ready.ingameViewParam.items.Count);
        Assert.Equal(ready.ingameViewParam.items.Select(i => i.id), ready.battleReadyItemSelects.Select(s => s.objectData!.id));
        // Every candidate is in a slot, so a slot's choice offers none of them.
        Assert.Empty(ready.ChoiceList(ready.battleReadyItemSelects[0].objectData));
        int energy = b.data.GetTotalEnergy();
        var view = b.Fight();
        Assert.False(b.IsOpen(DialogIndex.BattleReadyDialog));
        Assert.Equal(energy - 5, b.data.GetTotalEnergy());
        Assert.Equal(3, view.lsItemDrag.Count(x => x.gameObject.activeSelf));
        // Items chosen from the stock have ItemUseOne false; granted ones have it true, and
        // placing those leaves the stock alone.
        Assert.All(view.lsItemDrag.Where(x => x.gameObject.activeSelf), x => Assert.False(x.ItemUseOne));
    }

    [Fact]
    public void A_drag_runs_at_half_speed_walls_hide_the_marker_and_release_restores_the_chosen_speed_placing_only_on_ground()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        // At speed 2 a restored speed can be told from a plain reset to 1.
        view.OnSpeed();
        Assert.Equal(2f, Time.timeScale);
        var button = view.lsItemDrag.First(x => x.gameObject.activeSelf);
        string id = button.objectData!.id;
        int stock = b.data.GetItem(id)!.number;
        var marker = SceneConfig.instance!.ItemDeployDetect!;

        b.Press(BattleLoop.Center(button));
        b.MoveTo(BattleLoop.Screen(Field));
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(button.isDeploy);
        Assert.True(marker.showEffect!.activeSelf);
        // The point has gone from world to screen and back to the ground, so it is compared with a
        // tolerance.
        Assert.Equal(Field.X, marker.transform.position.X, 0.3f);
        // The button is still held, so the same drag goes from allowed to forbidden ground and has
        // to withdraw its marker.
        b.MoveTo(BattleLoop.Screen(WallTop));
        Assert.False(button.isDeploy);
        Assert.False(marker.showEffect.activeSelf);
        b.Release();
        Assert.Equal(2f, Time.timeScale);
        Assert.Null(Placed(id));
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(stock, b.data.GetItem(id)!.number);

        // The failed drop left button and stock as they were, so the same button can be dragged
        // again, now ending on open ground.
        b.Press(BattleLoop.Center(button));
        b.MoveTo(BattleLoop.Screen(Field));
        b.Release();
        Assert.Equal(2f, Time.timeScale);
        var placed = Placed(id);
        Assert.NotNull(placed);
        Assert.Equal(Field.X, placed.transform.position.X, 0.3f);
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(stock - 1, b.data.GetItem(id)!.number);
    }

    [Fact]
    public void A_cancelled_drag_places_nothing_until_the_next_drag_and_granted_items_leave_the_stock_alone()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        var button = view.lsItemDrag.First(x => x.gameObject.activeSelf);
        string id = button.objectData!.id;
        int stock = b.data.GetItem(id)!.number;

        // The right button calls the drag off; the release then places nothing.
        b.Press(BattleLoop.Center(button));
        b.MoveTo(BattleLoop.Screen(Field));
        var input = b.h.host.GetSystem<InputSystem>();
        // FeedPointer carries one button, so the two-button state is built by hand. It keeps the
        // current position so that the pointer does not jump.
        var right = new InputState { mousePosition = input.mousePosition };
        // The left button stays down; without it the drag would end by release and not by the
        // cancel under test.
        right.buttons[0] = true;
        right.buttons[1] = true;
        input.Feed(right);
        // The host is ticked directly because the loop's own Tick would feed its pointer state
        // over this one.
        b.h.host.Tick(BattleLoop.Frame);
        Assert.True(button.isCancelDeploy);
        // Still holding the button, the pointer moves on over ground where placing is allowed,
        // which must not revive the cancelled drag.
        b.MoveTo(BattleLoop.Screen(Field + new Vector3(1f, 0f, 0f)));
        Assert.False(button.isDeploy);
        b.Release();
        Assert.Null(Placed(id));
        Assert.Equal(1f, Time.timeScale);

        // A won item gets its own button; placing it uses none of the stock.
        var mission = MissionControl.instance!;
        mission.DeployItem(new ResourceObjectData("ITEM_012", (int)ResourceType.Item, 1));
        // The newly granted item takes the last active button, behind the ones chosen before the
        // fight.
        var won = view.lsItemDrag.Last(x => x.gameObject.activeSelf);
        Assert.True(won.ItemUseOne);
        int grenades = b.data.GetItem("ITEM_012")!.number;
        b.Press(BattleLoop.Center(won));
        b.MoveTo(BattleLoop.Screen(Field));
        b.Release();
        Assert.NotNull(Placed("ITEM_012"));
        Assert.Equal(grenades, b.data.GetItem("ITEM_012")!.number);

        // Five buttons at most: a prize beyond them is kept for after the battle.
        mission.DeployItem(new ResourceObjectData("ITEM_001", (int)ResourceType.Item, 1));
        mission.DeployItem(new ResourceObjectData("ITEM_014", (int)ResourceType.Item, 1));
        // The count tops out at DragButtons - 1, so 4 with five buttons; the next prize leaves it
        // there and goes to itemWheels.
        Assert.Equal(IngameView.DragButtons - 1, view.count);
        mission.DeployItem(new ResourceObjectData("ITEM_013", (int)ResourceType.Item, 1));
        Assert.Equal(IngameView.DragButtons - 1, view.count);
        Assert.True(mission.itemWheels.ContainsKey("ITEM_013"));
    }

    [Fact]
    public void Escape_calls_off_a_drag_before_it_opens_the_pause_dialog()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        var button = view.lsItemDrag.First(x => x.gameObject.activeSelf);
        b.Press(BattleLoop.Center(button));
        b.MoveTo(BattleLoop.Screen(Field));
        var input = b.h.host.GetSystem<InputSystem>();
        var esc = new InputState { mousePosition = input.mousePosition, backPressed = true };
        // The left button is kept down so that the drag is still going on when Escape arrives.
        esc.buttons[0] = true;
        esc.keys.Add(KeyCode.Escape);
        input.Feed(esc);
        b.h.host.Tick(BattleLoop.Frame);
        Assert.True(button.isCancelDeploy);
        b.Release();
        // A second is time enough for a pause dialog to show up, so its absence afterwards means
        // something.
        b.Run(1f);
        Assert.False(b.IsOpen(DialogIndex.PauseDialog));
        Assert.True(button.gameObject.activeSelf);
    }

    [Fact]
    public void The_wheel_turns_on_real_time_to_its_segment_and_hands_the_prize_over_while_back_hands_nothing()
    {
        using var b = new BattleLoop();
        var view = b.Fight();
        // The wheel is opened directly rather than through a wave's drop, and two ids queue two
        // wheels.
        new MissionDialogScreens().ShowSupportItems(["WHEEL_01", "WHEEL_01"]);
        b.Until(() => b.IsOpen(DialogIndex.GetItemSupportDialog));
        var d = b.Dialog<GetItemSupportDialog>(DialogIndex.GetItemSupportDialog);
        Assert.Equal(0f, Time.timeScale);
        // Items not yet unlocked for this player are left off the wheel.
        Assert.InRange(d.rewards.Count, 2, 4);
        d.OnConfirm();
        Assert.True(d.spinning);
        b.Until(() => !d.spinning, 10f);
        // The game stood still the whole time: the turn ran on real time.
        Assert.Equal(0f, Time.timeScale);
        int r = d.lastSegment;
        Assert.InRange(r, 0, d.rewards.Count - 1);
        // A segment spans 90 degrees and 1800 adds five full turns, so segment 2 ends at 1980,
        // which looks like 180.
        Assert.Equal(r * 90f + 1800f, GetItemSupportDialog.FinalAngle(r));
        var z = Quat.ToEuler(d.animWheel!.localRotation).Z;
        // The remainder keeps its sign in C#, so the angle is brought into 0 to 360 first: -90
        // becomes 270, the place of segment 3.
        Assert.Equal(r * 90f % 360f, (z % 360f + 360f) % 360f, 1f);
        var prize = d.rewards[r];
        Assert.Equal([prize], d.rewardsGetted);
        Assert.True(d.resultSpinObject!.activeSelf);

        // Closing after the first of two wheels hands over that prize only, and the game runs at 1 again.
        d.OnClose();
        b.Run(1f);
        Assert.False(b.IsOpen(DialogIndex.GetItemSupportDialog));
        Assert.Equal(1f, Time.timeScale);
        var mission = MissionControl.instance!;
        // An item prize becomes a fourth drag button, for which count reads 3; any other prize is
        // kept in itemWheels under its id.
        if (prize.type == (int)ResourceType.Item) Assert.Equal(3, view.count);
        else Assert.Equal(prize.number, mission.itemWheels[prize.id].number);

        // The back key closes the wheels and hands nothing over.
        int wheels = mission.itemWheels.Count, buttons = view.count;
        new MissionDialogScreens().ShowSupportItems(["WHEEL_01"]);
        b.Until(() => b.IsOpen(DialogIndex.GetItemSupportDialog));
        // The dialog object from the first opening serves again, so the earlier reference is still
        // good.
        d.OnConfirm();
        b.Until(() => !d.spinning, 10f);
        d.OnBackAndroid();
        b.Run(1f);
        Assert.Equal(1f, Time.timeScale);
        // A prize would raise one of the two counts, depending on its kind, so both have to stay.
        Assert.Equal((wheels, buttons), (mission.itemWheels.Count, view.count));
    }
}

/// <summary>
/// Covers what the ready dialog offers in two special cases, each set up by altering the record
/// before the boot.
/// </summary>
public class BattleReadyTests
{
    [Fact]
    public void During_the_tutorial_the_gas_canister_is_never_among_the_items_offered()
    {
        // A fourth stocked item gives three slots more candidates than they can hold, so leaving
        // one out still fills them.
        using var b = new BattleLoop(r => r.items["ITEM_019"] = new ResourceObjectData("ITEM_019", (int)ResourceType.Item, 1) { isUnlock = true });
        b.h.boot.isDoneTut = false;
        // The dialog is opened several times, since a single selection without the item would
        // prove little.
        for (int i = 0; i < 8; i++)
        {
            var ready = b.OpenReady();
            Assert.DoesNotContain(ready.ingameViewParam.items, x => x.id == BattleReadyDialog.TutorialItem);
            Assert.Equal(3, ready.ingameViewParam.items.Count);
            ready.OnClose();
            // Gives the closing dialog time to go away, so that the next OpenReady waits for a new
            // opening.
            b.Run(0.8f);
        }
    }

    [Fact]
    public void With_nothing_in_stock_the_slots_stay_empty_and_a_video_grants_an_item_the_player_does_not_own()
    {
        using var b = new BattleLoop(r =>
        {
            r.items.Clear();
            // One stage cleared: the canister's unlock stage is behind the player.
            r.current_Stage = "ST0002";
            // Unlocked but with none in stock: it cannot fill a slot, yet the video can grant it.
            r.items["ITEM_014"] = new ResourceObjectData("ITEM_014", (int)ResourceType.Item, 0) { isUnlock = true };
        });
        var ready = b.OpenReady();
        Assert.Empty(ready.ingameViewParam.items);
        // Choosing for an empty slot with nothing to offer brings up the hint; the callback is of
        // no interest here.
        ready.OnSelectItem(null, _ => { });
        Assert.Equal(BattleReadyDialog.EmptyHint, ready.selectItemMesslb!.text);
        ready.OnCancelChoseItem();

        ready.OnAdsSlot();
        var video = b.h.host.GetSystem<Gravemarch.Game.Services.Ads.DesktopAdsService>();
        // The video has to be watched to its end before it is closed, and the grant is looked for
        // a moment after the closing.
        b.Until(() => video.WatchedToEnd(), 20f);
        video.Close();
        b.Run(0.2f);
        Assert.Equal("ITEM_014", ready.ingameViewParam.itemAds?.id);
        Assert.False(ready.adsSlot!.btnSelectClick!.interactable);
        var view = b.FightFromOpen(ready);
        // The slots stayed empty, so the granted item has the one active button.
        var granted = Assert.Single(view.lsItemDrag, x => x.gameObject.activeSelf);
        Assert.True(granted.ItemUseOne);
    }
}
