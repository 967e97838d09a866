/*
 * Follows a gun unit through scanning, shooting, reloading, stuns and the end of the mission,
 * checking its timing, magazine and damage. Each test builds its own ArmyField, whose record tweak
 * sets the numbers under test, then places units and enemies and advances the host in frames of
 * 0.02 s. Results are read from the current state, the bullet count and the enemy's hit points.
 * Times are compared within 0.05 s because changes are seen only at frame ends. The field's
 * constructor clears the shared player data and stage, so a test that needs them must set them
 * after building it.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Tests.Economy;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Army;

public class ArmyUnitTests
{
    /// <summary>Records when the unit fires (its magazine goes down).</summary>
    private static List<float> ShotTimes(ArmyField field, ArmyControl unit, float seconds)
    {
        var times = new List<float>();
        int left = unit.numberBullet;
        float t = 0f;
        while (t < seconds)
        {
            field.host.Tick(ArmyField.Frame);
            t += ArmyField.Frame;
            // Times count from the call and are taken at the end of a frame. Several shots within
            // one frame would be logged as one, and a refill raises the count and so adds no
            // entry.
            if (unit.numberBullet < left) times.Add(t);
            left = unit.numberBullet;
        }
        return times;
    }

    [Fact]
    public void Two_shots_a_second_and_a_clip_of_three_fire_three_times_then_reload_with_a_full_magazine()
    {
        var field = new ArmyField(g => { g.atk_speed = 2f; g.clip_size = 3; });
        var unit = field.Unit();
        var e = field.Enemy(new Vector3(0, 0, 6f));
        field.RunUntil(() => unit.CurrentState is ArmyAttackNormalState);
        var times = ShotTimes(field, unit, 1.6f);
        // At 2 shots a second the gap is 1 / 2 = 0.5 s, or 25 frames.
        Assert.Equal(3, times.Count);
        Assert.Equal(0.5f, times[1] - times[0], 0.05f);
        Assert.Equal(0.5f, times[2] - times[1], 0.05f);
        // 0.25 s after the third shot the reload starts, already with a full magazine.
        Assert.IsNotType<ArmyReloadState>(unit.CurrentState);
        // The wait is measured from the third shot, part of which had already passed inside the
        // 1.6 s window. With that shot at 1.40 s, 0.20 s are gone and RunUntil returns about 0.05
        // s, together 0.25 s.
        float toReload = field.RunUntil(() => unit.CurrentState is ArmyReloadState) + 1.6f - times[2];
        Assert.Equal(0.25f, toReload, 0.05f);
        Assert.Equal(3, unit.numberBullet);
        // reloadTime 1 s, then back to scanning and shooting.
        float reload = field.RunUntil(() => unit.CurrentState is not ArmyReloadState);
        Assert.Equal(1f, reload, 0.05f);
        var after = ShotTimes(field, unit, 1.6f);
        Assert.Equal(3, after.Count);
    }

    [Fact]
    public void A_shot_deals_the_unit_s_damage_to_the_enemy_and_draws_its_tracer()
    {
        // Equal bounds leave no spread between lowest and highest damage, so one hit takes exactly
        // 17.
        var field = new ArmyField(g => { g.min_dmg = 17; g.max_dmg = 17; });
        var unit = field.Unit();
        var e = field.Enemy(new Vector3(2f, 0, 8f), hp: 1000);
        var render = GameHost.Current.GetSystem<RenderSystem>();
        int tracers = 0;
        float t = 0f;
        // Stops on the first frame that shows a loss of hit points, so a single hit is measured;
        // after 3 s without one the loop gives up and the assertion below fails.
        while (e.currentHP == 1000 && t < 3f)
        {
            field.host.Tick(ArmyField.Frame);
            t += ArmyField.Frame;
            // Keeps the peak, since a tracer need not still be in the list on the frame in which
            // the hit is noticed.
            tracers = Math.Max(tracers, render.list.lines.Count);
        }
        Assert.Equal(1000 - 17, e.currentHP);
        Assert.True(tracers > 0);
        Assert.Equal(2, unit.numberBullet);
    }

    [Fact]
    public void When_the_target_dies_the_unit_looks_again_only_after_change_target_time()
    {
        // One hit of 10 kills the first enemy, and a clip of 30 keeps a reload out of the measured
        // wait. The 0.8 s differs from both the field's default of 0.5 s and the 0.5 s between
        // shots, so neither can pass for it.
        var field = new ArmyField(g => { g.change_target_time = 0.8f; g.clip_size = 30; g.min_dmg = 10; g.max_dmg = 10; });
        var unit = field.Unit();
        var first = field.Enemy(new Vector3(0, 0, 4f), hp: 10);
        var second = field.Enemy(new Vector3(0, 0, 8f));
        field.RunUntil(() => !first.isAlive);
        Assert.Same(unit.detectTargetState, unit.CurrentState);
        float waited = field.RunUntil(() => unit.CurrentState is ArmyAttackNormalState a && a.enemyControl == second);
        Assert.Equal(0.8f, waited, 0.05f);
    }

    [Theory]
    [InlineData(3f, 50, 2f)]     // 1.5 s of resistance truncates to 1
    [InlineData(3f, 100, 0f)]    // fully absorbed: nothing happens
    [InlineData(0.5f, 50, 0.5f)] // 0.25 truncates to 0: not reduced
    [InlineData(2f, 0, 2f)]
    public void Stun_resistance_shortens_the_stun_by_whole_seconds(float stun, int resist, float expected)
    {
        var field = new ArmyField();
        var unit = field.Unit();
        unit.percentDenyStune = resist;
        var hit = new DamageData(5, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, stun));
        unit.OnDamage(hit);
        // OnDamage writes the shortened time back into the data it was given, which is why the
        // test holds on to the hit. For 3 s at 50 % that is 3 - 1 = 2.
        Assert.Equal(expected, hit.damageEffectData.timeEffect, 0.0001f);
        if (expected <= 0f)
        {
            Assert.NotSame(unit.stuneState, unit.CurrentState);
            Assert.False(unit.armyDamageEffect!.IsShowing(DamageEffect.Stune));
            return;
        }
        Assert.Same(unit.stuneState, unit.CurrentState);
        Assert.True(unit.armyDamageEffect!.IsShowing(DamageEffect.Stune));
        float t = field.RunUntil(() => !ReferenceEquals(unit.CurrentState, unit.stuneState));
        Assert.Equal(expected, t, 0.05f);
    }

    [Fact]
    public void Only_stuns_reach_a_unit_and_a_second_stun_does_not_extend_the_first()
    {
        var field = new ArmyField();
        var unit = field.Unit();
        var detect = unit.detectTargetState;
        // Even a hit of 500 leaves the unit scanning, because its effect is not a stun.
        unit.OnDamage(new DamageData(500, DamageType.Normal, new DamageEffectData(DamageEffect.Blood, 0f, 5f)));
        Assert.Same(detect, unit.CurrentState);
        unit.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 2f)));
        field.Run(1f);
        unit.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 2f)));
        // One of the two seconds has passed when the second stun arrives, so 1 s remains. A
        // restarted stun would give 2 s here, an added one 3 s.
        float rest = field.RunUntil(() => !ReferenceEquals(unit.CurrentState, unit.stuneState));
        Assert.Equal(1f, rest, 0.05f);
    }

    [Fact]
    public void A_unit_stunned_during_its_reload_comes_back_with_a_full_magazine()
    {
        var field = new ArmyField(g => g.clip_size = 2);
        var unit = field.Unit();
        var e = field.Enemy(new Vector3(0, 0, 6f));
        field.RunUntil(() => unit.CurrentState is ArmyReloadState);
        unit.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 0.4f)));
        Assert.Same(unit.stuneState, unit.CurrentState);
        // The magazine is refilled when the reload state begins, so cutting that state short loses
        // no rounds.
        Assert.Equal(2, unit.numberBullet);
        int hp = e.currentHP;
        // Idle long enough, it fires the first shot of its full magazine as soon as it attacks.
        field.RunUntil(() => unit.CurrentState is ArmyAttackNormalState);
        Assert.Equal(1, unit.numberBullet);
        field.RunUntil(() => e.currentHP < hp, 0.5f);
    }

    [Fact]
    public void FreeStune_ends_a_stun_at_once_and_raises_the_resistance()
    {
        var field = new ArmyField();
        var unit = field.Unit();
        unit.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 10f)));
        unit.FreeStune(100);
        Assert.Same(unit.detectTargetState, unit.CurrentState);
        Assert.Equal(100, unit.percentDenyStune);
        // At 100 % resistance the 10 s stun shrinks by 10 to 0, so the unit never leaves its scan.
        unit.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 10f)));
        Assert.Same(unit.detectTargetState, unit.CurrentState);
    }

    /// <summary>
    /// The rows with factor 1 fit 10 + 90 * (level - 1) / 9, then 20 % more or less for each point
    /// between level and mission_dif. Level 5 gives 10 + 40 = 50; against stage 3 that becomes 50 *
    /// 1.4 = 70, and against stage 8 it is 50 * 0.5 = 25.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 10)]    // level 1: the curve's bottom, bonus 0 at mission_dif = power
    [InlineData(10, 10, 0, 100)] // level 10: the top
    [InlineData(5, 5, 0, 50)]
    [InlineData(5, 3, 0, 70)]    // two points above the stage: +40 %
    [InlineData(5, 8, 0, 25)]    // three below: -60 clamped to -50 %
    [InlineData(1, 1, 2, 10)]    // factor 0 (zero to the power zero) takes max_dmg
    public void Damage_per_shot_follows_the_level_curve_and_the_stage_difficulty(int level, int missionDif, int factorCase, int expected)
    {
        var field = new ArmyField(g =>
        {
            g.min_dmg = 10;
            g.max_dmg = 100;
            g.lv_max_dmg = 10;
            g.factor_dmg = factorCase == 2 ? 0f : 1f;
        });
        // Replaces the 10 in the table row: level 1 puts the curve's fraction at 0, and 0 to the
        // power 0 is 1, so the full span is added, 10 + 90 = 100.
        if (factorCase == 2) expected = 100;
        var store = new MemoryStore();
        var model = new DataLocalModel(store);
        // Must come after the field, whose constructor sets the shared controller to null, and
        // before the unit is created, because the level stored below has to be in place by then.
        _ = new DataAPIController(model, () => DateTime.UnixEpoch, field.config.Tables);
        model.CreateNewData(new UserData());
        model.UpdateData(DataPath.ARMY, ArmyField.GunId, new ResourceObjectData { id = ArmyField.GunId, type = (int)ResourceType.ArmyUnit, level = level, number = 1, isUnlock = true });
        GameConfig.configStage = new ConfigStageRecord { stage_id = "ST0001", mission_dif = missionDif };
        try
        {
            var unit = field.Unit();
            Assert.Equal(expected, unit.damage);
        }
        finally
        {
            // Both are static and would outlast the test, giving later units a level or stage of
            // their own.
            GameConfig.configStage = null;
            DataAPIController.instance = null;
        }
    }

    [Fact]
    public void At_the_mission_end_every_unit_leaves_the_field_and_lets_go_of_the_event()
    {
        var field = new ArmyField();
        var a = field.Unit();
        var b = field.Unit(at: new Vector3(3f, 0, 0));
        field.Enemy(new Vector3(0, 0, 5f));
        field.Run(0.6f);
        Assert.Equal(2, field.mission.listeners);

        field.mission.End(false);
        // The event is handled within End itself: the unit is in its dead state before another
        // frame runs.
        Assert.Same(a.armyDeadState, a.CurrentState);
        // Two frames are enough for both units to be gone and unsubscribed.
        field.Run(0.04f);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Equal(0, field.mission.listeners);
    }

    [Fact]
    public void A_wall_creates_a_unit_on_its_stand_facing_the_stand_and_marks_it_deployed()
    {
        var field = new ArmyField();
        var stand = new ArmyPositionData { index = 2, postion = new Vector3(4f, 1.5f, -2f), forward = Vector3.UnitX };
        var unit = ArmyControl.CreateUnit(stand, new DeployArmyData { army_id = ArmyField.GunId, index_Slot = 2 });
        Assert.NotNull(unit);
        Assert.True(stand.isDeploy);
        Assert.Equal(stand.postion, unit.trans.position);
        // The dot product of two unit vectors reaches 1 only when they point the same way.
        Assert.Equal(1f, Vector3.Dot(unit.trans.forward, Vector3.UnitX), 0.001f);
        Assert.Same(stand, unit.armyInitData.posData);
        Assert.Equal(stand.postion, unit.detectTargetState!.posDetect);
        // An unknown id may yield null or an object that is not alive; only a living unit makes
        // this expression non-null and fails the test.
        Assert.Null(ArmyControl.CreateUnit(new ArmyPositionData(), new DeployArmyData { army_id = "NO_SUCH" }) is { } x && x.IsAlive() ? x : null);
    }
}
