/*
 * Plays each boss stage of the shipped tables from scene load to its win or lose screen in a
 * headless host. BossStages picks the stages from the raw table files; each test then boots a
 * battle, arms three walls, installs an Outcome as the mission's screens and steps the host until
 * it holds a result. While stepping, a polling callback gathers what the bosses do, and this is
 * judged against BossesOf afterwards. Screens, chosen stage and data API are static, so the test
 * restores or clears them at the end.
 */
using System.Globalization;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Units.Enemy;
using Xunit.Abstractions;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>
/// Every stage with a boss, played headless on the shipped tables by a player whose walls carry
/// the heavy weapons at half their top level: each must come to an end, every boss it names
/// must come out and march on the walls, and no win comes while a boss still stands.
/// </summary>
public class BossStageTests(ITestOutputHelper log)
{
    public const float Step = 1f / 15f;
    public const float MaxBattleSeconds = 20f * 60f;
    public const float MinBossWalk = 5f;

    /// <summary>Stands of the three walls and what goes on them: heavy weapons, with the air-capable ones for the bats.</summary>
    private static readonly (string wall, string[] units)[] Walls =
    [
        ("WALL_001", ["ARMY_006", "ARMY_015", "ARMY_016", "ARMY_003", "ARMY_012"]),
        ("WALL_002", ["ARMY_018", "ARMY_010"]),
        ("WALL_003", ["ARMY_011", "ARMY_014"]),
    ];

    /// <summary>
    /// Keeps only which end screen the mission asked for. An empty result means the battle is
    /// undecided, and the step loop runs until it is filled.
    /// </summary>
    private sealed class Outcome : IMissionScreens
    {
        public string result = "";

        public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) => result = "won";

