/*
 * Turns game moments into analytics events, so that callers pass a step or a stage id and never
 * spell an event name. Each helper checks its service, picks the name from the shared constants
 * and makes one `LogEvent` call on whatever implementation it was given. Tutorial and mission
 * events keep a fixed name and carry their value as a parameter; video and daily-login events
 * carry the step inside the name and have no parameter.
 */
namespace Gravemarch.Game.Services;

/// <summary>Named events with one parameter or none; the analytics manager forwards them to its back-ends.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, string param, object value);
}

/// <summary>The event and parameter names the game sends.</summary>
public static class AnalyticsEvents
{
    public const string TUTORIAL = "tutorial";
    public const string TUTORIAL_PARAM = "tutorialparam";

    /// <summary>
    /// The value has no "play_all" part, unlike the win and lose names below, so it can't be
    /// derived from the constant's name.
    /// </summary>
    public const string MISSION_NEW_PLAY_ALL = "name_mission_new";
    public const string MISSION_NEW_PLAY_ALL_PARAM = "param_mission_new";
    public const string MISSION_NEW_PLAY_WIN = "name_mission_new_play_win";
    public const string MISSION_NEW_PLAY_WIN_PARAM = "param_mission_new_play_win";
    public const string MISSION_NEW_PLAY_LOSE = "name_mission_new_play_lose";
    public const string MISSION_NEW_PLAY_LOSE_PARAM = "param_mission_new_play_lose";

    /// <summary>Followed by the step in decimal ("watch_video_free_chest_5").</summary>
    public const string WATCH_VIDEO_FREE_CHEST_PREFIX = "watch_video_free_chest_";
    /// <summary>
    /// Also the start of the free-chest names, so matching events by this prefix catches both
    /// families.
    /// </summary>
    public const string WATCH_VIDEO_PREFIX = "watch_video_";
    public const string DAILY_LOGIN_PREFIX = "daily_login_";
}

/// <summary>The calls of the analytics manager, on any service.</summary>
public static class AnalyticsServiceExtensions
{
    /// <summary>
    /// `TutorialManager` logs before it advances its counter, so a run starting at 0 sends 0 first
    /// and the table's step count last.
    /// </summary>
    public static void LOG_TUTORIAL(this IAnalyticsService service, int step) =>
        Need(service).LogEvent(AnalyticsEvents.TUTORIAL, AnalyticsEvents.TUTORIAL_PARAM, step);

    public static void LOG_MISSION_NEW_PLAY_ALL(this IAnalyticsService service, string stageId) =>
        Need(service).LogEvent(AnalyticsEvents.MISSION_NEW_PLAY_ALL, AnalyticsEvents.MISSION_NEW_PLAY_ALL_PARAM, stageId);

    public static void LOG_MISSION_NEW_PLAY_WIN(this IAnalyticsService service, string stageId) =>
        Need(service).LogEvent(AnalyticsEvents.MISSION_NEW_PLAY_WIN, AnalyticsEvents.MISSION_NEW_PLAY_WIN_PARAM, stageId);

    public static void LOG_MISSION_NEW_PLAY_LOSE(this IAnalyticsService service, string stageId) =>
        Need(service).LogEvent(AnalyticsEvents.MISSION_NEW_PLAY_LOSE, AnalyticsEvents.MISSION_NEW_PLAY_LOSE_PARAM, stageId);

    public static void LOG_WATCH_VIDEO_FREE_CHEST(this IAnalyticsService service, int step) =>
        Need(service).LogEvent(AnalyticsEvents.WATCH_VIDEO_FREE_CHEST_PREFIX + step.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Step 3 sends "watch_video_3"; the invariant culture keeps the name the same under every
    /// device language.
    /// </summary>
    public static void LOG_WATCH_VIDEO(this IAnalyticsService service, int step) =>
        Need(service).LogEvent(AnalyticsEvents.WATCH_VIDEO_PREFIX + step.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void LOG_DAILY_LOGIN(this IAnalyticsService service, int step) =>
        Need(service).LogEvent(AnalyticsEvents.DAILY_LOGIN_PREFIX + step.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// An extension method can be called on a null service, so this throws `ArgumentNullException`
    /// before any event is built.
    /// </summary>
    private static IAnalyticsService Need(IAnalyticsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service;
    }
}
