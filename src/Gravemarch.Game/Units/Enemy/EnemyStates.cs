using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>Base of the start states: how an enemy comes out of its spawn point.</summary>
[Serializable]
public class EnemyStartState : FSMState
{
    public EnemyControl parent = null!;
    /// <summary>Seconds of the entrance before it may hand over to walking.</summary>
    public float timeDelay;

    protected void FaceGoal()
    {
        var d = parent.targetPos - parent.trans.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) parent.trans.rotation = Quat.LookRotation(Vector3.Normalize(d));
    }
}

/// <summary>Walks off at once.</summary>
[Serializable]
public class EnemyNormalStartState : EnemyStartState
{
    public override void OnEnter()
    {
        if (parent.m_Agent.isOnNavMesh) parent.m_Agent.nextPosition = parent.trans.position;
        FaceGoal();
        if (parent.moveDetectState is not null) parent.GoToState(parent.moveDetectState);
        parent.dataBiding.EndStart = true;
    }
}

/// <summary>An entrance played with root motion (climbing out of the ground), then walking.</summary>
[Serializable]
public class EnemyScreenStartState : EnemyStartState
{
    public float timeCount;

    public override void OnEnter()
    {
        timeCount = 0f;
        parent.dataBiding.EnableRootMotion();
        FaceGoal();
    }

    public override void OnFixedUpdate()
    {
        timeCount += Time.fixedDeltaTime;
        if (timeCount >= timeDelay) parent.dataBiding.EndStart = true;
    }

    public override void EndAnimation()
    {
        if (parent.moveDetectState is not null) parent.GoToState(parent.moveDetectState);
    }

    public override void OnExit() => parent.dataBiding.DisableRootMotion();
}

/// <summary>A pause between walks, sometimes with a scream.</summary>
[Serializable]
public class EnemyIdleState : FSMState
{
    public EnemyControl parent = null!;
    public float timeWait;
    public float timeCount;
    public float min_Time = 1f;
    public float max_Time = 5f;
    public float randomScrem = 0.5f;
    public bool isScreem;

    public override void OnEnter()
    {
        parent.dataBiding.Speed = 0f;
        parent.m_Agent.isStopped = true;
        timeWait = GameRandom.Range(min_Time, max_Time);
        if (GameRandom.value <= randomScrem)
        {
            isScreem = true;
            parent.dataBiding.Idle = true;
        }
        else
        {
            isScreem = false;
        }
        timeCount = 0f;
    }

    public override void OnEnter(object? userData)
    {
        parent.dataBiding.Speed = 0f;
        timeWait = userData is float f ? f : 0f;
        parent.dataBiding.Idle = true;
        timeCount = 0f;
    }

    public override void OnUpdate()
    {
        if (isScreem) return;
        timeCount += Time.deltaTime;
        if (timeCount > timeWait) GoToMove();
    }

    public override void EndAnimation() => GoToMove();

    private void GoToMove()
    {
        if (parent.moveDetectState is not null) parent.GoToState(parent.moveDetectState);
    }
}

/// <summary>Base of the move states; offers the crowding test of a target.</summary>
[Serializable]
public class EnemyMoveDetectState : FSMState
{
    public EnemyControl parent = null!;

    private static readonly Collider[] Crowd = new Collider[128];

    /// <summary>True when fewer than five enemies near the target already hold it as theirs.</summary>
    public bool CheckZombieInrange(TargetOfEnemyDetect? target)
    {
        if (!target.IsAlive()) return false;
        int n = Physics.OverlapSphereNonAlloc(target.trans.position, parent.cfEnemy.detect_range, Crowd, GameConfig.EnemyLayer);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var e = Crowd[i].GetComponentInParent<EnemyControl>();
            if (e is not null && ReferenceEquals(e.current_TargetOfEnemyDetect, target)) count++;
            Crowd[i] = null!;
        }
        return count < EnemyControl.MaxAttackersPerTarget;
    }
}

/// <summary>
/// The shared walk-and-scan behaviour of the normal, bat and poison-boss move states. The scan
/// runs on a countdown in the frame update rather than as a routine, so walking allocates nothing.
/// </summary>
[Serializable]
public abstract class EnemyScanMoveState : EnemyMoveDetectState
{
    public float timeWait;
    public float timeCount;
    /// <summary>Seconds to the next scan while a scan loop runs, or below 0 when none runs.</summary>
    public float loopDetect_ = -1f;
    public List<EnemyTargetType> lsDetectType = new();
    public List<DetectTargetOFEnemyCompare> lsCompare = new();

    private static readonly Collider[] Found = new Collider[128];

