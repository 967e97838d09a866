/*
 * Builds an animation state machine in code and turns it into index tables. Parameters, states and
 * transitions are added through chained calls, which refer to parameters by name only, so a
 * parameter may be declared after the transition or state that uses it. Compile then walks the
 * states and their transitions, followed by the any-state ones, checks parameter names and types,
 * stores parameter positions in the objects, and numbers the bones that the clips use. Once it
 * succeeds, the shared compiled flag makes CheckEditable throw, so the authoring calls must come
 * first.
 */
namespace Gravemarch.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>Bool is true or trigger is set.</summary>
    If,
    /// <summary>Bool is false or trigger is not set.</summary>
    IfNot,
    /// <summary>
    /// Greater and Less are accepted for float and int parameters; CompileTransition rejects them
    /// for bools and triggers.
    /// </summary>
    Greater,
    Less,
    /// <summary>Int equals the threshold.</summary>
    Equal,
    /// <summary>
    /// Like Equal, this is accepted for int parameters only, so a float has to be tested with
    /// Greater or Less.
    /// </summary>
    NotEqual,
}

public sealed class AnimatorParameter
{
    /// <summary>
    /// Called by AddParameter, which passes the current parameter count as the index, so index is
    /// the parameter's position in the controller's list.
    /// </summary>
    internal AnimatorParameter(string name, AnimatorParameterType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public AnimatorParameterType type { get; }
    public int nameHash { get; }
    internal int index;
    /// <summary>
    /// The three defaults share one class, but only the one matching the type is filled in by
    /// AddFloat, AddInt or AddBool; the others stay 0 or false.
    /// </summary>
    public float defaultFloat { get; internal set; }
    public int defaultInt { get; internal set; }
    public bool defaultBool { get; internal set; }
}

/// <summary>
/// The parameter is held by name until Compile resolves it. The threshold is a float for ints too,
/// and If and IfNot leave it at 0.
/// </summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);

/// <summary>A way out of a state (or out of any state) when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditionList = new();
    private readonly AnimatorController owner;
    /// <summary>
    /// Runs parallel to conditions: entry i is the list position of the parameter that condition i
    /// tests. It is empty until CompileTransition fills it.
    /// </summary>
    internal int[] paramIndex = [];

    internal AnimatorTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        this.owner = owner;
        this.source = source;
        this.destination = destination;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? source { get; }
    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; private set; }
    /// <summary>Normalized time of the source state at which the transition may fire.</summary>
    public float exitTime { get; private set; }
    /// <summary>Cross-fade length: seconds, or a fraction of the source state when not fixed.</summary>
    public float duration { get; private set; } = 0.1f;
    /// <summary>
    /// Decides how duration is read. With the initial values, a transition that sets neither form
    /// cross-fades for 0.1 seconds.
    /// </summary>
    public bool hasFixedDuration { get; private set; } = true;
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset { get; private set; }
    /// <summary>Any-state transitions only: whether they may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; private set; }

    /// <summary>
    /// Appends a condition, so repeated calls accumulate in order. Only an empty or null name is
    /// refused here; an unknown parameter or a mode that does not suit its type surfaces in
    /// Compile.
    /// </summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        owner.CheckEditable();
        conditionList.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    /// <summary>
    /// The int is converted to the float threshold that conditions store, so a value of 3 is kept
    /// as 3f.
    /// </summary>
    public AnimatorTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equal, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Fires only once the source reaches <paramref name="normalizedTime"/> (and its conditions hold).</summary>
    public AnimatorTransition ExitTime(float normalizedTime)
    {
        owner.CheckEditable();
        // Written as a negated comparison so that NaN is refused along with negatives: NaN >= 0 is
        // false. Values above 1 pass.
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade over <paramref name="seconds"/>; 0 cuts.</summary>
    public AnimatorTransition Duration(float seconds)
    {
        owner.CheckEditable();
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        // Duration and NormalizedDuration write the same field and differ in the flag, so
        // whichever is called last wins.
        duration = seconds;
        hasFixedDuration = true;
        return this;
    }

    /// <summary>Cross-fade over a fraction of the source state's length.</summary>
    public AnimatorTransition NormalizedDuration(float fraction)
    {
        owner.CheckEditable();
        if (!(fraction >= 0f)) throw new ArgumentOutOfRangeException(nameof(fraction));
        // A fraction of 0.25 on a source state lasting 2 seconds means a cross-fade of 0.5
        // seconds.
        duration = fraction;
        hasFixedDuration = false;
        return this;
    }

    public AnimatorTransition Offset(float normalizedTime)
    {
        owner.CheckEditable();
        offset = normalizedTime;
        return this;
    }

    /// <summary>
    /// The flag starts false, so an any-state transition has to opt in here before it may restart
    /// its own destination.
    /// </summary>
    public AnimatorTransition ToSelf(bool allowed = true)
    {
        owner.CheckEditable();
        canTransitionToSelf = allowed;
        return this;
    }
}

