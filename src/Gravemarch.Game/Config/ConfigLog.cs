namespace Gravemarch.Game.Config;

/// <summary>Developer log lines of the config code.</summary>
public static class ConfigLog
{
    public static Action<string> error = static message => Console.Error.WriteLine(message);

    internal static void Error(string message) => error(message);
}
