using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>
/// Text and date-time values by key, one file per key in the "save" folder of the data
/// folder (or only in memory). Each file is written atomically with its last three versions
/// kept, so a crash leaves either the old or the new value, never a torn one. Each file holds
/// the value with a checksum and a save counter; a file that fails them (or is absurdly large)
/// is moved aside and the newest good version is read instead.
/// </summary>
/// <remarks>
/// Keys become file names: letters, digits, '_', '.' and '-' stay as they are, every other
/// character is written as %XX of its UTF-8 bytes, and ".json" is appended, so no key can
/// name a path outside the folder. On a case-insensitive file system keys that differ only
/// in case share a file; the game's keys are fixed upper-case constants.
/// </remarks>
public sealed class SaveStore
{
    public const string FolderName = "save";
    public const string FileExtension = ".json";
    private const int MaxFileNameLength = 200;

    /// <summary>Earlier versions kept beside each file.</summary>
    public const int PreviousKept = 3;

    /// <summary>A save file bigger than this is damage: a record is a few kilobytes.</summary>
    public const long MaxFileBytes = 8L << 20;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> counters = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownMissing = new(StringComparer.Ordinal);

    /// <summary>The folder of the files; null for an in-memory store.</summary>
    public string? folderPath { get; }

    private SaveStore() { }

    /// <summary>A store in the "save" folder of <paramref name="dataFolder"/> (created when missing).</summary>
    public SaveStore(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var data = DataFolder.Ensure(Path.GetFullPath(dataFolder));
        folderPath = DataFolder.Ensure(Path.Combine(data, FolderName));
    }

    /// <summary>A store that keeps nothing on disk (headless runs and tests).</summary>
    public static SaveStore InMemory() => new();

    public string? GetString(string key, string? defaultValue = null) =>
        TryGet(key, out var text) ? text : defaultValue;

