namespace Gravemarch.Engine;

/// <summary>
/// Screenshots asked for by the game (a key, a script); the backend that draws takes them at the
/// end of a frame. Headless runs draw nothing, so their requests are simply dropped.
/// </summary>
public static class ScreenCapture
{
    private const int MaxPending = 4;
    private static readonly Queue<string> pending = new();

    /// <summary>The last file a backend wrote, or null.</summary>
    public static string? lastSaved { get; private set; }

    /// <summary>Asks for a PNG of the next drawn frame at <paramref name="path"/>.</summary>
    public static void Request(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Held keys on a stalled window must not pile up requests.
        if (pending.Count < MaxPending) pending.Enqueue(path);
    }

    public static bool TryTake(out string path) => pending.TryDequeue(out path!);

    /// <summary>Called by the backend once the file is on disk.</summary>
    public static void Saved(string path) => lastSaved = path;

    public static void Clear()
    {
        pending.Clear();
        lastSaved = null;
    }
}
