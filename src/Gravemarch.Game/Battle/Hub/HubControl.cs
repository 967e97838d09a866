using Gravemarch.Engine.UI;
using EngineUI = Gravemarch.Engine.UI.UI;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// The battle's bar layer: hands out enemy and melee bars from their pools and makes item bars.
/// When the scene has no layer, it makes one: a screen canvas drawn under the battle view. When
/// the scene has no pools of those names yet, it creates them at start, under the layer.
/// </summary>
public sealed class HubControl : ManualSingletonMono<HubControl>
{
    /// <summary>Below the battle view and the dialogs, so bars never cover buttons.</summary>
    public const int CanvasSortingOrder = -100;

    public Transform? parentHub;
    public Template? itemHubTemplate;
    /// <summary>Bars are handed out in rotation; with more enemies than bars the oldest is taken over.</summary>
    public int enemyHubPoolSize = 200;
    public int meleeHubPoolSize = 24;
    public Canvas? canvas;

    public override void OnAwake()
    {
        if (parentHub is null)
        {
            canvas = EngineUI.CreateCanvas("HubCanvas", CanvasSortingOrder);
            canvas.transform.SetParent(transform, false);
            // The bars never take the pointer.
            if (canvas.GetComponent<GraphicRaycaster>() is { } ray) ray.enabled = false;
            // Bars sit over the units; they keep their size at any interface scale.
            if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.maxInterfaceScale = 1f;
            var layer = EngineUI.CreateUIObject("HubLayer", canvas.transform).AsRect();
            layer.Stretch();
            // Layer points then run from the screen's lower-left corner, like screen points.
            layer.pivot = Vector2.Zero;
            parentHub = layer;
        }
        itemHubTemplate ??= HubTemplates.ItemHub;
        EnsurePool(EnemyHub.PoolName, enemyHubPoolSize, HubTemplates.EnemyHub);
        EnsurePool(MeleeHub.PoolName, meleeHubPoolSize, HubTemplates.MeleeHub);
    }

    /// <summary>Keeps a scene's own pool of that name; replaces one left behind by an unloaded scene.</summary>
    private void EnsurePool(string name, int size, Template template)
    {
        if (PoolManager.dicPool.TryGetValue(name, out var old))
        {
            if (old.elements.Count > 0 && old.elements[0].IsAlive()) return;
            PoolManager.dicPool.Remove(name);
        }
        var pool = new QDPool { namePool = name, total = size, templateObject = template };
        PoolManager.AddNewPool(pool);
        // On the layer from the start, so handing a bar out never changes the layer's children.
        foreach (var e in pool.elements)
        {
            e.transform.SetParent(parentHub, false);
            if (e.GetComponent<HubBase>() is { } hub) hub.parentRectTrans = parentHub;
        }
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
        var go = new GameObject(name, new RectTransform());
        go.AddComponent<T>();
        return go;
    }
}