    /// <summary>Stores the text; false (and logged) when it could not be written.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var file = FileOf(key);
        if (!counters.TryGetValue(key, out var count) && file is not null && !values.ContainsKey(key)) _ = TryGet(key, out _);
        count = counters.GetValueOrDefault(key) + 1;
        if (file is not null)
        {
            try { AtomicFile.WriteAllBytes(file, Serialise(key, value, count), PreviousKept); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"save \"{key}\" not written to {file}: {e.Message}");
                return false;
            }
        }
        values[key] = value;
        counters[key] = count;
        knownMissing.Remove(key);
        return true;
    }

    /// <summary>How many times the key's value has been written (as kept in its file).</summary>
    public long SaveCount(string key) => TryGet(key, out _) ? counters.GetValueOrDefault(key) : 0;

    /// <summary>The stored date-time with its kind, or <paramref name="defaultValue"/> when absent or not a date-time.</summary>
    public DateTime GetDateTime(string key, DateTime defaultValue = default) =>
        TryGet(key, out var text)
        && DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var value)
            ? value
            : defaultValue;

    public bool SetDateTime(string key, DateTime value) =>
        SetString(key, value.ToString("o", CultureInfo.InvariantCulture));

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Removes the key and its kept previous version; false when it could not be removed.</summary>
    public bool Delete(string key)
    {
        var file = FileOf(key);
        if (file is not null)
        {
            try { AtomicFile.Delete(file, PreviousKept); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"save \"{key}\" not deleted from {file}: {e.Message}");
                return false;
            }
            knownMissing.Add(key);
        }
        values.Remove(key);
        counters.Remove(key);
        return true;
    }

    /// <summary>
    /// The key's newest version that passes the file's own checks and <paramref name="accept"/>.
    /// Newer versions that fail are moved aside (never overwritten) and named in the answer, so
    /// the caller can tell the player what was loaded.
    /// </summary>
    public SaveRead ReadChecked(string key, Func<string, bool> accept)
    {
        ArgumentNullException.ThrowIfNull(accept);
        var file = FileOf(key);
        if (values.TryGetValue(key, out var cached) && Accepts(accept, cached))
            return new SaveRead(cached, 0, counters.GetValueOrDefault(key), null, []);
        if (file is null)
        {
            // Only memory: a value that fails has nothing older to fall back on.
            return values.ContainsKey(key) ? new SaveRead(null, -1, 0, null, []) { damaged = true } : SaveRead.None;
        }
        var read = AtomicFile.ReadNewestValid(file, json => Unwrap(json, out var v, out _) && Accepts(accept, v), PreviousKept, MaxFileBytes);
        values.Remove(key);
        if (read.text is null)
        {
            if (read.damagedCount > 0) Debug.LogWarning($"save \"{key}\": no version passes its checks; all moved aside");
            else knownMissing.Add(key);
            return new SaveRead(null, -1, 0, null, read.movedAside) { damaged = read.damagedCount > 0 };
        }
        Unwrap(read.text, out var text, out var count);
        values[key] = text;
        counters[key] = count;
        knownMissing.Remove(key);
        DateTime? savedAt = read.file is not null ? File.GetLastWriteTimeUtc(read.file) : null;
        if (read.damagedCount > 0) Debug.LogWarning($"save \"{key}\" damaged; using version {read.generation} back");
        return new SaveRead(text, read.generation, count, savedAt, read.movedAside) { damaged = read.damagedCount > 0 };
    }

    private static bool Accepts(Func<string, bool> accept, string text)
    {
        try { return accept(text); }
        catch (FormatException) { return false; }
    }

    /// <summary>The file name a key is kept under (see the remarks on the type).</summary>
    public static string FileNameOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("a save key cannot be empty", nameof(key));
        var name = new StringBuilder(key.Length + FileExtension.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')
            {
                name.Append(c);
                continue;
            }
            // A lone surrogate has no UTF-8 form; replacing it would let two keys share a file.
            if (Rune.DecodeFromUtf16(key.AsSpan(i), out var rune, out var width) != System.Buffers.OperationStatus.Done)
                throw new ArgumentException("a save key must be valid text", nameof(key));
            var count = rune.EncodeToUtf8(utf8);
            for (var b = 0; b < count; b++) name.Append('%').Append(utf8[b].ToString("X2", CultureInfo.InvariantCulture));
            i += width - 1;
        }
        name.Append(FileExtension);
        if (name.Length > MaxFileNameLength) throw new ArgumentException("save key too long for a file name", nameof(key));
        return name.ToString();
    }

    private string? FileOf(string key)
    {
        var name = FileNameOf(key);
        return folderPath is null ? null : Path.Combine(folderPath, name);
    }

    private bool TryGet(string key, out string text)
    {
        var file = FileOf(key);
        if (values.TryGetValue(key, out text!)) return true;
        if (file is null || knownMissing.Contains(key)) return false;

        var read = AtomicFile.ReadNewestValid(file, static json => Unwrap(json, out _, out _), PreviousKept, MaxFileBytes);
        if (read.text is not null)
        {
            if (read.damagedCount > 0) Debug.LogWarning($"save \"{key}\" damaged; using version {read.generation} back");
            Unwrap(read.text, out text, out var count);
            values[key] = text;
            counters[key] = count;
            return true;
        }
        if (read.damagedCount > 0) Debug.LogWarning($"save \"{key}\" in {file} unreadable; moved aside");
        knownMissing.Add(key);
        text = "";
        return false;
    }

    /// <summary>
    /// The value and save counter of a file's text, checked against its checksum. Files written
    /// before the checksum and the counter existed have neither and still read.
    /// </summary>
    private static bool Unwrap(string json, out string value, out long count)
    {
        value = "";
        count = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.String)
                return false;
            var text = v.GetString()!;
            if (root.TryGetProperty("count", out var c) && !(c.ValueKind == JsonValueKind.Number && c.TryGetInt64(out count) && count >= 0))
                return false;
            if (root.TryGetProperty("sum", out var sum)
                && !(sum.ValueKind == JsonValueKind.String && string.Equals(sum.GetString(), Checksum(text), StringComparison.Ordinal)))
                return false;
            value = text;
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Hex SHA-256 of the value's UTF-8 bytes.</summary>
    public static string Checksum(string value) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(value)));

    private static byte[] Serialise(string key, string value, long count)
    {
        var buffer = new ArrayBufferWriter<byte>(value.Length + 160);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("key", key);
            w.WriteNumber("count", count);
            w.WriteString("sum", Checksum(value));
            w.WriteString("value", value);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

/// <summary>What a checked read of a save key found.</summary>
/// <param name="text">The value read; null when no version passed or there is none.</param>
/// <param name="generation">0 for the newest version, 1 for the one before, …; -1 when none was read.</param>
/// <param name="count">The read version's save counter (0 for files older than the counter).</param>
/// <param name="savedAtUtc">When the read version was written, when known.</param>
/// <param name="movedAside">Where the versions that failed were moved.</param>
public sealed record SaveRead(string? text, int generation, long count, DateTime? savedAtUtc, IReadOnlyList<string> movedAside)
{
    public static readonly SaveRead None = new(null, -1, 0, null, []);

    /// <summary>Some version of the key existed and failed its checks.</summary>
    public bool damaged { get; init; }
}

/// <summary>The game's save files, read from the current <see cref="store"/>.</summary>
public static class SaveFiles
{
    private static SaveStore current = SaveStore.InMemory();

    /// <summary>The store in use; in memory until the host opens the data folder.</summary>
    public static SaveStore store
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string? GetString(string key, string? defaultValue = null) => current.GetString(key, defaultValue);

    public static bool SetString(string key, string value) => current.SetString(key, value);

    public static DateTime GetDateTime(string key, DateTime defaultValue = default) => current.GetDateTime(key, defaultValue);

    public static bool SetDateTime(string key, DateTime value) => current.SetDateTime(key, value);

    public static bool HasKey(string key) => current.HasKey(key);

    public static bool Delete(string key) => current.Delete(key);

    public static SaveRead ReadChecked(string key, Func<string, bool> accept) => current.ReadChecked(key, accept);
}
