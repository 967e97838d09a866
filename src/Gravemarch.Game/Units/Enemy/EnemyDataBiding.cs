/*
 * Turns state changes of an enemy into animator parameters and, during an entrance, into movement
 * of the enemy itself. Awake finds the animator and hashes the parameter names, so it must run
 * before the setters and Update, which use those hashes. States write a target speed that Update
 * eases toward each frame, while the other setters reach the animator at once. Switching root
 * motion on attaches a helper to the animator's object, which passes the clip's steps to the
 * enemy's transform.
 */
namespace Gravemarch.Game.Units.Enemy;

/// <summary>The enemy's bridge to its animator: smoothed walk speed, attack and death variants, flags.</summary>
public sealed class EnemyDataBiding : Behaviour
{
    public const string ParamSpeed = "Speed", ParamDead = "Dead", ParamAttack = "Attack", ParamIndexDead = "Index_Dead",
        ParamIndexAttack = "Index_Attack", ParamEat = "Eat", ParamIdle = "Idle", ParamEndStart = "EndStart";

    public Vector3 localPosModel;
    public Animator? animator;
    public float speedAnim = 5f;
    public float targetSpeed;
    public float currentSpeed;

    public int key_Speed, key_Dead, key_Attack, key_Index_Attack, key_Index_Dead, key_Eat, key_Idle, key_EndStart;

    protected override void Awake()
    {
        // An animator assigned beforehand is kept; the search includes inactive children. If none
        // turns up, the setters and Update skip their animator calls.
        if (animator is null) animator = GetComponentInChildren<Animator>(true);
        key_Speed = Animator.StringToHash(ParamSpeed);
        key_Dead = Animator.StringToHash(ParamDead);
        key_Attack = Animator.StringToHash(ParamAttack);
        key_Index_Attack = Animator.StringToHash(ParamIndexAttack);
        key_Index_Dead = Animator.StringToHash(ParamIndexDead);
        key_Eat = Animator.StringToHash(ParamEat);
        key_Idle = Animator.StringToHash(ParamIdle);
        key_EndStart = Animator.StringToHash(ParamEndStart);
    }

    protected override void Start() => ResetModelPos();

    public float Speed
    {
        get => targetSpeed;
        set => targetSpeed = value;
    }

    public bool Dead
    {
        set
        {
            if (!value || animator is null) return;
            // The variant is set before the trigger, so the transition it starts already sees the
            // new index. Writing false does nothing.
            animator.SetInteger(key_Index_Dead, GameRandom.Range(1, 4));
            animator.SetTrigger(key_Dead);
        }
    }

    public bool Attack
    {
        set
        {
            if (!value || animator is null) return;
            animator.SetInteger(key_Index_Attack, GameRandom.Range(1, 4));
            animator.SetTrigger(key_Attack);
        }
    }

    public bool Eat
    {
        set => animator?.SetBool(key_Eat, value);
    }

    public bool Idle
    {
        set => animator?.SetBool(key_Idle, value);
    }

    public bool EndStart
    {
        set => animator?.SetBool(key_EndStart, value);
    }

    public void ResetModelPos()
    {
        if (animator is null) return;
        animator.transform.localPosition = localPosModel;
        animator.transform.localRotation = Quaternion.Identity;
    }

    public void EnableRootMotion()
    {
        if (animator is null) return;
        // Reuses the helper left by an earlier call, since DisableRootMotion only disables it.
        var rm = animator.GetComponent<EnemyRootMotionControl>() ?? animator.gameObject.AddComponent<EnemyRootMotionControl>();
        rm.trans = transform;
        rm.animator = animator;
        rm.enabled = true;
        animator.applyRootMotion = true;
    }

    public void DisableRootMotion()
    {
        if (animator is null) return;
        animator.applyRootMotion = false;
        var rm = animator.GetComponent<EnemyRootMotionControl>();
        if (rm is not null) rm.enabled = false;
    }

    protected override void Update()
    {
        // With speedAnim 5 and a 0.02 s frame the factor is 0.1, so 0 heading for 1 goes to 0.1,
        // then 0.19. The clamp stops a long frame from overshooting the target.
        currentSpeed += (targetSpeed - currentSpeed) * Mathf.Clamp01(Time.deltaTime * speedAnim);
        animator?.SetFloat(key_Speed, currentSpeed);
    }
}

/// <summary>Lets the entrance clip move the whole enemy (climbing out of the ground).</summary>
public sealed class EnemyRootMotionControl : Behaviour, IAnimatorMoveHandler
{
    public Transform? trans;
    public Animator? animator;

    public void OnAnimatorMove()
    {
        if (!enabled || trans is null || animator is null) return;
        // The animator sits on the model below the enemy, so its root step moves the enemy.
        trans.position += animator.deltaPosition;
    }
}
