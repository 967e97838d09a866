using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Data;

/// <summary>
/// Keeps one tracker per open achievement under itself; the trackers count the kills the battle
/// announces through <see cref="QuestManager"/>. Claims report to the game services.
/// </summary>
public sealed class ArchivementManager : ManualSingletonMono<ArchivementManager>
{
    public const string TrackerTemplate = "Quest/ArchivementItemLog";

    /// <summary>Where claims are reported; nowhere until the game services connect one.</summary>
    public static IAchievementReporter reporter = new Services.GameServices.GameServicesAchievementReporter();

    /// <summary>The controller the trackers write through; <see cref="DataAPIController.instance"/> when null.</summary>
    public DataAPIController? api;

    private readonly Dictionary<string, ArchivementItemLog> trackers = new(StringComparer.Ordinal);

    internal DataAPIController Api =>
        api ?? DataAPIController.instance ?? throw new InvalidOperationException("no player data controller");

    /// <summary>The open achievements' trackers by achievement id.</summary>
    public IReadOnlyDictionary<string, ArchivementItemLog> Trackers => trackers;

    public override void OnAwake()
    {
        base.OnAwake();
        var resources = GameHost.Current.resources;
        if (!resources.HasTemplate(TrackerTemplate))
        {
            resources.Register(TrackerTemplate, static () =>
            {
                var go = new GameObject("ArchivementItemLog");
                go.AddComponent<ArchivementItemLog>();
                return go;
            });
        }
    }

    /// <summary>Starts a tracker for every achievement not yet claimed (once per achievement, however often it is called).</summary>
    public void OnStart()
    {
        var api = Api;
        var progress = api.GetAllArchivementProcess();
        if (QuestManager.instance is null) gameObject.AddComponent<QuestManager>();
        foreach (var cf in DataAPIController.Need(api.Tables.configAchievement).GetAllRecords())
        {
            if (progress.GetValueOrDefault(cf.achievement_id) is { isCollect: true }) continue;
            // A second start must not make a second tracker: each kill would count twice.
            if (trackers.TryGetValue(cf.achievement_id, out var existing) && existing.IsAlive()) continue;
            CreateQuest(cf);
        }
    }

    public ArchivementItemLog? CreateQuest(ConfigAchievementRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        var template = Resources.Load(TrackerTemplate);
        if (template is null)
        {
            Debug.LogError("no template " + TrackerTemplate);
            return null;
        }
        var go = Instantiate(template, transform);
        var log = go.GetComponent<ArchivementItemLog>() ?? go.AddComponent<ArchivementItemLog>();
        log.manager = this;
        log.Setup(cf);
        trackers[cf.achievement_id] = log;
        return log;
    }

    /// <summary>A kill for the trackers, when the battle has no quest service of its own at hand.</summary>
    public void OnKillEnemy(string enemyId) => QuestManager.LogKill(enemyId);

    /// <summary>Claims the achievement; a successful claim is reported complete. <paramref name="callBack"/> gets the entry or null.</summary>
    public void OnClaim(ConfigAchievementRecord cf, Action<ItemQuest?>? callBack)
    {
        ArgumentNullException.ThrowIfNull(cf);
        Api.OnClaimArchivement(cf, e =>
        {
            if (e is not null) ReportComplete(cf);
            callBack?.Invoke(e);
        });
    }

    /// <summary>Reports every claimed achievement complete again (the achievement screen does so when it opens).</summary>
    public void ReportAllClaimed()
    {
        var api = Api;
        var progress = api.GetAllArchivementProcess();
        foreach (var cf in DataAPIController.Need(api.Tables.configAchievement).GetAllRecords())
        {
            if (progress.GetValueOrDefault(cf.achievement_id) is { isCollect: true }) ReportComplete(cf);
        }
    }

    public static void ReportComplete(ConfigAchievementRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        reporter.ReportProgress(cf.achievement_id, 100);
    }
}

/// <summary>Counts the kills of one achievement's enemy kind.</summary>
public sealed class ArchivementItemLog : Behaviour
{
    public ConfigAchievementRecord? cf;

    internal ArchivementManager? manager;

    private QuestManager? source;

    public void Setup(ConfigAchievementRecord cf)
    {
        ArgumentNullException.ThrowIfNull(cf);
        this.cf = cf;
        Unsubscribe();
        source = QuestManager.instance;
        if (source is null)
        {
            Debug.LogError("ArchivementItemLog: no QuestManager to listen to");
            return;
        }
        source.OnLogQuestEvent += OnLogQuestEvent;
    }

    public void OnLogQuestEvent(QuestLogData obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.questType == QuestType.KillEnemy) ChecQuestLogData(obj.data);
    }

    public void ChecQuestLogData(object? data)
    {
        if (cf is null || data is not string enemy || !string.Equals(enemy, cf.enemy_id, StringComparison.Ordinal)) return;
        var api = manager?.api ?? DataAPIController.instance;
        api?.AddDataAchievement(cf);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (source is not null) source.OnLogQuestEvent -= OnLogQuestEvent;
        source = null;
    }
}
