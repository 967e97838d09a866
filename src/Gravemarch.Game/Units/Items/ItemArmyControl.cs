/*
 * Runs a dropped item soldier as a state machine whose states work on the target, attack timer and
 * agent held by ItemArmyControl. Setup has to come first, since it gives each state its parent and
 * enters the move state. There a polling coroutine picks the target, while the physics step chases
 * it and switches to the attack state once it is in range. The attack state sets an animator
 * trigger, and the animator's notifications come back through FSMSystem to land the strike and
 * then resume moving. OnDamage can interrupt this with a stun, which times out, or with death,
 * which ends in the object's destruction.
 */
using System.Collections;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Items;

/// <summary>The soldier's bridge to its animator: "Speed" eased toward its target, the "Attack" and "Dead" triggers.</summary>
public sealed class ItemArmyDataBinding : Behaviour
{
    public const string ParamSpeed = "Speed", ParamAttack = "Attack", ParamDead = "Dead";

    public Animator? animator;
    public float targetSpeed;
    public float currentSpeed;
    public int key_Speed, key_Attack, key_Dead;

    // Hashed at creation: a soldier dropped onto an enemy may strike before it starts.
    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        key_Speed = Animator.StringToHash(ParamSpeed);
        key_Attack = Animator.StringToHash(ParamAttack);
        key_Dead = Animator.StringToHash(ParamDead);
    }

    public float Speed
    {
        set => targetSpeed = value;
    }

    public bool Attack
    {
        set
        {
            // Only true does anything; a trigger has no off value to write, so false is ignored.
            if (value) animator?.SetTrigger(key_Attack);
        }
    }

    public bool Dead
    {
        set
        {
            if (value) animator?.SetTrigger(key_Dead);
        }
    }

    protected override void Update()
    {
        // Closes a share of the gap each frame: at 0.02 s the share is 0.1, so 0 heads for 1 as
        // 0.1, 0.19 and so on. The clamp makes a frame of 0.2 s or longer land on the target
        // instead of overshooting it.
        currentSpeed += (targetSpeed - currentSpeed) * Mathf.Clamp01(Time.deltaTime * 5f);
        animator?.SetFloat(key_Speed, currentSpeed);
    }
}

/// <summary>
/// An item soldier: patrols around the point where it was dropped, chases the nearest zombie in
/// reach of that point, strikes it on a timer, and can be hurt, stunned and killed.
/// </summary>
public sealed class ItemArmyControl : FSMSystem, IDamageReceiver
{
    public Transform? hudAnchor;
    public Transform trans = null!;
    public ArmyDamageEffect? armyDamageEffect;
    public ItemArmyDataBinding? dataBinding;
    public DamageEffectData damageEffectData = new(DamageEffect.Blood);
    public int numberTarget = 1;
    public ItemArmyStuneState stuneState = new();
    public ItemArmyAttackState attackState = new();
    public ItemArmyMoveAndDetectState moveAndDetectState = new();
    public ItemArmyDeadState deadState = new();
    public Vector3 posStart;
    public NavMeshAgent? m_Agent;
    public int maxHP, currentHP;
    /// <summary>
    /// Hides the inherited member of the same name, so code holding the soldier as a base type
    /// reads the other one. This flag turns false when the hit points run out, before the object is
    /// destroyed.
    /// </summary>
    public new bool isAlive = true;
    public float rangeDetect = 5f;
    public float speedMoveStart = 1f;
    /// <summary>
    /// Seconds since the last attack trigger. It runs on in all states, so time spent chasing or
    /// stunned counts toward the next strike.
    /// </summary>
    public float timeAttack;
    public EnemyControl? currentEnemyControl;
    public ConfigItemRecord? cfItem;
    public DamageData damageData = new();
    public ItemArmySoundSFX? itemArmySoundSFX;
    public MeleeHub? meleeHub;
    public Template? shadowTemplate;
    public Vector3 scaleShadow = new(1.5f, 1.5f, 1.5f);
    public Vector3 posShadow = new(0f, 0.05f, -0.25f);

    private MissionControl? mission;

