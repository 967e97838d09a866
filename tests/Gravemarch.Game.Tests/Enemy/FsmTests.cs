/*
 * Tests the order of calls in the state machine and the way animation marks reach its current
 * state. States and unit write to one shared log, so a single list shows the order across both.
 * The first class drives the machine directly through GoToState, GotoPreviousState and host ticks.
 * The second puts an EventAnimBehaviour on a clip, steps the animator by hand and reads which
 * notifications the unit passed to its state. A unit must be created after its host, and logs are
 * cleared after setup so that entry lines don't mix with the expected ones.
 */
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Tests.Enemy;

/// <summary>
/// Writes one line per callback, prefixed with its name. The two entries differ in text, "b.enter"
/// against "b.enter(2.5)", so a test can tell which overload ran.
/// </summary>
public sealed class LogState(string name, List<string> log) : FSMState
{
    public override void OnEnter() => log.Add(name + ".enter");
    public override void OnEnter(object? userData) => log.Add(name + ".enter(" + userData + ")");
    public override void OnExit() => log.Add(name + ".exit");
    public override void OnUpdate() => log.Add(name + ".update");
    public override void OnFixedUpdate() => log.Add(name + ".fixed");
    public override void EnterAnimation() => log.Add(name + ".animEnter");
    public override void MiddleAnimation() => log.Add(name + ".middle");
    public override void EndAnimation() => log.Add(name + ".end");
}

public sealed class TestUnit : FSMSystem
{
    public readonly List<string> log = new();
    public override void UpdateSystem() => log.Add("system.update");
}

/// <summary>Hands over to another state from inside its own entry.</summary>
public sealed class HandOverState(TestUnit unit, FSMState next) : FSMState
{
    /// <summary>
    /// The switch happens while the outer GoToState call is still entering this state, so the
    /// nested call finishes first.
    /// </summary>
    public override void OnEnter() => unit.GoToState(next);
}

public class FsmTests
{
    /// <summary>
    /// Each call makes a new host before the unit. The frame test then ticks that host through
    /// GameHost.Current.
    /// </summary>
    private static TestUnit NewUnit()
    {
        _ = new GameHost(new HostOptions { strict = true });
        return new GameObject("unit").AddComponent<TestUnit>();
    }

    [Fact]
    public void Going_to_the_current_state_leaves_and_enters_it_again_and_records_it_as_previous()
    {
        var u = NewUnit();
        var a = new LogState("a", u.log);
        u.GoToState(a);
        u.GoToState(a);
        Assert.Equal(["a.enter", "a.exit", "a.enter"], u.log);
        Assert.Same(a, u.PreviousState);
        Assert.Same(a, u.CurrentState);
    }

    [Fact]
    public void Previous_state_does_nothing_without_one_and_twice_in_a_row_enters_it_twice()
    {
        var u = NewUnit();
        var a = new LogState("a", u.log);
        var b = new LogState("b", u.log);
        // With no earlier state the call neither logs nor sets a current state.
        u.GotoPreviousState();
        Assert.Empty(u.log);
        Assert.Null(u.CurrentState);

        u.GoToState(a);
        u.GoToState(b);
        u.log.Clear();
        // Going back is not a toggle. From b the first call enters a, and the second leaves and
        // enters a again instead of returning to b, because a stays recorded as previous.
        u.GotoPreviousState();
        u.GotoPreviousState();
        Assert.Equal(["b.exit", "a.enter", "a.exit", "a.enter"], u.log);
        Assert.Same(a, u.PreviousState);
    }

    [Fact]
    public void Payload_entry_and_nested_switch_leave_the_nested_target_current()
    {
        var u = NewUnit();
        var b = new LogState("b", u.log);
        var hand = new HandOverState(u, b);
        u.GoToState(b, 2.5f);
        u.GoToState(hand);
        // The hand-over state logs nothing, so "b.exit" comes from leaving b for it and "b.enter"
        // from its nested switch. The outer call must not overwrite b as current once the nested
        // one returns.
        Assert.Equal(["b.enter(2.5)", "b.exit", "b.enter"], u.log);
        Assert.Same(b, u.CurrentState);
        Assert.Same(hand, u.PreviousState);
    }

    [Fact]
    public void Frames_go_to_the_state_then_to_the_unit_and_notifications_without_a_state_are_ignored()
    {
        var u = NewUnit();
        u.EnterAnimation();
        u.MiddleAnimation();
        u.EndAnimation();
        // No state is set, so the frame reaches just the unit's own update.
        GameHost.Current.Tick(1f / 60f);
        Assert.Equal(["system.update"], u.log);

        u.log.Clear();
        u.GoToState(new LogState("a", u.log));
        u.log.Clear();
        // A tick of 0.02 seconds gives exactly one fixed update, which runs before the frame
        // update. The unit's update comes after the state's.
        GameHost.Current.Tick(0.02f);
        Assert.Equal(["a.fixed", "a.update", "system.update"], u.log);
    }
}

public class EventAnimBehaviourTests
{
    private sealed class Rig
    {
        public TestUnit unit = null!;
        public Animator animator = null!;
    }

