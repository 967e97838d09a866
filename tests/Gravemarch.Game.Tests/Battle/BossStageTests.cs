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
/// The last stage of every chapter, with its boss, played headless on the shipped tables by a
/// player whose walls carry the heavy weapons at half their top level; every one must come to an end.
/// </summary>
public class BossStageTests(ITestOutputHelper log)
{
    public const float Step = 1f / 15f;
    public const float MaxBattleSeconds = 20f * 60f;

    /// <summary>Stands of the three walls and what goes on them: heavy weapons, with the air-capable ones for the bats.</summary>
    private static readonly (string wall, string[] units)[] Walls =
    [
        ("WALL_001", ["ARMY_006", "ARMY_015", "ARMY_016", "ARMY_003", "ARMY_012"]),
        ("WALL_002", ["ARMY_018", "ARMY_010"]),
        ("WALL_003", ["ARMY_011", "ARMY_014"]),
    ];

    private sealed class Outcome : IMissionScreens
    {
        public string result = "";

        public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) => result = "won";

        public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) => result = "lost";

        public void ShowSupportItems(List<string> idDropItems) { }
    }

    public static TheoryData<int> Chapters() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void The_boss_stage_of_every_chapter_plays_to_an_end(int chapter)
    {
        var (host, model, api) = ShippedBattle.Boot(11, "QD_0_bosses", Step);
        foreach (var (wall, units) in Walls)
        {
            for (int slot = 0; slot < units.Length; slot++)
            {
                var cf = api.Tables.configArmy!.GetRecordByKey(units[slot])!;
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
            string chapterId = "CHAPTER_" + chapter.ToString("000", CultureInfo.InvariantCulture);
            var stage = api.Tables.configStage!.GetAllStageByChapter(chapterId)[^1];
            GameConfig.configStage = stage;
            SceneManager.LoadSceneAsync(stage.scene_name);
            Assert.True(host.RunUntil(() => MissionControl.instance?.isStarted == true, 30, Step), "the mission did not start on " + stage.stage_id);
            var mission = MissionControl.instance!;
            var bosses = new HashSet<string>();
            var projectiles = new Dictionary<EnemyControl, EnemyProjectile?>();
            bool ended = host.RunUntil(() =>
            {
                foreach (var e in mission.enemies)
                {
                    if (e.cfEnemy.enemy_type != Enemy_Type.BOSS || projectiles.ContainsKey(e)) continue;
                    bosses.Add(e.cfEnemy.enemy_id);
                    projectiles[e] = e.GetComponentInChildren<EnemyProjectile>(true);
                }
                return outcome.result.Length > 0;
            }, (int)(MaxBattleSeconds / Step), Step);
            int thrown = projectiles.Values.Sum(p => p?.landed ?? 0);
            log.WriteLine($"{stage.stage_id}: {(ended ? outcome.result : "unfinished")} after {mission.endTime - mission.startTime:0} s, " +
                $"kills {mission.kills}, through {mission.numberEnemyPass}, bosses {string.Join(" ", bosses)}, boss throws landed {thrown}");
            // Whether the boss shows at all is the wave rules' business: a last group can be cleared before its boss batch.
            Assert.True(ended, $"{stage.stage_id} had not ended after {MaxBattleSeconds} s");
        }
        finally
        {
            MissionControl.screens = screens;
            GameConfig.configStage = null;
        }
    }
}
