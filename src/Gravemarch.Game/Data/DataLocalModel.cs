using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gravemarch.Game.Data;

/// <summary>Where the record's text is kept on the device (the save-file store).</summary>
public interface IRecordTextStore
{
    bool HasKey(string key);
    string? GetString(string key);
    void SetString(string key, string value);

    /// <summary>
    /// The newest kept version of the key that <paramref name="accept"/> takes; versions that
    /// fail are set aside and reported. A store that keeps one version only reports the failure.
    /// </summary>
    SaveRead ReadChecked(string key, Func<string, bool> accept)
    {
        if (!HasKey(key) || GetString(key) is not { } text) return SaveRead.None;
        return accept(text) ? new SaveRead(text, 0, 0, null, []) : SaveRead.None with { damaged = true };
    }
}

/// <summary>Sends the record to the cloud service; filled in by the online layer.</summary>
public interface IRecordUploader
{
    void Upload(UserData data);
}

/// <summary>
/// Holds the one record in memory, reads and changes it by key path, writes it to the device
/// after every change (while writes are held, once when they are released) and announces each
/// change on its path.
/// </summary>
public sealed class DataLocalModel
{
    private const int MinRecordLength = 10;
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo> Fields = new();

    public UserData? userData;

    public IRecordTextStore store { get; set; }

    public IRecordUploader? uploader { get; set; }

    /// <summary>Writes that reached the store (for diagnostics and tests).</summary>
    public int saveCount { get; private set; }

    /// <summary>
    /// What the first load that met a damaged record found (which version was read instead,
    /// where the damaged ones went); null while every load was clean.
    /// </summary>
    public SaveRead? damagedLoad { get; private set; }

