using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Cameras;

public enum CameraState
{
    Home = 0,
    Formation = 1,
    Ingame = 2,
}

/// <summary>One framing of the rig's camera.</summary>
[Serializable]
public sealed class CameraStateData
{
    public CameraState cameraState;
    /// <summary>Local Euler angles of the camera (degrees).</summary>
    public Vector3 rotation;
    /// <summary>Local position of the camera in the rig.</summary>
    public Vector3 offset;
    public float fov = 40f;
}

/// <summary>
/// The side camera rig: moves only along world x. The player drags to pan, flicks to glide on
/// with friction; the target x is clamped between two markers and the rig eases to it. The child
/// camera eases to the current state's framing. A battle starts with a scripted fly-in.
/// </summary>
public sealed class CameraControl : ManualSingletonMono<CameraControl>
{
    public const float ReferenceRate = 1.777f;
    public const float FlyInStartX = 33f;
    public const float FlyInEndX = 22f;
    public const float FlyInDelay = 3f;
    public const float FlyInSlide = 3f;
    public const float FlickThreshold = 20f;
    public const float FlickCap = 100f;

    private float velocity_;
    public float acceleration = -5f;
    public float originA;
    public float t;
    public float side = 1f;
    public float sensitive = 0.1f;
    public float swipe = 1f;
    public Vector3 originMouse;
    public float smoothTime = 0.05f;
    public Transform? min_X, max_X;
    public Transform trans = null!;
    public Vector3 pos;
    public bool isDrag;
    public float move_X_Slide;
    /// <summary>The rig's clock: delta seconds of this frame (game time unless replaced).</summary>
    public Func<float> time = static () => Time.deltaTime;
    public bool IsTeletportCam;
    public Camera? cam;
    public Transform? transCam;
    public List<CameraStateData> states = new();
    public CameraStateData? currentState;
    public float x_Target;
    public float rate = ReferenceRate;
    public float bufferLimit;
    public bool isControlCam;
    /// <summary>Plays the fly-in; the authored one is <see cref="CameraFlyIn"/>.</summary>
    public CameraFlyIn? animator;
    public Action? callBackCam;

    /// <summary>Reads whether the pointer is over an interface element.</summary>
    public Func<bool> isPointerOverUI = static () => EventSystem.IsPointerOverUI();

    public float velocity
    {
        get => velocity_;
        set
        {
            velocity_ = value;
            if (value == 0f) side = 0f;
        }
    }

    public override void OnAwake()
    {
        base.OnAwake();
        trans = transform;
        cam ??= GetComponentInChildren<Camera>(true);
        transCam ??= cam?.transform;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : ReferenceRate;
        bufferLimit = (aspect - ReferenceRate) * 10f;
        SwitchState(SceneManager.GetActiveScene().name == "Buffer" ? CameraState.Home : CameraState.Ingame);
        side = 0f;
        velocity = 0f;
        originA = acceleration;
        x_Target = trans.position.X;
        animator ??= GetComponent<CameraFlyIn>();
    }

    public void SwitchState(CameraState state) => currentState = states.FirstOrDefault(s => s.cameraState == state);

    /// <summary>The battle's fly-in; <paramref name="callback"/> runs when it ends and the player has control.</summary>
    public void OnStarCameraAnim(Action? callback)
    {
        callBackCam = callback;
        isControlCam = false;
        if (animator is not null)
        {
            animator.enabled = true;
            animator.SetTrigger("Start");
        }
        var lp = trans.localPosition;
        trans.localPosition = new Vector3(FlyInStartX, lp.Y, lp.Z);
        x_Target = trans.position.X;
        Tweens.Kill(this);
        var endX = FlyInEndX - bufferLimit;
        Tweens.To(() => trans.localPosition.X, x =>
            {
                var p = trans.localPosition;
                trans.localPosition = new Vector3(x, p.Y, p.Z);
                x_Target = trans.position.X;
            }, endX, FlyInSlide).SetDelay(FlyInDelay).SetEase(Ease.InOutQuad).SetTarget(this);
        // Without an authored animation the fly-in ends with the slide.
        if (animator is null) Tweens.DelayedCall(FlyInDelay + FlyInSlide, OnEndStartAnimation).SetTarget(this);
    }

