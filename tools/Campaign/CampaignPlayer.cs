using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Campaign;

/// <summary>One stage as the campaign played it.</summary>
public sealed record StageRow
{
    public string stage = "";
    public int number;
    public bool boss;
    public int attempts;
    /// <summary>"won", "lost" (out of attempts) or "unfinished" (a battle that did not end).</summary>
    public string result = "";
    public int stars;
    /// <summary>Stars of the first attempt (0 when it was lost).</summary>
    public int firstStars;
    public float firstKillSeconds = -1f;
    /// <summary>Game seconds of the last battle.</summary>
    public float seconds;
    public int kills;
    public int through;
    /// <summary>Damage per second of the walls at the last attempt, on this stage's difficulty.</summary>
    public float armyPower;
    /// <summary>Hit points of every enemy the stage sends.</summary>
    public float enemyHp;
    public int missionDif;
    public int goldBefore, goldAfter, dollarsBefore, dollarsAfter;
    /// <summary>Game seconds spent waiting for energy before this stage's battles.</summary>
    public int energyWait;
    public string army = "";
    /// <summary>Items brought into play in the last battle (placed or from a wheel), and the placed kinds in stock before it.</summary>
    public string itemsUsed = "";
    public string stock = "";
    /// <summary>Dialogs the base put up between battles, answered before the fight.</summary>
    public string notices = "";
}

/// <summary>
/// A new record played from the first stage on, headless, on the same host, scenes and battle
/// director the desktop's headless runs use: the base between battles, the battle-ready dialog,
/// the autoplayed battle and its end dialog.
/// </summary>
public sealed class CampaignPlayer : IDisposable
{
    /// <summary>Where the record's clock starts, so the same seed gives the same days.</summary>
    public static readonly DateTime ClockStart = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Headless frames a battle may run, from the battle-ready dialog to the base (25 minutes of game time).</summary>
    public const int BattleFrames = 60 * 60 * 25;

    private readonly CampaignOptions options;
    private readonly TextWriter log;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gravemarch-campaign-" + Guid.NewGuid().ToString("N"));
    private GameHost host = null!;
    private HeadlessRunner runner = null!;

    public CampaignPlayer(CampaignOptions options, TextWriter log)
    {
        this.options = options;
        this.log = log;
    }

    private DataAPIController Api => DataAPIController.instance ?? throw new InvalidOperationException("no player data");

    private GameTimestampManager Clock => GameTimestampManager.instance ?? throw new InvalidOperationException("no game clock");

    public List<StageRow> rows { get; } = new();

