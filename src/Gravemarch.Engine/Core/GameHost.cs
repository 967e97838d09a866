/*
 * Runs a world frame by frame. Tick advances the clock, processes scene changes, then goes through
 * fixed steps, Update, delayed calls, routines, LateUpdate and the systems' phases, with queued
 * destroys carried out at two points between them. New objects pass through BeginConstruct and
 * EndConstruct, which activate finished trees by PropagateActivation; enabling puts a behaviour
 * into the SlotLists that Tick walks, and disabling takes it out. Callbacks may create, disable or
 * destroy objects while a loop is running, so the loops rely on indexes, snapshots and rechecked
 * flags.
 */
namespace Gravemarch.Engine;

public sealed class HostOptions
{
    /// <summary>
    /// Seeds the host's Random, so two hosts with equal seeds start the same sequence.
    /// </summary>
    public int seed { get; init; } = 12345;
    public string? assetsRoot { get; init; }
    /// <summary>Rethrow exceptions from frame calls instead of logging them (tests).</summary>
    public bool strict { get; init; }
}

/// <summary>
/// Owns one world: its objects, clock, routines, scenes and systems. <see cref="Tick"/> runs one
/// frame. The newest host is <see cref="Current"/>; the static facades (Time, SceneManager,
/// Resources, GameRandom) read it.
/// </summary>
public sealed class GameHost
{
    private static GameHost? current;

    public static GameHost Current => current ?? throw new InvalidOperationException("no GameHost has been created");

    public static bool HasCurrent => current is not null;

    internal readonly TimeState time = new();
    internal readonly RoutineScheduler routines;
    internal readonly DelayedCalls delayed;
    public SceneRegistry scenes { get; }
    public ResourceRegistry resources { get; }
    internal Random random;
    internal bool hasFocus = true;
    internal bool quitRequested;
    private readonly bool strict;

