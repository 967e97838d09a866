/*
 * Drives a CameraControl frame by frame with a scripted pointer and checks where the camera rig
 * ends up. Each test builds a fresh Rig, which sets up a host, the camera hierarchy and two limit
 * markers, then feeds it presses, drags and idle frames of 0.02 s. Expected positions are worked
 * out from pixels, sensitivity, easing and friction, so they depend on the frame length and on the
 * number of frames run. The Rig constructor replaces static state such as the preference store,
 * screen size and camera instance, so tests change settings only after building it.
 */
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Battle;

public class CameraControlTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// One camera in a minimal scene: the rig starts at x = 14, midway between limit markers at 6
    /// and 22, which leaves 8 units of travel either way.
    /// </summary>
    private sealed class Rig
    {
        public readonly GameHost host;
        public readonly CameraControl control;
        public readonly InputSystem input;
        public bool overUI;

        public Rig(int screenWidth = 1280, int screenHeight = 720, bool control = true)
        {
            PlayerPrefs.store = PreferenceStore.InMemory();
            Screen.width = screenWidth;
            Screen.height = screenHeight;
            host = new GameHost(new HostOptions { strict = true });
            CameraControl.instance = null;
            input = host.GetSystem<InputSystem>();
            // Markers, framing and the pointer check are all assigned before EndConstruct, so the
            // control is fully wired by the first frame.
            host.BeginConstruct();
            var root = new GameObject("CameraRoot");
            var rig = new GameObject("Rig");
            rig.transform.SetParent(root.transform, false);
            var camGo = new GameObject("Camera");
            camGo.transform.SetParent(rig.transform, false);
            camGo.AddComponent<Camera>();
            var min = new GameObject("min_X");
            min.transform.SetParent(root.transform, false);
            min.transform.localPosition = new Vector3(6f, 0f, 0f);
            var max = new GameObject("max_X");
            max.transform.SetParent(root.transform, false);
            max.transform.localPosition = new Vector3(22f, 0f, 0f);
            rig.transform.localPosition = new Vector3(14f, 0f, 0f);
            // The constructor's bool parameter is also called control and hides the field, hence
            // the "this." on each use of the component.
            this.control = rig.AddComponent<CameraControl>();
            this.control.min_X = min.transform;
            this.control.max_X = max.transform;
            this.control.states.Add(new CameraStateData { cameraState = CameraState.Ingame, rotation = new Vector3(20f, 0f, 0f), offset = new Vector3(0f, 8f, -20f), fov = 40f });
            // The lambda reads overUI at each call, so a test can move the pointer on or off the
            // interface between frames.
            this.control.isPointerOverUI = () => overUI;
            host.EndConstruct();
            this.control.isControlCam = control;
            Frame(new Vector2(640f, 300f), false);
        }

        public float x => control.transform.position.X;

        public void Frame(Vector2 pointer, bool pressed)
        {
            // Input goes in before the tick, so the frame being run already sees this pointer
            // state.
            input.FeedPointer(pointer, pressed);
            host.Tick(Dt);
        }

        /// <summary>Press at <paramref name="from"/>, move by the steps (pixels per frame); the last step is the release frame's.</summary>
        public void Drag(float from, params float[] steps)
        {
            // Takes one press frame, a held frame for each step but the last, then the release
            // frame. Steps of -40, -40, -40, -20 from 640 hold at 600, 560 and 520 and release at
            // 500. A single step has no held movement, which makes it a flick; at least one step
            // is required.
            float px = from;
            Frame(new Vector2(px, 300f), true);
            for (int i = 0; i < steps.Length - 1; i++)
            {
                px += steps[i];
                Frame(new Vector2(px, 300f), true);
            }
            Frame(new Vector2(px + steps[^1], 300f), false);
        }

        /// <summary>The share of the gap the rig closes per frame.</summary>
        public float ease => Math.Clamp(Dt * 1000f * control.smoothTime, 0f, 1f);

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Frame(new Vector2(640f, 300f), false);
        }
    }

    [Fact]
    public void A_drag_moves_the_rig_against_the_finger_and_a_slow_release_leaves_it_there()
    {
        var r = new Rig();
        r.Drag(640f, -40f, -40f, -40f, -20f);
        // 120 px held at 0.05 units per pixel to the right; each frame's pan starts from where the
        // easing left the rig, so the rig covers the easing share of it. The 20 px release does not glide.
        float expected = 14f + r.ease * 0.05f * 120f;
        Assert.Equal(expected, r.x, 3);
        Assert.Equal(0f, r.control.velocity);
        // Another 40 idle frames show that no unfinished part of the pan is made up after the
        // release.
        r.Run(40);
        Assert.Equal(expected, r.x, 3);
    }

    [Fact]
    public void A_flick_glides_at_the_capped_speed_and_slows_by_the_friction()
    {
        var r = new Rig();
        r.Drag(900f, 300f);
        // Moving right (dx > 0) glides the rig left, at 100 × swipe.
        Assert.Equal(-1f, r.control.side);
        // The swipe is capped at 2.5, giving 250 units/s, and the release frame already takes off
        // 15 × 0.02 = 0.3, which leaves 249.7.
        Assert.Equal(100f * 2.5f - 15f * Dt, r.control.velocity, 3);
        r.Run(50);
        // The release frame and 50 idle ones make 51 frames of friction: 250 - 15.3 = 234.7.
        Assert.Equal(250f - 15f * Dt * 51, r.control.velocity, 1);
        // The view stops at the left marker however fast it glides.
        Assert.Equal(6f, r.control.x_Target, 3);
        Assert.Equal(6f, r.x, 1);
    }

    [Fact]
    public void A_glide_stops_when_the_friction_has_used_up_its_speed()
    {
        var r = new Rig();
        GameConfig.Cam_Swipe = 0.2f;
        r.Drag(640f, 25f);
        // 25 px × 0.2 = 5 units/s, losing 15 units/s every second: gone in 1/3 s.
        Assert.True(r.control.velocity > 0f);
        // After 15 frames of friction 5 - 4.5 = 0.5 units/s remain. The next four frames pass the
        // 17th, where 5 - 5.1 would go below zero, so speed and side must both be exactly 0.
        r.Run(14);
        Assert.True(r.control.velocity > 0f);
        r.Run(4);
        Assert.Equal((0f, 0f), (r.control.velocity, r.control.side));
    }

    [Fact]
    public void A_press_on_the_interface_neither_drags_nor_stops_a_glide()
    {
        var r = new Rig();
        // A weak swipe keeps the glide clear of the right marker. At the 250 units/s cap a frame
        // covers 5 units, and two frames from 14 would reach the limit at 22, where the target
        // could no longer be seen to move.
        GameConfig.Cam_Swipe = 0.1f;
        r.Drag(900f, -300f);
        float v = r.control.velocity;
        float target = r.control.x_Target;
        Assert.True(v > 0f);
        r.overUI = true;
        r.Frame(new Vector2(500f, 300f), true);
        r.Frame(new Vector2(200f, 300f), true);
        Assert.True(r.control.velocity > 0f && r.control.velocity < v);
        Assert.True(r.control.x_Target > target);
        Assert.False(r.control.isDrag);
        // Released outside the interface: the frame ends at the release check.
        r.overUI = false;
        float before = r.control.x_Target;
        r.Frame(new Vector2(200f, 300f), false);
        Assert.Equal(before, r.control.x_Target);
    }

    [Fact]
    public void Settings_saved_mid_drag_take_effect_on_the_next_frame()
    {
        var r = new Rig();
        r.Frame(new Vector2(640f, 300f), true);
        r.Frame(new Vector2(620f, 300f), true);
        Assert.Equal(r.x + r.ease * 20f * 0.05f, r.control.x_Target, 3);
        GameConfig.Cam_Sensitive = 0.2f;
        // Taken before the frame because the pan starts from where the rig stands: 20 px × 0.2
        // moves the target 4 units, where the former 0.05 would give 1.
        float x = r.x;
        r.Frame(new Vector2(600f, 300f), true);
        Assert.Equal(x + 20f * 0.2f, r.control.x_Target, 3);
        Assert.Equal(0.2f, r.control.sensitive);
    }

    [Fact]
    public void During_an_automatic_slide_drags_are_ignored_and_the_rig_arrives()
    {
        var r = new Rig();
        r.control.OnSlideToPosition(8f, 1f);
        // The drag pulls the view right while the slide heads left to 8, so a drag that got
        // through would work against it. It lasts three frames, too short for the slide to finish.
        r.Drag(640f, -200f, -200f);
        Assert.True(r.control.IsTeletportCam);
        r.Run(80);
        Assert.False(r.control.IsTeletportCam);
        Assert.Equal(8f, r.x, 1);
    }

    /// <summary>
    /// The expected limits follow 10 × (1.777 - width / height). For 4:3 that is 4.437, so 6
    /// becomes 1.563 and 22 becomes 26.437. For 2:1 it is -2.23, which pulls the right marker in to
    /// 19.77 and leaves the left at 6.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1.563f, 26.437f)]   // 4:3: both markers move
    [InlineData(1440, 720, 6f, 19.77f)]        // 2:1: only the right one
    [InlineData(1280, 720, 6f, 21.992f)]   // 16:9 is a hair wider than the reference 1.777
    public void After_the_fly_in_the_limits_fit_the_screen_shape(int w, int h, float min, float max)
    {
        var r = new Rig(w, h, control: false);
        bool started = false;
        r.control.OnStarCameraAnim(() => started = true);
        // Checked before any tick: the call itself must put the rig at the start of the flight.
        Assert.Equal(CameraControl.FlyInStartX, r.control.transform.localPosition.X);
        r.Run((int)(5.9f / Dt));
        Assert.False(started);
        Assert.False(r.control.isControlCam);
        // The two runs bracket the end of the flight between about 5.9 and 6.2 s, when the
        // callback fires and the player gets control.
        r.Run((int)(0.3f / Dt));
        Assert.True(started && r.control.isControlCam);
        Assert.Equal(min, r.control.min_X!.localPosition.X, 2);
        Assert.Equal(max, r.control.max_X!.localPosition.X, 2);
        Assert.Equal(CameraControl.FlyInEndX - r.control.bufferLimit, r.control.transform.localPosition.X, 1);
    }

    [Fact]
    public void The_camera_eases_to_the_framing_of_its_state()
    {
        var r = new Rig();
        // Ingame is the only framing in the list. The camera eases towards it, so after 60 frames
        // (1.2 s) the values are compared with a tolerance.
        r.Run(60);
        var cam = r.control.transCam!;
        Assert.True(Vector3.Distance(new Vector3(0f, 8f, -20f), cam.localPosition) < 0.01f);
        Assert.Equal(40f, r.control.cam!.fieldOfView, 1);
        Assert.Equal(20f, cam.localEulerAngles.X, 1);
    }
}
