namespace Gravemarch.Game.Config;

/// <summary>The random numbers the table rules draw; the game's seeded source by default, fixed numbers in tests.</summary>
public interface IConfigRandom
{
    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    int Range(int min, int max);

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    float value { get; }
}

public static class ConfigRandom
{
    /// <summary>The source used by the accessors that take none.</summary>
    public static IConfigRandom current = new GameConfigRandom();
}

/// <summary>The engine's seeded source.</summary>
public sealed class GameConfigRandom : IConfigRandom
{
    public int Range(int min, int max) => GameRandom.Range(min, max);

    public float value => GameRandom.value;
}