    protected override void Awake()
    {
        trans = transform;
        m_Agent = GetComponent<NavMeshAgent>();
        if (m_Agent is not null)
        {
            // TurnTowards sets the rotation, so the agent must not turn the soldier as well.
            m_Agent.updateRotation = false;
            m_Agent.speed = speedMoveStart;
        }
        dataBinding ??= GetComponent<ItemArmyDataBinding>();
        itemArmySoundSFX ??= GetComponent<ItemArmySoundSFX>();
        armyDamageEffect ??= GetComponentInChildren<ArmyDamageEffect>(true);
        // Until Setup is called no state is current, so the inherited updates have nothing to
        // forward and the states' null parents are not touched.
        ItemControl.Register(gameObject, Setup);
        if (shadowTemplate is not null)
        {
            var s = Instantiate(shadowTemplate, trans);
            s.transform.localScale = scaleShadow;
            s.transform.localPosition = posShadow;
        }
    }

    public void Setup(ItemInitData itemInitData)
    {
        ArgumentNullException.ThrowIfNull(itemInitData);
        cfItem = itemInitData.cfItem;
        maxHP = currentHP = cfItem.hp;
        // The drop point and the parents below must be set before GoToState, because entering the
        // move state reads both to choose the first patrol point.
        posStart = trans.position;
        if (m_Agent is not null) m_Agent.speed = speedMoveStart;
        damageData = ItemRules.NewDamage(cfItem, damageEffectData);
        moveAndDetectState.parent = this;
        attackState.parent = this;
        stuneState.parent = this;
        deadState.parent = this;
        GoToState(moveAndDetectState, 0f);
        meleeHub = HubControl.instance?.GetMeleeHub();
        meleeHub?.Setup(hudAnchor ?? trans);
    }

    protected override void OnEnable()
    {
        // The instance is remembered so that OnDisable unsubscribes from the same object, even if
        // MissionControl.instance has changed by then.
        mission = MissionControl.instance;
        if (mission is not null) mission.OnEndMission += OnEndMission;
    }

    protected override void OnDisable()
    {
        if (mission is not null) mission.OnEndMission -= OnEndMission;
        mission = null;
    }

    private void OnEndMission(bool won)
    {
        // A won mission leaves the soldier standing; only a lost one removes it.
        if (won) return;
        meleeHub?.DisableHub();
        meleeHub = null;
        Destroy(gameObject);
    }

    public override void FixedUpdateSystem() => timeAttack += Time.fixedDeltaTime;

