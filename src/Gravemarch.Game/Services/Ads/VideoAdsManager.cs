using Gravemarch.Game.Core;

namespace Gravemarch.Game.Services.Ads;

/// <summary>
/// Plays video units of the ad service and hands the one pending caller whether the video was
/// watched to the end.
/// </summary>
public sealed class VideoAdsManager : ManualSingletonMono<VideoAdsManager>, IAdsListener
{
    public string androidGameId = "gravemarch-desktop";
    public string iOSGameId = "gravemarch-desktop";
    public bool testMode = true;
    public string gameId = "";

    public string androidAdUnitId_Rewared = "rewardedVideo";
    public string iOSAdUnitId_Rewarded = "rewardedVideo";
    public string androidAdUnitId_Skip = "video";
    public string iOsAdUnitId_Skip = "video";

    public string adUnitId_Rewarded = "";
    public string adUnitId_Skip = "";

    public bool isAds_Available;

    /// <summary>The one caller waiting for a video; replaced by each show request, cleared by each end.</summary>
    public Action<bool>? callBack;

    /// <summary>The ad service; none means every show answers false.</summary>
    public IAdsService? adsService;

    protected override void Start() => UseAndroidUnitIds();

    /// <summary>Takes the active unit ids from the Android pair.</summary>
    public void UseAndroidUnitIds()
    {
        adUnitId_Rewarded = androidAdUnitId_Rewared;
        adUnitId_Skip = androidAdUnitId_Skip;
    }

    public void InitializeAds()
    {
        gameId = androidGameId;
        var service = adsService;
        if (service is null || !service.isSupported || service.isInitialized) return;
        service.Initialize(gameId, testMode, this);
    }

    public bool IsCheckAdsAvailable() => isAds_Available;

    /// <summary>Shows a unit; <paramref name="callback"/> replaces any caller still waiting.</summary>
    public void ShowAd(string adUnitId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(callback);
        callBack = callback;
        var service = adsService;
        if (service is null)
        {
            Debug.Log("Error showing Ad Unit " + adUnitId + ": no ad service");
            Answer(false);
            return;
        }
        Debug.Log("Showing Ad: " + adUnitId);
        service.Show(adUnitId, this);
    }

    public void OnInitializationComplete()
    {
        Debug.Log("Ads initialization complete.");
        isAds_Available = true;
        Debug.Log("Loading Ad video : " + adUnitId_Rewarded);
        adsService?.Load(adUnitId_Rewarded, this);
        Debug.Log("Loading Ad skip: " + adUnitId_Skip);
        adsService?.Load(adUnitId_Skip, this);
    }

    public void OnInitializationFailed(string error, string message)
    {
        Debug.Log("Ads initialization failed: " + error + " - " + message);
        isAds_Available = false;
    }

    public void OnAdLoaded(string adUnitId) => Debug.Log("Ad Loaded: " + adUnitId);

    public void OnAdFailedToLoad(string adUnitId, string error, string message)
    {
        Debug.Log("Error loading Ad Unit " + adUnitId + ": " + error + " - " + message);
        Answer(false);
    }

    public void OnShowComplete(string adUnitId, ShowCompletionState state)
    {
        if (adUnitId == adUnitId_Rewarded) Complete(state);
        if (adUnitId == adUnitId_Skip) Complete(state);
        Reload(adUnitId);
    }

    public void OnShowFailure(string adUnitId, string error, string message)
    {
        Debug.Log("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        Answer(false);
        Reload(adUnitId);
    }

    public void OnShowStart(string adUnitId) { }

    public void OnShowClick(string adUnitId) { }

    private void Complete(ShowCompletionState state)
    {
        if (state == ShowCompletionState.COMPLETED) Debug.Log("Ads Rewarded Ad Completed");
        Answer(state == ShowCompletionState.COMPLETED);
    }

    private void Answer(bool watched)
    {
        var cb = callBack;
        callBack = null;
        cb?.Invoke(watched);
    }

    // A shown unit is spent; without a fresh load only the first video of a run would play.
    private void Reload(string adUnitId)
    {
        if (!isAds_Available || adsService is null) return;
        if (adUnitId != adUnitId_Rewarded && adUnitId != adUnitId_Skip) return;
        adsService.Load(adUnitId, this);
    }
}
