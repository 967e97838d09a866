/*
 * Exercises the dialog manager from the outside: the key table, showing, fading, hiding, the back
 * key, pausing and reopening. A test builds its own UiFixture, calls ui.dialogs, then advances
 * frames with ui.Run or host.Tick, because fades and their callbacks move on only as frames pass.
 * Where call order matters it reads a probe's recorded calls; where the fade's end state matters
 * it takes the real dialog and its canvas group. Time.timeScale is static, so the tests that
 * assign it set it back to 1 as their last step.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Common;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.UI;

public class DialogManagerTests
{
    public static TheoryData<DialogIndex> AllIndexes()
    {
        // Built from the enum itself, so a new DialogIndex value becomes a theory case without
        // touching this method.
        var data = new TheoryData<DialogIndex>();
        foreach (var i in Enum.GetValues<DialogIndex>()) data.Add(i);
        return data;
    }

    [Fact]
    public void The_index_table_has_the_29_dialogs_and_every_one_is_a_key_in_creation_order()
    {
        // GetValues returns the values sorted by number, not by declaration, so comparing with 1
        // to 29 finds a gap or a stray number wherever it is declared.
        var values = Enum.GetValues<DialogIndex>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(1, 29), values);
        Assert.Equal(29, DialogConfig.keys.Count);
        // A key listed twice in place of another would still give 29 entries, so distinctness
        // needs its own check.
        Assert.Equal(DialogConfig.keys.Count, DialogConfig.keys.Distinct().Count());
        // The first 24 in their own order; the screens reached from the home view and the map after them.
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 7, 8, 11, 12, 10, 14, 15, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 5, 13, 9, 16 }, DialogConfig.keys.Select(k => (int)k));
        Assert.Equal("Dialog/QuitDialog", DialogConfig.TemplatePath(DialogIndex.QuitDialog));
        Assert.Equal(new[] { ViewIndex.EmptyView, ViewIndex.HomeView, ViewIndex.IngameView }, ViewConfig.keys);
    }

    [Theory]
    [MemberData(nameof(AllIndexes))]
    public void Every_index_either_opens_its_dialog_or_is_refused_without_a_trace(DialogIndex index)
    {
        // Starts on the home view so that a refusal can be told from a success at the end: the
        // view is then either still HomeView or has become EmptyView.
        var ui = new UiFixture(ViewIndex.HomeView, probes: false);
        ui.Run(0.6f);
        // A dialog opens only if it is both a key and has a template at its path. Computing the
        // expectation this way lets one body serve the opened and the refused cases.
        bool expected = DialogConfig.keys.Contains(index) && GameHost.Current.resources.HasTemplate(DialogConfig.TemplatePath(index));
        Assert.Equal(expected, ui.dialogs.IsRegistered(index));

        bool shown = ui.dialogs.ShowFullScreenDialog(index);
        ui.Run(1.2f);

        Assert.Equal(expected, shown);
        Assert.Equal(expected ? 1 : 0, ui.dialogs.numberDialogShow);
        Assert.Equal(expected ? new[] { index } : [], ui.dialogs.listCurrentDialog);
        Assert.Equal(expected, ui.dialogs.GetCurrentDialog(index, out var d));
        Assert.Equal(expected, d is not null && d.isActive);
        // A refused dialog leaves the player on the screen they were on.
        Assert.Equal(expected ? ViewIndex.EmptyView : ViewIndex.HomeView, ui.views.currentViewIndex);
        // For a refused index the back key must find nothing to handle. For an opened one the call
        // is still made, but its result is not judged, because !expected is false.
        Assert.False(ui.dialogs.BackAndroidSuport() && !expected);
    }

    [Fact]
    public void Showing_passes_the_parameter_and_calls_back_after_the_fade()
    {
        var ui = new UiFixture();
        var param = new PauseDialogParam { timescale = 2f };
        bool called = false;
        Assert.True(ui.dialogs.ShowDialog(DialogIndex.PauseDialog, param, () => called = true));
        var probe = ui.Probe(DialogIndex.PauseDialog);
        // Compared by reference: the dialog gets the caller's own parameter object, before any
        // frame has run.
        Assert.Same(param, probe.lastParam);
        Assert.True(probe.gameObject.activeSelf);
        Assert.Same(probe, ui.dialogs.currentDialog);
        Assert.Same(probe, ui.dialogs.CurrentHighestOrderDialog);
        // The first dialog opened takes the order one above the base sortOder.
        Assert.Equal(ui.dialogs.sortOder + 1, ui.dialogs.CurrentSortOder);
        // 0.3 s falls inside the fade and 0.7 s in total lies past it, so the callback and
        // isActive have to change between the two checks.
        ui.Run(0.3f);
        Assert.False(called);
        Assert.False(probe.isActive);
        ui.Run(0.4f);
        Assert.True(called);
        Assert.True(probe.isActive);
        // The whole list is compared, so a repeated or swapped call fails as well as a missing
        // one.
        Assert.Equal(new[] { "Setup", "ShowDone" }, probe.calls);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_paused()
    {
        var ui = new UiFixture();
        // With the scale at zero, scaled time stands still; a fade driven by it would never reach
        // the checks below.
        Time.timeScale = 0f;
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        var quit = ui.Dialog<QuitDialog>(DialogIndex.QuitDialog);
        ui.Run(0.7f);
        Assert.True(quit.isActive);
        // Compared without a tolerance: the fade has to land on 1 and not merely come near it.
        Assert.Equal(1f, quit.animationDialog!.canvasGroup!.alpha);
        ui.dialogs.HideDialog(DialogIndex.QuitDialog);
        ui.Run(0.7f);
        Assert.False(quit.gameObject.activeSelf);
        Assert.Empty(ui.dialogs.listCurrentDialog);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Closing_announces_before_the_fade_and_calls_back_after_it()
    {
        var ui = new UiFixture();
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        ui.Run(0.7f);
        var quit = ui.Dialog<QuitDialog>(DialogIndex.QuitDialog);
        var closed = new List<DialogIndex>();
        bool stillOpenAtEvent = false;
        // The handler samples the dialog at the moment of the event, since by the time the test
        // could look again after the fade it would be inactive.
        ui.dialogs.OnDialgonClose += i =>
        {
            closed.Add(i);
            stillOpenAtEvent = quit.gameObject.activeSelf && quit.isActive;
        };
        bool done = false;
        ui.dialogs.HideDialog(DialogIndex.QuitDialog, () => done = true);
        // No frame has run since HideDialog, so the event is raised inside that call.
        Assert.Equal(new[] { DialogIndex.QuitDialog }, closed);
        Assert.True(stillOpenAtEvent);
        // During the fade the two records differ on purpose: the count drops at once, while the
        // list keeps the dialog until it is gone. Code asking how many are open must use the
        // count.
        Assert.Equal(0, ui.dialogs.numberDialogShow);
        Assert.Equal(new[] { DialogIndex.QuitDialog }, ui.dialogs.listCurrentDialog);
        ui.Run(0.3f);
        Assert.False(done);
        ui.Run(0.5f);
        Assert.True(done);
        Assert.False(quit.isActive);
        Assert.False(quit.gameObject.activeSelf);
        Assert.Empty(ui.dialogs.listCurrentDialog);
    }

    [Fact]
    public void The_back_key_goes_to_the_top_open_dialog_and_to_the_one_below_once_the_top_closes()
    {
        var ui = new UiFixture();
        // With nothing open the back key reports that it was not handled.
        Assert.False(ui.dialogs.BackAndroidSuport());
        ui.dialogs.ShowDialog(DialogIndex.PauseDialog);
        ui.dialogs.ShowDialog(DialogIndex.WinDialog);
        ui.Run(0.7f);
        Assert.Same(ui.Probe(DialogIndex.WinDialog), ui.dialogs.TopDialog());
        Assert.True(ui.dialogs.BackAndroidSuport());
        // Back appears once and last, after ShowDone, on the dialog opened second.
        Assert.Equal(["Setup", "ShowDone", "Back"], ui.Probe(DialogIndex.WinDialog).calls);
        Assert.DoesNotContain("Back", ui.Probe(DialogIndex.PauseDialog).calls);
        // While the top one fades out, the one below already answers.
        ui.dialogs.HideDialog(DialogIndex.WinDialog);
        Assert.Same(ui.Probe(DialogIndex.PauseDialog), ui.dialogs.TopDialog());
        Assert.True(ui.dialogs.BackAndroidSuport());
        Assert.Contains("Back", ui.Probe(DialogIndex.PauseDialog).calls);
    }

    [Fact]
    public void The_back_key_closes_a_message_after_calling_its_caller_back()
    {
        var ui = new UiFixture();
        // A counter and not a flag, so that a callback run by the back key and again by the close
        // would show as 2.
        int calls = 0;
        ui.dialogs.ShowDialog(DialogIndex.MessageDialog, new MessageDialogparam { title = "T", message = "M", callBack = () => calls++ });
        var msg = ui.Dialog<MessageDialog>(DialogIndex.MessageDialog);
        // The texts are already set when ShowDialog returns, before the first frame.
        Assert.Equal("T", msg.titleLB!.text);
        Assert.Equal("M", msg.messageLB!.text);
        ui.Run(0.7f);
        Assert.True(ui.dialogs.BackAndroidSuport());
        ui.Run(0.8f);
        Assert.Equal(1, calls);
        Assert.False(msg.gameObject.activeSelf);
        Assert.False(ui.dialogs.BackAndroidSuport());
    }

    [Fact]
    public void A_dialog_without_an_animation_shows_at_once_and_calls_back_a_few_frames_later()
    {
        var ui = new UiFixture();
        bool called = false;
        ui.dialogs.ShowDialog(DialogIndex.ArmyDialog, () => called = true);
        // Three single frames are far shorter than a fade. The callback may come later than the
        // call itself, but no later than the third frame.
        ui.host.Tick(UiFixture.Frame);
        ui.host.Tick(UiFixture.Frame);
        ui.host.Tick(UiFixture.Frame);
        Assert.True(called);
        Assert.True(ui.Probe(DialogIndex.ArmyDialog).isActive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_pausing_dialog_stops_the_game_and_gives_back_the_speed_it_found(float speed)
    {
        var ui = new UiFixture();
        // Set before opening, since this is the speed the dialogs have to give back.
        Time.timeScale = speed;
        ui.dialogs.ShowDialog(DialogIndex.PauseDialog);
        Assert.Equal(0f, Time.timeScale);
        ui.Run(0.7f);
        // This one opens when the scale is already 0. If it took that 0 as the speed to return to,
        // the last close would leave the game stopped.
        ui.dialogs.ShowDialog(DialogIndex.WinDialog);
        ui.Run(0.7f);
        // Closed in opening order, so the dialog that found the running speed goes first. For
        // speed 2 the scale goes 2, 0 with the first, 0 with both, 0 with the second alone, then
        // 2.
        ui.dialogs.HideDialog(DialogIndex.PauseDialog);
        ui.Run(0.8f);
        // Another pausing dialog is still open.
        Assert.Equal(0f, Time.timeScale);
        ui.dialogs.HideDialog(DialogIndex.WinDialog);
        ui.Run(0.8f);
        Assert.Equal(speed, Time.timeScale);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Hide_all_closes_silently_and_leaves_the_list()
    {
        var ui = new UiFixture();
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        ui.dialogs.ShowDialog(DialogIndex.NotAvailableAdsDialog);
        ui.Run(0.7f);
        int events = 0;
        ui.dialogs.OnDialgonClose += _ => events++;
        ui.dialogs.HideAllDialog();
        ui.Run(0.8f);
        Assert.Equal(0, events);
        Assert.Equal(0, ui.dialogs.numberDialogShow);
        // Unlike HideDialog, hiding all leaves both entries in the list, so after it the list does
        // not tell what is open; the count and GetCurrentDialog do.
        Assert.Equal(2, ui.dialogs.listCurrentDialog.Count);
        Assert.False(ui.dialogs.GetCurrentDialog(DialogIndex.QuitDialog, out _));
        Assert.False(ui.dialogs.BackAndroidSuport());
    }

    [Fact]
    public void Reopening_a_closing_dialog_leaves_it_open()
    {
        var ui = new UiFixture();
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        ui.Run(0.7f);
        ui.dialogs.HideDialog(DialogIndex.QuitDialog);
        // 0.2 s is part of the way through the closing fade, so the dialog is reopened while its
        // close is still pending.
        ui.Run(0.2f);
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        // Long enough for both the old close and the new show to run out. A leftover close would
        // deactivate the dialog or take it from the list here.
        ui.Run(1.2f);
        var quit = ui.Dialog<QuitDialog>(DialogIndex.QuitDialog);
        Assert.True(quit.gameObject.activeSelf);
        Assert.True(quit.isActive);
        Assert.Equal(1f, quit.animationDialog!.canvasGroup!.alpha);
        Assert.Equal(new[] { DialogIndex.QuitDialog }, ui.dialogs.listCurrentDialog);
        Assert.Equal(1, ui.dialogs.numberDialogShow);
        Assert.True(quit.animationDialog.canvasGroup.interactable);
    }

    [Fact]
    public void A_closing_dialog_takes_no_second_tap()
    {
        var ui = new UiFixture();
        ui.dialogs.ShowDialog(DialogIndex.QuitDialog);
        ui.dialogs.ShowDialog(DialogIndex.NotAvailableAdsDialog);
        ui.Run(0.7f);
        int closes = 0;
        ui.dialogs.OnDialgonClose += _ => closes++;
        // Two clicks with no frame between them. If the second counted, the count would fall from
        // 2 to 0 with one dialog still open.
        ui.Click("CanvasDialog/QuitDialog/Panel/Body/Buttons/btnResume");
        ui.Click("CanvasDialog/QuitDialog/Panel/Body/Buttons/btnResume");
        Assert.Equal(1, closes);
        // The other dialog still counts as open for the back key.
        Assert.Equal(1, ui.dialogs.numberDialogShow);
        ui.Run(0.8f);
        Assert.Equal(new[] { DialogIndex.NotAvailableAdsDialog }, ui.dialogs.listCurrentDialog);
    }
}
