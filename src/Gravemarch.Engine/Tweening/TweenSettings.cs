namespace Gravemarch.Engine;

/// <summary>Fluent settings of a tween; each returns the tween itself, typed as it was.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> of the tween's clock before it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be zero or more");
        if (tween.parent is not null) throw new InvalidOperationException("set the delay before adding the tween to a sequence");
        tween.delay = seconds;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ease = ease;
        tween.customEase = null;
        return tween;
    }

    /// <summary>An ease with its overshoot (Back eases; default 1.70158).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ease = ease;
        tween.overshoot = overshoot;
        tween.customEase = null;
        return tween;
    }

    /// <summary>A curve of our own: progress 0..1 in, eased progress out. Its ends are used as they come.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.parent is not null) throw new InvalidOperationException("set loops before adding the tween to a sequence");
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween animates: it dies with it, and Tweens.Kill(target) finds it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.targetObject = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.idObject = id;
        return tween;
    }

    /// <summary>With auto-kill off a finished tween stays and can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.started) throw new InvalidOperationException("the tween has already started");
        tween.relative = relative;
        return tween;
    }

    /// <summary>Plays backwards: jumps to the given end value now and tweens to the current value (value, move, scale and fade tweens).</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.MakeFrom();
        return tween;
    }

    /// <summary>Once, when the delay has passed.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onStart = action;
        return tween;
    }

    /// <summary>Every frame the tween writes its value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Each time one loop ends.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onStepComplete = action;
        return tween;
    }

    /// <summary>Once, on the frame the tween passes its end (never for endless loops unless completed by hand).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onComplete = action;
        return tween;
    }

    /// <summary>When the tween is killed, including after completion. Not called when it dies with its target.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.onKill = action;
        return tween;
    }

    public static T Pause<T>(this T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.playing = false;
        return tween;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.killed) tween.playing = true;
        return tween;
    }
}
