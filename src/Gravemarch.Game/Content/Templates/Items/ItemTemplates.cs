/*
 * Builds the objects behind the item ids ITEM_001 to ITEM_027 and the small behaviours that
 * animate them. Register stores a factory per id: the Soldiers rows go through Soldier, the placed
 * items have a method each, Block serves two ids and Support serves the last seven. Placed items
 * start with Root, add shapes, then an Item_..._Control whose fields and callbacks are filled in;
 * onBlast and onCut lead to an ItemFx. Sounds come from BootSounds.readyBank at build time, so an
 * item built without a bank stays silent.
 */
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Models.Army;
using Gravemarch.Game.Content.Scenes;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;
using Gravemarch.Game.Units.Items;
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Content.Templates.Items;

/// <summary>What a melee weapon in a soldier's hand looks like.</summary>
public enum MeleeWeapon { Bat, Machete, Crowbar, Torch, Shield, Batons, Chainsaw, Cleaver, Sledge, TwinBlades }

/// <summary>One item soldier kind: figure, weapon, strike arc and the effect its blows carry.</summary>
public sealed record ItemSoldierKind(string id, SoldierLook look, MeleeWeapon weapon, DamageEffectData effect,
    bool isAOE = false, float dotLimit = 0.3f, float scale = 1f, float speed = 1.6f);

/// <summary>A short show on an item: puffs restarted and a sound played when it acts.</summary>
public sealed class ItemFx : Behaviour
{
    /// <summary>
    /// Filled by the builder; Play restarts them all together.
    /// </summary>
    public List<HitEffectPuff> puffs = new();
    /// <summary>
    /// Source and clip may both be null, in which case Play shows the puffs without a sound.
    /// </summary>
    public AudioSource? source;
    public AudioClip? clip;

    public void Play()
    {
        foreach (var p in puffs)
        {
            // One-shot puffs are built inactive, so the object must be switched on before its puff
            // is restarted.
            p.gameObject.SetActive(true);
            p.Restart();
        }
        if (source is not null && clip is not null) source.PlayOneShot(clip);
    }
}

/// <summary>Spins a child about its up axis (blade box).</summary>
public sealed class ItemSpin : Behaviour
{
    /// <summary>
    /// A negative value turns the other way, which BladeBox uses for its middle hub.
    /// </summary>
    public float degreesPerSecond = 540f;

