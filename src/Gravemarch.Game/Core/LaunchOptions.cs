namespace Gravemarch.Game.Core;

/// <summary>What the launcher asked of this run; read by the boot scene when it is built.</summary>
public static class LaunchOptions
{
    /// <summary>Local mode: the record never goes through the cloud service.</summary>
    public static bool offline;

    /// <summary>A new player is led through the tutorial; off, a new record counts as past it.</summary>
    public static bool tutorial;
}
