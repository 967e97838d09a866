namespace Gravemarch.Game.Units.Fsm;

/// <summary>The figure bones that unit clips pose; every unit model uses these names.</summary>
public static class UnitBones
{
    public const int Hips = 0, Spine = 1, Head = 2, ArmL = 3, ArmR = 4, ForeArmL = 5, ForeArmR = 6, LegL = 7, LegR = 8, ShinL = 9, ShinR = 10;
    public const int Count = 11;

    public static readonly string[] Names = ["Hips", "Spine", "Head", "ArmL", "ArmR", "ForeArmL", "ForeArmR", "LegL", "LegR", "ShinL", "ShinR"];
}

/// <summary>Poses a unit's bones for a state at a time in seconds since the state began.</summary>
public delegate void UnitPoseFunc(UnitAnimator animator, float time);

/// <summary>Called on the animator's state changes and frames, like a script attached to an animation state.</summary>
public abstract class UnitAnimListener
{
    public virtual void OnStateEnter(UnitAnimator animator, UnitAnimState state) { }

    public virtual void OnStateUpdate(UnitAnimator animator, UnitAnimState state, float deltaTime) { }

    public virtual void OnStateExit(UnitAnimator animator, UnitAnimState state) { }
}

public sealed class UnitAnimState
{
    public string name;
    /// <summary>Clip length in seconds.</summary>
    public float length;
    public bool loop;
    public UnitPoseFunc? pose;
    /// <summary>Root motion in the object's local space, units per second, while root motion is on.</summary>
    public Vector3 rootVelocity;
    public readonly List<UnitAnimListener> listeners = new();

    public UnitAnimState(string name, float length, bool loop, UnitPoseFunc? pose = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.pose = pose;
    }
}

public sealed class UnitAnimTransition
{
    /// <summary>Source state, or null for any state but the target.</summary>
    public UnitAnimState? from;
    public UnitAnimState to = null!;
    public Func<UnitAnimator, bool>? condition;
    /// <summary>A trigger that must be set and is used up by this transition (0 for none).</summary>
    public int trigger;
    /// <summary>Only once the source clip has played to its end.</summary>
    public bool atEnd;
    /// <summary>A bool cleared when the transition is taken (one-shot flags such as a scream).</summary>
    public int clearBool;
}

/// <summary>Receives the animator's root motion each frame while root motion is on.</summary>
public interface IUnitAnimatorMove
{
    void OnAnimatorMove();
}

/// <summary>
/// A small timer-driven animator for battle units: parameters by hashed name, states with clip
/// lengths, transitions, state listeners, root motion and procedural poses of the figure bones.
/// </summary>
public sealed class UnitAnimator : Behaviour
{
    private const float FadeSeconds = 0.15f;

    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, int> ints = new();
    private readonly Dictionary<int, bool> bools = new();
    private readonly HashSet<int> triggers = new();
    public readonly List<UnitAnimState> states = new();
    public readonly List<UnitAnimTransition> transitions = new();

    private readonly ModelBone?[] bones = new ModelBone?[UnitBones.Count];
    private readonly Quaternion[] fadeRot = new Quaternion[UnitBones.Count];
    private readonly Vector3[] fadeOffset = new Vector3[UnitBones.Count];
    private ModelRenderer? body;
    private UnitAnimState? previous;
    private float previousTime;
    private float fade;
    private readonly List<IUnitAnimatorMove> moveHandlers = new();

    public UnitAnimState? defaultState;
    public bool applyRootMotion;
    public float speed = 1f;

    public UnitAnimState? currentState { get; private set; }

    /// <summary>Seconds since the current state began (scaled by <see cref="speed"/>).</summary>
    public float stateTime { get; private set; }

    public float normalizedTime => currentState is null || currentState.length <= 0f ? 1f : stateTime / currentState.length;

    /// <summary>Where root motion puts the object this frame.</summary>
    public Vector3 rootPosition { get; private set; }

