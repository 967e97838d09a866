/*
 * Builds and queries scene nodes, each holding a transform and a list of components. Construction
 * registers the node with the current GameHost, and adding components or switching activity also
 * ends in a call to that host, so a host must be current first. Lookups scan the component list in
 * the order of adding and skip destroyed entries. Searches through descendants or ancestors follow
 * the transform links and run the same scan on each node.
 */
namespace Gravemarch.Engine;

/// <summary>A named node of the scene: a transform plus components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The object's own switch, which stays as set even while an inactive ancestor keeps the object
    /// inactive.
    /// </summary>
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Effective state, combining the object's own switch with its ancestors'. Code here reads it
    /// instead of walking up the parents.
    /// </summary>
    internal bool activeInHierarchyFlag;
    internal bool keptAcrossLoads;
    /// <summary>
    /// Set at once for an object created directly; one created while the host is constructing
    /// leaves the constructor with this still false.
    /// </summary>
    internal bool awakened;
    internal bool underConstruction;
    internal int sceneHandle;
    internal Template? template;
    private string objName;

    public Transform transform { get; private set; }

    public int layer { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// Never null: a null name is stored as an empty string, here and in the constructor.
    /// </summary>
    public override string name
    {
        get => objName;
        set => objName = value ?? "";
    }

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object whose transform is of the given kind (for interface objects).</summary>
    public GameObject(string name, Transform? customTransform)
    {
        objName = name ?? "";
        var host = GameHost.Current;
        // Captured once, because it decides below whether the object starts active or is handed to
        // the host as still under construction.
        underConstruction = host.IsConstructing;
        sceneHandle = host.scenes.ActiveHandle;
        transform = customTransform ?? new Transform();
        transform.Attach(this);
        // The transform goes in first, so component lookups find it like any other component,
        // ahead of those added later.
        components.Add(transform);
        host.RegisterRoot(this);
        activeInHierarchyFlag = !underConstruction;
        if (underConstruction) host.NoteConstructed(this);
        else awakened = true;
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>
    /// Also false for a destroyed object, whatever the stored flag says.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>The template this object was built from, if any.</summary>
    public Template? sourceTemplate => template;

    public void SetActive(bool value)
    {
        // Setting the current value again does nothing, so no activation pass runs for it.
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        var parent = transform.parent;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyFlag;
        // Under an inactive parent this passes false even when value is true; the new switch is
        // remembered but the object stays inactive.
        GameHost.Current.PropagateActivation(this, value && parentActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component, otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        AddComponentInstance(c);
        return c;
    }

    /// <summary>
    /// Attaches and lists the component before telling the host, so the host is notified about one
    /// that already belongs to this object. The destroyed check comes after the component's own
    /// constructor has run.
    /// </summary>
    private void AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException("object destroyed");
        c.Attach(this);
        components.Add(c);
        GameHost.Current.OnComponentAdded(this, c);
    }

    /// <summary>
    /// T may be an interface, since it is only constrained to be a reference type. With several
    /// matches the earliest added wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].destroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// On false the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first: this object, then each child's whole subtree in child order, so a deep
    /// match under the first child beats a direct match on the second. An inactive object hides its
    /// entire subtree unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared once here; the recursion goes through CollectInChildren, which only appends, so
        // results from earlier nodes survive.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores active state on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Delivers a message to every component of this object that implements <typeparamref name="T"/>.</summary>
    public void SendMessage<T>(Action<T> message) where T : class
    {
        ArgumentNullException.ThrowIfNull(message);
        // Indexing with a fresh Count lets a handler add components during delivery; an enumerator
        // would throw, and the added ones receive the message too.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) message(t);
        }
    }

    /// <summary>Delivers a message to this object and each of its ancestors.</summary>
    public void SendMessageUpwards<T>(Action<T> message) where T : class
    {
        // The parent is read after delivery, so a handler that moves the object changes which
        // ancestors come next.
        for (var t = transform; t is not null; t = t.parent) t.gameObject.SendMessage(message);
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>
    /// Finds an active object by path of names from its root ("Canvas/HomeView/btnPlay"),
    /// or, for a single name, any active object of that name.
    /// </summary>
    public static GameObject? Find(string path) => GameHost.Current.FindByPath(path);

    /// <summary>Creates a primitive-free empty object with the given children parent.</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        // The constructor registers the object as a root; it moves under the parent only
        // afterwards, if one is given.
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }
}
