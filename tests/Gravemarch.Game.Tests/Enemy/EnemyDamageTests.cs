/*
 * Checks what a hit does to an enemy beyond taking hp: slows, stuns, wandering, damage over time,
 * resistance and death. The tests spawn an enemy on an EnemyField, pass it a DamageData built by
 * Hit, and read its hp, speed, goal and state before and after time has run. Speed shows up in two
 * places, SpeedMove_Current for the computed value and m_Agent.speed for what the agent really
 * uses. Timed effects are sampled shortly before and after they should end.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Enemy;

public class EnemyDamageTests
{
    /// <summary>
    /// The speed argument is a factor on the base speed, so the default of 1 slows nothing; dps is
    /// the number of further ticks, and 0 means the hit lands once.
    /// </summary>
    private static DamageData Hit(int damage, DamageEffect effect, float speed = 1f, float time = 0.1f, int dps = 0,
        DamageType type = DamageType.Normal) => new(damage, type, new DamageEffectData(effect, speed, time, dps));

    [Fact]
    public void Two_tar_hits_slow_once_and_the_slow_ends_its_time_after_the_second_hit()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_02", new Vector3(5, 0, 0));
        float start = e.speedMoveStart;
        e.OnDamage(Hit(1, DamageEffect.Tar, 0.5f, 2f));
        f.Run(1f);
        e.OnDamage(Hit(1, DamageEffect.Tar, 0.5f, 2f));
        Assert.Equal(start * 0.5f, e.SpeedMove_Current, 4);
        Assert.Equal(start * 0.5f, e.m_Agent.speed, 4);
        // The first slow alone would have ended at 2 s. The second hit at 1 s moves the end to 3
        // s, so the enemy is still slow at 2.8 s and back to normal at 3.2 s.
        f.Run(1.8f);
        Assert.Equal(start * 0.5f, e.SpeedMove_Current, 4);
        f.Run(0.4f);
        // Compared exactly: the speed must return to the very value it started from, with no
        // rounding left over from the slow.
        Assert.Equal(start, e.SpeedMove_Current);
        Assert.Empty(e.dicSpeedEffect);
    }

    [Fact]
    public void A_speed_zero_stun_stops_a_walker_drops_its_target_sends_it_to_idle_and_its_speed_returns()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        // Added after the spawn, so the first scan cannot have seen it. The test calls
        // DetectTarget itself instead of depending on when the next scan falls.
        var t = EnemyField.Target(new Vector3(2.5f, 0, 0));
        f.Run(0.1f);
        ((EnemyScanMoveState)e.moveDetectState!).DetectTarget();
        Assert.Same(t, e.current_TargetOfEnemyDetect);

        e.OnDamage(Hit(1, DamageEffect.Stune, 0f, 1.5f));
        Assert.Same(e.idleState, e.CurrentState);
        Assert.Null(e.current_TargetOfEnemyDetect);
        Assert.Equal(0f, e.m_Agent.speed);
        Assert.True(e.m_Agent.isStopped);
        f.Run(1.7f);
        Assert.Equal(e.speedMoveStart, e.m_Agent.speed);
    }

    [Fact]
    public void A_speed_zero_hit_during_the_entrance_leaves_the_enemy_in_its_start_state()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_SCREAM_01", new Vector3(5, 0, 0));
        Assert.Same(e.startState, e.CurrentState);
        // A factor of zero sends a walking enemy to idle, but an interrupted entrance would be cut
        // short, so the start state has to survive the hit.
        e.OnDamage(Hit(1, DamageEffect.Electricity, 0f, 0.5f));
        Assert.Same(e.startState, e.CurrentState);
    }

    [Fact]
    public void A_chemistry_hit_sends_the_enemy_to_a_nearby_point_and_back_to_its_lane_goal_when_it_ends()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 1));
        var at = e.transform.position;
        // The wander point varies from hit to hit, so the bounds are tried eight times, measured
        // from where the enemy stands at that moment.
        for (int i = 0; i < 8; i++)
        {
            e.OnDamage(Hit(1, DamageEffect.Chemistry, 1f, 0.5f));
            Assert.InRange(e.targetPos.X - at.X, -5f, 5f);
            Assert.InRange(e.targetPos.Z - at.Z, -4f, 4f);
            Assert.NotEqual(e.targetPosStart, e.targetPos);
            f.Run(0.7f);
            Assert.Equal(e.targetPosStart, e.targetPos);
            at = e.transform.position;
        }
        // The lane goal takes its x from the field's goal but keeps the z = 1 of the spawn point,
        // although GetEnemyGoal returns z = 0.
        Assert.Equal(new Vector3(EnemyField.GoalX, e.targetPosStart.Y, 1f), e.targetPosStart);
    }

    [Fact]
    public void Damage_over_time_removes_the_hit_now_and_again_each_second_for_each_tick()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        // The hit takes 10 of 1000 at once, then three ticks of 10 follow a second apart: 980,
        // 970, 960. The effect time of 0.1 s does not cut the ticks short.
        e.OnDamage(Hit(10, DamageEffect.Fire, 1f, 0.1f, dps: 3));
        Assert.Equal(990, e.currentHP);
        f.Run(0.96f);
        Assert.Equal(990, e.currentHP);
        f.Run(0.1f);
        Assert.Equal(980, e.currentHP);
        f.Run(1f);
        Assert.Equal(970, e.currentHP);
        f.Run(1f);
        Assert.Equal(960, e.currentHP);
        f.Run(3f);
        Assert.Equal(960, e.currentHP);
    }

    [Theory]
    [InlineData(DamageType.Fire, DamageEffect.Fire, 3)]
    [InlineData(DamageType.Poision, DamageEffect.Chemistry, 0)]
    [InlineData(DamageType.Electric, DamageEffect.Electricity, 2)]
    public void A_hit_of_the_resisted_type_leaves_no_trace(DamageType type, DamageEffect effect, int dps)
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_03", new Vector3(5, 0, 0), EnemyField.Record(resist: type, id: "ZOM_WALK_03"));
        var goal = e.targetPos;
        e.OnDamage(Hit(50, effect, 0.3f, 2f, dps, type));
        // Long enough for three ticks and for the slow of 2 s, so a late effect would show in the
        // hp. The checks below also cover label, speed and goal.
        f.Run(3.5f);
        Assert.Equal(1000, e.currentHP);
        Assert.Equal(-1, e.enemyHub!.indexText);
        Assert.False(e.enemyHub.parentShow);
        Assert.False(e.ChecCurrentHasEffect(effect));
        Assert.Empty(e.dicSpeedEffect);
        Assert.Equal(e.speedMoveStart, e.m_Agent.speed);
        Assert.Equal(goal, e.targetPos);
    }

    /// <summary>
    /// Reductions add up instead of multiplying: factors a and b give a + b - 1. So 0.75 and 0.5
    /// leave 0.25, while 0.3 and 0.3 give -0.4, which the computed speed keeps and the agent
    /// receives as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.3f, 0.3f, -0.4f, 0f)]
    [InlineData(0.75f, 0.5f, 0.25f, 0.25f)]
    public void Slows_of_different_kinds_stack_on_the_base_speed_and_the_agent_never_goes_below_zero(float a, float b, float speedFactor, float agentFactor)
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0));
        float start = e.speedMoveStart;
        e.OnDamage(Hit(1, DamageEffect.Tar, a, 5f));
        e.OnDamage(Hit(1, DamageEffect.SmellingGrenade, b, 5f));
        Assert.Equal(start * speedFactor, e.SpeedMove_Current, 4);
        Assert.Equal(start * agentFactor, e.m_Agent.speed, 4);
    }

    [Fact]
    public void Death_tells_the_battle_once_raises_the_event_returns_the_bar_and_removes_the_object_two_seconds_later()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_01", new Vector3(5, 0, 0), EnemyField.Record(hp: 30));
        int events = 0;
        e.OnEnemyDeadEvent += _ => events++;
        // Fetched while the enemy lives, so the test can still check the bar after death has given
        // it back.
        var hub = e.enemyHub!;
        e.OnDamage(Hit(10, DamageEffect.Fire, 1f, 0.1f, dps: 5));
        e.OnDamage(Hit(25, DamageEffect.Blood));
        Assert.False(e.isAlive);
        Assert.Same(e.deadState, e.CurrentState);
        e.OnDamage(Hit(25, DamageEffect.Blood));
        e.OnDamage(5);
        // 30 - 10 - 25 leaves -5 at death. The second hit of 25 is ignored, but the plain integer
        // overload still subtracts its 5, giving -10. Neither call may report the death again.
        Assert.Equal(-10, e.currentHP);
        Assert.Equal([e], f.deaths);
        Assert.Equal(1, events);
        Assert.False(hub.gameObject.activeSelf);
        f.Run(1.9f);
        // IsAlive() asks whether the engine object still exists, whereas isAlive is the enemy's
        // own life, which ended two seconds before the removal.
        Assert.True(e.IsAlive());
        // The damage-over-time ticks stopped at death.
        Assert.Equal(-10, e.currentHP);
        f.Run(0.2f);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void A_bursting_enemy_hides_its_model_shows_the_burst_and_goes_two_seconds_after_it()
    {
        var f = new EnemyField();
        var e = f.Spawn("ZOM_WALK_04", new Vector3(5, 0, 0), EnemyField.Record(hp: 10, id: "ZOM_WALK_04"));
        Assert.True(e.isExploreDead);
        // Exactly the enemy's 10 hp, so reaching zero is already enough to kill it.
        e.OnDamage(Hit(10, DamageEffect.Blood));
        Assert.False(e.dataBiding.animator!.gameObject.activeSelf);
        Assert.True(e.ChecCurrentHasEffect(DamageEffect.ExplosionBlood));
        // Still present after 102 ticks and gone by 108, which puts the removal between 2.04 and
        // 2.16 s.
        f.Run(2.04f);
        Assert.True(e.IsAlive());
        f.Run(0.12f);
        Assert.False(e.IsAlive());
    }
}
