/*
 * Drives the items placed on the field, from blasts and traps to barricades, from set-up to
 * removal. Each item registers its Setup with ItemControl in Awake; Setup takes the record, builds
 * the damage, applies the mission's percentages through ItemBoots where the kind takes them, and
 * calls Act last, so the item acts with its raised values. After that, coroutines, trigger events,
 * Update or incoming blows drive it. Strikes read the same damageData, so a later raise counts
 * from the next strike. A trap that is used up leaves through Remove, which frees its bar and then
 * destroys the object.
 */
using System.Collections;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Items;

/// <summary>
/// The common life of the placed kinds: set-up from the record, the mission's damage and hit-point
/// percentages applied now and on every later raise, then the kind's own action.
/// </summary>
internal sealed class ItemBoots
{
    /// <summary>
    /// Set only while subscribed. Stop unsubscribes from this stored mission and not from
    /// MissionControl.instance, which may have changed by then.
    /// </summary>
    private MissionControl? mission;
    private Action<object>? dam, hp;

    /// <summary>
    /// Applies the totals reached so far, then listens for later raises. Call it once per Stop: a
    /// second call would apply the totals again and subscribe twice. Without a mission it does
    /// nothing, and the item keeps the values of its record. With a null onHP only the damage is
    /// raised.
    /// </summary>
    public void Start(Action<object> onDamage, Action<object>? onHP)
    {
        var m = MissionControl.instance;
        if (m is null) return;
        mission = m;
        dam = onDamage;
        hp = onHP;
        // The events only tell of raises still to come, so what was reached before this item was
        // placed has to be applied by hand.
        onDamage(m.Item_Dam_Per);
        onHP?.Invoke(m.Item_HP_Per);
        m.On_Item_Dam_Per += onDamage;
        if (onHP is not null) m.On_Item_HP_Per += onHP;
    }

    /// <summary>
    /// Does nothing when Start found no mission or when Stop has already run, because mission is
    /// null in both cases.
    /// </summary>
    public void Stop()
    {
        if (mission is null) return;
        if (dam is not null) mission.On_Item_Dam_Per -= dam;
        if (hp is not null) mission.On_Item_HP_Per -= hp;
        mission = null;
    }
}

/// <summary>Placed kinds that are not traps: a one-off blast, then a short life for its effect to show.</summary>
public abstract class ItemBlastControl : Behaviour
{
    public ConfigItemRecord? cfItem;
    public DamageData damageData = new();
    public DamageEffectData damageEffectData = new(DamageEffect.ExplosionBlood);
    public float rangeAttack = 5f;
    public float timeCount;
    public float timeLife = 5f;
    /// <summary>Shown when the blast goes off (flash, smoke); optional.</summary>
    public Action? onBlast;

    private readonly ItemBoots boots = new();

    /// <summary>
    /// Registration has to happen this early because ItemControl.Create calls Setup right after it
    /// instantiates the template.
    /// </summary>
    protected override void Awake() => ItemControl.Register(gameObject, Setup);

    /// <summary>
    /// The order matters. OwnSetup and ChangeDamage write the record's plain values, GetItemBoots
    /// raises them, and Act may strike at once. If GetItemBoots ran sooner, the record's values
    /// would overwrite the raise.
    /// </summary>
    public void Setup(ItemInitData itemInitData)
    {
        ArgumentNullException.ThrowIfNull(itemInitData);
        cfItem = itemInitData.cfItem;
        OwnSetup(cfItem);
        damageData = ItemRules.NewDamage(cfItem, damageEffectData);
        ChangeDamage(cfItem, damageData);
        GetItemBoots();
        Act();
    }

    /// <summary>The kind's own quantity from the record's hp.</summary>
    protected virtual void OwnSetup(ConfigItemRecord cf) => timeLife = cf.hp;

    protected virtual void ChangeDamage(ConfigItemRecord cf, DamageData d) { }

    protected abstract void Act();

    public void GetItemBoots() => boots.Start(OnApplyItemSupportDamagePercent, OnApplyItemSupportHPPercent);

    /// <summary>
    /// Each raise builds on the last and drops the fraction: damage 50 with 15 percent becomes 57
    /// (7.5 cut to 7), and another 15 percent makes it 65 (8.55 cut to 8).
    /// </summary>
    public void OnApplyItemSupportDamagePercent(object data) => ItemRules.RaiseDamage(damageData, data);

