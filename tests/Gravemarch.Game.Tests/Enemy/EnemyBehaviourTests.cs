/*
 * Checks how enemies choose, reach, attack and give up targets, using real templates on an
 * EnemyField. Setup scans for a target at once, so a target placed before Spawn is already chosen
 * when Spawn returns, while one placed later waits for a later scan. The tests then advance time
 * with Run and compare CurrentState with the enemy's own state objects. The run lengths are picked
 * to fall just before and just after the moment a change is due, so altering a timing in the enemy
 * code means working these sums out again.
 */
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Enemy;

public class EnemyBehaviourTests
{
    [Fact]
    public void A_target_in_range_is_not_attacked_in_the_first_tenth_of_a_second_of_walking()
    {
        var f = new EnemyField();
        // One unit away is inside the default attack range of 1.2, so distance cannot be what
        // delays the attack.
        var t = EnemyField.Target(new Vector3(-1f, 0, 0));
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        Assert.Same(t, e.current_TargetOfEnemyDetect);
        Assert.Same(e.moveDetectState, e.CurrentState);
        // Four ticks reach 0.08 s, short of the tenth of a second; the three after them reach 0.14
        // s, past it.
        f.Run(0.08f);
        Assert.Same(e.moveDetectState, e.CurrentState);
        f.Run(0.06f);
        Assert.Same(e.attackState, e.CurrentState);
    }

