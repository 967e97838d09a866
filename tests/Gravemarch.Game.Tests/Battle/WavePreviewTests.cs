/*
 * Checks that the wave preview shown to the player matches the enemies a group then spawns. Two
 * tests run a mission through BattleFixture, reading mission.nextWave and its OnNextWave event as
 * time passes and enemies die. The third skips the battle: it loads the game's tables, rolls a
 * plan for each wave of a boss stage and compares WavePreview.Of with the raw detail records. The
 * wave number in a preview counts from 1, while indexWaveGroup and the index given to
 * WavePlan.Roll count from 0.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Tests.Config;

namespace Gravemarch.Game.Tests.Battle;

public class WavePreviewTests
{
    /// <summary>
    /// Builds a batch whose enemy count is the number of spawn delays: Mixed(0.5f, 3) gives delays
    /// 0, 0.1 and 0.2 s, so three enemies. Kind and lane are picked from the two lists, so the
    /// preview can only be right if it comes from the same roll as the spawn.
    /// </summary>
    private static BattleFixture.Batch Mixed(float wait, int enemies) =>
        new(wait, Enumerable.Range(0, enemies).Select(i => i * 0.1f).ToArray()) { enemy = "A;B;C", positions = "1;2;3;4" };

    [Fact]
    public void Each_groups_preview_is_announced_before_it_spawns_and_is_what_spawns()
    {
        var f = new BattleFixture(
        [
            new BattleFixture.Group(0, 1f, Mixed(0.5f, 6)),
            new BattleFixture.Group(0, 1f, Mixed(0.5f, 4), Mixed(1f, 5)),
            new BattleFixture.Group(0, 1f, Mixed(0.5f, 3), new BattleFixture.Batch(1f, 0f) { enemy = "BOSS", positions = "2;3" }),
        ]).Start();
        var announced = new Dictionary<int, WavePreview>();
        // Start may already have set the first preview before the handler below is attached, so it
        // is read from the property.
        if (f.mission.nextWave is { } first) announced[first.wave] = first;
        f.mission.OnNextWave += p =>
        {
            // A null preview means no group is coming, so there is nothing to record.
            if (p is not null) announced[p.wave] = p;
        };
        var spawned = new Dictionary<int, List<(string id, int lane)>>();
        var seen = new HashSet<object>();
        // Ends at the win screen; the 2000-step limit turns a stuck mission into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 2000 && f.screens.shown.Count(s => s.what == "win") == 0; i++)
        {
            f.RunSeconds(BattleFixture.Step);
            // seen.Add is true only the first time an enemy turns up, so an enemy still alive on a
            // later step is not counted twice.
            foreach (var e in f.mission.enemies.Where(seen.Add))
            {
                int wave = f.mission.indexWaveGroup + 1;
                Assert.True(announced.ContainsKey(wave), $"wave {wave} spawned before its preview was shown");
                if (!spawned.TryGetValue(wave, out var list)) spawned[wave] = list = new();
                list.Add((e.cfEnemy.enemy_id, e.lane));
            }
            // Clearing each group as it comes keeps every enemy inside the group it was spawned for.
            while (f.mission.enemies.Count > 0) f.KillOne();
        }
        Assert.Contains(f.screens.shown, s => s.what == "win");
        Assert.Null(f.mission.nextWave);

        Assert.Equal([1, 2, 3], spawned.Keys.Order());
        foreach (var (wave, list) in spawned)
        {
            var p = announced[wave];
            Assert.Equal(3, p.waves);
            Assert.Equal(list.Count, p.enemies);
            Assert.Equal(list.GroupBy(s => s.id).ToDictionary(g => g.Key, g => g.Count()), p.kinds.ToDictionary(k => k.id, k => k.count));
            // The lanes array may be shorter than the number of spawn points; a lane past its end
            // counts as zero enemies.
            for (int lane = 0; lane <= BattleFixture.SpawnPoints; lane++)
                Assert.Equal(list.Count(s => s.lane == lane), lane < p.lanes.Length ? p.lanes[lane] : 0);
            Assert.Equal(wave == 3, p.boss);
        }
        Assert.Equal("the BOSS", announced[3].firstBoss?.name);
        // The choices are random: with these candidate lists a seeded run shows more than one kind and lane.
        var all = spawned.Values.SelectMany(l => l).ToList();
        Assert.True(all.Select(s => s.id).Distinct().Count() >= 3, "kinds " + string.Join(",", all.Select(s => s.id).Distinct()));
        Assert.True(all.Select(s => s.lane).Distinct().Count() >= 3, "lanes " + string.Join(",", all.Select(s => s.lane).Distinct()));
    }

    [Fact]
    public void The_preview_follows_the_wait_then_moves_to_the_next_group_and_counts_the_kills_it_needs()
    {
        // The first number of a batch is its wait and the rest are spawn delays, so seven zeros
        // make six enemies. The group's 2 is how many may still live when the next group begins: 6
        // - 2 = 4 kills.
        var f = new BattleFixture(
        [
            new BattleFixture.Group(2, 3f, new BattleFixture.Batch(0f, 0f, 0f, 0f, 0f, 0f, 0f)),
            new BattleFixture.Group(0, 3f, new BattleFixture.Batch(0f, 0f)),
        ]).Start();
        // The first group waits: it is the one coming.
        Assert.Equal(1, f.mission.nextWave?.wave);
        Assert.Equal(6, f.mission.nextWave?.enemies);
        f.RunSeconds(3.5f);
        Assert.Equal(6, f.mission.enemies.Count);
        Assert.Equal(2, f.mission.nextWave?.wave);
        Assert.Equal(4, f.mission.killsToNextWave);
        f.Kill(3);
        Assert.Equal(1, f.mission.killsToNextWave);
        f.Kill(1);
        // The last group has started its wait: it is now the coming one, and no later group follows.
        Assert.Equal(2, f.mission.indexWaveGroup + 1);
        // The fourth kill leaves two alive, which starts the last group's 3 s wait. Its preview
        // stays up until it spawns, and -1 says that no further group can be reached by kills.
        Assert.Equal(2, f.mission.nextWave?.wave);
        Assert.Equal(-1, f.mission.killsToNextWave);
        f.RunSeconds(3.5f);
        Assert.Null(f.mission.nextWave);
    }

    [Fact]
    public void A_boss_stage_preview_agrees_with_its_wave_tables()
    {
        var host = new GameHost(new HostOptions { strict = true });
        var errors = new List<string>();
        var tables = ConfigTables.LoadFromFolder(host.resources.assetsRoot, errors);
        Assert.Empty(errors);
        // An id missing from the enemy table gives null here and so counts as no boss.
        bool IsBoss(string id) => tables.configEnemy!.GetRecordByKey(id)?.enemy_type == Enemy_Type.BOSS;
        var details = tables.configWaveDetail!;
        // Flattens the batches of a wave into detail records. Each record stands for one enemy,
        // which is why the counts below are compared with records.Count.
        List<ConfigWaveDetailRecord> RecordsOf(ConfigWaveRecord w) => w.Wave_id.SelectMany(b => details.GetWaveDetailsByWaveID(b.wave_ID)).ToList();
        var stage = tables.configStage!.records.First(s =>
            tables.configWave!.GetWavesByStageID(s.stage_id).SelectMany(RecordsOf).Any(r => r.enemy_id_list.Split(';').Any(IsBoss)));
        var waves = tables.configWave!.GetWavesByStageID(stage.stage_id);
        int bossWaves = 0;
        for (int i = 0; i < waves.Count; i++)
        {
            var records = RecordsOf(waves[i]);
            // The wave index doubles as the seed, so a failing roll can be repeated.
            var p = WavePreview.Of(WavePlan.Roll(waves[i], i, details, new SeededRandom(i)), waves.Count, tables.configEnemy);
            Assert.Equal(i + 1, p.wave);
            Assert.Equal(records.Count, p.enemies);
            Assert.Equal(records.Count, p.kinds.Sum(k => k.count));
            Assert.Equal(records.Count, p.lanes.Sum());
            foreach (var k in p.kinds)
            {
                var lists = records.Select(r => r.enemy_id_list.Split(';')).ToList();
                // The roll is random, so only bounds are certain: records that list nothing but
                // this id must yield it, and records that don't list it can't. With lists A, A;B
                // and B, kind A appears once or twice.
                Assert.InRange(k.count, lists.Count(l => l.All(id => id == k.id)), lists.Count(l => l.Contains(k.id)));
                Assert.Equal(tables.configEnemy!.GetRecordByKey(k.id)!.enemy_name, k.name);
            }
            for (int lane = 1; lane < p.lanes.Length; lane++)
            {
                if (p.lanes[lane] > 0) Assert.Contains(records, r => r.position_id_list.Split(';').Contains(lane.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            // A list mixing boss and ordinary ids may roll either way, so the flag is checked only
            // when a boss is certain or impossible.
            bool bossSure = records.Any(r => r.enemy_id_list.Split(';').All(IsBoss));
            bool bossMaybe = records.Any(r => r.enemy_id_list.Split(';').Any(IsBoss));
            if (bossSure) Assert.True(p.boss, $"{stage.stage_id} wave {i + 1} has a boss the preview misses");
            if (!bossMaybe) Assert.False(p.boss);
            if (p.boss) bossWaves++;
        }
        // Without this the loop could pass on a stage where no preview raised the boss flag.
        Assert.True(bossWaves > 0, stage.stage_id + " shows no boss warning");
    }
}
