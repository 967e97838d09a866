namespace Gravemarch.Game.Units.Fsm;

/// <summary>
/// Attached to an animation state: tells the unit's current state when the clip starts, when it
/// reaches its middle mark and when it ends, so blows land in step with the clip.
/// </summary>
public class EventAnimBehaviour : UnitAnimListener
{
    public FSMSystem? fsmSystem;
    public float timeCount;
    /// <summary>Seconds after entry at which the middle notification fires.</summary>
    public float middleTime;

    public EventAnimBehaviour() { }

    public EventAnimBehaviour(float middleTime) => this.middleTime = middleTime;

    public override void OnStateEnter(UnitAnimator animator, UnitAnimState state)
    {
        ArgumentNullException.ThrowIfNull(animator);
        timeCount = 0f;
        if (fsmSystem is null) fsmSystem = animator.GetComponentInParent<FSMSystem>();
        fsmSystem?.EnterAnimation();
    }

    public override void OnStateUpdate(UnitAnimator animator, UnitAnimState state, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(state);
        timeCount += deltaTime;
        if (timeCount >= middleTime)
        {
            fsmSystem?.MiddleAnimation();
            // In a looping clip the next mark comes a whole length after this one.
            timeCount = -state.length;
        }
    }

    public override void OnStateExit(UnitAnimator animator, UnitAnimState state) => fsmSystem?.EndAnimation();
}
