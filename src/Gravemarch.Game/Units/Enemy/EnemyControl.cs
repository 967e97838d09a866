using System.Collections;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>
/// One enemy of the battle: its configuration, hit points and speed, the hits it takes with their
/// slows, stuns, confusion and damage over time, and its death. Behaviour lives in its states.
/// </summary>
public class EnemyControl : FSMSystem, IDamageReceiver
{
    public const float NavSampleDistance = 500f;
    public const int MaxAttackersPerTarget = 5;
    /// <summary>Seconds of walking toward a target without getting nearer before the enemy gives it up.</summary>
    public const float UnreachableSeconds = 4f;
    private const float ReachProgress = 0.05f;

    public Transform? hudAnchor;
    public Template? shadowTemplate;
    public Vector3 scaleShadow = new(1.5f, 1.5f, 1.5f);
    public Vector3 posShadow = new(0f, 0.05f, -0.25f);
    public bool isHasShadow;
    public new bool isAlive = true;
    public event Action<EnemyDeadData>? OnEnemyDeadEvent;
    public Transform trans = null!;
    public EnemyDataBiding dataBiding = null!;
    public Vector3 posDamEffect;
    public Template? damageEffectTemplate;
    public EnemyDamageEffect? enemyDamageEffect;
    public NavMeshAgent m_Agent = null!;
    public EnemyFeature? enemyFeature;
    public EnemyAttackState? attackState;
    public EnemyMoveDetectState? moveDetectState;
    public float min_Time = 1f;
    public float max_Time = 5f;
    public EnemyStartState startState = new EnemyNormalStartState();
    public EnemyIdleState idleState = new();
    public EnemyHitState hitState = new();
    public EnemyDeadState deadState = new();
    public EnemyEatState eatState = new();
    public EnemyAttackWallState attackWallState = new();
    public Vector3 targetPosStart;
    public Vector3 targetPos;
    public TargetOfEnemyDetect? current_TargetOfEnemyDetect;
    public Dictionary<DamageEffect, float> dicSpeedEffect = new();
    public float speedMoveStart = 0.8f;
    public float speedMove;
    public float timeAttack;
    public ConfigEnemyRecord cfEnemy = null!;
    public int currentHP;
    public int maxHP;
    public bool isExploreDead;
    public float posY_Damage = 1.2f;
    public WaitForSeconds waitDPS = new(1f);
    public EnemyHub? enemyHub;
    /// <summary>Spawn point it came from; 0 when it did not come from one (a boss's barrel).</summary>
    public int lane;
    /// <summary>Who landed the blow that killed it; null for no one's.</summary>
    public DamageDealer? killer;

    /// <summary><see cref="ConfigEnemyRecord.Enemy_target_type_list"/> read once at set-up (the property parses the cell each time).</summary>
    public List<EnemyTargetType> lsTargetTypes = new();

    /// <summary>Targets this enemy pushed past (see <see cref="TargetOfEnemyDetect.holdBlows"/>); never chosen again.</summary>
    public List<TargetOfEnemyDetect> lsPassed = new();

    private Action<DamageEffectData>? effectEnd;
    private EnemyBattleLinks? links;
    private TargetOfEnemyDetect? blowTarget;
    private int blowsOnTarget;
    private TargetOfEnemyDetect? reachTarget;
    private float reachBest;
    private float reachStall;

    /// <summary>Agent speed = max(value, 0); the stored speed may go negative when slows stack.</summary>
    public float SpeedMove_Current
    {
        get => speedMove;
        set
        {
            speedMove = value;
            if (m_Agent is not null) m_Agent.speed = MathF.Max(value, 0f);
        }
    }

    protected override void Awake()
    {
        trans = transform;
        m_Agent ??= GetComponent<NavMeshAgent>()!;
        dataBiding ??= GetComponent<EnemyDataBiding>()!;
        if (m_Agent is not null) m_Agent.updateRotation = false;
        if (isHasShadow && shadowTemplate is not null)
        {
            var s = Instantiate(shadowTemplate, trans);
            s.transform.localScale = scaleShadow;
            s.transform.localPosition = posShadow;
        }
        if (damageEffectTemplate is not null)
        {
            var holder = Instantiate(damageEffectTemplate, trans);
            holder.transform.localPosition = posDamEffect;
            enemyDamageEffect = holder.GetComponent<EnemyDamageEffect>();
        }
        enemyDamageEffect ??= GetComponentInChildren<EnemyDamageEffect>(true);
        effectEnd = OnEffectEnd;
    }

