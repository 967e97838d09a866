using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// A boss's projectile: it rests on an anchor in the boss's hand, flies a jump arc to a point
/// fixed at launch and acts when it lands. It is reused throw after throw.
/// </summary>
public abstract class EnemyProjectile : Behaviour
{
    public const float JumpHeight = 3f;

    public Tween? tween;
    public Transform poisionTrans = null!;
    /// <summary>The hand the projectile rests in.</summary>
    public Transform? anchorPos;
    public List<EnemyTargetType> lsDetectType = new();

    /// <summary>Throws that have landed (the labs' read-out and checks).</summary>
    public int landed { get; private set; }

    /// <summary>Where the last throw landed.</summary>
    public Vector3 lastLanding { get; private set; }

    protected override void Awake() => poisionTrans = transform;

    /// <summary>Leaves the hand from its position and flies to <paramref name="end"/> in <paramref name="seconds"/>.</summary>
    protected void Fly(Vector3 end, float seconds, Action onLanded)
    {
        var from = anchorPos.IsAlive() ? anchorPos.position : poisionTrans.position;
        poisionTrans.SetParent(null, true);
        poisionTrans.position = from;
        tween = poisionTrans.TweenJump(end, JumpHeight, 1, seconds).OnComplete(() =>
        {
            landed++;
            lastLanding = end;
            onLanded();
            // The boss went while it flew: nothing is left to hold it.
            if (!anchorPos.IsAlive() && gameObject.IsAlive()) Destroy(gameObject, 3f);
        });
    }

    /// <summary>Back in the hand with the given local pose.</summary>
    protected void Attach(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        if (!anchorPos.IsAlive()) return;
        poisionTrans.SetParent(anchorPos, false);
        poisionTrans.localPosition = localPosition;
        poisionTrans.localRotation = localRotation;
        poisionTrans.localScale = localScale;
    }

    protected static void Show(Renderer? r, bool on)
    {
        if (r is not null) r.visible = on;
    }

    protected static float Flight(ConfigEnemyRecord cf) => cf.atk_range / 10f;

    protected override void OnDestroy()
    {
        // A boss destroyed mid-flight leaves its projectile in the world; it goes with the tween.
        tween?.Kill();
    }
}

/// <summary>The dumbbell: thrown at the target, it hits it if it is still there and flies back to the hand.</summary>
public sealed class EnemyBulletControl : EnemyProjectile
{
    public static readonly Vector3 HandPosition = new(0.1f, 0.03f, 0.11f);
    public static readonly Quaternion HandRotation = Quat.Euler(0f, 90f, 0f);

    public DamageEffectData damageEffectData = new(DamageEffect.Blood, 1f, 0.1f);
    public Renderer? posionEffect;
    public Vector3 localScale = Vector3.One;

    private readonly DamageData hit = new();

    protected override void Awake()
    {
        base.Awake();
        Show(posionEffect, true);
        localScale = poisionTrans.localScale;
        Attach(HandPosition, HandRotation, localScale);
    }

    public void Fire(TargetOfEnemyDetect targetOfEnemyDetect, ConfigEnemyRecord cfEnemy)
    {
        ArgumentNullException.ThrowIfNull(targetOfEnemyDetect);
        ArgumentNullException.ThrowIfNull(cfEnemy);
        lsDetectType = cfEnemy.Enemy_target_type_list;
        var target = targetOfEnemyDetect;
        Fly(target.trans.position, Flight(cfEnemy), () =>
        {
            hit.damage = cfEnemy.damage;
            hit.damageType = DamageType.Normal;
            hit.damageEffectData = damageEffectData;
            if (target.IsAlive()) target.ApplyDamage(hit, out _);
            Attach(HandPosition, HandRotation, localScale);
        });
    }
}

/// <summary>The poison flask: it glows in flight and splashes on the target it was thrown at.</summary>
public sealed class EnemyPosionControl : EnemyProjectile
{
    public DamageEffectData damageEffectData = new(DamageEffect.Chemistry, 1f, 2f);
    public Renderer? posionEffect;
    public AreaBurst? posionEffectExplosion;
    public float range = 3f;

