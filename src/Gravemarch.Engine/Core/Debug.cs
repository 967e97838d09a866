namespace Gravemarch.Engine;

/// <summary>Developer log lines. Players never see these.</summary>
public static class Debug
{
    /// <summary>Where lines go; the console by default. Tests capture them here.</summary>
    public static event Action<string>? lineLogged;

    public static bool writeToConsole { get; set; } = true;

    public static void Log(object? message) => Write(message?.ToString() ?? "null");

    public static void LogWarning(object? message) => Write("warning: " + message);

    public static void LogError(object? message) => Write("error: " + message);

    private static void Write(string line)
    {
        if (writeToConsole) Console.Error.WriteLine(line);
        lineLogged?.Invoke(line);
    }
}
