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
    // Results for the main thread, in the order their jobs were started.
    private readonly List<(Task task, Action deliver)> results = new();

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

    /// <summary>
    /// Runs <paramref name="work"/> on a worker and gives its result to <paramref name="done"/> on
    /// the main thread at the start of a frame. Results of jobs done by the same frame are handed
    /// over in the order the jobs were started, so two replies never swap places. A job that
    /// fails is logged and calls nothing.
    /// </summary>
    public void Run<T>(Func<Task<T>> work, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        var t = Task.Run(work);
        Track(t);
        results.Add((t, () => done(t.Result)));
    }

    /// <summary>Follows work that was started elsewhere; a finished task is ignored.</summary>
    public Task Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted && !running.Contains(task)) running.Add(task);
        return task;
    }

    protected internal override void EarlyUpdate()
    {
        if (running.Count > 0)
        {
            if (settleEachFrame) Settle();
            else running.RemoveAll(static t => t.IsCompleted);
        }
        if (results.Count > 0) Deliver();
    }

    private void Deliver()
    {
        // A delivery may start new jobs; those wait for a later frame.
        int n = results.Count;
        for (int i = 0; i < n && i < results.Count; i++)
        {
            var (task, deliver) = results[i];
            if (!task.IsCompleted) continue;
            results.RemoveAt(i--);
            n--;
            try
            {
                if (task.IsCompletedSuccessfully) deliver();
                else Debug.LogError("background job failed: " + task.Exception?.GetBaseException());
            }
            catch (Exception e) when (!host.isStrict)
            {
                Debug.LogError("background result failed: " + e);
            }
        }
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
