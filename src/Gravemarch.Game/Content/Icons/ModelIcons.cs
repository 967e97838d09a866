namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// Repaints the drawn unit and item icons with pictures of their own models, a few a frame, once
/// the drawn set is in the library. The pictures go into the icons' own textures, so every screen
/// already showing one changes with it. Only a backend that can render gives a <see cref="source"/>;
/// without one the drawn icons stay.
/// </summary>
public sealed class ModelIcons : EngineSystem
{
    private readonly Queue<(Texture2D texture, IconSubject subject, string id)> queue = new();
    private readonly System.Diagnostics.Stopwatch spent = new();
    private readonly List<(Texture2D into, Task<Texture2D> job)> inflight = new();
    private BackgroundJobs? jobs;

    /// <summary>Renders the pictures (the desktop backend); null leaves the drawn icons.</summary>
    public IUnitIconSource? source { get; set; }

    /// <summary>How much of a frame the repaint may take; at least one icon goes each frame.</summary>
    public double budgetMilliseconds { get; set; } = 4.0;

    public int pending => queue.Count + inflight.Count;

    /// <summary>Icons now showing their model.</summary>
    public int repainted { get; private set; }

    /// <summary>Main-thread time spent rendering so far.</summary>
    public TimeSpan elapsed => spent.Elapsed;

    /// <summary>Frames that did some of the work.</summary>
    public int frames { get; private set; }

    /// <summary>Queues the unit and item icons of <paramref name="catalog"/> among <paramref name="icons"/> (each picture once).</summary>
    public void Enqueue(IconCatalog catalog, IReadOnlyList<Sprite> icons)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(icons);
        // Made here, not mid-frame: a system added while the systems run would shift the round.
        jobs ??= host.GetSystem<BackgroundJobs>();
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in icons) byName.TryAdd(s.name, s);
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var e in catalog.entries)
        {
            if (e.subject is not (IconSubject.Unit or IconSubject.Item)) continue;
            if (!byName.TryGetValue(e.name, out var sprite) || sprite.texture is not { } tex || !seen.Add(tex)) continue;
            queue.Enqueue((tex, e.subject, e.id));
        }
    }

    protected override void AfterUpdate()
    {
        // Outlines are drawn on workers; a finished one goes into its icon here, on the main thread.
        for (int i = inflight.Count - 1; i >= 0; i--)
        {
            var (into, job) = inflight[i];
            if (!job.IsCompleted) continue;
            inflight.RemoveAt(i);
            if (!job.IsCompletedSuccessfully) continue;
            job.Result.pixels.CopyTo(into.pixels, 0);
            into.Apply();
            repainted++;
            if (queue.Count == 0 && inflight.Count == 0)
                Debug.Log($"model icons: {repainted} in {spent.Elapsed.TotalMilliseconds:F0} ms of {frames} frames");
        }
        if (source is null || queue.Count == 0) return;
        frames++;
        var frame = System.Diagnostics.Stopwatch.StartNew();
        spent.Start();
        try
        {
            do
            {
                var (tex, subject, id) = queue.Dequeue();
                if (Render(source, tex, subject, id) is { } staged)
                    inflight.Add((tex, jobs!.Run(() => Finish(staged))));
            }
            while (queue.Count > 0 && frame.Elapsed.TotalMilliseconds < budgetMilliseconds);
        }
        finally
        {
            spent.Stop();
        }
    }

    private static Texture2D Finish(Texture2D staged)
    {
        IconBaker.Finish(staged);
        return staged;
    }

    /// <summary>The model's picture in a fresh texture the size of the icon, or null to keep the drawn one.</summary>
    private static Texture2D? Render(IUnitIconSource source, Texture2D into, IconSubject subject, string id)
    {
        Sprite? picture;
        try
        {
            picture = subject == IconSubject.Unit ? source.BakeUnitIcon(id, into.width) : source.BakeItemIcon(id, into.width);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The drawn icon stays; one figure that cannot be rendered must not stop the rest.
            Debug.LogError($"icon of {id} could not be rendered: {e.Message}");
            return null;
        }
        if (picture?.texture is not { } t || t.width != into.width || t.height != into.height) return null;
        var staged = new Texture2D(into.name, t.width, t.height);
        t.pixels.CopyTo(staged.pixels, 0);
        return staged;
    }
}
