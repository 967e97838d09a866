namespace Gravemarch.Engine;

/// <summary>
/// The one random source of the game, seeded per host so a headless battle is reproducible.
/// Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private const int FloatSteps = 1 << 24;

    private static Random R => GameHost.Current.random;

    public static void InitState(int seed) => GameHost.Current.random = new Random(seed);

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public static float value => R.Next(0, FloatSteps + 1) / (float)FloatSteps;

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere => Vec.NormalizedOrZero(insideUnitSphere) is { } v && v != Vector3.Zero ? v : Vector3.UnitY;
}