    /// <summary>The lifetime grows by whole seconds.</summary>
    public void OnApplyItemSupportHPPercent(object data) =>
        timeLife += MathF.Round(timeLife * ItemRules.Percent(data) * 0.01f, MidpointRounding.ToEven);

    public void ImpactEnemy()
    {
        onBlast?.Invoke();
        ItemRules.Blast(transform.position, rangeAttack, damageData);
    }

    protected override void Update()
    {
        // Time counts from creation, and the object goes in the first frame in which timeCount
        // reaches timeLife. A raise of timeLife before then postpones the removal.
        timeCount += Time.deltaTime;
        if (timeLife <= timeCount) Destroy(gameObject);
    }

    /// <summary>
    /// Once disabled, the item must no longer be called by the mission's events.
    /// </summary>
    protected override void OnDisable() => boots.Stop();
}

/// <summary>Grenade bundle: one blast the moment it lands.</summary>
public sealed class Item_012_Control : ItemBlastControl
{
    protected override void Act() => ImpactEnemy();
}

/// <summary>Time bomb: goes off 3 s after it is placed; its life does not come from the record.</summary>
public sealed class Item_013_Control : ItemBlastControl
{
    public const float FuseSeconds = 3f;

    public AudioSource? audioSource;

    /// <summary>
    /// Left empty so that timeLife keeps its default of 5 s and outlasts the fuse. A record hp
    /// below 3 would otherwise remove the bomb before it goes off.
    /// </summary>
    protected override void OwnSetup(ConfigItemRecord cf) { }

    protected override void Act() => StartCoroutine(LoopCheck());

    private IEnumerator LoopCheck()
    {
        // The damage is read only after this wait, so a raise that arrives during the fuse still
        // strengthens the blast.
        yield return new WaitForSeconds(FuseSeconds);
        audioSource?.Play();
        ImpactEnemy();
    }
}

/// <summary>Gas canister: a blast whose victims keep losing the damage once a second.</summary>
public sealed class Item_014_Control : ItemBlastControl
{
    /// <summary>
    /// Puts a new effect on this blow and leaves the component's own damageEffectData as it is. The
    /// effect takes the record's plain damage: the percentages applied afterwards raise d.damage
    /// but not this value.
    /// </summary>
    protected override void ChangeDamage(ConfigItemRecord cf, DamageData d) =>
        d.damageEffectData = new DamageEffectData(damageEffectData.damageEffect, damageEffectData.speed, damageEffectData.timeEffect, cf.damage);

    protected override void Act() => ImpactEnemy();
}

/// <summary>Glue bomb: victims stand still for hp seconds and take hp ticks.</summary>
public sealed class Item_016_Control : ItemBlastControl
{
    /// <summary>
    /// The speed of 0 holds the victims, and the record's hp fills both remaining values. The base
    /// OwnSetup also takes hp as timeLife, but a percentage raise lengthens only timeLife, not this
    /// effect.
    /// </summary>
    protected override void ChangeDamage(ConfigItemRecord cf, DamageData d) =>
        d.damageEffectData = new DamageEffectData(damageEffectData.damageEffect, 0f, cf.hp, cf.hp);

    protected override void Act() => ImpactEnemy();
}

/// <summary>Base of the trap kinds that live by the mission's percentages.</summary>
public abstract class ItemTrapKind : ItemTrapControl
{
    private readonly ItemBoots boots = new();

    protected override void Awake() => ItemControl.Register(gameObject, Setup);

    /// <summary>
    /// Follows the same order as the blast kinds: plain values first, percentages next, Act last.
    /// Act shows the bar, so it must see the quantity after the raise.
    /// </summary>
    public void Setup(ItemInitData itemInitData)
    {
        ArgumentNullException.ThrowIfNull(itemInitData);
        cfItem = itemInitData.cfItem;
        OwnSetup(cfItem);
        damageData = ItemRules.NewDamage(cfItem, damageEffectData);
        ChangeDamage(cfItem, damageData);
        if (TakesPercentages) GetItemBoots();
        Act();
    }

    /// <summary>
    /// When false, Setup neither applies the mission's totals nor subscribes, and Stop then finds
    /// nothing to undo.
    /// </summary>
    protected virtual bool TakesPercentages => true;

    protected abstract void OwnSetup(ConfigItemRecord cf);

    protected virtual void ChangeDamage(ConfigItemRecord cf, DamageData d) { }

