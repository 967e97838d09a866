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
    public Vector3 startRotation = new(38f, -18f, 0f);
    public Vector3 startOffset = new(4f, 18f, -26f);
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
        // Hold the wide shot a moment, then come down to the wall as the rig slides.
        var seq = Tweens.Sequence().SetTarget(this);
        float hold = duration * 0.3f;
        seq.AppendInterval(hold);
        seq.Append(Tweens.To(() => cam.localPosition, v => cam.localPosition = v, end.offset, duration - hold).SetEase(Ease.InOutSine));
        seq.Join(Tweens.To(() => cam.localEulerAngles, v => cam.localEulerAngles = v, end.rotation, duration - hold).SetEase(Ease.InOutSine));
        if (rig.cam is { } c)
            seq.Join(Tweens.To(() => c.fieldOfView, v => c.fieldOfView = v, end.fov, duration - hold).SetEase(Ease.InOutSine));
        seq.OnComplete(() =>
        {
            isPlaying = false;
            rig.OnEndStartAnimation();
        });
    }
}
