using System.Globalization;
using Gravemarch.Game.Core;
using static Gravemarch.Game.Services.AnalyticsEvents;

namespace Gravemarch.Game.Services.Analytics;

/// <summary>Sends the game's fixed set of events to both analytics services.</summary>
public sealed class AnalyticsManager : ManualSingletonMono<AnalyticsManager>, IAnalyticsService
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
    public void LOG_TUTORIAL(int step) => LogEvent(TUTORIAL, TUTORIAL_PARAM, step);

    /// <summary>A stage was won or lost; <paramref name="isMission"/> is its stage id.</summary>
    public void LOG_MISSION_NEW_PLAY_ALL(string isMission) => LogEvent(MISSION_NEW_PLAY_ALL, MISSION_NEW_PLAY_ALL_PARAM, isMission);

    public void LOG_MISSION_NEW_PLAY_WIN(string isMission) => LogEvent(MISSION_NEW_PLAY_WIN, MISSION_NEW_PLAY_WIN_PARAM, isMission);

    public void LOG_MISSION_NEW_PLAY_LOSE(string isMission) => LogEvent(MISSION_NEW_PLAY_LOSE, MISSION_NEW_PLAY_LOSE_PARAM, isMission);

    public void LOG_WATCH_VIDEO_FREE_CHEST(int step) => LogEvent(WATCH_VIDEO_FREE_CHEST_PREFIX + step.ToString(CultureInfo.InvariantCulture));

    public void LOG_WATCH_VIDEO(int step) => LogEvent(WATCH_VIDEO_PREFIX + step.ToString(CultureInfo.InvariantCulture));

    public void LOG_DAILY_LOGIN(int step) => LogEvent(DAILY_LOGIN_PREFIX + step.ToString(CultureInfo.InvariantCulture));
}
