namespace Gravemarch.Game.Services.Ads;

/// <summary>
/// The desktop's ad service: a "sponsored video" overlay that counts down on real time (it
/// runs while the game is paused). Closing it after the countdown counts as watched to the
/// end; closing it earlier counts as skipped. The overlay is drawn from <see cref="visible"/>
/// and <see cref="remainingSeconds"/>; the player's close button calls <see cref="Close"/>.
/// </summary>
public sealed class DesktopAdsService : EngineSystem, IAdsService
{
    public const string Title = "Sponsored video";
    public const float DefaultVideoSeconds = 5f;

    private const float EndTolerance = 1e-4f;

    private readonly Queue<Action> answers = new();
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private IAdsListener? showListener;
    private int shownFrame = -1;

    /// <summary>Length of one video in seconds of real time.</summary>
    public float videoSeconds = DefaultVideoSeconds;

    public bool isSupported => true;

    public bool isInitialized { get; private set; }

    /// <summary>The overlay is on screen.</summary>
    public bool visible { get; private set; }

    /// <summary>Seconds left before the video counts as watched; 0 once it does.</summary>
    public float remainingSeconds { get; private set; }

    /// <summary>The unit being shown, or null.</summary>
    public string? currentAdUnitId { get; private set; }

    /// <summary>Completed shows, for the desktop's report.</summary>
    public int completedShows { get; private set; }

    /// <summary>Shows closed before the end.</summary>
    public int skippedShows { get; private set; }

    /// <summary>Whether the countdown of the video on screen has run out.</summary>
    public bool WatchedToEnd() => visible && remainingSeconds <= 0f;

    public bool IsLoaded(string adUnitId) => loaded.Contains(adUnitId);

    public void Initialize(string gameId, bool testMode, IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Answers come a frame later, as a network service's would.
        answers.Enqueue(() =>
        {
            isInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(listener);
        answers.Enqueue(() =>
        {
            if (!isInitialized)
            {
                listener.OnAdFailedToLoad(adUnitId, "NOT_INITIALIZED", "the ad service is not set up");
                return;
            }
            loaded.Add(adUnitId);
            listener.OnAdLoaded(adUnitId);
        });
    }

    public void Show(string adUnitId, IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(listener);
        if (!isInitialized)
        {
            answers.Enqueue(() => listener.OnShowFailure(adUnitId, "NOT_INITIALIZED", "the ad service is not set up"));
            return;
        }
        if (visible)
        {
            answers.Enqueue(() => listener.OnShowFailure(adUnitId, "ALREADY_SHOWING", "another video is on screen"));
            return;
        }
        if (!loaded.Remove(adUnitId))
        {
            answers.Enqueue(() => listener.OnShowFailure(adUnitId, "NOT_READY", "the unit is not loaded"));
            return;
        }
        visible = true;
        currentAdUnitId = adUnitId;
        remainingSeconds = MathF.Max(0f, videoSeconds);
        showListener = listener;
        // The frame that opened the overlay already went by; counting starts with the next one.
        shownFrame = Time.frameCount;
        listener.OnShowStart(adUnitId);
    }

    /// <summary>The player closes the overlay. Only the first close of a show answers.</summary>
    public void Close()
    {
        if (!visible) return;
        var listener = showListener!;
        var unit = currentAdUnitId!;
        var watched = remainingSeconds <= 0f;
        visible = false;
        showListener = null;
        currentAdUnitId = null;
        remainingSeconds = 0f;
        if (watched) completedShows++;
        else skippedShows++;
        listener.OnShowComplete(unit, watched ? ShowCompletionState.COMPLETED : ShowCompletionState.SKIPPED);
    }

    protected override void AfterUpdate()
    {
        // Answers queued while answering wait for the next frame.
        for (int n = answers.Count; n > 0; n--) answers.Dequeue()();
        if (visible && Time.frameCount != shownFrame)
        {
            var left = remainingSeconds - Time.unscaledDeltaTime;
            // Frame times do not add up exactly; a sliver left over still counts as the end.
            remainingSeconds = left <= EndTolerance ? 0f : left;
        }
    }
}
