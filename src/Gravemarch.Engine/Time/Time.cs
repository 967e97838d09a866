namespace Gravemarch.Engine;

/// <summary>The frame clock of the current host.</summary>
public static class Time
{
    private static TimeState S => GameHost.Current.time;

    /// <summary>Seconds of game time in this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)); }
    public static float fixedUnscaledDeltaTime => S.fixedDeltaTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)); }
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => (float)S.unscaledTime;
    public static double timeAsDouble => S.time;
    public static double unscaledTimeAsDouble => S.unscaledTime;
    /// <summary>Largest game-time step a single frame may take, so a stall does not teleport units.</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static bool inFixedTimeStep => S.inFixedStep;
}

internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    // Clocks run in double so long sessions do not lose precision.
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double fixedAccumulator;
    /// <summary>Waits end this close to their due time, so 50 frames of 0.02 s make one second.</summary>
    public const double Tolerance = 1e-5;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
    public bool inFixedStep;
}
