/*
 * Checks how a battle's wave groups follow one another and how the battle ends, on a BattleFixture
 * that builds a mission from Group and Batch descriptions. A Group takes its remain figure, its
 * wait and its batches; a Batch takes its wait and one delay per enemy. A test calls Start, lets
 * time pass with RunSeconds so that enemies appear, removes them by kills or through the goal,
 * then reads the mission's counters and the screens the fixture recorded. Further tests cover
 * support offers, loot, spawn points and bonus events.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Enemy;
using static Gravemarch.Game.Tests.Battle.BattleFixture;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Tests.Battle;

public class MissionControlTests
{
    /// <summary>
    /// One batch without a wait and with a zero delay per enemy, so the length of the array sets
    /// how many appear at once.
    /// </summary>
    private static Batch Now(int enemies) => new(0f, Enumerable.Repeat(0f, enemies).ToArray());

    /// <summary>
    /// The starting death is count minus remain, but at least 1: 10 and 3 give 7, 5 and 0 give 5,
    /// while 4 and 10 would give -6 and so give 1.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7)]   // at most 3 unaccounted for: the 7th death
    [InlineData(10, 9, 1)]   // remain = count - 1: the first death
    [InlineData(4, 10, 1)]   // remain above the count: the first death too
    [InlineData(5, 0, 5)]    // remain 0: only when all are accounted for
    public void The_next_group_starts_when_at_most_remain_of_the_group_are_left(int count, int remain, int deathThatStarts)
    {
        // The second group gives the mission somewhere to go: with a single group, meeting the
        // count would end the battle instead of raising indexWaveGroup.
        var f = new BattleFixture([new Group(remain, 0f, Now(count)), new Group(0, 0f, Now(1))]).Start();
        f.RunSeconds(0.2f);
        Assert.Equal(count, f.mission.enemies.Count);
        for (int death = 1; death <= count; death++)
        {
            f.KillOne();
            if (death < deathThatStarts) Assert.Equal(0, f.mission.indexWaveGroup);
            else
            {
                Assert.Equal(1, f.mission.indexWaveGroup);
                break;
            }
        }
    }

    [Fact]
    public void Stragglers_of_the_previous_group_count_toward_the_new_group()
    {
        // Group 1 starts at the 2nd death (remain 2 of 4); the two left then count for group 2 (2 enemies, remain 0).
        var f = new BattleFixture([new Group(2, 0f, Now(4)), new Group(0, 30f, Now(2)), new Group(0, 0f, Now(1))]).Start();
        f.RunSeconds(0.2f);
        f.Kill(2);
        Assert.Equal(1, f.mission.indexWaveGroup);
        // The new group starts its own count at 0 of 2; the two enemies left over from group 1 are
        // not added to its total.
        Assert.Equal((0, 2), (f.mission.countEnemyDeadGroup, f.mission.totalEnemyGroup));
        f.Kill(2);
        // Group 2's enemies have not even appeared (30 s wait), yet its count is met.
        Assert.Equal(2, f.mission.indexWaveGroup);
    }

    [Fact]
    public void Each_batch_waits_from_the_moment_the_last_enemy_of_the_previous_batch_appeared()
    {
        // Group wait 1 s; batch A after 2 s with enemies at +0.5 and +1.0; batch B 5 s after A's last.
        var f = new BattleFixture([new Group(0, 1f, new Batch(2f, 0.5f, 1f), new Batch(5f, 0f))]).Start();
        // Due times are 1 + 2 + 0.5 = 3.5 s, 1 + 2 + 1 = 4 s and 4 + 5 + 0 = 9 s, each sampled
        // just before and just after. Both delays of batch A run from the end of its wait, not
        // from each other; B's wait counted from A's start would bring it at 8 s.
        var expected = new (float at, int count)[] { (3.4f, 0), (3.6f, 1), (3.95f, 1), (4.1f, 2), (8.95f, 2), (9.1f, 3) };
        float t = 0f;
        foreach (var (at, count) in expected)
        {
            f.RunSeconds(at - t);
            t = at;
            Assert.True(count == f.mission.enemies.Count, $"at {at} s: {f.mission.enemies.Count} enemies, expected {count}");
        }
    }

    [Fact]
    public void A_batch_still_waiting_when_the_next_group_starts_spawns_once_and_the_new_group_once()
    {
        // Group 1: A now and two B after 20 s, remain 10, so A's death starts group 2 (one C).
        var groups = new[]
        {
            new Group(10, 0f, new Batch(0f, 0f) { enemy = "A" }, new Batch(20f, 0f, 0f) { enemy = "B" }),
            new Group(0, 0f, new Batch(0f, 0f) { enemy = "C" }),
        };
        var f = new BattleFixture(groups).Start();
        f.RunSeconds(0.2f);
        f.KillOne();
        Assert.Equal(1, f.mission.indexWaveGroup);
        f.RunSeconds(25f);
        // Sorted because C appears before the two B; a batch spawned twice would add an entry, a
        // dropped one would leave a gap.
        Assert.Equal(["B", "B", "C"], f.mission.enemies.Select(e => e.cfEnemy.enemy_id).Order());
    }

    [Fact]
    public void The_last_group_is_not_won_while_a_batch_of_an_earlier_group_is_still_to_come()
    {
        // Group 1 has two enemies and remain 1, so its first death already starts group 2 while
        // its other enemy is still 20 s away.
        var groups = new[] { new Group(1, 0f, Now(1), new Batch(20f, 0f)), new Group(0, 0f, Now(1)) };
        var f = new BattleFixture(groups).Start();
        f.RunSeconds(0.2f);
        f.KillOne();
        f.RunSeconds(0.2f);
        f.KillOne();
        // Group 2's single enemy is dead and the field is empty, yet the win is held back for the
        // batch still due.
        Assert.False(f.mission.isEndMission);
        f.RunSeconds(21f);
        f.KillOne();
        Assert.True(f.mission.isEndMission);
    }

    [Theory]
    // The unknown one is the last to come, after the field is already empty.
    [InlineData("last group")]
    // Two unknown ones would keep the group from ever being cleared.
    [InlineData("earlier group")]
    public void An_enemy_without_a_record_counts_as_spawned_and_accounted_for(string where)
    {
        // In the first case the unknown enemy comes 1 s after the known one, so no later death can
        // bring the win. In the second, only 1 of 3 would be counted without the two unknown ones,
        // and remain 0 would not be met.
        Group[] groups = where == "last group"
            ? [new Group(0, 0f, Now(1), new Batch(1f, 0f) { enemy = "NOPE" })]
            : [new Group(0, 0f, new Batch(0f, 0f, 0.5f) { enemy = "NOPE" }, Now(1)), new Group(0, 0f, Now(1))];
        var f = new BattleFixture(groups, unknownEnemies: "NOPE").Start();
        for (int i = 0; i < 10 && !f.mission.isEndMission; i++)
        {
            f.RunSeconds(1f);
            while (f.mission.enemies.Count > 0) f.KillOne();
        }
        Assert.True(f.mission.isEndMission, where);
        f.RunSeconds(2.1f);
        Assert.Equal("win", Assert.Single(f.screens.shown).what);
    }

    [Fact]
    public void The_last_group_is_won_by_the_remain_rule_while_it_is_still_spawning()
    {
        // Last group: 3 now, 3 more after 20 s; remain 4 of 6, so the 2nd death wins with one enemy on the field.
        var f = new BattleFixture([new Group(4, 0f, Now(3), new Batch(20f, 0f, 0f, 0f))]).Start();
        f.RunSeconds(0.2f);
        f.Kill(2);
        Assert.True(f.mission.isEndMission);
        // One of the first three is still alive and the second batch has not come, so neither an
        // empty field nor finished spawning was needed.
        Assert.Single(f.mission.enemies);
        f.RunSeconds(2.1f);
        Assert.Equal("win", Assert.Single(f.screens.shown).what);
    }

    [Fact]
    public void The_last_group_waits_for_its_boss_to_come_and_fall_even_when_its_count_is_met()
    {
        // Last group: 2 now, the boss 1 s later, one more 0.5 s after it and 2 after 20 s; remain 10 of 6 is met at every death.
        var f = new BattleFixture([new Group(10, 0f, Now(2), new Batch(1f, 0f) { enemy = "BOSS" }, new Batch(0.5f, 0f), new Batch(20f, 0f, 0f))]);
        f.tables.configEnemy!.GetRecordByKey("BOSS")!.enemy_type = Gravemarch.Game.Config.Enemy_Type.BOSS;
        f.Start();
        f.RunSeconds(0.2f);
        f.Kill(2);
        Assert.False(f.mission.isEndMission, "won before the boss came");

        // Brings the clock to 2.2 s: the boss is due at 1 s and the Z at 1.5 s, while the last two
        // wait until 21.5 s.
        f.RunSeconds(2f);
        Assert.Equal(["BOSS", "Z"], f.mission.enemies.Select(e => e.cfEnemy.enemy_id).Order());
        KillFirst(f, "Z");
        Assert.False(f.mission.isEndMission, "won with the boss on the field");

        // With the boss down the count rules again, the last batch still to come.
        KillFirst(f, "BOSS");
        Assert.True(f.mission.isEndMission);
    }

    /// <summary>
    /// Fells the first enemy of a chosen kind. Health and the alive flag are set before OnDead, so
    /// the death is reported on an enemy already marked dead; First throws when that kind is not on
    /// the field.
    /// </summary>
    private static void KillFirst(BattleFixture f, string kind)
    {
        var e = f.mission.enemies.First(x => x.cfEnemy.enemy_id == kind);
        e.currentHP = 0;
        e.isAlive = false;
        e.OnDead();
    }

    /// <summary>
    /// Remain 4 is met from the first of three deaths and would win while a batch is pending, but
    /// once isGroupSpawnDone is true the last group needs an empty field.
    /// </summary>
    [Fact]
    public void Once_the_last_group_has_spawned_only_an_empty_field_wins()
    {
        var f = new BattleFixture([new Group(4, 0f, Now(3))]).Start();
        f.RunSeconds(0.2f);
        Assert.True(f.mission.isGroupSpawnDone);
        f.Kill(2);
        Assert.False(f.mission.isEndMission);
        f.KillOne();
        Assert.True(f.mission.isEndMission);
        float ended = f.now;
        f.RunSeconds(1.9f);
        Assert.Empty(f.screens.shown);
        f.RunSeconds(0.2f);
        var (what, time) = Assert.Single(f.screens.shown);
        Assert.Equal("win", what);
        Assert.InRange(time - ended, 2f, 2.1f);
    }

    [Fact]
    public void A_stage_without_wave_groups_is_won_after_two_seconds()
    {
        // With no group to wait for, the end is already set when Start returns, before any time
        // has run; the win screen still comes two seconds later.
        var f = new BattleFixture([]).Start();
        Assert.True(f.mission.isEndMission);
        f.RunSeconds(2.1f);
        Assert.Equal("win", Assert.Single(f.screens.shown).what);
    }

    /// <summary>
    /// The delay runs from the start of the offer's own group, and the group's drops string reaches
    /// the screen unsplit, as "support:D1:D2".
    /// </summary>
    [Fact]
    public void Support_offers_come_six_seconds_into_the_first_group_and_two_into_later_ones()
    {
        var groups = new[]
        {
            new Group(0, 0f, Now(1)) { drops = "D1:D2" },
            new Group(0, 0f, Now(1)) { drops = "D3" },
        };
        var f = new BattleFixture(groups).Start();
        float start = f.now;
        f.RunSeconds(5.9f);
        Assert.Empty(f.screens.shown);
        f.RunSeconds(0.2f);
        var first = Assert.Single(f.screens.shown);
        Assert.Equal("support:D1:D2", first.what);
        Assert.InRange(first.time - start, 6f, 6.1f);

        f.KillOne();
        float second = f.now;
        f.RunSeconds(1.9f);
        Assert.Single(f.screens.shown);
        f.RunSeconds(0.2f);
        Assert.Equal("support:D3", f.screens.shown[1].what);
        Assert.InRange(f.screens.shown[1].time - second, 2f, 2.1f);
    }

    [Fact]
    public void A_new_group_restarts_the_pending_offer()
    {
        // The first group ends before its 6 s offer; the second group's offer replaces it.
        var groups = new[] { new Group(0, 0f, Now(1)) { drops = "D1" }, new Group(0, 0f, Now(1)) { drops = "D2" } };
        var f = new BattleFixture(groups).Start();
        f.RunSeconds(1f);
        f.KillOne();
        // Runs to 9 s, past the 3 s mark of D2 and the 6 s mark at which D1 was due, so a
        // surviving first offer would show up in the list.
        f.RunSeconds(8f);
        Assert.Equal(["support:D2"], f.screens.shown.Select(s => s.what));
    }

    [Fact]
    public void Enemies_through_the_goal_keep_counting_past_the_loss_without_the_alarm()
    {
        // Three enemies through lose the stage. With five in the group and remain 0, the four
        // passes below leave one alive and do not clear the group.
        var f = new BattleFixture([new Group(0, 0f, Now(5)), new Group(0, 0f, Now(1))], numberEnemyStage: 3).Start();
        var goal = new GameObject("Goal").AddComponent<TargetEnemy>();
        int alarms = 0, ends = 0;
        goal.audioSource = () => alarms++;
        f.mission.OnEndMission += won => { Assert.False(won); ends++; };
        f.RunSeconds(0.2f);
        for (int i = 0; i < 4; i++) goal.EnemyThrough(f.mission.enemies[0]);
        // Both counters reach 4 while the alarm stops at 3 and the end is announced once: the
        // fourth pass is counted but neither sounds nor ends anything again.
        Assert.Equal((4, 4), (goal.number, f.mission.numberEnemyPass));
        Assert.Equal(3, alarms);
        Assert.Equal(1, ends);
        Assert.True(goal.isFail);
        Assert.Equal(0, f.mission.indexWaveGroup);
        f.RunSeconds(2.1f);
        Assert.Equal("lose", Assert.Single(f.screens.shown).what);
        // The last enemy dies after the end: no win follows.
        f.KillOne();
        f.RunSeconds(3f);
        Assert.Single(f.screens.shown);
    }

    [Fact]
    public void An_enemy_through_the_goal_counts_for_the_group_and_only_once()
    {
        var f = new BattleFixture([new Group(0, 0f, Now(2)), new Group(0, 0f, Now(1))]).Start();
        var goal = new GameObject("Goal").AddComponent<TargetEnemy>();
        f.RunSeconds(0.2f);
        var e = f.mission.enemies[0];
        goal.EnemyThrough(e);
        // An enemy through the goal moves the group's count as a death does, but it is not a kill,
        // as the last assertion shows.
        Assert.Equal(1, f.mission.countEnemyDeadGroup);
        // Its collider is still in the trigger while it dies.
        var col = e.gameObject.AddComponent<SphereCollider>();
        // The collider sits on the same enemy object, so this is a second entry of an enemy
        // already counted.
        goal.OnTriggerEnter(col);
        Assert.Equal(1, goal.number);
        Assert.Equal(0, f.mission.kills);
    }

    [Fact]
    public void Deaths_drop_loot_summed_per_id_and_report_kills_until_the_end()
    {
        var f = new BattleFixture([new Group(0, 0f, Now(3))], dropId: "ALWAYS").Start();
        var quests = new GameObject("Quests").AddComponent<QuestManager>();
        var kills = new List<string>();
        quests.OnLogQuestEvent += q => kills.Add($"{q.questType}:{q.data}");
        var drops = new List<Vector3>();
        f.mission.OnDropReward += (p, _) => drops.Add(p);
        f.RunSeconds(0.2f);
        f.Kill(3);
        Assert.Equal(9, f.mission.itemcollects["GOLD"].number);
        Assert.Equal(3, drops.Count);
        Assert.Equal(Enumerable.Repeat("KillEnemy:Z", 3), kills);
        Assert.Equal(3, f.mission.kills);
        f.RunSeconds(2.1f);
        Assert.Equal(9, f.screens.itemcollects!["GOLD"].number);
    }

    [Fact]
    public void Wheel_prizes_keep_one_entry_per_id()
    {
        var f = new BattleFixture([new Group(0, 0f, Now(1))]).Start();
        f.mission.AddItemFromWheel(new ResourceObjectData(ResourceType.GOLD, "GOLD", 50));
        f.mission.AddItemFromWheel(new ResourceObjectData(ResourceType.GOLD, "GOLD", 20));
        // The second prize replaces the first: 20, not the 70 that summing per id, as for dropped
        // loot, would give.
        Assert.Equal(20, Assert.Single(f.mission.itemWheels).Value.number);
    }

    [Fact]
    public void Spawn_point_one_is_the_first_of_the_list()
    {
        var f = new BattleFixture([new Group(0, 0f, Now(1))]);
        f.host.BeginConstruct();
        var sc = new GameObject("SceneConfig").AddComponent<SceneConfig>();
        for (int i = 1; i <= 3; i++)
        {
            var p = new GameObject("Spawn_" + i);
            p.transform.position = new Vector3(i * 10f, 0f, 0f);
            sc.enemyPosSpwans.Add(p.transform);
        }
        f.host.EndConstruct();
        // Numbers start at 1 and the list at 0: 1 gives the point at x = 10, 3 the one at x = 30.
        Assert.Equal([10f, 20f, 30f], new[] { 1, 2, 3 }.Select(i => sc.GetPosDeploy(i).X));
        Assert.Same(sc, EnemyBattleLinks.Current.goal);
    }

    [Fact]
    public void Battle_bonuses_announce_their_new_totals()
    {
        var f = new BattleFixture([new Group(0, 0f, Now(1))]).Start();
        var seen = new List<object>();
        f.mission.On_Item_Dam_Per += seen.Add;
        f.mission.On_Item_HP_Per += seen.Add;
        f.mission.Item_Dam_Per = 20;
        f.mission.Item_HP_Per = 35;
        Assert.Equal([20, 35], seen.Cast<int>());
    }
}
