namespace Gravemarch.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Tweens added to a sequence are played by it
/// (their own Kill/Complete/Restart do nothing; control the sequence instead). A sequence is
/// fixed once it has started. Its default ease is Linear; an Incremental loop plays like Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public double start;
        public double span;
        public Tween? tween;
        public Action? callback;
        public bool fired;
    }

    private readonly List<Item> items = new();
    private double length;
    private double lastStart;
    private double lastTau;

    internal Sequence() : base(0f) => ease = Ease.Linear;

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(length, tween);

    /// <summary>Adds a tween at the same time as the last item added.</summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween);

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (float.IsNaN(atPosition) || atPosition < 0f) throw new ArgumentOutOfRangeException(nameof(atPosition), atPosition, "position must be zero or more");
        return Add(atPosition, tween);
    }

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "interval must be zero or more");
        EnsureOpen();
        lastStart = length;
        length += seconds;
        duration = (float)length;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)length, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(atPosition) || atPosition < 0f) throw new ArgumentOutOfRangeException(nameof(atPosition), atPosition, "position must be zero or more");
        EnsureOpen();
        items.Add(new Item { start = atPosition, callback = callback });
        lastStart = atPosition;
        if (atPosition > length)
        {
            length = atPosition;
            duration = (float)length;
        }
        return this;
    }

    private Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.killed) throw new ArgumentException("the tween has been killed", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.started) throw new ArgumentException("the tween has already started", nameof(tween));
        // An endless tween would make the sequence endless; it plays one loop here.
        if (tween.loops < 0) tween.loops = 1;
        tween.parent = this;
        double span = tween.FullLength;
        items.Add(new Item { start = at, span = span, tween = tween });
        lastStart = at;
        if (at + span > length)
        {
            length = at + span;
            duration = (float)length;
        }
        return this;
    }

    private void EnsureOpen()
    {
        if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (killed) throw new InvalidOperationException("the sequence has been killed");
    }

    internal override void Begin()
    {
        // Stable sort by start time, so joined items keep the order they were added in.
        for (int i = 1; i < items.Count; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].start > it.start)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = it;
        }
        lastTau = 0;
    }

    internal override void LoopChanged(int previous, int current)
    {
        if (previous >= 0 && loopType != LoopType.Yoyo && current > previous) RewindChildren();
        for (int i = 0; i < items.Count; i++)
        {
            items[i].fired = false;
            if (items[i].tween is { } t) t.completed = false;
        }
    }

    internal override void Apply(float eased, float raw, int incrementalLoop)
    {
        double tau = eased >= 1f ? length : eased <= 0f ? 0.0 : eased * length;
        bool forward = tau >= lastTau;
        lastTau = tau;
        if (forward)
        {
            for (int i = 0; i < items.Count && !killed; i++) Visit(items[i], tau, true);
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !killed; i--) Visit(items[i], tau, false);
        }
    }

    private static void Visit(Item item, double tau, bool forward)
    {
        if (item.callback is not null)
        {
            if (forward && !item.fired && tau >= item.start - Tolerance)
            {
                item.fired = true;
                item.callback();
            }
            return;
        }
        var t = item.tween!;
        double local = tau - item.start;
        if (local < 0)
        {
            if (!t.started) return;
            local = 0;
        }
        if (local > item.span) local = item.span;
        if (t.started && local == t.position) return;
        // A part whose object is gone is skipped; the rest of the sequence plays on.
        if (t.TargetDestroyed || t.killed) return;
        t.GoTo(local);
    }

    internal override void Rewind()
    {
        RewindChildren();
        lastTau = 0;
        for (int i = 0; i < items.Count; i++) items[i].fired = false;
    }

    private void RewindChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].tween;
            if (t is null || !t.started || t.killed || t.TargetDestroyed) continue;
            t.Rewind();
            t.ResetProgress();
        }
        lastTau = 0;
    }

    internal override void KillNow(bool notify)
    {
        if (killed) return;
        base.KillNow(notify);
        for (int i = 0; i < items.Count; i++) items[i].tween?.KillNow(notify);
    }
}
