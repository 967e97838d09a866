using Gravemarch.Game.Config;
using Gravemarch.Game.Online;
using Gravemarch.Game.Services;

namespace Gravemarch.Game.Data;

/// <summary>
/// The one facade of every player-data rule. Screens and the battle read and change the record
/// only through it; it changes the record by key path through <see cref="dataModel"/>.
/// Lives for the whole run; the newest one made is <see cref="instance"/>.
/// </summary>
public sealed partial class DataAPIController : IConfigPlayerView
{
    public static DataAPIController? instance;

    /// <summary>When true the record never goes through the cloud service (except at quit).</summary>
    public bool isLocal;

    public DataLocalModel dataModel;

    /// <summary>The player id handed over by the start-up flow; a new record takes it.</summary>
    public string uuid = "";

    /// <summary>The running platform's name, written into a new record.</summary>
    public string platform = PlatformName();

    /// <summary>Receives the events the economy rules send; none while null.</summary>
    public IAnalyticsService? analytics;

    private readonly Func<DateTime> clock;
    private readonly ConfigTables? fixedTables;
    private IConfigRandom? fixedRandom;

    /// <summary>Raised with every currency change the player should see as a popup (gold and dollar, signed).</summary>
    public event Action<ResourceObjectData>? OnResourceNotice;

    /// <param name="dataModel">The local store holding the record.</param>
    /// <param name="clock">"Now" for every timed rule; the server clock when null.</param>
    /// <param name="tables">The config tables; those of the config manager when null.</param>
    /// <param name="analytics">Where analytics events go; none when null.</param>
    /// <param name="random">Random numbers of rolls and offers; the game's seeded source when null.</param>
    public DataAPIController(DataLocalModel dataModel, Func<DateTime>? clock = null, ConfigTables? tables = null,
        IAnalyticsService? analytics = null, IConfigRandom? random = null)
    {
        this.dataModel = dataModel ?? throw new ArgumentNullException(nameof(dataModel));
        this.clock = clock ?? ServerNow;
        fixedTables = tables;
        fixedRandom = random;
        this.analytics = analytics;
        instance = this;
        // The table rules that depend on the player ask this controller.
        ConfigPlayer.current = this;
    }

    /// <summary>The server clock's current time.</summary>
    public DateTime Now => clock();

    /// <summary>The tables the rules read: the ones given at creation, else the config manager's.</summary>
    public ConfigTables Tables =>
        fixedTables ?? ConfigManager.instance?.Tables ?? throw new InvalidOperationException("No config tables are loaded.");

    public IConfigRandom random
    {
        get => fixedRandom ?? ConfigRandom.current;
        set => fixedRandom = value;
    }

    internal ConfigDefault configDefault => Need(Tables.configDefault);

    internal static T Need<T>(T? table) where T : class =>
        table ?? throw new InvalidOperationException($"{typeof(T).Name} is not loaded.");

    /// <summary>Whole seconds from <paramref name="t"/> to <paramref name="now"/>, truncated, within the int range; a never-set time gives the largest.</summary>
    public static int ElapsedSeconds(DateTime t, DateTime now)
    {
        long seconds = (now - t).Ticks / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public int ElapsedSeconds(DateTime t) => ElapsedSeconds(t, Now);

    /// <summary>
    /// True when <paramref name="stageID"/> sorts strictly before the current stage, or is the first
    /// stage: the tables mark what a new player starts with by the first stage, as the new record does,
    /// and nothing sorts before it.
    /// </summary>
    public bool CheckReSourceUnlock(string stageID) =>
        ConfigText.Compare(stageID, dataModel.Read<string?>(DataPath.CUR_STAGE)) < 0 || ConfigText.Compare(stageID, FIRST_STAGE) <= 0;

    /// <summary>Pushes the whole record to the cloud service unless this run is local.</summary>
    public void SaveDataToServer()
    {
        if (!isLocal)
        {
            dataModel.SaveDataToServer();
        }
    }

    private void ShowResourceNotice(ResourceObjectData stack) => OnResourceNotice?.Invoke(stack);

    private static DateTime ServerNow() =>
        GameTimestampManager.instance?.GetCurrentTime() ?? throw new InvalidOperationException("The server clock is not running.");

    private static string PlatformName()
    {
        if (OperatingSystem.IsAndroid()) return "Android";
        if (OperatingSystem.IsIOS()) return "IPhonePlayer";
        if (OperatingSystem.IsWindows()) return "WindowsPlayer";
        if (OperatingSystem.IsMacOS()) return "OSXPlayer";
        if (OperatingSystem.IsLinux()) return "LinuxPlayer";
        return "Unknown";
    }
}
