using System.Collections.Concurrent;

namespace Gravemarch.Engine;

/// <summary>
/// Hands work from other threads (network replies) to the main thread; the queue is drained at
/// the start of every frame, so game code never sees a second thread.
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    private readonly ConcurrentQueue<Action> queue = new();

    public override int order => -2000;

    public int pending => queue.Count;

    /// <summary>Safe to call from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    protected internal override void EarlyUpdate() => Drain();

    public void Drain()
    {
        while (queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Debug.LogError("main-thread call failed: " + e);
            }
        }
    }
}
