/*
 * Follows boss throws from wind-up to landing on a simulated battlefield. Except for the barrel
 * test that runs on a battle fixture, the tests build an EnemyField, spawn a boss and tick the
 * host frame by frame. Progress is read off the projectile: a null parent means it has left the
 * hand, and landed leaves zero when it comes down. The loops that wait for a throw or a landing
 * carry a limit, so a boss that never acts fails the test instead of hanging it. Damage is read
 * from the DummyReceiver that EnemyField.Target adds.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Tests.Battle;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Tests.Enemy;

public class BossTests
{
    /// <summary>
    /// The large hp keeps a boss alive throughout, and the damage of 30 is the number the hit
    /// assertions look for. The target list "2" admits the army_item targets that EnemyField.Target
    /// makes by default but not food; an empty list leaves the boss nothing to attack.
    /// </summary>
    private static ConfigEnemyRecord Boss(string id, float atkRange = 10f, float detect = 12f, string targets = "2") =>
        EnemyField.Record(hp: 100000, damage: 30, atkSpeed: 0.5f, detect: detect, atkRange: atkRange, targets: targets, id: id);

    /// <summary>
    /// Hands back the receiver's own list, not a copy, so a variable taken before the throw shows
    /// later hits and stays readable after the target is destroyed.
    /// </summary>
    private static List<(int damage, DamageEffect effect)> Hits(TargetOfEnemyDetect t) => t.GetComponent<DummyReceiver>()!.hits;

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_dumbbell_hits_a_target_still_there_when_it_lands_and_always_comes_back_to_the_hand(bool destroyInFlight, int hits)
    {
        var field = new EnemyField();
        var boss = field.Spawn("ZOM_BIGBOSS_DUMBBELL", Vector3.Zero, Boss("ZOM_BIGBOSS_DUMBBELL"));
        var target = EnemyField.Target(new Vector3(-7f, 0, 0));
        var received = Hits(target);
        var dumbbell = boss.GetComponentInChildren<EnemyBulletControl>(true)!;
        var hand = dumbbell.anchorPos!;
        Assert.IsType<ZOM_BIGBOSS_DUMBBELL_AttackState>(boss.attackState);

        float t = 0f;
        // The dumbbell hangs under the hand until release, so this loop ends on the frame it is
        // thrown. Destroying the target any earlier would test a cancelled attack instead of a
        // flight without a target.
        while (dumbbell.transform.parent is not null)
        {
            Assert.True(t < 8f, "the dumbbell was never thrown");
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        if (destroyInFlight) EngineObject.Destroy(target.gameObject);
        // The clock is not reset after the throw: 12 s covers wind-up and flight together.
        while (dumbbell.landed == 0)
        {
            Assert.True(t < 12f, "the dumbbell never landed");
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        Assert.Equal(hits, received.Count);
        if (hits > 0) Assert.Equal((30, DamageEffect.Blood), received[0]);
        // Checked on the landing frame itself, with no further ticks, so the dumbbell has to be
        // back in the hand, at its exact resting offset, by the time landed changes.
        Assert.Same(hand, dumbbell.transform.parent);
        Assert.Equal(EnemyBulletControl.HandPosition, dumbbell.transform.localPosition);
    }

    [Theory]
    [InlineData("ZOM_BIGBOSS_DUMBBELL", 2f)]
    [InlineData("ZOM_BIGBOSS_POSION", 1f)]
    [InlineData("ZOM_BIGBOSS_POISONBARREL", 1f)]
    [InlineData("ZOM_BIGBOSS_BARREL", 1f)]
    public void With_an_attack_range_of_twenty_the_dumbbell_flies_two_seconds_and_the_rest_one(string bossId, float seconds)
    {
        var field = new EnemyField();
        // No target types: the boss never throws on its own, the test throws for it.
        var cf = Boss(bossId, atkRange: 20f, targets: "");
        var boss = field.Spawn(bossId, Vector3.Zero, cf);
        var target = EnemyField.Target(new Vector3(-12f, 0, 0));
        var projectile = boss.GetComponentInChildren<EnemyProjectile>(true)!;
        // Fire differs by projectile: the dumbbell and the flask take the target object, the
        // poison barrel takes a point, and the spawning barrel takes the boss's own position and
        // works out a landing point ahead of it.
        switch (projectile)
        {
            case EnemyBulletControl b: b.Fire(target, cf); break;
            case EnemyPosionControl p: p.Fire(target, cf); break;
            case EnemyBarrelPosionControl p: p.Fire(target.trans.position, cf); break;
            case EnemyBarrelSpwanControl s: s.Fire(boss.trans.position, cf); break;
        }
        int frames = 0;
        while (projectile.landed == 0)
        {
            Assert.True(frames < 500, "it never landed");
            field.host.Tick(EnemyField.Frame);
            frames++;
        }
        // One frame of slack either way: a two-second flight passes at about 99 to 101 ticks of
        // 0.02 s.
        Assert.InRange(frames * EnemyField.Frame, seconds - EnemyField.Frame, seconds + EnemyField.Frame);
    }

    [Fact]
    public void The_poison_barrel_splashes_every_unstunned_target_it_may_attack_within_three_once_and_the_boss_never_chooses_them_again()
    {
        var field = new EnemyField();
        var boss = field.Spawn("ZOM_BIGBOSS_POISONBARREL", Vector3.Zero, Boss("ZOM_BIGBOSS_POISONBARREL", atkRange: 8f));
        // Distances from the landing point at (-6, 0, 0) decide who is splashed: beside is 2 away
        // and is hit. The stunned target at 2.5 and the food at about 1.8 are also within 3, so
        // only their state and type can spare them. The far one is about 4 away.
        var first = EnemyField.Target(new Vector3(-6f, 0, 0), name: "first");
        var beside = EnemyField.Target(new Vector3(-6f, 0, 2f), name: "beside");
        var stunned = EnemyField.Target(new Vector3(-6f, 0, -2.5f), name: "stunned");
        stunned.isStune = true;
        // Long enough that the stun cannot run out while the test is still ticking.
        stunned.timeStune = 1000f;
        var food = EnemyField.Target(new Vector3(-5f, 0, 1.5f), EnemyTargetType.food_item, "food");
        var far = EnemyField.Target(new Vector3(-10f, 0, 0.5f), name: "far");
        var barrel = boss.GetComponentInChildren<EnemyBarrelPosionControl>(true)!;
        var move = Assert.IsType<ZOM_BIGBOSS_POSIONMoveAndDetectBatState>(boss.moveDetectState);
        // The barrel has to share this boss's own scanning state, since the targets it splashes
        // are looked for in that state's lsAttacked below.
        Assert.Same(move, barrel.detectState);

        float t = 0f;
        while (barrel.landed == 0)
        {
            Assert.True(t < 8f, "no barrel landed");
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        // The boss aims at first, which at 6 units is the nearest target it may attack; the food
        // is nearer but not on its list.
        Assert.Equal(Vector3.Zero with { X = -6f }, barrel.lastLanding);
        Assert.Equal([1, 1, 0, 0, 0], new[] { first, beside, stunned, food, far }.Select(x => Hits(x).Count));
        Assert.Equal((30, DamageEffect.Chemistry), Hits(first)[0]);
        Assert.Equal([first, beside], move.lsAttacked);

        // Choices made from the next walk on.
        while (!ReferenceEquals(boss.CurrentState, boss.moveDetectState)) field.host.Tick(EnemyField.Frame);
        var chosen = new HashSet<TargetOfEnemyDetect>();
        // Samples the choice on each of 600 frames, 12 s, because a target may be held only
        // briefly.
        for (int i = 0; i < 600; i++)
        {
            field.host.Tick(EnemyField.Frame);
            if (boss.current_TargetOfEnemyDetect is { } c) chosen.Add(c);
        }
        Assert.DoesNotContain(first, chosen);
        Assert.DoesNotContain(beside, chosen);
        // Without this, a boss that had stopped choosing altogether would satisfy the two checks
        // above.
        Assert.NotEmpty(chosen);
    }

    [Fact]
    public void The_poison_flask_glows_only_in_flight_and_splashes_its_target_with_its_effect()
    {
        var field = new EnemyField();
        var boss = field.Spawn("ZOM_BIGBOSS_POSION", Vector3.Zero, Boss("ZOM_BIGBOSS_POSION"));
        var target = EnemyField.Target(new Vector3(-7f, 0, 0));
        var flask = boss.GetComponentInChildren<EnemyPosionControl>(true)!;
        Assert.False(flask.posionEffect!.visible);
        bool glowed = false;
        float t = 0f;
        while (flask.landed == 0)
        {
            Assert.True(t < 8f, "no flask landed");
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
            // Accumulates over the flight, because by the landing frame the glow is already off
            // again.
            glowed |= flask.posionEffect.visible;
        }
        Assert.True(glowed);
        // Assert.Single returns the one element, so this line checks both that there was exactly
        // one hit and what it was.
        Assert.Equal((30, DamageEffect.Chemistry), Assert.Single(Hits(target)));
        Assert.False(flask.posionEffect.visible);
        field.Run(3f);
        Assert.Same(flask.anchorPos, flask.transform.parent);
    }

    [Theory]
    [InlineData("ZOM_BIGBOSS_DUMBBELL")]
    [InlineData("ZOM_BIGBOSS_POSION")]
    [InlineData("ZOM_BIGBOSS_POISONBARREL")]
    public void A_boss_whose_target_goes_mid_attack_pauses_two_seconds_and_throws_nothing(string bossId)
    {
        var field = new EnemyField();
        var boss = field.Spawn(bossId, Vector3.Zero, Boss(bossId));
        var target = EnemyField.Target(new Vector3(-7f, 0, 0));
        var projectile = boss.GetComponentInChildren<EnemyProjectile>(true)!;
        float t = 0f;
        while (!ReferenceEquals(boss.CurrentState, boss.attackState))
        {
            Assert.True(t < 8f, "the boss never attacked");
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        // Destroyed on the frame the attack state is entered, while the projectile is still in the
        // hand. Three ticks are then enough for the state to notice and fall back to idle.
        EngineObject.Destroy(target.gameObject);
        field.Run(0.06f);
        Assert.Same(boss.idleState, boss.CurrentState);
        Assert.Equal(EnemyBossAttackState.LostTargetPause, boss.idleState.timeWait);
        // Outlasts the pause, so a throw that was merely delayed would still show up in landed.
        field.Run(3f);
        Assert.Equal(0, projectile.landed);
        Assert.Same(projectile.anchorPos, projectile.transform.parent);
    }

    [Fact]
    public void Barrel_bosses_throw_ahead_on_their_walk_timer_and_the_barrel_bursts_into_its_enemies()
    {
        var field = new EnemyField();
        // No target is placed here: the one-second walk time sets off the throw, and detect_range
        // sets how far ahead the barrel lands.
        var cf = Boss("ZOM_BIGBOSS_BARREL", detect: 4f);
        var boss = field.Spawn("ZOM_BIGBOSS_BARREL", new Vector3(10f, 0, 0), cf, walkSeconds: 1f);
        var barrel = boss.GetComponentInChildren<EnemyBarrelSpwanControl>(true)!;
        var walkers = EnemyField.Record(hp: 40, id: "ZOM_WALK_01");
        var farmhand = EnemyField.Record(hp: 110, id: "ZOM_WALK_02");
        // Supplies the records by which the barrel turns its enemy ids into enemies with hp and
        // damage.
        barrel.tables = new ConfigTables { configEnemy = new ConfigEnemy { records = [walkers, farmhand] } };
        Assert.Equal(BossRig.BarrelEnemies("ZOM_BIGBOSS_BARREL"), barrel.id_Enemys);
        Vector3 thrownFrom = default;
        float t = 0f;
        while (barrel.landed == 0)
        {
            Assert.True(t < 10f, "no barrel landed");
            // Overwritten before each tick while the barrel is held, so it ends as the boss's
            // position just before release. The boss moves as it walks, and its position at
            // landing could differ.
            if (barrel.transform.parent is not null) thrownFrom = boss.trans.position;
            field.host.Tick(EnemyField.Frame);
            t += EnemyField.Frame;
        }
        // Ahead means toward negative x: a throw from x = 9 with a detect range of 4 should land
        // near x = 5.
        Assert.Equal(thrownFrom.X - cf.detect_range, barrel.lastLanding.X, 0.3f);
        Assert.Equal(["ZOM_WALK_01", "ZOM_WALK_01", "ZOM_WALK_02"], barrel.released.Select(e => e.cfEnemy.enemy_id));
        foreach (var e in barrel.released)
        {
            Assert.True(e.isAlive);
            var d = e.trans.position - barrel.lastLanding;
            Assert.InRange(MathF.Abs(d.X), 0f, EnemyBarrelSpwanControl.Scatter + 0.5f);
            Assert.InRange(MathF.Abs(d.Z), 0f, EnemyBarrelSpwanControl.Scatter + 0.5f);
        }
        // The burst hides the model while the barrel is away; three seconds later it is back in
        // the hand and shown again.
        Assert.False(barrel.model!.visible);
        field.Run(3f);
        Assert.True(barrel.model.visible);
        Assert.Same(barrel.anchorPos, barrel.transform.parent);
    }

    [Fact]
    public void Enemies_out_of_a_barrel_are_not_the_waves_but_their_deaths_count_drop_loot_and_are_kills()
    {
        var fixture = new BattleFixture([new BattleFixture.Group(0, 0f, new BattleFixture.Batch(0f, 0f, 0f, 0f))], dropId: "ALWAYS").Start();
        fixture.RunSeconds(0.5f);
        var mission = fixture.mission;
        Assert.Equal(3, mission.enemies.Count);

        // Builds a barrel without a boss: a parent serving as the hand, a model to hide and show,
        // and an anchor to return to.
        var go = new GameObject("Barrel");
        var hand = new GameObject("Hand");
        go.transform.SetParent(hand.transform, false);
        go.AddComponent<ModelRenderer>();
        var barrel = go.AddComponent<EnemyBarrelSpwanControl>();
        barrel.anchorPos = hand.transform;
        barrel.id_Enemys = ["Z", "Z"];
        barrel.Fire(new Vector3(20f, 0, 0), new ConfigEnemyRecord { enemy_id = "BOSS", detect_range = 4f, atk_range = 10f });
        fixture.RunSeconds(1f);
        Assert.Equal(2, barrel.released.Count);
        // Still only the wave's three: the released enemies stay out of mission.enemies, although
        // their deaths are counted below.
        Assert.Equal(3, mission.enemies.Count);
        Assert.DoesNotContain(barrel.released[0], mission.enemies);

        foreach (var e in barrel.released)
        {
            // Sets the dead state by hand and calls OnDead directly, so the test covers what a
            // death reports and not how damage leads to it.
            e.currentHP = 0;
            e.isAlive = false;
            e.OnDead();
        }
        Assert.Equal(2, mission.countEnemyDeadGroup);
        Assert.Equal(2, mission.kills);
        // Two deaths add up to 6 of a single item, so a released enemy drops 3.
        Assert.Equal(6, mission.itemcollects.Values.Single().number);
        // The wave's own three enemies still stand, so two extra deaths must not finish the
        // mission.
        Assert.False(mission.isEndMission);
    }

    [Fact]
    public void A_bosss_arrival_dust_stays_through_its_roar_and_goes_when_the_roar_ends()
    {
        var field = new EnemyField();
        var boss = field.Spawn("ZOM_BIGBOSS_BARREL", Vector3.Zero, Boss("ZOM_BIGBOSS_BARREL", targets: ""));
        var driver = boss.GetComponent<ZOM_BOSS_DRIVER_Effect>()!;
        // Kept in a local because the driver clears effectStart when the roar ends, and the test
        // still has to ask whether the effect is gone.
        var dust = driver.effectStart!;
        field.Run(0.5f);
        Assert.True(dust.IsAlive());
        field.Run(ClipLibrary.Scream.length + 0.5f);
        Assert.False(dust.IsAlive());
        Assert.Null(driver.effectStart);
    }
}
