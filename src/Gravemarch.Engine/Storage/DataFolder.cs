namespace Gravemarch.Engine;

/// <summary>
/// The folder that holds everything the game keeps between runs: preferences, save files,
/// the device id. <c>$XDG_DATA_HOME/gravemarch</c>, else <c>~/.local/share/gravemarch</c>,
/// unless the host configured another folder (the desktop's <c>--data-dir</c>).
/// </summary>
public static class DataFolder
{
    public const string FolderName = "gravemarch";

    private static string? configured;

    /// <summary>The current folder: the configured one, else the default. Not created here.</summary>
    public static string path => configured ?? DefaultPath();

    /// <summary>Uses <paramref name="dataDir"/> from now on; null or empty goes back to the default.</summary>
    public static void Configure(string? dataDir) =>
        configured = string.IsNullOrWhiteSpace(dataDir) ? null : System.IO.Path.GetFullPath(dataDir);

    /// <summary>Creates the current folder when missing and returns its full path.</summary>
    public static string Ensure() => Ensure(path);

    /// <summary>Creates <paramref name="folder"/> (private to the user where the OS allows it).</summary>
    public static string Ensure(string folder)
    {
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return folder;
    }

    /// <summary>The default folder for this process's environment.</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The default folder for a given environment. A relative <c>XDG_DATA_HOME</c> is invalid
    /// by the base-directory rules and is ignored.
    /// </summary>
    public static string DefaultPath(Func<string, string?> getEnvironmentVariable, string home)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        var xdg = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, FolderName);
        if (string.IsNullOrEmpty(home))
            home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }
}