    private readonly DamageData hit = new();

    protected override void Awake()
    {
        base.Awake();
        Show(posionEffect, false);
        if (posionEffectExplosion is not null && posionEffectExplosion.transform.parent is not null) posionEffectExplosion.transform.SetParent(null, true);
    }

    public void Fire(TargetOfEnemyDetect targetOfEnemyDetect, ConfigEnemyRecord cfEnemy)
    {
        ArgumentNullException.ThrowIfNull(targetOfEnemyDetect);
        ArgumentNullException.ThrowIfNull(cfEnemy);
        lsDetectType = cfEnemy.Enemy_target_type_list;
        Show(posionEffect, true);
        var target = targetOfEnemyDetect;
        Fly(target.trans.position, Flight(cfEnemy) * 0.5f, () =>
        {
            Show(posionEffect, false);
            posionEffectExplosion?.Play(poisionTrans.position, 1.2f);
            if (!target.IsAlive()) return;
            hit.damage = cfEnemy.damage;
            hit.damageEffectData = damageEffectData;
            target.ApplyDamage(hit, out _);
        });
    }

    public void Reload() => Attach(Vector3.Zero, Quaternion.Identity, Vector3.One);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (posionEffectExplosion.IsAlive()) Destroy(posionEffectExplosion.gameObject, 2f);
    }
}

/// <summary>
/// The poison barrel: it splashes every unstunned target within its range where it lands, and
/// every target it reaches is one the boss will not choose again.
/// </summary>
public sealed class EnemyBarrelPosionControl : EnemyProjectile
{
    public const int MaxTargets = 32;

    public DamageEffectData damageEffectData = new(DamageEffect.Chemistry, 1f, 2f);
    public Renderer? posionEffect;
    public AreaBurst? posionEffectExplosion;
    public float range = 3f;
    public ZOM_BIGBOSS_POSIONMoveAndDetectBatState? detectState;

    private readonly DamageData hit = new();
    private static readonly Collider[] Found = new Collider[MaxTargets];

    protected override void Awake()
    {
        base.Awake();
        Attach(Vector3.Zero, Quaternion.Identity, poisionTrans.localScale);
        if (posionEffectExplosion is not null && posionEffectExplosion.transform.parent is not null) posionEffectExplosion.transform.SetParent(null, true);
    }

    public void Fire(Vector3 pos, ConfigEnemyRecord cfEnemy)
    {
        ArgumentNullException.ThrowIfNull(cfEnemy);
        lsDetectType = cfEnemy.Enemy_target_type_list;
        var from = anchorPos.IsAlive() ? anchorPos.position : poisionTrans.position;
        poisionTrans.SetParent(null, true);
        poisionTrans.localScale = new Vector3(1.5f);
        poisionTrans.position = from;
        Fly(pos, Flight(cfEnemy) * 0.5f, () => Splash(cfEnemy));
    }

    private void Splash(ConfigEnemyRecord cfEnemy)
    {
        hit.damage = cfEnemy.damage;
        hit.damageType = DamageType.Normal;
        hit.damageEffectData = damageEffectData;
        var at = poisionTrans.position;
        int n = Physics.OverlapSphereNonAlloc(at, range, Found, GameConfig.TargetOfEnemy, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var t = Found[i].GetComponent<TargetOfEnemyDetect>();
            Found[i] = null!;
            if (t is null || t.isStune || !lsDetectType.Contains(t.enemyAttackType)) continue;
            t.ApplyDamage(hit, out _);
            if (detectState is not null && !detectState.lsAttacked.Contains(t)) detectState.lsAttacked.Add(t);
        }
        Show(posionEffect, false);
        posionEffectExplosion?.Play(at, range);
    }

    public void Reload()
    {
        Show(posionEffect, true);
        Attach(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (posionEffectExplosion.IsAlive()) Destroy(posionEffectExplosion.gameObject, 3f);
    }
}

/// <summary>
/// The spawning barrel: thrown ahead of the boss, it bursts into new enemies where it lands.
/// They are set up as the stage's own are, but the wave logic never spawned them.
/// </summary>
public sealed class EnemyBarrelSpwanControl : EnemyProjectile
{
    public const float Scatter = 1.5f;

