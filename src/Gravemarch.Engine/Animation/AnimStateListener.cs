namespace Gravemarch.Engine;

/// <summary>
/// Script attached to an animator state: told when the state is entered, on every animator
/// update while it plays (including the frame it was entered) and when it is left. Each
/// animator works with its own copy of the prototype added to the state, so fields are per unit.
/// </summary>
public abstract class AnimStateListener
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The copy one animator uses; override when a field must not be shared.</summary>
    protected virtual AnimStateListener CloneFor(Animator animator) => (AnimStateListener)MemberwiseClone();

    internal AnimStateListener CopyFor(Animator animator) => CloneFor(animator);

    /// <summary>
    /// How often the normalized mark <paramref name="mark"/> (0..1) was passed in this update:
    /// at most once for a clip that does not loop, once per loop otherwise. A mark at the time
    /// the state started counts on its first update.
    /// </summary>
    public static int MarkCrossings(in AnimatorStateInfo stateInfo, float mark)
    {
        float from = stateInfo.previousNormalizedTime, to = stateInfo.normalizedTime;
        if (!(to > from)) return 0;
        // A clip that holds its last pose never reaches a mark past its end.
        if (!stateInfo.loop) return mark <= 1f && from < mark && mark <= to ? 1 : 0;
        // Count k with from < mark + k <= to.
        int first = (int)MathF.Floor(from - mark) + 1;
        int last = (int)MathF.Floor(to - mark);
        if (first < 0) first = 0;
        return last >= first ? last - first + 1 : 0;
    }

    public static bool Crossed(in AnimatorStateInfo stateInfo, float mark) => MarkCrossings(stateInfo, mark) > 0;
}

/// <summary>What an animator state is doing now.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float previousNormalizedTime, float length, float speed)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.previousNormalizedTime = previousNormalizedTime;
        this.length = length;
        this.speed = speed;
    }

    /// <summary>Whole passes plus the fraction of the current one; goes on past 1 in a clip that holds its last pose.</summary>
    public float normalizedTime { get; }

    /// <summary>Normalized time before this update, so listeners can tell which marks were passed.</summary>
    public float previousNormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float length { get; }

    public float speed { get; }

    public bool loop => state?.loop ?? false;

    public bool isValid => state is not null;

    public string name => state?.name ?? "";

    public string tag => state?.tag ?? "";

    public int shortNameHash => state?.nameHash ?? 0;

    public int tagHash => state?.tagHash ?? 0;

    public AnimatorState? animatorState => state;

    public bool IsName(string stateName) => state is not null && state.name == stateName;

    public bool IsTag(string stateTag) => state is not null && state.tag == stateTag;

    public override string ToString() => state is null ? "(none)" : $"{state.name} @ {normalizedTime:0.###}";
}
