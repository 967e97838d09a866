namespace Gravemarch.Game.Core;

/// <summary>
/// Scene service reachable through <see cref="instance"/>. The first live copy wins; a second
/// copy stays alive but does not take the slot.
/// </summary>
public abstract class ManualSingletonMono<T> : Behaviour where T : ManualSingletonMono<T>
{
    private static T? slot;

    public static T? instance
    {
        get => EngineObject.IsAlive(slot) ? slot : null;
        set => slot = value;
    }

    protected sealed override void Awake()
    {
        if (!EngineObject.IsAlive(slot)) slot = (T)this;
        OnAwake();
    }

    /// <summary>Set-up at creation; overrides call the base first.</summary>
    public virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        var self = (T)this;
        // Cleared a moment later so that code running in the same teardown still finds it.
        GameHost.Current.DelayCall(0.01f, () =>
        {
            if (ReferenceEquals(slot, self)) slot = null;
        });
    }
}