    public Renderer? model;
    public float scale = 2f;
    public AreaBurst? spwanEffect;
    public List<string> id_Enemys = new();

    /// <summary>Enemies that came out of this boss's barrels (the labs' read-out and checks).</summary>
    public readonly List<EnemyControl> released = new();

    /// <summary>Tables the barrel reads its enemies from; the battle's when null.</summary>
    public ConfigTables? tables;

    protected override void Awake()
    {
        base.Awake();
        Attach(Vector3.Zero, Quaternion.Identity, poisionTrans.localScale);
    }

    public void Fire(Vector3 pos, ConfigEnemyRecord cfEnemy)
    {
        ArgumentNullException.ThrowIfNull(cfEnemy);
        if (spwanEffect is not null && spwanEffect.transform.parent is not null) spwanEffect.transform.SetParent(null, true);
        var from = anchorPos.IsAlive() ? anchorPos.position : poisionTrans.position;
        poisionTrans.SetParent(null, true);
        poisionTrans.localScale = new Vector3(scale);
        poisionTrans.position = from;
        Fly(pos + new Vector3(-cfEnemy.detect_range, 0f, 0f), Flight(cfEnemy) * 0.5f, Burst);
    }

    private void Burst()
    {
        Show(model, false);
        var at = poisionTrans.position;
        spwanEffect?.Play(at, 1.8f);
        var table = (tables ?? MissionControl.TablesOrNull)?.configEnemy;
        foreach (var id in id_Enemys)
        {
            var cf = table?.GetRecordByKey(id);
            var template = Resources.Load(CreateEnemy.EnemyTemplatePrefix + id);
            if (cf is null || template is null)
            {
                Debug.LogError("EnemyBarrelSpwanControl: no enemy " + id);
                continue;
            }
            var p = at + new Vector3(GameRandom.Range(-Scatter, Scatter), 0f, GameRandom.Range(-Scatter, Scatter));
            p.Y = 0f;
            var go = Instantiate(template, p, Quat.Euler(0f, -90f, 0f));
            var e = go.GetComponent<EnemyControl>();
            if (e is null) continue;
            e.Setup(new CreateEnemyData(cf));
            released.Add(e);
        }
    }

    public void Reload()
    {
        Show(model, true);
        Attach(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (spwanEffect.IsAlive() && spwanEffect!.transform.parent is null) Destroy(spwanEffect.gameObject, 2f);
    }
}

/// <summary>A boss's arrival: the entrance effect goes when the entrance clip ends.</summary>
public sealed class ZOM_BOSS_DRIVER_Effect : Behaviour
{
    public GameObject? effectStart;

    public void OnEnd()
    {
        if (effectStart.IsAlive()) Destroy(effectStart);
        effectStart = null;
    }
}

/// <summary>Raises the boss's <see cref="ZOM_BOSS_DRIVER_Effect.OnEnd"/> when the entrance state is left.</summary>
public sealed class BossEntranceEnd : AnimStateListener
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.GetComponentInParent<ZOM_BOSS_DRIVER_Effect>()?.OnEnd();
    }
}

/// <summary>Keeps an anchor on a bone of the figure (the boss's hand) as the clips pose it.</summary>
public sealed class BoneAnchor : Behaviour
{
    public ModelRenderer? figure;
    public string bone = "ForeArmR";
    /// <summary>Point in the bone's space the anchor sits at.</summary>
    public Vector3 local;

    private int index = -1;

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the anchor onto the bone now.</summary>
    public void Follow()
    {
        if (figure is null) return;
        if (index < 0) index = figure.FindBone(bone);
        if (index < 0) return;
        var m = figure.GetBoneWorldMatrix(index);
        if (!Matrix4x4.Decompose(m, out _, out var rotation, out _)) return;
        transform.position = Vector3.Transform(local, m);
        transform.rotation = rotation;
    }
}
