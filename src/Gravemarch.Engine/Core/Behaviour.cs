/*
 * Connects game scripts to the frame loop. The constructor looks up which of the three repeating
 * calls the concrete type overrides, and GameHost then keeps the behaviour only in the matching
 * lists. The host drives the lifecycle flags and slots declared here and reaches the protected
 * methods through the internal Call wrappers. Routines and delayed calls go to the current host
 * with this behaviour as owner, which is how they can later be stopped or cancelled together.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravemarch.Engine;

/// <summary>
/// A component that takes part in the frame. Override only the calls you need: the host
/// keeps a list per call and only visits behaviours that declare it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    /// <summary>
    /// Indexes into the host's slot lists; -1 means the behaviour is not in that list. SlotList
    /// rewrites them when it compacts, so a copy kept elsewhere goes stale.
    /// </summary>
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal int startSlot = -1;
    internal readonly BehaviourKind kind;

    protected Behaviour()
    {
        kind = BehaviourKind.Of(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // Before Awake, or on an inactive object, just the flag changes; the host reads it
            // when the object activates and calls OnEnable then.
            if (!destroyed && awoken && gameObject.activeInHierarchy)
            {
                if (value) GameHost.Current.EnableBehaviour(this);
                else GameHost.Current.DisableBehaviour(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a routine owned by this behaviour; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive object '{name}'");
        return GameHost.Current.routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => GameHost.Current.routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless this behaviour is gone.</summary>
    public void Invoke(Action action, float delay) => GameHost.Current.delayed.Add(this, action, delay, -1f, false);

    public void InvokeRepeating(Action action, float delay, float repeatRate) =>
        GameHost.Current.delayed.Add(this, action, delay, repeatRate, false);

    public void CancelInvoke() => GameHost.Current.delayed.CancelOwner(this);

    public bool IsInvoking() => GameHost.Current.delayed.HasOwner(this);
}

/// <summary>Which frame calls a behaviour type declares, found once per type.</summary>
internal sealed class BehaviourKind
{
    /// <summary>
    /// Static, so the result outlives a host: later instances of a type reuse the entry instead of
    /// repeating the reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourKind> Cache = new();

    public bool hasFixedUpdate, hasUpdate, hasLateUpdate;

    public static BehaviourKind Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourKind(t));

    private BehaviourKind(Type type)
    {
        hasFixedUpdate = Declares(type, "FixedUpdate");
        hasUpdate = Declares(type, "Update");
        hasLateUpdate = Declares(type, "LateUpdate");
    }

    private static bool Declares(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's own method, so an unrelated method that merely
        // shares the name does not count. A type that inherits an override from a class in between
        // passes too, because DeclaringType is then that class and not Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
