using System.Globalization;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Services.Analytics;

/// <summary>Sends the game's fixed set of events to both analytics services.</summary>
public sealed class AnalyticsManager : ManualSingletonMono<AnalyticsManager>
{
    /// <summary>The primary analytics service.</summary>
    public IAnalyticsSink? CloudAnalytics;

    /// <summary>The engine's analytics service.</summary>
    public IAnalyticsSink? EngineAnalyticManager;

    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CloudAnalytics?.LogEvent(name);
        EngineAnalyticManager?.LogEvent(name);
    }

    public void LogEvent(string name, string param, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CloudAnalytics?.LogEvent(name, param, value);
        EngineAnalyticManager?.LogEvent(name, param, value);
    }

    /// <summary>The tutorial advanced; <paramref name="step"/> steps are done.</summary>
    public void LOG_TUTORIAL(int step) => LogEvent("tutorial", "tutorialparam", step);

    /// <summary>A stage was won or lost; <paramref name="isMission"/> is its stage id.</summary>
    public void LOG_MISSION_NEW_PLAY_ALL(string isMission) => LogEvent("name_mission_new", "param_mission_new", isMission);

    public void LOG_MISSION_NEW_PLAY_WIN(string isMission) => LogEvent("name_mission_new_play_win", "param_mission_new_play_win", isMission);

    public void LOG_MISSION_NEW_PLAY_LOSE(string isMission) => LogEvent("name_mission_new_play_lose", "param_mission_new_play_lose", isMission);

    public void LOG_WATCH_VIDEO_FREE_CHEST(int step) => LogEvent("watch_video_free_chest_" + step.ToString(CultureInfo.InvariantCulture));

    public void LOG_WATCH_VIDEO(int step) => LogEvent("watch_video_" + step.ToString(CultureInfo.InvariantCulture));

    public void LOG_DAILY_LOGIN(int step) => LogEvent("daily_login_" + step.ToString(CultureInfo.InvariantCulture));
}