/// <summary>One state of a controller: a motion played at a speed, with listeners and transitions out.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    internal readonly List<AnimStateListener> listenerList = new();
    internal readonly List<AnimatorTransition> transitionList = new();
    internal int index;
    /// <summary>
    /// Here and for blendParamIndex, -1 means that no parameter is used; Compile replaces it with a
    /// position in the controller's parameter list.
    /// </summary>
    internal int speedParamIndex = -1;
    internal int blendParamIndex = -1;

    internal AnimatorState(AnimatorController owner, string name, Motion motion, int index)
    {
        this.owner = owner;
        this.name = name;
        this.motion = motion;
        this.index = index;
        nameHash = Animator.StringToHash(name);
        // The motion's loop setting is copied once, when the state is made; Looping then overrides
        // it for this state without touching the motion.
        loop = motion.loop;
    }

    public string name { get; }
    public int nameHash { get; }
    public Motion motion { get; }
    public string tag { get; private set; } = "";
    public int tagHash { get; private set; } = Animator.StringToHash("");
    public float speed { get; private set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/>; null for none.</summary>
    public string? speedParameter { get; private set; }
    public bool loop { get; private set; }
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;
    /// <summary>Listener prototypes; every animator plays with its own copies.</summary>
    public IReadOnlyList<AnimStateListener> listeners => listenerList;

    /// <summary>
    /// A null value becomes the empty tag, and tagHash is recomputed together with tag so that the
    /// two stay in step.
    /// </summary>
    public AnimatorState WithTag(string value)
    {
        owner.CheckEditable();
        tag = value ?? "";
        tagHash = Animator.StringToHash(tag);
        return this;
    }

    /// <summary>
    /// Sets both the speed and its multiplier, so leaving out the second argument clears an earlier
    /// one: WithSpeed(2f, "run") followed by WithSpeed(1f) ends with no multiplier. The parameter
    /// name is checked in Compile, where it must be a float.
    /// </summary>
    public AnimatorState WithSpeed(float value, string? multiplierParameter = null)
    {
        owner.CheckEditable();
        // Refuses negatives, NaN and infinity; 0 is allowed.
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value));
        speed = value;
        speedParameter = multiplierParameter;
        return this;
    }

    public AnimatorState Looping(bool value)
    {
        owner.CheckEditable();
        loop = value;
        return this;
    }

    /// <summary>Attaches a listener; each animator gets its own copy of <paramref name="prototype"/>.</summary>
    public AnimatorState AddListener(AnimStateListener prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        owner.CheckEditable();
        listenerList.Add(prototype);
        return this;
    }

    /// <summary>
    /// The destination may be this same state. Transitions are kept in the order they were added.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        owner.CheckEditable();
        // Compile walks only this controller's own states, so a destination from another
        // controller would never have its motion frozen or its bones mapped here.
        owner.CheckOwn(destination);
        var t = new AnimatorTransition(owner, this, destination);
        transitionList.Add(t);
        return t;
    }

    /// <summary>Motion length in seconds at the given blend value.</summary>
    internal float MotionLength(float blendValue) => motion switch
    {
        AnimationClip c => c.length,
        BlendTree1D b => b.LengthAt(blendValue),
        _ => 1f,
    };

    public override string ToString() => name;
}

