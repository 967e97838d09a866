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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, 1);

    /// <summary>
    /// Writes <paramref name="bytes"/>, keeping the last <paramref name="previousKept"/> versions
    /// as <c>name.prev</c>, <c>name.prev2</c>, … (newest first).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, int previousKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(previousKept, 1);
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
        {
            // Older generations move down one place; the oldest drops off.
            for (int g = previousKept; g > 1; g--)
            {
                var newer = PreviousPath(path, g - 1);
                if (File.Exists(newer)) File.Move(newer, PreviousPath(path, g), overwrite: true);
            }
            // Hard-links (or copies) the current file to .prev, then renames: the target always exists.
            File.Replace(temp, path, PreviousPath(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, overwrite: true);
        }

        _ = SyncFolder(folder);
    }

    /// <summary><c>name.prev</c> for generation 1, <c>name.prevN</c> for older ones.</summary>
    public static string PreviousPath(string path, int generation) =>
        generation <= 1 ? path + PreviousSuffix : path + PreviousSuffix + generation.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The file and its kept previous versions, newest first.</summary>
    public static IEnumerable<string> Generations(string path, int previousKept)
    {
        yield return path;
        for (int g = 1; g <= previousKept; g++) yield return PreviousPath(path, g);
    }

    /// <summary>
    /// Renames a damaged file to <c>name.corrupt</c> (or <c>name.corrupt2</c>, … when that is
    /// taken), so what it held stays for a look and nothing is ever written over it. Returns the
    /// new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string file)
    {
        try
        {
            for (int n = 1; ; n++)
            {
                var aside = file + CorruptSuffix + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (File.Exists(aside)) continue;
                File.Move(file, aside, overwrite: false);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not move aside damaged {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a whole file as UTF-8 when it exists and holds at most <paramref name="maxBytes"/>;
    /// a larger file is refused before any of it is read. <paramref name="tooLarge"/> tells which.
    /// </summary>
    public static bool TryReadLimited(string file, long maxBytes, out string text, out bool tooLarge)
    {
        text = "";
        tooLarge = false;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return false;
            if (info.Length > maxBytes)
            {
                tooLarge = true;
                return false;
            }
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[(int)Math.Min(stream.Length, maxBytes + 1)];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            // It grew while being read.
            if (read > maxBytes)
            {
                tooLarge = true;
                return false;
            }
            text = Utf8NoBom.GetString(bytes, 0, read);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>Largest file the checked reads accept; anything bigger is damage, not data.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    /// <summary>
    /// Reads the file, else its previous version, accepting only text that passes
    /// <paramref name="isValid"/>. A main file that exists but fails is moved aside to
    /// <c>name.corrupt</c> when the previous version is used, so the next write does not
    /// push it over the good previous version.
    /// </summary>
    public static bool TryReadAllText(string path, Func<string, bool> isValid, out string text, out bool usedPrevious)
    {
        var read = ReadNewestValid(path, isValid, 1, DefaultMaxBytes);
        text = read.text ?? "";
        usedPrevious = read.generation > 0;
        return read.text is not null;
    }

    /// <summary>
    /// The newest of the file's generations whose text passes <paramref name="isValid"/>. Every
    /// generation newer than that one which exists but fails (or is bigger than
    /// <paramref name="maxBytes"/>) is moved aside, never overwritten; older ones stay as they
    /// are. When none passes, all that exist are moved aside.
    /// </summary>
    public static CheckedRead ReadNewestValid(string path, Func<string, bool> isValid, int previousKept, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(isValid);
        path = Path.GetFullPath(path);
        var damaged = new List<string>();
        int g = 0;
        foreach (var file in Generations(path, previousKept))
        {
            if (TryReadValid(file, isValid, maxBytes, out var text, out var exists))
            {
                var movedAside = new List<string>();
                foreach (var bad in damaged)
                    if (MoveAside(bad) is { } aside) movedAside.Add(aside);
                return new CheckedRead(text, g, file, damaged.Count, movedAside);
            }
            if (exists) damaged.Add(file);
            g++;
        }
        // Nothing good to fall back on: the damaged files still go aside, so the writes that
        // follow can never rotate away what may yet be rescued from them.
        var aside2 = new List<string>();
        foreach (var bad in damaged)
            if (MoveAside(bad) is { } aside) aside2.Add(aside);
        return new CheckedRead(null, -1, null, damaged.Count, aside2);
    }

    /// <summary>Removes the file and its previous version (and a stale temp file).</summary>
    public static void Delete(string path) => Delete(path, 1);

    /// <summary>Removes the file, its kept previous versions and a stale temp file.</summary>
    public static void Delete(string path, int previousKept)
    {
        path = Path.GetFullPath(path);
        foreach (var file in Generations(path, previousKept)) File.Delete(file);
        File.Delete(TempPath(path));
        var folder = Path.GetDirectoryName(path);
        if (folder is not null) _ = SyncFolder(folder);
    }

    private static bool TryReadValid(string file, Func<string, bool> isValid, long maxBytes, out string text, out bool exists)
    {
        exists = File.Exists(file);
        if (!TryReadLimited(file, maxBytes, out text, out _)) return false;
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

/// <summary>What a checked read found: the text (null when no generation passed) and where it came from.</summary>
/// <param name="generation">0 for the file itself, 1 for its previous version, …; -1 when nothing passed.</param>
/// <param name="damagedCount">Generations that existed and failed the check.</param>
/// <param name="movedAside">Where the failed generations were moved.</param>
public sealed record CheckedRead(string? text, int generation, string? file, int damagedCount, IReadOnlyList<string> movedAside);
