using Gravemarch.Game.Config;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Army;

public class ArmyDetectTests
{
    [Theory]
    [InlineData(2f, 0.5f, 3f, 0f, -1)]    // nearer first
    [InlineData(3f, 0f, 2f, 0.9f, 1)]
    [InlineData(2f, 0.1f, 2f, -0.8f, -1)] // equal distance: more to the side first
    [InlineData(2f, -0.9f, 2f, 0.2f, 1)]
    [InlineData(2f, 0.5f, 2f, -0.5f, 0)]
    public void Candidates_order_by_distance_then_by_the_smaller_absolute_dot(float d1, float dot1, float d2, float dot2, int sign)
    {
        var a = new DetectEnemyCompare { distance = d1, dot = dot1 };
        var b = new DetectEnemyCompare { distance = d2, dot = dot2 };
        Assert.Equal(sign, Math.Sign(a.CompareTo(b)));
    }

    // Unit at the origin facing +Z, atk_range 10.
    [Theory]
    [InlineData(0, 0f, 1.5f, false, true)]       // nearer than 2: never picked, but a held target stays
    [InlineData(0, 0f, 0.99f, false, false)]     // nearer than 1: dropped
    [InlineData(0, 0f, 1f, false, true)]         // exactly 1: held
    [InlineData(0, 0f, 10f, true, true)]         // exactly at atk_range: held
    [InlineData(0, 0f, 10.2f, true, false)]      // beyond it: the hold check fails
    [InlineData(0, 0f, -5f, true, true)]         // walls in battle carry type 0 and shoot all round
    [InlineData(1, 5f, 0f, true, true)]          // on a wall: exactly abreast (dot 0) counts
    [InlineData(1, 5f, -0.05f, false, false)]    // slightly behind does not
    [InlineData(2, 0f, -5f, true, true)]         // a bunker shoots all round
    public void Candidate_and_hold_checks_follow_the_arc_and_the_distances(int wallType, float x, float z, bool candidate, bool held)
    {
        var field = new ArmyField(g => g.atk_range = 10f);
        var unit = field.Unit((WallType)wallType);
        var e = field.Enemy(new Vector3(x, 0f, z));
        var detect = unit.detectTargetState!;

        Assert.Equal(candidate, detect.CheckDotLimit(e.trans, out _, out _, out var found, detect.ClosestAccepted));
        Assert.Same(e, found);
        Assert.Equal(held, detect.CheckDotLimit(e.trans, 1f));
    }

    [Fact]
    public void A_flying_enemy_is_never_picked_by_a_ground_gun_but_a_held_one_is_not_rechecked()
    {
        var field = new ArmyField(g => g.area_atk = "1");
        var unit = field.Unit();
        var bat = field.Enemy(new Vector3(0, 0, 6f), area: Attack_Area.Air);
        var detect = unit.detectTargetState!;

        field.Run(2f);
        Assert.Same(detect, unit.CurrentState);
        Assert.False(detect.CheckDotLimit(bat.trans, out _, out _, out _, 2f));
        Assert.True(detect.CheckDotLimit(bat.trans, 1f));
    }

    [Fact]
    public void A_scan_takes_the_nearest_and_at_equal_distance_the_one_more_to_the_side()
    {
        var field = new ArmyField();
        var unit = field.Unit();
        field.Enemy(new Vector3(0, 0, 7f));
        var side = field.Enemy(new Vector3(-5f, 0, 0f));
        var ahead = field.Enemy(new Vector3(0, 0, 5f));
        field.Enemy(new Vector3(0, 0, 1.5f)); // too close to be picked

        unit.detectTargetState!.DetectEnemy();

        var attack = Assert.IsType<ArmyAttackNormalState>(unit.CurrentState);
        Assert.Same(side, attack.enemyControl);
        Assert.NotSame(ahead, attack.enemyControl);
    }

    [Fact]
    public void A_target_whose_position_lies_beyond_range_is_picked_and_dropped_at_the_first_hold_check()
    {
        var field = new ArmyField(g => g.atk_range = 10f);
        var unit = field.Unit();
        // The collider reaches into the scan sphere, the position does not.
        var e = field.Enemy(new Vector3(0, 0, 10.2f));
        var detect = unit.detectTargetState!;
        detect.DetectEnemy();
        Assert.Same(e, Assert.IsType<ArmyAttackNormalState>(unit.CurrentState).enemyControl);
        int scans = detect.scanCount;
        field.Run(2f);
        // Picked again and again, never shot at.
        Assert.True(detect.scanCount > scans + 1);
        Assert.Equal(3, unit.numberBullet);
        Assert.Equal(e.maxHP, e.currentHP);
    }

    [Theory]
    [InlineData(false, 0.02f)]  // the plain scan comes at once (the next frame)
    [InlineData(true, 0.52f)]   // the range scan half a second later
    public void After_entering_with_no_delay_the_first_scan_comes_at_the_state_s_time(bool rangeState, float firstScan)
    {
        var field = new ArmyField();
        var unit = field.Unit();
        ArmyDetectTargetState detect = rangeState ? new ArmyDetectRangeState(5f) : new ArmyDetectNormalState();
        detect.parent = unit;
        detect.Setup();
        unit.detectTargetState = detect;
        unit.GoToState(detect, 0f);

        float t = field.RunUntil(() => detect.scanCount > 0);
        Assert.Equal(firstScan, t, 0.03f);
        field.Run(1.01f);
        Assert.Equal(3, detect.scanCount);
    }

    [Fact]
    public void A_range_scan_ignores_enemies_nearer_than_its_minimum()
    {
        var field = new ArmyField();
        var unit = field.Unit();
        var detect = new ArmyDetectRangeState(5f) { parent = unit };
        detect.Setup();
        unit.detectTargetState = detect;
        field.Enemy(new Vector3(0, 0, 4f));
        detect.DetectEnemy();
        Assert.IsNotType<ArmyAttackNormalState>(unit.CurrentState);
        var far = field.Enemy(new Vector3(0, 0, 6f));
        detect.DetectEnemy();
        Assert.Same(far, Assert.IsType<ArmyAttackNormalState>(unit.CurrentState).enemyControl);
    }

    [Fact]
    public void Scans_that_find_nothing_allocate_nothing()
    {
        var field = new ArmyField(g => g.area_atk = "1");
        var unit = field.Unit();
        // Ten enemies inside the scan, all rejected (flying), so every scan walks the whole list.
        for (int i = 0; i < 10; i++) field.Enemy(new Vector3(i - 5f, 0, 5f), area: Attack_Area.Air);
        var detect = unit.detectTargetState!;
        detect.DetectEnemy();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) detect.DetectEnemy();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