/// <summary>
/// States, parameters and transitions, authored in code. One controller can drive many
/// animators; it is frozen the first time an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameterList = new();
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorTransition> anyList = new();
    /// <summary>
    /// Both dictionaries hold the same states as stateList and are filled together in AddState; a
    /// state missing from one would be found by name but not by hash, or the reverse.
    /// </summary>
    private readonly Dictionary<string, AnimatorState> statesByName = new();
    private readonly Dictionary<int, AnimatorState> statesByHash = new();
    /// <summary>
    /// Maps a name to a position in parameterList, not to the parameter itself; paramByHash does
    /// the same for the hash.
    /// </summary>
    internal readonly Dictionary<string, int> paramByName = new();
    internal readonly Dictionary<int, int> paramByHash = new();
    /// <summary>
    /// The combined bone list of the mapped clips, without repeats. The numbers in boneMaps are
    /// positions in this array, so its order must not change on its own.
    /// </summary>
    internal string[] boneNames = [];
    /// <summary>
    /// For each clip, entry i of the array is the boneNames position of the bone that track i
    /// poses.
    /// </summary>
    internal readonly Dictionary<AnimationClip, int[]> boneMaps = new();
    /// <summary>
    /// Goes from false to true in Compile and is never reset.
    /// </summary>
    private bool compiled;

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
    }

    public string name { get; }
    public IReadOnlyList<AnimatorParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyList;
    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }
    public bool isCompiled => compiled;
    /// <summary>Every bone any clip of this controller poses.</summary>
    public IReadOnlyList<string> bones => boneNames;

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>
    /// The common path of the four Add methods. Both duplicate checks come before the first write,
    /// so a refused parameter leaves the list and the dictionaries as they were.
    /// </summary>
    private AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckEditable();
        if (paramByName.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' already exists", nameof(name));
        // The index is the count before the add: the first parameter gets 0, the second 1. Nothing
        // removes or reorders parameters, so it stays valid.
        var p = new AnimatorParameter(name, type, parameterList.Count);
        // Two different names can share a hash, and a lookup by hash could not tell them apart, so
        // the second is refused.
        if (paramByHash.ContainsKey(p.nameHash)) throw new ArgumentException($"parameter '{name}' hashes like another one; rename it", nameof(name));
        parameterList.Add(p);
        paramByName[name] = p.index;
        paramByHash[p.nameHash] = p.index;
        return p;
    }

    public AnimatorState AddState(string name, Motion motion)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(motion);
        CheckEditable();
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        // The state is constructed before the hash check because its constructor computes the
        // hash. If the check fails, the object is dropped without having entered any list.
        var s = new AnimatorState(this, name, motion, stateList.Count);
        if (statesByHash.ContainsKey(s.nameHash)) throw new ArgumentException($"state '{name}' hashes like another one; rename it", nameof(name));
        stateList.Add(s);
        statesByName[name] = s;
        statesByHash[s.nameHash] = s;
        // Fills defaultState only while it is null, so later states do not replace the first one
        // or a choice made by the caller.
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition checked from every state (deaths), before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        CheckEditable();
        CheckOwn(destination);
        // The null source marks an any-state transition, and CompileTransition then insists on at
        // least one condition.
        var t = new AnimatorTransition(this, null, destination);
        anyList.Add(t);
        return t;
    }

    /// <summary>
    /// Gives null for an unknown name, which CheckOwn relies on.
    /// </summary>
    public AnimatorState? FindState(string name) => statesByName.GetValueOrDefault(name);

    public AnimatorState? FindState(int nameHash) => statesByHash.GetValueOrDefault(nameHash);

    public AnimatorParameter? FindParameter(string name) =>
        paramByName.TryGetValue(name, out int i) ? parameterList[i] : null;

    internal void CheckEditable()
    {
        if (compiled) throw new InvalidOperationException($"controller '{name}' is in use by an animator and can no longer change");
    }

    internal void CheckOwn(AnimatorState s)
    {
        // Compares by reference, not by name: a foreign state called "Idle" fails even when this
        // controller has its own "Idle", and also when it has none, because the lookup then gives
        // null.
        if (!ReferenceEquals(FindState(s.name), s)) throw new ArgumentException($"state '{s.name}' belongs to another controller");
    }

    /// <summary>Checks the authoring and freezes the controller; animators call this when they bind.</summary>
    public void Compile()
    {
        // Later calls return at once, so animators sharing the controller can each call this.
        if (compiled) return;
        if (stateList.Count == 0) throw new InvalidOperationException($"controller '{name}' has no states");
        // These two live across the whole loop so that a bone used by several clips gets a single
        // number: the list holds the order, the dictionary the position of each name.
        var bones = new List<string>();
        var boneIndex = new Dictionary<string, int>();
        foreach (var s in stateList)
        {
            // Freezing comes before the tracks are read, because the bone maps are sized and
            // ordered by them and would no longer fit if tracks changed afterwards.
            s.motion.Freeze();
            // A state without a speed parameter skips this and keeps -1.
            if (s.speedParameter is { } sp) s.speedParamIndex = ParamOf(sp, AnimatorParameterType.Float, $"speed of state '{s.name}'");
            if (s.motion is BlendTree1D tree)
            {
                // Unlike the speed multiplier, the blend parameter is mandatory: a tree whose
                // parameter is missing or not a float stops the compile.
                s.blendParamIndex = ParamOf(tree.parameter, AnimatorParameterType.Float, $"blend tree of state '{s.name}'");
                foreach (var c in tree.clips) MapBones(c, bones, boneIndex);
            }
            else if (s.motion is AnimationClip clip)
            {
                MapBones(clip, bones, boneIndex);
            }
            foreach (var t in s.transitionList) CompileTransition(t);
        }
        foreach (var t in anyList) CompileTransition(t);
        boneNames = bones.ToArray();
        // Reached only when all the checks above have passed; from here on CheckEditable throws.
        compiled = true;
    }

    private void MapBones(AnimationClip clip, List<string> bones, Dictionary<string, int> index)
    {
        // A clip used by several states or trees is mapped only once.
        if (boneMaps.ContainsKey(clip)) return;
        // With bones already holding hips and spine, a clip whose tracks pose spine and then head
        // gets the map [1, 2], and head is appended as bone 2.
        var map = new int[clip.tracks.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var b = clip.tracks[i].bone;
            if (!index.TryGetValue(b, out int bi))
            {
                // The count is read before the add, so it equals the position the new bone is
                // about to take.
                bi = bones.Count;
                bones.Add(b);
                index[b] = bi;
            }
            map[i] = bi;
        }
        boneMaps[clip] = map;
    }

    private void CompileTransition(AnimatorTransition t)
    {
        string where = t.source is null ? $"any state → '{t.destination.name}'" : $"'{t.source.name}' → '{t.destination.name}'";
        // An exit time alone is enough when there is a source state to measure it against. An
        // any-state transition has none, so ExitTime(0.9) without a condition passes on a state's
        // transition but throws here for an any-state one.
        if (t.conditions.Count == 0 && (!t.hasExitTime || t.source is null))
            throw new InvalidOperationException($"transition {where} needs a condition or an exit time");
        t.paramIndex = new int[t.conditions.Count];
        for (int i = 0; i < t.conditions.Count; i++)
        {
            var c = t.conditions[i];
            if (!paramByName.TryGetValue(c.parameter, out int pi))
                throw new InvalidOperationException($"transition {where} uses unknown parameter '{c.parameter}'");
            var type = parameterList[pi].type;
            // Bools and triggers are tested as set or not, floats and ints by order, and the
            // remaining modes, Equal and NotEqual, only on ints. Greater on a trigger therefore
            // gives false and throws below.
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type is AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"transition {where}: {c.mode} does not apply to {type} parameter '{c.parameter}'");
            // Stored at the condition's own position, which keeps paramIndex aligned with
            // conditions.
            t.paramIndex[i] = pi;
        }
    }

    /// <summary>
    /// Turns a name into a list position. A missing parameter and one of the wrong type give the
    /// same error; user is only the text that tells the author which state asked for it.
    /// </summary>
    private int ParamOf(string name, AnimatorParameterType type, string user)
    {
        if (!paramByName.TryGetValue(name, out int i) || parameterList[i].type != type)
            throw new InvalidOperationException($"{user} needs a {type} parameter '{name}'");
        return i;
    }
}
