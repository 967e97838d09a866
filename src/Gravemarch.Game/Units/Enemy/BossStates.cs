namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// Base of the bosses' attack states: the attack timing and turning of every attack, and for the
/// bosses that throw at a target, a pause of two seconds when the target is gone.
/// </summary>
[Serializable]
public abstract class EnemyBossAttackState : EnemyAttackState
{
    public const float LostTargetPause = 2f;

    private static readonly object Pause = LostTargetPause;

    /// <summary>Whether the boss throws at its target (rather than ahead of itself).</summary>
    protected virtual bool ThrowsAtTarget => true;

    public override void OnFixedUpdate()
    {
        if (ThrowsAtTarget && !parent.current_TargetOfEnemyDetect.IsAlive())
        {
            parent.GoToState(parent.idleState, Pause);
            // The step's attack timing still runs, as it would in the attack state.
            parent.AttackTiming();
            return;
        }
        base.OnFixedUpdate();
    }

    public override void MiddleAnimation()
    {
        var target = parent.current_TargetOfEnemyDetect;
        if (ThrowsAtTarget && !target.IsAlive()) return;
        Release(target);
    }

    /// <summary>The throw, on the middle of the attack clip.</summary>
    protected abstract void Release(TargetOfEnemyDetect? target);

    /// <summary>Puts the projectile back in the hand.</summary>
    protected virtual void Reload() { }

    public override void EndAnimation()
    {
        Reload();
        base.EndAnimation();
    }
}

/// <summary>The dumbbell boss hurls its dumbbell at the target; the dumbbell comes back by itself.</summary>
[Serializable]
public class ZOM_BIGBOSS_DUMBBELL_AttackState : EnemyBossAttackState
{
    public EnemyBulletControl? enemybulletControl;

    protected override void Release(TargetOfEnemyDetect? target) => enemybulletControl?.Fire(target!, parent.cfEnemy);
}

/// <summary>The poison boss throws a flask at its target.</summary>
[Serializable]
public class ZOM_BIGBOSS_POSION_AttackState : EnemyBossAttackState
{
    public EnemyPosionControl? enemyPosionControl;

    protected override void Release(TargetOfEnemyDetect? target) => enemyPosionControl?.Fire(target!, parent.cfEnemy);

    protected override void Reload() => enemyPosionControl?.Reload();
}

/// <summary>The poison-barrel boss throws a barrel where its target stands; it splashes everyone around.</summary>
[Serializable]
public class ZOM_BIGBOSS_POISONBARREL_AttackState : EnemyBossAttackState
{
    public EnemyBarrelPosionControl? barrelPosionControl;

    protected override void Release(TargetOfEnemyDetect? target) => barrelPosionControl?.Fire(target!.trans.position, parent.cfEnemy);

    protected override void Reload() => barrelPosionControl?.Reload();
}

/// <summary>The barrel boss throws, on its timer, a barrel ahead of itself that bursts into zombies.</summary>
[Serializable]
public class ZOM_BIGBOSS_BARREL_AttackState : EnemyBossAttackState
{
    public EnemyBarrelSpwanControl? enemyBarrelSpwanControl;

    protected override bool ThrowsAtTarget => false;

    protected override void Release(TargetOfEnemyDetect? target) => enemyBarrelSpwanControl?.Fire(parent.trans.position, parent.cfEnemy);

    protected override void Reload() => enemyBarrelSpwanControl?.Reload();
}

/// <summary>The bat mother throws, on her timer, a barrel ahead of herself that bursts into bats.</summary>
[Serializable]
public class ZOM_BIGBOSS_POISONBAT_AttackState : ZOM_BIGBOSS_BARREL_AttackState;

/// <summary>The dumbbell boss: flies at each target once, like the bats, and throws its dumbbell.</summary>
public class ZOM_BIGBOSS_DUMBBELL_Feature : EnemyFeature
{
    public EnemyBulletControl? enemybulletControl;

    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new EnemyMoveAndDetectBatState(), new ZOM_BIGBOSS_DUMBBELL_AttackState { enemybulletControl = enemybulletControl },
            new EnemyNormalStartState());
}

/// <summary>The poison boss: keeps looking for a fresh target and throws poison flasks.</summary>
public class ZOM_BIGBOSS_POSION_Feature : EnemyFeature
{
    public EnemyPosionControl? enemyPosionControl;

    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new ZOM_BIGBOSS_POSIONMoveAndDetectBatState(),
            new ZOM_BIGBOSS_POSION_AttackState { enemyPosionControl = enemyPosionControl }, new EnemyNormalStartState());
}

/// <summary>The poison-barrel boss: the poison boss's scan, and barrels whose splash marks every target it reaches as done.</summary>
public class ZOM_BIGBOSS_POISONBARREL_Feature : EnemyFeature
{
    public EnemyBarrelPosionControl? barrelPosionControl;

    public override void Setup(EnemyControl enemyControl)
    {
        var move = new ZOM_BIGBOSS_POSIONMoveAndDetectBatState();
        // Handed over here rather than a second after start, so a throw in the first second marks its targets too.
        if (barrelPosionControl is not null) barrelPosionControl.detectState = move;
        Install(enemyControl, move, new ZOM_BIGBOSS_POISONBARREL_AttackState { barrelPosionControl = barrelPosionControl }, new EnemyNormalStartState());
    }
}

/// <summary>The barrel boss: walks its lane and throws a spawning barrel each time its walk ends.</summary>
public class ZOM_BIGBOSS_BARREL_Feature : EnemyFeature
{
    public EnemyBarrelSpwanControl? enemyBarrelSpwanControl;

    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new EnemyMoveAndDetectThrowState(),
            new ZOM_BIGBOSS_BARREL_AttackState { enemyBarrelSpwanControl = enemyBarrelSpwanControl }, new EnemyNormalStartState());
}

/// <summary>The bat mother: walks her lane and throws a barrel of bats each time her walk ends.</summary>
public class ZOM_BIGBOSS_POISONBAT_Feature : EnemyFeature
{
    public EnemyBarrelSpwanControl? enemyBarrelSpwanControl;

    public override void Setup(EnemyControl enemyControl) =>
        Install(enemyControl, new EnemyMoveAndDetectThrowState(),
            new ZOM_BIGBOSS_POISONBAT_AttackState { enemyBarrelSpwanControl = enemyBarrelSpwanControl }, new EnemyNormalStartState());
}
