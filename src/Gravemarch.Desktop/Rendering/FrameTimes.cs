using System.Globalization;

namespace Gravemarch.Desktop;

/// <summary>
/// Every frame's period of a measured run, summed up at exit as one line: the median frame
/// rate, the rate of the slowest twentieth of frames (p5) and how many frames counted.
/// The first frames load the scene and fill the caches, so they are left out.
/// </summary>
public sealed class FrameTimes
{
    public const int WarmupFrames = 60;

    private readonly List<double> periods = new(4096);
    private int seen;

    public int count => periods.Count;

    public void Add(double seconds)
    {
        if (seen++ < WarmupFrames || seconds <= 0) return;
        periods.Add(seconds);
    }

    /// <summary>(median fps, p5 fps, frames); zeros when nothing was counted.</summary>
    public (double median, double p5, int frames) Summary()
    {
        if (periods.Count == 0) return (0, 0, 0);
        var sorted = periods.ToArray();
        Array.Sort(sorted);
        // p5 of the frame rate is the 95th percentile of the frame time.
        double median = 1.0 / Percentile(sorted, 0.5);
        double p5 = 1.0 / Percentile(sorted, 0.95);
        return (median, p5, sorted.Length);
    }

    private static double Percentile(double[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(at);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    public string Line()
    {
        var (median, p5, frames) = Summary();
        return string.Format(CultureInfo.InvariantCulture, "frame stats: median {0:0.0} fps, p5 {1:0.0} fps, {2} frames", median, p5, frames);
    }
}
