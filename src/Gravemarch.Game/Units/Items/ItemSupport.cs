/*
 * Applies support items to what is already in play and to what comes later. An item's Setup reads
 * its strength from the record's hp and hands it to Apply, which takes one of two ways. Some kinds
 * pass it once to the active receivers in the scene, so units placed afterwards get nothing. The
 * others add it to a total on the mission, which a MissionPercentReceiver reads in Start and then
 * follows through the mission's events. The receivers change fields of the soldier, unit or trap
 * on their own object and do nothing if there is none.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Items;

/// <summary>Base of the trap-like kinds: the fields the trap support items reach.</summary>
public abstract class ItemTrapControl : Behaviour
{
    public ConfigItemRecord? cfItem;
    public DamageData damageData = new();
    public DamageEffectData damageEffectData = new(DamageEffect.Blood);
    /// <summary>
    /// Seconds the trap lasts, for the kinds that compare it with timeCount; others end by charges
    /// or hit points.
    /// </summary>
    public float timeLife = 5f;
    public float timeCount;
    public int maxHP, currentHP;
    public float rangeAttack = 5f;
}

// ---------------------------------------------------------------- receivers on army units

/// <summary>Army units' damage rises by the support item's percent (compounding).</summary>
public sealed class Army_ApplyItemSupport_Damage : Behaviour
{
    /// <summary>
    /// Rounds to the nearest whole number, halves to even, from the damage reached so far: 25 with
    /// 10 percent becomes 27 (2.5 gives 2), and a second 10 percent makes it 30 (2.7 gives 3).
    /// </summary>
    public void OnApplyItemSupportDamagePercent(object data)
    {
        if (GetComponent<ArmyControl>() is not { } a) return;
        a.damage += ItemRules.RoundPart(a.damage, ItemRules.Percent(data));
    }
}

/// <summary>Ends a running stun and makes the unit harder to stun for the rest of the battle.</summary>
public sealed class Army_ApplyItemSupport_FreeStune : Behaviour
{
    public void OnApplyItemSupportFreeStune(object data) => GetComponent<ArmyControl>()?.FreeStune(ItemRules.Percent(data));
}

// ---------------------------------------------------------------- receivers on item soldiers

/// <summary>A receiver that takes the mission's current total when it starts and every new total after.</summary>
public abstract class MissionPercentReceiver : Behaviour
{
    private MissionControl? mission;
    /// <summary>
    /// Created at the first Hook and kept through disabling, so the same delegate is added and
    /// removed.
    /// </summary>
    private Action<object>? handler;

    protected abstract int Current(MissionControl m);

    /// <summary>
    /// Adds h to the mission's event when add is true and removes it otherwise. It must use the
    /// event that belongs to the total read by Current.
    /// </summary>
    protected abstract void Subscribe(MissionControl m, Action<object> h, bool add);

    protected abstract void Apply(object data);

    /// <summary>
    /// Applies the total first and listens afterwards, so what was gained before this object
    /// existed counts once. Without a mission nothing is hooked, and enabling it again later does
    /// not change that.
    /// </summary>
    protected override void Start()
    {
        var m = MissionControl.instance;
        if (m is null) return;
        Apply(Current(m));
        Hook(m);
    }

    protected override void OnEnable()
    {
        // Re-enabled after start: listen again, without reapplying the total.
        if (started && MissionControl.instance is { } m) Hook(m);
    }

    /// <summary>
    /// The handler exists only after Start has hooked it, so an OnEnable that comes before Start
    /// does not subscribe early.
    /// </summary>
    private bool started => handler is not null;

    private void Hook(MissionControl m)
    {
        // Already listening; a second subscription would apply each raise twice.
        if (mission is not null) return;
        handler ??= Apply;
        mission = m;
        Subscribe(m, handler, true);
    }

    protected override void OnDisable()
    {
        if (mission is not null && handler is not null) Subscribe(mission, handler, false);
        // Lets Hook subscribe again when the component is enabled again.
        mission = null;
    }
}

public sealed class ItemMeele_ApplyItemSupport_Damage : MissionPercentReceiver
{
    protected override int Current(MissionControl m) => m.Item_Dam_Per;

    protected override void Subscribe(MissionControl m, Action<object> h, bool add)
    {
        if (add) m.On_Item_Dam_Per += h;
        else m.On_Item_Dam_Per -= h;
    }

    protected override void Apply(object data) => OnApplyItemSupportDamagePercent(data);

    /// <summary>
    /// Builds on the damage reached so far and rounds it, where the placed kinds drop the fraction.
    /// The effect is only for show: without armyDamageEffect the damage still rises.
    /// </summary>
    public void OnApplyItemSupportDamagePercent(object data)
    {
        if (GetComponent<ItemArmyControl>() is not { } s) return;
        s.armyDamageEffect?.ShowEffect(new DamageEffectData(DamageEffect.BuffDamage, 1f, 2f), null);
        s.damageData.damage += ItemRules.RoundPart(s.damageData.damage, ItemRules.Percent(data));
    }
}

public sealed class ItemMeele_ApplyItemSupport_HP : MissionPercentReceiver
{
    protected override int Current(MissionControl m) => m.Item_HP_Per;

    protected override void Subscribe(MissionControl m, Action<object> h, bool add)
    {
        if (add) m.On_Item_HP_Per += h;
        else m.On_Item_HP_Per -= h;
    }

    protected override void Apply(object data) => OnApplyItemSupportHPPercent(data);

    /// <summary>
    /// Adds the same amount to the maximum and the current hit points, so a wounded soldier misses
    /// as many as before: 50 of 200 with 10 percent becomes 70 of 220.
    /// </summary>
    public void OnApplyItemSupportHPPercent(object data)
    {
        if (GetComponent<ItemArmyControl>() is not { } s) return;
        int d = ItemRules.RoundPart(s.maxHP, ItemRules.Percent(data));
        s.armyDamageEffect?.ShowEffect(new DamageEffectData(DamageEffect.BuffHP, 1f, 2f), null);
        s.maxHP += d;
        s.currentHP = Math.Min(s.maxHP, s.currentHP + d);
    }
}

/// <summary>Heals a share of the soldier's current hit points (not of its maximum).</summary>
public sealed class ItemMeele_ApplyItemSupport_RecoverHP : Behaviour
{
    public void OnApplyItemSupportRecoverHPPercent(object data)
    {
        if (GetComponent<ItemArmyControl>() is not { } s) return;
        // 40 of 100 with 25 percent gains 10 and ends at 50. The gain shrinks with the hit points
        // left, and a soldier at 0 gains nothing.
        s.currentHP = Math.Min(s.maxHP, s.currentHP + ItemRules.RoundPart(s.currentHP, ItemRules.Percent(data)));
    }
}

// ---------------------------------------------------------------- receivers on traps

public sealed class ItemTrap_ApplyItemSupport_HP : Behaviour
{
    /// <summary>
    /// Heals a share of currentHP, up to maxHP. It only has an effect on kinds that fill currentHP,
    /// as Item_019_Control does; where it stays 0, the share is 0 too.
    /// </summary>
    public void OnApplyItemSupportRecoverHPPercent(object data)
    {
        if (GetComponent<ItemTrapControl>() is not { } t) return;
        t.currentHP = Math.Min(t.maxHP, t.currentHP + ItemRules.RoundPart(t.currentHP, ItemRules.Percent(data)));
    }
}

public sealed class ItemTrap_ApplyItemSupport_Time : MissionPercentReceiver
{
    protected override int Current(MissionControl m) => m.Item_Time_Per;

    protected override void Subscribe(MissionControl m, Action<object> h, bool add)
    {
        if (add) m.On_Item_Time_Per += h;
        else m.On_Item_Time_Per -= h;
    }

    protected override void Apply(object data) => OnApplyItemSupportTimeLifePercent(data);

    public void OnApplyItemSupportTimeLifePercent(object data)
    {
        if (GetComponent<ItemTrapControl>() is not { } t) return;
        // Keeps the fraction, unlike the tower's own raise: 10 s with 15 percent becomes 11.5 s.
        t.timeLife += t.timeLife * ItemRules.Percent(data) * 0.01f;
    }
}

// ---------------------------------------------------------------- the support kinds

/// <summary>
/// A support item: announces its strength to the battle view, applies its effect once and goes
/// 2 s later; what it changed stays.
/// </summary>
public abstract class ItemSupportControl : Behaviour
{
    public const float LifeSeconds = 2f;

    public ConfigItemRecord? cfItem;

    protected override void Awake() => ItemControl.Register(gameObject, Setup);

    /// <summary>
    /// Works without a mission too: the kinds that search the scene still apply, while those that
    /// add to a mission total do nothing. Apply runs once, before the delayed removal is scheduled.
    /// </summary>
    public void Setup(ItemInitData itemInitData)
    {
        ArgumentNullException.ThrowIfNull(itemInitData);
        cfItem = itemInitData.cfItem;
        int p = cfItem.hp;
        var m = MissionControl.instance;
        m?.ItemStatUpdate(cfItem.item_id, p);
        Apply(m, p);
        Invoke(OnDestoyDelay, LifeSeconds);
    }

    protected abstract void Apply(MissionControl? m, int p);

    public void OnDestoyDelay() => Destroy(gameObject);

    /// <summary>Hands <paramref name="p"/> to every active receiver of that kind in the scene.</summary>
    protected static void Each<T>(int p, Action<T, object> apply) where T : Behaviour
    {
        // Boxed once for all receivers. They take an object because the same methods also serve as
        // handlers of the mission's Action<object> events.
        object boxed = p;
        foreach (var r in GameHost.Current.FindAll<T>())
        {
            // Receivers that are switched off now are passed over and do not get the effect later.
            if (r.isActiveAndEnabled) apply(r, boxed);
        }
    }
}

public sealed class Item_021_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p) =>
        Each<Army_ApplyItemSupport_Damage>(p, static (r, d) => r.OnApplyItemSupportDamagePercent(d));
}

public sealed class Item_022_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p)
    {
        // Adds to the total that ItemBoots and the soldiers' damage receiver read at their start,
        // so items placed later profit too. Two items of 10 raise it by 20 points, which a
        // newcomer applies in one step.
        if (m is not null) m.Item_Dam_Per += p;
    }
}

public sealed class Item_023_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p)
    {
        // Read in the same way, but each kind decides what it raises: seconds, charges or hit
        // points.
        if (m is not null) m.Item_HP_Per += p;
    }
}

public sealed class Item_024_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p) =>
        Each<ItemMeele_ApplyItemSupport_RecoverHP>(p, static (r, d) => r.OnApplyItemSupportRecoverHPPercent(d));
}

public sealed class Item_025_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p) =>
        Each<Army_ApplyItemSupport_FreeStune>(p, static (r, d) => r.OnApplyItemSupportFreeStune(d));
}

public sealed class Item_026_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p) =>
        Each<ItemTrap_ApplyItemSupport_HP>(p, static (r, d) => r.OnApplyItemSupportRecoverHPPercent(d));
}

public sealed class Item_027_Control : ItemSupportControl
{
    protected override void Apply(MissionControl? m, int p)
    {
        // Reaches the objects that carry ItemTrap_ApplyItemSupport_Time; ItemBoots does not read
        // this total.
        if (m is not null) m.Item_Time_Per += p;
    }
}
