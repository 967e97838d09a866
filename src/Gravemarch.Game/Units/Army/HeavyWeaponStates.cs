using System.Collections;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Army;

/// <summary>What a particle weapon does after a shot that leaves shots in the magazine.</summary>
public enum AfterShot
{
    /// <summary>Keeps its target until the hold check fails, the target dies or the magazine is empty.</summary>
    KeepTarget,
    /// <summary>Looks for a target again a twentieth of a second after each shot (the tar gun).</summary>
    DetectSoon,
}

/// <summary>
/// A heavy weapon whose shot is a particle system: each shot restarts its projectile's particles,
/// and every particle that strikes an enemy delivers the hit there.
/// </summary>
public abstract class ArmyAttackParticleState : ArmyAttackTargetState
{
    public const float TarRetargetDelay = 0.05f;

    private static readonly object RetargetSoon = TarRetargetDelay;

    /// <summary>The projectile component found among the unit's children.</summary>
    protected ArmyParticleWeapon? weapon;

    /// <summary>How far below the damage point the gun aims.</summary>
    protected virtual float AimDrop => 0.2f;

    protected virtual AfterShot afterShot => AfterShot.KeepTarget;

    protected abstract ArmyParticleWeapon? FindWeapon();

    public override void Setup()
    {
        base.Setup();
        weapon = FindWeapon();
    }

    protected override object? RetargetAfterShot => afterShot == AfterShot.DetectSoon ? RetargetSoon : null;

    protected override void Shoot() => FireHandle();

    /// <summary>One shot: aim, sound, the record with the area radius, the trigger, and the particles.</summary>
    public void FireHandle()
    {
        parent.numberBullet -= 1;
        parent.dealer?.CountShot();
        parent.aimTarget?.AimTarget(enemyControl, AimDrop);
        parent.gunSoundSFX?.OnPlaySFX();
        FillDamage(true);
        if (parent.dataBiding is not null) parent.dataBiding.Fire = true;
        weapon?.OnFire(damageData);
    }
}

/// <summary>The rocket launcher: rockets that burst over an area; nothing nearer than 5 is picked.</summary>
public class ArmyAttackRPGState : ArmyAttackParticleState
{
    public RPGControl? rpgControl;

    protected override ArmyParticleWeapon? FindWeapon() => rpgControl = parent.GetComponentInChildren<RPGControl>(true);
}

/// <summary>The tar gun: every shot picks its target anew, preferring zombies not yet in tar.</summary>
public class Army_10_AttackState : ArmyAttackParticleState
{
    public BulletTarControl? bulletTar;

    protected override AfterShot afterShot => AfterShot.DetectSoon;

    protected override ArmyParticleWeapon? FindWeapon() => bulletTar = parent.GetComponentInChildren<BulletTarControl>(true);
}

/// <summary>The chemical gun: two shots a cycle, the first whatever the target and magazine are doing.</summary>
public class Army_12_AttackState : ArmyAttackParticleState
{
    public BulletChemistryControl? bulletTar;

    protected override ArmyParticleWeapon? FindWeapon() => bulletTar = parent.GetComponentInChildren<BulletChemistryControl>(true);

    protected override IEnumerator LoopAttack()
    {
        while (true)
        {
            if (parent.timeFire < atk_speed) yield return waitCycle;
            parent.timeFire = 0f;
            FireHandle();
            if (!HoldsTarget())
            {
                parent.GoToDetectState();
                yield break;
            }
            if (parent.numberBullet > 0) FireHandle();
            if (parent.numberBullet <= 0)
            {
                yield return ReloadAfterLeadIn();
                yield break;
            }
            parent.GoToDetectState();
            yield break;
        }
    }
}

/// <summary>The flame gun: a short cone of fire; nothing nearer than 5 is picked.</summary>
public class Army_14_AttackState : ArmyAttackParticleState
{
    public FireGunControl? firegunControl;

    protected override ArmyParticleWeapon? FindWeapon() => firegunControl = parent.GetComponentInChildren<FireGunControl>(true);
}

/// <summary>The electric gun: a bolt whose arc jumps to every zombie around the one it strikes.</summary>
public class Army_15_AttackState : ArmyAttackParticleState
{
    public ElectricGunControl? electricControl;

    protected override ArmyParticleWeapon? FindWeapon() => electricControl = parent.GetComponentInChildren<ElectricGunControl>(true);
}

/// <summary>The crossbow: a long bolt with a small blast; nothing nearer than 5 is picked.</summary>
public class Army_16_AttackState : ArmyAttackParticleState
{
    public CrossbowControl? crossBowControl;

    protected override float AimDrop => 0f;

    protected override ArmyParticleWeapon? FindWeapon() => crossBowControl = parent.GetComponentInChildren<CrossbowControl>(true);
}

