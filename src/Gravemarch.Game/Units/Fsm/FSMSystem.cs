namespace Gravemarch.Game.Units.Fsm;

/// <summary>
/// The state machine every battle unit's component derives from: forwards the frame, physics
/// step and late frame to the current state, and the animation notifications to whichever state
/// is current when they arrive.
/// </summary>
public abstract class FSMSystem : Behaviour
{
    protected FSMState? _currentState;
    protected FSMState? _previousState;

    public FSMState? CurrentState => _currentState;

    /// <summary>The state that was current before the last switch.</summary>
    public FSMState? PreviousState => _previousState;

    /// <summary>Switches even to the state already current (it is left and entered again).</summary>
    public void GoToState(FSMState newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        if (_currentState is not null)
        {
            _previousState = _currentState;
            _currentState.OnExit();
        }
        _currentState = newState;
        newState.OnEnter();
    }

    public void GoToState(FSMState newState, object? userData)
    {
        ArgumentNullException.ThrowIfNull(newState);
        if (_currentState is not null)
        {
            _previousState = _currentState;
            _currentState.OnExit();
        }
        _currentState = newState;
        newState.OnEnter(userData);
    }

    /// <summary>Re-enters the previous state; the previous state itself is kept, so a second call enters it again.</summary>
    public void GotoPreviousState()
    {
        if (_previousState is null) return;
        _currentState?.OnExit();
        _currentState = _previousState;
        _currentState.OnEnter();
    }

    public void EnterAnimation() => _currentState?.EnterAnimation();

    public void MiddleAnimation() => _currentState?.MiddleAnimation();

    public void EndAnimation() => _currentState?.EndAnimation();

    /// <summary>Unit-wide work after the current state's frame update.</summary>
    public virtual void UpdateSystem() { }

    public virtual void FixedUpdateSystem() { }

    public virtual void LateUpdateSystem() { }

    protected override void Update()
    {
        _currentState?.OnUpdate();
        UpdateSystem();
    }

    protected override void FixedUpdate()
    {
        _currentState?.OnFixedUpdate();
        FixedUpdateSystem();
    }

    protected override void LateUpdate()
    {
        _currentState?.OnLateUpdate();
        LateUpdateSystem();
    }
}
