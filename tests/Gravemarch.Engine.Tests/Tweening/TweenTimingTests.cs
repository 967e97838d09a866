/*
 * Checks which clock a tween follows and the exact frame on which it starts, ends and reports. The
 * main theory runs a tween beside a clock the test adds up itself and compares the two after each
 * tick until completion. The other tests cover pausing through the time scale, tweens created
 * inside an update, exact end values for each ease, and the elapsed and duration queries.
 */
using static Gravemarch.Engine.Tests.Tweening.TweenTestKit;

namespace Gravemarch.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The delay runs on the same clock as the tween. At half speed, 0.5 s of delay and 1 s of play
    /// take 3 real seconds, or 30 frames of 0.1 s; unscaled, the same tween needs 15 frames even
    /// with the game stopped. A zero duration still waits for the first tick.
    /// </summary>
    public static TheoryData<float, bool, float, float, float, int> Timings => new()
    {
        // time scale, unscaled, delay, duration, frame seconds, frame on which it completes (-1: never)
        { 1f, false, 0f, 1f, 0.1f, 10 },
        { 2f, false, 0f, 1f, 0.1f, 5 },
        { 0f, false, 0f, 1f, 0.1f, -1 },
        { 0f, true, 0f, 1f, 0.1f, 10 },
        { 2f, true, 0f, 1f, 0.1f, 10 },
        { 1f, false, 0.5f, 1f, 0.1f, 15 },
        { 0.5f, false, 0.5f, 1f, 0.1f, 30 },
        { 0f, true, 0.5f, 1f, 0.1f, 15 },
        // 0.02f is a hair under 0.02: fifty of them still make one second.
        { 1f, false, 0f, 1f, 0.02f, 50 },
        { 1f, false, 0.3f, 0.7f, 0.02f, 50 },
        { 1f, false, 0f, 0f, 0.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Tween_follows_its_clock_and_completes_once_on_the_frame_that_passes_its_end(
        float scale, bool unscaled, float delay, float duration, float frame, int expectedFrame)
    {
        var host = NewHost(scale);
        float value = 0f;
        int completions = 0, completedOn = -1, starts = 0;
        // Frames are counted from here, so the expected numbers don't depend on where the host's
        // count begins.
        int first = Time.frameCount;
        Tweens.To(() => value, v => value = v, 1f, duration)
            .SetEase(Ease.Linear).SetDelay(delay).SetUpdate(unscaled)
            .OnStart(() => starts++)
            .OnComplete(() =>
            {
                completions++;
                completedOn = Time.frameCount - first;
            });

        // The reference clock is summed in double so that its own rounding stays far below the
        // four decimals compared, even over many small frames.
        double clock = 0;
        for (int i = 1; i <= 100; i++)
        {
            host.Tick(frame);
            clock += unscaled ? frame : frame * (double)scale;
            if (completions == 0)
            {
                // A zero duration can't be divided by, so it is treated as a step from 0 to 1 once
                // the delay has passed.
                double expected = duration <= 0 ? (clock >= delay ? 1 : 0) : Math.Clamp((clock - delay) / duration, 0, 1);
                Assert.Equal(expected, value, 4);
            }
        }

        Assert.Equal(expectedFrame, completedOn);
        if (expectedFrame < 0)
        {
            Assert.Equal(0, completions);
            Assert.Equal(0f, value);
        }
        else
        {
            Assert.Equal(1, completions);
            Assert.Equal(1, starts);
            // Compared without tolerance: the last write must be the end value itself, not a sum
            // that comes close to it.
            Assert.Equal(1f, value);
        }
    }

    [Fact]
    public void Scaled_tween_freezes_under_time_scale_zero_and_resumes_where_it_was()
    {
        var host = NewHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        host.Run(5, 0.1f);
        Time.timeScale = 0f;
        // Two seconds pass with the scale at zero and must add nothing, so the five ticks that
        // follow supply exactly the missing half.
        host.Run(20, 0.1f);
        Assert.Equal(0.5f, value, 4);
        Assert.True(tween.IsPlaying());
        Time.timeScale = 1f;
        host.Run(5, 0.1f);
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive());
    }

    private sealed class StartsTweenInUpdate : Behaviour
    {
        public float value;
        public int madeOnFrame = -1, doneOnFrame = -1;

        protected override void Update()
        {
            // Makes one tween for the component's lifetime; without the guard each frame would
            // start another on the same field.
            if (madeOnFrame >= 0) return;
            madeOnFrame = Time.frameCount;
            Tweens.To(() => value, v => value = v, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(() => doneOnFrame = Time.frameCount);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_from_that_frames_time()
    {
        var host = NewHost();
        var b = new GameObject("maker").AddComponent<StartsTweenInUpdate>();
        // The first tick creates the tween and leaves it at 0, since that frame's 0.1 s had
        // already been counted. The next gives 0.1 / 0.3, a third, and the end comes three frames
        // after creation.
        host.Tick(0.1f);
        Assert.Equal(0f, b.value);
        host.Tick(0.1f);
        Assert.Equal(1f / 3f, b.value, 4);
        host.Run(3, 0.1f);
        Assert.Equal(b.madeOnFrame + 3, b.doneOnFrame);
    }

    [Fact]
    public void Ends_land_on_the_end_value_exactly_whatever_the_ease()
    {
        var host = NewHost();
        var values = new float[Enum.GetValues<Ease>().Length];
        int i = 0;
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Each pair of lambdas needs its own index. Capturing i would leave them all with its
            // final value, which is past the end of the array.
            int k = i++;
            values[k] = 0.1f;
            Tweens.To(() => values[k], v => values[k] = v, 0.7f, 0.35f).SetEase(ease);
        }
        host.Run(40, 1f / 60f);
        Assert.All(values, v => Assert.Equal(0.7f, v));
    }

    [Fact]
    public void Elapsed_and_duration_report_the_clock_without_the_delay()
    {
        var host = NewHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetDelay(0.5f).SetLoops(3);
        // Three ticks are 0.75 s, less the 0.5 s delay: 0.25. After seven, 1.25 s have been played
        // in all, which is 0.25 into the second loop; passing false asks for the current loop
        // alone.
        host.Run(3, 0.25f);
        Assert.Equal(0.25f, tween.Elapsed(), 4);
        host.Run(4, 0.25f);
        Assert.Equal(1.25f, tween.Elapsed(), 4);
        Assert.Equal(0.25f, tween.Elapsed(false), 4);
        Assert.Equal(3f, tween.Duration());
        Assert.Equal(1f, tween.Duration(false));
        Assert.Equal(float.PositiveInfinity, Tweens.To(() => value, _ => { }, 1f, 1f).SetLoops(-1).Duration());
    }
}
