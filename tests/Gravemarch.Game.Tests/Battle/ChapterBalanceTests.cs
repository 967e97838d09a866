/*
 * Plays the ten stages of chapter 1 in order on one player's data, so what a stage pays and
 * unlocks carries into the next. Before each stage Prepare buys, deploys and upgrades units; the
 * stage then runs headless until the Recorder, installed as the mission's screens, has saved the
 * result and noted the outcome. Each battle becomes a Row, and Table turns the rows into text for
 * the log and, on request, for WriteReadme. Only the first stage has a required result; the others
 * need only come to an end.
 */
using System.Globalization;
using System.Text;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.UI.Battle;
using Xunit.Abstractions;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>
/// A first balance check: chapter 1 played headless on the shipped tables by a player who starts
/// with the starting army and, between stages, buys what unlocks, puts it on the walls and spends
/// the dollars on upgrades. Set GRAVEMARCH_WRITE_BALANCE=1 to write the table into the tables' README.
/// </summary>
public class ChapterBalanceTests(ITestOutputHelper log)
{
    public const float Step = 1f / 30f;
    public const float MaxBattleSeconds = 20f * 60f;
    /// <summary>
    /// Serves as the written heading and as the key by which WriteReadme finds the old section;
    /// after a change here, a section under the former heading stays in the README.
    /// </summary>
    public const string ReadmeSection = "## Battle check: chapter 1";

    /// <summary>
    /// Does the saving that belongs to the end of a battle as well as noting it, because the next
    /// Prepare relies on the rewards and unlocks. The test empties outcome before each stage and
    /// steps until it is filled.
    /// </summary>
    private sealed class Recorder(DataAPIController api) : IMissionScreens
    {
        public string outcome = "";
        public int stars;

        public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects)
        {
            int twoStar = api.Tables.configDefault!.numberEnemy2Star;
            stars = WinDialog.StarsFor(numberEnemyPass, twoStar);
            api.OnCompleteStage(cf_Stage, stars, itemcollects.Values.ToList(), itemWheels.Values.ToList(), 1);
            outcome = "won";
        }

