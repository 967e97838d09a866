/*
 * Drives AdsManager and VideoAdsManager on a strict GameHost against two kinds of service: the
 * DesktopAdsService, whose countdown moves with the host's frames, and a scripted one that only
 * records and leaves the test to raise the listener's events. A test assigns video.adsService
 * before its first tick, because ticking is what starts initialisation. Requests go in through the
 * ads manager, reach the service through the video manager, and come back as a bool collected in a
 * list. Comparing that whole list catches a wrong answer, a missing one and a repeated one alike.
 */
using Gravemarch.Game.Services.Ads;

namespace Gravemarch.Game.Tests.Services;

/// <summary>An ad service that records requests and lets the test answer them.</summary>
internal sealed class ScriptedAdsService : IAdsService
{
    public bool isSupported { get; set; } = true;
    public bool isInitialized { get; set; }
    /// <summary>
    /// Null until Initialize runs, then replaced by each Show. Load leaves it alone, so a test that
    /// wants the listener of a show must read it after the request.
    /// </summary>
    public IAdsListener? listener;
    public int initializations;
    public readonly List<string> loads = new();
    public readonly List<string> shows = new();

    public void Initialize(string gameId, bool testMode, IAdsListener listener)
    {
        initializations++;
        this.listener = listener;
    }

    /// <summary>
    /// Reports neither success nor failure, so a load outcome happens only when a test raises it.
    /// </summary>
    public void Load(string adUnitId, IAdsListener listener) => loads.Add(adUnitId);

    /// <summary>
    /// Returns without answering, which keeps the caller waiting until the test raises an ending on
    /// the listener.
    /// </summary>
    public void Show(string adUnitId, IAdsListener listener)
    {
        this.listener = listener;
        shows.Add(adUnitId);
    }
}

public sealed class AdsTests
{
    private readonly GameHost host;
    private readonly AdsManager ads;
    private readonly VideoAdsManager video;
    private readonly List<bool> answers = new();

    public AdsTests()
    {
        host = new GameHost(new HostOptions { strict = true });
        var go = new GameObject("Ads");
        video = go.AddComponent<VideoAdsManager>();
        ads = go.AddComponent<AdsManager>();
    }

    /// <summary>
    /// Three short frames must be enough for initialisation and both loads. The asserts here make a
    /// broken start-up fail in the set-up and not later as a missing video.
    /// </summary>
    private DesktopAdsService StartDesktop()
    {
        var desktop = host.GetSystem<DesktopAdsService>();
        video.adsService = desktop;
        host.Run(3, 0.02f);
        Assert.True(video.isAds_Available);
        Assert.True(desktop.IsLoaded("rewardedVideo"));
        Assert.True(desktop.IsLoaded("video"));
        return desktop;
    }

    /// <summary>
    /// One tick makes the manager call Initialize, which captures the listener. Completion is then
    /// raised by hand, and the two loads follow inside that call without another frame.
    /// </summary>
    private ScriptedAdsService StartScripted()
    {
        var service = new ScriptedAdsService();
        video.adsService = service;
        host.Tick(0.02f);
        service.listener!.OnInitializationComplete();
        return service;
    }

    /// <summary>
    /// Rounds the frame count, since a float quotient just under a whole number would lose a frame
    /// in the cast: 2.5 seconds gives 25 ticks of 0.1. The seconds are those handed to the host,
    /// before any time scale.
    /// </summary>
    private void RunReal(float seconds)
    {
        var frames = (int)MathF.Round(seconds / 0.1f);
        for (int i = 0; i < frames; i++) host.Tick(0.1f);
    }

    public enum Viewing { WatchedThenClosed, ClosedEarly, ClosedTwice, ClosedTwiceAfterEnd, WatchedWhilePaused, ClosedEarlyWhilePaused }

