/*
 * Checks what an animator passes on to others: events to state listeners, root motion to
 * transforms, and bone poses to a rendered model. Listener tests compare a log of enter, middle
 * and exit events with the time played, where the middle event belongs to a listener's mark in
 * normalized time. Root motion tests share one rising clip and read how far the object has moved.
 * Pose tests call Advance directly, first with 0 to enter the state and then with the time to
 * play, so their poses can be worked out exactly.
 */
namespace Gravemarch.Engine.Tests.Animation;

public class ListenerTests
{
    [Fact]
    public void Attack_hears_enter_middle_then_exit_when_the_fade_back_ends()
    {
        // The mark at 0.45 falls between the first two checks, at 0.4 s and 0.6 s. The last check,
        // at 1.3 s, is just past the fade's end at 1.25 s, where the exit is reported.
        var rec = new RecordingListener { mark = 0.45f };
        var (a, _) = Kit.Make(Kit.Unit(rec));
        a.SetTrigger("Attack");
        Kit.Run(0.4f);
        Assert.Equal(["enter Attack"], rec.log);
        Kit.Run(0.2f);
        Assert.Equal(["enter Attack", "middle Attack"], rec.log);
        // Exit time 1, fade 0.25 s: still playing (fading out) at 1.2 s.
        Kit.Run(0.6f);
        Assert.Equal(2, rec.log.Count);
        Kit.Run(0.1f);
        Assert.Equal(["enter Attack", "middle Attack", "exit Attack"], rec.log);
    }

    [Fact]
    public void Leaving_before_the_mark_gives_enter_and_exit_only()
    {
        // The death comes at 0.3 s, before the mark at 0.6. The state is left for good, so the
        // middle event is dropped and not delivered late with the exit.
        var rec = new RecordingListener { mark = 0.6f };
        var (a, _) = Kit.Make(Kit.Unit(rec));
        a.SetTrigger("Attack");
        Kit.Run(0.3f);
        a.SetInteger("Index_Dead", 1);
        a.SetTrigger("Dead");
        Kit.Run(1f);
        Assert.Equal(["enter Attack", "exit Attack"], rec.log);
    }

    /// <summary>
    /// The frame times range from far finer than a loop to 0.37 s, which steps over the mark
    /// without landing on it: the third loop goes from 2.22 s to 2.59 s, across 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    public void A_looping_state_passes_its_mark_once_per_loop_at_any_frame_rate(float dt)
    {
        var rec = new RecordingListener { mark = 0.5f };
        var c = new AnimatorController();
        c.AddState("Walk", Kit.Pitch("w", 0f, 0f, loop: true)).AddListener(rec);
        var (a, _) = Kit.Make(c);
        a.Advance(0f); // enters at 0
        float t = 0f;
        // Stopping before 3.2 s is exceeded keeps each frame time's total between 2.5 s and 3.5 s,
        // so exactly the marks at 0.5, 1.5 and 2.5 have been passed. With steps of 0.37 s the
        // total is 2.96 s.
        while (t + dt <= 3.2f)
        {
            a.Advance(dt);
            t += dt;
        }
        Assert.Equal(3, rec.middles);
    }

    /// <summary>
    /// The boundaries count: a mark at 0 is passed on entering, and a mark at 1 is passed on
    /// reaching the end, once, although the state stays there for the rest of the 3 s. A mark at
    /// 1.5 is out of reach for a clip that does not loop.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 0)]
    public void A_clip_that_holds_its_end_passes_a_mark_at_most_once(float mark, int expected)
    {
        var rec = new RecordingListener { mark = mark };
        var c = new AnimatorController();
        c.AddState("Once", Kit.Pitch("o", 0f, 0f)).AddListener(rec);
        var (_, _) = Kit.Make(c);
        Kit.Run(3f);
        Assert.Equal(expected, rec.middles);
    }

