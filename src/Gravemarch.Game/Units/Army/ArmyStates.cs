using System.Collections;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Army;

/// <summary>Base of the attack states: fire rate, retarget delay and magazine size of the unit kind.</summary>
public class ArmyAttackState : FSMState
{
    /// <summary>Seconds after the last shot before a unit whose magazine ran dry starts reloading.</summary>
    public const float ReloadLeadIn = 0.25f;

    public ArmyControl parent = null!;
    /// <summary>Seconds between shot cycles.</summary>
    public float atk_speed;
    public float change_target_time;
    public int clip_size;

    /// <summary>Every override runs this first.</summary>
    public virtual void Setup()
    {
        var cf = parent.cfArmy;
        atk_speed = 1f / cf.atk_speed;
        change_target_time = cf.change_target_time;
        clip_size = cf.clip_size;
        parent.numberBullet = clip_size;
    }
}

/// <summary>
/// An attack state that holds one target: it aims at it, follows its death and runs the unit's
/// shot cycle as a routine until the cycle hands over to detect or reload.
/// </summary>
public abstract class ArmyAttackTargetState : ArmyAttackState
{
    public EnemyControl? enemyControl;
    public Coroutine? loopAttack;
    /// <summary>One record reused for every shot.</summary>
    public DamageData damageData = null!;

    protected WaitForSeconds waitCycle = null!;
    protected WaitForSeconds waitReload = null!;
    private object retargetDelay = 0f;
    private Action<EnemyDeadData>? deadHandler;
    private EnemyControl? subscribed;

    /// <summary>Seconds after the last shot before the reload starts.</summary>
    protected virtual float ReloadLeadInSeconds => ReloadLeadIn;

    public override void Setup()
    {
        base.Setup();
        damageData = new DamageData { dealer = parent.dealer };
        waitCycle = new WaitForSeconds(atk_speed);
        waitReload = new WaitForSeconds(ReloadLeadInSeconds);
        retargetDelay = change_target_time;
        deadHandler = EnemyDeadEvent;
    }

    public override void OnEnter(object? userData)
    {
        enemyControl = userData as EnemyControl;
        if (!enemyControl.IsAlive())
        {
            parent.GoToDetectState();
            return;
        }
        OnTarget(enemyControl);
        parent.aimTarget?.SetTarget(enemyControl.trans, enemyControl.posY_Damage);
        subscribed = enemyControl;
        enemyControl.OnEnemyDeadEvent += deadHandler;
        parent.StopCoroutine(loopAttack);
        loopAttack = null;
        loopAttack = parent.StartCoroutine(LoopAttack());
    }

    /// <summary>A new target was handed over, before the cycle starts.</summary>
    protected virtual void OnTarget(EnemyControl target) { }

    public override void OnExit()
    {
        if (subscribed is not null)
        {
            subscribed.OnEnemyDeadEvent -= deadHandler;
            subscribed = null;
        }
        parent.aimTarget?.SetTarget(null, 0f);
        parent.StopCoroutine(loopAttack);
        loopAttack = null;
    }

    /// <summary>The held target died: look again after the retarget delay.</summary>
    public void EnemyDeadEvent(EnemyDeadData data)
    {
        if (!ReferenceEquals(parent.CurrentState, this)) return;
        if (parent.detectTargetState is not null) parent.GoToState(parent.detectTargetState, retargetDelay);
    }

    /// <summary>
    /// The shot cycle, for ever: wait out the fire period, hold check, one shot, and after the
    /// last one the reload. Weapons that pick anew after a shot hand over to detect instead.
    /// </summary>
    protected virtual IEnumerator LoopAttack()
    {
        while (true)
        {
            // After the wait the cycle goes on, whatever the timer says then.
            if (parent.timeFire < atk_speed) yield return waitCycle;
            parent.timeFire = 0f;
            // A target whose object is gone fails here too, so the tar gun needs no check of its own.
            if (!HoldsTarget())
            {
                parent.GoToDetectState();
                yield break;
            }
            if (parent.numberBullet > 0) Shoot();
            if (parent.numberBullet <= 0)
            {
                yield return ReloadAfterLeadIn();
                yield break;
            }
            if (RetargetAfterShot is not null)
            {
                if (parent.detectTargetState is not null) parent.GoToState(parent.detectTargetState, RetargetAfterShot);
                yield break;
            }
        }
    }

    /// <summary>One shot of the cycle.</summary>
    protected abstract void Shoot();

    /// <summary>Boxed delay of the scan after a shot that leaves shots in the magazine; null keeps the target.</summary>
    protected virtual object? RetargetAfterShot => null;

    /// <summary>The hold check of every cycle, against the target still held.</summary>
    protected bool HoldsTarget() =>
        parent.detectTargetState!.CheckDotLimit(enemyControl.IsAlive() ? enemyControl.trans : null, 1f);