        public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects)
        {
            // Wheel items come first here, while OnCompleteStage above is given the collected ones
            // first. Both lists have the same type, so the compiler would not notice a swap.
            api.OnCompleteStageFail(cf_Stage, itemWheels.Values.ToList(), itemcollects.Values.ToList());
            outcome = "lost";
        }

        public void ShowSupportItems(List<string> idDropItems) { }
    }

    private sealed record Row(string stage, string outcome, int stars, int kills, int through, int enemies, float seconds, string army);

    [Fact]
    public void Chapter_one_plays_to_an_end_with_the_starting_army_and_its_upgrades()
    {
        var (host, model, api) = ShippedBattle.Boot(7, "QD_0_balance", Step);
        var recorder = new Recorder(api);
        var screens = MissionControl.screens;
        MissionControl.screens = recorder;
        BattlefieldScenes.Register();
        try
        {
            var stages = api.Tables.configStage!.GetAllStageByChapter("CHAPTER_001");
            Assert.Equal(10, stages.Count);
            var rows = new List<Row>();
            foreach (var stage in stages)
            {
                Prepare(api);
                // Read after Prepare, so the row shows the units and levels that actually fight
                // this stage.
                var army = string.Join(" ", Deployed(api).Select(d => $"{d.army_id}:{api.GetUnit(d.army_id)?.level ?? 1}"));
                recorder.outcome = "";
                GameConfig.configStage = stage;
                SceneManager.LoadSceneAsync(stage.scene_name);
                Assert.True(host.RunUntil(() => MissionControl.instance?.isStarted == true, 30, Step), "the mission did not start on " + stage.stage_id);
                var mission = MissionControl.instance!;
                // Counts the detail rows of every batch in every wave: batches of 3 and 4 rows
                // give 7.
                int enemies = mission.cf_Waves.Sum(w => w.Wave_id.Sum(b => api.Tables.configWaveDetail!.GetWaveDetailsByWaveID(b.wave_ID).Count));
                bool ended = host.RunUntil(() => recorder.outcome.Length > 0, (int)(MaxBattleSeconds / Step), Step);
                rows.Add(new Row(stage.stage_id, ended ? recorder.outcome : "unfinished", recorder.stars, mission.kills, mission.numberEnemyPass, enemies,
                    ended ? mission.endTime - mission.startTime : MaxBattleSeconds, army));
                Assert.True(ended, $"{stage.stage_id} had not ended after {MaxBattleSeconds} s");
                // A win must have left a record for the stage, which shows that the Recorder's
                // save reached the player's data.
                if (recorder.outcome == "won") Assert.NotNull(api.GetStageData(stage));
            }
            var table = Table(rows);
            log.WriteLine(table);
            // Writing is opt-in because it changes a file among the assets; an ordinary run only
            // logs the table.
            if (Environment.GetEnvironmentVariable("GRAVEMARCH_WRITE_BALANCE") == "1") WriteReadme(table);
            Assert.Equal(("won", 3), (rows[0].outcome, rows[0].stars));
        }
        finally
        {
            MissionControl.screens = screens;
            GameConfig.configStage = null;
        }
    }

    /// <summary>
    /// The flattening is lazy and runs again on each enumeration, so Prepare copies the result into
    /// a set or list before it changes deployments or levels.
    /// </summary>
    private static IEnumerable<DeployArmyData> Deployed(DataAPIController api) =>
        api.GetUnitDeployedAllWall().Values.SelectMany(w => w.Values);

    /// <summary>The thrifty player between battles: buy what unlocked, fill free stands, spend dollars on upgrades (finished at once).</summary>
    private static void Prepare(DataAPIController api)
    {
        var armies = api.Tables.configArmy!;
        foreach (var cf in armies.GetAllRecords())
        {
            if (api.GetUnit(cf.army_id) is null && api.CheckReSourceUnlock(cf.unlock_stage)) api.UnlockUnit(cf);
        }
        // Wall ids with their number of stands, nine in all, in the order they are filled.
        var walls = new[] { ("WALL_001", 5), ("WALL_002", 2), ("WALL_003", 2) };
        var onWall = Deployed(api).Select(d => d.army_id).ToHashSet();
        foreach (var (id, unit) in api.GetAllUnit())
        {
            if (!unit.isUnlock || onWall.Contains(id)) continue;
            foreach (var (wall, slots) in walls)
            {
                var used = api.GetUnitDeployedWall(wall).Values.Select(d => d.index_Slot).ToHashSet();
                // Finds the lowest free stand: with 0, 1 and 3 taken out of five it gives 2. The
                // default of -1 marks a full wall and sends the unit on to the next one; if all
                // three are full, it stays off the walls.
                int free = Enumerable.Range(0, slots).FirstOrDefault(s => !used.Contains(s), -1);
                if (free < 0) continue;
                api.DeployUnit(wall, null, id, free, null);
                onWall.Add(id);
                break;
            }
        }
        // Each pass buys at most one upgrade and then sorts afresh, so the money goes to whichever
        // unit is lowest at that moment. From levels 3, 1 and 2 the 1 is raised first, then one of
        // the two 2s. The loop ends when a whole pass buys nothing.
        bool bought = true;
        while (bought)
        {
            bought = false;
            foreach (var d in Deployed(api).OrderBy(d => api.GetUnit(d.army_id)?.level ?? 1).ToList())
            {
                var cf = armies.GetRecordByKey(d.army_id);
                var unit = api.GetUnit(d.army_id);
                if (cf is null || unit is null || unit.level >= cf.max_level) continue;
                // A refused upgrade does not end the pass, since a unit further up the list may
                // still be upgradable.
                if (!api.StartUpgradeUnit(cf)) continue;
                api.FinishCraftUnit([cf.army_id]);
                bought = true;
                break;
            }
        }
    }

    private static string Table(List<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("```");
        sb.AppendLine("stage   result  stars  kills  through  enemies  seconds  army (id:level)");
        foreach (var r in rows)
        {
            // Negative widths align left, positive ones right, and they must stay in step with the
            // header line above. The invariant culture keeps the text the same on every machine.
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-7} {1,-7} {2,5} {3,6} {4,8} {5,8} {6,8:0}  {7}",
                r.stage, r.outcome, r.stars, r.kills, r.through, r.enemies, r.seconds, r.army));
        }
        // No line break after the closing fence, because WriteReadme adds its own.
        sb.Append("```");
        return sb.ToString();
    }

    private static void WriteReadme(string table)
    {
        var path = Path.Combine(ResourceRegistry.FindAssetsRoot(), "Config", "README.md");
        var text = File.ReadAllText(path);
        // An existing section is cut out and the new one goes at the end of the file, so sections
        // A, balance, B become A, B, balance. Without the heading, nothing is cut.
        int at = text.IndexOf(ReadmeSection, StringComparison.Ordinal);
        if (at >= 0)
        {
            // The old section runs to the next second-level heading, or to the end of the file if
            // there is none. The match begins at the line break, so next + 1 keeps the heading
            // itself.
            int next = text.IndexOf("\n## ", at + ReadmeSection.Length, StringComparison.Ordinal);
            text = text[..at] + (next >= 0 ? text[(next + 1)..] : "");
        }
        // TrimEnd stops blank lines from piling up with each rewrite. The text below describes the
        // rules in Prepare and has to change along with them.
        text = text.TrimEnd() + "\n\n" + ReadmeSection + "\n\n" +
            "Played headless by `ChapterBalanceTests` (set `GRAVEMARCH_WRITE_BALANCE=1` to rewrite this table):\n" +
            "chapter 1 on the shipped tables, units firing on their own, no items placed. Between stages the\n" +
            "player buys every unit that has unlocked, puts it on the first free stand (WALL_001, then 002, 003)\n" +
            "and spends the dollars on upgrades, lowest level first, finished at once. \"through\" counts the\n" +
            "enemies that reached the goal (" + "the mission is lost at `numberEnemyStage`); \"seconds\" is game time.\n\n" +
            table + "\n";
        File.WriteAllText(path, text);
    }
}