    [Fact]
    public void The_incoming_state_enters_before_the_outgoing_one_exits()
    {
        var rec = new RecordingListener();
        var c = new AnimatorController();
        c.AddBool("Go");
        var from = c.AddState("From", Kit.Pitch("f", 0f, 0f, loop: true)).AddListener(rec);
        var to = c.AddState("To", Kit.Pitch("t", 0f, 0f, loop: true)).AddListener(rec);
        // The 0.3 s fade separates the two events: 0.1 s after the switch both states are playing
        // and only the enter has been reported, while the exit follows once the fade is over.
        from.AddTransition(to).If("Go").Duration(0.3f);
        var (a, _) = Kit.Make(c);
        Kit.Run(0.1f);
        a.SetBool("Go", true);
        Kit.Run(0.1f);
        Assert.Equal(["enter From", "enter To"], rec.log);
        Kit.Run(0.3f);
        Assert.Equal(["enter From", "enter To", "exit From"], rec.log);
    }

    private sealed class Counter : AnimStateListener
    {
        public int updates;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) => updates++;
    }

    [Fact]
    public void Every_animator_plays_with_its_own_listener_copies()
    {
        var c = new AnimatorController();
        c.AddState("Loop", Kit.Pitch("l", 0f, 0f, loop: true)).AddListener(new Counter());
        // The new host is not kept in a variable, because it is reached through GameHost.Current
        // from here on.
        new GameHost(new HostOptions { strict = true });
        var first = new GameObject("a").AddComponent<Animator>();
        first.runtimeAnimatorController = c;
        var second = new GameObject("b").AddComponent<Animator>();
        second.runtimeAnimatorController = c;
        GameHost.Current.Run(5);
        second.enabled = false;
        GameHost.Current.Run(5);
        // Both animators share one controller but count apart: the first is updated in all 10
        // frames, the second only in the 5 before it is disabled. The listener held by the
        // controller stays at 0 because the animators play with copies of it.
        Assert.Equal(10, first.GetListeners<Counter>().Single().updates);
        Assert.Equal(5, second.GetListeners<Counter>().Single().updates);
        Assert.Equal(0, ((Counter)c.states[0].listeners[0]).updates);
    }

    /// <summary>
    /// Calls back into the animator from inside an event, while the animator is still carrying out
    /// a transition.
    /// </summary>
    private sealed class Replayer : AnimStateListener
    {
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) => animator.Play("Attack");
    }

    [Fact]
    public void A_listener_that_plays_a_state_on_exit_takes_effect_on_the_next_update()
    {
        // Only Attack has the recorder and only Idle has the replayer. The replay therefore leaves
        // Attack without asking for another one, and the log ends after the second enter.
        var rec = new RecordingListener();
        var c2 = new AnimatorController();
        c2.AddBool("Go");
        var s1 = c2.AddState("Idle", Kit.Pitch("i", 0f, 0f, loop: true)).AddListener(new Replayer());
        var s2 = c2.AddState("Attack", Kit.Pitch("a", 0f, 0f)).AddListener(rec);
        s1.AddTransition(s2).If("Go").Duration(0f);
        var (b, _) = Kit.Make(c2);
        Kit.Run(0.1f);
        b.SetBool("Go", true);
        Kit.Run(0.02f);
        Kit.Run(0.02f);
        // The transition entered Attack; Idle's exit asked to play Attack again, which re-enters it once.
        Assert.Equal(["enter Attack", "exit Attack", "enter Attack"], rec.log);
    }
}

public class RootMotionTests
{
    private sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        /// <summary>
        /// The test has to set body and animator before the first update, since OnAnimatorMove uses
        /// both without a null check.
        /// </summary>
        public Transform? body;
        public Animator? animator;
        public int calls;

