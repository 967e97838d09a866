/*
 * Exercises the animator from outside: parameters and triggers go in, and the current state, its
 * normalized time and the bone pitch come out. A test takes a controller, either Kit.Unit() or one
 * built in place, and turns it into an animator and a recording pose with Kit.Make. Kit.Run then
 * moves simulated time forward. The update that enters a state leaves it at its start time, so
 * tests that need exact times spend one short run on entering before they measure. The last tests
 * cover misuse: wrong parameters, controllers that cannot compile, and edits after use.
 */
namespace Gravemarch.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Each row holds a reason, a change to the parameters and the state expected 0.1 s later. Rows
    /// that expect "Idle" show that a change is not enough by itself: Index_Dead 3 matches neither
    /// death, so the Dead trigger leads nowhere.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> ParameterCases => new()
    {
        { "speed above the threshold walks", a => a.SetFloat("Speed", 0.5f), "Walk" },
        { "speed below the threshold stays", a => a.SetFloat("Speed", 0.05f), "Idle" },
        { "speed by hash walks", a => a.SetFloat(Animator.StringToHash("Speed"), 1f), "Walk" },
        { "attack trigger attacks", a => a.SetTrigger("Attack"), "Attack" },
        { "reset trigger before the update does nothing", a => { a.SetTrigger("Attack"); a.ResetTrigger("Attack"); }, "Idle" },
        { "bool enters and holds", a => a.SetBool("Eat", true), "Eat" },
        { "death picked by index", a => { a.SetInteger("Index_Dead", 2); a.SetTrigger("Dead"); }, "Death2" },
        { "death trigger without a matching index waits", a => { a.SetInteger("Index_Dead", 3); a.SetTrigger("Dead"); }, "Idle" },
        { "any-state death wins over the state's own transitions", a => { a.SetFloat("Speed", 1f); a.SetTrigger("Attack"); a.SetInteger("Index_Dead", 1); a.SetTrigger("Dead"); }, "Death1" },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void Parameters_drive_transitions(string why, Action<Animator> set, string expected)
    {
        var (a, _) = Kit.Make(Kit.Unit());
        Kit.Run(0.1f);
        // Settling in Idle first gives every row the same starting point, so the state read at the
        // end is the result of the row's action.
        Assert.Equal("Idle", Kit.State(a));
        set(a);
        Kit.Run(0.1f);
        Assert.True(expected == Kit.State(a), $"{why}: expected {expected}, got {Kit.State(a)}");
    }

    [Fact]
    public void A_trigger_is_used_by_one_transition_only()
    {
        // The attack lasts 1 s and fades for 0.25 s, so 1.4 s more reaches Idle. The extra second
        // afterwards leaves time for a trigger that was not used up to show itself as a second
        // attack.
        var (a, _) = Kit.Make(Kit.Unit());
        a.SetTrigger("Attack");
        Kit.Run(0.04f);
        Assert.Equal("Attack", Kit.State(a));
        Assert.False(a.IsTriggerSet("Attack"));
        // Through the attack and its fade back: no second attack follows.
        Kit.Run(1.4f);
        Assert.Equal("Idle", Kit.State(a));
        Kit.Run(1f);
        Assert.Equal("Idle", Kit.State(a));
    }

    [Fact]
    public void A_trigger_no_transition_can_use_waits_for_one()
    {
        // The second trigger is set 0.5 s in and is still set at 0.8 s, because the running attack
        // has no transition that consumes it. At 1.4 s in total Idle has been reached and has used
        // it.
        var (a, _) = Kit.Make(Kit.Unit());
        a.SetTrigger("Attack");
        Kit.Run(0.5f);
        a.SetTrigger("Attack");
        Kit.Run(0.3f);
        Assert.True(a.IsTriggerSet("Attack"));
        // The fade back to idle ends at 1.25 s; the waiting trigger then starts a second attack.
        Kit.Run(0.6f);
        Assert.Equal("Attack", Kit.State(a));
        Assert.False(a.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Any_state_death_interrupts_a_cross_fade_and_does_not_restart_itself()
    {
        var (a, _) = Kit.Make(Kit.Unit());
        a.SetTrigger("Attack");
        // 1.1 s lies between the exit time at 1 s and the end of the fade at 1.25 s, so the death
        // arrives while two states are blending. It becomes current at once, and the unfinished
        // fade is dropped.
        Kit.Run(1.1f);
        Assert.True(a.IsInTransition(0));
        a.SetInteger("Index_Dead", 1);
        a.SetTrigger("Dead");
        Kit.Run(0.02f);
        Assert.Equal("Death1", Kit.State(a));
        Assert.False(a.IsInTransition(0));
        // Index_Dead is still 1, so this trigger meets the same conditions that led into Death1
        // while Death1 is already the current state.
        a.SetTrigger("Dead");
        Kit.Run(0.5f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Death1"));
        Assert.True(info.normalizedTime > 0.45f, $"death restarted: {info}");
    }

    [Fact]
    public void Exit_time_starts_the_fade_at_the_end_and_the_fade_lasts_its_duration()
    {
        // The checks sit on both sides of each boundary: 0.9 s and 1.04 s around the exit time at
        // 1 s, then 1.18 s and 1.28 s around the fade's end at 1.25 s. Until the fade ends the
        // outgoing state stays current and the incoming one is reported as next.
        var (a, _) = Kit.Make(Kit.Unit());
        a.SetTrigger("Attack");
        Kit.Run(0.02f); // enters Attack at 0
        Kit.Run(0.9f);
        Assert.Equal("Attack", Kit.State(a));
        Assert.False(a.IsInTransition(0));
        Kit.Run(0.14f); // 1.04 s into the attack
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Attack", Kit.State(a));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Idle"));
        Kit.Run(0.14f); // 1.18 s: still inside the 0.25 s fade
        Assert.True(a.IsInTransition(0));
        Kit.Run(0.1f); // 1.28 s: done
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Idle", Kit.State(a));
    }

    [Fact]
    public void Cross_fade_blends_the_pose_over_its_duration()
    {
        var (a, pose) = Kit.Make(Kit.Unit());
        Kit.Run(0.04f);
        Assert.Equal(0f, pose.PitchOf("ArmR"), 2);
        a.CrossFade("Walk", 0.5f);
        // Speed 1 is a value that leads to Walk in the parameter cases, so the parameter agrees
        // with the state being faded to.
        a.SetFloat("Speed", 1f);
        Kit.Run(0.26f);
        Assert.True(a.IsInTransition(0));
        float mid = pose.PitchOf("ArmR");
        // About half of the 0.5 s fade has passed, so the arm is near the middle of Idle's 0 and
        // Walk's -40 degrees. The range of 3 degrees each way absorbs the update spent on starting
        // the fade.
        Assert.InRange(mid, -23f, -17f);
        Kit.Run(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Walk", Kit.State(a));
        Assert.Equal(-40f, pose.PitchOf("ArmR"), 1);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalized_time()
    {
        var (a, pose) = Kit.Make(Kit.Unit());
        // Play takes effect in the next update, which places the state at the given time without
        // moving it on; that is why 0.5 can be expected to three decimals. Halfway through Attack
        // the arm is at -45 degrees.
        a.Play("Attack", 0.5f);
        Kit.Run(0.02f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack") && info.IsTag("Hit"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(-45f, pose.PitchOf("ArmR"), 1);
        Assert.False(info.loop);
        Assert.Equal(1f, info.length, 3);
    }

    [Theory]
    [InlineData("animator speed 0")]
    [InlineData("time scale 0")]
    [InlineData("disabled")]
    public void Nothing_moves_while_frozen(string how)
    {
        var (a, pose) = Kit.Make(Kit.Unit());
        a.Play("Attack");
        Kit.Run(0.3f);
        // Time and pitch are captured in mid-attack and later compared without a tolerance, so
        // even one small step during the freeze fails the test.
        float before = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        float pitch = pose.PitchOf("ArmR");
        switch (how)
        {
            case "animator speed 0": a.speed = 0f; break;
            case "time scale 0": Time.timeScale = 0f; break;
            default: a.enabled = false; break;
        }
        // The trigger and the 2 s run would carry a live animator past the attack's end at 1.25 s.
        // Still being in Attack shows that transitions are held as well as time.
        a.SetTrigger("Attack");
        Kit.Run(2f);
        Assert.Equal(before, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(pitch, pose.PitchOf("ArmR"));
        Assert.Equal("Attack", Kit.State(a));
    }

    [Fact]
    public void Unscaled_animators_play_through_a_pause()
    {
        var (a, _) = Kit.Make(Kit.Unit());
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.Play("Attack");
        Time.timeScale = 0f;
        Kit.Run(0.5f);
        // The 0.5 s run loses one update to entering the state, so the time ends slightly below
        // 0.5.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.45f, 0.5f);
    }

    [Fact]
    public void State_speed_and_its_multiplier_scale_time()
    {
        var c = new AnimatorController();
        c.AddFloat("AttackSpeed", 1f);
        // State speed and parameter multiply: 2 x 0.5 = 1, so the 2 s clip is half done after 1 s
        // and reports a length of 2 s. With the parameter ignored it would already be at its end.
        c.AddState("Swing", Kit.Pitch("Swing", 0f, 10f, loop: true, length: 2f)).WithSpeed(2f, "AttackSpeed");
        var (a, _) = Kit.Make(c);
        a.SetFloat("AttackSpeed", 0.5f);
        Kit.Run(0.02f);
        Kit.Run(1f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(2f, info.length, 3);
    }

    /// <summary>
    /// The smooth case follows 3t² - 2t³: at t = 0.25 that is 0.15625, and 0.15625 x -90 =
    /// -14.0625. At 1.5 s the clip is past its end and holds the last key.
    /// </summary>
    [Theory]
    [InlineData(0.25f, KeyInterpolation.Linear, -22.5f)]
    [InlineData(0.5f, KeyInterpolation.Linear, -45f)]
    [InlineData(0.25f, KeyInterpolation.Smooth, -14.0625f)]
    [InlineData(1.5f, KeyInterpolation.Linear, -90f)]
    public void Bone_poses_follow_the_keys(float seconds, KeyInterpolation mode, float pitch)
    {
        var clip = new AnimationClip("Raise", 1f);
        clip.Track("ArmR").Rot(0f, 0f).Rot(1f, -90f).interpolation = mode;
        // This track is linear in every case, so the hip height follows time alone: at 0.25 s it
        // is -0.75, whatever interpolation the arm uses.
        clip.Track("Hips").Linear().Pos(0f, 0f, -1f, 0f).Pos(1f, 0f, 0f, 0f);
        var c = new AnimatorController();
        c.AddState("Raise", clip);
        var (_, pose) = Kit.Make(c);
        Kit.Run(0.05f, 0.05f); // enters at 0
        Kit.Run(seconds, 0.05f);
        Assert.Equal(pitch, pose.PitchOf("ArmR"), 1);
        Assert.Equal(MathF.Min(1f, seconds) - 1f, pose.bones["Hips"].offset.Y, 2);
    }

    [Fact]
    public void Bones_another_state_does_not_key_return_to_rest()
    {
        // The two clips key different bones with a single key each, so a bone's pose is constant
        // while its state plays. With a fade of 0 the switch is complete at once, and Head must
        // drop from 30 back to 0 although B says nothing about it.
        var a1 = new AnimationClip("A", 1f, loop: true);
        a1.Track("Head").Rot(0f, 30f);
        var b1 = new AnimationClip("B", 1f, loop: true);
        b1.Track("ArmL").Rot(0f, -30f);
        var c = new AnimatorController();
        c.AddBool("Go");
        var sa = c.AddState("A", a1);
        var sb = c.AddState("B", b1);
        sa.AddTransition(sb).If("Go").Duration(0f);
        var (a, pose) = Kit.Make(c);
        Kit.Run(0.1f);
        Assert.Equal(30f, pose.PitchOf("Head"), 1);
        a.SetBool("Go", true);
        Kit.Run(0.1f);
        Assert.Equal(0f, pose.PitchOf("Head"), 1);
        Assert.Equal(-30f, pose.PitchOf("ArmL"), 1);
    }

    /// <summary>
    /// The parameter sets the weights between the neighbouring entries: 0.5 gives -20 degrees and
    /// (2 + 1) / 2 = 1.5 s. A value of 3 lies beyond the last entry and is held at it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0.5f, -20f, 1.5f)]
    [InlineData(1f, -40f, 1f)]
    [InlineData(3f, -40f, 1f)]
    public void Blend_tree_mixes_pose_and_length_by_the_parameter(float speed, float pitch, float length)
    {
        var tree = new BlendTree1D("Move", "Speed")
            .Add(0f, Kit.Pitch("Still", 0f, 0f, loop: true, length: 2f))
            .Add(1f, Kit.Pitch("Go", -40f, -40f, loop: true, length: 1f));
        var c = new AnimatorController();
        c.AddFloat("Speed");
        c.AddState("Move", tree);
        var (a, pose) = Kit.Make(c);
        a.SetFloat("Speed", speed);
        Kit.Run(0.1f);
        Assert.Equal(pitch, pose.PitchOf("ArmR"), 1);
        Assert.Equal(length, a.GetCurrentAnimatorStateInfo(0).length, 3);
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_warn_once_and_change_nothing()
    {
        var (a, _) = Kit.Make(Kit.Unit());
        var lines = new List<string>();
        void Hook(string s) => lines.Add(s);
        // The hook is attached to a static event, so it is removed in the finally block; otherwise
        // it would go on collecting lines from later tests.
        Debug.lineLogged += Hook;
        try
        {
            a.SetFloat("Sped", 1f);
            a.SetFloat("Sped", 1f);
            a.SetBool("Speed", true);
        }
        finally
        {
            Debug.lineLogged -= Hook;
        }
        // Two lines from three calls: the unknown name is reported once although it is set twice,
        // and the bool written to a float parameter adds the other.
        Assert.Equal(2, lines.Count);
        Assert.Equal(0f, a.GetFloat("Speed"));
    }

    public static TheoryData<string, Func<AnimatorController>> BadControllers => new()
    {
        { "unknown parameter", () => { var c = new AnimatorController(); var s = c.AddState("A", Kit.Pitch("a", 0, 0)); s.AddTransition(s).If("Nope"); return c; } },
        { "If on a float", () => { var c = new AnimatorController(); c.AddFloat("Speed"); var s = c.AddState("A", Kit.Pitch("a", 0, 0)); s.AddTransition(s).If("Speed"); return c; } },
        { "Equal on a float", () => { var c = new AnimatorController(); c.AddFloat("Speed"); var s = c.AddState("A", Kit.Pitch("a", 0, 0)); s.AddTransition(s).Equal("Speed", 1); return c; } },
        { "no condition and no exit time", () => { var c = new AnimatorController(); var s = c.AddState("A", Kit.Pitch("a", 0, 0)); s.AddTransition(s); return c; } },
        { "blend tree on a missing parameter", () => { var c = new AnimatorController(); c.AddState("A", new BlendTree1D("t", "Speed").Add(0, Kit.Pitch("a", 0, 0))); return c; } },
        { "no states", () => new AnimatorController() },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Authoring_mistakes_fail_when_the_controller_is_compiled(string why, Func<AnimatorController> build)
    {
        // Building happens outside the Throws check, so a mistake has to get through authoring and
        // be caught by Compile; an exception from the builder itself fails the test.
        var c = build();
        var e = Assert.Throws<InvalidOperationException>(c.Compile);
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    [Fact]
    public void A_controller_in_use_is_frozen_and_shared_clips_too()
    {
        var c = Kit.Unit();
        // The returned animator is not needed: putting the controller to use is what freezes its
        // states, their transitions and the clips they hold.
        Kit.Make(c);
        Assert.Throws<InvalidOperationException>(() => c.AddState("More", Kit.Pitch("m", 0, 0)));
        Assert.Throws<InvalidOperationException>(() => c.states[0].AddTransition(c.states[1]));
        Assert.Throws<InvalidOperationException>(() => ((AnimationClip)c.states[0].motion).Track("ArmR").Rot(0.5f, 3f));
    }
}
