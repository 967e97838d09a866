/*
 * Checks how the view manager moves from one view to another, using the probe home view and the
 * real empty view of UiFixture. Each test builds its own fixture and most run 0.6 s first so the
 * opening fade is over. They then call OnSwitchView, step time and look at the active flags, the
 * probe's counters and the manager's current view.
 */
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.UI;

public class ViewManagerTests
{
    [Fact]
    public void The_start_view_fades_in_and_is_the_only_active_one()
    {
        var ui = new UiFixture(ViewIndex.HomeView);
        Assert.Equal(ViewIndex.HomeView, ui.views.currentViewIndex);
        Assert.Equal(1, ui.ActiveViews());
        ui.Run(0.6f);
        Assert.Equal(1, ui.Home.shown);
        Assert.Equal(1f, ui.Home.viewAnimation!.canvasGroup!.alpha);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused game: the fades run on real time
    public void Home_fades_out_before_the_empty_view_comes_and_the_callback_waits_for_its_fade(float timeScale)
    {
        var ui = new UiFixture(ViewIndex.HomeView);
        ui.Run(0.6f);
        // Changed only after the opening fade, so the case tests the switch alone.
        Time.timeScale = timeScale;
        var events = new List<(ViewIndex, BaseView)>();
        ui.views.OnSwitchViewEvent += (prev, cur) => events.Add((prev, cur));
        BaseView? done = null;
        var param = new HomeViewParam { isNew = true };
        ui.views.OnSwitchView(ViewIndex.EmptyView, param, v => done = v);

        // Half way through the first fade: the old view is still up and the event has not been
        // raised.
        ui.Run(0.3f);
        Assert.True(ui.Home.gameObject.activeSelf);
        Assert.False(ui.Empty.gameObject.activeSelf);
        Assert.Empty(events);

        // At 0.6 s in total the views have changed places and the event has fired once, but the
        // callback still waits for the new view to fade in.
        ui.Run(0.3f);
        Assert.False(ui.Home.gameObject.activeSelf);
        Assert.True(ui.Empty.gameObject.activeSelf);
        Assert.Equal(1, ui.Home.hidden);
        Assert.Equal((ViewIndex.HomeView, ui.Empty), Assert.Single(events));
        Assert.Null(done);

        ui.Run(0.6f);
        Assert.Same(ui.Empty, done);
        Assert.Same(ui.Empty, ui.views.currentView);
        Assert.Equal(1, ui.ActiveViews());
        // The time scale is static, so the zero of the second case is put back to normal.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Switching_to_the_current_view_hides_and_shows_it_again_with_its_parameter()
    {
        var ui = new UiFixture(ViewIndex.HomeView);
        ui.Run(0.6f);
        var param = new HomeViewParam { isNew = true };
        ui.views.OnSwitchView(ViewIndex.HomeView, param);
        // Long enough for a fade out and a fade in, at up to 0.6 s each.
        ui.Run(1.2f);
        Assert.Equal(1, ui.Home.hidden);
        // One showing comes from the start and one from the switch.
        Assert.Equal(2, ui.Home.shown);
        Assert.Same(param, ui.Home.lastParam);
        Assert.True(ui.Home.gameObject.activeSelf);
    }

    [Fact]
    public void A_view_without_a_screen_keeps_the_current_one()
    {
        var ui = new UiFixture(ViewIndex.HomeView);
        ui.Run(0.6f);
        Assert.False(ui.views.OnSwitchView(ViewIndex.IngameView));
        Assert.False(ui.views.OnSwitchView(ViewIndex.None));
        // Gives a switch that was started despite the false result time to show itself.
        ui.Run(0.6f);
        Assert.Same(ui.Home, ui.views.currentView);
        Assert.True(ui.Home.gameObject.activeSelf);
        Assert.Equal(0, ui.Home.hidden);
    }

    [Fact]
    public void A_second_switch_during_the_first_fade_still_leaves_exactly_one_view()
    {
        var ui = new UiFixture(ViewIndex.HomeView);
        ui.Run(0.6f);
        ui.views.OnSwitchView(ViewIndex.EmptyView);
        // Short of the 0.3 s at which a fading home view is still active, so the second call lands
        // in mid-fade.
        ui.Run(0.2f);
        ui.views.OnSwitchView(ViewIndex.HomeView);
        ui.Run(1.5f);
        Assert.Equal(1, ui.ActiveViews());
        Assert.Same(ui.Home, ui.views.currentView);
        Assert.True(ui.Home.gameObject.activeSelf);
    }
}
