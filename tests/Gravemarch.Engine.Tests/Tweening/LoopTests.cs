/*
 * Checks how looping tweens behave at loop boundaries, at completion and when they have no end.
 * Each test builds its own host through NewHost, starts a linear or default-eased float tween
 * whose setter writes to a local, then advances time by ticking the host. Counters captured by the
 * callbacks are compared with the value afterwards, so callbacks and values are checked against
 * the same frames.
 */
using static Gravemarch.Engine.Tests.Tweening.TweenTestKit;

namespace Gravemarch.Engine.Tests.Tweening;

public class LoopTests
{
    public static TheoryData<LoopType, float[]> Loops => new()
    {
        // values after each quarter second of a 0 -> 10, one-second, linear tween played three times
        { LoopType.Restart, [2.5f, 5f, 7.5f, 10f, 2.5f, 5f, 7.5f, 10f, 2.5f, 5f, 7.5f, 10f, 10f] },
        { LoopType.Yoyo, [2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f] },
        { LoopType.Incremental, [2.5f, 5f, 7.5f, 10f, 12.5f, 15f, 17.5f, 20f, 22.5f, 25f, 27.5f, 30f, 30f] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_type_passes_its_boundaries_and_completes_once(LoopType type, float[] expected)
    {
        var host = NewHost();
        float value = 0f;
        int steps = 0, completions = 0, completedOn = -1;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() =>
            {
                completions++;
                completedOn = Time.frameCount;
            });
        var seen = new float[expected.Length];
        // Twelve quarter-second ticks play the three loops; the thirteenth shows that the value
        // holds and no callback fires again.
        for (int i = 0; i < expected.Length; i++)
        {
            host.Tick(0.25f);
            seen[i] = value;
        }
        Assert.Equal(expected, seen);
        Assert.Equal(3, steps);
        Assert.Equal(1, completions);
        // This is the raw frame count, so the test relies on a new host counting from zero.
        Assert.Equal(12, completedOn);
    }

    [Fact]
    public void One_long_frame_across_several_loops_counts_each_of_them()
    {
        var host = NewHost();
        float value = 0f;
        int steps = 0;
        Tweens.To(() => value, v => value = v, 10f, 0.1f).SetEase(Ease.Linear).SetLoops(5).OnStepComplete(() => steps++);
        // 0.25 s crosses the ends at 0.1 and 0.2, then stops 0.05 s into the third loop, halfway
        // to 10.
        host.Tick(0.25f);
        Assert.Equal(2, steps);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed()
    {
        var host = NewHost();
        float value = 0f;
        int completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // Thirty seconds cover a hundred loops of 0.3 s.
        host.Run(600, 0.05f);
        Assert.Equal(0, completions);
        Assert.True(tween.IsPlaying());
        Assert.InRange(value, 0f, 1f);
        // Killing with true completes the tween first, so even an endless one raises its callback.
        tween.Kill(true);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive());
    }
}