    /// <summary>Fills the shot's record: the unit's damage, type and effect, and the area radius when <paramref name="withRange"/>.</summary>
    protected void FillDamage(bool withRange)
    {
        damageData.range = withRange ? parent.cfArmy.aoe_range : 0f;
        damageData.damage = parent.damage;
        damageData.damageType = parent.cfArmy.damage_type;
        damageData.damageEffectData = parent.currentDamage;
    }

    /// <summary>Ends the cycle in the reload after the lead-in; the caller breaks off after it.</summary>
    protected IEnumerator ReloadAfterLeadIn()
    {
        yield return waitReload;
        if (parent.reloadState is not null) parent.GoToState(parent.reloadState);
    }
}

/// <summary>The ordinary gunner: one muzzle shot per cycle at the held target until the magazine is empty.</summary>
public class ArmyAttackNormalState : ArmyAttackTargetState
{
    public MuzzleFlashArmyWeapon? muzzleFlashArmy;

    public override void Setup()
    {
        base.Setup();
        muzzleFlashArmy = parent.GetComponentInChildren<MuzzleFlashArmyWeapon>(true);
    }

    protected override void Shoot() => FireHandle();

    /// <summary>One shot: the magazine goes down, the gun aims, the muzzle plays and its particles carry the hit.</summary>
    public void FireHandle()
    {
        parent.numberBullet -= 1;
        parent.dealer?.CountShot();
        parent.aimTarget?.AimTarget(enemyControl, 0f);
        FillDamage(false);
        if (parent.dataBiding is not null) parent.dataBiding.Fire = true;
        parent.gunSoundSFX?.OnPlaySFX();
        muzzleFlashArmy?.OnFire(damageData);
    }
}

/// <summary>Refills the magazine at once, plays the reload and scans again when it is done.</summary>
public class ArmyReloadState : FSMState
{
    public ArmyControl parent = null!;
    public Coroutine? reloadProgress;

    public override void OnEnter()
    {
        parent.numberBullet = parent.cfArmy.clip_size;
        parent.StopCoroutine(reloadProgress);
        reloadProgress = null;
        reloadProgress = parent.StartCoroutine(Reload());
    }

    public override void OnEnter(object? userData) => OnEnter();

    public override void OnExit()
    {
        parent.StopCoroutine(reloadProgress);
        reloadProgress = null;
    }

    private IEnumerator Reload()
    {
        if (parent.dataBiding is not null) parent.dataBiding.Reload = true;
        yield return new WaitForSeconds(parent.reloadTime);
        parent.GoToDetectState();
    }
}

/// <summary>A stunned unit neither scans nor fires nor reloads until its time is up.</summary>
[Serializable]
public class ArmyStuneState : FSMState
{
    public ArmyControl parent = null!;
    public float timeCount;
    public float timeWait;

    public override void OnEnter(object? userData)
    {
        timeCount = 0f;
        timeWait = userData is float f ? f : 0f;
    }

    public override void OnUpdate()
    {
        timeCount += Time.deltaTime;
        if (timeWait <= timeCount) parent.GoToDetectState();
    }

    public override void OnExit() { }
}

/// <summary>The mission is over: the unit leaves the field.</summary>
[Serializable]
public class ArmyDeadNormalState : FSMState
{
    public ArmyControl parent = null!;
    public float timeCount;
    public float timeWait;

    public override void OnEnter()
    {
        timeCount = 0f;
        timeWait = 1f;
        parent.OnDead();
    }

    public override void OnUpdate() => timeCount += Time.deltaTime;

    public override void OnExit() { }
}

/// <summary>Decides which detect and attack states a unit kind has.</summary>
public class ArmyFeature : Behaviour
{
    public virtual void Setup(ArmyControl armyControl) { }

    /// <summary>Creates the unit's reload, detect and attack states and sets them up.</summary>
    protected static void Build(ArmyControl armyControl, ArmyDetectTargetState detect, ArmyAttackState attack)
    {
        ArgumentNullException.ThrowIfNull(armyControl);
        ArgumentNullException.ThrowIfNull(detect);
        ArgumentNullException.ThrowIfNull(attack);
        armyControl.reloadState = new ArmyReloadState { parent = armyControl };
        detect.parent = armyControl;
        attack.parent = armyControl;
        armyControl.detectTargetState = detect;
        armyControl.attackState = attack;
        detect.Setup();
        attack.Setup();
    }
}

/// <summary>Ordinary gunners: nearest target from distance 2, one muzzle shot per cycle.</summary>
public class ArmyFeatureNormal : ArmyFeature
{
    public override void Setup(ArmyControl armyControl) =>
        Build(armyControl, new ArmyDetectNormalState(), new ArmyAttackNormalState());
}
