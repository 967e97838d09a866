/*
 * Builds a small battle from code so that tests can step through it and see how it ends. The
 * constructor turns groups and batches into wave tables, registers a spawnable object for each
 * enemy kind and hands stage and screens over through statics. Start then creates the scene and
 * runs a first frame, after which RunSeconds moves time on and Kill removes enemies. The mission
 * reports its outcome to RecordingScreens. Because of the shared statics a new fixture takes the
 * place of the previous one, so use one at a time.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>What the mission opened, in order, with the game time of each.</summary>
internal sealed class RecordingScreens : IMissionScreens
{
    public readonly List<(string what, float time)> shown = new();
    /// <summary>
    /// Stays -1 until ShowWin is called; ShowLose is given no such count and leaves it alone.
    /// </summary>
    public int numberEnemyPass = -1;
    public Dictionary<string, ResourceObjectData>? itemcollects;

    public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects)
    {
        this.numberEnemyPass = numberEnemyPass;
        this.itemcollects = itemcollects;
        shown.Add(("win", Time.time));
    }

    public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
        Dictionary<string, ResourceObjectData> itemcollects)
    {
        this.itemcollects = itemcollects;
        shown.Add(("lose", Time.time));
    }

    /// <summary>
    /// The ids are joined into the entry, so A and B are recorded as "support:A:B" and one string
    /// comparison covers content and order.
    /// </summary>
    public void ShowSupportItems(List<string> idDropItems) => shown.Add(("support:" + string.Join(":", idDropItems), Time.time));
}

/// <summary>
/// A stage built in code: wave groups given as (remain, wait, batches), each batch a list of
/// per-enemy delays; every enemy is its batch's kind ("Z" unless set) at spawn point 1.
/// </summary>
internal sealed class BattleFixture
{
    public const float Step = 0.05f;

    public readonly GameHost host;
    public readonly ConfigTables tables;
    public readonly RecordingScreens screens = new();
    public MissionControl mission = null!;
    public readonly ConfigStageRecord stage;
    /// <summary>The player record the battle reads and the dialogs write.</summary>
    public readonly Economy.Economy economy;

    /// <summary>
    /// Remain and wait go unchanged into the wave record. The drops are a plain field, so a test
    /// sets them in an object initializer; they become id_drop_item.
    /// </summary>
    public sealed record Group(int remain, float wait, params Batch[] batches)
    {
        public string drops = "";
    }

    /// <summary>
    /// One detail row is written per delay, so the number of delays is the number of enemies: new
    /// Batch(0f, 0f, 1f) makes two.
    /// </summary>
    public sealed record Batch(float wait, params float[] enemyDelays)
    {
        /// <summary>Candidate kinds, ";"-separated as in the table.</summary>
        public string enemy = "Z";
        public string positions = "1";
    }

    /// <summary>Spawn points the scene has, 1-based along the lanes.</summary>
    public const int SpawnPoints = 4;

    /// <param name="unknownEnemies">enemy ids the batches name that get no enemy record</param>
    public BattleFixture(IEnumerable<Group> groups, int numberEnemyStage = 5, string dropId = "", params string[] unknownEnemies)
    {
        host = new GameHost(new HostOptions { strict = true });
        // Static state carries over from one fixture to the next, so the old mission, scene config
        // and pools are cleared before anything new is built.
        MissionControl.instance = null;
        SceneConfig.instance = null;
        PoolManager.dicPool.Clear();
        var waves = new List<ConfigWaveRecord>();
        var details = new List<ConfigWaveDetailRecord>();
        int g = 0, d = 0;
        foreach (var group in groups)
        {
            g++;
            var entries = new List<string>();
            int b = 0;
            foreach (var batch in group.batches)
            {
                b++;
                // This id ties the wave's entry to its detail rows; the second batch of the first
                // group is W1_2 in both places.
                string id = $"W{g}_{b}";
                // Invariant formatting keeps the decimal point whatever the machine's culture: a
                // wait of 0.5 gives "W1_1:0.5", where some cultures would write a comma.
                entries.Add(FormattableString.Invariant($"{id}:{batch.wait}"));
                foreach (var delay in batch.enemyDelays)
                {
                    // The row id runs on across all groups and stays unique, while wave_detail_id
                    // repeats for the enemies of one batch.
                    details.Add(new ConfigWaveDetailRecord { id = ++d, wave_detail_id = id, enemy_id_list = batch.enemy, wait_time = delay, position_id_list = batch.positions });
                }
            }
            waves.Add(new ConfigWaveRecord
            {
                id = g, stage_id = "ST0001", wave_detial_id_list = string.Join(";", entries), remain = group.remain,
                wait_time = group.wait, id_drop_item = group.drops,
            });
        }
        stage = new ConfigStageRecord { id = 1, stage_id = "ST0001", chapter_id = "CH1", drop_id = dropId, reward_list = "1:DOLLAR:100" };
        tables = EconomyTables.Make(new ConfigDefault { numberEnemyStage = numberEnemyStage, numberEnemy2Star = 3 });
        tables.configStage = EconomyTables.Table<ConfigStage, ConfigStageRecord>(stage);
        tables.configWave = EconomyTables.Table<ConfigWave, ConfigWaveRecord>(waves.ToArray());
        tables.configWaveDetail = EconomyTables.Table<ConfigWaveDetail, ConfigWaveDetailRecord>(details.ToArray());
        // A list such as "A;B" contributes both kinds, and Z joins even if no batch names it.
        // Kinds passed as unknown are taken out here, so they get neither an enemy record nor a
        // registered object although the detail rows still name them.
        var kinds = details.SelectMany(x => x.enemy_id_list.Split(';')).Append("Z").Distinct().Except(unknownEnemies).ToArray();
        // A kind whose id starts with BOSS becomes a boss, so a test picks the type through the
        // name; health and attack speed are equal for all kinds.
        tables.configEnemy = EconomyTables.Table<ConfigEnemy, ConfigEnemyRecord>(
            kinds.Select((k, i) => new ConfigEnemyRecord
            {
                id = i + 1, enemy_id = k, enemy_name = "the " + k, hp = 10, atk_speed = 1f,
                enemy_type = k.StartsWith("BOSS", StringComparison.Ordinal) ? Enemy_Type.BOSS : Enemy_Type.NORMAL,
            }).ToArray());
        // A chance of 100 and equal bounds take the luck out of this drop: it is three gold.
        tables.configDropReward = EconomyTables.Table<ConfigDropReward, ConfigDropRewardRecord>(
            new ConfigDropRewardRecord { id = 1, drop_id = "ALWAYS", resouce_type = ResourceType.GOLD, min_number = 3, max_number = 3, random_percent = 100 });
        economy = new Economy.Economy(tables);
        foreach (var kind in kinds)
        {
            host.resources.Register("Enemy/" + kind, () =>
            {
                var go = new GameObject(kind);
                go.AddComponent<EnemyControl>();
                return go;
            });
        }
        // Stage and screens reach the mission through statics, so they have to be in place before
        // Start creates it.
        GameConfig.configStage = stage;
        MissionControl.screens = screens;
    }

    /// <summary>Builds the scene: spawn point, goal and mission; the mission starts on the next frame.</summary>
    public BattleFixture Start(bool withSceneConfig = true)
    {
        host.BeginConstruct();
        if (withSceneConfig)
        {
            var sc = new GameObject("SceneConfig").AddComponent<SceneConfig>();
            for (int i = 1; i <= SpawnPoints; i++)
            {
                var spawn = new GameObject("Spawn_" + i);
                // Spawn points differ in z by 2: numbers 1 to 4 lie at 0, 2, 4 and 6, all at x 40.
                spawn.transform.position = new Vector3(40f, 0f, (i - 1) * 2f);
                sc.enemyPosSpwans.Add(spawn.transform);
            }
        }
        mission = new GameObject("MissionControl").AddComponent<MissionControl>();
        // The tables are assigned before EndConstruct and the first tick, so the mission has them
        // by the time it starts.
        mission.tables = tables;
        host.EndConstruct();
        // A frame of zero length lets the new components run without moving the game clock.
        host.Tick(0f);
        return this;
    }

    public float now => Time.time;

    public void RunSeconds(float seconds)
    {
        // Rounding guards against float error: 0.2 / 0.05 may come out just under 4, and cutting
        // it off would lose a frame. Times that are no multiple of Step are rounded too, so 0.07
        // runs one frame.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) host.Tick(Step);
    }

    /// <summary>Kills the oldest living spawned enemy.</summary>
    public void KillOne()
    {
        var e = mission.enemies[0];
        // No damage is dealt, so health and the alive flag are set by hand before OnDead reports
        // the death.
        e.currentHP = 0;
        e.isAlive = false;
        e.OnDead();
    }

    /// <summary>
    /// Relies on OnDead taking the enemy out of the mission's list, so that the next round finds
    /// another one at index 0. With fewer than n living enemies the index access throws.
    /// </summary>
    public void Kill(int n)
    {
        for (int i = 0; i < n; i++) KillOne();
    }
}
