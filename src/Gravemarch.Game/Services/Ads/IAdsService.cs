namespace Gravemarch.Game.Services.Ads;

/// <summary>Which video network plays the rewarded videos.</summary>
public enum TypeAds
{
    VideoADS = 1,
    ADMod = 2,
}

/// <summary>How a shown video ended.</summary>
public enum ShowCompletionState
{
    /// <summary>Watched to the end.</summary>
    COMPLETED,

    /// <summary>Closed early.</summary>
    SKIPPED,

    UNKNOWN,
}

/// <summary>Answers of the ad service, all on the main thread.</summary>
public interface IAdsListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);

    void OnAdLoaded(string adUnitId);

    void OnAdFailedToLoad(string adUnitId, string error, string message);

    void OnShowComplete(string adUnitId, ShowCompletionState state);

    void OnShowFailure(string adUnitId, string error, string message);

    void OnShowStart(string adUnitId);

    void OnShowClick(string adUnitId);
}

/// <summary>The advertising service: set up with a game id, then load and show video units.</summary>
public interface IAdsService
{
    /// <summary>Whether the service can run on this device.</summary>
    bool isSupported { get; }

    bool isInitialized { get; }

    void Initialize(string gameId, bool testMode, IAdsListener listener);

    /// <summary>Prepares a unit; answered by <see cref="IAdsListener.OnAdLoaded"/> or <see cref="IAdsListener.OnAdFailedToLoad"/>.</summary>
    void Load(string adUnitId, IAdsListener listener);

    /// <summary>Shows a loaded unit; every show ends in exactly one completion or failure answer.</summary>
    void Show(string adUnitId, IAdsListener listener);
}
