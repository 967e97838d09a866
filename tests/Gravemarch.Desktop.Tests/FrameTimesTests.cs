/*
 * Checks the median and 5th-percentile frame rates that FrameTimes works out from frame periods in
 * seconds, and the summary line it formats from them.
 */
namespace Gravemarch.Desktop.Tests;

public class FrameTimesTests
{
    /// <summary>
    /// Each warm-up frame lasts 10 s, so a single one leaking into the sample would shift both the
    /// figures and the frame count.
    /// </summary>
    private static FrameTimes Fed(IEnumerable<double> periods)
    {
        var t = new FrameTimes();
        for (int i = 0; i < FrameTimes.WarmupFrames; i++) t.Add(10.0);
        foreach (var p in periods) t.Add(p);
        return t;
    }

    /// <summary>
    /// p5 comes from the interpolated 95th-percentile period: with three periods, index 0.95 * 2 =
    /// 1.9 gives 0.02 + 0.9 * 0.01 = 0.029 s.
    /// </summary>
    public static TheoryData<double[], double, double> Cases => new()
    {
        // periods (s), median fps, p5 fps
        { [0.02], 50, 50 },
        { [0.01, 0.02, 0.03], 50, 1 / 0.029 },
        // One slow frame in twenty drags p5 down, not the median.
        { [.. Enumerable.Repeat(0.01, 19), 0.1], 100, 1 / (0.01 + 0.05 * 0.09) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Median_and_p5_come_from_the_frames_after_warm_up(double[] periods, double median, double p5)
    {
        var (m, low, frames) = Fed(periods).Summary();
        Assert.Equal(periods.Length, frames);
        Assert.Equal(median, m, 6);
        Assert.Equal(p5, low, 6);
    }

    [Fact]
    public void The_line_reads_as_the_bench_expects_and_an_empty_run_says_zero()
    {
        Assert.Equal("frame stats: median 33.3 fps, p5 25.6 fps, 2 frames", Fed([0.02, 0.04]).Line());
        Assert.Equal("frame stats: median 0.0 fps, p5 0.0 fps, 0 frames", Fed([]).Line());
    }
}