    public void Setup(CreateEnemyData createEnemyData)
    {
        ArgumentNullException.ThrowIfNull(createEnemyData);
        cfEnemy = createEnemyData.configEnemy;
        currentHP = maxHP = cfEnemy.hp;
        lsTargetTypes = cfEnemy.Enemy_target_type_list;

        if (NavMesh.SamplePosition(trans.position, out var hit, NavSampleDistance, NavMesh.WalkableArea))
        {
            trans.position = hit.position;
            m_Agent.enabled = true;
        }

        var goal = EnemyBattleLinks.Current.goal;
        var pos = trans.position;
        targetPosStart = new Vector3(goal?.GetEnemyGoal().X ?? pos.X, pos.Y, pos.Z);
        targetPos = targetPosStart;

        idleState.parent = this;
        hitState.parent = this;
        deadState.parent = this;
        eatState.parent = this;
        attackWallState.parent = this;

        SpeedMove_Current = speedMoveStart;
        enemyFeature?.Setup(this);

        enemyHub = HubControl.instance?.GetEnemyHub();
        enemyHub?.Setup(hudAnchor ?? trans, cfEnemy);
        killer = null;
        links = EnemyBattleLinks.Current;
        links.events?.EnemyAppeared(this);
    }

    /// <summary>Tells the battle what a blow took off; a kill is credited to its dealer.</summary>
    private void Credit(int damage, DamageDealer? dealer)
    {
        if (damage <= 0 || currentHP <= 0) return;
        links?.events?.EnemyHit(this, dealer, Math.Min(damage, currentHP));
        if (damage >= currentHP) killer = dealer;
    }

    /// <summary>A hit from a weapon, item or trap.</summary>
    public void OnDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (cfEnemy.damage_resist == damageData.damageType || !isAlive) return;
        Credit(damageData.damage, damageData.dealer);
        currentHP -= damageData.damage;
        enemyHub?.UpdateHub(currentHP, maxHP, damageData.damage, damageData.damageType, damageData.damageEffectData.damageEffect);
        if (currentHP <= 0)
        {
            Die();
            return;
        }

        var effect = damageData.damageEffectData;
        enemyDamageEffect?.ShowEffect(effect, this, effectEnd);