    public Vector3 deltaPosition { get; private set; }

    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id) => floats.GetValueOrDefault(id);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) => ints[id] = value;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public int GetInteger(int id) => ints.GetValueOrDefault(id);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) => bools[id] = value;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id) => bools.GetValueOrDefault(id);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetTrigger(int id) => triggers.Add(id);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => triggers.Remove(id);

    public bool IsTriggerSet(int id) => triggers.Contains(id);

    public UnitAnimState AddState(string name, float length, bool loop, UnitPoseFunc? pose = null)
    {
        var s = new UnitAnimState(name, length, loop, pose);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public UnitAnimState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name) return s;
        }
        return null;
    }

    public UnitAnimTransition AddTransition(UnitAnimState? from, UnitAnimState to, Func<UnitAnimator, bool>? condition = null, int trigger = 0, bool atEnd = false, int clearBool = 0)
    {
        var t = new UnitAnimTransition { from = from, to = to, condition = condition, trigger = trigger, atEnd = atEnd, clearBool = clearBool };
        transitions.Add(t);
        return t;
    }

    /// <summary>A bone of the figure by its <see cref="UnitBones"/> index; null when the model lacks it.</summary>
    public ModelBone? Bone(int index) => bones[index];

    public void Pose(int bone, Quaternion rotation)
    {
        var b = bones[bone];
        if (b is null) return;
        b.poseRotation = rotation;
        b.poseOffset = Vector3.Zero;
    }

    public void Pose(int bone, Quaternion rotation, Vector3 offset)
    {
        var b = bones[bone];
        if (b is null) return;
        b.poseRotation = rotation;
        b.poseOffset = offset;
    }

    /// <summary>Finds the model's bones again (after the model of the renderer was replaced).</summary>
    public void Rebind()
    {
        body = GetComponent<ModelRenderer>();
        for (int i = 0; i < UnitBones.Count; i++) bones[i] = body?.GetBone(UnitBones.Names[i]);
        moveHandlers.Clear();
        GetComponents(moveHandlers);
    }

    protected override void Awake() => Rebind();

    protected override void Start()
    {
        if (currentState is null && defaultState is not null) Enter(defaultState);
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds: transitions, listeners, pose, root motion.</summary>
    public void Step(float deltaTime)
    {
        if (currentState is null)
        {
            if (defaultState is null) return;
            Enter(defaultState);
        }
        float dt = deltaTime * speed;
        stateTime += dt;
        previousTime += dt;
        var cur = currentState!;
        if (!cur.loop && cur.length > 0f && stateTime > cur.length && !HasEndTransition(cur)) stateTime = cur.length;

        var next = PickTransition(cur);
        if (next is not null)
        {
            if (next.trigger != 0) triggers.Remove(next.trigger);
            if (next.clearBool != 0) bools[next.clearBool] = false;
            Switch(next.to);
        }

        var state = currentState!;
        for (int i = 0; i < state.listeners.Count; i++) state.listeners[i].OnStateUpdate(this, state, dt);
        ApplyPose(dt);

        if (applyRootMotion && state.rootVelocity != Vector3.Zero)
        {
            deltaPosition = Vector3.Transform(state.rootVelocity * dt, transform.rotation);
            rootPosition = transform.position + deltaPosition;
            for (int i = 0; i < moveHandlers.Count; i++) moveHandlers[i].OnAnimatorMove();
        }
        else
        {
            deltaPosition = Vector3.Zero;
            rootPosition = transform.position;
        }
    }

    /// <summary>Jumps straight to a state, running exit and enter listeners.</summary>
    public void Play(string stateName)
    {
        var s = FindState(stateName) ?? throw new ArgumentException($"no animation state '{stateName}'", nameof(stateName));
        Switch(s);
    }

    protected override void Update() => Step(Time.deltaTime);

    private bool HasEndTransition(UnitAnimState s)
    {
        foreach (var t in transitions)
        {
            if (t.atEnd && ReferenceEquals(t.from, s)) return true;
        }
        return false;
    }

    private UnitAnimTransition? PickTransition(UnitAnimState cur)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from is null ? ReferenceEquals(t.to, cur) : !ReferenceEquals(t.from, cur)) continue;
            if (t.trigger != 0 && !triggers.Contains(t.trigger)) continue;
            if (t.atEnd && stateTime < cur.length) continue;
            if (t.condition is not null && !t.condition(this)) continue;
            return t;
        }
        return null;
    }

    private void Switch(UnitAnimState to)
    {
        var from = currentState;
        if (from is not null)
        {
            for (int i = 0; i < from.listeners.Count; i++) from.listeners[i].OnStateExit(this, from);
        }
        previous = from;
        previousTime = stateTime;
        fade = previous is null ? 0f : FadeSeconds;
        Enter(to);
    }

    private void Enter(UnitAnimState s)
    {
        currentState = s;
        stateTime = 0f;
        for (int i = 0; i < s.listeners.Count; i++) s.listeners[i].OnStateEnter(this, s);
    }

    private void ApplyPose(float dt)
    {
        var s = currentState;
        if (s?.pose is null || body is null) return;
        if (fade > 0f && previous?.pose is not null)
        {
            ResetBones();
            previous.pose(this, previousTime);
            for (int i = 0; i < UnitBones.Count; i++)
            {
                var b = bones[i];
                if (b is null) continue;
                fadeRot[i] = b.poseRotation;
                fadeOffset[i] = b.poseOffset;
            }
            ResetBones();
            s.pose(this, stateTime);
            float w = 1f - fade / FadeSeconds;
            for (int i = 0; i < UnitBones.Count; i++)
            {
                var b = bones[i];
                if (b is null) continue;
                b.poseRotation = Quaternion.Slerp(fadeRot[i], b.poseRotation, w);
                b.poseOffset = Vector3.Lerp(fadeOffset[i], b.poseOffset, w);
            }
            fade -= dt;
            return;
        }
        fade = 0f;
        ResetBones();
        s.pose(this, stateTime);
    }

    // Bones a clip leaves alone go back to rest rather than keeping the last clip's pose.
    private void ResetBones()
    {
        for (int i = 0; i < UnitBones.Count; i++) bones[i]?.ResetPose();
    }
}
