using System.Collections;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Army;

/// <summary>
/// Base of the detect states: the firing arc, the candidate check of scans and the hold check
/// of attack cycles. Scans reuse one collider buffer and one candidate list, so they allocate nothing.
/// </summary>
public class ArmyDetectTargetState : FSMState
{
    /// <summary>Seconds between scans.</summary>
    public const float ScanPeriod = 0.5f;
    /// <summary>Most colliders one scan looks at.</summary>
    public const int MaxColliders = 128;

    public ArmyControl parent = null!;
    public float rangeDetect;
    public Vector3 posDetect;
    /// <summary>Bounds of the firing arc as a cosine.</summary>
    public float angleLimit_F;
    public float angleLimit_M;

    private readonly Collider[] hits = new Collider[MaxColliders];
    private readonly DetectEnemyCompare[] pool = new DetectEnemyCompare[MaxColliders];
    private readonly List<DetectEnemyCompare> candidates = new(MaxColliders);
    private readonly List<DetectEnemyCompare> fresh = new(MaxColliders);

    /// <summary>How many scans this state has run (for the lab's read-out and checks).</summary>
    public int scanCount { get; private set; }

    public virtual void Setup()
    {
        posDetect = parent.trans.position;
        rangeDetect = parent.cfArmy.atk_range;
        angleLimit_F = 1f;
        // Only a wall restricts the arc to the front half-plane.
        angleLimit_M = parent.armyInitData.wallType == WallType.Wall ? 0f : -1f;
    }

    private void Geometry(Vector3 target, out float distance, out float dot)
    {
        var offset = new Vector3(target.X - posDetect.X, 0f, target.Z - posDetect.Z);
        distance = offset.Length();
        var dir = distance > 0.00001f ? offset / distance : Vector3.Zero;
        // A unit aimed straight at its target would read a hair over 1 and drop it.
        dot = Math.Clamp(Vector3.Dot(parent.trans.forward, dir), -1f, 1f);
    }

    /// <summary>The hold check of attack cycles: alive, not nearer than <paramref name="minRange"/>, within range and arc. Areas are not re-checked.</summary>
    public bool CheckDotLimit(Transform? target, float minRange)
    {
        if (!target.IsAlive()) return false;
        Geometry(target.position, out float distance, out float dot);
        if (minRange > 0f && distance < minRange) return false;
        if (distance > rangeDetect) return false;
        var enemy = target.GetComponentInParent<EnemyControl>();
        if (enemy is null || !enemy.isAlive) return false;
        return angleLimit_M <= dot && dot <= angleLimit_F;
    }

    /// <summary>The candidate check of scans; the scan radius bounds the distance.</summary>
    public bool CheckDotLimit(Transform target, out float distance, out float dot, out EnemyControl? enemyControl, float minRange)
    {
        ArgumentNullException.ThrowIfNull(target);
        enemyControl = target.GetComponentInParent<EnemyControl>();
        Geometry(target.position, out distance, out dot);
        if (enemyControl is null || !enemyControl.isAlive) return false;
        if (!parent.lsAttackAreas.Contains(enemyControl.cfEnemy.area_atk)) return false;
        if (minRange > 0f && distance < minRange) return false;
        return angleLimit_M <= dot && dot <= angleLimit_F;
    }

    /// <summary>Nearest accepted distance of this state's scans.</summary>
    public virtual float ClosestAccepted => 2f;

    /// <summary>Whether scans prefer enemies that do not show the unit's own effect yet.</summary>
    protected virtual bool PreferUnaffected => false;

    /// <summary>One scan: the best candidate becomes the attack state's target; nothing found changes nothing.</summary>
    public void DetectEnemy()
    {
        scanCount++;
        int n = Physics.OverlapSphereNonAlloc(posDetect, rangeDetect, hits, GameConfig.EnemyLayer, QueryTriggerInteraction.Collide);
        candidates.Clear();
        float closest = ClosestAccepted;
        for (int i = 0; i < n; i++)
        {
            var col = hits[i];
            hits[i] = null!;
            if (!CheckDotLimit(col.transform, out float distance, out float dot, out var enemy, closest)) continue;
            var c = pool[candidates.Count] ??= new DetectEnemyCompare();
            c.distance = distance;
            c.dot = dot;
            c.enemyControl = enemy;
            candidates.Add(c);
        }
        if (candidates.Count == 0) return;

        var list = candidates;
        if (PreferUnaffected)
        {
            fresh.Clear();
            var kind = parent.currentDamage.damageEffect;
            foreach (var c in candidates)
            {
                if (!c.enemyControl!.ChecCurrentHasEffect(kind)) fresh.Add(c);
            }
            if (fresh.Count > 0) list = fresh;
        }
        list.Sort();
        var best = list[0].enemyControl;
        foreach (var c in candidates) c.enemyControl = null;
        if (parent.attackState is not null) parent.GoToState(parent.attackState, best);
    }

    protected static float Delay(object? userData) => userData is float f ? f : 0f;

    public float timeDelay;
    public Coroutine? loopDetecct;
    private readonly WaitForSeconds waitDelay = new(0f);
    private readonly WaitForSeconds waitPeriod = new(ScanPeriod);

    /// <summary>Whether the first scan comes right after the entry delay or one period later.</summary>
    protected virtual bool ScanRightAfterDelay => false;

    public override void OnEnter(object? userData)
    {
        timeDelay = Delay(userData);
        parent.StopCoroutine(loopDetecct);
        loopDetecct = null;
        loopDetecct = parent.StartCoroutine(Loop());
    }

    public override void OnEnter() => OnEnter(null);

    public override void OnExit()
    {
        parent.StopCoroutine(loopDetecct);
        loopDetecct = null;
    }

    private IEnumerator Loop()
    {
        waitDelay.seconds = timeDelay;
        // A zero delay still waits for the next frame, so a target that fails its first hold check
        // cannot bounce between attack and detect within one frame.
        yield return waitDelay;
        if (!ScanRightAfterDelay) yield return waitPeriod;
        while (true)
        {
            DetectEnemy();
            yield return waitPeriod;
        }
    }
}

/// <summary>Scans after the entry delay, then every half second; accepts targets from distance 2.</summary>
public class ArmyDetectNormalState : ArmyDetectTargetState
{
    protected override bool ScanRightAfterDelay => true;
}

/// <summary>Scans half a second after the entry delay, then every half second; ignores targets nearer than its minimum range.</summary>
public class ArmyDetectRangeState : ArmyDetectTargetState
{
    public float minRange;

    public ArmyDetectRangeState(float minRange) => this.minRange = minRange;

    public override float ClosestAccepted => minRange;
}

/// <summary>Like the range scan with distance 2, but prefers enemies that do not yet show the unit's own effect.</summary>
public class ArmyDetectDifferentTargetState : ArmyDetectTargetState
{
    protected override bool PreferUnaffected => true;
}