    public void OnDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (!isAlive) return;
        currentHP -= damageData.damage;
        meleeHub?.UpdateHub(currentHP, maxHP, damageData.damage);
        if (currentHP <= 0)
        {
            // Cleared before the switch, so later blows return early and cannot enter the dead
            // state a second time.
            isAlive = false;
            GoToState(deadState);
            return;
        }
        armyDamageEffect?.ShowEffect(damageData.damageEffectData, null);
        // A stun arriving during a stun does not restart the timer. Switching away from the attack
        // state before the clip's middle mark loses that blow, as the stun state ignores the
        // notification.
        if (damageData.damageEffectData.damageEffect == DamageEffect.Stune && !ReferenceEquals(_currentState, stuneState))
            GoToState(stuneState, damageData.damageEffectData.timeEffect);
    }

    public void OnDead()
    {
        meleeHub?.DisableHub();
        meleeHub = null;
        Destroy(gameObject);
    }

    // Taken off the field another way (the scene ends): the pooled bar goes back too.
    protected override void OnDestroy()
    {
        // OnDead and a lost mission have already cleared the field, so the bar is not handed back
        // twice.
        if (meleeHub.IsAlive()) meleeHub.DisableHub();
        meleeHub = null;
    }

    /// <summary>Turns toward a horizontal direction, quickly but not at once.</summary>
    public void TurnTowards(Vector3 direction)
    {
        // A direction this short cannot be normalized, so the soldier keeps its facing.
        if (direction.LengthSquared() < 1e-10f) return;
        var look = Quat.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        trans.localRotation = Quaternion.Slerp(trans.localRotation, look, Mathf.Clamp01(Time.fixedDeltaTime * 360f));
    }

    /// <summary>A patrol point around the drop point; also sets when the next one is due.</summary>
    public Vector3 GetPosRandom()
    {
        moveAndDetectState.timeDelayMove = GameRandom.Range(2f, 6f);
        float r = GameRandom.Range(0f, rangeDetect);
        var a = GameRandom.insideUnitCircle;
        var b = GameRandom.insideUnitCircle;
        // X and Z come from separate draws, so the points fill a square rather than a circle. With
        // r = 5 a corner lies about 7.1 from the drop point, beyond rangeDetect.
        return posStart + new Vector3(a.X * r, 0f, b.Y * r);
    }

    /// <summary>
    /// One buffer serves all soldiers and both searches, which avoids an allocation per query. Only
    /// the first n entries belong to the latest query, and a query returns at most 128 colliders.
    /// </summary>
    private static readonly Collider[] Found = new Collider[128];

    /// <summary>Picks the nearest alive enemy within reach of the drop point; keeps the state.</summary>
    public void DetectEnemy()
    {
        int n = Physics.OverlapSphereNonAlloc(posStart, rangeDetect, Found, GameConfig.EnemyLayer);
        List<DetectEnemyCompare>? list = null;
        var me = trans.position;
        var fwd = trans.forward;
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is not { isAlive: true } e) continue;
            var d = e.trans.position - me;
            d.Y = 0f;
            float dist = d.Length();
            // An enemy on the soldier's own spot has no direction, so it gets 0 instead of a
            // division by zero.
            float dot = dist > 1e-6f ? Vector3.Dot(d / dist, new Vector3(fwd.X, 0f, fwd.Z)) : 0f;
            (list ??= new()).Add(new DetectEnemyCompare { distance = dist, dot = dot, enemyControl = e });
        }
        // With nobody found the old target reference stays, possibly to a dead enemy, so users of
        // the field must check that it is alive.
        if (list is null) return;
        list.Sort();
        moveAndDetectState.timeCount = 0f;
        currentEnemyControl = list[0].enemyControl;
    }

    /// <summary>The enemies a strike reaches: every alive one in range and in front (AOE), else the chosen one.</summary>
    public void Strike(bool isAOE, float dotLimit)
    {
        itemArmySoundSFX?.OnPlaySFX();
        if (cfItem is null) return;
        if (!isAOE)
        {
            // Tests only that the target lives, not its distance, so one that stepped away after
            // the clip began is still hit.
            if (currentEnemyControl is { isAlive: true } c) c.OnDamage(damageData);
            return;
        }
        int n = Physics.OverlapSphereNonAlloc(trans.position, cfItem.atk_range, Found, GameConfig.EnemyLayer);
        var me = trans.position;
        var fwd = trans.forward;
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is not { isAlive: true } e) continue;
            var d = e.trans.position - me;
            d.Y = 0f;
            if (d.LengthSquared() < 1e-10f) continue;
            // The bound is a cosine: 0 covers the front half, 0.5 covers less than 60 degrees to
            // either side.
            if (Vector3.Dot(Vector3.Normalize(d), fwd) > dotLimit) e.OnDamage(damageData);
        }
    }
}

/// <summary>
/// Patrols and chases. It overrides only the entry with a payload, so it must be entered through
/// the GoToState overload that takes one; the other would leave the agent disabled and the
/// detection loop stopped.
/// </summary>
[Serializable]
public sealed class ItemArmyMoveAndDetectState : FSMState
{
    public ItemArmyControl parent = null!;
    public float timeDelay;
    public Coroutine? loopDetecct;
    public float timeCount;
    public float timeDelayMove;

    public override void OnEnter(object? userData)
    {
        timeCount = 0f;
        var agent = parent.m_Agent;
        if (agent is not null)
        {
            agent.enabled = true;
            // OnExit disabled the agent, so it is enabled first and then placed where the soldier
            // stands now.
            agent.Warp(parent.trans.position);
        }
        // Must be set before the coroutine starts, which reads it for its first wait. A payload
        // that is neither float nor int, null included, means no delay.
        timeDelay = userData switch { float f => f, int i => i, _ => 0f };
        if (loopDetecct is not null) parent.StopCoroutine(loopDetecct);
        loopDetecct = parent.StartCoroutine(LoopDetect());
        if (parent.currentEnemyControl is null && agent is { isOnNavMesh: true }) agent.SetDestination(parent.GetPosRandom());
    }

