using System.Runtime.ExceptionServices;

namespace Gravemarch.Engine;

/// <summary>
/// Advances the host's tweens after Update and routines. A tween made during a frame starts
/// counting from the next one, so its clock begins at the time it was made.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private static readonly Predicate<Tween> Gone = static t => t.killed || t.parent is not null;

    private readonly List<Tween> tweens = new(256);

    /// <summary>Shakes draw from their own source so they do not disturb the game's seeded draws.</summary>
    internal readonly Random shakeRandom = new(7919);

    /// <summary>Live top-level tweens (sequence parts are counted in their sequence).</summary>
    public int activeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.killed && t.parent is null) n++;
            }
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.system = this;
        tween.createdFrame = host.time.frameCount;
        tweens.Add(tween);
        return tween;
    }

    protected internal override void AfterUpdate()
    {
        var clock = host.time;
        float dt = clock.deltaTime, udt = clock.unscaledDeltaTime;
        int frame = clock.frameCount;
        int n = tweens.Count;
        bool dirty = false;
        Exception? first = null;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null)
            {
                dirty = true;
                continue;
            }
            // A tween dies quietly with the object it animates.
            if (t.TargetDestroyed)
            {
                t.KillNow(false);
                dirty = true;
                continue;
            }
            if (!t.playing || t.completed || t.createdFrame == frame) continue;
            float step = t.unscaled ? udt : dt;
            if (step <= 0f && t.started) continue;
            try
            {
                t.GoTo(t.position + step);
            }
            catch (Exception e)
            {
                // One failing tween must not stop the others; it is dropped and the error reported.
                t.KillNow(false);
                if (first is null) first = e;
                else Debug.LogError("tween failed: " + e);
            }
            if (t.killed) dirty = true;
        }
        if (dirty) tweens.RemoveAll(Gone);
        if (first is not null) ExceptionDispatchInfo.Throw(first);
    }

    internal int ForEachMatch(object targetOrId, Func<Tween, bool> action)
    {
        int count = 0;
        // Callbacks may add or kill tweens; go over a fixed count and skip the dead.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null) continue;
            if (!Matches(t, targetOrId)) continue;
            if (action(t)) count++;
        }
        return count;
    }

    internal int ForEach(Func<Tween, bool> action)
    {
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent is not null) continue;
            if (action(t)) count++;
        }
        return count;
    }

    private static bool Matches(Tween t, object key) =>
        ReferenceEquals(t.targetObject, key) || (t.idObject is not null && t.idObject.Equals(key));
}