    public DataLocalModel(IRecordTextStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>
    /// Loads the device's record. Only a record that reads in full counts; a damaged one is set
    /// aside by the store and the newest good version before it is loaded instead.
    /// </summary>
    public bool GetData()
    {
        UserData? parsed = null;
        var read = store.ReadChecked(DataPath.SAVE_KEY, text =>
            text.Length >= MinRecordLength && (parsed = UserDataJson.ReadWholeRecord(text)) is not null);
        if (read.damaged && damagedLoad is null) damagedLoad = read;
        if (read.text is null)
        {
            // A stored text that is no record leaves none in memory; nothing stored leaves it as it is.
            if (read.damaged) userData = null;
            return false;
        }
        userData = parsed;
        return true;
    }

    public bool CheckDataLocal() => GetData();

    public void SaveData()
    {
        if (userData is null) return;
        store.SetString(DataPath.SAVE_KEY, UserDataJson.Serialize(userData));
        saveCount++;
        isChanged = false;
    }

    private int holdDepth;

    /// <summary>The record has changes the device's copy does not have yet (only while writes are held).</summary>
    public bool isChanged { get; private set; }

    /// <summary>True while changes are only marked, not written.</summary>
    public bool writesHeld => holdDepth > 0;

    /// <summary>
    /// From now on a change (or a batch) is announced at once but only marks the record changed,
    /// until <see cref="ReleaseWrites"/>: a battle counts a kill dozens of times and the whole
    /// record need not go to disk for each. Holds may nest; the outermost release writes.
    /// </summary>
    public void HoldWrites() => holdDepth++;

    /// <summary>Ends one hold; the last one writes what was marked.</summary>
    public void ReleaseWrites()
    {
        if (holdDepth == 0) return;
        if (--holdDepth == 0) Flush();
    }

    /// <summary>Writes the record now when it has unwritten changes (quit, focus loss); false when there were none.</summary>
    public bool Flush()
    {
        if (!isChanged) return false;
        SaveChange();
        return true;
    }

    public void CreateNewData(UserData data)
    {
        userData = data;
        SaveData();
    }

    public void LoadDataFromeServer(UserData data)
    {
        userData = data;
        SaveData();
    }

    private int batchDepth;
    private readonly List<(object? value, string path)> pendingAnnouncements = new();
    private bool batchDirty;

    /// <summary>True while the changes of one operation are being gathered.</summary>
    public bool inBatch => batchDepth > 0;

    /// <summary>
    /// Runs one player action's changes as one: the record is written once at the end and only
    /// then are the changes announced, in the order they were made. If the action fails, the
    /// record goes back to how it was before it and nothing is written or announced. Batches
    /// may nest; the outermost one writes.
    /// </summary>
    public T Batch<T>(Func<T> operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (batchDepth > 0) return operation();
        var before = userData is null ? null : UserDataJson.Clone(userData);
        batchDepth = 1;
        T result;
        try
        {
            result = operation();
        }
        catch
        {
            batchDepth = 0;
            pendingAnnouncements.Clear();
            batchDirty = false;
            if (before is not null) userData = before;
            throw;
        }
        batchDepth = 0;
        var heard = pendingAnnouncements.ToArray();
        pendingAnnouncements.Clear();
        if (batchDirty)
        {
            batchDirty = false;
            SaveOrDefer();
        }
        foreach (var (value, path) in heard) DataTrigger.TriggerEventData(value, path);
        return result;
    }

    public void Batch(Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        Batch(() =>
        {
            operation();
            return true;
        });
    }

    private void SaveOrDefer()
    {
        if (batchDepth > 0) batchDirty = true;
        else if (holdDepth > 0) isChanged = true;
        else SaveChange();
    }

    // Only a change counts: writing a record taken from the service or made new leaves its
    // count, so the device's copy is not taken for a newer one when nothing happened to it.
    private void SaveChange()
    {
        if (userData is null) return;
        userData.saveCount++;
        SaveData();
    }

    private void Announce(object? value, string path)
    {
        if (batchDepth > 0) pendingAnnouncements.Add((value, path));
        else DataTrigger.TriggerEventData(value, path);
    }

    public T Read<T>(string path)
    {
        var value = Walk(path, out var owner, out var field, null);
        _ = owner;
        _ = field;
        return Cast<T>(value, path);
    }

    public T? ReadData<T>(string path, string key)
    {
        var dict = Read<object?>(path) as IDictionary ?? throw new InvalidOperationException($"'{path}' is not a dictionary or is empty");
        return dict.Contains(key) ? Cast<T>(dict[key], path + "/" + key) : default;
    }

    public void UpdateData(string path, object? dataNew, Action? callback = null)
    {
        var segments = Split(path);
        var changes = new List<object?>(segments.Length);
        object target = userData ?? throw new InvalidOperationException("no record is loaded");
        for (int i = 0; i < segments.Length - 1; i++)
        {
            var f = FieldOf(target.GetType(), segments[i]);
            target = f.GetValue(target) ?? throw new InvalidOperationException($"'{segments[i]}' of '{path}' is null");
            changes.Add(target);
        }
        var last = FieldOf(target.GetType(), segments[^1]);
        if (dataNew is not null && !last.FieldType.IsInstanceOfType(dataNew))
            throw new InvalidOperationException($"'{path}' holds {last.FieldType.Name}, not {dataNew.GetType().Name}");
        if (dataNew is null && last.FieldType.IsValueType)
            throw new InvalidOperationException($"'{path}' cannot hold null");
        last.SetValue(target, dataNew);
        changes.Add(dataNew);
        callback?.Invoke();
        SaveOrDefer();
        var prefix = "";
        for (int i = 0; i < segments.Length; i++)
        {
            prefix = i == 0 ? segments[0] : prefix + "/" + segments[i];
            Announce(changes[i], prefix);
        }
    }

    public void UpdateData<T>(string path, string key, T dataNew, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var dictValue = Walk(path, out var owner, out var field, null);
        if (dictValue is not IDictionary dict) throw new InvalidOperationException($"'{path}' is not a dictionary or is empty");
        var valueType = dict.GetType().GetGenericArguments() is { Length: 2 } args ? args[1] : typeof(object);
        if (dataNew is not null && !valueType.IsInstanceOfType(dataNew))
            throw new InvalidOperationException($"'{path}' holds {valueType.Name} values, not {dataNew.GetType().Name}");
        dict[key] = dataNew;
        field.SetValue(owner, dict);
        callback?.Invoke();
        SaveOrDefer();
        Announce(path.Contains('/', StringComparison.Ordinal) ? null : dict, path);
        Announce(dataNew, path + "/" + key);
    }

    /// <summary>Announces every field of the record on its path, for screens to show a record that was replaced whole.</summary>
    public void AnnounceAll()
    {
        if (userData is null) return;
        foreach (var f in typeof(UserData).GetFields(BindingFlags.Public | BindingFlags.Instance))
            DataTrigger.TriggerEventData(f.GetValue(userData), f.Name);
    }

    public void SaveDataToServer()
    {
        if (userData is null) return;
        uploader?.Upload(userData);
    }

    public void SaveOnApplicationQuit()
    {
        if (!Flush()) SaveData();
        SaveDataToServer();
    }

    private object? Walk(string path, out object owner, out FieldInfo field, List<object?>? changes)
    {
        var segments = Split(path);
        object target = userData ?? throw new InvalidOperationException("no record is loaded");
        for (int i = 0; i < segments.Length - 1; i++)
        {
            var f = FieldOf(target.GetType(), segments[i]);
            target = f.GetValue(target) ?? throw new InvalidOperationException($"'{segments[i]}' of '{path}' is null");
            changes?.Add(target);
        }
        owner = target;
        field = FieldOf(target.GetType(), segments[^1]);
        return field.GetValue(target);
    }

    private static string[] Split(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return path.Split('/');
    }

    private static FieldInfo FieldOf(Type type, string name) =>
        Fields.GetOrAdd((type, name), static k =>
            k.Item1.GetField(k.Item2, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"the record has no field '{k.Item2}' on {k.Item1.Name}"));

    private static T Cast<T>(object? value, string path)
    {
        if (value is T t) return t;
        if (value is null && default(T) is null) return default!;
        throw new InvalidOperationException($"'{path}' does not hold a {typeof(T).Name}");
    }
}