    protected abstract void Act();

    public void GetItemBoots() => boots.Start(OnApplyItemSupportDamagePercent, OnApplyItemSupportHPPercent);

    public void OnApplyItemSupportDamagePercent(object data) => ItemRules.RaiseDamage(damageData, data);

    public void OnApplyItemSupportHPPercent(object data) => RaiseQuantity(ItemRules.Percent(data));

    /// <summary>Raises the kind's hit-point-like quantity by p percent.</summary>
    protected abstract void RaiseQuantity(int p);

    protected override void OnDisable() => boots.Stop();

    /// <summary>The kind's bar, while it has one.</summary>
    protected virtual HubBase? Bar => null;

    /// <summary>Takes the bar away and the object with it.</summary>
    protected void Remove(HubBase? hub)
    {
        Release(hub);
        Destroy(gameObject);
    }

    /// <summary>
    /// The same hub can arrive twice, first from Remove and then from OnDestroy, so IsAlive is
    /// checked before it is disabled. A null hub matches no case and is ignored.
    /// </summary>
    private static void Release(HubBase? hub)
    {
        switch (hub)
        {
            case ItemHub ih when ih.IsAlive(): ih.DisableHub(); break;
            case MeleeHub mh when mh.IsAlive(): mh.DisableHub(); break;
        }
    }

    // An item taken off the field another way (the scene ends) takes its bar with it.
    protected override void OnDestroy() => Release(Bar);
}

/// <summary>Proximity mine: blasts every 0.5 s until as many living zombies as its charges have walked in.</summary>
public sealed class Item_011_Control : ItemTrapKind, ITriggerEnterHandler
{
    public const float Period = 0.5f;

    public Transform? hubAnchor;
    public ItemHub? itemHub;
    /// <summary>
    /// Living zombies that have entered so far; the mine goes when this reaches number.
    /// </summary>
    public int numberCount;
    public int number;
    public Action? onBlast;

    private bool removed;

    /// <summary>
    /// Gives null once the mine is used up, so OnDestroy does not release a bar that Remove has
    /// already given back.
    /// </summary>
    protected override HubBase? Bar => removed ? null : itemHub;

    protected override void OwnSetup(ConfigItemRecord cf) => number = cf.hp;

    /// <summary>
    /// Rounds to the nearest whole charge, halves to even: 15 charges with 10 percent gain 2 (from
    /// 1.5), while 5 charges with 10 percent gain none (from 0.5).
    /// </summary>
    protected override void RaiseQuantity(int p) => number += ItemRules.RoundPart(number, p);

    protected override void Act()
    {
        itemHub = HubControl.instance?.GetItemHub();
        itemHub?.Setup(hubAnchor ?? transform);
        itemHub?.UpdateHUB(numberCount, number);
        StartCoroutine(LoopDetect());
    }

    /// <summary>
    /// Waits before it strikes, so the first blast comes half a second after placing. The blasts
    /// use up no charges; only zombies walking in do.
    /// </summary>
    private IEnumerator LoopDetect()
    {
        var wait = new WaitForSeconds(Period);
        while (true)
        {
            yield return wait;
            onBlast?.Invoke();
            ItemRules.Blast(transform.position, rangeAttack, damageData);
        }
    }

    /// <summary>
    /// Counts enter events and does not remember who entered, so a zombie that leaves and comes
    /// back counts again. With number 3, the third entry removes the mine. Entries before Setup or
    /// after removal are ignored.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        if (removed || cfItem is null || other.gameObject.layer != GameConfig.EnemyLayerIndex) return;
        if (other.GetComponentInParent<EnemyControl>() is not { isAlive: true }) return;
        numberCount += 1;
        itemHub?.UpdateHUB(numberCount, number);
        if (numberCount < number) return;
        // Set before Remove, because more enter events may arrive while the object is still being
        // destroyed.
        removed = true;
        Remove(itemHub);
    }
}

/// <summary>Lightning tower: every second it bolts up to numberLight + 1 zombies in range.</summary>
public sealed class Item_015_Control : ItemTrapKind
{
    public const float Period = 1f;

    public Transform? hubAnchor;
    public ItemHub? itemHub;
    /// <summary>The bolts, one per zombie struck; each shows a line from the tower to its target.</summary>
    public List<LightningBolt> lsLight = new();
    public AudioSource? audioSources;
    public List<AudioClip> audioClips = new();
    /// <summary>
    /// The highest index struck, not a count: 9 allows ten strikes a round.
    /// </summary>
    public int numberLight = 9;

