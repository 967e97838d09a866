/*
 * Runs iterator-based routines and delayed calls against the host's clock. The scheduler steps a
 * routine until it yields something that really waits, records that wait on its Coroutine handle,
 * and tests it in later Resume passes. Nothing here moves by itself: progress comes from calls to
 * Resume and Run. User code may start, stop or cancel work in the middle of a pass, so both
 * classes flag finished items and remove them after the walk.
 */
using System.Collections;

namespace Gravemarch.Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled game time. Safe to cache and yield again.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>
    /// Read when the routine yields it and turned into a deadline, so a later change affects only
    /// later yields.
    /// </summary>
    public float seconds = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that asks itself once per frame whether to go on waiting.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>
    /// Read first at the yield itself, where false lets the routine run on without losing a frame,
    /// then in Update passes of later frames.
    /// </summary>
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? owner;
    /// <summary>
    /// Innermost iterator last. A yielded iterator is pushed and runs to its end, then the one
    /// below continues; when the last one ends, the routine is done.
    /// </summary>
    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double waitUntil;
    internal int yieldFrame;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;

    public bool isDone { get; internal set; }

    /// <summary>
    /// Only marks the handle; a Resume pass drops it from the list. A routine waiting on this one
    /// sees isDone and goes on, just as after a normal end.
    /// </summary>
    public void Stop()
    {
        isDone = true;
        stack.Clear();
    }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, Custom, Routine, EndOfFrame, FixedUpdate }

/// <summary>Runs routines at their resume points in the frame.</summary>
internal sealed class RoutineScheduler(GameHost host)
{
    private readonly List<Coroutine> active = new(64);
    private bool anyDone;

    public int Count => active.Count;

    /// <summary>
    /// Runs the routine up to its first real wait before returning, so one that never waits comes
    /// back already done.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Add(routine);
        active.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in active)
        {
            // The cast makes this a reference comparison, whatever equality Behaviour defines.
            if (co.owner == (object)owner) { co.Stop(); anyDone = true; }
        }
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in active)
        {
            if (co.owner is not null && ReferenceEquals(co.owner.gameObject, go)) { co.Stop(); anyDone = true; }
        }
    }

    /// <summary>Resumes the routines whose wait ended at this point of the frame.</summary>
    public void Resume(ResumePoint point)
    {
        var t = host.time;
        int frame = t.frameCount;
        // Routines started during the pass land beyond n. They have already run to their first
        // wait, so they are first tested in the next pass.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var co = active[i];
            if (co.isDone) { anyDone = true; continue; }
            // Update needs a later frame than the yield, so even a zero-second wait costs a frame.
            // EndOfFrame accepts the same frame: a yield during frame 7's Update resumes at the
            // end of frame 7. Fixed has no frame test, so several fixed passes in one frame can
            // each resume the routine.
            bool ready = point switch
            {
                ResumePoint.Fixed => co.wait == WaitKind.FixedUpdate,
                ResumePoint.EndOfFrame => co.wait == WaitKind.EndOfFrame && frame >= co.yieldFrame,
                _ => frame > co.yieldFrame && co.wait switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.Seconds => t.time >= co.waitUntil - TimeState.Tolerance,
                    WaitKind.Realtime => t.unscaledTime >= co.waitUntil - TimeState.Tolerance,
                    WaitKind.Custom => !co.custom!.keepWaiting,
                    WaitKind.Routine => co.awaited!.isDone,
                    _ => false,
                },
            };
            if (ready) Advance(co);
            if (co.isDone) anyDone = true;
        }
        if (anyDone)
        {
            active.RemoveAll(static c => c.isDone);
            anyDone = false;
        }
    }

    private void Advance(Coroutine co)
    {
        var t = host.time;
        while (co.stack.Count > 0)
        {
            var top = co.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"routine on '{co.owner?.name}' failed: {e}");
                co.Stop();
                return;
            }
            // The routine may have stopped itself inside MoveNext, which empties the stack;
            // popping it below would then throw.
            if (co.isDone) return;
            if (!moved)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                continue;
            }
            co.yieldFrame = t.frameCount;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.Seconds;
                    co.waitUntil = t.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.Realtime;
                    co.waitUntil = t.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    co.wait = WaitKind.Custom;
                    co.custom = c;
                    return;
                case Coroutine other:
                    if (other.isDone) continue;
                    co.wait = WaitKind.Routine;
                    co.awaited = other;
                    return;
                case IEnumerator nested:
                    // The loop steps the nested iterator at once, so entering or leaving one costs
                    // no frame.
                    co.stack.Add(nested);
                    continue;
                default:
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
        co.isDone = true;
    }
}

internal enum ResumePoint { Update, Fixed, EndOfFrame }

/// <summary>Calls made after a delay, optionally repeating, optionally owned by a behaviour.</summary>
internal sealed class DelayedCalls(GameHost host)
{
    private sealed class Entry
    {
        public Behaviour? owner;
        public Action action = null!;
        public double due;
        public float repeat;
        public bool unscaled;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    /// <summary>
    /// Takes calls added while Run walks entries; they are merged afterwards, so even a zero delay
    /// waits for the next pass.
    /// </summary>
    private readonly List<Entry> adding = new();
    private bool running;

    public void Add(Behaviour? owner, Action action, float delay, float repeat, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = host.time;
        // The due time lies on the clock chosen by unscaled, and Run must compare it with that
        // same clock. A negative delay counts as zero.
        var e = new Entry { owner = owner, action = action, repeat = repeat, unscaled = unscaled, due = (unscaled ? t.unscaledTime : t.time) + MathF.Max(0f, delay) };
        (running ? adding : entries).Add(e);
    }

    public void CancelOwner(Behaviour owner)
    {
        // Flags rather than removes, since an action may call this while Run is walking entries.
        foreach (var e in entries) if (e.owner == (object)owner) e.cancelled = true;
        foreach (var e in adding) if (e.owner == (object)owner) e.cancelled = true;
    }

    public bool HasOwner(Behaviour owner) =>
        entries.Exists(e => !e.cancelled && e.owner == (object)owner) || adding.Exists(e => !e.cancelled && e.owner == (object)owner);

    public void Run()
    {
        if (entries.Count == 0) return;
        var t = host.time;
        running = true;
        bool removed = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.cancelled) { removed = true; continue; }
            if (e.owner is not null && (!EngineObject.IsAlive(e.owner) || !e.owner.gameObject.activeInHierarchy) && e.repeat < 0)
            {
                // Delayed calls of a behaviour die with it.
                if (!EngineObject.IsAlive(e.owner)) { e.cancelled = true; removed = true; continue; }
            }
            double now = e.unscaled ? t.unscaledTime : t.time;
            if (now < e.due - TimeState.Tolerance) continue;
            // Settled before the action runs, so a call that throws is still spent or rescheduled.
            // The next due time builds on the last one, not on now, so repeats don't drift. Late
            // repeats catch up one per pass: due 1.0, repeat 0.5 and now 2.1 fires in three
            // passes, moving due to 1.5, 2.0 and 2.5.
            if (e.repeat > 0) e.due += e.repeat;
            else { e.cancelled = true; removed = true; }
            try
            {
                e.action();
            }
            catch (Exception ex)
            {
                Debug.LogError("delayed call failed: " + ex);
            }
        }
        running = false;
        if (removed) entries.RemoveAll(static e => e.cancelled);
        if (adding.Count > 0)
        {
            entries.AddRange(adding);
            adding.Clear();
        }
    }
}