    [Theory]
    // Attack period 2 s against a clip of about 1 s: a blow every 2 s.
    [InlineData(2f, 1.85f, 2.15f)]
    // Period shorter than the clip: one blow per clip, plus the short walk and the blends between.
    [InlineData(0.5f, 1.0f, 1.5f)]
    public void Blows_land_on_the_attack_period_or_once_per_clip(float atkSpeed, float minGap, float maxGap)
    {
        var f = new EnemyField();
        var t = EnemyField.Target(new Vector3(-1f, 0, 0));
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero, EnemyField.Record(atkSpeed: atkSpeed, damage: 9));
        f.Run(9f);
        var r = t.GetComponent<DummyReceiver>()!;
        // Guards the gap check below, which would pass with nothing to compare if fewer than two
        // blows had landed.
        Assert.True(r.hits.Count >= 4, "blows " + r.hits.Count);
        Assert.All(r.hits, h => Assert.Equal((9, DamageEffect.Blood), h));
        for (int i = 1; i < r.times.Count; i++) Assert.InRange(r.times[i] - r.times[i - 1], minGap, maxGap);
        Assert.True(e.isAlive);
    }

    [Fact]
    public void A_target_that_cannot_be_broken_holds_an_attacker_for_its_blows_then_is_left_for_good()
    {
        var f = new EnemyField();
        var t = EnemyField.Target(new Vector3(-1f, 0, 0));
        // After three blows this target lets its attacker go, and the enemy must then not choose
        // it again.
        t.holdBlows = 3;
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero, EnemyField.Record(atkSpeed: 1f));
        var r = t.GetComponent<DummyReceiver>()!;
        Assert.True(f.host.RunUntil(() => r.hits.Count == 3, 600));
        f.Run(2f);
        Assert.Null(e.current_TargetOfEnemyDetect);
        Assert.Same(e.moveDetectState, e.CurrentState);
        // Scans pass it by from then on, though it stands in reach in front of the enemy.
        f.Run(6f);
        Assert.Equal(3, r.hits.Count);
        // The target stands at x = -1, so being beyond -3 shows that the enemy walked past it and
        // not just that it stopped hitting.
        Assert.True(e.transform.position.X < -3f, "walked on to x " + e.transform.position.X);
        // Another target further down the lane is attacked as usual.
        var next = EnemyField.Target(e.transform.position + new Vector3(-2f, 0, 0), name: "next");
        Assert.True(f.host.RunUntil(() => next.GetComponent<DummyReceiver>()!.hits.Count > 0, 600));
    }

    [Fact]
    public void A_target_out_of_reach_above_the_enemy_is_given_up_after_four_seconds_without_getting_nearer()
    {
        // The tower target is 3.2 away at the start, inside the detect range of 5, but even from
        // directly below it stays 2.5 away, beyond the attack range of 1.2.
        var f = new EnemyField();
        // A unit up on a tower: the enemy can stand right below it but never within reach.
        var t = EnemyField.Target(new Vector3(-2f, 2.5f, 0), name: "tower");
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero, EnemyField.Record(detect: 5f));
        Assert.Same(t, e.current_TargetOfEnemyDetect);
        // The four seconds count from when the enemy stops getting nearer. It spends the first
        // part of this run approaching, so the target is still held at the end of it and dropped
        // only during the next three seconds.
        f.Run(EnemyControl.UnreachableSeconds);
        Assert.Same(t, e.current_TargetOfEnemyDetect);
        f.Run(3f);
        Assert.Null(e.current_TargetOfEnemyDetect);
        // Being in lsPassed is what keeps later scans from choosing the tower again, as the last
        // assertion confirms.
        Assert.Contains(t, e.lsPassed);
        Assert.Empty(t.GetComponent<DummyReceiver>()!.hits);
        f.Run(4f);
        Assert.True(e.transform.position.X < -4f, "walked on to x " + e.transform.position.X);
        Assert.Null(e.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void Reflected_damage_comes_back_to_the_attacker_with_each_blow_even_when_zero()
    {
        var f = new EnemyField();
        var t = EnemyField.Target(new Vector3(-1f, 0, 0));
        t.reactDamage = 25;
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero, EnemyField.Record(atkSpeed: 1f, hp: 60));
        var r = t.GetComponent<DummyReceiver>()!;
        f.host.RunUntil(() => r.hits.Count == 1, 300);
        // The enemy starts with 60 hp, and one blow reflects 25 onto it, leaving 35.
        Assert.Equal(35, e.currentHP);
        Assert.Equal("25", e.enemyHub!.damageLBs[0].text);
        t.reactDamage = 0;
        f.host.RunUntil(() => r.hits.Count == 2, 300);
        Assert.Equal(35, e.currentHP);
        // A reflection of zero takes no hp but still fills the next damage label, so labels count
        // blows and not losses.
        Assert.Equal("0", e.enemyHub.damageLBs[1].text);
        Assert.True(e.enemyHub.parentShow);
    }

    [Fact]
    public void A_destroyed_target_sends_the_enemy_back_to_its_lane_and_the_next_scan_finds_another()
    {
        var f = new EnemyField();
        // About 3.8 away: inside the detect range of 4 but well out of attack range, so the enemy
        // is still on its way when the target vanishes.
        var first = EnemyField.Target(new Vector3(-3.5f, 0, 1.5f), name: "first");
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        Assert.Same(first, e.current_TargetOfEnemyDetect);
        f.Run(0.5f);
        EngineObject.Destroy(first.gameObject);
        f.Run(0.1f);
        Assert.Null(e.current_TargetOfEnemyDetect);
        // The last argument is a number of decimal places, so the two x values need only agree
        // when rounded to whole units.
        Assert.Equal(e.targetPos.X, e.m_Agent.destination.X, 0);
        // Placed relative to where the enemy now stands, since it has moved; 2.5 units ahead is
        // within its detect range.
        var second = EnemyField.Target(e.transform.position + new Vector3(-2.5f, 0, 0), name: "second");
        f.Run(1.5f);
        Assert.Same(second, e.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void An_enemy_eats_food_with_a_bite_three_seconds_after_arriving_and_every_three_after()
    {
        var f = new EnemyField();
        var food = EnemyField.Target(new Vector3(-1f, 0, 0), Gravemarch.Game.Config.EnemyTargetType.food_item);
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        f.Run(0.2f);
        Assert.Same(e.eatState, e.CurrentState);
        var bites = food.GetComponent<DummyReceiver>()!.hits;
        // Brings the total to 3.0 s. Eating began a little after the start, once the enemy had
        // walked for a moment, so the first bite is due between 3.0 and 3.2 s.
        f.Run(2.8f);
        Assert.Empty(bites);
        f.Run(0.2f);
        Assert.Single(bites);
        f.Run(3f);
        Assert.Equal(2, bites.Count);
        EngineObject.Destroy(food.gameObject);
        // Longer than a full bite interval, so the enemy may notice the missing food as late as
        // its next bite.
        f.Run(3.1f);
        Assert.Same(e.moveDetectState, e.CurrentState);
    }

    [Fact]
    public void Walking_pauses_to_idle_after_the_walk_time_and_idle_walks_again()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(10, 0, 0), walkSeconds: 1f);
        e.idleState.randomScrem = 0f;
        // Equal bounds take the chance out of the pause. With a walk of 1 s and an idle of 0.5 s,
        // the enemy is idle at 1.1 s and walking again by 1.7 s.
        e.idleState.min_Time = e.idleState.max_Time = 0.5f;
        float x0 = e.transform.position.X;
        f.Run(1.1f);
        Assert.Same(e.idleState, e.CurrentState);
        Assert.True(e.transform.position.X < x0 - 0.3f, "it walked toward the goal");
        f.Run(0.6f);
        Assert.Same(e.moveDetectState, e.CurrentState);
    }

    [Fact]
    public void A_screamer_climbs_out_then_walks_and_a_crawler_never_stops_to_attack()
    {
        var f = new EnemyField();
        var s = f.Spawn("ZOM_SCREAM_01", new Vector3(8, 0, -3));
        Assert.IsType<EnemyScreenStartState>(s.CurrentState);
        // During the entrance the animation moves the enemy. The flag has to be off again once it
        // walks, or animation and agent would both move it.
        Assert.True(s.dataBiding.animator!.applyRootMotion);
        float z0 = s.transform.position.Z, x0 = s.transform.position.X;
        f.Run(3f);
        Assert.Same(s.moveDetectState, s.CurrentState);
        Assert.False(s.dataBiding.animator.applyRootMotion);
        // The entrance's root motion carried it a little toward the goal.
        Assert.True(s.transform.position.X < x0 - 0.2f);
        Assert.Equal(z0, s.transform.position.Z, 1);

        var t = EnemyField.Target(new Vector3(4f, 0, 3f));
        // The empty target list gives the crawler nothing to attack, so it goes by a target
        // standing right in its lane at z = 3.
        var c = f.Spawn("ZOM_CRAWL_01", new Vector3(6f, 0, 3f), EnemyField.Record(targets: "", id: "ZOM_CRAWL_01"));
        f.Run(8f);
        Assert.IsType<EnemyCrawlMoveState>(c.CurrentState);
        Assert.Empty(t.GetComponent<DummyReceiver>()!.hits);
        Assert.True(c.transform.position.X < 3f, "it crawled past the target");
    }

    [Fact]
    public void A_bat_bite_stuns_its_target_for_ten_seconds_and_the_bat_flies_on()
    {
        var f = new EnemyField();
        var t = EnemyField.Target(new Vector3(-1.5f, 0, 0));
        var bat = f.Spawn("ZOM_GROUP_POISONBAT", new Vector3(0, 0, 0), EnemyField.Record(targets: "2", atkSpeed: 0.1f, detect: 6f, id: "ZOM_GROUP_POISONBAT"));
        f.Run(1.5f);
        var hits = t.GetComponent<DummyReceiver>()!.hits;
        Assert.Contains((10, DamageEffect.Stune), hits);
        Assert.True(t.isStune);
        // The bite falls somewhere within the 1.5 s already run, so between 8.5 and 10 of the ten
        // seconds must remain.
        Assert.InRange(t.timeStune, 8.5f, 10f);
        f.Run(3f);
        // An attack period of 0.1 s would allow many more bites in these three seconds; the bat
        // has let go of its target instead.
        Assert.Single(hits);
        Assert.Null(bat.current_TargetOfEnemyDetect);
    }
}