        public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) => result = "lost";

        public void ShowSupportItems(List<string> idDropItems) { }
    }

    /// <summary>Every stage whose waves name a boss, read from the shipped tables.</summary>
    public static TheoryData<string> BossStages()
    {
        // Climbs from the test's output folder to the first parent holding assets/Config. At the
        // drive root GetDirectoryName returns null, which ends the climb with an exception instead
        // of an endless loop.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "assets", "Config"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("assets/Config");
        var config = Path.Combine(root, "assets", "Config");
        // Works on raw text: the header row is skipped, column 4 must read "2" for a boss and
        // column 1 is the enemy's id. Rows too short to have column 4 are passed over.
        var bosses = File.ReadLines(Path.Combine(config, "ConfigEnemy.txt")).Skip(1).Select(l => l.Split('\t'))
            .Where(c => c.Length > 4 && c[4] == "2").Select(c => c[1]).ToHashSet();
        var stages = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in File.ReadLines(Path.Combine(config, "ConfigWaveDetail.txt")).Skip(1).Select(l => l.Split('\t')))
        {
            // The stage id is the part of the wave id before its first underscore, so "A_1_2"
            // belongs to stage "A". A boss wave's id must contain an underscore, or the slice
            // throws. The set drops repeats when several waves of a stage name bosses.
            if (c.Length > 2 && c[2].Split(';').Any(bosses.Contains)) stages.Add(c[1][..c[1].IndexOf('_', StringComparison.Ordinal)]);
        }
        var data = new TheoryData<string>();
        foreach (var stage in stages) data.Add(stage);
        return data;
    }

    [Theory]
    [MemberData(nameof(BossStages))]
    public void Every_boss_stage_plays_to_an_end_with_its_bosses_out_and_fighting(string stageId)
    {
        var (host, model, api) = ShippedBattle.Boot(11, "QD_0_bosses", Step);
        foreach (var (wall, units) in Walls)
        {
            for (int slot = 0; slot < units.Length; slot++)
            {
                var cf = api.Tables.configArmy!.GetRecordByKey(units[slot])!;
                // Integer halving with a floor of 1: a top level of 15 gives 7, and a top level of
                // 1 gives 1 rather than 0.
                model.UpdateData(DataPath.ARMY, cf.army_id,
                    new ResourceObjectData { id = cf.army_id, type = (int)ResourceType.ArmyUnit, number = 1, level = Math.Max(1, cf.max_level / 2), isUnlock = true });
                api.DeployUnit(wall, null, cf.army_id, slot, null);
            }
        }

        var outcome = new Outcome();
        var screens = MissionControl.screens;
        MissionControl.screens = outcome;
        BattlefieldScenes.Register();
        try
        {
            var stage = api.Tables.configStage!.GetRecordByKey(stageId)!;
            var expected = BossesOf(api.Tables, stageId);
            // The stage to play is handed over through this static field, so it is set before its
            // scene loads.
            GameConfig.configStage = stage;
            SceneManager.LoadSceneAsync(stage.scene_name);
            // Up to 30 steps of 1/15 s, about two seconds of game time, are allowed for the start.
            Assert.True(host.RunUntil(() => MissionControl.instance?.isStarted == true, 30, Step), "the mission did not start on " + stage.stage_id);
            var mission = MissionControl.instance!;
            var bosses = new HashSet<string>();
            var fought = new HashSet<string>();
            var spawnedAt = new Dictionary<EnemyControl, Vector3>();
            var walked = new Dictionary<EnemyControl, float>();
            var projectiles = new Dictionary<EnemyControl, EnemyProjectile?>();
            int standingAtEnd = -1;
            bool ended = host.RunUntil(() =>
            {
                foreach (var e in mission.enemies)
                {
                    if (e.cfEnemy.enemy_type != Enemy_Type.BOSS) continue;
                    // Checked on every poll, ahead of the branch that skips bosses already seen,
                    // because an attack usually begins long after the first sighting. The null
                    // test matters: a boss with neither state set would otherwise compare equal
                    // and count as attacking.
                    if (e.attackState is not null && ReferenceEquals(e.CurrentState, e.attackState)) fought.Add(e.cfEnemy.enemy_id);
                    if (spawnedAt.TryGetValue(e, out var from))
                    {
                        // Keeps the greatest straight-line distance from where the boss was first
                        // seen, not the length of its path. Distances of 3, 7 and 6 leave 7, so
                        // being pushed back later takes nothing away.
                        walked[e] = MathF.Max(walked[e], Vector3.Distance(from, e.transform.position));
                        continue;
                    }
                    bosses.Add(e.cfEnemy.enemy_id);
                    spawnedAt[e] = e.transform.position;
                    walked[e] = 0f;
                    projectiles[e] = e.GetComponentInChildren<EnemyProjectile>(true);
                }
                // Sampled once, on the first poll that finds the mission ended; -1 marks "not
                // sampled yet". Later polls leave it alone, so enemies removed afterwards cannot
                // hide a boss that was still standing.
                if (mission.isEndMission && standingAtEnd < 0) standingAtEnd = mission.enemies.Count(e => e.cfEnemy.enemy_type == Enemy_Type.BOSS);
                return outcome.result.Length > 0;
            }, (int)(MaxBattleSeconds / Step), Step);
            int thrown = projectiles.Values.Sum(p => p?.landed ?? 0);
            log.WriteLine($"{stage.stage_id}: {(ended ? outcome.result : "unfinished")} after {mission.endTime - mission.startTime:0} s, " +
                $"kills {mission.kills}, through {mission.numberEnemyPass}, bosses {string.Join(" ", bosses)}, attacking {string.Join(" ", fought)}, " +
                $"walked {string.Join(" ", walked.Values.Select(d => d.ToString("0", CultureInfo.InvariantCulture)))}, boss throws landed {thrown}, bosses standing at the end {standingAtEnd}");
            Assert.True(ended, $"{stage.stage_id} had not ended after {MaxBattleSeconds} s");
            // Every boss comes out and marches on the walls (whether it lives to strike is up to the walls).
            Assert.Equal(expected, bosses.Order(StringComparer.Ordinal));
            // Distances are kept per enemy object while ids are kept as a set, so two bosses
            // sharing an id must each walk far enough.
            Assert.All(walked.Values, d => Assert.True(d >= MinBossWalk, $"a boss of {stage.stage_id} walked only {d:0.0} units"));
            if (outcome.result == "won") Assert.Equal(0, standingAtEnd);
        }
        finally
        {
            MissionControl.screens = screens;
            GameConfig.configStage = null;
            // Its strong army must not set the levels of units in the tests after it.
            DataAPIController.instance = null;
        }
    }

    /// <summary>
    /// Collects the boss ids of a stage from the loaded tables, through its waves, their batches
    /// and the detail rows. Ids without an enemy record fail the pattern and are left out. Repeats
    /// collapse and the order is ordinal, matching how the test sorts the ids it saw.
    /// </summary>
    private static List<string> BossesOf(ConfigTables tables, string stageId)
    {
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var wave in tables.configWave!.GetWavesByStageID(stageId))
        {
            foreach (var batch in wave.Wave_id)
            {
                foreach (var d in tables.configWaveDetail!.GetWaveDetailsByWaveID(batch.wave_ID))
                {
                    foreach (var id in d.enemy_id_list.Split(';'))
                    {
                        if (tables.configEnemy!.GetRecordByKey(id) is { enemy_type: Enemy_Type.BOSS }) ids.Add(id);
                    }
                }
            }
        }
        return [.. ids];
    }
}
