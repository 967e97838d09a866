using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Items;

/// <summary>What the creator of an item hands to it.</summary>
public sealed class ItemInitData
{
    public ConfigItemRecord cfItem = null!;
    /// <summary>The player's item record for dragged items; null for support items.</summary>
    public ResourceObjectData? data;

    public ItemInitData() { }

    public ItemInitData(ConfigItemRecord cfItem, ResourceObjectData? data)
    {
        this.cfItem = cfItem;
        this.data = data;
    }
}

/// <summary>
/// The one entry point of every item template. The kind component on the template registers its
/// set-up here when the object is created; a template without one ignores the call.
/// </summary>
public sealed class ItemControl : Behaviour
{
    public const string TemplatePrefix = "Item/";

    public Action<ItemInitData>? OnInitSetup;

    /// <summary>The item this is, once set up (hover tips read it).</summary>
    public ConfigItemRecord? cfItem { get; private set; }

    public void Setup(ItemInitData itemInitData)
    {
        ArgumentNullException.ThrowIfNull(itemInitData);
        cfItem = itemInitData.cfItem;
        OnInitSetup?.Invoke(itemInitData);
    }

    /// <summary>Creates "Item/" + id at <paramref name="position"/> and sets it up; null when the template is missing.</summary>
    public static GameObject? Create(ConfigItemRecord cfItem, ResourceObjectData? data, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(cfItem);
        var template = Resources.Load(TemplatePrefix + cfItem.item_id);
        if (template is null)
        {
            Debug.LogError("no template " + TemplatePrefix + cfItem.item_id);
            return null;
        }
        var go = Instantiate(template, position, Quaternion.Identity);
        ItemRules.Mission?.story.ItemUsed(cfItem);
        go.GetComponent<ItemControl>()?.Setup(new ItemInitData(cfItem, data));
        ItemUsed?.Invoke(cfItem, data);
        return go;
    }

    /// <summary>Every item brought into play (reports list them).</summary>
    public static event Action<ConfigItemRecord, ResourceObjectData?>? ItemUsed;

    /// <summary>Registers <paramref name="setup"/> as the set-up of the item control on <paramref name="go"/>.</summary>
    internal static void Register(GameObject go, Action<ItemInitData> setup)
    {
        var c = go.GetComponent<ItemControl>() ?? go.AddComponent<ItemControl>();
        c.OnInitSetup = setup;
    }
}

/// <summary>Shared pieces of the item kinds: the mission's percentages and area blows.</summary>
internal static class ItemRules
{
    private static readonly Collider[] Found = new Collider[256];

    public static MissionControl? Mission => MissionControl.instance;

    public static int Percent(object data) => data is int p ? p : Convert.ToInt32(data, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>value × p %, in single precision, rounded to the nearest whole number with halves to even.</summary>
    public static int RoundPart(int value, int p) => (int)MathF.Round(value * p * 0.01f, MidpointRounding.ToEven);

    /// <summary>value × p %, in single precision, with the fraction dropped.</summary>
    public static int TruncPart(int value, int p) => (int)(value * p * 0.01f);

    /// <summary>One blow record for all of an item's strikes.</summary>
    public static DamageData NewDamage(ConfigItemRecord cf, DamageEffectData effect) =>
        new() { damage = cf.damage, damageType = cf.damage_type, damageEffectData = effect, dealer = Mission?.story.JoinItem(cf) };

    /// <summary>A damage raise of the placed kinds: p percent of the already raised damage, fraction dropped.</summary>
    public static void RaiseDamage(DamageData d, object data) => d.damage += TruncPart(d.damage, Percent(data));

    /// <summary>Every alive enemy within <paramref name="radius"/> of <paramref name="at"/> takes the blow; returns how many.</summary>
    public static int Blast(Vector3 at, float radius, DamageData damage)
    {
        int n = Physics.OverlapSphereNonAlloc(at, radius, Found, GameConfig.EnemyLayer);
        return Strike(n, damage);
    }

    /// <summary>Every alive enemy in the axis-aligned box takes the blow; returns how many.</summary>
    public static int BoxStrike(Vector3 center, Vector3 halfExtents, DamageData damage)
    {
        int n = Physics.OverlapBoxNonAlloc(center, halfExtents, Found, Quaternion.Identity, GameConfig.EnemyLayer);
        return Strike(n, damage);
    }

    /// <summary>The alive enemies near a point, in the order the physics query found their colliders.</summary>
    public static List<EnemyControl> EnemiesNear(Vector3 at, float radius)
    {
        int n = Physics.OverlapSphereNonAlloc(at, radius, Found, GameConfig.EnemyLayer);
        var list = new List<EnemyControl>(n);
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is { isAlive: true } e && !list.Contains(e)) list.Add(e);
        }
        return list;
    }

    /// <summary>The enemy colliders near a point (one per collider, dead ones included).</summary>
    public static int Colliders(Vector3 at, float radius, List<Collider> into)
    {
        into.Clear();
        int n = Physics.OverlapSphereNonAlloc(at, radius, Found, GameConfig.EnemyLayer);
        for (int i = 0; i < n; i++) into.Add(Found[i]);
        return n;
    }

    private static int Strike(int n, DamageData damage)
    {
        int hit = 0;
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is { isAlive: true } e)
            {
                e.OnDamage(damage);
                hit++;
            }
        }
        return hit;
    }
}
