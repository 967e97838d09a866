using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>
/// Text and date-time values by key, one file per key in the "save" folder of the data
/// folder (or only in memory). Each file is written atomically with its previous version
/// kept, so a crash leaves either the old or the new value, never a torn one.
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

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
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
        if (file is not null)
        {
            try { AtomicFile.WriteAllBytes(file, Serialise(key, value)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"save \"{key}\" not written to {file}: {e.Message}");
                return false;
            }
        }
        values[key] = value;
        knownMissing.Remove(key);
        return true;
    }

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
            try { AtomicFile.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"save \"{key}\" not deleted from {file}: {e.Message}");
                return false;
            }
            knownMissing.Add(key);
        }
        values.Remove(key);
        return true;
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

        if (AtomicFile.TryReadAllText(file, IsWellFormed, out var json, out var usedPrevious))
        {
            if (usedPrevious) Debug.LogWarning($"save \"{key}\" damaged; using the previous version");
            using var doc = JsonDocument.Parse(json);
            text = doc.RootElement.GetProperty("value").GetString()!;
            values[key] = text;
            return true;
        }
        if (File.Exists(file)) Debug.LogWarning($"save \"{key}\" in {file} unreadable");
        else knownMissing.Add(key);
        text = "";
        return false;
    }

    private static bool IsWellFormed(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("value", out var v)
                && v.ValueKind == JsonValueKind.String;
        }
        catch (JsonException) { return false; }
    }

    private static byte[] Serialise(string key, string value)
    {
        var buffer = new ArrayBufferWriter<byte>(value.Length + 64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("key", key);
            w.WriteString("value", value);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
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
}
