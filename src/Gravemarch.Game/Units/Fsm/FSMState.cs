namespace Gravemarch.Game.Units.Fsm;

/// <summary>
/// One behaviour of a battle unit. A state lives as long as its unit and is entered again and
/// again, so concrete states reset their own timers in <see cref="OnEnter()"/>.
/// </summary>
[Serializable]
public class FSMState
{
    public virtual void OnEnter() { }

    /// <summary>Entry with a payload: a boxed float wait time or a target unit.</summary>
    public virtual void OnEnter(object? userData) { }

    public virtual void OnUpdate() { }

    public virtual void OnFixedUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnExit() { }

    /// <summary>The animator entered an animation state that carries the listener.</summary>
    public virtual void EnterAnimation() { }

    /// <summary>The playing animation reached its middle mark (blows land here).</summary>
    public virtual void MiddleAnimation() { }

    /// <summary>The animator left that animation state.</summary>
    public virtual void EndAnimation() { }
}
