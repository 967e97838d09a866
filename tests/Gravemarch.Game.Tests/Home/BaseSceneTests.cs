/*
 * Starts the game through BootHarness up to the home base and walks one new player through it in a
 * single test: gunners and their labels, stage markers, a tap on the wall, then a camera drag. The
 * steps share one running host and depend on their order, as the tap opens a dialog that must be
 * gone before the drag. Input is fed as raw pointer states, one frame each, so taps and drags pass
 * through the real input system.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Tests.Boot;
using Gravemarch.Game.Tests.UI;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Tests.Home;

/// <summary>The real start-up into the base scene, with a stand-in army screen.</summary>
public class BaseSceneTests
{
    /// <summary>
    /// One call is one frame of 0.02 seconds with the pointer held or free, so a tap takes two
    /// calls at the same place: down, then up.
    /// </summary>
    private static void Pointer(GameHost host, Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttons[0] = down;
        host.GetSystem<InputSystem>().Feed(s);
        host.Tick(0.02f);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_new_player_lands_on_a_base_with_its_gunners_labelled_the_road_of_stages_and_a_camera_that_pans()
    {
        using var h = new BootHarness();
        // The army screen's template is registered before the boot, so the tap later opens this
        // light shell while the other screens are the real ones.
        h.Start(host => host.resources.Register(DialogConfig.TemplatePath(DialogIndex.ArmyDialog), () =>
        {
            var shell = UIKit.DialogShell<ProbeDialog>("ArmyDialog", "ARMY", new Vector2(400, 300));
            shell.dialog.animationDialog!.rect = null;
            return shell.root;
        }), realScreens: true);
        h.BootToHome();
        // The pattern covers the time when no instance exists yet; the wait ends once the first
        // stage marker is really visible, or fails after 5 seconds.
        Assert.True(h.Until(() => MiniMapChapterUI.instance is { } m && m.lsStageUI.Count > 0 && m.lsStageUI[0].gameObject.activeInHierarchy, 5f));

        // The new record's two gunners stand on the wall, each with its name over it.
        var tactical = BufferTacticalControl.instance!;
        var wall = tactical.wallControlBuffers.Single(w => w.wall_ID == "WALL_001");
        Assert.Equal(["ARMY_001", "ARMY_002"], tactical.dicModel.Keys.Order());
        Assert.All(tactical.dicModel.Values, m => Assert.True(m.activeInHierarchy));
        var labels = tactical.armyUIHubs.Where(l => l.gameObject.activeInHierarchy).ToList();
        Assert.Equal(2, labels.Count);
        Assert.All(labels, l => Assert.False(string.IsNullOrEmpty(l.text!.text)));
        // The two stand one behind the other from the camera; their names must not cover each other.
        h.host.Tick(0.02f);
        var (a, b) = ((RectTransform)labels[0].transform, (RectTransform)labels[1].transform);
        // Two centres are clear of each other sideways at half the summed widths: labels 100 and
        // 60 wide need 80 between them.
        bool apartX = MathF.Abs(a.anchoredPosition.X - b.anchoredPosition.X) >= (a.sizeDelta.X + b.sizeDelta.X) * 0.5f;
        // The larger height is at least half the sum, so this is never looser than the sideways
        // rule; being apart on one axis is enough.
        bool apartY = MathF.Abs(a.anchoredPosition.Y - b.anchoredPosition.Y) >= MathF.Max(a.sizeDelta.Y, b.sizeDelta.Y);
        Assert.True(apartX || apartY, $"labels at {a.anchoredPosition} and {b.anchoredPosition} overlap");
        Assert.Equal(wall.armyPosStands[1].position, tactical.dicModel["ARMY_001"].transform.position);

        // Stage 1 is up next on the road; stage 2 is locked.
        var markers = MiniMapChapterUI.instance!.lsStageUI;
        Assert.True(markers[0].currentHilight!.activeSelf);
        Assert.True(markers[1].lockObject!.activeSelf);

        // Tapping the wall opens the army screen.
        var at = ScreenOf(wall.transform.Find("Hit")!.position);
        Pointer(h.host, at, true);
        Pointer(h.host, at, false);
        Assert.True(h.Until(() => DialogManager.instance!.GetCurrentDialog(DialogIndex.ArmyDialog, out _), 3f));
        DialogManager.instance!.HideDialog(DialogIndex.ArmyDialog);
        ViewManager.instance!.OnSwitchView(ViewIndex.HomeView);
        // Both conditions are needed before the drag: the dialog gone and the home view current
        // again.
        Assert.True(h.Until(() => !DialogManager.instance.GetCurrentDialog(DialogIndex.ArmyDialog, out _) && ViewManager.instance.currentViewIndex == ViewIndex.HomeView, 3f));

        // The base camera starts on its home framing and follows a drag across the field.
        var cam = CameraControl.instance!;
        Assert.True(cam.isControlCam);
        Assert.Equal(CameraState.Home, cam.currentState!.cameraState);
        float x0 = cam.transform.position.X;
        var from = new Vector2(700f, 330f);
        Pointer(h.host, from, true);
        // Ten steps of 15 pixels to the left make 150, and the release repeats the last point so
        // that it adds no movement.
        for (int i = 1; i <= 10; i++) Pointer(h.host, from - new Vector2(i * 15f, 0f), true);
        Pointer(h.host, from - new Vector2(150f, 0f), false);
        // Another 0.4 seconds for the rig to catch up with the drag before its position is read.
        for (int i = 0; i < 20; i++) h.host.Tick(0.02f);
        Assert.True(cam.transform.position.X > x0 + 1f, $"the rig stayed at {cam.transform.position.X} (from {x0})");
        // A press that moved must not also count as a tap on the wall.
        Assert.False(DialogManager.instance.GetCurrentDialog(DialogIndex.ArmyDialog, out _));
    }
}
