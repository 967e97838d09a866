/*
 * Tests coroutines, delayed calls and fixed steps by ticking a GameHost in frames of 0.02 real
 * seconds. Make builds the host, sets the time scale and returns a behaviour to own the routines;
 * the tests then step frames and compare counters or a log. Time is static and scaled separately
 * from the ticks, so expected values must be worked out from both the frame count and the scale.
 */
using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests;

/// <summary>
/// Behaviour with no logic of its own, used wherever a test needs an owner for coroutines.
/// </summary>
public sealed class Host : Behaviour { }

public class RoutineTests
{
    private const float Frame = 0.02f;

    private static (GameHost host, Host owner) Make(float timeScale)
    {
        var host = new GameHost(new HostOptions { strict = true });
        Time.timeScale = timeScale;
        return (host, new GameObject("owner").AddComponent<Host>());
    }

    /// <summary>Ticks until the flag is set; returns the real seconds it took or -1.</summary>
    private static float RealSecondsUntil(GameHost host, Func<bool> done, int maxFrames = 400)
    {
        // Counts ticks and not engine time, so the result is in real seconds whatever the time
        // scale. The default budget is 400 frames, or 8 seconds.
        for (int i = 1; i <= maxFrames; i++)
        {
            host.Tick(Frame);
            if (done()) return i * Frame;
        }
        return -1f;
    }

    private static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    /// <summary>
    /// One second of game time at scale 2 passes in 0.5 real seconds, and at scale 0 it never
    /// passes. The wait until frame start + 5 takes five frames, 0.1 seconds, even with time
    /// stopped.
    /// </summary>
    public static TheoryData<string, float, float> Waits => new()
    {
        // kind, time scale, expected real seconds (-1: never within the budget)
        { "seconds", 1f, 1.0f },
        { "seconds", 2f, 0.5f },
        { "seconds", 0f, -1f },
        { "realtime", 0f, 1.0f },
        { "realtime", 2f, 1.0f },
        { "fixed", 1f, 0.02f },
        { "fixed", 0f, -1f },
        { "null", 0f, 0.02f },
        { "endofframe", 0f, 0.02f },
        { "until", 0f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_honours_the_time_scale(string kind, float scale, float expected)
    {
        var (host, owner) = Make(scale);
        // Taken before the routine starts, so the five frames are counted from there.
        int startFrame = Time.frameCount;
        object instruction = kind switch
        {
            "seconds" => new WaitForSeconds(1f),
            "realtime" => new WaitForSecondsRealtime(1f),
            "fixed" => WaitForFixedUpdate.Instance,
            "null" => null!,
            "endofframe" => WaitForEndOfFrame.Instance,
            _ => new WaitUntil(() => Time.frameCount >= startFrame + 5),
        };
        bool done = false;
        owner.StartCoroutine(Wait(instruction, () => done = true));
        float took = RealSecondsUntil(host, () => done);
        if (expected < 0) Assert.Equal(-1f, took);
        else Assert.Equal(expected, took, 3);
    }

    [Fact]
    public void Nested_routines_run_in_order_and_parents_wait_for_children()
    {
        var (host, owner) = Make(1f);
        var log = new List<string>();
        IEnumerator Child(string n)
        {
            log.Add(n + " start");
            yield return new WaitForSeconds(0.1f);
            log.Add(n + " end");
        }
        IEnumerator Parent()
        {
            // Two ways to wait for a child: yielding the enumerator itself, or yielding a
            // coroutine already started on the owner. Both must hold the parent back.
            yield return Child("inline");
            yield return owner.StartCoroutine(Child("started"));
            log.Add("parent end");
        }
        owner.StartCoroutine(Parent());
        // No frame has run yet, so StartCoroutine must run a routine at once up to its first real
        // wait, through the nested child too.
        Assert.Equal(new[] { "inline start" }, log);
        // 30 frames are 0.6 seconds, ample for two waits of 0.1 one after the other.
        host.Run(30, Frame);
        Assert.Equal(new[] { "inline start", "inline end", "started start", "started end", "parent end" }, log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        var (host, owner) = Make(1f);
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        owner.StartCoroutine(Count());
        host.Run(3, Frame);
        owner.gameObject.SetActive(false);
        int atStop = ticks;
        host.Run(3, Frame);
        Assert.Equal(atStop, ticks);

        owner.gameObject.SetActive(true);
        owner.StartCoroutine(Count());
        host.Run(2, Frame);
        EngineObject.Destroy(owner.gameObject);
        host.Tick(Frame);
        // Read after a tick, so Destroy may finish its work during that frame before the count has
        // to stand still.
        atStop = ticks;
        host.Run(3, Frame);
        Assert.Equal(atStop, ticks);
        Assert.Equal(0, host.activeRoutineCount);
    }

    [Fact]
    public void Disabling_the_behaviour_keeps_its_routines_and_stop_ends_one()
    {
        var (host, owner) = Make(1f);
        int a = 0, b = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        owner.StartCoroutine(Count(() => a++));
        var cb = owner.StartCoroutine(Count(() => b++));
        owner.enabled = false;
        owner.StopCoroutine(cb);
        host.Run(3, Frame);
        // One step when started plus one in each of three frames makes 4. The stopped routine has
        // only its starting step.
        Assert.Equal(4, a);
        Assert.Equal(1, b);
    }

    [Fact]
    public void Delayed_calls_follow_game_time_and_die_with_their_owner()
    {
        var (host, owner) = Make(1f);
        int owned = 0, free = 0, unscaled = 0;
        owner.Invoke(() => owned++, 0.1f);
        host.DelayCall(0.1f, () => free++);
        Time.timeScale = 0f;
        host.DelayCall(0.1f, () => unscaled++, unscaled: true);
        // Ten frames are 0.2 real seconds but no game time, so only the unscaled call is due.
        host.Run(10, Frame);
        Assert.Equal((0, 0, 1), (owned, free, unscaled));
        Time.timeScale = 1f;
        EngineObject.DestroyImmediate(owner.gameObject);
        host.Run(10, Frame);
        // With time running again the host's call comes due, the destroyed owner's call is
        // dropped, and the unscaled one does not repeat.
        Assert.Equal((0, 1, 1), (owned, free, unscaled));
    }

    [Fact]
    public void Fixed_steps_are_twenty_milliseconds_of_scaled_time()
    {
        var (host, owner) = Make(2f);
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        host.Run(10, 0.02f);
        // Ten frames of 0.02 at scale 2 are 0.4 scaled seconds, which makes 20 steps of 0.02.
        Assert.Equal(20, counter.count);
        Assert.Equal(0.4f, Time.fixedTime, 3);
        Time.timeScale = 0f;
        host.Run(10, 0.02f);
        Assert.Equal(20, counter.count);
        GC.KeepAlive(owner);
    }
}

/// <summary>
/// Counts fixed steps, which can differ from the number of frames.
/// </summary>
public sealed class FixedCounter : Behaviour
{
    public int count;
    protected override void FixedUpdate() => count++;
}