        if (!dicSpeedEffect.ContainsKey(effect.damageEffect))
        {
            float reduction = speedMoveStart * (1f - effect.speed);
            dicSpeedEffect[effect.damageEffect] = reduction;
            SpeedMove_Current = speedMove - reduction;
        }
        if (effect.damageEffect == DamageEffect.Chemistry)
        {
            var p = trans.position;
            targetPos = p + new Vector3(GameRandom.Range(-5f, 5f), 0f, GameRandom.Range(-4f, 4f));
        }
        if (effect.speed != 1f) current_TargetOfEnemyDetect = null;
        if (effect.speed == 0f && !ReferenceEquals(_currentState, startState)) GoToState(idleState);
        if (effect.numberDPS > 0) StartCoroutine(DamageOverTime(damageData.damage, effect.numberDPS, damageData.dealer));
    }

    /// <summary>Plain hit-point loss without resistance or effect: reflected damage and damage-over-time ticks.</summary>
    public void OnDamage(int damage) => OnDamage(damage, null);

    /// <summary>Plain hit-point loss credited to <paramref name="dealer"/>.</summary>
    internal void OnDamage(int damage, DamageDealer? dealer)
    {
        Credit(damage, dealer);
        currentHP -= damage;
        enemyHub?.UpdateHub(currentHP, maxHP, damage);
        if (currentHP <= 0) Die();
    }

    private void Die()
    {
        StopAllCoroutines();
        isAlive = false;
        if (!ReferenceEquals(_currentState, deadState)) GoToState(deadState);
    }

    private IEnumerator DamageOverTime(int damage, int ticks, DamageDealer? dealer)
    {
        for (int i = 0; i < ticks; i++)
        {
            yield return waitDPS;
            OnDamage(damage, dealer);
        }
    }

    private void OnEffectEnd(DamageEffectData data)
    {
        if (dicSpeedEffect.Remove(data.damageEffect, out float reduction))
        {
            // With every slow gone the speed is the base again, free of rounding left by odd factors.
            SpeedMove_Current = dicSpeedEffect.Count == 0 ? speedMoveStart : speedMove + reduction;
        }
        if (data.damageEffect == DamageEffect.Chemistry) targetPos = targetPosStart;
    }

    /// <summary>Death handling: the bar goes back, the battle is told, the object goes 2 s later (or after its burst).</summary>
    public void OnDead()
    {
        enemyHub?.DisableHub();
        // The bar may already serve another enemy; later ticks must not touch it.
        enemyHub = null;
        var links = EnemyBattleLinks.Current;
        links.playDeadSound?.Invoke();
        links.events?.EnemyDead(this);
        OnEnemyDeadEvent?.Invoke(new EnemyDeadData());
        if (!isExploreDead || enemyDamageEffect is null || !enemyDamageEffect.HasItem(DamageEffect.ExplosionBlood))
        {
            Destroy(gameObject, 2f);
            return;
        }
        if (dataBiding.animator is not null) dataBiding.animator.gameObject.SetActive(false);
        enemyDamageEffect.ShowEffect(new DamageEffectData(DamageEffect.ExplosionBlood), this, _ => Destroy(gameObject, 2f));
    }

    public bool ChecCurrentHasEffect(DamageEffect damageEffect) => enemyDamageEffect?.ChecCurrentHasEffect(damageEffect) ?? false;

    /// <summary>Stands and strikes the wall without dealing damage.</summary>
    public void AttackWall() => GoToState(attackWallState);

    public override void UpdateSystem() => timeAttack += Time.deltaTime;

    /// <summary>An enemy blow at the current target, then the target's reflected damage back to this enemy.</summary>
    public void DealBlow()
    {
        var target = current_TargetOfEnemyDetect;
        if (!target.IsAlive()) return;
        target.ApplyDamage(NewBlow(DamageEffect.Blood, 1f, 0.1f), out int react);
        OnDamage(react, target.reactDealer);
        CountBlow(target);
    }

    /// <summary>Counts a blow on <paramref name="target"/>; once it has held this enemy long enough, the enemy leaves it.</summary>
    public void CountBlow(TargetOfEnemyDetect target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.holdBlows <= 0) return;
        if (!ReferenceEquals(blowTarget, target))
        {
            blowTarget = target;
            blowsOnTarget = 0;
        }
        if (++blowsOnTarget < target.holdBlows) return;
        blowTarget = null;
        PassTarget(target);
    }

    /// <summary>
    /// Walking toward <paramref name="target"/>, now <paramref name="distance"/> away. A target the
    /// enemy cannot get nearer to (up on a tower, behind a crowd) is given up after a while;
    /// otherwise the enemy would stand below it for ever. True when it was given up.
    /// </summary>
    public bool GiveUpIfUnreachable(TargetOfEnemyDetect target, float distance, float dt)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!ReferenceEquals(reachTarget, target) || distance < reachBest - ReachProgress)
        {
            reachTarget = target;
            reachBest = distance;
            reachStall = 0f;
            return false;
        }
        reachStall += dt;
        if (reachStall < UnreachableSeconds) return false;
        reachTarget = null;
        PassTarget(target);
        return true;
    }

    private void PassTarget(TargetOfEnemyDetect target)
    {
        lsPassed.Add(target);
        if (ReferenceEquals(current_TargetOfEnemyDetect, target)) current_TargetOfEnemyDetect = null;
    }

    private DamageData? blow;

    /// <summary>The enemy's blow record, refilled for each blow so striking costs no allocation.</summary>
    internal DamageData NewBlow(DamageEffect effect, float speed, float time)
    {
        blow ??= new DamageData();
        blow.range = 0f;
        blow.damage = cfEnemy.damage;
        blow.damageType = DamageType.Normal;
        var e = blow.damageEffectData;
        e.damageEffect = effect;
        e.speed = speed;
        e.timeEffect = time;
        e.numberDPS = 0;
        return blow;
    }

    /// <summary>Faces <paramref name="direction"/> at once at ordinary step rates.</summary>
    public void TurnTowards(Vector3 direction)
    {
        if (direction.Length() > 0.00001f) direction = Vector3.Normalize(direction);
        if (direction == Vector3.Zero) return;
        var look = Quat.LookRotation(direction, Vector3.UnitY);
        trans.localRotation = Quaternion.Slerp(trans.localRotation, look, Mathf.Clamp01(Time.fixedDeltaTime * 360f));
    }

    /// <summary>Turning while moving: toward the agent's next corner.</summary>
    public void TurnToAgent() => TurnTowards(m_Agent.steeringTarget - trans.position);

    /// <summary>Turning while attacking: toward the target on the ground plane.</summary>
    public void TurnToTarget()
    {
        var t = current_TargetOfEnemyDetect;
        if (!t.IsAlive()) return;
        var p = t.trans.position;
        var o = trans.position;
        TurnTowards(new Vector3(p.X - o.X, 0f, p.Z - o.Z));
    }

    /// <summary>Fires the attack when the attack period has passed since the last one.</summary>
    public void AttackTiming()
    {
        if (timeAttack < cfEnemy.atk_speed) return;
        dataBiding.Attack = true;
        timeAttack = 0f;
    }
}
