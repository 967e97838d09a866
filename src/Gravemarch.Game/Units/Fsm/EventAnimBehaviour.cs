namespace Gravemarch.Game.Units.Fsm;

/// <summary>
/// Attached to an animator state: tells the unit's current state when the clip starts, when it
/// reaches its middle mark and when it ends, so blows land in step with the clip.
/// </summary>
public class EventAnimBehaviour : AnimStateListener
{
    public FSMSystem? fsmSystem;
    public float timeCount;
    /// <summary>Seconds after entry at which the middle notification fires.</summary>
    public float middleTime;

    public EventAnimBehaviour() { }

    public EventAnimBehaviour(float middleTime) => this.middleTime = middleTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        ArgumentNullException.ThrowIfNull(animator);
        timeCount = 0f;
        fsmSystem ??= animator.GetComponentInParent<FSMSystem>();
        fsmSystem?.EnterAnimation();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        // The seconds this state played in this update, at its own speed.
        timeCount += (stateInfo.normalizedTime - stateInfo.previousNormalizedTime) * stateInfo.length;
        if (timeCount >= middleTime)
        {
            fsmSystem?.MiddleAnimation();
            // In a looping clip the next mark comes a whole length after this one.
            timeCount = -stateInfo.length;
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => fsmSystem?.EndAnimation();
}
