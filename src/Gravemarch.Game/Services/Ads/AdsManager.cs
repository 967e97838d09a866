using Gravemarch.Game.Core;

namespace Gravemarch.Game.Services.Ads;

/// <summary>
/// Rewarded videos for the screens that pay for watching one. Callers grant their reward only
/// when the callback receives true.
/// </summary>
public sealed class AdsManager : ManualSingletonMono<AdsManager>
{
    public TypeAds typeAds = TypeAds.VideoADS;

    protected override void Start()
    {
        var video = VideoAdsManager.instance;
        if (video is null)
        {
            Debug.Log("AdsManager: no video ads manager");
            return;
        }
        video.UseAndroidUnitIds();
        video.InitializeAds();
    }

    /// <summary>Plays the rewarded unit; true when it was watched to the end.</summary>
    public void ShowRewardedVideo(Action<bool> callback) => Show(callback, rewarded: true);

    /// <summary>Plays the skippable unit; true when it was watched to the end.</summary>
    public void ShowVideo(Action<bool> callback) => Show(callback, rewarded: false);

    // Buttons are always offered; a video that cannot play answers false.
    public bool IsCheckAdsAvailable() => true;

    public bool IsCheckAdsAvailableShowFreeGold() => true;

    private void Show(Action<bool> callback, bool rewarded)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Only the video network has an implementation.
        if (typeAds != TypeAds.VideoADS) return;
        var video = VideoAdsManager.instance;
        if (video is null)
        {
            Debug.Log("AdsManager: no video ads manager");
            callback(false);
            return;
        }
        video.ShowAd(rewarded ? video.adUnitId_Rewarded : video.adUnitId_Skip, callback);
    }
}
