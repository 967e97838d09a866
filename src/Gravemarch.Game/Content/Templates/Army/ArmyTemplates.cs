/*
 * Turns a table of army kinds into object trees: for each row, Register stores two factories, one
 * for the fighting unit and one for the display model, and both end in Build. Build hangs a gun on
 * a body and a muzzle on the gun, and a display model is returned at that point with only a shadow
 * added. A fighting unit goes on to get its control, aim, shot effects, enemy target and stun
 * effect. WeaponRig is called twice on the way: AddFeature on the root, then Arm once the muzzle's
 * weapon and particles are filled in, because Arm overrides some of those values. The shadow
 * template and the flash sprite are built on first use and shared by the units.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Models.Army;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Content.Templates.Army;

/// <summary>How one unit kind's shots look.</summary>
public sealed record ShotLook(string color, float width = 0.07f, float speed = 70f, float length = 2.2f, int cosmetic = 0, float spread = 4f,
    float gravity = 0f, string flash = "#FFD27A", float flashSize = 0.6f, bool shells = true, string impact = "#FFE2A0");

/// <summary>One army kind: its figure or emplacement, its shots, reload time and the effect its shots carry.</summary>
public sealed record ArmyKind(string id, SoldierLook? soldier, Func<GunModel>? gun, Func<ArmyModels.Emplacement>? emplacement,
    ShotLook shot, float reloadTime, DamageEffectData effect);

/// <summary>A blob shadow that lies at its object's feet wherever the object stands (walls, stands).</summary>
public sealed class ArmyStandShadow : BlobShadow
{
    /// <summary>
    /// The ground height is taken from the object on every call, before the base class draws, so
    /// the shadow follows an object that stands on a raised floor: at a height of 3 it lies at
    /// 3.02. The small lift keeps it out of the plane of the floor under the feet.
    /// </summary>
    public override void Contribute(RenderList list, Camera? camera)
    {
        groundHeight = transform.position.Y + 0.02f;
        base.Contribute(list, camera);
    }
}

/// <summary>The templates "Army/" + id (fighting units) and "Army UI/" + id (display models) of every army kind.</summary>
public static class ArmyTemplates
{
    /// <summary>Blows an enemy spends on a unit before it pushes past (units cannot be destroyed).</summary>
    public const int ArmyHoldBlows = 8;

    private static SoldierLook Look(string uniform, string vest, string pants, ArmyHeadgear head, string headColor, ArmyPack pack) =>
        new(uniform, vest, pants, head, headColor, pack);

    /// <summary>
    /// A row gives either a soldier look with a gun, or an emplacement with both of those null;
    /// Build picks its branch from that. Ids must stay unique, because Register uses them in
    /// template paths and Find returns the first match. The numbers have a gap after ARMY_006, so
    /// an id can't serve as an index. Unnamed ShotLook values follow the record's order: ARMY_004
    /// reads as width 0.08, speed 45, length 1.2, 2 cosmetic rounds, spread 3, gravity 2, then
    /// flash, flash size, shells and impact.
    /// </summary>
    public static readonly IReadOnlyList<ArmyKind> Kinds =
    [
        new("ARMY_001", Look("#4F6B3A", "#3B4A2C", "#4A5236", ArmyHeadgear.Helmet, "#3C4F2C", ArmyPack.None), ArmyModels.Rifle, null,
            new ShotLook("#FFE08A"), 1.6f, new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_002", Look("#5E6A44", "#44502E", "#4A5236", ArmyHeadgear.Cap, "#4A3A2A", ArmyPack.AmmoBox), ArmyModels.MachineGun, null,
            new ShotLook("#FFC860", 0.045f, 90f, 1.4f), 2.4f, new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_003", Look("#55603E", "#3E4632", "#434B33", ArmyHeadgear.Hood, "#4E5A36", ArmyPack.None), ArmyModels.SniperRifle, null,
            new ShotLook("#FFF4D0", 0.06f, 140f, 3.2f, flashSize: 0.8f), 2.0f, new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_004", Look("#5A6048", "#3F4A2E", "#3E4432", ArmyHeadgear.GasMask, "#3C4530", ArmyPack.None), ArmyModels.ToxicSprayer, null,
            new ShotLook("#9CFF5A", 0.08f, 45f, 1.2f, 2, 3f, 2f, "#B8FF70", 0.5f, false, "#9CFF5A"), 1.8f,
            new DamageEffectData(DamageEffect.SmellingGrenade, 1f, 0.5f)),
        new("ARMY_005", Look("#36465A", "#26303E", "#2C3440", ArmyHeadgear.Visor, "#3A4A60", ArmyPack.Battery), ArmyModels.CoilRifle, null,
            new ShotLook("#8FE8FF", 0.07f, 110f, 2.4f, flash: "#A0F0FF", shells: false, impact: "#B0F4FF"), 1.6f,
            new DamageEffectData(DamageEffect.Electricity, 1f, 0.2f)),
        new("ARMY_006", Look("#5A5E40", "#474A30", "#44482E", ArmyHeadgear.Beret, "#7A2A22", ArmyPack.RocketBag), ArmyModels.RocketTube, null,
            new ShotLook("#FFB050", 0.14f, 35f, 1.0f, flash: "#FFB060", flashSize: 1.1f, shells: false, impact: "#FF9A40"), 2.5f,
            new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_010", null, null, ArmyModels.TarCannon,
            new ShotLook("#2A1E12", 0.16f, 40f, 0.7f, 2, 5f, 3f, "#6A5030", 0.8f, false, "#3A2A18"), 2.0f,
            new DamageEffectData(DamageEffect.Tar, 0.5f, 2f)),
        new("ARMY_011", null, null, ArmyModels.BallThrower,
            new ShotLook("#4A4E56", 0.22f, 26f, 0.4f, gravity: 6f, flash: "#C8B890", flashSize: 0.5f, shells: false, impact: "#B8A888"), 3.0f,
            new DamageEffectData(DamageEffect.Ironball, 1f, 0.3f)),
        new("ARMY_012", null, null, ArmyModels.ChemicalGun,
            new ShotLook("#B8FF40", 0.12f, 38f, 1.2f, 3, 6f, 2f, "#D0FF60", 0.7f, false, "#B8FF40"), 2.2f,
            new DamageEffectData(DamageEffect.Chemistry, 1f, 2f)),
        new("ARMY_013", Look("#4E5538", "#3A4028", "#3E4432", ArmyHeadgear.GasMask, "#34402A", ArmyPack.GrenadeBag), ArmyModels.GrenadeLauncher, null,
            new ShotLook("#8FB84A", 0.12f, 28f, 0.5f, gravity: 5f, flash: "#D8E8A0", flashSize: 0.45f, shells: false, impact: "#A8D860"), 2.2f,
            new DamageEffectData(DamageEffect.SmellingGrenade, 1f, 1.5f)),
        new("ARMY_014", Look("#6A5A40", "#4A3E2C", "#463C2E", ArmyHeadgear.GasMask, "#5A4A36", ArmyPack.FuelTanks), ArmyModels.Flamethrower, null,
            new ShotLook("#FF8A2A", 0.11f, 22f, 1.0f, 4, 7f, -1f, "#FFC050", 0.9f, false, "#FF7020"), 2.0f,
            new DamageEffectData(DamageEffect.Fire, 1f, 1f)),
        new("ARMY_015", null, null, ArmyModels.TeslaCoil,
            new ShotLook("#C8F4FF", 0.09f, 160f, 6f, 2, 3f, flash: "#A8ECFF", flashSize: 1.3f, shells: false, impact: "#C8F4FF"), 1.8f,
            new DamageEffectData(DamageEffect.Electricity, 1f, 0.3f)),
        new("ARMY_016", null, null, ArmyModels.Ballista,
            new ShotLook("#D8C8A0", 0.06f, 60f, 1.0f, flash: "#FFF0C8", flashSize: 0.3f, shells: false, impact: "#E8D8B0"), 1.8f,
            new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_017", Look("#6A5A44", "#4E3E2C", "#3E3A34", ArmyHeadgear.Cap, "#2E2A26", ArmyPack.ShellBelt), ArmyModels.Shotgun, null,
            new ShotLook("#FFD890", 0.035f, 75f, 0.9f, 6, 7f, flashSize: 0.8f), 2.0f,
            new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
        new("ARMY_018", null, null, ArmyModels.NailMortar,
            new ShotLook("#3A3D42", 0.2f, 24f, 0.4f, gravity: 5f, flash: "#FFD8A0", flashSize: 0.8f, shells: false, impact: "#FFB060"), 2.4f,
            new DamageEffectData(DamageEffect.Blood, 1f, 0.1f)),
    ];

    /// <summary>
    /// Scans the table in order and compares ids exactly, case included. An unknown or null id
    /// gives null, so callers must check the result.
    /// </summary>
    public static ArmyKind? Find(string armyId)
    {
        foreach (var k in Kinds)
        {
            if (k.id == armyId) return k;
        }
        return null;
    }

    /// <summary>
    /// Holds the one shadow template after the first read of Shadow, so units and display models
    /// refer to the same instance.
    /// </summary>
    private static Template? shadow;

    /// <summary>The shadow the units create under themselves.</summary>
    public static Template Shadow => shadow ??= new Template("Army Shadow", () =>
    {
        // No ground height is set here, because ArmyStandShadow works it out each time it draws.
        var go = new GameObject("Shadow");
        var s = go.AddComponent<ArmyStandShadow>();
        s.radius = 0.42f;
        s.alpha = 0.5f;
        s.fadeHeight = 0f;
        return go;
    });

    /// <summary>
    /// Registers factories and not finished objects, so each run of a factory builds a new tree.
    /// The kind itself is shared by both factories and by the trees they build.
    /// </summary>
    public static void Register()
    {
        foreach (var kind in Kinds)
        {
            var k = kind;
            Resources.Register(ArmyControl.TemplatePrefix + k.id, () => Build(k, false));
            Resources.Register(ArmyControl.DisplayTemplatePrefix + k.id, () => Build(k, true));
        }
    }

    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Builds the tree for one kind and returns its root. With display set it stops after the
    /// visible parts; otherwise it adds what the unit needs to fight. A null kind throws before any
    /// object is made.
    /// </summary>
    public static GameObject Build(ArmyKind kind, bool display)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var root = new GameObject((display ? "Army UI " : "Army ") + kind.id);
        var body = root.AddComponent<ModelRenderer>();
        GunModel gunModel;
        Vector3 pivot;
        Animator? animator = null;
        // Both the look and the gun are needed for a soldier. A row with only one of them is built
        // as an emplacement, and only soldiers get an animator.
        if (kind.soldier is not null && kind.gun is not null)
        {
            body.model = ArmyModels.Soldier(kind.id, kind.soldier);
            gunModel = kind.gun();
            // Delegates made from the same static method compare equal even when they are separate
            // instances, so this test recognises the rocket tube by its model method. That weapon
            // gets a pivot of its own; the other guns share SoldierGunPivot.
            pivot = kind.gun == ArmyModels.RocketTube ? new Vector3(0.2f, 1.62f, 0.05f) : ArmyModels.SoldierGunPivot;
            animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = ArmyClips.For(display);
        }
        else
        {
            // A row without an emplacement falls back to the tar cannon, so this branch has a
            // base, a head and a pivot to work with in any case.
            var e = (kind.emplacement ?? ArmyModels.TarCannon)();
            body.model = e.baseModel;
            gunModel = e.head;
            pivot = e.pivot;
        }

        // The gun sits at the pivot and the muzzle is its child, so turning or sliding the gun
        // carries the muzzle and the effects under it along. The muzzle offset is therefore
        // measured from the gun and not from the root.
        var gun = new GameObject("Gun");
        gun.transform.SetParent(root.transform, false);
        gun.transform.localPosition = pivot;
        gun.AddComponent<ModelRenderer>().model = gunModel.model;
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(gun.transform, false);
        muzzle.transform.localPosition = gunModel.muzzle;

        // Display models end here, without control, weapon or enemy target. The shadow is
        // instantiated on the spot, since there is no ArmyControl to receive it as shadowTemplate.
        if (display)
        {
            var s = EngineObject.Instantiate(Shadow, root.transform);
            s.transform.localScale = new Vector3(1.5f);
            return root;
        }

        var unit = root.AddComponent<ArmyControl>();
        unit.shadowTemplate = Shadow;
        unit.reloadTime = kind.reloadTime;
        // The effect object comes straight from the table row, so units of one kind are handed the
        // same instance; a change made to it in place would reach them all.
        unit.currentDamage = kind.effect;
        WeaponRig.AddFeature(root, kind.id);
        // Support items reach the unit through these.
        root.AddComponent<Units.Items.Army_ApplyItemSupport_Damage>();
        root.AddComponent<Units.Items.Army_ApplyItemSupport_FreeStune>();
        // The animator is null for emplacements, here and in the aim component below, so code that
        // reads either field must allow for that.
        root.AddComponent<ArmyDataBiding>().animator = animator;
        var aim = root.AddComponent<QD_AimTarget>();
        aim.transGun = gun.transform;
        aim.tranMuzzle = muzzle.transform;
        aim.animator = animator;
        // Emplacements kick back further than hand-held guns, 0.12 against 0.07. A missing soldier
        // look is what marks an emplacement here and for the stun height below.
        aim.recoilDistance = kind.soldier is null ? 0.12f : 0.07f;
        unit.aimTarget = aim;

        var shot = kind.shot;
        var weapon = muzzle.AddComponent<MuzzleFlashArmyWeapon>();
        var flashGo = new GameObject("Flash");
        flashGo.transform.SetParent(muzzle.transform, false);
        // The flash sits slightly ahead of the muzzle along its local Z axis.
        flashGo.transform.localPosition = new Vector3(0, 0, 0.08f);
        var flash = flashGo.AddComponent<BillboardRenderer>();
        flash.sprite = FlashSprite;
        flash.color = Hex(shot.flash);
        flash.additive = true;
        weapon.flash = flash;
        weapon.flashSize = new Vector2(shot.flashSize);

        var particles = muzzle.AddComponent<ArmyShotParticles>();
        particles.color = Hex(shot.color) with { a = 0.95f };
        particles.width = shot.width;
        particles.speed = shot.speed;
        particles.tracerLength = shot.length;
        particles.cosmeticRounds = shot.cosmetic;
        particles.spread = shot.spread;
        particles.gravity = shot.gravity;
        // This is the reach for ordinary gunners. Arm replaces it for the heavy particle weapons,
        // for example with 12 for ARMY_017.
        particles.maxDistance = 40f;
        var impactGo = new GameObject("Impact");
        impactGo.transform.SetParent(muzzle.transform, false);
        var impact = impactGo.AddComponent<HitEffectPuff>();
        impact.count = 7;
        impact.color = Hex(shot.impact);
        // Ending on the same colour with zero alpha makes the puff fade out without shifting its
        // hue.
        impact.endColor = Hex(shot.impact) with { a = 0f };
        impact.size = 0.22f;
        impact.endSize = 0.05f;
        impact.speed = 2.2f;
        impact.duration = 0.25f;
        impact.gravity = -6f;
        impact.additive = true;
        particles.impact = impact;
        // Ordinary gunners keep this link from weapon to particles. For a kind that has a landing,
        // Arm sets it back to null and the projectile takes over.
        weapon.effect = particles;

        if (shot.shells)
        {
            // Casings leave from the gun body, so their object hangs on the gun and not on the
            // muzzle. Kinds whose shot has shells set to false leave weapon.shells unassigned.
            var shellGo = new GameObject("Shells");
            shellGo.transform.SetParent(gun.transform, false);
            shellGo.transform.localPosition = new Vector3(0.05f, 0.05f, 0.05f);
            var shells = shellGo.AddComponent<ArmyShellEffect>();
            shells.groundY = -10f;
            weapon.shells = shells;
        }

        // This call has to follow the particle and flash setup above. Arm overwrites maxDistance
        // and, for thrown balls, clears cosmeticRounds and the flash; run earlier, its values
        // would be replaced again, and ARMY_017 would go back from 12 to 40.
        WeaponRig.Arm(kind.id, muzzle, weapon, particles);

        // Enemies attack units through this marker; a stun reaches the unit from it.
        var target = new GameObject("Target") { layer = GameConfig.TargetOfEnemyLayerIndex };
        target.transform.SetParent(root.transform, false);
        var col = target.AddComponent<CapsuleCollider>();
        col.radius = 0.4f;
        col.height = 1.8f;
        // The centre is half the height, so the capsule stands on the root's origin and not around
        // it. Change the two values together.
        col.center = new Vector3(0, 0.9f, 0);
        col.isTrigger = true;
        var marker = target.AddComponent<TargetOfEnemyDetect>();
        marker.enemyAttackType = EnemyTargetType.army_item;
        // A unit has no hit points: an attacker it cannot kill shoves past it after a while.
        marker.holdBlows = ArmyHoldBlows;

        var fx = new GameObject("Effects");
        fx.transform.SetParent(root.transform, false);
        var damageEffect = fx.AddComponent<ArmyDamageEffect>();
        var stunGo = new GameObject("Stune");
        stunGo.transform.SetParent(fx.transform, false);
        // The stun puff floats at 1.9 over an emplacement and a little higher, at 2.05, over a
        // soldier.
        stunGo.transform.localPosition = new Vector3(0, kind.soldier is null ? 1.9f : 2.05f, 0);
        var stunPuff = stunGo.AddComponent<HitEffectPuff>();
        stunPuff.loop = true;
        stunPuff.count = 6;
        stunPuff.color = Hex("#FFF07A");
        stunPuff.endColor = Hex("#FFD040") with { a = 0.3f };
        stunPuff.size = 0.16f;
        stunPuff.endSize = 0.1f;
        stunPuff.speed = 0.35f;
        stunPuff.gravity = 0f;
        stunPuff.duration = 0.8f;
        stunPuff.additive = true;
        stunPuff.glowSize = new Vector2(0.6f, 0.25f);
        stunPuff.glowColor = Hex("#FFE060") with { a = 0.5f };
        var stunItem = stunGo.AddComponent<ArmyDamageEffectItem>();
        // The item pairs the Stune effect with its looping puff, and adding it to the effects list
        // is what ties it to ArmyDamageEffect. A further status visual needs an item of its own in
        // that list.
        stunItem.damageEffect = DamageEffect.Stune;
        stunItem.particleSystem_ = stunPuff;
        damageEffect.effects.Add(stunItem);
        unit.armyDamageEffect = damageEffect;
        return root;
    }

    /// <summary>
    /// Caches the soft disc after its first use, so the flashes share one sprite; colour and size
    /// are set on each renderer and weapon instead.
    /// </summary>
    private static Sprite? flashSprite;

    private static Sprite FlashSprite => flashSprite ??= ProceduralSprites.SoftDisc(48, 1.2f);
}
