/*
 * Runs each registered animator once a frame, then closes the holes left by those removed
 * meanwhile. An item's owner keeps its slot, the index into the set's array or -1 when absent, so
 * adding and removing need no search. Compact has to report each new index through setSlot, or a
 * later Remove would clear another item's entry.
 */
using System.Runtime.ExceptionServices;

namespace Gravemarch.Engine;

/// <summary>Advances every enabled animator once per frame, after Update and routines.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ActiveSet<Animator> animators = new();

    public override int order => 100;

    public int count => animators.liveCount;

    internal void Add(Animator a) => animators.Add(a, ref a.systemSlot);

    internal void Remove(Animator a) => animators.Remove(ref a.systemSlot);

    protected internal override void AfterUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        ExceptionDispatchInfo? first = null;
        // The count is taken once, so an animator added while the loop runs waits for the next
        // frame.
        int n = animators.count;
        var items = animators.items;
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (a is null || a.destroyed) continue;
            try
            {
                a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                // One broken unit must not freeze the others; the first fault still surfaces.
                if (first is null) first = ExceptionDispatchInfo.Capture(e);
                else Debug.LogError($"Animator on '{a.name}': {e}");
            }
        }
        // Runs before the rethrow, so the holes close even in a frame where an animator failed.
        animators.Compact(static (a, slot) => a.systemSlot = slot);
        first?.Throw();
    }
}

/// <summary>A list with stable slots: removal leaves a hole so a running loop is not disturbed; holes close afterwards.</summary>
internal sealed class ActiveSet<T> where T : class
{
    public T?[] items = new T?[64];
    public int count;
    public int liveCount;
    private int holes;

    public void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        slot = count++;
        liveCount++;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        liveCount--;
    }

    /// <summary>
    /// Slides the survivors down in order: [A, hole, C] becomes [A, C], C is told slot 1, and the
    /// freed tail is cleared so it holds no stale references.
    /// </summary>
    public void Compact(Action<T, int> setSlot)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w] = it;
            setSlot(it, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
