namespace Gravemarch.Game.Data;

/// <summary>Listeners of one record path, called in the order they were added.</summary>
public sealed class DataEventTrigger
{
    private readonly List<Action<object?>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<object?> listener) => listeners.Add(listener);

    public void RemoveListener(Action<object?> listener) => listeners.Remove(listener);

    public void Invoke(object? data)
    {
        // A listener may register or remove others while we call; they take effect next time.
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) l(data);
    }
}

/// <summary>Process-wide change announcements keyed by record path ("gold", "dic_army/A1").</summary>
public static class DataTrigger
{
    public static readonly Dictionary<string, DataEventTrigger> dicOnValueChange = new();

    public static void RegisterValueChange(string s, Action<object?> delegateDataChange)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(delegateDataChange);
        if (!dicOnValueChange.TryGetValue(s, out var e))
        {
            e = new DataEventTrigger();
            dicOnValueChange[s] = e;
        }
        e.AddListener(delegateDataChange);
    }

    public static void UnRegisterValueChange(string s, Action<object?> delegateDataChange)
    {
        if (s is not null && delegateDataChange is not null && dicOnValueChange.TryGetValue(s, out var e)) e.RemoveListener(delegateDataChange);
    }

    public static void TriggerEventData(object? data, string path)
    {
        if (path is not null && dicOnValueChange.TryGetValue(path, out var e)) e.Invoke(data);
    }

    /// <summary>Drops every listener (a new run in tests; the game never calls it).</summary>
    public static void Reset() => dicOnValueChange.Clear();
}
