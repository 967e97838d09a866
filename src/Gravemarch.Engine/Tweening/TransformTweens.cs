/*
 * Starts tweens that move, turn and scale a Transform. Plain shortcuts give Tweens.To a getter and
 * a setter, while jumps, punches, shakes and Euler turns build their own Tween subclass and pass
 * it to Tweens.Add. Tween.GoTo drives those subclasses: once the delay has passed it calls Begin,
 * which reads the start value from the transform, and then Apply writes a value worked out from
 * that start and the progress. Begin runs once per tween, so loops and Restart reuse the same
 * start, end and random offsets.
 */
namespace Gravemarch.Engine;

/// <summary>Tween shortcuts on transforms. Each tween targets the transform, so it dies with its object.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);
    }

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);
    }

    public static Tween TweenMoveX(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The setter reads the position again on each write and replaces only X, so other code or
        // a tween on another axis can change Y and Z meanwhile.
        return Tweens.To(() => t.position.X, v => t.position = t.position with { X = v }, end, duration).SetTarget(t);
    }

    public static Tween TweenMoveY(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.position.Y, v => t.position = t.position with { Y = v }, end, duration).SetTarget(t);
    }

    public static Tween TweenMoveZ(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.position.Z, v => t.position = t.position with { Z = v }, end, duration).SetTarget(t);
    }

    public static Tween TweenLocalMoveX(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, end, duration).SetTarget(t);
    }

    public static Tween TweenLocalMoveY(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, end, duration).SetTarget(t);
    }

    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, end, duration).SetTarget(t);
    }

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops whose tops are <paramref name="power"/> above the straight path.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        MakeJump(t, end, power, jumps, duration, TransformPart.Position);

    public static Tween TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        MakeJump(t, end, power, jumps, duration, TransformPart.LocalPosition);

    /// <summary>Turns to Euler angles <paramref name="euler"/> (degrees) in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new EulerTween(t, false, euler, mode, duration));
    }

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new EulerTween(t, true, euler, mode, duration));
    }

    /// <summary>Turns to <paramref name="end"/> along the shortest arc.</summary>
    public static Tween TweenRotateQuaternion(this Transform t, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.rotation, v => t.rotation = v, end, duration).SetTarget(t);
    }

    public static Tween TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localRotation, v => t.localRotation = v, end, duration).SetTarget(t);
    }

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);
    }

    /// <summary>
    /// The null check happens in the Vector3 overload, which receives the same value on all three
    /// axes.
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back to where it was, <paramref name="vibrato"/> swings in all.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new PunchTween(t, TransformPart.LocalScale, punch, vibrato, elasticity, duration));
    }

    /// <summary>
    /// Works on the local position, so the punch is measured in the parent's space.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new PunchTween(t, TransformPart.LocalPosition, punch, vibrato, elasticity, duration));
    }

    /// <summary>Shakes the local position randomly within <paramref name="strength"/> per axis and settles back.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new ShakeTween(t, strength, vibrato, fadeOut, duration));
    }

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        TweenShakePosition(t, duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>Kills every tween targeting this component (for transform shortcuts, the transform); returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(c);
        return Tweens.Kill(c, complete);
    }

    /// <summary>
    /// Checks the arguments before building anything; a negative or NaN duration is rejected by the
    /// Tween constructor, so a bad call never reaches Tweens.Add.
    /// </summary>
    private static Tween MakeJump(Transform t, Vector3 end, float power, int jumps, float duration, TransformPart part)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "at least one jump");
        return Tweens.Add(new JumpTween(t, part, end, power, jumps, duration));
    }
}

internal enum TransformPart
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>
/// Base for tweens that animate one Vector3 of a transform. Neither its subclasses nor EulerTween
/// override MakeFrom, so asking them for a From form throws NotSupportedException.
/// </summary>
internal abstract class TransformTween(Transform transform, TransformPart part, float duration) : Tween(duration)
{
    protected readonly Transform transform = transform;

