/*
 * Plays a controller's states through two slots: cur, and next while a cross-fade runs. Parameter
 * setters write straight into arrays and Play or CrossFade leave one pending request; Advance then
 * reads both as it moves time, transitions and root motion on. Bind sizes the parameter, listener
 * and pose arrays to the controller, while Unbind drops the playback and raises epoch, which tells
 * code that has just called listeners that its slots are stale. A model's pose is worked out from
 * the slots when WritePendingPose is called, other targets are written within Advance.
 */
namespace Gravemarch.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale and stops with it.</summary>
    Normal,
    /// <summary>Real time: keeps playing while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters set by name, transitions, cross-fades,
/// state listeners, bone poses written to an <see cref="IPoseTarget"/> on this object or below,
/// and root motion. Advanced by the <see cref="AnimationSystem"/> after Update each frame.
/// </summary>
/// <remarks>
/// Per update: pending Play / CrossFade, then time advances (a cross-fade that finishes leaves
/// its source, which hears OnStateExit), then one transition may start (any-state ones first;
/// the new state hears OnStateEnter at once), then every playing state hears OnStateUpdate,
/// then the pose and root motion are applied. Only one layer (0) exists.
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One playing state. Times are normalized and neither wrapped nor clamped: 2.3 in a looping
    /// state means two finished passes and 30% of the third. The span from prev to time is what the
    /// last step covered, and exit times are tested against it.
    /// </summary>
    private struct Slot
    {
        public AnimatorState? state;
        public float time;
        public float prev;
        public bool holdThisUpdate;
    }

    /// <summary>
    /// While a state is evaluated these fields hold weighted sums, so the rotation is a unit
    /// quaternion only once EvaluateState has normalized it.
    /// </summary>
    private struct BonePose
    {
        public Quaternion rotation;
        public Vector3 offset;
    }

    private enum Command { None, Play, CrossFade }

    private AnimatorController? controller;
    private bool bound;
    /// <summary>
    /// Raised by Unbind. A listener may swap the controller or call Rebind in the middle of an
    /// update, so code that calls listeners compares this with the value it saw before and returns
    /// when they differ, instead of going on with cleared slots.
    /// </summary>
    private int epoch;
    /// <summary>
    /// The three value arrays share the controller's parameter index and each has an entry for
    /// every parameter; the type decides which one counts. Triggers live in bools.
    /// </summary>
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    /// <summary>
    /// First index is the state's index in the controller, second the listener's place in that
    /// state's list.
    /// </summary>
    private AnimStateListener[][] listeners = [];
    /// <summary>
    /// Both arrays run parallel to the controller's boneNames. poseA takes the current state and
    /// then the finished blend, poseB the state fading in.
    /// </summary>
    private BonePose[] poseA = [], poseB = [];
    /// <summary>
    /// Summed clip weight per bone; what is missing to 1 is filled with the rest pose.
    /// </summary>
    private float[] coverA = [], coverB = [];
    private IPoseTarget? target;
    private ModelRenderer? modelTarget;
    private ProceduralModel? boundModel;
    private ModelBone?[] boneRefs = [];
    private bool targetSearched;
    private bool targetAssigned;
    private HashSet<string>? warned;

    private Slot cur, next;
    private bool inTransition;
    private float fadeElapsed, fadeDuration;
    private bool playing;

    private Command pending;
    private AnimatorState? pendingState;
    private float pendingTime, pendingDuration;

    /// <summary>
    /// Index in the animation system's set, written by that set; -1 while not registered.
    /// </summary>
    internal int systemSlot = -1;

    /// <summary>Same hash as the controller uses for parameter and state names.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // FNV-1a taken over UTF-16 units, not bytes. The multiplication is meant to wrap, and
            // the result may be negative once cast to int.
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            // Assigning the same controller again keeps the running state and parameter values;
            // Rebind is the way to start over.
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Unbind();
            // Authoring mistakes surface where the controller is assigned, not frames later.
            if (value is not null && awoken) Bind();
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes it (negative counts as 0).</summary>
    public float speed { get; set; } = 1f;

    public bool applyRootMotion { get; set; }

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>World-space root displacement of the last update.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Where root motion puts this object after the last update (position plus <see cref="deltaPosition"/>).</summary>
    public Vector3 rootPosition => transform.position + deltaPosition;

    /// <summary>
    /// Where poses go when set; otherwise the first <see cref="ModelRenderer"/> (written bone by
    /// bone directly) or <see cref="IPoseTarget"/> among this object and its children, looked up
    /// on the first update and by <see cref="Rebind"/>.
    /// </summary>
    public IPoseTarget? poseTarget
    {
        get => target;
        set
        {
            // An explicit target replaces the model found earlier, as the two are never used
            // together: target wins wherever both are tested.
            target = value;
            modelTarget = null;
            targetAssigned = value is not null;
            // Cleared: look again on the next update.
            targetSearched = targetAssigned;
        }
    }

    /// <summary>The model renderer being posed directly, when no pose target was set.</summary>
    public ModelRenderer? posedRenderer => modelTarget;

    public bool isInitialized => playing;

    public bool hasController => controller is not null;

    public int parameterCount => controller?.parameters.Count ?? 0;

    protected override void Awake()
    {
        if (controller is not null) Bind();
    }

    protected override void OnEnable() => GameHost.Current.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable()
    {
        // With no current host, or no animation system in it, there is nothing to leave.
        if (GameHost.HasCurrent) GameHost.Current.FindSystem<AnimationSystem>()?.Remove(this);
    }

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => WriteFloat(Param(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => WriteFloat(Param(id, AnimatorParameterType.Float), value);

    /// <summary>Moves the float toward <paramref name="value"/>, reaching most of the way in <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        // A missing or mistyped parameter gives -1, which has to be caught here because the
        // damping reads the array itself.
        int i = Param(name, AnimatorParameterType.Float);
        if (i < 0) return;
        // Closes a share of the remaining gap on each call: with dampTime 0.1 and deltaTime 0.02
        // the share is 0.2, so a value going from 0 to 10 reads 2, then 3.6. A deltaTime of
        // dampTime or more lands on the value, and a dampTime of zero or less sets it at once.
        floats[i] = dampTime <= 0f ? value : floats[i] + (value - floats[i]) * Mathf.Clamp01(deltaTime / dampTime);
    }

    public float GetFloat(string name) => ReadFloat(Param(name, AnimatorParameterType.Float));

    public float GetFloat(int id) => ReadFloat(Param(id, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => WriteInt(Param(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => WriteInt(Param(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => ReadInt(Param(name, AnimatorParameterType.Int));

    public int GetInteger(int id) => ReadInt(Param(id, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => WriteBool(Param(name, AnimatorParameterType.Bool), value);

    public void SetBool(int id, bool value) => WriteBool(Param(id, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => ReadBool(Param(name, AnimatorParameterType.Bool));

    public bool GetBool(int id) => ReadBool(Param(id, AnimatorParameterType.Bool));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => WriteBool(Param(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int id) => WriteBool(Param(id, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => WriteBool(Param(name, AnimatorParameterType.Trigger), false);

    public void ResetTrigger(int id) => WriteBool(Param(id, AnimatorParameterType.Trigger), false);

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => ReadBool(Param(name, AnimatorParameterType.Trigger));

    public bool HasParameter(string name) => controller?.paramByName.ContainsKey(name) ?? false;

    /// <summary>
    /// The write and read helpers take an index from Param, where -1 means it was not found: writes
    /// are then dropped, and reads give 0 or false.
    /// </summary>
    private void WriteFloat(int i, float value)
    {
        if (i >= 0) floats[i] = value;
    }

    private void WriteInt(int i, int value)
    {
        if (i >= 0) ints[i] = value;
    }

    private void WriteBool(int i, bool value)
    {
        if (i >= 0) bools[i] = value;
    }

    private float ReadFloat(int i) => i >= 0 ? floats[i] : 0f;

    private int ReadInt(int i) => i >= 0 ? ints[i] : 0;

    private bool ReadBool(int i) => i >= 0 && bools[i];

    /// <summary>
    /// Turns a name into an index for the value arrays. Binds first when needed, since the lookup
    /// tables are read after Compile and the arrays must fit this controller. Without a controller
    /// it returns -1 silently; an unknown name or another type goes through Missing.
    /// </summary>
    private int Param(string name, AnimatorParameterType type)
    {
        if (controller is null) return -1;
        if (!bound) Bind();
        if (!controller.paramByName.TryGetValue(name ?? "", out int i)) return Missing(name ?? "", null);
        return controller.parameters[i].type == type ? i : Missing(name!, type);
    }

    private int Param(int id, AnimatorParameterType type)
    {
        if (controller is null) return -1;
        if (!bound) Bind();
        if (!controller.paramByHash.TryGetValue(id, out int i)) return Missing("#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        return controller.parameters[i].type == type ? i : Missing(controller.parameters[i].name, type);
    }

    // A content mistake: say so once per name, then keep quiet so a frame loop does not flood the log.
    private int Missing(string name, AnimatorParameterType? wanted)
    {
        // Keyed by name alone and kept across Rebind, so an unknown parameter and a wrong type
        // under the same name share one warning.
        warned ??= new HashSet<string>();
        if (warned.Add(name))
        {
            Debug.LogWarning(wanted is null
                ? $"Animator on '{this.name}': parameter '{name}' does not exist in '{controller!.name}'"
                : $"Animator on '{this.name}': parameter '{name}' is not a {wanted}");
        }
        return -1;
    }

    // ---------------------------------------------------------------- playback

    /// <summary>Jumps to a state at the next update, leaving the current one (and any cross-fade).</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Request(Command.Play, FindOrWarn(stateName), normalizedTime, 0f);

    /// <summary>The layered form; only layer 0 (or -1, meaning "the layer of the state") exists.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        // -1 is accepted here only; the query methods pass their layer straight to CheckLayer,
        // which takes nothing but 0.
        if (layer != -1) CheckLayer(layer);
        Play(stateName, normalizedTime);
    }

    public void Play(int stateNameHash, float normalizedTime = 0f) =>
        Request(Command.Play, FindOrWarn(stateNameHash), normalizedTime, 0f);

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds, starting at the next update.</summary>
    public void CrossFade(string stateName, float duration, float normalizedOffset = 0f) =>
        Request(Command.CrossFade, FindOrWarn(stateName), normalizedOffset, MathF.Max(0f, duration));

    public void CrossFade(int stateNameHash, float duration, float normalizedOffset = 0f) =>
        Request(Command.CrossFade, FindOrWarn(stateNameHash), normalizedOffset, MathF.Max(0f, duration));

    public bool HasState(string stateName) => controller?.FindState(stateName) is not null;

    /// <summary>
    /// Only records the request, so no listener runs inside the caller. There is room for one: a
    /// later request replaces an earlier one that has not run, while an unknown state returns early
    /// and leaves the earlier one in place.
    /// </summary>
    private void Request(Command cmd, AnimatorState? state, float time, float duration)
    {
        if (state is null) return;
        pending = cmd;
        pendingState = state;
        pendingTime = time;
        pendingDuration = duration;
    }

    private AnimatorState? FindOrWarn(string stateName)
    {
        if (controller is null) return null;
        var s = controller.FindState(stateName ?? "");
        if (s is null) Debug.LogWarning($"Animator on '{name}': no state '{stateName}' in '{controller.name}'");
        return s;
    }

    private AnimatorState? FindOrWarn(int hash)
    {
        if (controller is null) return null;
        var s = controller.FindState(hash);
        if (s is null) Debug.LogWarning($"Animator on '{name}': no state with hash {hash} in '{controller.name}'");
        return s;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        if (controller is null) return default;
        if (!bound) Bind();
        // Before the first update the default state is reported at time 0, even if a Play is
        // already waiting.
        if (!playing)
        {
            var d = controller.defaultState!;
            return new AnimatorStateInfo(d, 0f, 0f, StateLength(d), StateSpeed(d));
        }
        return Info(cur);
    }

    /// <summary>The state being faded in; invalid when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return inTransition ? Info(next) : default;
    }

    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex);
        return inTransition;
    }

    /// <summary>Fraction of the running cross-fade done (0 when none runs).</summary>
    public float transitionProgress => inTransition && fadeDuration > 0f ? Mathf.Clamp01(fadeElapsed / fadeDuration) : 0f;

    private static void CheckLayer(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "animators have one layer (0)");
    }

    /// <summary>The listener copies this animator runs for a state.</summary>
    public IReadOnlyList<AnimStateListener> GetListeners(string stateName)
    {
        if (controller is null) return [];
        if (!bound) Bind();
        var s = controller.FindState(stateName);
        return s is null ? [] : listeners[s.index];
    }

    /// <summary>Every listener copy of type <typeparamref name="T"/> over all states.</summary>
    public List<T> GetListeners<T>() where T : AnimStateListener
    {
        // Bind fills the listener arrays anew, so a list taken before a Rebind or a controller
        // change holds listeners this animator no longer calls.
        var list = new List<T>();
        if (controller is null) return list;
        if (!bound) Bind();
        foreach (var arr in listeners)
        {
            foreach (var l in arr)
            {
                if (l is T t) list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Back to the default state and parameter values; the pose target is looked up again.</summary>
    public void Rebind()
    {
        Unbind();
        if (controller is not null) Bind();
    }

    /// <summary>
    /// Ends playback without telling any listener; no OnStateExit is sent. The value arrays stay
    /// until the next Bind replaces them. A pose target set by game code survives, one that was
    /// looked up does not.
    /// </summary>
    private void Unbind()
    {
        bound = false;
        playing = false;
        inTransition = false;
        cur = default;
        next = default;
        pending = Command.None;
        pendingState = null;
        if (!targetAssigned)
        {
            target = null;
            targetSearched = false;
        }
        modelTarget = null;
        // Forces a new bone lookup even on the same model, since the next controller may list
        // other bones or another order.
        boundModel = null;
        // Stops an update that is under way, if one of its listeners led here.
        epoch++;
    }

    private void Bind()
    {
        var c = controller!;
        // Has to come first: the parameters, state indexes, bone names and bone maps used from
        // here on are read after it.
        c.Compile();
        int n = c.parameters.Count;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            // A trigger starts unset even if its default says true; only a Bool takes defaultBool.
            bools[i] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        }
        listeners = new AnimStateListener[c.states.Count][];
        for (int i = 0; i < listeners.Length; i++)
        {
            var protos = c.states[i].listenerList;
            var arr = new AnimStateListener[protos.Count];
            for (int j = 0; j < arr.Length; j++) arr[j] = protos[j].CopyFor(this);
            listeners[i] = arr;
        }
        int bones = c.boneNames.Length;
        poseA = new BonePose[bones];
        poseB = new BonePose[bones];
        coverA = new float[bones];
        coverB = new float[bones];
        // Set last, so that when a step above throws, an unbound animator stays unbound and the
        // next use tries again.
        bound = true;
    }

    // ---------------------------------------------------------------- update

    /// <summary>Runs one animator update of <paramref name="deltaTime"/> seconds (before <see cref="speed"/>).</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null) return;
        if (!bound) Bind();
        int e = epoch;
        // Negative time or speed counts as 0, so neither can run the states backwards.
        float d = MathF.Max(0f, deltaTime) * MathF.Max(0f, speed);
        // Cleared up front, so an update that ends early or has no root motion reports no
        // displacement.
        deltaPosition = Vector3.Zero;

        // 1. Start, and commands from game code.
        if (!playing)
        {
            // Set before any listener runs, so one that asks for the current state gets the slot
            // and not the default state's placeholder.
            playing = true;
            // With a request waiting, the default state is never entered. A cross-fade then starts
            // from an empty slot, which evaluates to the rest pose. If instead the default state's
            // OnStateEnter calls Play, the check below carries it out in this same update.
            if (pending == Command.None)
            {
                Enter(ref cur, controller.defaultState!, 0f, hold: true);
                if (e != epoch) return;
            }
        }
        if (pending != Command.None)
        {
            var cmd = pending;
            var st = pendingState!;
            // Cleared before the request runs, so one made by a listener meanwhile stays pending
            // for the next update.
            pending = Command.None;
            pendingState = null;
            if (cmd == Command.Play || pendingDuration <= 0f)
            {
                ExitAll();
                if (e != epoch) return;
                Enter(ref cur, st, pendingTime, hold: true);
            }
            else
            {
                StartFade(st, pendingDuration, pendingTime, hold: true);
            }
            if (e != epoch) return;
        }

        // 2. Time.
        var rootLocal = Step(ref cur, d);
        if (inTransition)
        {
            // Root motion uses the weight from before this step, the pose the one after it. With a
            // 0.25 s fade, 0.1 s done and a step of 0.05 s, the roots blend at 0.4 and the pose at
            // 0.6.
            float w = Mathf.Clamp01(fadeElapsed / fadeDuration);
            var rootNext = Step(ref next, d);
            rootLocal = Vector3.Lerp(rootLocal, rootNext, w);
            fadeElapsed += d;
            // The small tolerance ends the fade on the expected update when the summed steps fall
            // just short through rounding. As this precedes the transition check, the new current
            // state's own transitions can fire in the same update.
            if (fadeElapsed >= fadeDuration - 1e-6f)
            {
                EndFade();
                if (e != epoch) return;
            }
        }

        // 3. One transition may start.
        CheckTransitions();
        if (e != epoch) return;

        // 4. Listeners of the playing states.
        NotifyUpdate(cur);
        if (e != epoch) return;
        if (inTransition)
        {
            NotifyUpdate(next);
            if (e != epoch) return;
        }

        // 5. Pose and root motion.
        if (!targetSearched) FindPoseTarget();
        if (controller.boneNames.Length > 0)
        {
            // A model's pose is only read to draw it or to find a bone: it is worked out then,
            // so figures off screen (and every figure of a run without a window) pose nothing.
            if (modelTarget is not null && target is null) modelTarget.poseWriter = this;
            else if (target is not null) WritePose();
        }
        // Comes last because a move handler may rebind the animator, and nothing after this reads
        // the slots.
        ApplyRoot(rootLocal);
    }

    /// <summary>
    /// Fills the slot before telling listeners, so their info shows the new state. Hold is true for
    /// states entered ahead of Step in the same update, which would otherwise skip past the
    /// requested time; transitions fire after Step and pass false.
    /// </summary>
    private void Enter(ref Slot slot, AnimatorState state, float normalizedTime, bool hold)
    {
        slot.state = state;
        slot.time = normalizedTime;
        // One float step below the start, so an exit point lying exactly there counts as crossed.
        // Entering at 0 with exit time 0 would never count on the first pass if prev were 0 too.
        slot.prev = MathF.BitDecrement(normalizedTime);
        slot.holdThisUpdate = hold;
        Notify(slot, static (l, a, info) => l.OnStateEnter(a, info));
    }

    private void NotifyExit(Slot slot) => Notify(slot, static (l, a, info) => l.OnStateExit(a, info));

    private void NotifyUpdate(Slot slot) => Notify(slot, static (l, a, info) => l.OnStateUpdate(a, info));

    /// <summary>
    /// The info is built once, so all listeners of the state get the same snapshot. The loop stops
    /// when one of them causes an unbind, as the rest belong to a playback that is gone.
    /// </summary>
    private void Notify(in Slot slot, Action<AnimStateListener, Animator, AnimatorStateInfo> call)
    {
        if (slot.state is null) return;
        var arr = listeners[slot.state.index];
        if (arr.Length == 0) return;
        var info = Info(slot);
        int e = epoch;
        for (int i = 0; i < arr.Length; i++)
        {
            call(arr[i], this, info);
            if (e != epoch) return;
        }
    }

    /// <summary>
    /// Empties both slots before calling out, so listeners find neither state playing. The current
    /// state is told first, then the one that was fading in.
    /// </summary>
    private void ExitAll()
    {
        var a = cur;
        var b = next;
        bool fading = inTransition;
        inTransition = false;
        cur = default;
        next = default;
        int e = epoch;
        NotifyExit(a);
        if (fading && e == epoch) NotifyExit(b);
    }

    // The state fading in takes over and the one it replaced is told it was left.
    private void EndFade()
    {
        // The slots move before the call, so OnStateExit already sees the new state as current.
        var left = cur;
        cur = next;
        next = default;
        inTransition = false;
        NotifyExit(left);
    }

    /// <summary>
    /// Begins a fade into dest, or switches at once when the duration is zero or less. Only one
    /// fade can run: an earlier one is finished first, which drops its source whatever weight it
    /// still had.
    /// </summary>
    private void StartFade(AnimatorState dest, float duration, float offset, bool hold)
    {
        int e = epoch;
        if (inTransition)
        {
            // Interrupted: the state fading in becomes the one faded out.
            EndFade();
            if (e != epoch) return;
        }
        if (duration <= 0f)
        {
            var left = cur;
            cur = default;
            NotifyExit(left);
            if (e != epoch) return;
            Enter(ref cur, dest, offset, hold);
            return;
        }
        // The fade is fully set up before Enter, so OnStateEnter already sees the transition
        // running.
        inTransition = true;
        fadeElapsed = 0f;
        fadeDuration = duration;
        Enter(ref next, dest, offset, hold);
    }

    /// <summary>
    /// Moves one slot on by d seconds and returns the root displacement of that step in the
    /// object's local frame. A held slot uses up its hold and stays put, so its first pose is
    /// exactly at the requested time.
    /// </summary>
    private Vector3 Step(ref Slot slot, float d)
    {
        var s = slot.state;
        if (s is null) return Vector3.Zero;
        if (slot.holdThisUpdate)
        {
            slot.holdThisUpdate = false;
            return Vector3.Zero;
        }
        slot.prev = slot.time;
        float len = s.MotionLength(BlendValue(s));
        // Seconds become passes: a step of 0.05 s in a 2 s motion at speed 1 adds 0.025. For a
        // blend tree the length follows the current parameter value, so the pace changes with the
        // blend.
        slot.time += d * StateSpeed(s) / len;
        return slot.time > slot.prev ? RootBetween(s, slot.prev, slot.time) : Vector3.Zero;
    }

    private float BlendValue(AnimatorState s) => s.blendParamIndex >= 0 ? floats[s.blendParamIndex] : 0f;

    /// <summary>
    /// The state's own speed times its speed parameter, if it has one; a negative parameter counts
    /// as 0.
    /// </summary>
    private float StateSpeed(AnimatorState s)
    {
        float k = s.speedParamIndex >= 0 ? MathF.Max(0f, floats[s.speedParamIndex]) : 1f;
        return s.speed * k;
    }

    /// <summary>
    /// Seconds one pass takes at the current speed: a 2 s motion at speed 0.5 takes 4 s. A stopped
    /// state reports its plain motion length, which avoids dividing by zero.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        float len = s.MotionLength(BlendValue(s));
        float sp = StateSpeed(s);
        return sp > 0f ? len / sp : len;
    }

    private AnimatorStateInfo Info(in Slot slot) =>
        slot.state is null ? default : new AnimatorStateInfo(slot.state, slot.time, slot.prev, StateLength(slot.state), StateSpeed(slot.state));

    /// <summary>
    /// The first transition that holds wins, so list order is priority. Any-state transitions are
    /// tested even during a cross-fade and can interrupt it; a state's own ones wait until the fade
    /// is over.
    /// </summary>
    private void CheckTransitions()
    {
        var any = controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true would restart its destination on
            // every update, both while it plays and while it fades in.
            if (!t.canTransitionToSelf && (t.destination == cur.state || (inTransition && t.destination == next.state))) continue;
            if (!Holds(t)) continue;
            Fire(t);
            return;
        }
        if (inTransition || cur.state is null) return;
        var own = cur.state.transitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // Exit time and conditions must be met in the same update. In a looping state a failed
            // condition therefore means waiting for the exit point of the next pass.
            if (t.hasExitTime && !ExitReached(t.exitTime, cur)) continue;
            if (!Holds(t)) continue;
            Fire(t);
            return;
        }
    }

    private bool ExitReached(float exitTime, in Slot slot)
    {
        // Without a loop the exit point stays reached, so a condition that comes true later still
        // fires.
        if (!slot.state!.loop) return slot.time >= exitTime;
        // Looping: the exit point comes round once per pass, from pass floor(exitTime) on.
        float frac = exitTime - MathF.Floor(exitTime);
        int minPass = (int)MathF.Floor(exitTime);
        // First and last are the passes whose exit point could lie in the step just made. Exit
        // time 0.75 with a step from 1.7 to 1.8 gives first 1 and last 1: reached. From 1.8 to 1.9
        // first is 2 and last 1: not reached. Exit time 2.5 raises first to at least 2, so earlier
        // passes do not count.
        int first = Math.Max(minPass, (int)MathF.Floor(slot.prev - frac) + 1);
        int last = (int)MathF.Floor(slot.time - frac);
        return last >= first;
    }

    /// <summary>
    /// All conditions must be true, and an empty list holds, so a transition with only an exit time
    /// fires on time alone. Condition i tests the parameter at paramIndex[i], so the two lists must
    /// stay parallel.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        var conds = t.conditions;
        var idx = t.paramIndex;
        var ps = controller!.parameters;
        for (int i = 0; i < idx.Length; i++)
        {
            var c = conds[i];
            int p = idx[i];
            bool isFloat = ps[p].type == AnimatorParameterType.Float;
            // If and IfNot serve bools and triggers alike. Equal and NotEqual compare whole
            // numbers, with the threshold cut toward zero: 2.9 tests for 2.
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => isFloat ? floats[p] > c.threshold : ints[p] > c.threshold,
                AnimatorConditionMode.Less => isFloat ? floats[p] < c.threshold : ints[p] < c.threshold,
                AnimatorConditionMode.Equal => ints[p] == (int)c.threshold,
                AnimatorConditionMode.NotEqual => ints[p] != (int)c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        var ps = controller!.parameters;
        var idx = t.paramIndex;
        // Uses up only the triggers this transition tested. They are cleared before the fade
        // starts, so one set again by a listener in OnStateEnter is kept.
        for (int i = 0; i < idx.Length; i++)
        {
            if (ps[idx[i]].type == AnimatorParameterType.Trigger) bools[idx[i]] = false;
        }
        // A duration that is not fixed is a share of the current state's pass: 0.25 of a state
        // lasting 2 s fades for 0.5 s. It is read here because StartFade may replace cur.
        float duration = t.hasFixedDuration ? t.duration : t.duration * StateLength(cur.state!);
        StartFade(t.destination, duration, t.offset, hold: false);
    }

    // ---------------------------------------------------------------- pose

    private void FindPoseTarget()
    {
        // Marked even when nothing is found, so the hierarchy is not searched every frame. A
        // renderer added later is picked up after Rebind or after clearing poseTarget.
        targetSearched = true;
        if (targetAssigned) return;
        modelTarget = GetComponentInChildren<ModelRenderer>();
        target = modelTarget is null ? GetComponentInChildren<IPoseTarget>() : null;
    }

    /// <summary>Writes the pose of the last update into the posed model (called by the model when it is read).</summary>
    internal void WritePendingPose(ModelRenderer into)
    {
        // The model may still hold this animator as its writer after a rebind or a change of
        // target. Unbind clears modelTarget, so the identity test also keeps arrays of a former
        // controller from being used.
        if (destroyed || controller is null || controller.boneNames.Length == 0 || !ReferenceEquals(modelTarget, into) || target is not null) return;
        WritePose();
    }

    /// <summary>
    /// Evaluates the slots as they stand now and leaves the result in poseA, blending the incoming
    /// state into it during a fade. The result goes by bone name to a pose target, or straight into
    /// the model's bones.
    /// </summary>
    private void WritePose()
    {
        EvaluateState(cur, poseA, coverA);
        var names = controller!.boneNames;
        if (inTransition)
        {
            EvaluateState(next, poseB, coverB);
            float w = Mathf.Clamp01(fadeElapsed / fadeDuration);
            for (int b = 0; b < poseA.Length; b++)
            {
                var q = poseB[b].rotation;
                // A quaternion and its negative are the same rotation; matching signs makes the
                // blend take the shorter way round.
                if (Quaternion.Dot(poseA[b].rotation, q) < 0f) q = -q;
                poseA[b].rotation = Quaternion.Normalize(Quaternion.Lerp(poseA[b].rotation, q, w));
                poseA[b].offset = Vector3.Lerp(poseA[b].offset, poseB[b].offset, w);
            }
        }
        if (target is not null)
        {
            for (int b = 0; b < names.Length; b++) target.TrySetBonePose(names[b], poseA[b].rotation, poseA[b].offset);
            return;
        }
        var model = modelTarget!.destroyed ? null : modelTarget.model;
        if (model is null) return;
        if (!ReferenceEquals(model, boundModel))
        {
            // Bones are looked up by name once per model, not every frame.
            boneRefs = new ModelBone?[names.Length];
            for (int b = 0; b < names.Length; b++) boneRefs[b] = model.GetBone(names[b]);
            boundModel = model;
        }
        for (int b = 0; b < boneRefs.Length; b++)
        {
            var bone = boneRefs[b];
            // The model has no bone of this name; its entry stays null so the indexes still match
            // poseA.
            if (bone is null) continue;
            bone.poseRotation = poseA[b].rotation;
            bone.poseOffset = poseA[b].offset;
        }
    }

    /// <summary>
    /// Sums the state's clips by weight into pose, then tops up and normalizes each bone. An empty
    /// slot yields the rest pose for every bone.
    /// </summary>
    private void EvaluateState(in Slot slot, BonePose[] pose, float[] cover)
    {
        // The sums must start from all zeros, not from identity, which would count as extra
        // weight.
        Array.Clear(pose);
        Array.Clear(cover);
        var s = slot.state;
        if (s is not null)
        {
            float t = s.loop ? slot.time - MathF.Floor(slot.time) : Mathf.Clamp01(slot.time);
            switch (s.motion)
            {
                case AnimationClip clip:
                    AddClip(clip, t, 1f, pose, cover);
                    break;
                case BlendTree1D tree:
                    // A parameter a quarter of the way between two thresholds gives the clips
                    // weights 0.75 and 0.25. Outside the thresholds both indexes are the same and
                    // wb is 0, so one clip gets full weight.
                    tree.Weights(BlendValue(s), out int a, out int bb, out float wb);
                    if (wb < 1f) AddClip(tree.clips[a], t, 1f - wb, pose, cover);
                    if (bb != a && wb > 0f) AddClip(tree.clips[bb], t, wb, pose, cover);
                    break;
            }
        }
        // Bones a clip leaves alone go back to rest.
        for (int b = 0; b < pose.Length; b++)
        {
            float rest = 1f - cover[b];
            ref var p = ref pose[b];
            // A bone animated only by a clip of weight 0.75 gets 0.25 of identity here, its sign
            // matched to the sum. The offset needs no such step, because its rest value is zero.
            if (rest > 0f) p.rotation += Quaternion.Identity * (Quaternion.Dot(p.rotation, Quaternion.Identity) < 0f ? -rest : rest);
            // Opposing rotations can nearly cancel out, and a sum that short has no usable
            // direction, so the bone falls back to rest.
            p.rotation = p.rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(p.rotation) : Quaternion.Identity;
        }
    }

    private void AddClip(AnimationClip clip, float t, float w, BonePose[] pose, float[] cover)
    {
        // Entry i of the map is the pose index of the clip's track i, so the tracks must keep the
        // order they had when the map was made.
        var map = controller!.boneMaps[clip];
        var tracks = clip.tracks;
        for (int i = 0; i < map.Length; i++)
        {
            var tr = tracks[i];
            ref var p = ref pose[map[i]];
            var q = tr.SampleRotation(t);
            // Matches the sign to what is summed so far; for the first clip the sum is zero and
            // nothing flips.
            if (Quaternion.Dot(p.rotation, q) < 0f) q = -q;
            p.rotation += q * w;
            p.offset += tr.SampleOffset(t) * w;
            // Counts the bone as covered even if its track has only offsets, since SampleRotation
            // then gives identity.
            cover[map[i]] += w;
        }
    }

    // ---------------------------------------------------------------- root motion

    private Vector3 RootBetween(AnimatorState s, float from, float to)
    {
        // Takes the difference of two points on the root path. Looping paths grow by one total per
        // pass, so the seam causes no jump back: with an even 2 units per pass, going from 0.9 to
        // 1.1 gives 2.2 - 1.8 = 0.4.
        switch (s.motion)
        {
            case AnimationClip clip when clip.hasRootMotion:
                return RootOf(clip, s.loop, to) - RootOf(clip, s.loop, from);
            case BlendTree1D tree:
                tree.Weights(BlendValue(s), out int a, out int b, out float wb);
                var ca = tree.clips[a];
                var cb = tree.clips[b];
                // If just one of the two has root motion, the other samples as zero and the
                // displacement shrinks with its weight.
                if (!ca.hasRootMotion && !cb.hasRootMotion) return Vector3.Zero;
                var da = RootOf(ca, true, to) - RootOf(ca, true, from);
                var db = RootOf(cb, true, to) - RootOf(cb, true, from);
                return Vector3.Lerp(da, db, wb);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// A looping clip adds its total again for each pass, so in a state that does not loop the
    /// clamp holds the path at the end of the first.
    /// </summary>
    private static Vector3 RootOf(AnimationClip clip, bool loop, float normalizedTime) =>
        clip.SampleRoot(loop ? normalizedTime : Mathf.Clamp01(normalizedTime));

    /// <summary>
    /// Turns the local displacement into world space and moves the object. deltaPosition is
    /// published even when applyRootMotion is off, so game code can use it to move the object
    /// itself.
    /// </summary>
    private void ApplyRoot(Vector3 local)
    {
        if (local == Vector3.Zero) return;
        var tr = transform;
        deltaPosition = Vector3.Transform(local * tr.lossyScale, tr.rotation);
        if (!applyRootMotion) return;
        var handler = GetComponent<IAnimatorMoveHandler>();
        // An active handler on this object replaces the default move and has to apply
        // deltaPosition itself. A disabled one is passed over and the object moves as usual.
        if (handler is not null && (handler is not Behaviour hb || hb.isActiveAndEnabled)) handler.OnAnimatorMove();
        else tr.position += deltaPosition;
    }
}
