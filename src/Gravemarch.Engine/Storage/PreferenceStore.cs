using System.Buffers;
using System.Text.Json;

namespace Gravemarch.Engine;

/// <summary>
/// Small typed settings by key (sound, camera tuning, counters), kept as one JSON file
/// "prefs.json" in the data folder, or only in memory. A value has one type: reading it as
/// another type gives the default, as does a missing key.
/// </summary>
/// <remarks>
/// Every change writes the whole file through at once (atomically): the file is tiny and
/// changes are rare, and a crash can then never lose a setting the player saw applied.
/// Setting a key to the value it already holds writes nothing, so a slider held still costs
/// nothing. A failed write is logged and kept in memory; <see cref="Save"/> retries it.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>A preference file bigger than this is damage: the settings are a few hundred bytes.</summary>
    public const long MaxFileBytes = 1L << 20;

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind kind, int intValue, float floatValue, string? stringValue);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? filePath { get; }

    /// <summary>True while a change has not reached the disk (a write failed).</summary>
    public bool hasUnsavedChanges { get; private set; }

    private PreferenceStore() { }

    /// <summary>A store on "prefs.json" in <paramref name="dataFolder"/> (created when missing).</summary>
    public PreferenceStore(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        filePath = Path.Combine(DataFolder.Ensure(Path.GetFullPath(dataFolder)), FileName);
        Load();
    }

    /// <summary>A store that keeps nothing on disk (headless runs and tests).</summary>
    public static PreferenceStore InMemory() => new();

    public IReadOnlyCollection<string> keys => entries.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(Check(key), out var e) && e.kind == Kind.Int ? e.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(Check(key), out var e) && e.kind == Kind.Float ? e.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(Check(key), out var e) && e.kind == Kind.String ? e.stringValue! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key) => entries.ContainsKey(Check(key));

    public void DeleteKey(string key)
    {
        if (entries.Remove(Check(key))) Persist();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0 && (filePath is null || !File.Exists(filePath))) return;
        entries.Clear();
        Persist();
    }

    /// <summary>Writes what has not reached the disk yet; call on quit.</summary>
    public void Save()
    {
        if (hasUnsavedChanges) Persist();
    }

    private void Put(string key, Entry entry)
    {
        if (entries.TryGetValue(Check(key), out var old) && Same(old, entry)) return;
        entries[key] = entry;
        Persist();
    }

    // Bitwise for floats: NaN equals itself and -0 differs from 0, so every stored value sticks.
    private static bool Same(Entry a, Entry b) =>
        a.kind == b.kind && a.intValue == b.intValue
        && BitConverter.SingleToInt32Bits(a.floatValue) == BitConverter.SingleToInt32Bits(b.floatValue)
        && string.Equals(a.stringValue, b.stringValue, StringComparison.Ordinal);

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void Persist()
    {
        if (filePath is null) return;
        try
        {
            AtomicFile.WriteAllBytes(filePath, Serialise());
            hasUnsavedChanges = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            hasUnsavedChanges = true;
            Debug.LogError($"preferences not saved to {filePath}: {e.Message}");
        }
    }

    private void Load()
    {
        var read = AtomicFile.ReadNewestValid(filePath!, IsWellFormed, 1, MaxFileBytes);
        if (read.text is null)
        {
            if (read.damagedCount > 0) Debug.LogWarning($"preferences in {filePath} unreadable; moved aside, starting empty");
            return;
        }
        if (read.damagedCount > 0) Debug.LogWarning($"preferences in {filePath} damaged; using the previous version");

        using var doc = JsonDocument.Parse(read.text);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (TryParseEntry(member.Value, out var entry))
                entries[member.Name] = entry;
            else
                Debug.LogWarning($"preference \"{member.Name}\" has an unknown form; ignored");
        }
    }

    private static bool IsWellFormed(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    private static bool TryParseEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return false;
        using var members = value.EnumerateObject();
        if (!members.MoveNext()) return false;
        var only = members.Current;
        if (members.MoveNext()) return false;

        switch (only.Name)
        {
            case "int" when only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetInt32(out var i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case "float" when TryReadFloat(only.Value, out var f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case "string" when only.Value.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, only.Value.GetString());
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement value, out float f)
    {
        f = 0f;
        if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out f);
        if (value.ValueKind != JsonValueKind.String) return false;
        switch (value.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private byte[] Serialise()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.intValue); break;
                    case Kind.Float when float.IsFinite(e.floatValue): w.WriteNumber("float", e.floatValue); break;
                    // JSON numbers cannot hold these.
                    case Kind.Float: w.WriteString("float", float.IsNaN(e.floatValue) ? "NaN" : e.floatValue > 0 ? "Infinity" : "-Infinity"); break;
                    default: w.WriteString("string", e.stringValue); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

/// <summary>The game's preferences, read from the current <see cref="store"/>.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore current = PreferenceStore.InMemory();

    /// <summary>The store in use; in memory until the host opens the data folder.</summary>
    public static PreferenceStore store
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => current.SetString(key, value);

    public static bool HasKey(string key) => current.HasKey(key);

    public static void DeleteKey(string key) => current.DeleteKey(key);

    public static void DeleteAll() => current.DeleteAll();

    public static void Save() => current.Save();
}