/// <summary>The shotgun: a spread of pellets, each hitting the zombie it strikes.</summary>
public class Army_17_AttackState : ArmyAttackParticleState
{
    public ShotgunControl? shotgunControl;

    protected override float AimDrop => 0f;

    protected override ArmyParticleWeapon? FindWeapon() => shotgunControl = parent.GetComponentInChildren<ShotgunControl>(true);
}

/// <summary>
/// A thrower: after a wind-up the ball leaves its holder and flies in an arc to its point. A state
/// change during the wind-up loses the throw, but the shot was already counted.
/// </summary>
public abstract class ArmyAttackThrowState : ArmyAttackTargetState
{
    public const float WindUp = 0.6f;

    /// <summary>The target's position when the state was entered.</summary>
    public Vector3 pos;

    private readonly WaitForSeconds waitWindUp = new(WindUp);

    /// <summary>Whether every throw picks a new target (the iron ball and the stink grenade).</summary>
    protected virtual bool RetargetAfterThrow => true;

    protected override void OnTarget(EnemyControl target) => pos = target.trans.position;

    protected abstract void Throw(EnemyControl? target);

    /// <summary>The ball leaves its holder, after the wind-up of the cycle below.</summary>
    protected override void Shoot() => Throw(enemyControl);

    protected override IEnumerator LoopAttack()
    {
        while (true)
        {
            if (parent.timeFire < atk_speed) yield return waitCycle;
            parent.timeFire = 0f;
            if (!HoldsTarget())
            {
                parent.GoToDetectState();
                yield break;
            }
            if (parent.numberBullet > 0)
            {
                parent.numberBullet -= 1;
                parent.dealer?.CountShot();
                if (parent.dataBiding is not null) parent.dataBiding.Fire = true;
                yield return waitWindUp;
                FillDamage(true);
                Shoot();
            }
            if (parent.numberBullet <= 0)
            {
                yield return ReloadAfterLeadIn();
                yield break;
            }
            if (RetargetAfterThrow)
            {
                parent.GoToDetectState();
                yield break;
            }
        }
    }
}

/// <summary>The iron-ball thrower: the ball lands where the target stood at release and splashes around it.</summary>
public class Army_11_AttackState : ArmyAttackThrowState
{
    public IronBallControl? ironBallControl;

    protected override float ReloadLeadInSeconds => 1f;

    public override void Setup()
    {
        base.Setup();
        ironBallControl = parent.GetComponentInChildren<IronBallControl>(true);
    }

    protected override void Throw(EnemyControl? target)
    {
        if (target.IsAlive()) ironBallControl?.OnFire(damageData, target.trans.position);
    }
}

/// <summary>The stink-grenade thrower: one grenade, one choking target.</summary>
public class Army_13_AttackState : ArmyAttackThrowState
{
    public SmellingGrenadeControl? smellBallControl;

    public override void Setup()
    {
        base.Setup();
        smellBallControl = parent.GetComponentInChildren<SmellingGrenadeControl>(true);
    }

    protected override void Throw(EnemyControl? target)
    {
        if (target.IsAlive()) smellBallControl?.OnFire(damageData, target);
    }
}

/// <summary>The nail-bomb thrower: keeps throwing at the spot where its target stood when it began.</summary>
public class Army_18_AttackState : ArmyAttackThrowState
{
    public NailBombControl? nailBallControl;

    protected override bool RetargetAfterThrow => false;

    public override void Setup()
    {
        base.Setup();
        nailBallControl = parent.GetComponentInChildren<NailBombControl>(true);
    }

    protected override void Throw(EnemyControl? target) => nailBallControl?.OnFire(damageData, pos);
}

/// <summary>The rocket launcher's states: range scan from 5, rockets.</summary>
public class ArmyFeatureRPG : ArmyFeature
{
    public const float MinRange = 5f;

    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectRangeState(MinRange), new ArmyAttackRPGState());
}

public class Army_10_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectDifferentTargetState(), new Army_10_AttackState());
}

public class Army_11_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectDifferentTargetState(), new Army_11_AttackState());
}

public class Army_12_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectDifferentTargetState(), new Army_12_AttackState());
}

public class Army_13_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectDifferentTargetState(), new Army_13_AttackState());
}

public class Army_14_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectRangeState(ArmyFeatureRPG.MinRange), new Army_14_AttackState());
}

public class Army_15_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectNormalState(), new Army_15_AttackState());
}

public class Army_16_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectRangeState(ArmyFeatureRPG.MinRange), new Army_16_AttackState());
}

public class Army_17_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectNormalState(), new Army_17_AttackState());
}

public class Army_18_Feature : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectNormalState(), new Army_18_AttackState());
}
