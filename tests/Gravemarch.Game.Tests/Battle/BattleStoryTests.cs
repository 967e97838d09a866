/*
 * Runs a shipped stage without a display and compares the battle story's totals with a separate
 * tally taken from the enemies. The tally is gathered frame by frame and frozen in a Seen record
 * when the mission raises its end event; the story's sums, lanes, dealers and samples are then
 * held against it. Two items are placed in both runs, with or without the starting army. A second
 * test drives BattleStory alone, with made-up times, to check how its sample buffer thins out.
 * Statics changed by the first test are put back at its end.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.Tests.Battle;

/// <summary>A shipped stage played headless on a real battlefield; the story's figures are checked against the enemies themselves.</summary>
public class BattleStoryTests(Xunit.Abstractions.ITestOutputHelper log)
{
    /// <summary>
    /// A coarse step keeps long battles affordable: the limit of 600 seconds is 9000 frames.
    /// </summary>
    public const float Step = 1f / 15f;

    /// <summary>
    /// Takes the mission's calls and does nothing, so the end of the battle opens no dialogs.
    /// </summary>
    private sealed class NoScreens : IMissionScreens
    {
        public void ShowWin(int numberEnemyPass, ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) { }

        public void ShowLose(ConfigStageRecord cf_Stage, Dictionary<string, ResourceObjectData> itemWheels,
            Dictionary<string, ResourceObjectData> itemcollects) { }

        public void ShowSupportItems(List<string> idDropItems) { }
    }

    /// <summary>What the field held when the mission ended.</summary>
    private sealed record Seen(int hpLost, int killed, int through, Dictionary<int, int> throughByLane, int alive);

    public static TheoryData<bool> Armies() => new() { true, false };

    /// <param name="army">the starting army on the walls; without it only two items hold the field</param>
    [Theory]
    [MemberData(nameof(Armies))]
    public void The_figures_add_up_to_what_happened_on_the_field(bool army)
    {
        var (host, model, api) = ShippedBattle.Boot(5, "QD_0_story", Step);
        if (!army)
        {
            // An empty map for each configured wall removes the starting army before the
            // battlefield loads.
            foreach (var wall in api.Tables.configDefault!.wall) model.UpdateData(DataPath.DIC_WALL_ARMY, wall, new Dictionary<string, DeployArmyData>());
        }

        // The screens are static and shared with other tests, so the old value is kept for the
        // finally block.
        var screens = MissionControl.screens;
        MissionControl.screens = new NoScreens();
        BattlefieldScenes.Register();
        try
        {
            var stage = api.Tables.configStage!.GetRecordByKey("ST0011")!;
            GameConfig.configStage = stage;
            SceneManager.LoadSceneAsync(stage.scene_name);
            // The limit is a number of frames, not seconds: 30 frames are two seconds here.
            Assert.True(host.RunUntil(() => MissionControl.instance?.isStarted == true, 30, Step));
            var m = MissionControl.instance!;
            var story = m.story;
            // The test keeps its own list, because the mission's list is not relied on to hold
            // enemies that have died or got through.
            var enemies = new List<EnemyControl>();
            Seen? atEnd = null;
            // The snapshot is taken inside the end event, before later frames can change the
            // enemies. Health below zero is clamped, so an enemy with 10 that ends at -3 counts as
            // 10 lost and not 13. One that is no longer alive but has health left was not killed,
            // so it counts as having got through.
            m.OnEndMission += _ => atEnd = new Seen(
                enemies.Sum(e => e.maxHP - Math.Max(0, e.currentHP)),
                enemies.Count(e => e.currentHP <= 0),
                enemies.Count(e => !e.isAlive && e.currentHP > 0),
                enemies.Where(e => !e.isAlive && e.currentHP > 0).GroupBy(e => e.lane).ToDictionary(g => g.Key, g => g.Count()),
                enemies.Count(e => e.isAlive));
            bool placed = false;
            bool ended = host.RunUntil(() =>
            {
                foreach (var e in m.enemies)
                {
                    if (!enemies.Contains(e)) enemies.Add(e);
                }
                // Compared on every frame while the story runs, so a miscount that evens out later
                // is still caught.
                if (story.isRunning) Assert.Equal(enemies.Count(e => e.isAlive), story.alive);
                if (!placed && m.enemies.Count > 0)
                {
                    // Set before the items are created, so they are placed once, on the first
                    // frame with an enemy on the field.
                    placed = true;
                    foreach (var (id, z) in new[] { ("ITEM_001", -1.1f), ("ITEM_020", 1.1f) })
                        ItemControl.Create(api.Tables.configItem!.GetRecordByKey(id)!, new ResourceObjectData(ResourceType.Item, id, 1), new Vector3(4f, 0f, z));
                }
                return m.isEndMission;
            }, (int)(600f / Step), Step);
            Assert.True(ended, "the battle did not end");
            var seen = atEnd!;
            Assert.False(story.isRunning);

            // The catch-all entry is summed along with the dealers, so the totals must match even
            // if some damage had no owner; that it stays at zero is asserted separately.
            var credited = story.dealers.Append(story.other).ToList();
            log.WriteLine($"kills {story.kills}, through {story.through}, damage {story.damage}, shots {story.shots}, {story.duration:0} s; " +
                string.Join("; ", credited.Select(d => $"{d.id}@{d.wall}:{d.slot} {d.shots}/{d.damage}/{d.kills}")));
            Assert.Equal(m.kills, story.kills);
            Assert.Equal(seen.killed, story.kills);
            Assert.Equal(story.kills, credited.Sum(d => d.kills));
            Assert.Equal(seen.hpLost, story.damage);
            Assert.Equal(story.damage, credited.Sum(d => d.damage));
            Assert.Equal(story.shots, credited.Sum(d => d.shots));
            // Guns, the fighter and the spike wall's thorns are all someone's.
            Assert.Equal((0, 0), (story.other.damage, story.other.kills));
            Assert.Equal(m.numberEnemyPass, story.through);
            Assert.Equal(seen.through, story.through);
            // A lane nobody got through is absent from the tally and is read as 0.
            for (int lane = 0; lane < story.throughByLane.Length; lane++)
                Assert.Equal(seen.throughByLane.GetValueOrDefault(lane), story.throughByLane[lane]);
            Assert.Equal(enemies.Count, story.appeared);
            Assert.Equal(seen.alive, story.alive);

            Assert.Equal(["ITEM_001", "ITEM_020"], story.itemsUsed);
            Assert.All(story.dealers.Where(d => d.kind == DamageDealer.Item), d => Assert.Equal(1, d.uses));
            var units = story.dealers.Where(d => d.kind == DamageDealer.Army).ToList();
            if (army)
            {
                Assert.NotEmpty(units);
                Assert.All(units, u => Assert.StartsWith("WALL_", u.wall));
                Assert.Contains(units, u => u.kills > 0);
                // Damage without a shot would be credited to the wrong unit.
                Assert.All(units, u => Assert.True(u.damage == 0 || u.shots > 0, u.id + " hurt enemies without firing"));
            }
            else
            {
                Assert.Empty(units);
                // Two items alone do not hold the stage, which makes sure this run really tests
                // enemies getting through.
                Assert.True(story.through > 0);
            }

            Assert.Equal(m.endTime - m.startTime, story.duration, 3);
            // The time spent in the waves reached must add up to the whole duration, without gaps
            // or overlaps, to three decimals.
            Assert.Equal(story.duration, Enumerable.Range(0, story.wavesReached).Sum(story.WaveSeconds), 3);
            // One sample falls at time 0 and one at each full interval after it, so 10.5 seconds
            // at an interval of 2 make 6.
            Assert.Equal((int)MathF.Floor(story.duration / story.sampleInterval) + 1, story.sampleCount);
            var samples = story.aliveSamples.Take(story.sampleCount).ToList();
            // The peak may lie between two samples, so it bounds the highest sample from above and
            // need not equal it.
            Assert.InRange(samples.Max(), 1, story.peakAlive);

            // After the end nothing more is credited.
            int kills = story.kills, damage = story.damage;
            // The condition is never true, so this runs the full three seconds past the end.
            host.RunUntil(() => false, (int)(3f / Step), Step);
            Assert.Equal((kills, damage), (story.kills, story.damage));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not inherit this stage
            // or the silent screens.
            MissionControl.screens = screens;
            GameConfig.configStage = null;
        }
    }

    [Fact]
    public void A_long_battle_keeps_its_whole_course_in_the_fixed_buffer()
    {
        var story = new BattleStory();
        story.Begin(1, 4);
        // Takes the first sample before anyone has appeared, which is why sample 0 must stay 0
        // through the halvings.
        story.Tick(0f);
        float t = 0f;
        for (int i = 0; i < 700; i++)
        {
            // One enemy appears per second and none leave, so a sample's value equals the second
            // it was taken at. Sample 100 at a spacing of 4 seconds must therefore read 400.
            story.Appeared();
            t += 1f;
            story.Tick(t);
        }
        // 700 s at first one sample a second: twice halved, one sample every 4 s, the first and the latest kept.
        Assert.Equal(4f, story.sampleInterval);
        Assert.Equal(700 / 4 + 1, story.sampleCount);
        Assert.Equal(0, story.aliveSamples[0]);
        Assert.Equal(700, story.aliveSamples[story.sampleCount - 1]);
        Assert.Equal(400, story.aliveSamples[100]);
    }
}
