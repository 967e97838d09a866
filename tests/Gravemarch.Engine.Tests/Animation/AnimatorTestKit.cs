namespace Gravemarch.Engine.Tests.Animation;

/// <summary>Writes what it hears as "event state" lines; marks are normalized times.</summary>
internal sealed class RecordingListener : AnimStateListener
{
    public List<string> log = new();
    public float mark = -1f;
    public string label = "";
    public int middles;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => log.Add("enter " + stateInfo.name);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (mark < 0f) return;
        int n = MarkCrossings(stateInfo, mark);
        for (int i = 0; i < n; i++) log.Add("middle " + stateInfo.name);
        middles += n;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => log.Add("exit " + stateInfo.name);

    // The copy shares the prototype's log so a test can read one timeline.
    protected override AnimStateListener CloneFor(Animator animator) => this;
}

internal static class Kit
{
    /// <summary>A 1 s clip that pitches "ArmR" linearly from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public static AnimationClip Pitch(string name, float from, float to, bool loop = false, float length = 1f)
    {
        var c = new AnimationClip(name, length, loop);
        c.Track("ArmR").Linear().Rot(0f, from).Rot(1f, to);
        return c;
    }

    /// <summary>
    /// Idle, Walk (Speed &gt; 0.1), Attack (trigger, back to Idle at its end over 0.25 s) and two
    /// deaths from any state picked by "Index_Dead".
    /// </summary>
    public static AnimatorController Unit(RecordingListener? attackListener = null)
    {
        var c = new AnimatorController("Unit");
        c.AddFloat("Speed");
        c.AddTrigger("Attack");
        c.AddTrigger("Dead");
        c.AddInt("Index_Dead");
        c.AddBool("Eat");
        var idle = c.AddState("Idle", Pitch("IdleClip", 0f, 0f, loop: true));
        var walk = c.AddState("Walk", Pitch("WalkClip", -40f, -40f, loop: true));
        var attack = c.AddState("Attack", Pitch("AttackClip", 0f, -90f)).WithTag("Hit");
        var death1 = c.AddState("Death1", Pitch("Death1Clip", 0f, 90f));
        var death2 = c.AddState("Death2", Pitch("Death2Clip", 0f, -90f));
        var eat = c.AddState("Eat", Pitch("EatClip", 10f, 10f, loop: true));
        if (attackListener is not null) attack.AddListener(attackListener);
        idle.AddTransition(walk).Greater("Speed", 0.1f).Duration(0f);
        walk.AddTransition(idle).Less("Speed", 0.1f).Duration(0f);
        idle.AddTransition(attack).If("Attack").Duration(0f);
        walk.AddTransition(attack).If("Attack").Duration(0f);
        idle.AddTransition(eat).If("Eat").Duration(0f);
        eat.AddTransition(idle).IfNot("Eat").Duration(0f);
        attack.AddTransition(idle).ExitTime(1f).Duration(0.25f);
        c.AddAnyStateTransition(death1).If("Dead").Equal("Index_Dead", 1).Duration(0f);
        c.AddAnyStateTransition(death2).If("Dead").Equal("Index_Dead", 2).Duration(0f);
        return c;
    }

    public static (Animator animator, FakePose pose) Make(AnimatorController controller) => FakePose.Rig(controller);

    public static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Runs whole frames of <paramref name="dt"/> covering <paramref name="seconds"/>.</summary>
    public static void Run(float seconds, float dt = 0.02f) =>
        GameHost.Current.Run((int)MathF.Round(seconds / dt), dt);
}
