using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Battle;
using Gravemarch.Game.UI.Framework;
using Gravemarch.Game.Battle;

namespace Gravemarch.Game.UI.Battle;

/// <summary>What one battle came to: kept for reports and balance runs.</summary>
public sealed class BattleResult
{
    public string stage = "";
    /// <summary>"running", "won" or "lost".</summary>
    public string result = "running";
    public int stars;
    public int kills;
    public int enemiesThrough;
    public List<ResourceObjectData> loot = new();
    public float duration;
    /// <summary>The result was written into the player data by the end dialog.</summary>
    public bool recorded;
    public bool firstClear;
    /// <summary>Items brought into play, in order: placed from a button or taking effect from a wheel.</summary>
    public List<string> itemsUsed = new();
    /// <summary>Prizes won on the support wheels, in order.</summary>
    public List<ResourceObjectData> prizes = new();
    /// <summary>Wave group reached (1-based) and the stage's group count.</summary>
    public int wave;
    public int waves;
    /// <summary>Spawned enemies still on the field.</summary>
    public int enemiesLeft;
    /// <summary>Who did what, lanes, wave times and the field over time.</summary>
    public BattleStory? story;
}

/// <summary>Follows the battles of the current run: each mission start opens a result, its end and recording fill it.</summary>
public static class BattleSession
{
    public static readonly List<BattleResult> results = new();

    public static BattleResult? current => results.Count == 0 ? null : results[^1];

    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        MissionControl.MissionStarted += OnStarted;
        BattleExit.ResultRecorded += OnRecorded;
        Units.Items.ItemControl.ItemUsed += (cf, _) => Running()?.itemsUsed.Add(cf.item_id);
        GetItemSupportDialog.PrizeWon += prize => Running()?.prizes.Add(prize.Clone());
    }

    private static BattleResult? Running() => current is { result: "running" } r ? r : null;

    private static MissionControl? live;

    private static void OnStarted(MissionControl m)
    {
        var r = new BattleResult { stage = m.cf_Stage.stage_id, story = m.story };
        results.Add(r);
        live = m;
        m.OnEndMission += won =>
        {
            r.result = won ? "won" : "lost";
            Fill(r, m, m.endTime - m.startTime);
            r.loot = m.itemcollects.Values.Concat(m.itemWheels.Values).Select(x => x.Clone()).ToList();
        };
    }

    /// <summary>Brings a battle still running up to date, so a report taken mid-battle shows how far it got.</summary>
    public static void Refresh()
    {
        var r = current;
        if (r is null || r.result != "running" || live is not { } m || !m.IsAlive()) return;
        Fill(r, m, Time.time - m.startTime);
    }

    private static void Fill(BattleResult r, MissionControl m, float duration)
    {
        r.kills = m.kills;
        r.enemiesThrough = m.numberEnemyPass;
        r.duration = duration;
        r.wave = Math.Min(m.indexWaveGroup + 1, m.cf_Waves.Count);
        r.waves = m.cf_Waves.Count;
        r.enemiesLeft = m.enemies.Count;
    }

    private static void OnRecorded(ConfigStageRecord stage, bool won, int star, bool isNew)
    {
        var r = current;
        if (r is null || r.stage != stage.stage_id) return;
        r.recorded = true;
        r.stars = won ? star : 0;
        r.firstClear = isNew;
    }
}

/// <summary>
/// Starts a stage straight from the base and, when asked, plays it out: the units fire on their
/// own, and the end dialog is answered after a few seconds so the run returns to the base.
/// </summary>
public sealed class BattleDirector : Behaviour
{
    /// <summary>The stage to start from the base; empty follows the battle the player starts.</summary>
    public string stageId = "";
    public bool autoplay;
    /// <summary>Quit the application once the battle's result is recorded and the base is back.</summary>
    public bool quitWhenDone;
    /// <summary>Real seconds the end dialog stays up before autoplay answers it.</summary>
    public float answerDelay = 4f;

    public bool launched { get; private set; }
    public bool done { get; private set; }

    public static BattleDirector Install(string stageId, bool autoplay, bool quitWhenDone)
    {
        BattleSession.Install();
        var go = new GameObject("BattleDirector");
        DontDestroyOnLoad(go);
        var d = go.AddComponent<BattleDirector>();
        d.stageId = stageId;
        d.autoplay = autoplay;
        d.quitWhenDone = quitWhenDone;
        if (autoplay) go.AddComponent<AutoPlayer>().answerDelay = d.answerDelay;
        return d;
    }

    /// <summary>Sets the stage and loads its scene; false when the stage or its scene is unknown.</summary>
    public static bool StartStage(string stageId)
    {
        var tables = DataAPIController.instance?.Tables ?? ConfigManager.instance?.Tables;
        var stage = tables?.configStage?.GetRecordByKey(stageId);
        if (stage is null)
        {
            Debug.LogError("no stage " + stageId);
            return false;
        }
        if (!GameHost.Current.scenes.Exists(stage.scene_name))
        {
            Debug.LogError($"stage {stageId}: no scene {stage.scene_name}");
            return false;
        }
        GameConfig.configStage = stage;
        GameConfig.istestMission = false;
        ViewManager.instance?.OnSwitchView(ViewIndex.EmptyView);
        if (LoadSceneManager.instance is { } loader) loader.LoadScence(stage.scene_name);
        else SceneManager.LoadSceneAsync(stage.scene_name);
        return true;
    }

    protected override void Update()
    {
        if (!launched && stageId.Length == 0)
        {
            // No stage of its own: the battle the player starts is the one to follow.
            if (BattleSession.current is null) return;
            launched = true;
        }
        if (!launched)
        {
            if (BootLoaderControl.instance?.stage != BootStage.HomeShown) return;
            launched = true;
            if (!OpenBattleReady(stageId) && !StartStage(stageId))
            {
                done = true;
                if (quitWhenDone) Application.Quit();
            }
            return;
        }
        if (done) return;
        var r = BattleSession.current;
        if (r is not null && r.recorded)
        {
            bool home = ViewManager.instance is not { } views || views.currentViewIndex == ViewIndex.HomeView;
            // A battle the tutorial leads ends the run only once the tutorial is over too.
            bool led = Tutorial.TutorialManager.instance is { isRunning: true };
            if (SceneManager.GetActiveScene().name == GameConfig.BufferSceneName && LoadSceneManager.instance?.isLoading != true && home && !led)
            {
                done = true;
                if (quitWhenDone) Application.Quit();
            }
            return;
        }
    }

    /// <summary>Sets the stage and opens its battle-ready dialog over the base; false when that cannot be shown.</summary>
    public static bool OpenBattleReady(string stageId)
    {
        var tables = DataAPIController.instance?.Tables ?? ConfigManager.instance?.Tables;
        var stage = tables?.configStage?.GetRecordByKey(stageId);
        if (stage is null || !GameHost.Current.scenes.Exists(stage.scene_name)) return false;
        GameConfig.configStage = stage;
        GameConfig.istestMission = false;
        return DialogManager.instance is { } m && m.ShowDialog(DialogIndex.BattleReadyDialog);
    }
}
