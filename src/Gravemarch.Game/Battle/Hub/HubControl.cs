using Gravemarch.Game.Core;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// The battle's bar layer: hands out enemy and melee bars from their pools and makes item bars.
/// When the scene has no pools of those names yet, it creates them at start.
/// </summary>
public sealed class HubControl : ManualSingletonMono<HubControl>
{
    public Transform? parentHub;
    public Template? itemHubTemplate;
    public int enemyHubPoolSize = 60;
    public int meleeHubPoolSize = 20;

    public override void OnAwake()
    {
        if (parentHub is null)
        {
            var layer = new GameObject("HubLayer");
            layer.transform.SetParent(transform, false);
            parentHub = layer.transform;
        }
        itemHubTemplate ??= HubTemplates.ItemHub;
        EnsurePool(EnemyHub.PoolName, enemyHubPoolSize, HubTemplates.EnemyHub);
        EnsurePool(MeleeHub.PoolName, meleeHubPoolSize, HubTemplates.MeleeHub);
    }

    /// <summary>Keeps a scene's own pool of that name; replaces one left behind by an unloaded scene.</summary>
    private static void EnsurePool(string name, int size, Template template)
    {
        if (PoolManager.dicPool.TryGetValue(name, out var old))
        {
            if (old.elements.Count > 0 && old.elements[0].IsAlive()) return;
            PoolManager.dicPool.Remove(name);
        }
        PoolManager.AddNewPool(new QDPool { namePool = name, total = size, templateObject = template });
    }

    public EnemyHub? GetEnemyHub() => Take<EnemyHub>(EnemyHub.PoolName);

    public MeleeHub? GetMeleeHub() => Take<MeleeHub>(MeleeHub.PoolName);

    public ItemHub? GetItemHub()
    {
        if (itemHubTemplate is null) return null;
        var go = Instantiate(itemHubTemplate);
        var hub = go.GetComponent<ItemHub>();
        if (hub is null) return null;
        hub.parentRectTrans = parentHub;
        go.transform.SetParent(parentHub, false);
        return hub;
    }

    private T? Take<T>(string pool) where T : HubBase
    {
        if (!PoolManager.dicPool.TryGetValue(pool, out var p) || p.elements.Count == 0) return null;
        var go = p.OnSpawned();
        var hub = go.GetComponent<T>();
        if (hub is null) return null;
        hub.parentRectTrans = parentHub;
        go.transform.SetParent(parentHub, false);
        return hub;
    }
}

/// <summary>The bar templates (frame, fill, numbers, boss marker).</summary>
public static class HubTemplates
{
    public static readonly Template EnemyHub = new("Hub/EnemyHub", () => Make<EnemyHub>("EnemyHub"));
    public static readonly Template MeleeHub = new("Hub/MeleeHub", () => Make<MeleeHub>("MeleeHub"));
    public static readonly Template ItemHub = new("Hub/ItemHub", () => Make<ItemHub>("ItemHub"));

    private static GameObject Make<T>(string name) where T : HubBase, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        go.AddComponent<HubPainter>();
        return go;
    }
}
