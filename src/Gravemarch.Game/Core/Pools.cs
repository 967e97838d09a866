namespace Gravemarch.Game.Core;

/// <summary>Receives the pool's hand-out of a copy.</summary>
public interface IPoolSpawned
{
    void OnSpawned();
}

/// <summary>Receives the pool's taking back of a copy.</summary>
public interface IPoolDespawned
{
    void OnDespawned();
}

/// <summary>
/// A fixed set of copies handed out strictly in rotation. It never grows and never checks
/// whether a copy is still in use: with more demand than copies the oldest is taken over.
/// </summary>
[Serializable]
public sealed class QDPool
{
    public int total;
    public string namePool = "";
    public Template? templateObject;
    public List<GameObject> elements = new();
    public int index = -1;

    public GameObject OnSpawned()
    {
        index++;
        if (index >= elements.Count) index = 0;
        var obj = elements[index];
        obj.SetActive(true);
        obj.SendMessage<IPoolSpawned>(static r => r.OnSpawned());
        return obj;
    }

    public void OnDespawned(GameObject? trans)
    {
        if (trans is null || !elements.Contains(trans)) return;
        trans.SendMessage<IPoolDespawned>(static r => r.OnDespawned());
        trans.SetActive(false);
    }
}

/// <summary>The scene's pools, registered by name for all code.</summary>
public sealed class PoolManager : Behaviour
{
    public static readonly Dictionary<string, QDPool> dicPool = new();

    public List<QDPool> pools = new();

    protected override void Start()
    {
        foreach (var pool in pools)
        {
            CreateCopies(pool);
            dicPool[pool.namePool] = pool;
        }
    }

    public static void CreateCopies(QDPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.templateObject is null) throw new InvalidOperationException($"pool '{pool.namePool}' has no template");
        for (int i = 0; i < pool.total; i++)
        {
            var copy = EngineObject.Instantiate(pool.templateObject, Vector3.Zero, Quaternion.Identity);
            pool.elements.Add(copy);
            copy.SetActive(false);
        }
    }

    public static void AddNewPool(QDPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (dicPool.ContainsKey(pool.namePool)) return;
        CreateCopies(pool);
        dicPool[pool.namePool] = pool;
    }

    protected override void OnDestroy() => dicPool.Clear();
}
