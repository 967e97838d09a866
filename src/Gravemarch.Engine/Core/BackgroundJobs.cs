namespace Gravemarch.Engine;

/// <summary>
/// Work the game hands to other threads (baking, synthesis, network calls). Normally the game
/// picks results up on whatever frame they happen to arrive. With <see cref="settleEachFrame"/>
/// every job started before a frame is finished at that frame's start, so a run's frames and
/// results no longer depend on how fast the machine or the network is.
/// </summary>
public sealed class BackgroundJobs : EngineSystem
{
    private readonly List<Task> running = new();

    // Before the main-thread queue drains, so replies posted by settled jobs land this frame.
    public override int order => -2100;

    /// <summary>Finish every running job at the next frame boundary (headless runs, recordings, replays).</summary>
    public bool settleEachFrame { get; set; }

    public int runningCount
    {
        get
        {
            running.RemoveAll(static t => t.IsCompleted);
            return running.Count;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker and follows it.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var t = Task.Run(work);
        Track(t);
        return t;
    }

    /// <summary>Follows work that was started elsewhere; a finished task is ignored.</summary>
    public Task Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted) running.Add(task);
        return task;
    }

    protected internal override void EarlyUpdate()
    {
        if (running.Count == 0) return;
        if (settleEachFrame) Settle();
        else running.RemoveAll(static t => t.IsCompleted);
    }

    /// <summary>Blocks until every followed job is done; jobs started by their continuations are waited for too.</summary>
    public void Settle()
    {
        while (running.Count > 0)
        {
            var t = running[^1];
            running.RemoveAt(running.Count - 1);
            try
            {
                t.Wait();
            }
            catch (AggregateException)
            {
                // A failed job is its owner's to report; here it only has to be over.
            }
        }
    }
}