    /// <summary>
    /// The step follows frame time, so the speed holds at any frame rate: 540 degrees a second at
    /// 60 frames a second is 9 degrees a frame.
    /// </summary>
    protected override void Update() =>
        transform.localRotation *= Quat.Euler(0f, degreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>Blinks a light part on and off (mine, time bomb).</summary>
public sealed class ItemBlink : Behaviour
{
    /// <summary>
    /// May be null, and then nothing blinks. It should be a child and not this object, because
    /// switching off the object that holds this behaviour would stop the blinking.
    /// </summary>
    public GameObject? lamp;
    public float period = 0.5f;
    /// <summary>Blinking speeds up by this factor per second (a fuse running out).</summary>
    public float hurry;

    /// <summary>
    /// t is the total time so far and p the current period, which shrinks while the public period
    /// keeps its set value.
    /// </summary>
    private float t, p;

    /// <summary>
    /// Copying here lets a builder set period after adding the component. Changes to period after
    /// this point have no effect.
    /// </summary>
    protected override void Start() => p = period;

    protected override void Update()
    {
        t += Time.deltaTime;
        // The period loses a share of itself each frame, so it decays smoothly. From 0.6 with a
        // hurry of 0.35 it is about 0.42 after one second and reaches the floor of 0.06 after
        // about 6.6 seconds. The floor also keeps the remainder below from dividing by something
        // near zero.
        if (hurry > 0f) p = MathF.Max(0.06f, p - hurry * Time.deltaTime * p);
        // The lamp is lit for the first half of each period. With a period of 0.5, t = 1.2 leaves
        // 0.2, which is under 0.25 and lit; t = 1.3 leaves 0.3 and is dark.
        if (lamp is not null) lamp.SetActive(t % p < p * 0.5f);
    }
}

/// <summary>The templates "Item/" + id of every item kind.</summary>
public static class ItemTemplates
{
    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Fills in ArmyPack.None, so item soldiers wear no pack.
    /// </summary>
    private static SoldierLook Look(string uniform, string vest, string pants, ArmyHeadgear head, string headColor) =>
        new(uniform, vest, pants, head, headColor, ArmyPack.None);

    /// <summary>
    /// The id picks the figure and the registered path, and the effect is what the soldier's blows
    /// carry. Arguments left out take the record's values: single target, dotLimit 0.3, scale 1 and
    /// speed 1.6. ITEM_009 and ITEM_010 are the two that strike an area.
    /// </summary>
    public static readonly IReadOnlyList<ItemSoldierKind> Soldiers =
    [
        new("ITEM_001", Look("#7A5A3A", "#5A4230", "#3E3A34", ArmyHeadgear.Cap, "#8A2A22"), MeleeWeapon.Bat, new DamageEffectData(DamageEffect.Blood)),
        new("ITEM_002", Look("#5E6A44", "#44502E", "#3E4432", ArmyHeadgear.Beret, "#3A3A2A"), MeleeWeapon.Machete, new DamageEffectData(DamageEffect.Blood), speed: 2f),
        new("ITEM_003", Look("#4F6B3A", "#3B4A2C", "#4A5236", ArmyHeadgear.Helmet, "#3C4F2C"), MeleeWeapon.Crowbar, new DamageEffectData(DamageEffect.Blood)),
        new("ITEM_004", Look("#6A5A40", "#4A3E2C", "#463C2E", ArmyHeadgear.GasMask, "#5A4A36"), MeleeWeapon.Torch, new DamageEffectData(DamageEffect.Fire, 1f, 1f)),
        new("ITEM_005", Look("#2E3A4E", "#1E2A3A", "#242C38", ArmyHeadgear.Visor, "#2A3A50"), MeleeWeapon.Shield, new DamageEffectData(DamageEffect.Blood), speed: 1.2f),
        new("ITEM_006", Look("#36465A", "#26303E", "#2C3440", ArmyHeadgear.Visor, "#3A4A60"), MeleeWeapon.Batons, new DamageEffectData(DamageEffect.Electricity, 1f, 0.3f)),
        new("ITEM_007", Look("#6A4A30", "#4E3422", "#3A3028", ArmyHeadgear.GasMask, "#4A3A2A"), MeleeWeapon.Chainsaw, new DamageEffectData(DamageEffect.Blood)),
        new("ITEM_008", Look("#D8D0C0", "#B8B0A0", "#4A4A44", ArmyHeadgear.Cap, "#E8E0D0"), MeleeWeapon.Cleaver, new DamageEffectData(DamageEffect.SmellingGrenade, 1f, 1f)),
        new("ITEM_009", Look("#5A4A3A", "#3A2E24", "#3A342C", ArmyHeadgear.Helmet, "#4A3A2A"), MeleeWeapon.Sledge, new DamageEffectData(DamageEffect.Blood),
            isAOE: true, dotLimit: 0f, scale: 1.3f, speed: 1.2f),
        new("ITEM_010", Look("#2A2A2E", "#1A1A1E", "#222226", ArmyHeadgear.Hood, "#2A2A30"), MeleeWeapon.TwinBlades, new DamageEffectData(DamageEffect.Blood),
            isAOE: true, dotLimit: -0.2f, speed: 2.2f),
    ];

    /// <summary>
    /// Stores factories without building anything. The ids here must match the id each builder
    /// passes to Root, since that one names the object.
    /// </summary>
    public static void Register()
    {
        foreach (var k in Soldiers)
        {
            // Each factory holds its own row, so building ITEM_003 later uses ITEM_003's data.
            var kind = k;
            Resources.Register(ItemControl.TemplatePrefix + kind.id, () => Soldier(kind));
        }
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_011", Mine);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_012", Grenades);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_013", TimeBomb);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_014", GasCanister);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_015", TeslaTower);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_016", GlueBomb);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_017", BladeBox);
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_018", StompPress);
        // The flag picks the plain or the spiked barrier, and Block derives the matching id from
        // it.
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_019", () => Block(false));
        Resources.Register(ItemControl.TemplatePrefix + "ITEM_020", () => Block(true));
        // Support does its own registering, so these calls do not go through Resources here. The
        // type is the control that gives the item its behaviour, and the colour is its glow.
        Support<Item_021_Control>("ITEM_021", "#FF7A4A");
        Support<Item_022_Control>("ITEM_022", "#FF4A3A");
        Support<Item_023_Control>("ITEM_023", "#6AE07A");
        Support<Item_024_Control>("ITEM_024", "#F0F0F0");
        Support<Item_025_Control>("ITEM_025", "#FFE060");
        Support<Item_026_Control>("ITEM_026", "#C8A060");
        Support<Item_027_Control>("ITEM_027", "#8FD8FF");
    }

    // ---------------------------------------------------------------- soldiers

    private static readonly Lazy<AnimatorController> SoldierController = new(BuildSoldierController);

    /// <summary>Locomotion by "Speed", an overhead strike on "Attack" whose blow lands mid-swing, a fall on "Dead".</summary>
    private static AnimatorController BuildSoldierController()
    {
        // Runs once, when the first soldier is built, through the Lazy field; later soldiers share
        // the result.
        var c = new AnimatorController("ItemSoldier");
        c.AddFloat(ItemArmyDataBinding.ParamSpeed);
        c.AddTrigger(ItemArmyDataBinding.ParamAttack);
        c.AddTrigger(ItemArmyDataBinding.ParamDead);
        var loco = c.AddState("Locomotion", ClipLibrary.Locomotion(ItemArmyDataBinding.ParamSpeed, 1f, 2f));
        c.defaultState = loco;
        // The listener is timed to attack 1's hit moment, so it has to change along with the clip.
        var attack = c.AddState("Attack", ClipLibrary.Attack(1)).AddListener(new EventAnimBehaviour(ClipLibrary.AttackHitSeconds(1)));
        // The strike starts from locomotion only and returns after the whole clip, so one swing
        // cannot cut off another.
        loco.AddTransition(attack).If(ItemArmyDataBinding.ParamAttack).Duration(0.06f);
        attack.AddTransition(loco).ExitTime(1f).Duration(0.12f);
        // The fall ends in a still pose; leaving it is what removes the soldier.
        var dead = c.AddState("Dead", ClipLibrary.Death(1)).AddListener(new EventAnimBehaviour(1000f));
        // Gives "Dead" a state to leave for. It uses the same clip and has no transition out.
        var gone = c.AddState("Gone", ClipLibrary.Death(1));
        // From any state, so a soldier can fall in the middle of a swing.
        c.AddAnyStateTransition(dead).If(ItemArmyDataBinding.ParamDead).Duration(0.1f);
        dead.AddTransition(gone).ExitTime(1f);
        return c;
    }

    /// <summary>
    /// Adds the weapon's parts to the given model's own list, hung on the forearm bones. Offsets
    /// are in forearm space, where negative Y runs down the arm and out past the hand. The machete
    /// shows how pieces join: the grip covers -0.28 to -0.40 and the blade -0.40 to -1.00.
    /// </summary>
    private static void AddWeapon(ProceduralModel m, MeleeWeapon w)
    {
        // The right forearm holds the main weapon; the left one is used by the shield, the batons
        // and the twin blades.
        int hand = m.FindBone(ClipLibrary.ForeArmR);
        int off = m.FindBone(ClipLibrary.ForeArmL);
        var metal = Hex("#B8BCC4");
        var dark = Hex("#2E3136");
        var wood = Hex("#7A5A36");
        // Shortens the cases below: a part gets no rotation and normal lighting unless the call
        // asks otherwise.
        void P(int bone, PrimitiveShape s, Vector3 size, string color, Vector3 at, Quaternion? rot = null, bool unlit = false) =>
            m.parts.Add(new ModelPart { bone = bone, shape = s, size = size, color = Hex(color), offset = at, rotation = rot ?? Quaternion.Identity, unlit = unlit });
        switch (w)
        {
            case MeleeWeapon.Bat:
                P(hand, PrimitiveShape.Cylinder, new Vector3(0.07f, 0.7f, 0.07f), "#8A6A40", new Vector3(0, -0.62f, 0.05f));
                break;
            case MeleeWeapon.Machete:
                P(hand, PrimitiveShape.Box, new Vector3(0.03f, 0.12f, 0.04f), "#2A2A22", new Vector3(0, -0.34f, 0.02f));
                P(hand, PrimitiveShape.Box, new Vector3(0.02f, 0.6f, 0.1f), "#C8CCD4", new Vector3(0, -0.7f, 0.04f));
                break;
            case MeleeWeapon.Crowbar:
                P(hand, PrimitiveShape.Box, new Vector3(0.05f, 0.8f, 0.05f), "#B83A2A", new Vector3(0, -0.65f, 0.03f));
                // The hook sits at the foot of the bar, which ends at -1.05, and sticks out
                // forward along Z.
                P(hand, PrimitiveShape.Box, new Vector3(0.05f, 0.05f, 0.18f), "#B83A2A", new Vector3(0, -1.03f, 0.1f));
                break;
            case MeleeWeapon.Torch:
                P(hand, PrimitiveShape.Cylinder, new Vector3(0.06f, 0.55f, 0.06f), "#6A4A2A", new Vector3(0, -0.55f, 0.03f));
                // Both flame parts are unlit, so scene light does not darken them.
                P(hand, PrimitiveShape.Sphere, new Vector3(0.2f, 0.26f, 0.2f), "#FF9A2A", new Vector3(0, -0.88f, 0.03f), unlit: true);
                P(hand, PrimitiveShape.Sphere, new Vector3(0.12f, 0.16f, 0.12f), "#FFE070", new Vector3(0, -0.86f, 0.03f), unlit: true);
                break;
            case MeleeWeapon.Shield:
                // The shield and its stripe go on the left arm, which leaves the right one free
                // for the short baton that strikes.
                P(off, PrimitiveShape.Box, new Vector3(0.5f, 0.8f, 0.05f), "#3A4E6A", new Vector3(0, -0.3f, 0.14f));
                P(off, PrimitiveShape.Box, new Vector3(0.4f, 0.12f, 0.06f), "#D8DCE4", new Vector3(0, -0.1f, 0.15f));
                P(hand, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.5f, 0.05f), "#1E1E22", new Vector3(0, -0.52f, 0.03f));
                break;
            case MeleeWeapon.Batons:
                // The same parts go on both arms, using the same offsets in each forearm's space.
                foreach (var b in (ReadOnlySpan<int>)[hand, off])
                {
                    P(b, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.45f, 0.05f), "#1E1E22", new Vector3(0, -0.5f, 0.03f));
                    P(b, PrimitiveShape.Sphere, new Vector3(0.09f, 0.09f, 0.09f), "#8FE8FF", new Vector3(0, -0.74f, 0.03f), unlit: true);
                }
                break;
            case MeleeWeapon.Chainsaw:
                P(hand, PrimitiveShape.Box, new Vector3(0.16f, 0.2f, 0.28f), "#D8A020", new Vector3(0, -0.38f, 0.08f));
                P(hand, PrimitiveShape.Box, new Vector3(0.04f, 0.6f, 0.1f), "#B8BCC4", new Vector3(0, -0.78f, 0.12f));
                break;
            case MeleeWeapon.Cleaver:
                P(hand, PrimitiveShape.Box, new Vector3(0.04f, 0.18f, 0.04f), "#2A2A22", new Vector3(0, -0.36f, 0.02f));
                P(hand, PrimitiveShape.Box, new Vector3(0.02f, 0.28f, 0.2f), "#8ACF5A", new Vector3(0, -0.58f, 0.08f));
                break;
            case MeleeWeapon.Sledge:
                P(hand, PrimitiveShape.Cylinder, new Vector3(0.06f, 0.9f, 0.06f), "#7A5A36", new Vector3(0, -0.7f, 0.03f));
                // The handle runs from -0.25 to -1.15, so the head is centred on its lower end.
                P(hand, PrimitiveShape.Box, new Vector3(0.22f, 0.22f, 0.42f), "#4A4E56", new Vector3(0, -1.15f, 0.05f));
                break;
            case MeleeWeapon.TwinBlades:
                foreach (var b in (ReadOnlySpan<int>)[hand, off])
                    P(b, PrimitiveShape.Box, new Vector3(0.02f, 0.62f, 0.07f), "#E0E4EC", new Vector3(0, -0.66f, 0.04f));
                break;
        }
        _ = metal;
        _ = dark;
        _ = wood;
    }

    /// <summary>
    /// Builds one soldier from its row. As with the enemies, the scale is put on the model child
    /// alone, and the anchor, agent and target multiply their sizes by it. ItemArmyControl comes
    /// last because it takes references to the parts made before it.
    /// </summary>
    public static GameObject Soldier(ItemSoldierKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var root = new GameObject("Item " + kind.id);
        root.AddComponent<ItemControl>();
        var modelGo = new GameObject("Model");
        modelGo.transform.SetParent(root.transform, false);
        modelGo.transform.localScale = new Vector3(kind.scale);
        var model = ArmyModels.Soldier(kind.id, kind.look);
        // The weapon becomes part of the figure's model, so it moves with the arm bones and needs
        // no object of its own.
        AddWeapon(model, kind.weapon);
        modelGo.AddComponent<ModelRenderer>().model = model;
        var animator = modelGo.AddComponent<Animator>();
        animator.runtimeAnimatorController = SoldierController.Value;

        var hud = new GameObject("HudAnchor");
        hud.transform.SetParent(root.transform, false);
        // A soldier of scale 1.3 has its anchor at 2.86.
        hud.transform.localPosition = new Vector3(0f, 2.2f * kind.scale, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f * kind.scale;
        agent.acceleration = 20f;
        agent.stoppingDistance = 0.2f;
        // The agent starts disabled, like the enemies' agents.
        agent.enabled = false;

        root.AddComponent<ItemArmyDataBinding>().animator = animator;
        // Without a ready bank there is no sound component, and the control gets null for it.
        ItemArmySoundSFX? sfx = BootSounds.readyBank is { } bank ? SoundRig.AddItemArmySound(root, bank) : null;

        // Enemies find and hit the soldier through this marker.
        var target = new GameObject("Target") { layer = GameConfig.TargetOfEnemyLayerIndex };
        target.transform.SetParent(root.transform, false);
        var col = target.AddComponent<CapsuleCollider>();
        // Centre and height keep the capsule standing on the ground: 0 to 1.8 at scale 1, and 0 to
        // 2.34 at scale 1.3.
        col.radius = 0.4f * kind.scale;
        col.height = 1.8f * kind.scale;
        col.center = new Vector3(0f, 0.9f * kind.scale, 0f);
        // A trigger lets the marker be found without pushing other bodies.
        col.isTrigger = true;
        target.AddComponent<TargetOfEnemyDetect>().enemyAttackType = EnemyTargetType.army_item;

        var fx = new GameObject("Effects");
        fx.transform.SetParent(root.transform, false);
        var effects = fx.AddComponent<ArmyDamageEffect>();
        // The stun sign follows the scale because it belongs above the head: 2.05 becomes 2.665 at
        // scale 1.3. The other effects keep a fixed height around the body.
        effects.effects.Add(EffectItem(fx.transform, DamageEffect.Stune, 2.05f * kind.scale, "#FFF07A", loop: true));
        effects.effects.Add(EffectItem(fx.transform, DamageEffect.BuffDamage, 1.1f, "#FF5A3A", loop: true));
        effects.effects.Add(EffectItem(fx.transform, DamageEffect.BuffHP, 1.1f, "#6AF07A", loop: true));
        // Blood is the one effect that does not loop; it answers a single hit, while the others
        // show a state that lasts.
        effects.effects.Add(EffectItem(fx.transform, DamageEffect.Blood, 1.2f, "#9A1A14", loop: false));

        // These three let the soldier receive the damage, health and recovery support items.
        root.AddComponent<ItemMeele_ApplyItemSupport_Damage>();
        root.AddComponent<ItemMeele_ApplyItemSupport_HP>();
        root.AddComponent<ItemMeele_ApplyItemSupport_RecoverHP>();

        var s = root.AddComponent<ItemArmyControl>();
        s.hudAnchor = hud.transform;
        s.dataBinding = root.GetComponent<ItemArmyDataBinding>();
        s.itemArmySoundSFX = sfx;
        s.armyDamageEffect = effects;
        s.damageEffectData = kind.effect;
        s.speedMoveStart = kind.speed;
        s.rangeDetect = 5f;
        // A new attack state per soldier carries the kind's arc and area settings, so soldiers do
        // not overwrite each other's.
        s.attackState = new ItemArmyAttackState { isAOE = kind.isAOE, dotLimit = kind.dotLimit };
        s.shadowTemplate = EnemyTemplates.Shadow;
        return root;
    }

    /// <summary>
    /// The loop flag picks between two looks. A looping effect drifts upwards without gravity for
    /// 0.9 seconds, while a single one bursts faster, falls and ends after 0.35. The object stays
    /// active here, unlike a one-shot from Puff.
    /// </summary>
    private static ArmyDamageEffectItem EffectItem(Transform parent, DamageEffect effect, float height, string color, bool loop)
    {
        var go = new GameObject(effect.ToString());
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var puff = go.AddComponent<HitEffectPuff>();
        puff.loop = loop;
        puff.count = loop ? 8 : 6;
        puff.color = Hex(color);
        puff.endColor = Hex(color) with { a = 0f };
        puff.size = 0.2f;
        puff.endSize = 0.08f;
        puff.speed = loop ? 0.6f : 1.6f;
        puff.lift = loop ? 1.2f : 0f;
        puff.gravity = loop ? 0f : -5f;
        puff.duration = loop ? 0.9f : 0.35f;
        // Blood is drawn without additive blending, which would make its dark red glow.
        puff.additive = effect != DamageEffect.Blood;
        var item = go.AddComponent<ArmyDamageEffectItem>();
        item.damageEffect = effect;
        item.particleSystem_ = puff;
        return item;
    }

    // ---------------------------------------------------------------- placed kinds

    private static GameObject Root(string id)
    {
        // The base of each placed item. ItemControl goes on first, and the builder then adds its
        // own control beside it.
        var root = new GameObject("Item " + id);
        root.AddComponent<ItemControl>();
        return root;
    }

    /// <summary>
    /// Returns the transform at which the item's bar is shown; the height is above the root, so it
    /// should clear the item's tallest part.
    /// </summary>
    private static Transform Anchor(GameObject root, float height)
    {
        var a = new GameObject("HudAnchor");
        a.transform.SetParent(root.transform, false);
        a.transform.localPosition = new Vector3(0f, height, 0f);
        return a.transform;
    }

    /// <summary>A burst of fire and smoke with the explosion sound, hidden until it plays.</summary>
    private static ItemFx Blast(GameObject root, float radius, string fire, string smoke, string sound = SoundNames.Explosion)
    {
        // The radius sets the show's reach and not the damage, so keep it in step with the item's
        // range. For 5 the fire flies at 7, the smoke at 3 and the glow is 10 wide; for the mine's
        // 2.5 these are 3.5, 1.5 and 5.
        var fx = root.AddComponent<ItemFx>();
        var f = Puff(root.transform, "Fire", fire, 18, 0.9f, radius * 1.4f, 0.45f, 0.5f);
        f.glowSize = new Vector2(radius * 2f, radius * 2f);
        f.glowColor = Hex(fire) with { a = 0.35f };
        fx.puffs.Add(f);
        fx.puffs.Add(Puff(root.transform, "Smoke", smoke, 14, 1.1f, radius * 0.6f, 1.4f, 1.4f, additive: false, lift: 1.5f));
        fx.source = root.AddComponent<AudioSource>();
        // Null when there is no bank, and ItemFx.Play then skips the sound.
        fx.clip = BootSounds.readyBank?.Get(sound);
        return fx;
    }

    /// <summary>
    /// Makes a puff whose colour fades to zero alpha of the same hue. It floats, since gravity is
    /// zero and only lift moves it up.
    /// </summary>
    private static HitEffectPuff Puff(Transform parent, string name, string color, int count, float size, float speed, float duration, float endSize,
        bool additive = true, float lift = 0f, bool loop = false, float height = 0.6f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var p = go.AddComponent<HitEffectPuff>();
        p.count = count;
        p.color = Hex(color);
        p.endColor = Hex(color) with { a = 0f };
        p.size = size;
        p.endSize = endSize;
        p.speed = speed;
        p.duration = duration;
        p.gravity = 0f;
        p.lift = lift;
        p.additive = additive;
        p.loop = loop;
        // One-shots wait inactive until ItemFx.Play switches them on. Looping puffs stay active
        // from the moment they are built.
        if (!loop) go.SetActive(false);
        return p;
    }

    private static GameObject Mine()
    {
        var root = Root("ITEM_011");
        Primitives.Cylinder("Body", 0.9f, 0.16f, Hex("#3E4A32"), root.transform, new Vector3(0f, 0.08f, 0f));
        Primitives.Cylinder("Plate", 0.6f, 0.06f, Hex("#5A6248"), root.transform, new Vector3(0f, 0.19f, 0f));
        var lamp = Primitives.Sphere("Lamp", 0.14f, Hex("#FF3A2A"), root.transform, new Vector3(0f, 0.24f, 0f));
        // The lamp ignores scene light, so it stays bright in a dark scene while ItemBlink
        // switches it.
        Unlit(lamp);
        // Keeps the default period of 0.5 and no hurry, so the mine blinks evenly: a quarter
        // second on, a quarter off.
        root.AddComponent<ItemBlink>().lamp = lamp;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // The trigger is smaller than the attack range of 2.5, so the blast also reaches enemies
        // who have not yet come near enough to touch the trigger.
        trigger.radius = 1.2f;
        var k = root.AddComponent<Item_011_Control>();
        k.hubAnchor = Anchor(root, 1f);
        k.rangeAttack = 2.5f;
        k.damageEffectData = new DamageEffectData(DamageEffect.ExplosionBlood, 1f, 0.2f);
        // The control calls this delegate when it goes off, which keeps the show out of the
        // control's own code.
        k.onBlast = Blast(root, 2.5f, "#FF9A3A", "#5A5048").Play;
        // The two trap components let health and time support items act on the mine. The tower,
        // blade box, press and barriers carry them as well.
        root.AddComponent<ItemTrap_ApplyItemSupport_HP>();
        root.AddComponent<ItemTrap_ApplyItemSupport_Time>();
        return root;
    }

    private static GameObject Grenades()
    {
        var root = Root("ITEM_012");
        for (int i = 0; i < 3; i++)
        {
            // Spreads the three grenades evenly round a circle, 120 degrees apart: 0, 2.09 and
            // 4.19 radians, at a distance of 0.16 from the centre.
            float a = i * MathF.PI * 2f / 3f;
            Primitives.Sphere("Grenade", 0.32f, Hex("#4E5A36"), root.transform, new Vector3(MathF.Cos(a) * 0.16f, 0.16f, MathF.Sin(a) * 0.16f));
        }
        Primitives.Box("Strap", new Vector3(0.5f, 0.06f, 0.5f), Hex("#3A2E22"), root.transform, new Vector3(0f, 0.18f, 0f));
        var k = root.AddComponent<Item_012_Control>();
        k.damageEffectData = new DamageEffectData(DamageEffect.ExplosionBlood, 1f, 0.2f);
        k.onBlast = Blast(root, 5f, "#FFA040", "#4A4440").Play;
        return root;
    }

    private static GameObject TimeBomb()
    {
        var root = Root("ITEM_013");
        // The four sticks stand in a row centred on the root, at -0.27, -0.09, 0.09 and 0.27.
        for (int i = 0; i < 4; i++)
            Primitives.Cylinder("Stick", 0.16f, 0.7f, Hex("#B83A2A"), root.transform, new Vector3(-0.27f + i * 0.18f, 0.35f, 0f));
        Primitives.Box("Tape", new Vector3(0.8f, 0.1f, 0.2f), Hex("#2A2A2A"), root.transform, new Vector3(0f, 0.35f, 0f));
        Primitives.Box("Clock", new Vector3(0.34f, 0.22f, 0.08f), Hex("#1E1E22"), root.transform, new Vector3(0f, 0.45f, -0.12f));
        var lamp = Primitives.Box("Digits", new Vector3(0.26f, 0.12f, 0.02f), Hex("#FF3A2A"), root.transform, new Vector3(0f, 0.45f, -0.17f));
        Unlit(lamp);
        var blink = root.AddComponent<ItemBlink>();
        blink.lamp = lamp;
        // The blinking starts at 0.6 seconds and speeds up to the floor set in ItemBlink, which it
        // reaches after about 6.6 seconds.
        blink.period = 0.6f;
        blink.hurry = 0.35f;
        var k = root.AddComponent<Item_013_Control>();
        k.damageEffectData = new DamageEffectData(DamageEffect.ExplosionBlood, 1f, 0.2f);
        var fx = Blast(root, 5f, "#FFB040", "#3A3430");
        // Play comes first, and then the bomb's parts are hidden one by one. Switching off the
        // root instead would also hide the puffs, which are its children. The blink must stop too,
        // or its next Update could switch the digits back on.
        k.onBlast = () =>
        {
            fx.Play();
            foreach (var r in root.GetComponentsInChildren<ModelRenderer>()) r.gameObject.SetActive(false);
            blink.enabled = false;
        };
        return root;
    }

    private static GameObject GasCanister()
    {
        var root = Root("ITEM_014");
        Primitives.Cylinder("Canister", 0.42f, 0.8f, Hex("#D8C030"), root.transform, new Vector3(0f, 0.4f, 0f));
        Primitives.Cylinder("Band", 0.44f, 0.12f, Hex("#2A2A22"), root.transform, new Vector3(0f, 0.5f, 0f));
        Primitives.Cylinder("Valve", 0.12f, 0.14f, Hex("#8A8A90"), root.transform, new Vector3(0f, 0.86f, 0f));
        var k = root.AddComponent<Item_014_Control>();
        k.damageEffectData = new DamageEffectData(DamageEffect.SmellingGrenade, 1f, 10f);
        // Uses the gas pop in place of the explosion sound that Blast plays by default.
        var fx = Blast(root, 5f, "#9CFF5A", "#6A8A3A", SoundNames.GasPop);
        // The cloud hangs over the spot for the canister's life.
        fx.puffs.Add(Puff(root.transform, "Cloud", "#8ACF4A", 16, 1.6f, 1.6f, 2.5f, 2.2f, additive: false, lift: 0.2f, loop: true, height: 0.8f));
        k.onBlast = fx.Play;
        return root;
    }

    private static GameObject TeslaTower()
    {
        var root = Root("ITEM_015");
        Primitives.Cylinder("Base", 1.1f, 0.3f, Hex("#3A3E46"), root.transform, new Vector3(0f, 0.15f, 0f));
        Primitives.Cylinder("Column", 0.3f, 2.2f, Hex("#8A6A40"), root.transform, new Vector3(0f, 1.3f, 0f));
        // The coils narrow as they rise: 0.5, 0.45, 0.4 and 0.35 at heights 0.7, 1.1, 1.5 and 1.9.
        for (int i = 0; i < 4; i++)
            Primitives.Cylinder("Coil", 0.5f - i * 0.05f, 0.12f, Hex("#C87A3A"), root.transform, new Vector3(0f, 0.7f + i * 0.4f, 0f));
        var orb = Primitives.Sphere("Orb", 0.6f, Hex("#A8ECFF"), root.transform, new Vector3(0f, 2.6f, 0f));
        Unlit(orb);
        var k = root.AddComponent<Item_015_Control>();
        k.hubAnchor = Anchor(root, 3.3f);
        k.damageEffectData = new DamageEffectData(DamageEffect.Electricity, 1f, 0.3f);
        // The control must exist first, because the number of bolts is read from it. The loop
        // includes the end value, so a numberLight of 3 makes four bolts, Bolt_0 to Bolt_3.
        for (int i = 0; i <= k.numberLight; i++)
        {
            var b = new GameObject("Bolt_" + i);
            b.transform.SetParent(root.transform, false);
            // Each bolt starts at the centre of the orb, so this height must follow the orb's if
            // the tower changes.
            b.transform.localPosition = new Vector3(0f, 2.6f, 0f);
            var line = b.AddComponent<LineRenderer>();
            line.width = 0.12f;
            line.color = Hex("#C8F4FF");
            // The line stays hidden until something enables it for a strike.
            line.enabled = false;
            var bolt = b.AddComponent<LightningBolt>();
            bolt.line = line;
            k.lsLight.Add(bolt);
        }
        k.audioSources = root.AddComponent<AudioSource>();
        // The clip is added only if the bank and the sound both exist, so no null gets into the
        // list.
        if (BootSounds.readyBank?.Get(SoundNames.Zap) is { } zap) k.audioClips.Add(zap);
        root.AddComponent<ItemTrap_ApplyItemSupport_HP>();
        root.AddComponent<ItemTrap_ApplyItemSupport_Time>();
        return root;
    }

    private static GameObject GlueBomb()
    {
        var root = Root("ITEM_016");
        Primitives.Sphere("Jar", 0.5f, Hex("#E8E0F0"), root.transform, new Vector3(0f, 0.28f, 0f));
        Primitives.Cylinder("Lid", 0.3f, 0.1f, Hex("#C858A8"), root.transform, new Vector3(0f, 0.55f, 0f));
        var k = root.AddComponent<Item_016_Control>();
        k.damageEffectData = new DamageEffectData(DamageEffect.Tar, 0f, 4f, 4);
        var fx = Blast(root, 5f, "#F0C8F0", "#C878C0", SoundNames.Splash);
        var puddle = Primitives.Cylinder("Puddle", 6f, 0.02f, Hex("#D8A8D8") with { a = 0.7f }, root.transform, new Vector3(0f, 0.03f, 0f));
        // The puddle is built in advance and hidden; the blast callback shows it along with the
        // splash.
        puddle.SetActive(false);
        k.onBlast = () =>
        {
            fx.Play();
            puddle.SetActive(true);
        };
        return root;
    }

    private static GameObject BladeBox()
    {
        var root = Root("ITEM_017");
        Primitives.Box("Frame", new Vector3(4f, 0.3f, 2f), Hex("#4A4E56"), root.transform, new Vector3(0f, 0.15f, 0f));
        var fx = root.AddComponent<ItemFx>();
        // Three hubs stand at -1.3, 0 and 1.3. Each carries two crossed blades 1.2 long, which is
        // less than the 1.3 between hubs, so neighbouring blades do not touch as they turn.
        for (int i = 0; i < 3; i++)
        {
            var hub = new GameObject("Blade Hub");
            hub.transform.SetParent(root.transform, false);
            hub.transform.localPosition = new Vector3(-1.3f + i * 1.3f, 0.38f, 0f);
            Primitives.Box("Blade", new Vector3(1.2f, 0.04f, 0.16f), Hex("#D8DCE4"), hub.transform);
            Primitives.Box("Blade", new Vector3(0.16f, 0.04f, 1.2f), Hex("#D8DCE4"), hub.transform);
            // The spin is on the hub so that both blades turn as one. Even hubs go one way and the
            // middle one the other, each making two turns a second.
            hub.AddComponent<ItemSpin>().degreesPerSecond = 720f * (i % 2 == 0 ? 1f : -1f);
        }
        // This item fills its ItemFx by hand because it needs sparks and a hit sound, not the fire
        // and smoke of Blast.
        fx.puffs.Add(Puff(root.transform, "Sparks", "#FFE08A", 10, 0.12f, 3f, 0.25f, 0.04f, height: 0.4f));
        fx.source = root.AddComponent<AudioSource>();
        // Takes the first sound of the family; with no bank or an empty family the clip is null
        // and the cut is silent.
        fx.clip = BootSounds.readyBank?.Family(SoundNames.MeleeHit).FirstOrDefault();
        var k = root.AddComponent<Item_017_Control>();
        k.hubAnchor = Anchor(root, 1.2f);
        k.damageEffectData = new DamageEffectData(DamageEffect.Blood, 1f, 0.1f);
        k.onCut = fx.Play;
        root.AddComponent<ItemTrap_ApplyItemSupport_HP>();
        root.AddComponent<ItemTrap_ApplyItemSupport_Time>();
        return root;
    }

    /// <summary>
    /// Built once and shared by all presses. "Up" holds the plate still, and the "Play" trigger
    /// runs "Stamp" once before it returns to "Up".
    /// </summary>
    private static readonly Lazy<AnimatorController> PressController = new(() =>
    {
        var c = new AnimatorController("StompPress");
        c.AddTrigger("Play");
        var up = new AnimationClip("PressUp", 1f, loop: true);
        // The track name must match the bone name in StompPress's model, or the plate would not
        // move.
        up.Track("Plate").Pos(0f, 0f, 0f, 0f).Pos(1f, 0f, 0f, 0f);
        var stamp = new AnimationClip("PressStamp", 0.7f);
        // The plate drops 1.6 by key 0.12, stays down until 0.4 and rises slowly to its start.
        // With the press hung at height 2, its centre comes down to 0.4.
        stamp.Track("Plate").Linear().Pos(0f, 0f, 0f, 0f).Pos(0.12f, 0f, -1.6f, 0f).Pos(0.4f, 0f, -1.6f, 0f).Pos(1f, 0f, 0f, 0f);
        var idle = c.AddState("Up", up);
        c.defaultState = idle;
        var s = c.AddState("Stamp", stamp);
        idle.AddTransition(s).If("Play");
        s.AddTransition(idle).ExitTime(1f);
        return c;
    });

    private static GameObject StompPress()
    {
        var root = Root("ITEM_018");
        // One post at each corner of a square, 1.4 from the centre along both axes.
        foreach (var (x, z) in new[] { (-1.4f, -1.4f), (1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, 1.4f) })
            Primitives.Box("Post", new Vector3(0.2f, 2.4f, 0.2f), Hex("#D8A020"), root.transform, new Vector3(x, 1.2f, z));
        Primitives.Box("Top", new Vector3(3.2f, 0.25f, 3.2f), Hex("#B88018"), root.transform, new Vector3(0f, 2.45f, 0f));
        var press = new GameObject("Press");
        press.transform.SetParent(root.transform, false);
        press.transform.localPosition = new Vector3(0f, 2f, 0f);
        // The plate is a model with a bone, not a plain primitive, because the animator moves
        // bones by name.
        var model = new ModelBuilder("StompPlate").Bone("Plate", null, Vector3.Zero)
            .Box(new Vector3(2.7f, 0.35f, 2.7f), Hex("#5A5E66"))
            .Box(new Vector3(0.5f, 0.5f, 0.5f), Hex("#3A3E46"), new Vector3(0f, 0.4f, 0f)).Build();
        press.AddComponent<ModelRenderer>().model = model;
        var anim = press.AddComponent<Animator>();
        anim.runtimeAnimatorController = PressController.Value;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The box stands on the ground and reaches up to 2, covering the space between the posts
        // where the plate comes down.
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(3f, 2f, 3f);
        var k = root.AddComponent<Item_018_Control>();
        k.hubAnchor = Anchor(root, 3f);
        k.boxCollider = box;
        k.animators.Add(anim);
        k.damageEffectData = new DamageEffectData(DamageEffect.Blood, 1f, 0.1f);
        root.AddComponent<ItemTrap_ApplyItemSupport_HP>();
        root.AddComponent<ItemTrap_ApplyItemSupport_Time>();
        return root;
    }

    /// <summary>
    /// Builds both barriers. They share planks, posts and the enemy target; the flag decides the
    /// id, the wood colour, spikes or sandbags, and the control.
    /// </summary>
    private static GameObject Block(bool spikes)
    {
        var root = Root(spikes ? "ITEM_020" : "ITEM_019");
        var wood = Hex(spikes ? "#5A4A3A" : "#8A6A40");
        // The planks lie at 0.25, 0.57 and 0.89. Each is 0.3 high, which leaves a gap of 0.02, and
        // the middle one is darkened by 15 percent to set it apart.
        for (int i = 0; i < 3; i++)
            Primitives.Box("Plank", new Vector3(0.5f, 0.3f, 4f), i % 2 == 0 ? wood : Color.Lerp(wood, Hex("#000000"), 0.15f), root.transform,
                new Vector3(0f, 0.25f + i * 0.32f, 0f));
        for (int i = 0; i < 3; i++)
            Primitives.Box("Post", new Vector3(0.6f, 1.2f, 0.2f), Hex("#4A3A2A"), root.transform, new Vector3(0f, 0.6f, -1.6f + i * 1.6f));
        if (spikes)
        {
            for (int i = 0; i < 7; i++)
            {
                // Seven spikes run from -1.8 to 1.8 along the barrier at heights that alternate
                // between 0.6 and 0.85. The turn of -90 degrees about Z points their up axis to
                // +X, away from the planks.
                var s = Primitives.Create(PrimitiveShape.Cone, "Spike", new Vector3(0.16f, 0.7f, 0.16f), Hex("#C8CCD4"), root.transform,
                    new Vector3(0.45f, 0.6f + (i % 2) * 0.25f, -1.8f + i * 0.6f));
                s.transform.localRotation = Quat.Euler(0f, 0f, -90f);
            }
        }
        else
        {
            // Four sandbags lie against the -X side, at -1.5, -0.5, 0.5 and 1.5 along the barrier.
            for (int i = 0; i < 4; i++)
                Primitives.Box("Sandbag", new Vector3(0.5f, 0.28f, 0.8f), Hex("#A08E64"), root.transform, new Vector3(-0.5f, 0.14f, -1.5f + i));
        }
        // Uses the same layer and target type as the soldiers' marker, so enemies find a barrier
        // in the same way.
        var target = new GameObject("Target") { layer = GameConfig.TargetOfEnemyLayerIndex };
        target.transform.SetParent(root.transform, false);
        var col = target.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.6f, 0f);
        // The trigger is as long as the planks, so the barrier can be hit along its full length of
        // 4.
        col.size = new Vector3(0.8f, 1.2f, 4f);
        var t = target.AddComponent<TargetOfEnemyDetect>();
        t.enemyAttackType = EnemyTargetType.army_item;
        if (spikes)
        {
            var k = root.AddComponent<Item_020_Control>();
            k.hudAnchor = Anchor(root, 1.6f);
            // The spiked barrier's control also gets the target component; the plain one needs
            // only its anchor.
            k.targetOfEnemyDetect = t;
        }
        else
        {
            root.AddComponent<Item_019_Control>().hudAnchor = Anchor(root, 1.6f);
        }
        root.AddComponent<ItemTrap_ApplyItemSupport_HP>();
        root.AddComponent<ItemTrap_ApplyItemSupport_Time>();
        return root;
    }

    /// <summary>A support item: no body, a short glow over the base while it takes effect.</summary>
    private static void Support<T>(string id, string color) where T : ItemSupportControl, new()
    {
        // The object is built inside the factory, so each use gets its own root, control and glow.
        Resources.Register(ItemControl.TemplatePrefix + id, () =>
        {
            var root = Root(id);
            root.AddComponent<T>();
            var glow = Puff(root.transform, "Glow", color, 20, 0.5f, 1.5f, 1.6f, 0.2f, lift: 2f, loop: true, height: 1.5f);
            // Replaces the position Puff gave it. The offset is measured from the root and puts
            // the glow one unit beyond WallX, at height 2.5.
            glow.transform.localPosition = new Vector3(BattlefieldScenes.WallX + 1f, 2.5f, 0f);
            return root;
        });
    }

    /// <summary>
    /// Marks the parts of the object's model as unlit by replacing each with a changed copy in the
    /// same list, hence the index loop. An object with no renderer or no model is left as it is.
    /// </summary>
    private static void Unlit(GameObject go)
    {
        if (go.GetComponent<ModelRenderer>()?.model is not { } m) return;
        for (int i = 0; i < m.parts.Count; i++) m.parts[i] = m.parts[i] with { unlit = true };
    }
}
