using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>Walks 1-5 s toward the lane goal or its target, scanning every 1.5 s.</summary>
[Serializable]
public class EnemyMoveDetectNormalState : EnemyScanMoveState
{
    protected override float DetectPeriod => 1.5f;
}

/// <summary>Bats: scan every 0.5 s, never the same target twice, never stunned ones; range ignores height.</summary>
[Serializable]
public class EnemyMoveAndDetectBatState : EnemyScanMoveState
{
    public List<TargetOfEnemyDetect> lsAttacked = new();

    protected override float DetectPeriod => 0.5f;

    protected override bool HorizontalRange => true;

    protected override void OnEnterExtra() => parent.current_TargetOfEnemyDetect = null;

    protected override bool Accept(TargetOfEnemyDetect target, int found) => !target.isStune && !lsAttacked.Contains(target);

    protected override void OnChosen(TargetOfEnemyDetect target) => lsAttacked.Add(target);

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        var e = parent;
        if (e.speedMoveStart > 0f) e.dataBiding.Speed = e.m_Agent.speed / e.speedMoveStart;
    }
}

/// <summary>The poison boss: keeps scanning with a target and prefers a new one over its last.</summary>
[Serializable]
public class ZOM_BIGBOSS_POSIONMoveAndDetectBatState : EnemyScanMoveState
{
    public List<TargetOfEnemyDetect> lsAttacked = new();
    public TargetOfEnemyDetect? targetOfEnemyDetect_Curent;

    protected override float DetectPeriod => 1.5f;

    protected override bool ScanWithTarget => true;

    protected override bool EatsFood => false;

    protected override void OnEnterExtra() => parent.current_TargetOfEnemyDetect = null;

    protected override bool Accept(TargetOfEnemyDetect target, int found) =>
        !lsAttacked.Contains(target) && !(found > 1 && ReferenceEquals(target, targetOfEnemyDetect_Curent));

    protected override void OnChosen(TargetOfEnemyDetect target)
    {
        targetOfEnemyDetect_Curent = target;
        if (!lsAttacked.Contains(target)) lsAttacked.Add(target);
    }
}

/// <summary>Throwing bosses: walk the lane only and attack when the walk time ends.</summary>
[Serializable]
public class EnemyMoveAndDetectThrowState : EnemyMoveDetectState
{
    public float timeWait;
    public float timeCount;

    public override void OnEnter()
    {
        var agent = parent.m_Agent;
        if (agent.isOnNavMesh) agent.nextPosition = parent.trans.position;
        agent.isStopped = false;
        parent.dataBiding.Speed = 1f;
        timeWait = GameRandom.Range(parent.min_Time, parent.max_Time);
        timeCount = 0f;
    }

    public override void OnUpdate()
    {
        timeCount += Time.deltaTime;
        if (timeCount > timeWait && parent.attackState is not null) parent.GoToState(parent.attackState);
    }

    public override void OnFixedUpdate()
    {
        if (!parent.m_Agent.isOnNavMesh) return;
        parent.m_Agent.SetDestination(parent.targetPos);
        parent.TurnToAgent();
    }

    public override void OnExit()
    {
        parent.m_Agent.isStopped = true;
        parent.dataBiding.Speed = 0f;
    }
}

/// <summary>Crawlers drag themselves to the lane goal and never attack.</summary>
[Serializable]
public class EnemyCrawlMoveState : EnemyMoveDetectState
{
    public override void OnEnter()
    {
        var agent = parent.m_Agent;
        agent.enabled = true;
        if (agent.isOnNavMesh) agent.nextPosition = parent.trans.position;
        agent.isStopped = false;
        parent.dataBiding.Speed = 1f;
        agent.SetDestination(parent.targetPos);
    }

    public override void OnExit()
    {
        parent.dataBiding.Speed = 0f;
        parent.m_Agent.isStopped = true;
    }
}

/// <summary>Base of the attack states.</summary>
[Serializable]
public class EnemyAttackState : FSMState
{
    public EnemyControl parent = null!;

    public override void OnFixedUpdate()
    {
        parent.AttackTiming();
        parent.TurnToTarget();
    }

    public override void EndAnimation()
    {
        if (parent.moveDetectState is not null) parent.GoToState(parent.moveDetectState);
    }
}

/// <summary>Blow by blow in step with the attack clip.</summary>
[Serializable]
public class EnemyAttackNormalState : EnemyAttackState
{
    public override void MiddleAnimation() => parent.DealBlow();
}

/// <summary>The bat's bite: stuns the target for 10 s; the target's reflected damage goes to the bat.</summary>
[Serializable]
public class ZOM_GROUP_POISONBAT_AttackState : EnemyAttackState
{
    public const float StunSeconds = 10f;

    public override void MiddleAnimation()
    {
        var target = parent.current_TargetOfEnemyDetect;
        if (!target.IsAlive()) return;
        target.ApplyDamage(parent.NewBlow(DamageEffect.Stune, 0f, StunSeconds), out int react);
        parent.OnDamage(react, target.reactDealer);
    }
}

/// <summary>Strikes the wall on the attack period without dealing damage and stays.</summary>
[Serializable]
public class EnemyAttackWallState : FSMState
{
    public EnemyControl parent = null!;

    public override void OnFixedUpdate() => parent.AttackTiming();
}

/// <summary>Eats a food item: a bite 3 s after arrival and every 3 s after, until the food is gone.</summary>
[Serializable]
public class EnemyEatState : FSMState
{
    public const float BiteSeconds = 3f;

    public EnemyControl parent = null!;
    /// <summary>Seconds to the next bite while eating, below 0 when not.</summary>
    public float loopEat = -1f;

    public override void OnEnter()
    {
        loopEat = -1f;
        parent.dataBiding.Eat = true;
        if (!parent.current_TargetOfEnemyDetect.IsAlive())
        {
            GoToMove();
            return;
        }
        loopEat = BiteSeconds;
    }

    public override void OnUpdate()
    {
        if (loopEat < 0f) return;
        loopEat -= Time.deltaTime;
        if (loopEat > 0f) return;
        parent.DealBlow();
        if (!parent.current_TargetOfEnemyDetect.IsAlive())
        {
            loopEat = -1f;
            GoToMove();
            return;
        }
        loopEat = BiteSeconds;
    }

    public override void OnExit()
    {
        parent.dataBiding.Eat = false;
        loopEat = -1f;
    }

    private void GoToMove()
    {
        if (parent.moveDetectState is not null) parent.GoToState(parent.moveDetectState);
    }
}

/// <summary>Kept for templates; nothing switches to it.</summary>
[Serializable]
public class EnemyHitState : FSMState
{
    public EnemyControl parent = null!;
}

[Serializable]
public class EnemyDeadState : FSMState
{
    public EnemyControl parent = null!;

    public override void OnEnter()
    {
        parent.dataBiding.Dead = true;
        parent.m_Agent.isStopped = true;
        parent.OnDead();
    }
}
