/*
 * Links a component to the object that carries it and forwards lookups, messages and tag tests
 * there, so game code can call them on the component itself. Attach must run first: until then
 * gameObject, and whatever goes through it, throws.
 */
namespace Gravemarch.Engine;

/// <summary>A piece of an object. Plain components carry data; behaviours also receive frame calls.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// An unattached component reads as an empty name rather than throwing, and setting its name
    /// does nothing. Once attached, the name is the object's, so setting it renames the whole
    /// object.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag => gameObject.tag;

    /// <summary>
    /// An override must call the base, or gameObject keeps throwing.
    /// </summary>
    internal virtual void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage<T>(Action<T> message) where T : class => gameObject.SendMessage(message);

    public void SendMessageUpwards<T>(Action<T> message) where T : class => gameObject.SendMessageUpwards(message);

    public bool CompareTag(string value) => gameObject.CompareTag(value);
}