    private readonly List<GameObject> roots = new(256);
    /// <summary>
    /// The numbers tell SlotList.SetSlot which slot field of a behaviour to update, so they must
    /// match its switch.
    /// </summary>
    private readonly SlotList fixedList = new(0), updateList = new(1), lateList = new(2), startList = new(3);
    /// <summary>
    /// The due time is in game time (time.time), not real time.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> destroyQueue = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    /// <summary>
    /// Counts nested BeginConstruct calls; objects wake when it returns to zero.
    /// </summary>
    private int constructDepth;
    private readonly List<GameObject> constructed = new();
    /// <summary>
    /// Reused by DestroyTree to gather behaviours; its content is valid only until a callback
    /// destroys another tree.
    /// </summary>
    private readonly List<Behaviour> behaviourScratch = new();

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        strict = options.strict;
        random = new Random(options.seed);
        routines = new RoutineScheduler(this);
        delayed = new DelayedCalls(this);
        // One world at a time: objects of an earlier host count as gone, so scene services
        // held in static slots are replaced rather than reused across hosts.
        current?.Abandon();
        current = this;
        scenes = new SceneRegistry(this);
        resources = new ResourceRegistry(options.assetsRoot);
    }

    /// <summary>Makes this host the one the static facades use.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Marks every object of this host as destroyed without calling into it.</summary>
    internal void Abandon()
    {
        foreach (var r in roots) MarkDestroyed(r);
        roots.Clear();
    }

    public int rootCount => roots.Count;

    /// <summary>Every live object of the host, roots and all below them; a leak across scene loads shows here.</summary>
    public int objectCount
    {
        get
        {
            // Walks each tree recursively and counts inactive objects too.
            int n = 0;
            foreach (var r in roots) n += CountTree(r.transform);
            return n;
        }
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    public int activeRoutineCount => routines.Count;

    public bool IsConstructing => constructDepth > 0;

    public bool QuitRequested => quitRequested;

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // Looks up the exact type and creates the system on first request, so asking for it is
        // also what makes it take part in the frame.
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.host = this;
        // Keyed by runtime type: a lookup by a base class does not find the system.
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        // Sorted on adding, so order is read here and not each frame. List.Sort is not stable, so
        // systems with equal order must not rely on their sequence.
        systems.Sort(static (a, b) => a.order.CompareTo(b.order));
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(float realSeconds)
    {
        // Code called during the frame uses the static facades, so they must point at this host
        // even if another was made current in between.
        current = this;
        var t = time;
        if (realSeconds < 0) realSeconds = 0;
        t.frameCount++;
        t.unscaledDeltaTime = realSeconds;
        t.unscaledTime += realSeconds;
        // The cap applies before the scale: with a maximum of 0.1 and a time scale of 2, a frame
        // of 0.5 s advances game time by 0.2. Unscaled time above still gets the full 0.5.
        float dt = MathF.Min(realSeconds, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = dt;
        t.time += dt;

        scenes.Process();
        RunSystems(SystemPhase.EarlyUpdate);

        t.fixedAccumulator += dt;
        int steps = 0;
        // Runs as many fixed steps as the stored time covers and carries the rest over: with a
        // step of 0.02 and 0.05 stored, two steps run and 0.01 stays. The tolerance lets a step
        // run when rounding leaves the sum a hair short.
        while (t.fixedAccumulator >= t.fixedDeltaTime - TimeState.Tolerance && steps < 16)
        {
            t.fixedAccumulator -= t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            t.inFixedStep = true;
            // A behaviour must get its Start before its first FixedUpdate, including one enabled
            // by the previous step.
            FlushStarts();
            RunList(fixedList, static b => b.CallFixedUpdate());
            RunSystems(SystemPhase.FixedStep);
            routines.Resume(ResumePoint.Fixed);
            t.inFixedStep = false;
            steps++;
        }
        // After 16 steps the remaining backlog is dropped; carried over, it would make the next
        // frame just as slow.
        if (steps == 16) t.fixedAccumulator = 0;

        // Needed even after fixed steps, since a short frame may run none and the last step may
        // have enabled new behaviours.
        FlushStarts();
        RunList(updateList, static b => b.CallUpdate());
        delayed.Run();
        routines.Resume(ResumePoint.Update);
        RunSystems(SystemPhase.AfterUpdate);
        // Objects destroyed during Update are gone before LateUpdate, so they receive no late
        // call.
        ProcessDestroys();

        RunList(lateList, static b => b.CallLateUpdate());
        RunSystems(SystemPhase.LateUpdate);
        routines.Resume(ResumePoint.EndOfFrame);
        // Takes the objects destroyed in LateUpdate or by end-of-frame routines, before the
        // EndOfFrame systems run.
        ProcessDestroys();
        RunSystems(SystemPhase.EndOfFrame);

        // Compaction moves behaviours to new slots, so it waits until no list is being walked. The
        // start list is absent because FlushStarts empties it.
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(frameSeconds);
    }

    /// <summary>Ticks until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            // Tested before each tick, so a condition that already holds costs no frame; the final
            // test outside the loop covers the last tick.
            if (condition()) return true;
            Tick(frameSeconds);
        }
        return condition();
    }

    private void RunList(SlotList list, Action<Behaviour> call)
    {
        // The count is fixed at the start, so a behaviour enabled during this pass is appended
        // beyond n and gets its first call in a later pass.
        int n = list.count;
        var items = list.items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null || b.destroyed) continue;
            // The try sits inside the loop so one failing behaviour does not cost the others their
            // call. In strict mode the filter is false and the exception leaves Tick.
            try
            {
                call(b);
            }
            catch (Exception e) when (!strict)
            {
                Debug.LogError($"{b.GetType().Name} on '{b.name}': {e}");
            }
        }
    }

    private enum SystemPhase { EarlyUpdate, FixedStep, AfterUpdate, LateUpdate, EndOfFrame }

    // Direct calls per phase: a method-group delegate per system per frame would allocate.
    private void RunSystems(SystemPhase phase)
    {
        // An index loop, because a callback may add a system through GetSystem, and foreach would
        // throw when the list changes.
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.EarlyUpdate: s.EarlyUpdate(); break;
                    case SystemPhase.FixedStep: s.FixedStep(); break;
                    case SystemPhase.AfterUpdate: s.AfterUpdate(); break;
                    case SystemPhase.LateUpdate: s.LateUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) when (!strict)
            {
                Debug.LogError($"{s.GetType().Name}.{phase}: {e}");
            }
        }
    }

    /// <summary>Rethrow policy of this host, for systems that guard their own callbacks.</summary>
    public bool isStrict => strict;

    private void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e) when (!strict)
        {
            Debug.LogError(e.ToString());
        }
    }

    private void FlushStarts()
    {
        // Runs each pending Start once. The count is read again on each turn, which is what lets
        // entries appended by a Start be reached.
        if (startList.count == 0) return;
        // Behaviours enabled by a Start run their own Start in the same flush.
        for (int i = 0; i < startList.count; i++)
        {
            var b = startList.items[i];
            if (b is null) continue;
            // Also resets startSlot to -1. A behaviour dropped below because it is disabled can
            // then be queued again when it is next enabled.
            startList.RemoveAt(i);
            if (b.destroyed || b.started || !b.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws or re-enters is not run a second time.
            b.started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e) when (!strict)
            {
                Debug.LogError($"{b.GetType().Name}.Start on '{b.name}': {e}");
            }
        }
        // The entries are empty holes by now; this resets the count so the list starts again from
        // slot 0.
        startList.Clear();
    }

    // ---------------------------------------------------------------- delayed calls

    /// <summary>Calls <paramref name="action"/> after a delay; not tied to any object.</summary>
    public void DelayCall(float seconds, Action action, bool unscaled = false) => delayed.Add(null, action, seconds, -1f, unscaled);

    // ---------------------------------------------------------------- objects

    internal void RegisterRoot(GameObject go) => roots.Add(go);

    internal void UnregisterRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>Root objects in creation order (a snapshot).</summary>
    public GameObject[] GetRootObjects() => roots.ToArray();

    internal void OnComponentAdded(GameObject go, Component c)
    {
        // Objects under construction are woken by EndConstruct and inactive ones by
        // PropagateActivation, so nothing is called here for them.
        if (c is not Behaviour b || go.underConstruction || !go.activeInHierarchyFlag) return;
        // Set before Awake so that activation triggered from inside it does not call Awake again.
        b.awoken = true;
        Call(b, static x => x.CallAwake());
        // Tested after Awake, which may have disabled or destroyed the behaviour or deactivated
        // its object.
        if (b.enabled && !b.destroyed && go.activeInHierarchyFlag) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        // Keeps OnEnable and OnDisable strictly paired: several paths lead here, and a repeated
        // call changes nothing.
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        if (b.kind.hasFixedUpdate) b.fixedSlot = fixedList.Add(b);
        if (b.kind.hasUpdate) b.updateSlot = updateList.Add(b);
        if (b.kind.hasLateUpdate) b.lateSlot = lateList.Add(b);
        // Disabling leaves the start entry in place, so a behaviour switched off and on before the
        // flush still has its slot and must not be queued twice.
        if (!b.started && b.startSlot < 0) b.startSlot = startList.Add(b);
        // Called after the slots are filled, so an OnEnable that disables its own behaviour finds
        // them and clears them.
        Call(b, static x => x.CallOnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        // The start list is left alone; FlushStarts skips a behaviour that is not active and
        // enabled when its turn comes.
        fixedList.Remove(ref b.fixedSlot);
        updateList.Remove(ref b.updateSlot);
        lateList.Remove(ref b.lateSlot);
        Call(b, static x => x.CallOnDisable());
    }

    private void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e) when (!strict)
        {
            Debug.LogError($"{b.GetType().Name} on '{b.name}': {e}");
        }
    }

    /// <summary>Brings <paramref name="go"/> and its subtree to the given in-hierarchy state.</summary>
    internal void PropagateActivation(GameObject go, bool nowActive)
    {
        if (go.destroyed || go.underConstruction) return;
        // A subtree whose top already has the wanted state is left untouched, so callbacks do not
        // repeat.
        if (go.activeInHierarchyFlag == nowActive) return;
        // Changed before any callback, so nested activation calls and the checks below see the new
        // state.
        go.activeInHierarchyFlag = nowActive;
        var comps = go.components;
        if (nowActive)
        {
            go.awakened = true;
            // Count is read on each turn because Awake may add components. Those are woken by
            // OnComponentAdded, and the flags keep this loop from waking them twice.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                if (!b.awoken)
                {
                    b.awoken = true;
                    Call(b, static x => x.CallAwake());
                    // Awake switched the object off again; the nested call has already handled its
                    // components and children, so going on would enable them wrongly.
                    if (!go.activeInHierarchyFlag) return;
                }
                if (b.enabled && !b.destroyed) EnableBehaviour(b);
                if (!go.activeInHierarchyFlag) return;
            }
        }
        else
        {
            // Routines stop before OnDisable runs.
            routines.StopAllOn(go);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) DisableBehaviour(b);
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child becomes active only if it is switched on itself. One switched off under a
            // parent being activated computes false, matches its current flag and returns at once.
            PropagateActivation(child, nowActive && child.activeSelfFlag);
        }
    }

    /// <summary>
    /// A negative delay counts as zero, which means the next ProcessDestroys.
    /// </summary>
    internal void ScheduleDestroy(EngineObject obj, float delay) => destroyQueue.Add((obj, time.time + MathF.Max(0f, delay)));

    private void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = time.time;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due) = destroyQueue[i];
            if (due > now + TimeState.Tolerance) continue;
            // Removed before destroying, because OnDisable and OnDestroy may queue further
            // objects. Those are appended and, if already due, handled in this same pass.
            destroyQueue.RemoveAt(i--);
            if (!obj.destroyed) DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // A transform cannot be removed alone; destroying it destroys the object and its
            // children.
            case Transform tr:
                DestroyTree(tr.gameObject);
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    // The order is OnDisable, OnDestroy, then routines; the destroyed flag comes
                    // last so the callbacks still see a live component. OnDestroy is skipped for a
                    // behaviour that was never awoken.
                    DisableBehaviour(b);
                    if (b.awoken) Call(b, static x => x.CallOnDestroy());
                    routines.StopAll(b);
                }
                c.destroyed = true;
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        // Sends OnDisable through the whole tree before the first OnDestroy, so no object is torn
        // down while others in the tree are still enabled.
        if (go.activeInHierarchyFlag) PropagateActivation(go, false);
        behaviourScratch.Clear();
        CollectBehaviours(go, behaviourScratch);
        // Copied because an OnDestroy may destroy another tree, which clears and refills the
        // shared scratch list.
        var list = behaviourScratch.ToArray();
        foreach (var b in list)
        {
            if (b.awoken && !b.destroyed) Call(b, static x => x.CallOnDestroy());
        }
        foreach (var b in list) routines.StopAll(b);
        if (go.transform.parent is null) roots.Remove(go);
        go.transform.DetachFromParentForDestroy();
        // Last, since the callbacks above still need the objects to compare as alive.
        MarkDestroyed(go);
    }

    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go.components)
        {
            if (c is Behaviour b) into.Add(b);
        }
        foreach (var child in go.transform.ChildList) CollectBehaviours(child.gameObject, into);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.ChildList) MarkDestroyed(child.gameObject);
    }

    // ---------------------------------------------------------------- templates and scenes

    internal GameObject InstantiateTemplate(Template template, Vector3? pos, Quaternion? rot, Transform? parent, bool worldSpace)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginConstruct();
        GameObject root;
        try
        {
            // The builder runs inside the construct scope, so the placement below is finished
            // before any Awake can read it.
            root = template.build();
            root.template = template;
            // Parented first, so that a world position set next is applied with the parent in
            // place. With null position and rotation the builder's own values stay.
            if (parent is not null) root.transform.SetParent(parent, false);
            if (pos is { } p)
            {
                if (worldSpace) root.transform.position = p;
                else root.transform.localPosition = p;
            }
            if (rot is { } r) root.transform.rotation = r;
        }
        finally
        {
            // In finally so that a throwing builder does not leave the depth raised, which would
            // keep later objects from waking.
            EndConstruct();
        }
        return root;
    }

    /// <summary>Defers Awake and OnEnable of new objects until <see cref="EndConstruct"/>, so builders can set fields first.</summary>
    public void BeginConstruct() => constructDepth++;

    public void EndConstruct()
    {
        if (constructDepth == 0) throw new InvalidOperationException("EndConstruct without BeginConstruct");
        // Only the outermost scope activates; a template instantiated inside a scene build waits
        // for the scene.
        if (--constructDepth > 0) return;
        // Copied and cleared first, because the Awake calls below may open a construct scope of
        // their own.
        var made = constructed.ToArray();
        constructed.Clear();
        var tops = new List<GameObject>();
        foreach (var go in made)
        {
            var p = go.transform.parent;
            // Collects the topmost new objects; the rest are reached through their parents. If A
            // with child B is built under an existing P, only A is taken. This must be decided
            // while the flags are still set.
            if (p is null || !p.gameObject.underConstruction) tops.Add(go);
        }
        // Cleared for the whole batch before activation, since PropagateActivation turns back at
        // an object still under construction.
        foreach (var go in made) go.underConstruction = false;
        foreach (var go in tops)
        {
            // The Awake of an earlier tree may have destroyed this one.
            if (go.destroyed) continue;
            var p = go.transform.parent;
            // Under an inactive parent the object stays asleep until that parent is activated.
            bool parentActive = p is null || p.gameObject.activeInHierarchyFlag;
            PropagateActivation(go, go.activeSelfFlag && parentActive);
        }
    }

    internal void NoteConstructed(GameObject go) => constructed.Add(go);

    internal void BuildScene(Action build)
    {
        BeginConstruct();
        try
        {
            build();
        }
        finally
        {
            EndConstruct();
        }
    }

    internal void UnloadSceneObjects()
    {
        // Systems are told while the old objects still exist, so they can let go of them.
        for (int i = 0; i < systems.Count; i++) Guard(systems[i].SceneUnloading);
        // A snapshot, because destroying a root removes it from the list being walked.
        var snapshot = roots.ToArray();
        foreach (var go in snapshot)
        {
            if (!go.keptAcrossLoads && !go.destroyed) DestroyNow(go);
        }
        // Pending delayed destroys of unloaded objects are moot.
        destroyQueue.RemoveAll(static d => d.obj.destroyed);
    }

    // ---------------------------------------------------------------- queries

    internal GameObject? FindByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        // A plain name is searched for through each tree; a path must start at a root.
        // "Hud/Score/Text" takes a root named Hud and asks its transform for "Score/Text".
        if (slash < 0)
        {
            foreach (var r in roots)
            {
                var f = FindByName(r, path);
                if (f is not null) return f;
            }
            return null;
        }
        var first = path[..slash];
        var rest = path[(slash + 1)..];
        foreach (var r in roots)
        {
            // Roots may share a name, so a failed search under one goes on to the next.
            if (r.name != first || !r.activeInHierarchy) continue;
            var t = r.transform.Find(rest);
            if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree from the search; otherwise a parent is tested
        // before its children, depth first.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.ChildList)
        {
            var f = FindByName(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every live behaviour implementing T on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        // Gathered into a list of its own, so callers can create or destroy objects while walking
        // the result.
        foreach (var r in roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    // ---------------------------------------------------------------- application events

    public void NotifyFocus(bool focused)
    {
        // Stored before the handlers run, so Application.isFocused already agrees with the value
        // they receive.
        hasFocus = focused;
        foreach (var h in FindAll<IApplicationFocusHandler>())
        {
            try { h.OnApplicationFocus(focused); }
            catch (Exception e) when (!strict) { Debug.LogError(e.ToString()); }
        }
    }

    public void NotifyQuit()
    {
        foreach (var h in FindAll<IApplicationQuitHandler>())
        {
            try { h.OnApplicationQuit(); }
            catch (Exception e) when (!strict) { Debug.LogError(e.ToString()); }
        }
    }
}

/// <summary>A list of behaviours with stable slots: removal leaves a hole, compaction runs between frames.</summary>
internal sealed class SlotList(int which)
{
    public Behaviour?[] items = new Behaviour?[64];
    /// <summary>
    /// The end of the used range, holes included, so it can exceed the number of behaviours held.
    /// </summary>
    public int count;
    private int holes;

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        return count++;
    }

    public void Remove(ref int slot)
    {
        // A slot of -1 is ignored, so callers need not check whether the behaviour was in this
        // list.
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>
    /// Removal by index, for a caller walking the list; the behaviour's own slot field is reset
    /// through SetSlot.
    /// </summary>
    public void RemoveAt(int i)
    {
        var b = items[i];
        if (b is null) return;
        items[i] = null;
        holes++;
        SetSlot(b, -1);
    }

    /// <summary>
    /// Does not reset the slot fields of behaviours still listed, so the entries should be removed
    /// first, as FlushStarts does.
    /// </summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>
    /// Closes the holes while keeping the order of calls: A, hole, C becomes A, C, with C's slot
    /// changed from 2 to 1 and the count from 3 to 2.
    /// </summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            SetSlot(b, w);
            w++;
        }
        // Clears the leftover tail so that it neither holds old references nor lists a moved
        // behaviour twice.
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private void SetSlot(Behaviour b, int slot)
    {
        switch (which)
        {
            case 0: b.fixedSlot = slot; break;
            case 1: b.updateSlot = slot; break;
            case 2: b.lateSlot = slot; break;
            default: b.startSlot = slot; break;
        }
    }
}
