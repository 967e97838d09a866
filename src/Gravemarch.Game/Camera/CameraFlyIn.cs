namespace Gravemarch.Game.Cameras;

/// <summary>
/// The authored fly-in of a battle: the camera starts high over the enemies' end of the field and
/// swoops down to the battle framing while the rig slides back to the wall; at the end it tells
/// the rig (as an animation event would).
/// </summary>
public sealed class CameraFlyIn : Behaviour
{
    public CameraControl? control;
    /// <summary>The opening framing: local rotation, offset and field of view of the camera.</summary>
    public Vector3 startRotation = new(34f, -14f, 0f);
    public Vector3 startOffset = new(6f, 17f, -24f);
    public float startFov = 55f;
    public float duration = CameraControl.FlyInDelay + CameraControl.FlyInSlide;

    public bool isPlaying { get; private set; }

    public void SetTrigger(string name)
    {
        if (name == "Start") Play();
    }

    public void Play()
    {
        var rig = control ?? GetComponent<CameraControl>();
        if (rig?.transCam is null || rig.currentState is null)
        {
            Tweens.DelayedCall(duration, () => rig?.OnEndStartAnimation()).SetTarget(this);
            return;
        }
        isPlaying = true;
        var cam = rig.transCam;
        var end = rig.currentState;
        cam.localEulerAngles = startRotation;
        cam.localPosition = startOffset;
        if (rig.cam is not null) rig.cam.fieldOfView = startFov;
        Tweens.Kill(this);
        // Hold the wide shot a moment, then come down to the wall as the rig slides. The angles are
        // blended from the authored values, never read back, so the shot cannot roll.
        float hold = duration * 0.3f;
        var fromRot = startRotation;
        var fromPos = startOffset;
        float fromFov = startFov;
        Tweens.Value(0f, 1f, duration - hold, p =>
            {
                cam.localEulerAngles = Vector3.Lerp(fromRot, end.rotation, p);
                cam.localPosition = Vector3.Lerp(fromPos, end.offset, p);
                if (rig.cam is { } c) c.fieldOfView = fromFov + (end.fov - fromFov) * p;
            }).SetDelay(hold).SetEase(Ease.InOutSine).SetTarget(this)
            .OnComplete(() =>
            {
                isPlaying = false;
                rig.OnEndStartAnimation();
            });
    }
}