    /// <summary>
    /// Holds a copy of the hits, because ItemRules reuses one static array for its queries and a
    /// query made while damage is dealt would overwrite it.
    /// </summary>
    private readonly List<Collider> found = new();

    protected override HubBase? Bar => itemHub;

    protected override void OwnSetup(ConfigItemRecord cf) => timeLife = cf.hp;

    /// <summary>
    /// Adds whole seconds: 12 s with 15 percent gives 1.8, rounded to 2, so 14 s.
    /// </summary>
    protected override void RaiseQuantity(int p) => timeLife += MathF.Round(timeLife * p * 0.01f, MidpointRounding.ToEven);

    protected override void Act()
    {
        itemHub = HubControl.instance?.GetItemHub();
        itemHub?.Setup(hubAnchor ?? transform, timeLife);
        StartCoroutine(LoopDetect());
    }

    /// <summary>
    /// Strikes first and waits afterwards, unlike the mine, so the tower does not idle for its
    /// first second.
    /// </summary>
    private IEnumerator LoopDetect()
    {
        var wait = new WaitForSeconds(Period);
        while (true)
        {
            ImpactEnemy();
            yield return wait;
        }
    }

    /// <summary>How many zombies the last bolt round struck (or tried: dead ones take no damage).</summary>
    public int lastBolts { get; private set; }

    public void ImpactEnemy()
    {
        // Clears the last round's bolts first, so that no line stays on a target that is gone,
        // even when this round finds nobody.
        foreach (var b in lsLight) b.Hide();
        lastBolts = 0;
        int n = ItemRules.Colliders(transform.position, rangeAttack, found);
        if (n == 0) return;
        if (audioSources is not null && audioClips.Count > 0) audioSources.PlayOneShot(audioClips[GameRandom.Range(0, audioClips.Count)]);
        // Goes through colliders, not zombies: a zombie with two colliders can be struck twice,
        // and a dead one uses up a strike without taking damage.
        for (int i = 0; i < n && i <= numberLight; i++)
        {
            var e = found[i].GetComponentInParent<EnemyControl>();
            if (e is { isAlive: true }) e.OnDamage(damageData);
            // Bolt i belongs to collider i. When there are fewer bolts than targets, the rest
            // still take damage but no line is drawn.
            if (i < lsLight.Count && e is not null) lsLight[i].Show(e.trans.position + new Vector3(0f, e.posY_Damage, 0f));
            lastBolts++;
        }
    }

    protected override void Update()
    {
        timeCount += Time.deltaTime;
        if (timeLife <= timeCount) Remove(itemHub);
    }
}

/// <summary>Blade box: every 0.5 s cuts every zombie in its box; each cut wears it down.</summary>
public sealed class Item_017_Control : ItemTrapKind
{
    public const float Period = 0.5f;

    public Transform? hubAnchor;
    public MeleeHub? meleehub;
    /// <summary>
    /// What is left of the box. Each zombie cut takes damageData.damage off it, so a raise of the
    /// damage also wears the box down faster.
    /// </summary>
    public int hp;
    /// <summary>Played on each cut that hits (sparks).</summary>
    public Action? onCut;

    /// <summary>
    /// Scratch space shared by the blade boxes and only valid right after a query. At most 128
    /// colliders are seen in one cut.
    /// </summary>
    private static readonly Collider[] Found = new Collider[128];

    protected override HubBase? Bar => meleehub;

    protected override void OwnSetup(ConfigItemRecord cf)
    {
        hp = cf.hp;
        maxHP = cf.hp;
    }

    /// <summary>
    /// The box cuts twice a second, so each cut carries half of the record's damage, fraction
    /// dropped: 25 becomes 12. This runs before the percentages, which then raise the halved value.
    /// </summary>
    protected override void ChangeDamage(ConfigItemRecord cf, DamageData d) => d.damage = (int)(cf.damage * 0.5f);

    protected override void RaiseQuantity(int p) => hp += ItemRules.RoundPart(hp, p);

    protected override void Act()
    {
        meleehub = HubControl.instance?.GetMeleeHub();
        meleehub?.Setup(hubAnchor ?? transform);
        StartCoroutine(LoopDetect());
    }

