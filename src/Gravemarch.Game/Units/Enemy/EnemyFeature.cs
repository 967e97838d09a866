namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// Decides an enemy kind's move, attack and start states. The base keeps the template's own
/// states; the derived features create theirs and enter the new start state.
/// </summary>
public class EnemyFeature : Behaviour
{
    public virtual void Setup(EnemyControl enemyControl) { }

    protected static void Install(EnemyControl e, EnemyMoveDetectState move, EnemyAttackState attack, EnemyStartState start)
    {
        ArgumentNullException.ThrowIfNull(e);
        move.parent = e;
        attack.parent = e;
        start.parent = e;
        e.moveDetectState = move;
        e.attackState = attack;
        e.startState = start;
        e.GoToState(start);
    }
}

/// <summary>Walkers: walk off at once, scan, strike.</summary>
public class EnemyWalkFeature : EnemyFeature
{
    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new EnemyMoveDetectNormalState(), new EnemyAttackNormalState(), new EnemyNormalStartState());
}

/// <summary>Screamers: an entrance out of the ground first.</summary>
public class EnemyStartFeature : EnemyFeature
{
    public override void Setup(EnemyControl enemyControl)
    {
        ArgumentNullException.ThrowIfNull(enemyControl);
        var start = new EnemyScreenStartState { timeDelay = enemyControl.startState.timeDelay };
        Install(enemyControl, new EnemyMoveDetectNormalState(), new EnemyAttackNormalState(), start);
    }
}

/// <summary>Crawlers: an entrance, then a crawl to the lane goal without fighting.</summary>
public class EnemyCrawlFeature : EnemyFeature
{
    public override void Setup(EnemyControl enemyControl)
    {
        ArgumentNullException.ThrowIfNull(enemyControl);
        var start = new EnemyScreenStartState { timeDelay = enemyControl.startState.timeDelay };
        Install(enemyControl, new EnemyCrawlMoveState(), new EnemyAttackNormalState(), start);
    }
}

/// <summary>Poison bats: fly at each target once and stun it with a bite.</summary>
public class ZOM_GROUP_POISONBAT_Feature : EnemyFeature
{
    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new EnemyMoveAndDetectBatState(), new ZOM_GROUP_POISONBAT_AttackState(), new EnemyNormalStartState());
}