    [Theory]
    [InlineData(Viewing.WatchedThenClosed, true)]
    [InlineData(Viewing.ClosedEarly, false)]
    [InlineData(Viewing.ClosedTwice, false)]
    [InlineData(Viewing.ClosedTwiceAfterEnd, true)]
    [InlineData(Viewing.WatchedWhilePaused, true)]
    [InlineData(Viewing.ClosedEarlyWhilePaused, false)]
    public void The_sponsored_video_answers_exactly_once_per_show(Viewing viewing, bool watched)
    {
        var desktop = StartDesktop();
        // Freezes scaled time only after start-up. The countdown must still run out, so it has to
        // follow unscaled time.
        if (viewing is Viewing.WatchedWhilePaused or Viewing.ClosedEarlyWhilePaused) Time.timeScale = 0f;
        ads.ShowRewardedVideo(answers.Add);
        Assert.True(desktop.visible);
        Assert.Equal("rewardedVideo", desktop.currentAdUnitId);
        Assert.Equal(5f, desktop.remainingSeconds);

        // Two seconds leave three of the five on the countdown, so the early cases close an
        // unfinished video.
        var seconds = viewing is Viewing.ClosedEarly or Viewing.ClosedTwice or Viewing.ClosedEarlyWhilePaused ? 2f : 5f;
        RunReal(seconds);
        Assert.Equal(watched, desktop.WatchedToEnd());
        // Reaching the end is not an answer in itself; the caller hears only once the overlay is
        // closed.
        Assert.Empty(answers);
        desktop.Close();
        if (viewing is Viewing.ClosedTwice or Viewing.ClosedTwiceAfterEnd) desktop.Close();
        // Gives a late or second answer another ten frames to turn up before the list is compared.
        RunReal(1f);

        Assert.Equal(new[] { watched }, answers);
        Assert.False(desktop.visible);
        Assert.Null(video.callBack);
    }

    [Fact]
    public void The_countdown_stops_at_zero_and_the_overlay_waits_to_be_closed()
    {
        var desktop = StartDesktop();
        ads.ShowRewardedVideo(answers.Add);
        RunReal(2.5f);
        Assert.Equal(2.5f, desktop.remainingSeconds, 3);
        // Asks for 100 more frames with only about 2.5 seconds left, so a countdown without a
        // floor would go well below zero.
        RunReal(10f);
        Assert.Equal(0f, desktop.remainingSeconds);
        Assert.True(desktop.visible);
        Assert.Empty(answers);
    }

    [Fact]
    public void Every_video_of_a_run_plays_not_only_the_first()
    {
        var desktop = StartDesktop();
        for (int i = 0; i < 3; i++)
        {
            // The visibility check comes straight after the request, so the previous close and the
            // two frames behind it must have left another video ready to show.
            ads.ShowRewardedVideo(answers.Add);
            Assert.True(desktop.visible, $"video {i + 1} did not start");
            RunReal(5f);
            desktop.Close();
            host.Run(2, 0.02f);
        }
        Assert.Equal(new[] { true, true, true }, answers);
        Assert.Equal(3, desktop.completedShows);
    }

