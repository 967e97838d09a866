namespace Gravemarch.Game.Config;

/// <summary>
/// What the table rules need to know about the player. The player-data layer implements it;
/// tests give a fixed view.
/// </summary>
public interface IConfigPlayerView
{
    /// <summary>True when <paramref name="stageID"/> sorts strictly before the player's current stage.</summary>
    bool CheckReSourceUnlock(string stageID);

    /// <summary>True when the player's record holds the item and it is unlocked.</summary>
    bool CheckItemUnlock(string idItem);
}

public static class ConfigPlayer
{
    /// <summary>The view used by the accessors that take none; set by the player-data layer.</summary>
    public static IConfigPlayerView? current;

    internal static IConfigPlayerView Current =>
        current ?? throw new InvalidOperationException("No player view is set for the config tables.");
}