    /// <summary>
    /// Must stay matched with Write. A new TransformPart value needs its own case in both, or it is
    /// treated as the local scale.
    /// </summary>
    protected Vector3 Read() => part switch
    {
        TransformPart.Position => transform.position,
        TransformPart.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    protected void Write(Vector3 v)
    {
        switch (part)
        {
            case TransformPart.Position: transform.position = v; break;
            case TransformPart.LocalPosition: transform.localPosition = v; break;
            default: transform.localScale = v; break;
        }
    }
}

/// <summary>Eased travel along the straight path plus evenly timed hops.</summary>
internal sealed class JumpTween : TransformTween
{
    /// <summary>
    /// The end as the caller gave it, a point or a distance; which of the two is settled in Begin.
    /// </summary>
    private readonly Vector3 endSetting;
    private readonly float power;
    private readonly int jumps;
    private Vector3 start, end;

    public JumpTween(Transform t, TransformPart part, Vector3 end, float power, int jumps, float duration) : base(t, part, duration)
    {
        endSetting = end;
        this.end = end;
        this.power = power;
        this.jumps = jumps;
        // Tweens.Add is called without SetTarget, so the constructor sets the target that
        // TargetDestroyed checks.
        targetObject = t;
    }

    internal override void Begin()
    {
        start = Read();
        // The relative flag is read here rather than in the constructor because it can still be
        // set after the tween is built.
        end = relative ? start + endSetting : endSetting;
    }

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        // incrementalLoop is 0 unless the loop type is Incremental, where each loop starts where
        // the last ended: from 0 to 2 on X, loop 1 runs from 2 to 4.
        var offset = (end - start) * incrementalLoop;
        var a = start + offset;
        var b = end + offset;
        // Lands exactly on the end, free of rounding. Both must be 1, because an ease that
        // overshoots can pass through 1 in mid-flight, when the hop height still has to be added.
        if (eased == 1f && raw == 1f)
        {
            Write(b);
            return;
        }
        var p = eased == 0f ? a : a + (b - a) * eased;
        // Hops run on raw time so each takes the same share of the duration.
        float hop = raw * jumps;
        // Keeps the fraction within the current hop. The parabola below is 0 at both ends and
        // peaks at power halfway: with 2 jumps, raw 0.25 gives hop 0.5 and 4 * 0.5 * 0.5 = 1 times
        // power, and raw 0.5 gives 0, a landing.
        hop -= MathF.Floor(hop);
        p.Y += power * 4f * hop * (1f - hop);
        Write(p);
    }
}

/// <summary>A damped swing toward the punch and back; negative swings are scaled by the elasticity.</summary>
internal sealed class PunchTween : TransformTween
{
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    /// <summary>
    /// The value found at Begin, to which the swings return. Apply writes start plus an offset, so
    /// changes made to this part by other code while the tween runs are overwritten.
    /// </summary>
    private Vector3 start;

    public PunchTween(Transform t, TransformPart part, Vector3 punch, int vibrato, float elasticity, float duration) : base(t, part, duration)
    {
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        // At 0 the part never swings past its rest value to the far side; at 1 both sides swing
        // alike before damping.
        this.elasticity = Mathf.Clamp01(elasticity);
        targetObject = t;
    }

    internal override void Begin() => start = Read();

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        // Rests exactly at the start value at both ends, and also where an ease leaves the range 0
        // to 1. The loop number is ignored, so Incremental loops do not drift.
        if (eased >= 1f || eased <= 0f)
        {
            Write(start);
            return;
        }
        // Each unit of vibrato is half a sine wave, so directions alternate. With vibrato 2 and
        // elasticity 0.5, eased 0.25 gives 1 * 0.75 = 0.75 of the punch, and eased 0.75 gives -1 *
        // 0.5 * 0.25 = -0.125.
        float swing = MathF.Sin(eased * MathF.PI * vibrato);
        if (swing < 0f) swing *= elasticity;
        Write(start + punch * (swing * (1f - eased)));
    }
}

/// <summary>Random offsets visited in turn, shrinking to nothing when fading out.</summary>
internal sealed class ShakeTween : TransformTween
{
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly bool fadeOut;
    private Vector3 start;
    /// <summary>
    /// Filled by Begin and empty until then, so Apply relies on Begin having run.
    /// </summary>
    private Vector3[] points = [];

