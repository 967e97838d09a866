using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Army;

/// <summary>
/// The projectile of a particle weapon: its particles fly from the muzzle, and each one that
/// strikes an object delivers the shot's record there, over an area or to the one struck.
/// </summary>
public abstract class ArmyParticleWeapon : Behaviour
{
    /// <summary>Most colliders one area burst looks at.</summary>
    public const int MaxBurstColliders = 64;

    public ArmyShotParticles? particleSystem_;
    /// <summary>The record of the last shot.</summary>
    public DamageData? damageData;
    public BurstSound? explosionAudio;
    /// <summary>Flash, shells and recoil of the shot (looks only).</summary>
    public MuzzleFlashArmyWeapon? muzzleFlash;
    /// <summary>What a burst looks like where a particle struck; detached so it stays where it plays.</summary>
    public AreaBurst? burst;

    /// <summary>How many objects its particles have struck (the labs' read-out).</summary>
    public int hits { get; private set; }

    private static readonly Collider[] Hits = new Collider[MaxBurstColliders];

    /// <summary>Area weapons damage every enemy around the one struck; single ones only that one.</summary>
    protected virtual bool AreaHit => true;

    protected virtual bool BurstSound => true;

    protected override void Awake()
    {
        if (particleSystem_ is not null) particleSystem_.onParticleCollision = OnParticleCollision;
        if (burst is not null && burst.transform.parent is not null) burst.transform.SetParent(null, true);
    }

    protected override void OnDestroy()
    {
        // The burst was detached and would outlive the unit.
        if (burst.IsAlive()) Destroy(burst.gameObject);
    }

    public void OnFire(DamageData damageData)
    {
        this.damageData = damageData;
        if (particleSystem_ is not null)
        {
            particleSystem_.Restart();
            particleSystem_.Play();
        }
        muzzleFlash?.OnFire(damageData);
    }

    /// <summary>A particle struck <paramref name="other"/>.</summary>
    public void OnParticleCollision(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (damageData is null) return;
        hits++;
        if (!AreaHit)
        {
            other.GetComponentInParent<EnemyControl>()?.OnDamage(damageData);
            return;
        }
        if (BurstSound) explosionAudio?.Play();
        var at = other.transform.position;
        if (burst is not null) burst.Play(at, damageData.range);
        int n = Physics.OverlapSphereNonAlloc(at, damageData.range, Hits, GameConfig.EnemyLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var e = Hits[i].GetComponentInParent<EnemyControl>();
            Hits[i] = null!;
            if (e is null || !e.isAlive) continue;
            OnBurstHit(at, e);
            e.OnDamage(damageData);
        }
    }

    /// <summary>An enemy inside the burst is about to take the hit.</summary>
    protected virtual void OnBurstHit(Vector3 burstPoint, EnemyControl e) { }
}

/// <summary>The rocket launcher's rockets.</summary>
public sealed class RPGControl : ArmyParticleWeapon;

/// <summary>The tar gun's sticky globs.</summary>
public sealed class BulletTarControl : ArmyParticleWeapon;

/// <summary>The chemical gun's mist.</summary>
public sealed class BulletChemistryControl : ArmyParticleWeapon;

/// <summary>The crossbow's explosive bolts.</summary>
public sealed class CrossbowControl : ArmyParticleWeapon;

/// <summary>The flame gun's cone of burning fuel; it roars rather than bangs, so its bursts are silent.</summary>
public sealed class FireGunControl : ArmyParticleWeapon
{
    public float max;
    public float angle;
    public int number;
    public float step;
    public Transform? trans;

    protected override bool BurstSound => false;

    public void OnFire(DamageData damageData, float max)
    {
        this.max = max;
        OnFire(damageData);
    }
}

/// <summary>The electric gun: the arc jumps from the zombie struck to every zombie in reach.</summary>
public sealed class ElectricGunControl : ArmyParticleWeapon
{
    public LightningArcs? arcs;

    protected override void OnBurstHit(Vector3 burstPoint, EnemyControl e) =>
        arcs?.Strike(burstPoint + new Vector3(0, e.posY_Damage, 0), e.trans.position + new Vector3(0, e.posY_Damage, 0));
}