    private IEnumerator LoopDetect()
    {
        var wait = new WaitForSeconds(Period);
        while (true)
        {
            ImpactEnemy();
            // ImpactEnemy has already removed the object here; another round would cut and remove
            // it again.
            if (hp <= 0) yield break;
            yield return wait;
        }
    }

    public void ImpactEnemy()
    {
        if (cfItem is null) return;
        // Half extents: the box covers the record's full width and length and is 4 units high. It
        // stays aligned to the world axes, however the item is turned.
        var half = new Vector3(cfItem.width * 0.5f, 2f, cfItem.length * 0.5f);
        int n = Physics.OverlapBoxNonAlloc(transform.position, half, Found, Quaternion.Identity, GameConfig.EnemyLayer);
        int hits = 0;
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is not { isAlive: true } e) continue;
            e.OnDamage(damageData);
            // Paid per zombie, and the cut is finished even when hp falls below zero: with hp 30
            // and damage 12, three zombies leave -6 and all three are hurt.
            hp -= damageData.damage;
            hits++;
        }
        if (hits > 0)
        {
            onCut?.Invoke();
            meleehub?.UpdateHub(hp, maxHP, damageData.damage);
        }
        if (hp <= 0)
        {
            Remove(meleehub);
            // From here on Bar gives null, so OnDestroy has no bar left to release.
            meleehub = null;
        }
    }
}

/// <summary>Stomp press: a zombie stepping in sets it off; the stamp lands a moment later on everything inside.</summary>
public sealed class Item_018_Control : ItemTrapKind, ITriggerEnterHandler, ITriggerStayHandler
{
    public Transform? hubAnchor;
    public ItemHub? itemHub;
    public List<Animator> animators = new();
    public float timeTriggerTrap = 2f;
    public float timedelayTrap = 1f;
    /// <summary>
    /// Seconds since the last stamp was set off. It starts at 0, so a new press must charge for
    /// timeTriggerTrap seconds before its first stamp.
    /// </summary>
    public float timeTriggerTrapCount;
    public BoxCollider? boxCollider;
    public int numberCount;
    public int number;

    private Coroutine? stamp;
    private bool removed;
    private static readonly Collider[] Found = new Collider[128];

    protected override HubBase? Bar => removed ? null : itemHub;

    protected override void OwnSetup(ConfigItemRecord cf)
    {
        number = cf.hp;
        timeTriggerTrap = cf.atk_speed;
    }

    protected override void RaiseQuantity(int p) => number += ItemRules.RoundPart(number, p);

    protected override void Act()
    {
        boxCollider ??= GetComponent<BoxCollider>();
        itemHub = HubControl.instance?.GetItemHub();
        itemHub?.Setup(hubAnchor ?? transform);
        itemHub?.UpdateHUB(numberCount, number);
    }

    /// <summary>
    /// Only charges the press. This kind has no time limit and ends by its number of stamps.
    /// </summary>
    protected override void Update() => timeTriggerTrapCount += Time.deltaTime;

    public void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>
    /// Needed for zombies already standing inside when the press is charged again, since they cause
    /// no new enter event.
    /// </summary>
    public void OnTriggerStay(Collider other) => Touch(other);

    /// <summary>
    /// Sets off a stamp when the press is charged. It does not check whether the zombie is alive;
    /// that is checked for each victim when the stamp lands.
    /// </summary>
    private void Touch(Collider other)
    {
        if (removed || cfItem is null || other.gameObject.layer != GameConfig.EnemyLayerIndex) return;
        if (timeTriggerTrapCount < timeTriggerTrap) return;
        // A stamp still in its delay is replaced, so two are never pending together. This can
        // happen only when timeTriggerTrap is shorter than timedelayTrap.
        if (stamp is not null) StopCoroutine(stamp);
        stamp = StartCoroutine(Stamp());
    }

