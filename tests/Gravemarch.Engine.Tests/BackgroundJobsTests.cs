/*
 * Checks when results of background work reach the main thread. Waiter polls a task it started on
 * its first frame, Caller posts a reply through the main thread queue, and each notes
 * Time.frameCount when the result shows. The tests run frames with settling, where a frame waits
 * for running jobs, or without it, and compare frame numbers or the order of arrival.
 */
namespace Gravemarch.Engine.Tests;

public class BackgroundJobsTests
{
    /// <summary>Starts a slow job on its first frame and notes the frame its result was seen on.</summary>
    private sealed class Waiter : Behaviour
    {
        public Task<int>? job;
        public int seenOnFrame = -1;
        public int sleepMs = 150;

        protected override void Update()
        {
            if (job is null)
            {
                // The worker captures this local, so it does not read the behaviour's field from
                // another thread.
                int ms = sleepMs;
                job = GameHost.Current.GetSystem<BackgroundJobs>().Run(() =>
                {
                    Thread.Sleep(ms);
                    return 42;
                });
                return;
            }
            if (seenOnFrame < 0 && job.IsCompleted) seenOnFrame = Time.frameCount;
        }
    }

    /// <summary>Posts its reply to the main thread from a worker, as the network client does.</summary>
    private sealed class Caller : Behaviour
    {
        public int repliedOnFrame = -1;

        protected override void Start()
        {
            var queue = GameHost.Current.GetSystem<MainThreadQueue>();
            GameHost.Current.GetSystem<BackgroundJobs>().Track(Task.Run(async () =>
            {
                await Task.Delay(120).ConfigureAwait(false);
                queue.Post(() => repliedOnFrame = Time.frameCount);
            }));
        }
    }

    [Fact]
    public void Settled_work_is_seen_on_the_frame_after_it_started_however_long_it_takes()
    {
        var host = new GameHost(new HostOptions { strict = true });
        var runner = new HeadlessRunner(host);
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var caller = new GameObject("Caller").AddComponent<Caller>();
        // Both start work on frame 1, lasting 150 ms and 120 ms, so two sightings on frame 2 need
        // the run to wait for that work.
        runner.Run(3);
        Assert.Equal(2, waiter.seenOnFrame);
        Assert.Equal(2, caller.repliedOnFrame);
    }

    [Fact]
    public async Task Without_settling_a_frame_does_not_wait_for_work()
    {
        var host = new GameHost(new HostOptions { strict = true });
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.sleepMs = 1000;
        host.Run(3);
        Assert.NotNull(waiter.job);
        Assert.Equal(-1, waiter.seenOnFrame);
        await waiter.job;
        // Frames 1 to 3 passed while the job slept, so the one frame run after the await is number
        // 4.
        host.Run(1);
        Assert.Equal(4, waiter.seenOnFrame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Results_are_handed_over_in_the_order_their_jobs_started_whichever_ends_first(bool settle)
    {
        var host = new GameHost(new HostOptions { strict = true });
        var jobs = host.GetSystem<BackgroundJobs>();
        jobs.settleEachFrame = settle;
        var got = new List<string>();
        var slowDone = new TaskCompletionSource();
        jobs.Run(async () =>
        {
            await Task.Delay(200).ConfigureAwait(false);
            // This fires shortly before the job's own task completes; the 20 ms delay further down
            // covers the gap.
            slowDone.SetResult();
            return "slow";
        }, got.Add);
        jobs.Run(() => Task.FromResult("quick"), got.Add);
        jobs.Run<string>(() => throw new InvalidOperationException("lost"), got.Add);
        if (!settle) await slowDone.Task;
        // With settling on, this lets the quick job end while the slow one is still inside its 200
        // ms.
        await Task.Delay(20);
        host.Run(1);
        // The job that throws never reaches its callback, and it does not keep the other two from
        // being delivered.
        Assert.Equal(["slow", "quick"], got);
    }

    [Fact]
    public void A_failed_job_ends_the_wait_and_stays_its_owners_to_read()
    {
        var host = new GameHost(new HostOptions { strict = true });
        var jobs = host.GetSystem<BackgroundJobs>();
        jobs.settleEachFrame = true;
        var failed = jobs.Run<int>(static () => throw new InvalidOperationException("bake failed"));
        // The frame returns normally although the job threw; the exception stays in the returned
        // task.
        host.Run(1);
        Assert.True(failed.IsFaulted);
        Assert.Equal(0, jobs.runningCount);
    }
}
