/*
 * Tests how tweens end, pause and restart: killing them directly, by target or by id, losing their
 * target, failing in a setter, and being waited for by a coroutine. Each test gets a host from
 * NewHost and advances time by hand in steps of 0.1 seconds, so the expected values are simple
 * fractions of the duration. Linear easing is set where a value is checked partway through, to
 * keep it proportional to the elapsed time.
 */
using System.Collections;
using static Gravemarch.Engine.Tests.Tweening.TweenTestKit;

namespace Gravemarch.Engine.Tests.Tweening;

public class KillTests
{
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_the_tween_and_completes_it_only_when_asked(bool complete, float valueAfter, int completions)
    {
        var host = NewHost();
        float value = 0f;
        int done = 0, kills = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => done++).OnKill(() => kills++);
        // Five steps of 0.1 reach 0.5 of a one-second tween. A plain Kill leaves the value there,
        // while Kill(true) moves it to 1 and runs OnComplete; OnKill runs once either way.
        host.Run(5, 0.1f);
        tween.Kill(complete);
        host.Run(10, 0.1f);
        Assert.Equal(valueAfter, value, 4);
        Assert.Equal(completions, done);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_dies_quietly_with_its_target(bool immediate)
    {
        var host = NewHost();
        var go = new GameObject("crate");
        var fade = go.AddComponent<Panel>();
        int callbacks = 0;
        // Counts completion and kill callbacks together, because losing the target must trigger
        // neither.
        var move = go.transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var fading = fade.TweenFade(0f, 1f).OnComplete(() => callbacks++);
        host.Run(3, 0.1f);
        Assert.True(Tweens.IsTweening(go.transform));
        if (immediate) EngineObject.DestroyImmediate(go);
        else EngineObject.Destroy(go);
        // Two seconds is longer than either tween, so one that outlived its target would have
        // completed and been counted.
        host.Run(20, 0.1f);
        Assert.False(move.IsActive());
        Assert.False(fading.IsActive());
        Assert.Equal(0, callbacks);
        Assert.False(Tweens.IsTweening(go.transform));
    }

    [Fact]
    public void Kill_by_target_or_id_touches_only_those_tweens()
    {
        var host = NewHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenMove(Vector3.One, 1f);
        float v = 0;
        var byId = Tweens.To(() => v, x => v = x, 1f, 1f).SetId("banner");
        host.Tick(0.1f);

        // Returns how many tweens were killed: the move and the scale on a, but not the move on b.
        Assert.Equal(2, a.KillTweens());
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        // Completing on kill takes v straight to its end value after a single step.
        Assert.Equal(1, Tweens.Kill("banner", complete: true));
        Assert.Equal(1f, v);
        Assert.False(byId.IsActive());
        Assert.True(other.IsActive());
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Without_auto_kill_a_finished_tween_stays_and_restarts_from_its_start()
    {
        var host = NewHost();
        float value = 2f;
        int done = 0;
        var tween = Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => done++);
        // Runs for twice the duration; the tween stays active but stops playing, which is what
        // lets Restart work on it.
        host.Run(10, 0.1f);
        Assert.Equal(4f, value);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());
        tween.Restart();
        // Restart writes the start value at once, and uses the one captured at first, 2, not the
        // current 4.
        Assert.Equal(2f, value);
        host.Run(2, 0.1f);
        // 0.2 of 0.5 seconds is 40 percent of the way from 2 to 4, so 2.8.
        Assert.Equal(2.8f, value, 4);
        host.Run(3, 0.1f);
        Assert.Equal(4f, value);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Pause_holds_the_clock_and_play_resumes_it()
    {
        var host = NewHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetId(7);
        host.Run(3, 0.1f);
        Assert.Equal(1, Tweens.Pause(7));
        host.Run(10, 0.1f);
        // The second spent paused does not count: the value stays at three steps, and the seven
        // after Play finish it.
        Assert.Equal(0.3f, value, 4);
        Assert.True(Tweens.IsTweening(7));
        Assert.False(Tweens.IsTweening(7, onlyPlaying: true));
        Assert.False(tween.IsPlaying());
        tween.Play();
        host.Run(7, 0.1f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_failing_tween_is_dropped_without_stopping_the_others()
    {
        var host = NewHost();
        float good = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var fine = Tweens.To(() => good, v => good = v, 1f, 1f).SetEase(Ease.Linear);
        // The exception still reaches the caller of Tick, but only after the other tween has had
        // its step, as the 0.1 below shows.
        Assert.Throws<InvalidOperationException>(() => host.Tick(0.1f));
        Assert.False(bad.IsActive());
        Assert.Equal(0.1f, good, 4);
        // Nine more steps complete the full second, after which the healthy tween is removed as
        // usual.
        host.Run(9, 0.1f);
        Assert.Equal(1f, good);
        Assert.False(fine.IsActive());
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays -1 until the wait ends, so a routine that never resumed cannot be mistaken for one
        /// that did.
        /// </summary>
        public int resumedOn = -1;

        public IEnumerator WaitFor(Tween t)
        {
            yield return t.WaitForCompletion();
            resumedOn = Time.frameCount;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waits_for_completion_or_for_the_kill(bool killEarly)
    {
        var host = NewHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        float value = 0f;
        int completedOn = -1;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => completedOn = Time.frameCount);
        w.StartCoroutine(w.WaitFor(tween));
        host.Run(2, 0.1f);
        if (killEarly) tween.Kill();
        host.Run(10, 0.1f);
        if (killEarly)
        {
            // Killed after frame 2, the tween releases the routine on frame 3, and completedOn
            // stays -1 because a plain kill is not a completion.
            Assert.Equal(3, w.resumedOn);
            Assert.Equal(-1, completedOn);
        }
        else
        {
            // 0.5 seconds at 0.1 per frame ends on frame 5.
            Assert.Equal(5, completedOn);
            // The tween ends after the routines of its frame, so the routine goes on next frame.
            Assert.Equal(6, w.resumedOn);
        }
    }
}