    protected abstract float DetectPeriod { get; }

    /// <summary>Scans even while it has a target (the poison boss may switch).</summary>
    protected virtual bool ScanWithTarget => false;

    protected virtual bool HorizontalRange => false;

    protected virtual bool EatsFood => true;

    protected virtual bool Accept(TargetOfEnemyDetect target, int found) => true;

    protected virtual void OnChosen(TargetOfEnemyDetect target) { }

    protected virtual void OnEnterExtra() { }

    public override void OnEnter()
    {
        var agent = parent.m_Agent;
        if (agent.isOnNavMesh) agent.nextPosition = parent.trans.position;
        agent.isStopped = false;
        parent.dataBiding.Speed = 1f;
        OnEnterExtra();
        timeWait = GameRandom.Range(parent.min_Time, parent.max_Time);
        timeCount = 0f;
        loopDetect_ = -1f;
        lsDetectType = parent.lsTargetTypes;
        if (lsDetectType.Count > 0)
        {
            loopDetect_ = DetectPeriod;
            DetectTarget();
        }
    }

    public override void OnUpdate()
    {
        timeCount += Time.deltaTime;
        if (loopDetect_ >= 0f)
        {
            loopDetect_ -= Time.deltaTime;
            if (loopDetect_ <= 0f)
            {
                loopDetect_ = DetectPeriod;
                DetectTarget();
            }
        }
        if (timeCount > timeWait) parent.GoToState(parent.idleState);
    }

    public override void OnFixedUpdate()
    {
        var agent = parent.m_Agent;
        if (!agent.isOnNavMesh) return;
        var target = parent.current_TargetOfEnemyDetect;
        if (!target.IsAlive())
        {
            // A destroyed target is no target: walk the lane and scan again.
            parent.current_TargetOfEnemyDetect = target = null;
        }
        if (target is not null && timeCount > 0.1f)
        {
            var d = target.trans.position - parent.trans.position;
            if (HorizontalRange) d.Y = 0f;
            float distance = d.Length();
            if (distance <= parent.cfEnemy.atk_range)
            {
                if (EatsFood && target.enemyAttackType == EnemyTargetType.food_item) parent.GoToState(parent.eatState);
                else if (parent.attackState is not null) parent.GoToState(parent.attackState);
                return;
            }
            // Flyers reach over height, so only walkers can be kept from a target.
            if (!HorizontalRange && parent.GiveUpIfUnreachable(target, distance, Time.fixedDeltaTime)) agent.SetDestination(parent.targetPos);
            else agent.SetDestination(target.trans.position);
        }
        else
        {
            agent.SetDestination(parent.targetPos);
        }
        parent.TurnToAgent();
    }

    public override void OnExit()
    {
        loopDetect_ = -1f;
        parent.m_Agent.isStopped = true;
        parent.dataBiding.Speed = 0f;
    }

    /// <summary>The target scan: the nearest attackable target in front of the enemy, unless five others hold it.</summary>
    public void DetectTarget()
    {
        var e = parent;
        if (e.m_Agent.speed != e.speedMoveStart) return;
        if (!ScanWithTarget && e.current_TargetOfEnemyDetect.IsAlive()) return;
        var pos = e.trans.position;
        var forward = e.trans.forward;
        int n = Physics.OverlapSphereNonAlloc(pos, e.cfEnemy.detect_range, Found, GameConfig.TargetOfEnemy);
        int used = 0;
        DetectTargetOFEnemyCompare? best = null;
        for (int i = 0; i < n; i++)
        {
            var t = Found[i].GetComponent<TargetOfEnemyDetect>();
            Found[i] = null!;
            if (t is null || !lsDetectType.Contains(t.enemyAttackType) || e.lsPassed.Contains(t) || !Accept(t, n)) continue;
            var to = t.trans.position - pos;
            float dist = to.Length();
            float dot = Vector3.Dot(forward, dist > 0f ? to / dist : Vector3.Zero);
            if (dot <= 0.1f) continue;
            if (used == lsCompare.Count) lsCompare.Add(new DetectTargetOFEnemyCompare());
            var c = lsCompare[used++];
            c.distance = dist;
            c.dot = dot;
            c.targetOfEnemyDetect = t;
            if (best is null || c.CompareTo(best) < 0) best = c;
        }
        var chosen = best?.targetOfEnemyDetect;
        for (int i = 0; i < used; i++) lsCompare[i].targetOfEnemyDetect = null;
        if (chosen is null || !CheckZombieInrange(chosen)) return;
        e.current_TargetOfEnemyDetect = chosen;
        OnChosen(chosen);
    }
}
