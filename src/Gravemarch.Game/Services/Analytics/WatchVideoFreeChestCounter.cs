namespace Gravemarch.Game.Services.Analytics;

/// <summary>Counts the free chests opened by a video; the 5th, 10th and 15th are reported.</summary>
public static class WatchVideoFreeChestCounter
{
    public const string Key = "WATCH_VIDEO_FREE_CHEST";

    /// <summary>Call after a successful free-chest video. Returns the new count.</summary>
    public static int OnVideoWatched(IAnalyticsService? analytics)
    {
        if (!PlayerPrefs.HasKey(Key))
        {
            PlayerPrefs.SetInt(Key, 1);
            return 1;
        }
        var before = PlayerPrefs.GetInt(Key);
        var now = before + 1;
        PlayerPrefs.SetInt(Key, now);
        if (before is 4 or 9 or 14) analytics?.LOG_WATCH_VIDEO_FREE_CHEST(now);
        return now;
    }
}
