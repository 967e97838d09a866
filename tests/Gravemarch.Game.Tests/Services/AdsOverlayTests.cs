/*
 * Shows the rewarded video overlay, clicks it and checks what the caller of ShowRewardedVideo is
 * told. The request goes from AdsManager to the DesktopAdsService set on VideoAdsManager, and
 * AdsOverlay draws it. Closing the overlay puts one bool into answers: true once the 5 s countdown
 * has run out, false before that. The countdown follows real time, so several cases set
 * Time.timeScale to 0 and still expect it to finish.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Services.Ads;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Tests.Services;

/// <summary>The sponsored-video overlay driven through the real event system, as a player would.</summary>
public sealed class AdsOverlayTests
{
    private readonly GameHost host;
    private readonly AdsManager ads;
    private readonly DesktopAdsService desktop;
    private readonly AdsOverlay overlay;
    private readonly List<bool> answers = new();

    public AdsOverlayTests()
    {
        host = new GameHost(new HostOptions { strict = true });
        // A fixed screen size makes (640, 360) the exact centre for the pointer test.
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("Ads");
        var video = go.AddComponent<VideoAdsManager>();
        ads = go.AddComponent<AdsManager>();
        desktop = host.GetSystem<DesktopAdsService>();
        video.adsService = desktop;
        overlay = AdsOverlay.Create(desktop);
        // A few frames let the service load its video; the check below makes that a precondition
        // of every test.
        host.Run(3, 0.02f);
        Assert.True(desktop.IsLoaded("rewardedVideo"));
    }

    private void RunReal(float seconds, float dt = 0.05f)
    {
        // Rounded, because a float quotient such as 5.2 / 0.05 may fall just short of 104 and a
        // plain cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) host.Tick(dt);
    }

    /// <summary>
    /// Looked up anew at each use. Find returns active objects only, so null means that the overlay
    /// is hidden.
    /// </summary>
    private GameObject? CloseButton => GameObject.Find(AdsOverlay.CloseButtonPath);

    private static bool Click(string path) => EventSystem.current.SimulateClick(path);

    /// <summary>
    /// 4.5 s and 5.2 s lie on either side of the 5 s countdown, and the rows with time scale 0 show
    /// that a paused game doesn't hold it up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, false)]
    [InlineData(1f, 4.5f, false)]
    [InlineData(1f, 5.2f, true)]
    [InlineData(0f, 1.0f, false)]
    [InlineData(0f, 5.2f, true)]
    public void Closing_answers_once_early_as_skipped_and_after_the_countdown_as_watched(float timeScale, float waited, bool watched)
    {
        Time.timeScale = timeScale;
        Assert.Null(CloseButton);
        ads.ShowRewardedVideo(answers.Add);
        host.Tick(0.02f);
        Assert.True(overlay.isShowing);
        Assert.NotNull(CloseButton);

        RunReal(waited);
        Assert.Equal(watched, overlay.isCollectMode);
        var label = overlay.closeLabel!;
        Assert.Equal(watched, label.gameObject.activeInHierarchy);
        if (watched) Assert.Equal(AdsOverlay.CollectLabel, label.text);
        // Reaching the end of the countdown reports nothing by itself; the answer waits for the
        // close click.
        Assert.Empty(answers);

        Assert.True(Click(AdsOverlay.CloseButtonPath));
        // A second click in the same frame finds the overlay gone.
        Assert.False(Click(AdsOverlay.CloseButtonPath));
        // Gives a late or repeated answer time to show up before the list is checked.
        RunReal(0.5f);
        Assert.Equal([watched], answers);
        Assert.False(overlay.isShowing);
        Assert.Null(CloseButton);
        Assert.False(Click(AdsOverlay.CloseButtonPath));
        Assert.Single(answers);
    }

    [Fact]
    public void The_countdown_counts_whole_seconds_down_on_real_time_while_the_game_is_paused()
    {
        Time.timeScale = 0f;
        float gameTime = Time.time;
        ads.ShowRewardedVideo(answers.Add);
        host.Tick(0.02f);
        Assert.Equal("Reward in 5 s", overlay.countdown!.text);
        RunReal(1.5f);
        // About 3.5 s remain and the label rounds up, hence 4. The bar stands at 1.5 / 5, about
        // 0.3.
        Assert.Equal("Reward in 4 s", overlay.countdown.text);
        Assert.InRange(overlay.progressFill!.fillAmount, 0.25f, 0.35f);
        RunReal(3.0f);
        Assert.Equal("Reward in 1 s", overlay.countdown.text);
        Assert.False(overlay.isCollectMode);
        RunReal(0.6f);
        Assert.True(overlay.isCollectMode);
        Assert.False(overlay.countdown.gameObject.activeInHierarchy);
        Assert.Equal(1f, overlay.progressFill.fillAmount);
        // The dead in the film walked on although game time stood still.
        Assert.Equal(gameTime, Time.time);
        var start = overlay.marchers[0].anchoredPosition;
        RunReal(0.5f);
        Assert.NotEqual(start, overlay.marchers[0].anchoredPosition);
    }

    [Fact]
    public void The_overlay_takes_pointer_clicks_that_would_reach_a_dialog_under_it()
    {
        var canvas = EUI.CreateCanvas("CanvasDialog", 20);
        var button = EUI.CreateButton("btnUnder", canvas.transform, "Under", Color.white);
        // 400 by 300 around the centre, so the button lies under the pointer position used below.
        button.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Tick(0.02f);
        var input = host.GetSystem<InputSystem>();
        var centre = new Vector2(640f, 360f);
        // Press and release are fed in separate frames, so the event system sees both halves of a
        // click.
        void Press()
        {
            input.FeedPointer(centre, true);
            host.Tick(0.02f);
            input.FeedPointer(centre, false);
            host.Tick(0.02f);
        }

        Press();
        Assert.Equal(1, clicks);

        ads.ShowRewardedVideo(answers.Add);
        host.Tick(0.02f);
        Press();
        // Still 1: the overlay took the click. It wasn't on the close button, so no answer was
        // given either.
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Empty(answers);

        Assert.True(Click(AdsOverlay.CloseButtonPath));
        // One frame after closing, the dialog under the overlay gets clicks again.
        host.Tick(0.02f);
        Press();
        Assert.Equal(2, clicks);
        Assert.Equal([false], answers);
    }
}