    /// <summary>End of the fly-in: control goes to the player and the limits fit the screen.</summary>
    public void OnEndStartAnimation()
    {
        var cb = callBackCam;
        callBackCam = null;
        cb?.Invoke();
        isControlCam = true;
        if (animator is not null) animator.enabled = false;
        if (bufferLimit < 0f && min_X is not null) min_X.localPosition = new Vector3(bufferLimit + 6f, 0f, 0f);
        if (max_X is not null) max_X.localPosition = new Vector3(FlyInEndX - bufferLimit, 0f, 0f);
        x_Target = trans.position.X;
    }

    /// <summary>An automatic slide of the rig to world x <paramref name="posTeleport"/>; manual control waits for it.</summary>
    public void OnSlideToPosition(float posTeleport, float duration)
    {
        IsTeletportCam = true;
        acceleration = originA;
        velocity = 0f;
        move_X_Slide = 0f;
        side = 0f;
        x_Target = trans.position.X;
        Tweens.Kill(this);
        Tweens.To(() => x_Target, v => x_Target = v, posTeleport, duration).SetEase(Ease.OutQuad).SetUpdate(true)
            .SetTarget(this).OnComplete(() => IsTeletportCam = false);
    }

    /// <summary>An automatic slide to world x <paramref name="x"/>, kept between the limit markers.</summary>
    public void SlideToward(float x, float duration)
    {
        if (!isControlCam) return;
        float lo = min_X?.position.X ?? float.NegativeInfinity;
        float hi = max_X?.position.X ?? float.PositiveInfinity;
        OnSlideToPosition(hi < lo ? lo : Math.Clamp(x, lo, hi), duration);
    }

    /// <summary>The on-screen slide buttons: 1 or −1 while pressed, 0 when released.</summary>
    public void SlideCamera(int side)
    {
        move_X_Slide = sensitive * 20f * side;
        this.side = side;
    }

    public void OnTeleportPosition(float posTeleport)
    {
        velocity = 0f;
        side = 0f;
        var p = trans.position;
        trans.position = new Vector3(posTeleport, p.Y, p.Z);
        x_Target = posTeleport;
    }

    protected override void Update()
    {
        if (isControlCam) ControlledFrame();
    }

    private void ControlledFrame()
    {
        if (transCam is not null && currentState is not null)
        {
            float k = Mathf.Clamp01(10f * Time.deltaTime);
            transCam.localEulerAngles += k * (currentState.rotation - transCam.localEulerAngles);
            transCam.localPosition += k * (currentState.offset - transCam.localPosition);
            if (cam is not null) cam.fieldOfView += k * (currentState.fov - cam.fieldOfView);
        }
        if (IsTeletportCam) return;

        acceleration = GameConfig.Cam_Acceleration;
        sensitive = GameConfig.Cam_Sensitive;
        swipe = GameConfig.Cam_Swipe;
        smoothTime = GameConfig.Cam_SmoothSpeed;

        float drag = 0f;
        var mouse = Input.mousePosition;
        if (!isPointerOverUI())
        {
            if (Input.GetMouseButtonDown(0))
            {
                side = 0f;
                velocity = 0f;
                isDrag = true;
            }
            else if (Input.GetMouseButton(0))
            {
                drag = (mouse.X - originMouse.X) * sensitive;
            }
            else if (Input.GetMouseButtonUp(0))
            {
                if (!isDrag) return;
                float dx = mouse.X - originMouse.X;
                if (MathF.Abs(dx) > FlickThreshold)
                {
                    velocity = MathF.Min(MathF.Abs(dx), FlickCap) * swipe;
                    side = dx < 0f ? 1f : -1f;
                }
                isDrag = false;
            }
        }
        originMouse = mouse;

        pos = trans.position;
        t = time();
        float s = velocity * t - 0.5f * acceleration * t * t;
        float v = velocity - acceleration * t;
        pos.X = pos.X + s * side - drag + move_X_Slide;
        velocity_ = v;
        if (v == 0f) side = 0f;
        if (v < 0f)
        {
            side = 0f;
            velocity_ = 0f;
        }
        float lo = min_X?.position.X ?? float.NegativeInfinity;
        float hi = max_X?.position.X ?? float.PositiveInfinity;
        x_Target = hi < lo ? lo : Math.Clamp(pos.X, lo, hi);
    }

    // The easing runs after every other update of the frame.
    protected override void LateUpdate()
    {
        float a = Mathf.Clamp01(t * 1000f * smoothTime);
        var p = trans.position;
        trans.position = new Vector3(p.X + a * (x_Target - p.X), p.Y, p.Z);
    }
}