        public void OnAnimatorMove()
        {
            calls++;
            // Takes the position the animator has worked out and gives it to the parent body; the
            // animator's own object follows as its child.
            body!.position = animator!.rootPosition;
        }
    }

    private static (Animator, GameObject) Rise(bool loop = false)
    {
        var clip = new AnimationClip("Rise", 2f, loop);
        clip.Track("Hips").Pos(0f, 0f, -1f, 0f).Pos(1f, 0f, 0f, 0f);
        clip.WithRootMotion(new Vector3(0f, 0f, 1f));
        var c = new AnimatorController();
        c.AddState("Rise", clip);
        var (a, _) = Kit.Make(c);
        // The clip moves one unit along Z over its 2 s. A turn of 90 degrees about Y points that
        // forward direction along world X, so the object goes from x = 5 to x = 6 and its Z stays
        // at 0.
        a.transform.rotation = Quat.Euler(0f, 90f, 0f);
        a.transform.position = new Vector3(5f, 0f, 0f);
        return (a, a.gameObject);
    }

    [Fact]
    public void Root_motion_moves_the_object_by_the_clip_total_along_its_facing()
    {
        var (a, go) = Rise();
        a.applyRootMotion = true;
        Kit.Run(1f);
        // Half of the 2 s clip gives half a unit. One decimal is enough here because the run
        // includes the update that enters the state.
        Assert.Equal(5.5f, go.transform.position.X, 1);
        Kit.Run(2f);
        Assert.Equal(6f, go.transform.position.X, 3);
        Assert.Equal(0f, go.transform.position.Z, 3);
        // By now the clip has been over for about a second, so the last update reports no
        // movement.
        Assert.Equal(Vector3.Zero, a.deltaPosition);
    }

    [Fact]
    public void Without_root_motion_the_object_stays_but_the_delta_is_reported()
    {
        var (a, go) = Rise();
        Kit.Run(0.5f);
        Assert.Equal(5f, go.transform.position.X);
        // One unit over 2 s is 0.01 for an update of 0.02 s. The delta is already turned into the
        // object's facing, so it shows on X.
        Assert.Equal(0.01f, a.deltaPosition.X, 4);
    }

    [Fact]
    public void A_looping_root_motion_adds_one_total_per_loop()
    {
        var (a, go) = Rise(loop: true);
        a.applyRootMotion = true;
        Kit.Run(0.02f);
        // 5 s of a 2 s loop is 2.5 rounds, so x goes from 5 to 7.5. The short run before it takes
        // care of entering the state.
        Kit.Run(5f);
        Assert.Equal(7.5f, go.transform.position.X, 2);
    }

    [Fact]
    public void A_move_handler_takes_over_and_moves_the_body_instead()
    {
        var (a, go) = Rise();
        var body = new GameObject("body");
        // The body takes over the object's world pose before the object becomes its child with a
        // zero local pose, so nothing jumps and the motion still starts at x = 5 facing along X.
        body.transform.SetPositionAndRotation(go.transform.position, go.transform.rotation);
        go.transform.SetParent(body.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        var mover = go.AddComponent<Mover>();
        mover.body = body.transform;
        mover.animator = a;
        a.applyRootMotion = true;
        Kit.Run(3f);
        Assert.True(mover.calls > 0);
        Assert.Equal(6f, body.transform.position.X, 3);
        // The child is at 6 too, so its local offset is still zero: with a handler present the
        // animator does not also move its own object, which would have put it at 7.
        Assert.Equal(6f, go.transform.position.X, 3);
        // With the handler disabled and root motion off, playing the clip again must move neither
        // object.
        mover.enabled = false;
        a.applyRootMotion = false;
        a.Play("Rise");
        Kit.Run(3f);
        Assert.Equal(6f, go.transform.position.X, 3);
    }
}

public class ModelPoseTests
{
    private static ProceduralModel Figure() =>
        new ModelBuilder("Figure")
            .Bone("Hips", null, new Vector3(0, 1, 0)).Box(new Vector3(0.4f, 0.2f, 0.2f), Color.red)
            .Bone("ArmR", "Hips", new Vector3(0.3f, 0.5f, 0)).Box(new Vector3(0.1f, 0.6f, 0.1f), Color.green, new Vector3(0, -0.3f, 0))
            .Build();

