/*
 * Drives the shared dialogs the way a player does: by clicking buttons at their scene paths or
 * pressing the back key. A UiFixture supplies the host, the view and dialog managers and a
 * platform that records quits and mails. Tests show a dialog, run time forward so that it settles,
 * act, run again, and then check labels, stored settings, callbacks and whether the dialog is
 * still current. Several hooks are static, so tests that replace them put them back or clear them.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.GameServices;
using Gravemarch.Game.Services.Mail;
using Gravemarch.Game.UI.Common;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.UI;

public class CommonDialogTests
{
    private const string Root = "CanvasDialog/";

    /// <summary>
    /// Time runs before and after ShowDialog so that the returned dialog has finished opening and
    /// takes clicks. ShowDialog must accept the request, so a refused dialog fails here and not
    /// later in a missing button path.
    /// </summary>
    private static UiFixture Open(DialogIndex index, DialogParam? param = null, ViewIndex view = ViewIndex.HomeView)
    {
        var ui = new UiFixture(view);
        ui.Run(0.6f);
        Assert.True(ui.dialogs.ShowDialog(index, param));
        ui.Run(0.7f);
        return ui;
    }

    /// <summary>
    /// Only the yes button quits, and it leaves the dialog current. Resume and the back key both
    /// close the dialog without raising the quit count.
    /// </summary>
    [Theory]
    [InlineData("resume", 0)]
    [InlineData("yes", 1)]
    [InlineData("back", 0)]
    public void Quit_dialog_resumes_or_quits(string action, int quits)
    {
        var ui = Open(DialogIndex.QuitDialog);
        switch (action)
        {
            case "resume": ui.Click(Root + "QuitDialog/Panel/Body/Buttons/btnResume"); break;
            case "yes": ui.Click(Root + "QuitDialog/Panel/Body/Buttons/btnYes"); break;
            default: Assert.True(ui.dialogs.BackAndroidSuport()); break;
        }
        ui.Run(0.8f);
        Assert.Equal(quits, ui.platform.quitCount);
        // The back key opened the dialog; a second press takes the player back, never out of the game.
        Assert.Equal(action == "yes", ui.dialogs.GetCurrentDialog(DialogIndex.QuitDialog, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_show_the_stored_sound_state_and_the_button_flips_it(bool mutedAtStart)
    {
        var ui = new UiFixture();
        // The switch is stored before ShowDialog because the buttons take their state when the
        // dialog is shown.
        if (mutedAtStart) PlayerPrefs.SetInt("SOUND", 1);
        ui.dialogs.ShowDialog(DialogIndex.SettingDialog);
        ui.Run(0.7f);
        var s = ui.Dialog<SettingDialog>(DialogIndex.SettingDialog);
        // The button for the current state is the one that can be clicked: sfx_On while sound is
        // on, sfx_Off while muted. Clicking it flips the state and hands interactable over to the
        // other button.
        Assert.Equal(!mutedAtStart, s.sfx_On!.interactable);
        Assert.Equal(mutedAtStart, s.sfx_Off!.interactable);

        ui.Click(Root + "SettingDialog/Panel/Body/General/Sound/" + (mutedAtStart ? "sfx_Off" : "sfx_On"));
        Assert.Equal(!mutedAtStart, UISoundHook.GetMute());
        // The default of -1 makes a key that was not written differ from a stored 0.
        Assert.Equal(mutedAtStart ? 0 : 1, PlayerPrefs.GetInt("SOUND", -1));
        Assert.Equal(mutedAtStart, s.sfx_On.interactable);
        Assert.Equal(!mutedAtStart, s.sfx_Off.interactable);
    }

    [Fact]
    public void The_sound_switch_goes_through_the_installed_sound_service()
    {
        var ui = Open(DialogIndex.SettingDialog);
        var calls = new List<bool>();
        UISoundHook.setMute = calls.Add;
        // The argument means mute, not sound on: OnSFX(true) passes true straight to setMute.
        ui.Dialog<SettingDialog>(DialogIndex.SettingDialog).OnSFX(true);
        Assert.Equal(new[] { true }, calls);
        UISoundHook.Reset();
    }

    [Fact]
    public void Camera_panel_starts_from_the_stored_settings_and_save_writes_the_sliders()
    {
        var ui = new UiFixture();
        // Only the acceleration is set, so the 20 proves that the slider was loaded from the
        // settings. The other three sliders are checked against the default values.
        GameConfig.Cam_Acceleration = 20f;
        ui.dialogs.ShowDialog(DialogIndex.SettingDialog);
        ui.Run(0.7f);
        var s = ui.Dialog<SettingDialog>(DialogIndex.SettingDialog);
        var cam = s.cameraSetting!;
        Assert.False(cam.parent!.activeSelf);
        Assert.Equal(20f, cam.s_acceleration!.value);
        Assert.Equal(0.05f, cam.s_sensitive!.value, 5);
        Assert.Equal(2.5f, cam.s_swipe!.value, 5);
        Assert.Equal(0.025f, cam.s_speed!.value, 5);

        ui.Click(Root + "SettingDialog/Panel/Body/Tabs/TabCamera");
        Assert.True(cam.parent.activeSelf);
        Assert.Null(GameObject.Find(Root + "SettingDialog/Panel/Body/General"));
        cam.s_acceleration.value = 30f;
        cam.s_sensitive.value = 0.1f;
        cam.s_swipe.value = 4f;
        cam.s_speed.value = 0.05f;
        // The value labels follow the sliders on the next tick, so they are read after it. The
        // settings themselves do not change until btnSave is clicked.
        ui.host.Tick(UiFixture.Frame);
        Assert.Equal("30", GameObject.Find(Root + "SettingDialog/Panel/Body/Camera/Acceleration/Value")!.GetComponent<Text>()!.text);
        Assert.Equal("0.05", GameObject.Find(Root + "SettingDialog/Panel/Body/Camera/SmoothSpeed/Value")!.GetComponent<Text>()!.text);
        // Nothing is stored before save.
        Assert.Equal(20f, GameConfig.Cam_Acceleration);

        ui.Click(Root + "SettingDialog/Panel/Body/Camera/Buttons/btnSave");
        Assert.Equal(30f, GameConfig.Cam_Acceleration);
        Assert.Equal(0.1f, GameConfig.Cam_Sensitive, 5);
        Assert.Equal(4f, GameConfig.Cam_Swipe, 5);
        Assert.Equal(0.05f, GameConfig.Cam_SmoothSpeed, 5);
        // The space at the end of "Swipe " belongs to the stored key. Trimming it would look up a
        // different key and lose players' saved values.
        Assert.Equal(4f, PlayerPrefs.GetFloat("Swipe "), 5);
    }

    /// <summary>
    /// The dialog is opened over EmptyView to show that closing goes to HomeView by rule and does
    /// not simply return to the view underneath. The longer run leaves time for the dialog to close
    /// and the view to change.
    /// </summary>
    [Fact]
    public void Closing_settings_returns_to_the_home_view_even_from_the_empty_view()
    {
        var ui = Open(DialogIndex.SettingDialog, view: ViewIndex.EmptyView);
        Assert.Equal(ViewIndex.EmptyView, ui.views.currentViewIndex);
        ui.Click(Root + "SettingDialog/Panel/btnClose");
        ui.Run(1.2f);
        Assert.Equal(ViewIndex.HomeView, ui.views.currentViewIndex);
        Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.SettingDialog, out _));
    }

    [Fact]
    public void Settings_show_the_record_s_player_id_and_the_feedback_button_sends_the_mail()
    {
        // The controller instance is static and is set to null further down, so the one found here
        // is put back in the finally block.
        var saved = DataAPIController.instance;
        try
        {
            var ui = new UiFixture();
            var api = new DataAPIController(new DataLocalModel(new Gravemarch.Game.Tests.Economy.MemoryStore()));
            api.dataModel.userData = new UserData { info = new InfoData { uuid = "QD_0_abc" } };
            new GameObject("Mail").AddComponent<EmailServiceManager>();
            var gs = new GameObject("GS").AddComponent<GameServiceManager>();
            // The service gets a different id from the record, so the text shown tells which
            // source was used. The record wins while it is loaded.
            gs.uuid = "QD_0_other";
            ui.host.Tick(UiFixture.Frame);
            ui.dialogs.ShowDialog(DialogIndex.SettingDialog);
            ui.Run(0.7f);
            Assert.Equal("QD_0_abc", ui.Dialog<SettingDialog>(DialogIndex.SettingDialog).uuid!.text);
            ui.Click(Root + "SettingDialog/Panel/Body/General/PlayerId/btnFeedback");
            // Assert.Single returns the only mail, so this also checks that one click sends
            // exactly one.
            Assert.Contains("UserID: QD_0_abc", Assert.Single(ui.platform.mails).body, StringComparison.Ordinal);

            // Without a loaded record the id the sign-in settled on is shown.
            DataAPIController.instance = null;
            // The id is read when the dialog is shown, so it has to be hidden and shown again to
            // pick up the missing record. The text is already right directly after ShowDialog,
            // before any time has run.
            ui.dialogs.HideDialog(DialogIndex.SettingDialog);
            ui.Run(0.8f);
            ui.dialogs.ShowDialog(DialogIndex.SettingDialog);
            Assert.Equal("QD_0_other", ui.Dialog<SettingDialog>(DialogIndex.SettingDialog).uuid!.text);
        }
        finally
        {
            DataAPIController.instance = saved;
        }
    }

    [Fact]
    public void Desktop_settings_are_kept_in_the_preference_store()
    {
        var ui = Open(DialogIndex.SettingDialog);
        var s = ui.Dialog<SettingDialog>(DialogIndex.SettingDialog);
        // Unlike the camera sliders, these take effect as soon as the value changes, with no save
        // button. A volume of 0.25 appears as "25%".
        s.musicSlider!.value = 0.25f;
        s.effectsSlider!.value = 0.5f;
        ui.Click(Root + "SettingDialog/Panel/Body/General/Fullscreen/fullscreen");
        Assert.Equal(0.25f, PlayerSettings.musicVolume, 5);
        Assert.Equal(0.5f, PlayerSettings.effectsVolume, 5);
        Assert.True(PlayerSettings.fullscreen);
        Assert.Equal("25%", s.musicLB!.text);
    }

    /// <summary>
    /// The number in the stage id loses its leading zeros, so "ST0112" becomes 112, and a missing
    /// stage becomes a question mark. The stars are added up over all saved stages: 3 + 2 + 3 gives
    /// 8, and no stages give 0.
    /// </summary>
    public static TheoryData<string?, int[], string, string> Records() => new()
    {
        { "ST0112", [3, 2, 3], "STAGE 112", "8" },
        { "ST0001", [], "STAGE 1", "0" },
        { null, [], "STAGE ?", "0" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Confirm_data_shows_the_saved_record(string? stage, int[] stars, string location, string starText)
    {
        var data = new UserData { current_Stage = stage, gold = 1200, dollar = 35 };
        for (int i = 0; i < stars.Length; i++) data.dic_Stage["ST000" + i] = new StageData { id = "ST000" + i, star = stars[i] };
        // The unit label counts the entries in dic_army, so these two give "Unlock: 2".
        data.dic_army["A1"] = new ResourceObjectData(ResourceType.ArmyUnit, "A1", 1);
        data.dic_army["A2"] = new ResourceObjectData(ResourceType.ArmyUnit, "A2", 1);
        var ui = Open(DialogIndex.ConfirmDataDialog, new ConfirmDataDialogParam { data = data });
        var d = ui.Dialog<ConfirmDataDialog>(DialogIndex.ConfirmDataDialog);
        Assert.Equal(location, d.location!.text);
        Assert.Equal(starText, d.star!.text);
        Assert.Equal("Unlock: 2", d.unit!.text);
        Assert.Equal("1200", d.gold!.text);
        Assert.Equal("35", d.dollar!.text);
    }

    /// <summary>
    /// Keeping the old data answers true and taking the new data answers false. The callback must
    /// run once per click, which the one-element comparison checks.
    /// </summary>
    [Theory]
    [InlineData("btnOldData", true)]
    [InlineData("btnNewData", false)]
    public void Confirm_data_answers_and_closes(string button, bool keep)
    {
        var answers = new List<bool>();
        var ui = Open(DialogIndex.ConfirmDataDialog, new ConfirmDataDialogParam { data = new UserData(), callBack = answers.Add });
        ui.Click(Root + "ConfirmDataDialog/Panel/Body/Buttons/" + button);
        ui.Run(0.8f);
        Assert.Equal(new[] { keep }, answers);
        Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.ConfirmDataDialog, out _));
        // Shown again without a parameter, the dialog must still open. The back key here quits the
        // game instead of choosing an answer, and the count of 1 also shows that the earlier
        // button click did not quit.
        Assert.True(ui.dialogs.ShowDialog(DialogIndex.ConfirmDataDialog));
        ui.Run(0.7f);
        Assert.True(ui.dialogs.BackAndroidSuport());
        Assert.Equal(1, ui.platform.quitCount);
    }

    [Fact]
    public void Connection_error_reloads_the_data_step_or_quits()
    {
        int reloads = 0;
        ConnectionErrorDialog.reloadData = () => reloads++;
        try
        {
            var ui = Open(DialogIndex.ConnectionErrorDialog);
            // The back key must not dismiss this dialog; the player has to choose between
            // reloading and quitting.
            ui.dialogs.BackAndroidSuport();
            Assert.True(ui.dialogs.GetCurrentDialog(DialogIndex.ConnectionErrorDialog, out _));
            ui.Click(Root + "ConnectionErrorDialog/Panel/Body/Buttons/btnReload");
            ui.Run(0.8f);
            Assert.Equal(1, reloads);
            Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.ConnectionErrorDialog, out _));
            // Reload closed the dialog, so it is opened a second time to try the close button,
            // which quits the game. reloadData is static and is cleared in the finally block.
            ui.dialogs.ShowDialog(DialogIndex.ConnectionErrorDialog);
            ui.Run(0.7f);
            ui.Click(Root + "ConnectionErrorDialog/Panel/Body/Buttons/btnClose");
            Assert.Equal(1, ui.platform.quitCount);
        }
        finally
        {
            ConnectionErrorDialog.reloadData = null;
        }
    }

    [Theory]
    [InlineData("btnReSign", true)]
    [InlineData("btnNotSign", false)]
    public void The_sign_in_watchdog_opens_the_sign_in_error_dialog_and_gets_the_answer(string button, bool again)
    {
        var ui = new UiFixture();
        var gs = new GameObject("GS").AddComponent<GameServiceManager>();
        ui.host.Tick(UiFixture.Frame);
        // Once ConnectServices has run, the service must hold a callback that opens the dialog.
        // The test calls it directly, so it does not have to wait for a sign-in to time out.
        ui.dialogs.ConnectServices();
        var answers = new List<bool>();
        Assert.NotNull(gs.showSigninErrorDialog);
        gs.showSigninErrorDialog!(answers.Add);
        ui.Run(0.7f);
        Assert.True(ui.dialogs.GetCurrentDialog(DialogIndex.SigninErrorDialog, out _));
        // The back key gives no answer, since the service waits for an explicit choice. The button
        // click after it still works and delivers the single answer: true to sign in again, false
        // to go on without.
        ui.dialogs.BackAndroidSuport();
        Assert.Empty(answers);
        ui.Click(Root + "SigninErrorDialog/Panel/Body/Buttons/" + button);
        ui.Run(0.8f);
        Assert.Equal(new[] { again }, answers);
        Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.SigninErrorDialog, out _));
    }

    /// <summary>
    /// A null path stands for the back key. All three ways must close the dialog, in contrast to
    /// the connection and sign-in error dialogs, where the back key does not count as a choice.
    /// </summary>
    [Theory]
    [InlineData("Panel/Body/Buttons/btnOk")]
    [InlineData("Panel/btnClose")]
    [InlineData(null)]
    public void No_video_dialog_closes_from_its_buttons_and_the_back_key(string? path)
    {
        var ui = Open(DialogIndex.NotAvailableAdsDialog);
        if (path is null) ui.dialogs.BackAndroidSuport();
        else ui.Click(Root + "NotAvailableAdsDialog/" + path);
        ui.Run(0.8f);
        Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.NotAvailableAdsDialog, out _));
    }
}
