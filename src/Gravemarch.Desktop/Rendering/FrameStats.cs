using System.Diagnostics;
using System.Globalization;

namespace Gravemarch.Desktop;

/// <summary>
/// Frame timing for tuning the renderer, switched on with GRAVEMARCH_FRAME_STATS=N: every N
/// frames one line on stderr with the average frame period, the time spent submitting the
/// scene, its draw calls and the primitives listed.
/// </summary>
internal sealed class FrameStats
{
    private readonly int every;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frameStart = -1;
    private long periodTicks, drawTicks, calls, meshes;
    private int frames;

    private FrameStats(int every) => this.every = every;

    public static FrameStats? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable("GRAVEMARCH_FRAME_STATS");
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? new FrameStats(n) : null;
    }

    private long now;
    private bool timed;

    public void FrameStarted()
    {
        now = clock.ElapsedTicks;
        timed = frameStart >= 0;
        if (timed) periodTicks += now - frameStart;
        frameStart = now;
    }

    public void SceneDrawn(int drawCalls, int meshCount)
    {
        // The first frame of a window has no period before it.
        if (!timed) return;
        drawTicks += clock.ElapsedTicks - now;
        calls += drawCalls;
        meshes += meshCount;
        if (++frames < every) return;
        double ms = 1000.0 / Stopwatch.Frequency;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame {0:0.00} ms ({1:0.0} fps)  scene {2:0.00} ms  draw calls {3}  meshes {4}",
            periodTicks * ms / frames, frames * 1000.0 / Math.Max(periodTicks * ms, 1e-6), drawTicks * ms / frames, calls / frames, meshes / frames));
        frames = 0;
        periodTicks = drawTicks = calls = meshes = 0;
    }
}