    /// <summary>
    /// The request comes before any tick, so the service is not initialised yet. The five frames
    /// afterwards let start-up proceed, which must neither add a second answer nor change the
    /// first.
    /// </summary>
    [Fact]
    public void A_video_asked_for_before_the_service_is_set_up_answers_false_once()
    {
        var desktop = host.GetSystem<DesktopAdsService>();
        video.adsService = desktop;
        ads.ShowRewardedVideo(answers.Add);
        Assert.False(desktop.visible);
        host.Run(5, 0.02f);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void Start_up_initialises_once_and_loads_both_units()
    {
        var service = StartScripted();
        Assert.Equal(1, service.initializations);
        Assert.Equal("rewardedVideo", video.adUnitId_Rewarded);
        Assert.Equal("video", video.adUnitId_Skip);
        // The order counts as well: the rewarded unit is loaded before the skippable one.
        Assert.Equal(new[] { "rewardedVideo", "video" }, service.loads);
        Assert.Equal("gravemarch-desktop", video.gameId);
    }

    [Fact]
    public void Rewarded_and_skippable_requests_show_their_own_units()
    {
        var service = StartScripted();
        ads.ShowRewardedVideo(answers.Add);
        ads.ShowVideo(answers.Add);
        Assert.Equal(new[] { "rewardedVideo", "video" }, service.shows);
    }

    public enum AdEnd { Completed, Skipped, Unknown, ShowFailed, LoadFailed }

    [Theory]
    [InlineData(AdEnd.Completed, true)]
    [InlineData(AdEnd.Skipped, false)]
    [InlineData(AdEnd.Unknown, false)]
    [InlineData(AdEnd.ShowFailed, false)]
    [InlineData(AdEnd.LoadFailed, false)]
    public void Each_ending_answers_the_waiting_caller_once(AdEnd end, bool watched)
    {
        var service = StartScripted();
        ads.ShowRewardedVideo(answers.Add);
        var l = service.listener!;
        // Raises the same ending twice. The first must use up the waiting callback, so the second
        // finds nobody to call.
        for (int i = 0; i < 2; i++)
        {
            switch (end)
            {
                case AdEnd.Completed: l.OnShowComplete("rewardedVideo", ShowCompletionState.COMPLETED); break;
                case AdEnd.Skipped: l.OnShowComplete("rewardedVideo", ShowCompletionState.SKIPPED); break;
                case AdEnd.Unknown: l.OnShowComplete("rewardedVideo", ShowCompletionState.UNKNOWN); break;
                case AdEnd.ShowFailed: l.OnShowFailure("rewardedVideo", "INTERNAL_ERROR", "x"); break;
                case AdEnd.LoadFailed: l.OnAdFailedToLoad("rewardedVideo", "NO_FILL", "x"); break;
            }
        }
        Assert.Equal(new[] { watched }, answers);
    }

    /// <summary>
    /// One failure arrives before any request and one after the callback has been used up. Only the
    /// completion in between may count, which gives exactly one call.
    /// </summary>
    [Fact]
    public void Failures_with_nobody_waiting_call_nothing()
    {
        var service = StartScripted();
        var calls = 0;
        service.listener!.OnAdFailedToLoad("rewardedVideo", "NO_FILL", "x");
        ads.ShowRewardedVideo(_ => calls++);
        service.listener.OnShowComplete("rewardedVideo", ShowCompletionState.COMPLETED);
        service.listener.OnAdFailedToLoad("video", "NO_FILL", "x");
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Only one caller is kept at a time. The replaced one is dropped without an answer, not even
    /// false.
    /// </summary>
    [Fact]
    public void A_second_request_replaces_the_first_caller()
    {
        var service = StartScripted();
        var first = new List<bool>();
        ads.ShowRewardedVideo(first.Add);
        ads.ShowRewardedVideo(answers.Add);
        service.listener!.OnShowComplete("rewardedVideo", ShowCompletionState.COMPLETED);
        Assert.Empty(first);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void The_same_id_for_both_units_still_answers_once()
    {
        // Set before start-up so that both units carry one id from the beginning. The completion
        // then matches the rewarded and the skippable unit together, and must still answer once.
        video.androidAdUnitId_Skip = video.androidAdUnitId_Rewared;
        var service = StartScripted();
        ads.ShowVideo(answers.Add);
        service.listener!.OnShowComplete("rewardedVideo", ShowCompletionState.COMPLETED);
        Assert.Equal(new[] { true }, answers);
    }

    /// <summary>
    /// The type is switched after a normal start-up, so the video manager itself is ready. The
    /// request is dropped without an answer, while availability still reads true because it does
    /// not depend on the type.
    /// </summary>
    [Fact]
    public void Another_network_type_shows_nothing()
    {
        var service = StartScripted();
        ads.typeAds = TypeAds.ADMod;
        ads.ShowRewardedVideo(answers.Add);
        Assert.Empty(service.shows);
        Assert.Empty(answers);
        Assert.True(ads.IsCheckAdsAvailable());
    }

    [Fact]
    public void A_failed_initialisation_leaves_ads_unavailable_and_loads_nothing()
    {
        var service = new ScriptedAdsService();
        video.adsService = service;
        host.Tick(0.02f);
        service.listener!.OnInitializationFailed("INTERNAL_ERROR", "x");
        Assert.False(video.IsCheckAdsAvailable());
        Assert.Empty(service.loads);
    }
}
