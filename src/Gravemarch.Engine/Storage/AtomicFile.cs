using System.Runtime.InteropServices;
using System.Text;

namespace Gravemarch.Engine;

/// <summary>
/// Whole-file writes that never leave a torn file behind. The new text goes to
/// <c>name.tmp</c> in the same folder and is flushed to disk; the current file is kept as
/// <c>name.prev</c>; the temp file is renamed over the target and the folder is synced so
/// the rename itself survives a power cut. Reads fall back to <c>name.prev</c> when the
/// main file is missing or fails the caller's check.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string PreviousSuffix = ".prev";
    public const string CorruptSuffix = ".corrupt";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Test seam: runs after the temp file is on disk and before the rename.</summary>
    internal static Action<string>? beforeRename;

    public static string TempPath(string path) => path + TempSuffix;

    public static string PreviousPath(string path) => path + PreviousSuffix;

    /// <summary>Writes <paramref name="text"/> as UTF-8. Throws the usual IO exceptions.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException("no folder in path", nameof(path));
        var temp = TempPath(path);

        // A temp file left by an earlier crash is simply overwritten.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        beforeRename?.Invoke(path);

        if (File.Exists(path))
            // Hard-links (or copies) the current file to .prev, then renames: the target always exists.
            File.Replace(temp, path, PreviousPath(path), ignoreMetadataErrors: true);
        else
            File.Move(temp, path, overwrite: true);

        _ = SyncFolder(folder);
    }

    /// <summary>
    /// Reads the file, else its previous version, accepting only text that passes
    /// <paramref name="isValid"/>. A main file that exists but fails is moved aside to
    /// <c>name.corrupt</c> when the previous version is used, so the next write does not
    /// push it over the good previous version.
    /// </summary>
    public static bool TryReadAllText(string path, Func<string, bool> isValid, out string text, out bool usedPrevious)
    {
        ArgumentNullException.ThrowIfNull(isValid);
        path = Path.GetFullPath(path);
        usedPrevious = false;
        var mainExists = File.Exists(path);
        if (mainExists && TryReadValid(path, isValid, out text))
            return true;

        if (TryReadValid(PreviousPath(path), isValid, out text))
        {
            usedPrevious = true;
            if (mainExists)
            {
                try { File.Move(path, path + CorruptSuffix, overwrite: true); }
                catch (IOException e) { Debug.LogWarning($"could not move aside damaged {path}: {e.Message}"); }
                catch (UnauthorizedAccessException e) { Debug.LogWarning($"could not move aside damaged {path}: {e.Message}"); }
            }
            return true;
        }

        text = "";
        return false;
    }

    /// <summary>Removes the file and its previous version (and a stale temp file).</summary>
    public static void Delete(string path)
    {
        path = Path.GetFullPath(path);
        File.Delete(path);
        File.Delete(PreviousPath(path));
        File.Delete(TempPath(path));
        var folder = Path.GetDirectoryName(path);
        if (folder is not null) _ = SyncFolder(folder);
    }

    private static bool TryReadValid(string file, Func<string, bool> isValid, out string text)
    {
        text = "";
        try
        {
            if (!File.Exists(file)) return false;
            text = File.ReadAllText(file, Utf8NoBom);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        catch (DecoderFallbackException) { return false; }

        bool ok;
        try { ok = isValid(text); }
        catch (FormatException) { ok = false; }
        if (!ok) text = "";
        return ok;
    }

    /// <summary>
    /// fsyncs a folder so renames and new entries in it are durable. Linux only; elsewhere
    /// returns false and does nothing.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var fd = Native.open(folder, Native.O_RDONLY | Native.O_CLOEXEC);
        if (fd < 0) return false;
        try { return Native.fsync(fd) == 0; }
        finally { _ = Native.close(fd); }
    }

    private static class Native
    {
        // Same values on x86-64 and arm64 (unlike O_DIRECTORY, which fsync does not need).
        public const int O_RDONLY = 0;
        public const int O_CLOEXEC = 0x80000;

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
