namespace Gravemarch.Engine;

/// <summary>Makes and controls tweens of the current host.</summary>
public static class Tweens
{
    private static TweenSystem Sys => GameHost.Current.GetSystem<TweenSystem>();

    internal static T Add<T>(T tween) where T : Tween => Sys.Add(tween);

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Sys.Add(new ValueTween<float>(getter, setter, endValue, duration, FloatMath.Instance));

    /// <summary>Whole numbers: the value is rounded each frame (halves to even).</summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Sys.Add(new ValueTween<int>(getter, setter, endValue, duration, IntMath.Instance));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Sys.Add(new ValueTween<Vector2>(getter, setter, endValue, duration, Vector2Math.Instance));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Sys.Add(new ValueTween<Vector3>(getter, setter, endValue, duration, Vector3Math.Instance));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Sys.Add(new ValueTween<Color>(getter, setter, endValue, duration, ColorMath.Instance));

    /// <summary>Rotations take the shortest arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Sys.Add(new ValueTween<Quaternion>(getter, setter, endValue, duration, QuaternionMath.Instance));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var box = new float[] { from };
        return To(() => box[0], v =>
        {
            box[0] = v;
            onValue(v);
        }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; kill the tween to cancel.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Sys.Add(new EmptyTween(Math.Max(0f, delay)));
        t.ease = Ease.Linear;
        t.unscaled = unscaled;
        t.onComplete = callback;
        return t;
    }

    /// <summary>An empty sequence, playing as soon as it is filled.</summary>
    public static Sequence Sequence() => Sys.Add(new Sequence());

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Sys.ForEachMatch(targetOrId, complete ? KillCompleting : KillPlain);
    }

    public static int KillAll(bool complete = false) => Sys.ForEach(complete ? KillCompleting : KillPlain);

    /// <summary>Sends the matching tweens to their end (firing OnComplete); returns how many.</summary>
    public static int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Sys.ForEachMatch(targetOrId, CompleteOne);
    }

    public static int Pause(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Sys.ForEachMatch(targetOrId, PauseOne);
    }

    public static int Play(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Sys.ForEachMatch(targetOrId, PlayOne);
    }

    /// <summary>True if a live, unfinished tween has this target or id (with <paramref name="onlyPlaying"/>, one that is not paused).</summary>
    public static bool IsTweening(object targetOrId, bool onlyPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Sys.ForEachMatch(targetOrId, onlyPlaying ? IsPlayingOne : IsUnfinished) > 0;
    }

    /// <summary>Live top-level tweens of the current host.</summary>
    public static int activeCount => GameHost.HasCurrent ? (GameHost.Current.FindSystem<TweenSystem>()?.activeCount ?? 0) : 0;

    private static readonly Func<Tween, bool> KillPlain = static t =>
    {
        t.Kill();
        return true;
    };

    private static readonly Func<Tween, bool> KillCompleting = static t =>
    {
        t.Kill(true);
        return true;
    };

    private static readonly Func<Tween, bool> CompleteOne = static t =>
    {
        if (t.completed) return false;
        t.Complete();
        return true;
    };

    private static readonly Func<Tween, bool> PauseOne = static t =>
    {
        bool was = t.playing;
        t.playing = false;
        return was;
    };

    private static readonly Func<Tween, bool> PlayOne = static t =>
    {
        bool was = t.playing;
        t.playing = true;
        return !was;
    };

    private static readonly Func<Tween, bool> IsUnfinished = static t => !t.completed;

    private static readonly Func<Tween, bool> IsPlayingOne = static t => t.IsPlaying();
}
