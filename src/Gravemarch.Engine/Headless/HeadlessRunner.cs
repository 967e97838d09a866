namespace Gravemarch.Engine;

/// <summary>
/// Runs a host without a window: fixed frame time, no drawing unless asked, not paced to the
/// clock, background work finished at frame boundaries. Used by tests, benchmarks and
/// <c>--headless</c> runs, so a run with the same seed repeats exactly.
/// </summary>
public sealed class HeadlessRunner
{
    public GameHost host { get; }
    public float frameSeconds { get; }
    public int framesRun { get; private set; }

    /// <param name="render">Build the render list each frame (to inspect what would be drawn).</param>
    public HeadlessRunner(GameHost host, float frameSeconds = 1f / 60f, bool render = false, int screenWidth = 1280, int screenHeight = 720)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        this.host = host;
        this.frameSeconds = frameSeconds;
        host.MakeCurrent();
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        host.GetSystem<RenderSystem>().enabled = render;
        host.GetSystem<BackgroundJobs>().settleEachFrame = true;
    }

    /// <summary>
    /// Ticks up to <paramref name="frames"/> frames, stopping early when the game asks to quit or
    /// <paramref name="stop"/> holds. Returns the frames run by this call.
    /// </summary>
    public int Run(int frames, Func<bool>? stop = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int n = 0;
        host.MakeCurrent();
        while (n < frames)
        {
            if (stop?.Invoke() ?? false) break;
            if (!Step(frameSeconds)) break;
            n++;
        }
        return n;
    }

    /// <summary>Ticks one frame of <paramref name="seconds"/> unless the game has asked to quit; returns whether it ran.</summary>
    public bool Step(float seconds)
    {
        if (host.QuitRequested) return false;
        host.Tick(seconds);
        framesRun++;
        return true;
    }

    /// <summary>Starts loading a registered scene and runs until it is the active one.</summary>
    public bool LoadScene(string name, int maxFrames = 10)
    {
        if (!host.scenes.Exists(name)) return false;
        host.scenes.LoadAsync(name);
        for (int i = 0; i < maxFrames; i++)
        {
            Run(1);
            if (host.scenes.activeScene.name == name && !host.scenes.isLoading) return true;
        }
        return host.scenes.activeScene.name == name;
    }

    /// <summary>Tells the game the run is ending (quit handlers run).</summary>
    public void Finish() => host.NotifyQuit();
}