    /// <summary>A unit whose model object has an animator: a resting loop and one clip state carrying the listener.</summary>
    private static Rig Make(float length, bool loop, float middle)
    {
        _ = new GameHost(new HostOptions { strict = true });
        var root = new GameObject("unit");
        var unit = root.AddComponent<TestUnit>();
        var model = new GameObject("Model");
        // The animator sits on a child, so the listener has to find the unit further up the
        // hierarchy.
        model.transform.SetParent(root.transform, false);
        var c = new AnimatorController("Test");
        c.AddTrigger("Go");
        var rest = c.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        var clip = c.AddState("Clip", new AnimationClip("Clip", length, loop)).AddListener(new EventAnimBehaviour(middle));
        c.defaultState = rest;
        rest.AddTransition(clip).If("Go").Duration(0f);
        // A looping clip gets no way back to Rest and keeps playing, which the test of repeated
        // marks needs.
        if (!loop) clip.AddTransition(rest).ExitTime(1f).Duration(0f);
        var a = model.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        unit.GoToState(new LogState("s", unit.log));
        unit.log.Clear();
        a.Advance(0f);
        // The trigger is set after the last advance, so the clip is entered by the caller's first
        // Advance and its enter notification falls inside the test.
        a.SetTrigger("Go");
        return new Rig { unit = unit, animator = a };
    }

    /// <summary>
    /// The prefix "s." keeps the notes of state s and drops "system.update", which has no dot after
    /// its first letter.
    /// </summary>
    private static List<string> Notes(Rig r) => r.unit.log.Where(l => l.StartsWith("s.", StringComparison.Ordinal) && !l.EndsWith("update", StringComparison.Ordinal)).ToList();

    private static void Play(Rig r, float seconds, float dt = 0.02f)
    {
        // Rounding keeps the frame count exact where float division lands just below a whole
        // number: 1.14 / 0.02 must give 57 frames, not 56. The animator alone advances, so no
        // state updates are logged.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) r.animator.Advance(dt);
    }

    [Theory]
    [InlineData(1.0f, 0.0f, new[] { "s.animEnter", "s.middle", "s.end" })]
    [InlineData(1.0f, 0.45f, new[] { "s.animEnter", "s.middle", "s.end" })]
    [InlineData(1.0f, 1.5f, new[] { "s.animEnter", "s.end" })]
    public void A_non_looping_clip_raises_enter_middle_and_end(float length, float middle, string[] expected)
    {
        var r = Make(length, loop: false, middle);
        // The extra half second lets the clip reach its end and return to Rest. A mark at 1.5 lies
        // beyond the 1 second clip, so that row expects no middle.
        Play(r, length + 0.5f);
        Assert.Equal(expected, Notes(r));
        Assert.True(r.animator.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
    }

    [Fact]
    public void A_middle_mark_of_zero_fires_on_the_first_frame()
    {
        var r = Make(1f, loop: false, 0f);
        r.animator.Advance(0.02f);
        Assert.Equal(["s.animEnter", "s.middle"], Notes(r));
    }

    [Fact]
    public void In_a_looping_clip_the_next_middle_comes_a_length_after_the_previous_one()
    {
        var r = Make(1f, loop: true, 0.25f);
        // First mark at about 0.26 s, the next length + middle = 1.25 s after it.
        Play(r, 0.3f);
        Assert.Single(Notes(r), "s.middle");
        // The checks fall at 0.3, 1.44 and 1.56 seconds. The second mark is due at about 0.26 +
        // 1.25 = 1.51, so it is still missing at the second check and present at the third.
        Play(r, 1.14f);
        Assert.Single(Notes(r), "s.middle");
        Play(r, 0.12f);
        Assert.Equal(2, Notes(r).Count(n => n == "s.middle"));
    }

    [Fact]
    public void Notifications_go_to_the_state_current_when_they_arrive_and_are_ignored_without_one()
    {
        var r = Make(1f, loop: false, 0.5f);
        Play(r, 0.2f);
        var other = new LogState("o", r.unit.log);
        // The switch comes at 0.2 seconds, before the mark at 0.5, so s has had the enter
        // notification while o gets the middle and the end.
        r.unit.GoToState(other);
        Play(r, 1f);
        Assert.Contains("o.middle", r.unit.log);
        Assert.Contains("o.end", r.unit.log);
        Assert.DoesNotContain("s.middle", r.unit.log);

        var bare = new GameObject("bare");
        var unit = bare.AddComponent<TestUnit>();
        var c = new AnimatorController("Bare");
        var once = c.AddState("Once", new AnimationClip("Once", 0.1f)).AddListener(new EventAnimBehaviour(0.05f));
        var after = c.AddState("After", new AnimationClip("After", 1f, loop: true));
        c.defaultState = once;
        once.AddTransition(after).ExitTime(1f).Duration(0f);
        var a = bare.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // Ten frames make 0.2 seconds, past the mark at 0.05 and the end at 0.1. Reaching After
        // proves that the clip ran through, so the empty log means the notifications were dropped.
        for (int i = 0; i < 10; i++) a.Advance(0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("After"));
        Assert.Null(unit.CurrentState);
        Assert.Empty(unit.log);
    }
}