    private IEnumerator Stamp()
    {
        // Charging restarts when the stamp is set off, not when it lands: with a charge of 2 s and
        // a delay of 1 s, the next touch can count 1 s after landing.
        timeTriggerTrapCount = 0f;
        yield return new WaitForSeconds(timedelayTrap);
        stamp = null;
        foreach (var a in animators) a.SetTrigger("Play");
        // A stamp is spent even if the zombies have left by now and nobody is hit.
        numberCount += 1;
        itemHub?.UpdateHUB(numberCount, number);
        var box = boxCollider;
        // Looks for victims where the trigger box is now, so those inside at landing are hit,
        // whoever set it off. Without a box collider, a cube of side 1 around the item is used.
        var center = transform.position + (box?.center ?? Vector3.Zero);
        var half = (box?.size ?? Vector3.One) * 0.5f;
        int n = Physics.OverlapBoxNonAlloc(center, half, Found, Quaternion.Identity, GameConfig.EnemyLayer);
        for (int i = 0; i < n; i++)
        {
            if (Found[i].GetComponentInParent<EnemyControl>() is { isAlive: true } e) e.OnDamage(damageData);
        }
        if (numberCount >= number)
        {
            removed = true;
            Remove(itemHub);
        }
    }
}

/// <summary>Barricade: a block the zombies must break.</summary>
public class Item_019_Control : ItemTrapKind, IDamageReceiver
{
    public Transform? hudAnchor;
    public MeleeHub? meleeHub;

    /// <summary>
    /// Keeps further blows from removing the barricade again while it is being destroyed.
    /// </summary>
    private bool broken;

    protected override HubBase? Bar => meleeHub;

    /// <summary>
    /// Uses the base class fields because the trap support receiver works on currentHP and maxHP.
    /// </summary>
    protected override void OwnSetup(ConfigItemRecord cf)
    {
        maxHP = cf.hp;
        currentHP = cf.hp;
    }

    protected override void RaiseQuantity(int p) => currentHP += ItemRules.RoundPart(currentHP, p);

    protected override void Act()
    {
        meleeHub = HubControl.instance?.GetMeleeHub();
        meleeHub?.Setup(hudAnchor ?? transform);
    }

    /// <summary>
    /// Takes the blow off currentHP and shows it on the bar; at zero or below, the barricade is
    /// removed. The parameter hides the field of the same name, so the attacker's damage counts
    /// here, not the item's own.
    /// </summary>
    public void OnDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (broken) return;
        currentHP -= damageData.damage;
        meleeHub?.UpdateHub(currentHP, maxHP, damageData.damage);
        if (currentHP > 0) return;
        broken = true;
        Remove(meleeHub);
        meleeHub = null;
    }
}

/// <summary>Spike wall: a block that hurts every zombie that strikes it; takes no percentages.</summary>
public sealed class Item_020_Control : Item_019_Control
{
    public TargetOfEnemyDetect? targetOfEnemyDetect;

    protected override bool TakesPercentages => false;

    /// <summary>
    /// Uses this step to arm the child detector and leaves d unchanged. Setup has filled in
    /// d.dealer by now, so the damage dealt back is credited to the same dealer. Without a
    /// detector, the wall only blocks.
    /// </summary>
    protected override void ChangeDamage(ConfigItemRecord cf, DamageData d)
    {
        targetOfEnemyDetect ??= GetComponentInChildren<TargetOfEnemyDetect>(true);
        if (targetOfEnemyDetect is null) return;
        targetOfEnemyDetect.reactDamage = cf.damage;
        targetOfEnemyDetect.reactDealer = d.dealer;
    }
}

/// <summary>One bolt of the lightning tower: a jagged line to its target, shown briefly.</summary>
public sealed class LightningBolt : Behaviour
{
    public LineRenderer? line;
    public float showSeconds = 0.45f;
    public int segments = 7;
    public float jitter = 0.35f;

    private float left;

    /// <summary>
    /// Draws segments + 1 points from the bolt to the target: 7 segments give 8 points, of which
    /// the 6 inner ones are shifted. Requires segments of at least 1, as 0 would divide zero by
    /// zero.
    /// </summary>
    public void Show(Vector3 target)
    {
        if (line is null) return;
        var from = transform.position;
        line.points.Clear();
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            var p = Vector3.Lerp(from, target, t);
            // The two ends stay exact, so the line always joins the tower and its target.
            if (i > 0 && i < segments) p += new Vector3(GameRandom.Range(-jitter, jitter), GameRandom.Range(-jitter, jitter), GameRandom.Range(-jitter, jitter));
            line.points.Add(p);
        }
        line.enabled = true;
        left = showSeconds;
    }

    public void Hide()
    {
        if (line is not null) line.enabled = false;
        left = 0f;
    }

    protected override void Update()
    {
        // Zero means hidden, so an idle bolt does no work and Hide runs once when the time is up.
        if (left <= 0f) return;
        left -= Time.deltaTime;
        if (left <= 0f) Hide();
    }
}