    private IEnumerator LoopDetect()
    {
        // The delay comes on top of the regular wait: a payload of 1 puts the first check about
        // 1.5 s after entry, 0 about 0.5 s. Chasing a target already held does not wait for it.
        if (timeDelay > 0f) yield return new WaitForSeconds(timeDelay);
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            yield return wait;
            var e = parent.currentEnemyControl;
            if (e is null || !e.IsAlive() || !e.isAlive) parent.DetectEnemy();
            else if (Vector3.Distance(e.trans.position, parent.posStart) > parent.rangeDetect) parent.currentEnemyControl = null;
        }
    }

    public override void OnFixedUpdate()
    {
        timeCount += Time.fixedDeltaTime;
        var agent = parent.m_Agent;
        // The bound is on the squared speed, so moving means faster than about 0.32 units per
        // second.
        float moving = agent is not null && agent.velocity.LengthSquared() > 0.1f ? 1f : 0f;
        var e = parent.currentEnemyControl;
        bool onMesh = agent is { isOnNavMesh: true };
        if (onMesh && e.IsAlive() && e!.isAlive)
        {
            if (Vector3.Distance(parent.trans.position, e.trans.position) <= (parent.cfItem?.atk_range ?? 0f))
            {
                parent.GoToState(parent.attackState);
                // GoToState has already run OnExit, which set Speed to 0; without this the line
                // below would set it back to 1. The state check before turning is there for the
                // same reason.
                moving = 0f;
            }
            else
            {
                agent!.SetDestination(e.trans.position);
            }
        }
        else if (onMesh && timeCount > timeDelayMove)
        {
            timeCount = 0f;
            agent!.SetDestination(parent.GetPosRandom());
        }
        if (parent.dataBinding is { } b) b.Speed = moving;
        if (agent is not null && ReferenceEquals(parent.CurrentState, this)) parent.TurnTowards(agent.steeringTarget - parent.trans.position);
    }

    public override void OnExit()
    {
        // A disabled agent keeps the soldier in place during attack, stun and death. The target is
        // kept, so the chase can resume on return.
        if (parent.m_Agent is { } agent) agent.enabled = false;
        if (parent.dataBinding is { } b) b.Speed = 0f;
        if (loopDetecct is not null) parent.StopCoroutine(loopDetecct);
        loopDetecct = null;
    }
}

[Serializable]
public sealed class ItemArmyAttackState : FSMState
{
    public ItemArmyControl parent = null!;
    public bool isAOE;
    /// <summary>Cosine bound of the strike arc (AOE strikes only).</summary>
    public float dotLimit;

    public override void OnEnter() { }

    public override void OnFixedUpdate()
    {
        // With atk_speed 2, a soldier that chased for 3 s triggers on its first step here, and one
        // arriving after 0.5 s waits another 1.5 s. The trigger only starts the clip; damage waits
        // for MiddleAnimation.
        if (parent.cfItem is { } cf && parent.timeAttack >= cf.atk_speed)
        {
            parent.timeAttack = 0f;
            if (parent.dataBinding is { } b) b.Attack = true;
        }
        if (parent.currentEnemyControl is { } e && e.IsAlive())
        {
            var d = e.trans.position - parent.trans.position;
            parent.TurnTowards(new Vector3(d.X, 0f, d.Z));
        }
    }

    public override void MiddleAnimation() => parent.Strike(isAOE, dotLimit);

    /// <summary>
    /// The second of delay holds back only the search for a target. If the current one is alive and
    /// still in range, the next physics step returns here.
    /// </summary>
    public override void EndAnimation() => parent.GoToState(parent.moveAndDetectState, 1f);
}

[Serializable]
public sealed class ItemArmyStuneState : FSMState
{
    public ItemArmyControl parent = null!;
    public float timeCount;
    public float timeWait;

    public override void OnEnter(object? userData)
    {
        timeCount = 0f;
        timeWait = userData switch { float f => f, int i => i, _ => 0f };
        if (parent.dataBinding is { } b) b.Speed = 0f;
    }

    public override void OnUpdate()
    {
        timeCount += Time.deltaTime;
        // A wait of 0 ends the stun on the first frame update.
        if (timeWait <= timeCount) parent.GoToState(parent.moveAndDetectState, 0f);
    }

    public override void OnExit() { }
}

[Serializable]
public sealed class ItemArmyDeadState : FSMState
{
    public ItemArmyControl parent = null!;

    public override void OnEnter()
    {
        if (parent.dataBinding is { } b) b.Dead = true;
    }

    /// <summary>
    /// Removal waits for the animator's notification, so the dead soldier stays on the field until
    /// it arrives.
    /// </summary>
    public override void EndAnimation() => parent.OnDead();
}