    /// <summary>The stage at which each army kind was first owned, each item first used and each enemy kind first met.</summary>
    public Dictionary<string, int> firstOwned { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> firstUsed { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> firstMet { get; } = new(StringComparer.Ordinal);

    public ConfigTables Tables => Api.Tables;

    /// <summary>Why the run failed; empty when every stage was won within the allowed attempts.</summary>
    public List<string> problems { get; } = new();

    public void Run()
    {
        Boot();
        var api = Api;
        var homeBase = new Base(api);
        for (int n = 1; n <= options.lastStage; n++)
        {
            var stage = api.Tables.configStage!.GetRecordByKey("ST" + n.ToString("D4", CultureInfo.InvariantCulture));
            if (stage is null)
            {
                problems.Add($"no stage {n}");
                break;
            }
            var row = PlayStage(stage, homeBase);
            if (n >= options.firstStage) rows.Add(row);
            log.WriteLine(Report.Line(row));
            if (row.result != "won")
            {
                problems.Add(row.result == "unfinished"
                    ? $"{row.stage}: the battle did not end"
                    : $"{row.stage}: lost {row.attempts} times");
                break;
            }
            if (row.attempts > CampaignOptions.AllowedAttempts && n >= options.firstStage)
                problems.Add($"{row.stage}: took {row.attempts} attempts");
        }
        runner.Finish();
    }

    private void Boot()
    {
        // The game's developer lines would drown the table; errors still reach the console.
        Debug.writeToConsole = false;
        Debug.lineLogged += line =>
        {
            if (line.StartsWith("error: ", StringComparison.Ordinal)) log.WriteLine(line);
        };
        host = new GameHost(new HostOptions { assetsRoot = ResourceRegistry.FindAssetsRoot(), seed = options.seed });
        EngineStorage.Open(folder);
        Platform.services = new CampaignPlatform();
        LaunchOptions.offline = true;
        GameScenes.RegisterAll();
        BattleSession.Install();
        runner = new HeadlessRunner(host);
        host.scenes.LoadAsync(BootLoaderControl.BootSceneName);
        // The clock is pinned before the record is made, so its days are the same on every run.
        runner.Run(600, () => GameTimestampManager.instance is not null);
        var clock = Clock;
        clock.deviceUtcNow = static () => ClockStart;
        clock.timeOpenAppServer = ClockStart;
        clock.timeCount = 0;
        runner.Run(60 * 120, () => BootLoaderControl.instance?.stage is BootStage.HomeShown or BootStage.Failed);
        if (BootLoaderControl.instance?.stage != BootStage.HomeShown) throw new InvalidOperationException("the start-up did not reach the base");
        // A record past the tutorial, marked the way the tutorial's last step marks it.
        if (Api.dataModel.userData is { doneTut: false }) Api.DoneTutorial();
    }

    private StageRow PlayStage(ConfigStageRecord stage, Base homeBase)
    {
        var api = Api;
        var row = new StageRow
        {
            stage = stage.stage_id,
            number = Gravemarch.Game.Core.Utilities.ConvertStateIDtoInt(stage.stage_id),
            boss = stage.image.StartsWith("Boss_", StringComparison.Ordinal) && api.Tables.configStage!.GetAllStageByChapter(stage.chapter_id).LastOrDefault()?.stage_id == stage.stage_id,
            missionDif = stage.mission_dif,
            enemyHp = EnemyHp(api.Tables, stage.stage_id),
        };
        homeBase.Collect();
        row.goldBefore = api.GetGold();
        row.dollarsBefore = api.GetDollar();
        bool lost = false;
        while (row.attempts < options.maxAttempts)
        {
            row.attempts++;
            homeBase.Collect();
            if (Policies.Spends(options.policy, lost)) homeBase.Spend(stage.mission_dif);
            else homeBase.Deploy(stage.mission_dif);
            row.armyPower = homeBase.ArmyPower(stage.mission_dif);
            row.army = string.Join(" ", homeBase.Deployed().OrderBy(d => d.army_id, StringComparer.Ordinal)
                .Select(d => $"{d.army_id[5..]}:{api.GetUnit(d.army_id)?.level ?? 1}"));
            foreach (var id in api.GetAllUnit().Where(u => u.Value.isUnlock).Select(u => u.Key)) firstOwned.TryAdd(id, row.number);
            AnswerNotices(row);
            row.stock = string.Join(" ", api.GetAllItemIngameSelect().OrderBy(i => i.id, StringComparer.Ordinal).Select(i => $"{i.id[5..]}x{i.number}"));
            row.energyWait += WaitForEnergy();
            var r = Battle(stage.stage_id, row.number);
            if (r is not { recorded: true })
            {
                row.result = "unfinished";
                break;
            }
            foreach (var id in r.itemsUsed) firstUsed.TryAdd(id, row.number);
            row.itemsUsed = string.Join(" ", r.itemsUsed.Select(i => i[5..]));
            row.seconds = r.duration;
            row.kills = r.kills;
            row.through = r.enemiesThrough;
            if (row.attempts == 1)
            {
                row.firstStars = r.result == "won" ? r.stars : 0;
                row.firstKillSeconds = firstKill;
            }
            if (r.result == "won")
            {
                row.result = "won";
                row.stars = r.stars;
                break;
            }
            row.result = "lost";
            lost = true;
        }
        homeBase.Collect();
        row.goldAfter = api.GetGold();
        row.dollarsAfter = api.GetDollar();
        return row;
    }

    /// <summary>
    /// Answers what the base put up after the last battle (a new unit, a chapter's chest...) with the
    /// dialog's main button, as a player reading it would, so nothing stands over the next fight.
    /// </summary>
    private void AnswerNotices(StageRow row)
    {
        var dialogs = Gravemarch.Game.UI.Framework.DialogManager.instance;
        for (int i = 0; i < 10 && dialogs is { numberDialogShow: > 0 } && dialogs.TopDialog() is { } top; i++)
        {
            row.notices += (row.notices.Length == 0 ? "" : " ") + top.index;
            if (!top.isActive || !top.OnEnterKey()) top.Close();
            runner.Run(90);
        }
    }

    /// <summary>Waits in game time until the fight's energy is there; the seconds waited.</summary>
    private int WaitForEnergy()
    {
        var api = Api;
        int waited = 0;
        int fight = api.Tables.configDefault!.fightEnergy;
        int period = Math.Max(1, api.Tables.configDefault!.timeRecoverEnergy);
        // The home view applies the regeneration when it shows the meter; so does the player's look at it.
        int energy = api.GetEnergy(out int run, out _);
        while (energy < fight)
        {
            int seconds = Math.Max(1, (fight - energy) * period - run);
            Skip(seconds);
            waited += seconds;
            energy = api.GetEnergy(out run, out _);
        }
        return waited;
    }

    /// <summary>Lets game time pass in the base: the clock moves on and the once-a-second timers see it.</summary>
    private void Skip(int seconds)
    {
        Clock.timeOpenAppServer = Clock.timeOpenAppServer.AddSeconds(seconds);
        runner.Run(70);
    }

    private float firstKill;

    private BattleResult? Battle(string stageId, int number)
    {
        BattleSession.results.Clear();
        firstKill = -1f;
        var director = BattleDirector.Install(stageId, autoplay: true, quitWhenDone: false);
        runner.Run(BattleFrames, () =>
        {
            if (MissionControl.instance is { isStarted: true } m && m.IsAlive())
            {
                if (firstKill < 0f && m.kills > 0) firstKill = Time.time - m.startTime;
                if (Time.frameCount % 30 == 0)
                {
                    foreach (var e in m.enemies)
                        if (e.IsAlive()) firstMet.TryAdd(e.cfEnemy.enemy_id, number);
                }
            }
            return director.done || host.QuitRequested;
        });
        var r = BattleSession.current;
        EngineObject.Destroy(director.gameObject);
        runner.Run(1);
        return r;
    }

    /// <summary>Hit points of everything a stage sends; a spawn that picks among kinds counts their mean.</summary>
    public static float EnemyHp(ConfigTables tables, string stageId)
    {
        ArgumentNullException.ThrowIfNull(tables);
        float hp = 0f;
        foreach (var wave in tables.configWave!.GetWavesByStageID(stageId))
        {
            foreach (var group in wave.Wave_id)
            {
                foreach (var d in tables.configWaveDetail!.GetWaveDetailsByWaveID(group.wave_ID))
                {
                    var kinds = d.enemy_id_list.Split(';', StringSplitOptions.RemoveEmptyEntries);
                    if (kinds.Length == 0) continue;
                    hp += kinds.Average(k => (float)(tables.configEnemy!.GetRecordByKey(k)?.hp ?? 0));
                }
            }
        }
        return hp;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a temp folder is left behind.
        }
    }
}

/// <summary>The platform a headless campaign runs on: a fixed device, no browser, no mail.</summary>
internal sealed class CampaignPlatform : IPlatformServices
{
    public string deviceUniqueIdentifier => "campaign0000000000000000000000000";
    public string deviceModel => "headless";
    public string operatingSystem => "headless";
    public SystemLanguage systemLanguage => SystemLanguage.English;
    public void Quit() { }
    public bool OpenURL(string url) => false;
    public bool IsMailAvailable() => false;
    public void ComposeMail(string to, string subject, string body, Action<bool> done) => done?.Invoke(false);
}
