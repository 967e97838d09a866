/*
 * Boots the game through BootHarness with realScreens on, so that the dialogs are the ones
 * DialogManager holds and not entries in the harness's own screen record. One test drives the quit
 * dialog by key presses fed through the input system. The other makes the data step fail on a dead
 * address and calls the reload of the error dialog itself. Both poll with Until, since dialogs
 * come and go over several ticks.
 */
using Gravemarch.Game.Online;
using Gravemarch.Game.UI.Common;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Boot;

namespace Gravemarch.Game.Tests.Boot;

/// <summary>The start-up with the boot scene's own view and dialog managers.</summary>
public class InterfaceWiringTests
{
    /// <summary>
    /// A press takes two ticks: one with the key down, one with an empty state, so the key is not
    /// still held in later ticks.
    /// </summary>
    private static void Press(GameHost host, KeyCode key)
    {
        var input = host.GetSystem<InputSystem>();
        var down = new InputState();
        down.keys.Add(key);
        input.Feed(down);
        host.Tick(0.02f);
        input.Feed(new InputState());
        host.Tick(0.02f);
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_a_second_press_takes_it_away_and_only_its_quit_button_leaves()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record("QD_0_wired", gold: 5));
        h.Start(realScreens: true);
        h.BootToHome();

        Assert.IsType<InterfaceScreens>(h.boot.screens);
        Assert.Equal(ViewIndex.HomeView, ViewManager.instance!.currentViewIndex);
        Assert.True(h.boot.isDoneTut);

        Assert.Equal(0, DialogManager.instance!.numberDialogShow);
        BootHarness.PressBack(h.host);
        Assert.True(h.Until(() => DialogManager.instance!.GetCurrentDialog(DialogIndex.QuitDialog, out var d) && d!.isActive, 3f));
        Assert.Equal(["QuitDialog"], h.boot.screens!.openDialogs);
        var platform = Assert.IsType<TestPlatformServices>(Platform.services);
        // Compared with a count taken here, so quits counted earlier do not matter.
        int before = platform.quitCount;
        // A second press is the player changing their mind, not a hurried yes.
        BootHarness.PressBack(h.host);
        Assert.True(h.Until(() => !DialogManager.instance!.GetCurrentDialog(DialogIndex.QuitDialog, out _), 3f));
        Assert.Equal(before, platform.quitCount);

        BootHarness.PressBack(h.host);
        Assert.True(h.Until(() => DialogManager.instance!.GetCurrentDialog(DialogIndex.QuitDialog, out var d) && d!.isActive, 3f));
        // Return goes in as a key, so the quit has to pass through the input system and the open
        // dialog.
        Press(h.host, KeyCode.Return);
        Assert.True(h.Until(() => platform.quitCount > before, 3f));
    }

    [Fact]
    public void The_connection_error_dialog_reload_runs_the_data_step_again()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record("QD_0_wired", gold: 5));
        var realUrl = h.server!.BaseUrl;
        URLConfig.ROOT_CLOUD_URL = BootHarness.DeadUrl;
        h.Start(realScreens: true);
        Assert.True(h.Until(() => DialogManager.instance is { } d && d.GetCurrentDialog(DialogIndex.ConnectionErrorDialog, out _)));
        Assert.Equal(1, h.boot.dataStepRuns);

        // The address must work again before OnReload, or the second data step would fail like the
        // first.
        URLConfig.ROOT_CLOUD_URL = realUrl;
        DialogManager.instance!.GetCurrentDialog(DialogIndex.ConnectionErrorDialog, out var dialog);
        ((ConnectionErrorDialog)dialog!).OnReload();
        h.BootToHome();
        Assert.Equal(2, h.boot.dataStepRuns);
        Assert.Equal(5, h.data.dataModel.userData!.gold);
    }
}