    public ShakeTween(Transform t, Vector3 strength, int vibrato, bool fadeOut, float duration) : base(t, TransformPart.LocalPosition, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.fadeOut = fadeOut;
        // Apply follows raw progress only, so the ease does not alter the shake.
        ease = Ease.Linear;
        targetObject = t;
    }

    internal override void Begin()
    {
        start = Read();
        // About vibrato offsets per second of one loop, counting at least 0.1 s and never fewer
        // than two: vibrato 10 over 0.5 s gives 5 offsets, 7 points and 6 segments.
        int count = Math.Max(2, (int)MathF.Ceiling(vibrato * Math.Max(duration, 0.1f)));
        // Without a generator from the system, the fixed seed gives such tweens the same run of
        // random numbers.
        var rng = system?.shakeRandom ?? new Random(7919);
        // Rest, the random offsets, rest again.
        points = new Vector3[count + 2];
        for (int i = 1; i <= count; i++)
        {
            // Maps the range 0 to 1 onto -1 to 1 for each axis. The first and last points are left
            // at zero, which is what makes the shake start and end at rest.
            points[i] = new Vector3(
                strength.X * (float)(rng.NextDouble() * 2 - 1),
                strength.Y * (float)(rng.NextDouble() * 2 - 1),
                strength.Z * (float)(rng.NextDouble() * 2 - 1));
        }
    }

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        if (raw >= 1f || raw <= 0f)
        {
            Write(start);
            return;
        }
        int segments = points.Length - 1;
        float x = raw * segments;
        // The cap keeps points[i + 1] inside the array. With 6 segments, raw 0.25 gives x = 1.5,
        // halfway between points 1 and 2.
        int i = Math.Min((int)x, segments - 1);
        var offset = Vector3.Lerp(points[i], points[i + 1], x - i);
        // Fades in step with time: at raw 0.25 three quarters of the offset remain.
        if (fadeOut) offset *= 1f - raw;
        Write(start + offset);
    }
}

/// <summary>Tweens Euler angles, so a literal difference of several turns spins that many times.</summary>
internal sealed class EulerTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3 endSetting;
    private readonly RotateMode mode;
    /// <summary>
    /// end is the angle interpolated towards and may lie outside one turn; asked keeps the
    /// requested angles for the final write.
    /// </summary>
    private Vector3 start, end, asked;

    public EulerTween(Transform t, bool local, Vector3 end, RotateMode mode, float duration) : base(duration)
    {
        transform = t;
        this.local = local;
        endSetting = end;
        this.end = end;
        this.mode = mode;
        targetObject = t;
    }

    internal override void Begin()
    {
        start = Quat.ToEuler(local ? transform.localRotation : transform.rotation);
        end = relative ? start + endSetting : endSetting;
        asked = end;
        // Fast turns each axis by at most half a turn: from 350 to 10 the difference -340 becomes
        // 20, so end is 370. Whole turns drop out here, even relative ones; other modes keep the
        // literal difference.
        if (mode == RotateMode.Fast)
        {
            end = start + new Vector3(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));
        }
    }

    private static float Shortest(float d)
    {
        // The remainder keeps the sign of d and lies between -360 and 360, so one correction
        // brings it above -180 and up to 180: 190 becomes -170, and -180 becomes 180.
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        var offset = (end - start) * incrementalLoop;
        var a = start + offset;
        // Later Incremental loops cannot use the asked angles, since they must continue from the
        // wrapped end: in the 350 to 10 case, loop 1 runs from 370 to 390.
        var b = incrementalLoop == 0 ? asked : end + offset;
        // The short way round ends on the angles asked for, not their wrapped equivalent.
        var e = eased == 1f ? b : eased == 0f ? a : a + (end + offset - a) * eased;
        // Interpolates the angles first and converts afterwards, because a quaternion cannot hold
        // more than a full turn and several spins would be lost.
        var q = Quat.Euler(e);
        if (local) transform.localRotation = q;
        else transform.rotation = q;
    }
}
