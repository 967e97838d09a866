using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Army;

/// <summary>The unit's bridge to its animator: the "Fire" and "Reload" triggers.</summary>
public sealed class ArmyDataBiding : Behaviour
{
    public const string ParamFire = "Fire", ParamReload = "Reload";

    public Animator? animator;
    public int keyAnim_Fire;
    public int KeyAnim_Reload;

    // Hashed at creation rather than at start: a unit set up in its spawn frame may fire before it starts.
    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        keyAnim_Fire = Animator.StringToHash(ParamFire);
        KeyAnim_Reload = Animator.StringToHash(ParamReload);
    }

    /// <summary>Setting true fires the trigger; false does nothing.</summary>
    public bool Fire
    {
        set
        {
            if (value) animator?.SetTrigger(keyAnim_Fire);
        }
    }

    public bool Reload
    {
        set
        {
            if (value) animator?.SetTrigger(KeyAnim_Reload);
        }
    }
}

/// <summary>Effects shown on the unit (stun stars), one display item per effect kind.</summary>
public sealed class ArmyDamageEffect : DamageEffectHolder<ArmyDamageEffectItem>
{
    public void ShowEffect(DamageEffectData data, Action<DamageEffectData>? callBack) => Show(data, callBack);
}

/// <summary>One effect display on a soldier (the stun stars): shown for the effect's time, then hidden.</summary>
public sealed class ArmyDamageEffectItem : DamageEffectDisplay<ArmyDamageEffectItem>;

/// <summary>Turns the unit toward its target and points the gun and muzzle at it.</summary>
public sealed class QD_AimTarget : Behaviour
{
    public Transform trans = null!;
    public Transform? transGun;
    public Transform? tranMuzzle;
    public Transform? anchor;
    public Transform? target;
    public Animator? animator;
    public ArmyControl? armyControl;
    /// <summary>Aim height above the target's origin.</summary>
    public float y_;

    /// <summary>How far the gun kicks back on a shot, in metres.</summary>
    public float recoilDistance = 0.08f;
    private float kick;
    private Vector3 gunRest;
    private bool hasRest;

    protected override void Awake()
    {
        trans = transform;
        armyControl = GetComponentInParent<ArmyControl>();
        animator ??= GetComponent<Animator>();
        if (transGun is not null)
        {
            gunRest = transGun.localPosition;
            hasRest = true;
        }
    }

    public void SetTarget(Transform? target, float y)
    {
        this.target = target;
        y_ = y;
    }

    /// <summary>Points gun and muzzle at the target's damage point lowered by <paramref name="y"/>.</summary>
    public void AimTarget(EnemyControl? targetAim, float y)
    {
        if (!targetAim.IsAlive()) return;
        var p = targetAim.trans.position + new Vector3(0f, targetAim.posY_Damage - y, 0f);
        PointAt(transGun, p);
        PointAt(tranMuzzle, p);
    }

    /// <summary>The gun kicks back and eases forward again (fire feedback).</summary>
    public void Kick() => kick = 1f;

    private static void PointAt(Transform? t, Vector3 point)
    {
        if (t is null) return;
        var d = point - t.position;
        if (d.LengthSquared() < 1e-10f) return;
        t.rotation = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    protected override void Update()
    {
        if (hasRest && transGun is not null)
        {
            kick = MathF.Max(0f, kick - Time.deltaTime * 10f);
            transGun.localPosition = gunRest - Vector3.UnitZ * (recoilDistance * kick * kick);
        }
        if (!target.IsAlive()) return;
        var tp = target.position;
        var o = trans.position;
        var flat = new Vector3(tp.X - o.X, 0f, tp.Z - o.Z);
        if (flat.LengthSquared() >= 1e-10f) trans.rotation = Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        if (transGun is null) return;
        var aim = tp + new Vector3(0f, y_, 0f);
        PointAt(transGun, aim);
        PointAt(tranMuzzle, aim);
    }
}
