/*
 * Puts each heavy weapon on the flat test field and checks how it chooses targets, spends its
 * magazine and delivers its hits. The look given to ArmyField selects the template, and with it
 * the unit's detect and attack states, while the record tweak sets clip, speed and reach. Tests
 * advance frame by frame until a state, magazine or landing counter changes, then often move or
 * kill the target at that very moment. The throw tests call Physics.SyncTransforms after moving an
 * enemy, so that its collider stands at the new place before the next hit is worked out.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Army;

public class HeavyWeaponTests
{
    /// <summary>
    /// Each row gives the look, its detect state, the nearest distance that state accepts and the
    /// attack state. The range detector goes with 5, the other two with 2.
    /// </summary>
    public static TheoryData<string, Type, float, Type> Kinds() => new()
    {
        { "ARMY_001", typeof(ArmyDetectNormalState), 2f, typeof(ArmyAttackNormalState) },
        { "ARMY_006", typeof(ArmyDetectRangeState), 5f, typeof(ArmyAttackRPGState) },
        { "ARMY_010", typeof(ArmyDetectDifferentTargetState), 2f, typeof(Army_10_AttackState) },
        { "ARMY_011", typeof(ArmyDetectDifferentTargetState), 2f, typeof(Army_11_AttackState) },
        { "ARMY_012", typeof(ArmyDetectDifferentTargetState), 2f, typeof(Army_12_AttackState) },
        { "ARMY_013", typeof(ArmyDetectDifferentTargetState), 2f, typeof(Army_13_AttackState) },
        { "ARMY_014", typeof(ArmyDetectRangeState), 5f, typeof(Army_14_AttackState) },
        { "ARMY_015", typeof(ArmyDetectNormalState), 2f, typeof(Army_15_AttackState) },
        { "ARMY_016", typeof(ArmyDetectRangeState), 5f, typeof(Army_16_AttackState) },
        { "ARMY_017", typeof(ArmyDetectNormalState), 2f, typeof(Army_17_AttackState) },
        { "ARMY_018", typeof(ArmyDetectNormalState), 2f, typeof(Army_18_AttackState) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_gets_the_detect_and_attack_states_of_its_weapon_and_fights_with_them(string look, Type detect, float closest, Type attack)
    {
        var field = new ArmyField(g => g.aoe_range = 2f, look: look);
        var unit = field.Unit();
        Assert.IsType(detect, unit.detectTargetState);
        Assert.Equal(closest, unit.detectTargetState!.ClosestAccepted);
        Assert.IsType(attack, unit.attackState);
        // At 7 the enemy is beyond both nearest distances, 2 and 5, and inside the range of 10, so
        // one spot serves every kind.
        var e = field.Enemy(new Vector3(0, 0, 7f), hp: 1000);
        field.RunUntil(() => e.currentHP < 1000, 5f);
    }

    /// <summary>Frames at which the magazine went down, with how many shots each took; a refill marks a reload.</summary>
    private static List<string> ShotLog(ArmyField field, ArmyControl unit, float seconds)
    {
        var log = new List<string>();
        int last = unit.numberBullet;
        for (float t = 0; t < seconds; t += ArmyField.Frame)
        {
            field.host.Tick(ArmyField.Frame);
            int now = unit.numberBullet;
            // The drop within one frame is the number of shots: from 4 to 2 logs "fire 2". Only
            // the net change is visible, so a shot and a refill in the same frame would merge.
            if (now < last) log.Add("fire " + (last - now));
            else if (now > last) log.Add("reload");
            last = now;
        }
        return log;
    }

    /// <summary>
    /// A clip of 3 goes 3, 1, 0: the second cycle has a single round left and fires just that
    /// before the reload.
    /// </summary>
    [Theory]
    [InlineData(4, "fire 2,fire 2,reload")]
    [InlineData(3, "fire 2,fire 1,reload")]
    public void The_chemical_gun_fires_two_shots_a_cycle_and_reloads_when_the_magazine_runs_dry(int clip, string expected)
    {
        var field = new ArmyField(g => { g.clip_size = clip; g.atk_speed = 1f; g.aoe_range = 2f; }, look: "ARMY_012");
        var unit = field.Unit();
        field.Enemy(new Vector3(0, 0, 6f));
        // 3.4 s is long enough to include the reload and short enough to end before the next
        // magazine's first shot, which would lengthen the log.
        Assert.Equal(expected, string.Join(",", ShotLog(field, unit, 3.4f)));
    }

    [Fact]
    public void The_tar_gun_looks_again_a_twentieth_after_each_shot_and_prefers_zombies_not_in_tar()
    {
        // The two enemies stand 5 apart, so a reach of 0.5 cannot tar both with one shot, and a
        // clip of 8 keeps reloads out of the three shots.
        var field = new ArmyField(g => { g.clip_size = 8; g.atk_speed = 0.5f; g.aoe_range = 0.5f; }, look: "ARMY_010");
        var unit = field.Unit();
        var near = field.Enemy(new Vector3(-2f, 0, 5f), effects: true);
        var far = field.Enemy(new Vector3(2f, 0, 8f), effects: true);
        var targets = new List<EnemyControl>();
        var shotAt = new List<float>();
        var detectDelays = new List<float>();
        EnemyControl? held = null;
        float t = 0f;
        int bullets = unit.numberBullet;
        while (targets.Count < 3)
        {
            Assert.True(t < 12f, "the tar gun did not fire three times");
            field.host.Tick(ArmyField.Frame);
            t += ArmyField.Frame;
            var attack = unit.CurrentState as Army_10_AttackState;
            // Remembers the target while the attack state is current. By the time the spent round
            // is noticed the unit is already scanning again, and its state no longer tells whom it
            // shot at.
            if (attack is not null && !ReferenceEquals(attack.enemyControl, held)) held = attack.enemyControl;
            if (unit.numberBullet < bullets)
            {
                targets.Add(held!);
                shotAt.Add(t);
                Assert.Same(unit.detectTargetState, unit.CurrentState);
                detectDelays.Add(unit.detectTargetState!.timeDelay);
                // Cleared so that the next shot must be matched with a target seen in a new
                // attack, even if it is the same enemy.
                held = null;
            }
            bullets = unit.numberBullet;
        }
        // The near one is in tar when the far one is picked; with both in tar the nearest comes back.
        Assert.Equal([near, far, near], targets);
        Assert.All(detectDelays, d => Assert.Equal(ArmyAttackParticleState.TarRetargetDelay, d));
        field.Run(0.3f);
        Assert.True(near.ChecCurrentHasEffect(DamageEffect.Tar));
    }

    [Theory]
    [InlineData("ARMY_006")]
    [InlineData("ARMY_014")]
    [InlineData("ARMY_016")]
    public void Range_weapons_pick_nothing_nearer_than_five_but_hold_a_target_down_to_one(string look)
    {
        // 100 rounds outlast the test, so a return to scanning cannot be the start of a reload
        // cycle.
        var field = new ArmyField(g => { g.clip_size = 100; g.aoe_range = 0.5f; }, look: look);
        var unit = field.Unit();
        var close = field.Enemy(new Vector3(0, 0, 4.5f));
        field.Run(2f);
        Assert.Same(unit.detectTargetState, unit.CurrentState);

        // About 6.7 away, beyond the minimum of 5, while the first enemy at 4.5 stays ignored.
        var e = field.Enemy(new Vector3(3f, 0, 6f));
        field.RunUntil(() => unit.CurrentState is ArmyAttackParticleState a && a.enemyControl == e, 3f);
        // About 1.2 away: too near to be picked, but still far enough to be held.
        e.transform.position = new Vector3(0.5f, 0, 1.1f);
        field.Run(1.5f);
        Assert.Same(e, Assert.IsAssignableFrom<ArmyAttackParticleState>(unit.CurrentState).enemyControl);
        // About 0.86 away, below the limit of 1, so the target is dropped. Both enemies are now
        // nearer than 5 and the unit keeps scanning.
        e.transform.position = new Vector3(0.5f, 0, 0.7f);
        field.RunUntil(() => ReferenceEquals(unit.CurrentState, unit.detectTargetState), 1.5f);
        field.Run(1.5f);
        Assert.Same(unit.detectTargetState, unit.CurrentState);
        GC.KeepAlive(close);
    }

    [Fact]
    public void An_iron_ball_lands_where_its_target_stood_at_release_and_misses_a_target_that_walked_away()
    {
        var field = new ArmyField(g => { g.aoe_range = 2.5f; g.clip_size = 3; }, look: "ARMY_011");
        var unit = field.Unit();
        var target = field.Enemy(new Vector3(0, 0, 7f), hp: 1000);
        var ball = unit.GetComponentInChildren<IronBallControl>(true)!;
        // The round is spent when the wind-up begins, with the ball still in hand, which leaves
        // time to move the target before the release.
        field.RunUntil(() => unit.CurrentState is Army_11_AttackState && unit.numberBullet == 2, 3f);
        // Moved during the wind-up: the throw goes where it stands when the ball leaves.
        target.transform.position = new Vector3(1f, 0, 8.5f);
        Physics.SyncTransforms();
        // The ball has left once it no longer has a parent.
        field.RunUntil(() => ball.transform.parent is null, 1f);
        var releasedAt = new Vector3(1f, 0, 8.5f);
        // Placed after the release, 1.5 from the aim point and so within the reach of 2.5; the
        // target steps 3 away and out of it.
        var bystander = field.Enemy(releasedAt + new Vector3(1.5f, 0, 0), hp: 1000);
        target.transform.position = releasedAt + new Vector3(0, 0, 3f);
        Physics.SyncTransforms();
        field.RunUntil(() => ball.landed == 1, 1f);
        Assert.Equal(1000, target.currentHP);
        Assert.Equal(1000 - unit.damage, bystander.currentHP);
        Assert.Equal(releasedAt, ball.explosion!.transform.position);
        // On landing the ball returns to its holder, ready for the next throw.
        Assert.Same(ball.anchor, ball.transform.parent);
    }

    [Fact]
    public void A_nail_bomb_always_flies_to_where_its_target_stood_when_the_attack_began()
    {
        var field = new ArmyField(g => { g.aoe_range = 3f; g.clip_size = 4; g.atk_speed = 1f; }, look: "ARMY_018");
        var unit = field.Unit();
        var start = new Vector3(0, 0, 8f);
        var target = field.Enemy(start, hp: 100000);
        var bomb = unit.GetComponentInChildren<NailBombControl>(true)!;
        field.RunUntil(() => bomb.landed == 1, 4f);
        int afterFirst = target.currentHP;
        // About 3.6 from the starting point, outside the reach of 3, so a bomb that still flies to
        // the start cannot hurt it.
        target.transform.position = new Vector3(-2f, 0, 5f);
        Physics.SyncTransforms();
        field.RunUntil(() => bomb.landed == 2, 3f);
        // The attack state was kept across both throws, so the aim point taken at its beginning
        // still holds for the second bomb.
        Assert.Same(target, Assert.IsType<Army_18_AttackState>(unit.CurrentState).enemyControl);
        Assert.Equal(start, bomb.explosion!.transform.position);
        Assert.Equal(afterFirst, target.currentHP);
    }

    [Fact]
    public void A_target_that_dies_during_the_wind_up_costs_the_shot_and_the_throw_never_comes()
    {
        var field = new ArmyField(g => { g.aoe_range = 2f; g.clip_size = 3; g.change_target_time = 0.7f; }, look: "ARMY_011");
        var unit = field.Unit();
        var target = field.Enemy(new Vector3(0, 0, 7f), hp: 50);
        var ball = unit.GetComponentInChildren<IronBallControl>(true)!;
        field.RunUntil(() => unit.numberBullet == 2, 3f);
        target.OnDamage(new DamageData(1000, DamageType.Normal, new DamageEffectData(DamageEffect.Blood)));
        // No frame runs between the kill and this check: the target's death sends the unit back to
        // scanning at once.
        Assert.Same(unit.detectTargetState, unit.CurrentState);
        Assert.Equal(0.7f, unit.detectTargetState!.timeDelay);
        // Well past the moment of release, so a throw that was still pending would have shown by
        // now.
        field.Run(1.5f);
        Assert.Equal(0, ball.landed);
        Assert.Same(ball.anchor, ball.transform.parent);
        // The round spent on the wind-up is not given back.
        Assert.Equal(2, unit.numberBullet);
    }

    [Fact]
    public void An_area_shot_damages_every_zombie_in_reach_once_and_the_shotgun_only_what_its_pellets_strike()
    {
        var rockets = new ArmyField(g => { g.aoe_range = 2f; g.clip_size = 1; }, look: "ARMY_006");
        var launcher = rockets.Unit();
        var struck = rockets.Enemy(new Vector3(0, 0, 8f), hp: 1000);
        var beside = rockets.Enemy(new Vector3(1.5f, 0, 8f), hp: 1000);
        var outside = rockets.Enemy(new Vector3(4f, 0, 8f), hp: 1000);
        rockets.RunUntil(() => struck.currentHP < 1000, 3f);
        // A few more frames would reveal a second hit from the same rocket; with a clip of 1 the
        // reload keeps another shot from falling in this time.
        rockets.Run(0.1f);
        Assert.Equal((1000 - launcher.damage, 1000 - launcher.damage, 1000), (struck.currentHP, beside.currentHP, outside.currentHP));

        // A second field replaces the shared configuration and registers the gun anew, so the
        // rocket checks must be finished before this.
        var pellets = new ArmyField(g => { g.aoe_range = 0f; g.clip_size = 1; }, look: "ARMY_017");
        var shotgun = pellets.Unit();
        var front = pellets.Enemy(new Vector3(0, 0, 4f), hp: 1000);
        var aside = pellets.Enemy(new Vector3(1.2f, 0, 4.2f), hp: 1000);
        pellets.RunUntil(() => front.currentHP < 1000, 3f);
        pellets.Run(0.3f);
        // Loss divided by damage per hit gives the number of pellets that struck; the zero
        // remainder below confirms that each took the full amount.
        int fronts = (1000 - front.currentHP) / shotgun.damage;
        Assert.InRange(fronts, 1, 4);
        Assert.Equal(0, (1000 - front.currentHP) % shotgun.damage);
        Assert.Equal(1000, aside.currentHP);
    }
}
