namespace Gravemarch.Engine;

/// <summary>
/// Something that changes over time and is advanced by the <see cref="TweenSystem"/>.
/// Configure it with the fluent extensions in <see cref="TweenSettings"/>; it starts playing at once.
/// A tween's clock starts when it is created: with delay d and duration D it reaches its end
/// after exactly d + D seconds of its clock (game time, or real time after SetUpdate(true)).
/// </summary>
public abstract class Tween
{
    // Loop boundaries and the end are reached this close to their exact time, so that
    // frames of 0.02 s (a float a hair under 0.02) still end a one-second tween on frame 50.
    internal const double Tolerance = 1e-5;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;
    internal object? targetObject;
    internal object? idObject;
    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    /// <summary>Seconds of this tween's clock since it began, its delay included.</summary>
    internal double position;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool playing = true;
    internal int loopsDone;
    internal int currentLoop = -1;
    internal Sequence? parent;
    internal TweenSystem? system;
    internal int createdFrame;
    private CompletionWait? completionWait;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be zero or more");
        this.duration = duration;
    }

    public object? target => targetObject;

    public object? id => idObject;

    public int loopCount => loops;

    public bool isUnscaled => unscaled;

    public bool isComplete => completed;

    /// <summary>True until the tween is killed (completion kills it unless auto-kill is off).</summary>
    public bool IsActive() => !killed;

    /// <summary>True while it is active, not paused and not yet complete.</summary>
    public bool IsPlaying() => !killed && playing && !completed;

    /// <summary>Seconds played, delay excluded; with <paramref name="includeLoops"/> false, within the current loop only.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double t = Math.Max(0.0, position - delay);
        if (loops >= 0) t = Math.Min(t, (double)duration * loops);
        if (!includeLoops && duration > 0f)
        {
            t = Math.Clamp(t - Math.Max(0, currentLoop) * (double)duration, 0.0, duration);
        }
        return (float)t;
    }

    /// <summary>Length in seconds without the delay; infinite for endless loops when loops are included.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return duration;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    /// <summary>A yield instruction that waits until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => completionWait ??= new CompletionWait(this);

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || parent is not null) return;
        if (complete && !completed)
        {
            Complete();
            if (killed) return;
        }
        KillNow(true);
    }

    /// <summary>Jumps to the end (for endless loops, the end of the current loop) and fires OnComplete.</summary>
    public void Complete()
    {
        if (killed || completed || parent is not null) return;
        if (loops >= 0)
        {
            GoTo(delay + (double)duration * loops);
            return;
        }
        int loop = Math.Max(0, currentLoop);
        GoTo(delay + (double)duration * (loop + 1));
        if (!killed) Finish();
    }

    /// <summary>Rewinds to the start values and plays again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (killed || parent is not null) return;
        if (started) Rewind();
        ResetProgress();
        playing = true;
        if (system is not null) createdFrame = system.host.time.frameCount;
    }

    internal void ResetProgress()
    {
        position = 0;
        completed = false;
        loopsDone = 0;
        currentLoop = -1;
    }

    internal bool TargetDestroyed => targetObject is EngineObject eo && eo.destroyed;

    internal double FullLength => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    /// <summary>Puts the tween at <paramref name="pos"/> seconds of its clock, applying values and firing callbacks.</summary>
    internal void GoTo(double pos)
    {
        if (pos < 0) pos = 0;
        double end = FullLength;
        if (pos > end) pos = end;
        position = pos;
        if (pos + Tolerance < delay)
        {
            // Only a sequence playing backwards brings a started tween back into its delay.
            if (started) Apply(EaseAt(0f), 0f, 0);
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
            if (killed) return;
        }

        double t = Math.Max(0.0, pos - delay);
        bool atEnd = loops >= 0 && pos >= end - Tolerance;
        int loop;
        double frac;
        if (duration <= 0f)
        {
            loop = loops > 0 ? loops - 1 : 0;
            frac = 1.0;
            atEnd = loops >= 0;
        }
        else if (atEnd)
        {
            loop = loops - 1;
            frac = 1.0;
        }
        else
        {
            double n = t / duration;
            double k = Math.Round(n);
            if (k >= 1 && Math.Abs(n - k) * duration < Tolerance)
            {
                // Exactly on a loop boundary: show the end of the loop just finished.
                loop = (int)k - 1;
                frac = 1.0;
            }
            else
            {
                loop = (int)Math.Floor(n);
                frac = n - loop;
            }
        }

        if (loop != currentLoop)
        {
            int previous = currentLoop;
            currentLoop = loop;
            LoopChanged(previous, loop);
            if (killed) return;
        }

        float raw = (float)frac;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) raw = (float)(1.0 - frac);
        Apply(EaseAt(raw), raw, loopType == LoopType.Incremental ? loop : 0);
        if (killed) return;
        onUpdate?.Invoke();
        if (killed) return;

        int done = loop + (frac >= 1.0 ? 1 : 0);
        while (loopsDone < done)
        {
            loopsDone++;
            onStepComplete?.Invoke();
            if (killed) return;
        }
        if (done < loopsDone) loopsDone = done;

        if (atEnd) Finish();
    }

    private void Finish()
    {
        if (completed) return;
        completed = true;
        onComplete?.Invoke();
        if (autoKill && parent is null && !killed) KillNow(true);
    }

    internal float EaseAt(float raw)
    {
        if (customEase is not null) return customEase(raw);
        return Easing.Evaluate(ease, raw, overshoot);
    }

    internal virtual void KillNow(bool notify)
    {
        if (killed) return;
        killed = true;
        playing = false;
        if (notify) onKill?.Invoke();
    }

    /// <summary>Called once when the delay has passed: read start values from the target.</summary>
    internal abstract void Begin();

    /// <summary>Writes the value for eased progress <paramref name="eased"/> (raw progress <paramref name="raw"/>) in loop <paramref name="incrementalLoop"/>.</summary>
    internal abstract void Apply(float eased, float raw, int incrementalLoop);

    /// <summary>Called when the tween enters another loop.</summary>
    internal virtual void LoopChanged(int previous, int current) { }

    /// <summary>Puts the start values back.</summary>
    internal virtual void Rewind() => Apply(EaseAt(0f), 0f, 0);

    /// <summary>Swaps start and end: the value jumps to the given end now and tweens back to the current value.</summary>
    internal virtual void MakeFrom() => throw new NotSupportedException(GetType().Name + " has no From form");

    private sealed class CompletionWait(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => !tween.killed && !tween.completed;
    }
}

/// <summary>A tween with no value of its own: a delayed call, or an interval.</summary>
internal sealed class EmptyTween(float duration) : Tween(duration)
{
    internal override void Begin() { }

    internal override void Apply(float eased, float raw, int incrementalLoop) { }
}