/// <summary>The shotgun's pellets: each one hits only the zombie it strikes.</summary>
public sealed class ShotgunControl : ArmyParticleWeapon
{
    /// <summary>The shot's particle system.</summary>
    public ArmyShotParticles? effect
    {
        get => particleSystem_;
        set => particleSystem_ = value;
    }

    protected override bool AreaHit => false;
}

/// <summary>
/// A thrower's ball: it rests on its holder, leaves it on a throw, flies a jump arc to its point
/// and bursts there. A throw in flight lands whatever the unit does meanwhile.
/// </summary>
public abstract class ArmyThrownBall : Behaviour
{
    public const float JumpHeight = 3f;
    public const float FlightSeconds = 0.25f;
    public const int MaxBurstColliders = 64;

    /// <summary>The holder the ball rests on.</summary>
    public Transform? anchor;
    /// <summary>The ball.</summary>
    public Transform trans = null!;
    public AreaBurst? explosion;
    public BurstSound? explosionAudio;

    /// <summary>Throws that have landed (the labs' read-out).</summary>
    public int landed { get; private set; }

    private static readonly Collider[] Hits = new Collider[MaxBurstColliders];

    protected override void Awake()
    {
        trans = transform;
        anchor ??= trans.parent;
        if (explosion is not null && explosion.transform.parent is not null) explosion.transform.SetParent(null, true);
    }

    protected override void OnDestroy()
    {
        if (explosion.IsAlive()) Destroy(explosion.gameObject);
    }

    /// <summary>Flies to <paramref name="point"/>; <paramref name="landedAt"/> runs on landing with the ball back on its holder.</summary>
    protected void Fly(Vector3 point, Action landedAt)
    {
        trans.SetParent(null, true);
        trans.TweenJump(point, JumpHeight, 1, FlightSeconds).OnComplete(() =>
        {
            landed++;
            if (anchor.IsAlive())
            {
                trans.SetParent(anchor, false);
                trans.localPosition = Vector3.Zero;
            }
            else if (gameObject.IsAlive())
            {
                // The unit went while the ball flew: the ball goes too, after its burst.
                Destroy(gameObject);
            }
            landedAt();
        });
    }

    protected void Burst(Vector3 at, float radius)
    {
        if (explosion.IsAlive()) explosion.Play(at, radius);
    }

    /// <summary>Area damage: every living enemy within the record's range of <paramref name="pos"/>.</summary>
    public static void OnExplore(Vector3 pos, DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        int n = Physics.OverlapSphereNonAlloc(pos, damageData.range, Hits, GameConfig.EnemyLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var e = Hits[i].GetComponentInParent<EnemyControl>();
            Hits[i] = null!;
            if (e is not null && e.isAlive) e.OnDamage(damageData);
        }
    }
}

/// <summary>A ball that bursts over the area around the point it was thrown at.</summary>
public abstract class ArmyAreaBall : ArmyThrownBall
{
    public void OnFire(DamageData damageData, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        Fly(pos, () =>
        {
            Burst(pos, damageData.range);
            explosionAudio?.Play();
            OnExplore(pos, damageData);
        });
    }
}

/// <summary>The iron ball: thrown at where its target stands at release, it splashes the area.</summary>
public sealed class IronBallControl : ArmyAreaBall;

/// <summary>The stink grenade: flies at its target and chokes only that one.</summary>
public sealed class SmellingGrenadeControl : ArmyThrownBall
{
    public void OnFire(DamageData damageData, EnemyControl e)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        ArgumentNullException.ThrowIfNull(e);
        var point = e.trans.position;
        Fly(point, () =>
        {
            explosionAudio?.Play();
            Burst(e.IsAlive() ? e.trans.position : point, 1f);
            // A target that died in flight ignores the hit.
            if (e.IsAlive()) e.OnDamage(damageData);
        });
    }
}

/// <summary>The nail bomb: nails scatter over the area around its fixed point.</summary>
public sealed class NailBombControl : ArmyAreaBall;
