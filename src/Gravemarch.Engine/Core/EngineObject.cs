using System.Diagnostics.CodeAnalysis;

namespace Gravemarch.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so game code can keep stale references and test them the usual way.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public virtual string name { get; set; } = "";

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public bool isAlive => !destroyed;

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        GameHost.Current.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        GameHost.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.keptAcrossLoads = true;
    }

    public static GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    public static GameObject Instantiate(Template template, Transform? parent) =>
        GameHost.Current.InstantiateTemplate(template, null, null, parent, false);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameHost.Current.InstantiateTemplate(template, position, rotation, parent, true);

    /// <summary>Makes a fresh copy of an object that was built from a template (its template is rebuilt).</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var t = original.template ?? throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied");
        return Instantiate(t, position, rotation, parent);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var t = original.template ?? throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied");
        return Instantiate(t, parent);
    }

    public static T? FindObjectOfType<T>() where T : Component => GameHost.Current.FindObjectOfType<T>();
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test that also informs nullable analysis.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => EngineObject.IsAlive(obj);
}