    /// <summary>
    /// Works for rotations about X alone, where X is sin(a/2) and W is cos(a/2). For -45 degrees
    /// these are -0.383 and 0.924, and twice the arc tangent gives -45 back.
    /// </summary>
    private static float Pitch(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;

    [Fact]
    public void A_model_renderer_below_the_animator_is_posed_and_a_new_model_is_picked_up()
    {
        new GameHost(new HostOptions { strict = true });
        var root = new GameObject("unit");
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        var renderer = body.AddComponent<ModelRenderer>();
        renderer.model = Figure();
        var c = new AnimatorController();
        c.AddState("Raise", Kit.Pitch("Raise", 0f, -90f));
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.Advance(0f);
        a.Advance(0.5f);
        Assert.Same(renderer, a.posedRenderer);
        Assert.Equal(-45f, Pitch(renderer.GetBone("ArmR")!.poseRotation), 1);
        Assert.Equal(Quaternion.Identity, renderer.GetBone("Hips")!.poseRotation);

        // The animator has to notice the new model by itself and pose its bones. The state keeps
        // its time through the change: 0.5 + 0.25 = 0.75 of the way to -90 is -67.5.
        renderer.model = Figure();
        a.Advance(0.25f);
        Assert.Equal(-67.5f, Pitch(renderer.GetBone("ArmR")!.poseRotation), 1);
    }

    [Fact]
    public void The_pose_goes_into_the_model_when_it_is_read_and_a_bone_set_after_the_update_stays()
    {
        new GameHost(new HostOptions { strict = true });
        var root = new GameObject("unit");
        var renderer = root.AddComponent<ModelRenderer>();
        renderer.model = Figure();
        // The bone is fetched before the first update and then read directly. Asking the renderer
        // for it later would count as reading the figure and bring the pose in, as the test above
        // relies on.
        var arm = renderer.GetBone("ArmR")!;
        var c = new AnimatorController();
        c.AddState("Raise", Kit.Pitch("Raise", 0f, -90f));
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        a.Advance(0f);
        a.Advance(0.25f);
        a.Advance(0.25f);
        // Nobody has read the figure yet: nothing was posed.
        Assert.Equal(Quaternion.Identity, arm.poseRotation);
        // Drawn: the pose of the last update.
        renderer.Contribute(new RenderList(), null);
        Assert.Equal(-45f, Pitch(arm.poseRotation), 1);

        a.Advance(0.25f);
        var held = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // This update's pose has not been written yet when the arm is set by hand. Drawing must
        // not lay that pending pose over the newer value.
        renderer.SetBonePose("ArmR", held);
        renderer.Contribute(new RenderList(), null);
        Assert.Equal(held, arm.poseRotation);
        Assert.Equal(Quaternion.Identity, renderer.GetBone("Hips")!.poseRotation);
    }

    [Fact]
    public void A_pose_target_set_by_hand_wins_over_the_model()
    {
        new GameHost(new HostOptions { strict = true });
        var root = new GameObject("unit");
        var renderer = root.AddComponent<ModelRenderer>();
        renderer.model = Figure();
        var fake = root.AddComponent<FakePose>();
        var c = new AnimatorController();
        c.AddState("Raise", Kit.Pitch("Raise", 0f, -90f));
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        // Set before the first Advance, so the whole clip goes to the fake. The renderer on the
        // same object, which would otherwise be picked up, keeps its rest pose.
        a.poseTarget = fake;
        a.Advance(0f);
        a.Advance(1f);
        Assert.Equal(-90f, fake.PitchOf("ArmR"), 1);
        Assert.Equal(Quaternion.Identity, renderer.GetBone("ArmR")!.poseRotation);
    }
}
