/*
 * Pins down how enemies choose a target and how a target takes a stun blow. The tests place
 * targets around an enemy near the origin, run the DetectTarget of its movement state and read
 * current_TargetOfEnemyDetect. That field is both the result of a scan and what counts towards the
 * crowd at a target, so tests set or clear it by hand between scans. The bat and boss states also
 * keep a list of targets already attacked, which carries over from one scan to the next.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Tests.Enemy;

public class EnemyTargetTests
{
    /// <summary>
    /// The cast throws if the spawned enemy has another kind of movement state, so this suits
    /// ZOM_WALK_01 but not the bat.
    /// </summary>
    private static EnemyScanMoveState Scanner(EnemyControl e) => (EnemyScanMoveState)e.moveDetectState!;

    [Theory]
    // An enemy at the origin facing -x: a target 3 ahead beats one 2 behind.
    [InlineData(-3f, 0f, 2f, 0f, 0)]
    // Equal distance: the one more to the side (smaller |dot|) wins.
    [InlineData(-3f, 0f, -2.4f, 1.8f, 1)]
    // Nearer wins before the side rule.
    [InlineData(-2f, 0f, -2.4f, 1.8f, 0)]
    // Straight to the side (dot 0 <= 0.1) is never chosen.
    [InlineData(-3.5f, 0f, 0f, 2f, 0)]
    public void Target_choice_goes_by_distance_then_by_side(float ax, float az, float bx, float bz, int winner)
    {
        var f = new EnemyField();
        var t = new[] { EnemyField.Target(new Vector3(ax, 0, az), name: "a"), EnemyField.Target(new Vector3(bx, 0, bz), name: "b") };
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        // Clearing the field makes the assertion rest on the explicit scan below, whatever was
        // chosen during the spawn. In the second row both targets are 3 away, as 2.4² + 1.8² = 9,
        // but their dots with -x are 1 and 0.8, so b wins.
        e.current_TargetOfEnemyDetect = null;
        Scanner(e).DetectTarget();
        Assert.Same(t[winner], e.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void The_comparer_orders_by_distance_then_by_the_smaller_absolute_dot()
    {
        var list = new List<DetectTargetOFEnemyCompare>
        {
            new() { distance = 2f, dot = 0.9f },
            new() { distance = 1f, dot = -0.95f },
            new() { distance = 1f, dot = 0.2f },
        };
        list.Sort();
        // At distance 1, |0.2| is below |-0.95|, so 0.2 leads. The entry at distance 2 comes last
        // whatever its dot.
        Assert.Equal([0.2f, -0.95f, 0.9f], list.Select(c => c.dot));
    }

    [Fact]
    public void Targets_of_kinds_the_enemy_does_not_attack_or_while_it_is_slowed_are_not_chosen()
    {
        var f = new EnemyField();
        EnemyField.Target(new Vector3(-2, 0, 0), EnemyTargetType.wall);
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        Assert.Null(e.current_TargetOfEnemyDetect);

        var food = EnemyField.Target(new Vector3(-2.5f, 0, 0), EnemyTargetType.food_item);
        // The tar slows to 0.5 for 1 second. The food is of an accepted kind and in range, so the
        // slow alone explains the empty scan that follows.
        e.OnDamage(new DamageData(1, DamageType.Normal, new DamageEffectData(DamageEffect.Tar, 0.5f, 1f)));
        Scanner(e).DetectTarget();
        Assert.Null(e.current_TargetOfEnemyDetect);
        // 1.2 seconds outlasts the 1 second slow, after which the same food can be chosen.
        f.Run(1.2f);
        Scanner(e).DetectTarget();
        Assert.Same(food, e.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void A_sixth_enemy_at_the_same_nearest_target_takes_nothing_in_that_scan()
    {
        var f = new EnemyField();
        var near = EnemyField.Target(new Vector3(-1.5f, 0, 0), name: "near");
        EnemyField.Target(new Vector3(-3.5f, 0, 0.3f), name: "far");
        var crowd = new List<EnemyControl>();
        for (int i = 0; i < 5; i++)
        {
            // The five stand at z = -2 to 2, and their target is assigned by hand so that the
            // crowd does not depend on their own scans.
            var e = f.Spawn("ZOM_WALK_01", new Vector3(0.5f, 0, -2f + i));
            e.current_TargetOfEnemyDetect = near;
            crowd.Add(e);
        }
        var sixth = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        sixth.current_TargetOfEnemyDetect = null;
        Scanner(sixth).DetectTarget();
        // The sixth does not fall back to the far target: a full nearest target ends the scan with
        // nothing.
        Assert.Null(sixth.current_TargetOfEnemyDetect);

        // One enemy letting go brings the crowd from five to four, which is enough for the sixth
        // to be accepted.
        crowd[0].current_TargetOfEnemyDetect = null;
        Scanner(sixth).DetectTarget();
        Assert.Same(near, sixth.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void A_bat_never_chooses_the_same_target_twice_and_skips_stunned_ones()
    {
        var f = new EnemyField();
        var a = EnemyField.Target(new Vector3(-2f, 0, 0), name: "a");
        var b = EnemyField.Target(new Vector3(-3.5f, 0, 0), name: "b");
        var c = EnemyField.Target(new Vector3(-4.5f, 0, 0), name: "c");
        c.isStune = true;
        c.timeStune = 100f;
        // A detect range of 6 covers all three targets, at 2, 3.5 and 4.5, so c is passed over for
        // its stun and not for its distance.
        var bat = f.Spawn("ZOM_GROUP_POISONBAT", Vector3.Zero, EnemyField.Record(targets: "2", detect: 6f, id: "ZOM_GROUP_POISONBAT"));
        var s = (EnemyMoveAndDetectBatState)bat.moveDetectState!;
        Assert.Same(a, bat.current_TargetOfEnemyDetect);
        bat.current_TargetOfEnemyDetect = null;
        s.DetectTarget();
        Assert.Same(b, bat.current_TargetOfEnemyDetect);
        bat.current_TargetOfEnemyDetect = null;
        s.DetectTarget();
        // a and b are in the attacked list and c is still stunned, so nothing is left to choose.
        Assert.Null(bat.current_TargetOfEnemyDetect);
        Assert.Equal([a, b], s.lsAttacked);
    }

    [Fact]
    public void The_poison_boss_prefers_a_new_target_over_its_last_when_the_scan_found_more_than_one()
    {
        var f = new EnemyField();
        var a = EnemyField.Target(new Vector3(-2f, 0, 0), name: "a");
        var e = f.Spawn("ZOM_WALK_01", Vector3.Zero);
        // The state is built by hand, so its parent must be set before GoToState, which already
        // makes it pick and remember a.
        var s = new ZOM_BIGBOSS_POSIONMoveAndDetectBatState { parent = e };
        e.moveDetectState = s;
        e.GoToState(s);
        Assert.Same(a, e.current_TargetOfEnemyDetect);
        Assert.Same(a, s.targetOfEnemyDetect_Curent);
        // Alone in range it stays skipped by the attacked list.
        s.lsAttacked.Clear();
        s.DetectTarget();
        Assert.Same(a, e.current_TargetOfEnemyDetect);
        var b = EnemyField.Target(new Vector3(-3f, 0, 0), name: "b");
        // Emptying the list makes both targets eligible again. a is nearer, at 2 against 3, so b
        // can win only because a was the last choice.
        s.lsAttacked.Clear();
        s.DetectTarget();
        Assert.Same(b, e.current_TargetOfEnemyDetect);
    }

    [Fact]
    public void A_stun_blow_marks_the_target_for_its_time_and_passes_the_hit_to_the_unit_above()
    {
        var f = new EnemyField();
        var unit = new GameObject("unit");
        var receiver = unit.AddComponent<DummyReceiver>();
        var t = EnemyField.Target(new Vector3(-1, 0, 0));
        t.GetComponent<DummyReceiver>()!.enabled = false;
        // The target's own receiver has to be gone before the blow, so that the hit is received by
        // the unit it is parented to.
        DestroyNow(t.GetComponent<DummyReceiver>()!);
        t.transform.SetParent(unit.transform, true);
        t.reactDamage = 4;
        t.ApplyDamage(new DamageData(7, DamageType.Normal, new DamageEffectData(DamageEffect.Stune, 0f, 0.5f)), out int react);
        // The value handed back is the target's reactDamage of 4, not the 7 points of the blow.
        Assert.Equal(4, react);
        Assert.True(t.isStune);
        Assert.Equal([(7, DamageEffect.Stune)], receiver.hits);
        f.Run(0.56f);
        Assert.False(t.isStune);

        t.gameObject.SetActive(false);
        // An inactive target passes nothing on, so the receiver still holds the one earlier hit.
        t.ApplyDamage(new DamageData(7, DamageType.Normal, new DamageEffectData(DamageEffect.Blood)), out _);
        Assert.Single(receiver.hits);
    }

    private static void DestroyNow(Component c) => EngineObject.DestroyImmediate(c);
}
