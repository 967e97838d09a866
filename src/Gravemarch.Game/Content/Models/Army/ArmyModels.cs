/*
 * Builds soldier figures, hand guns and emplaced weapons by chaining coloured primitives onto
 * named bones. Soldier sets up the skeleton and then hangs body, pack and headgear on it. The gun
 * methods start with Gun and end in Finish, which adds the muzzle bone. The emplacement methods
 * build a fixed base and a separate head made like a gun, and return both with the pivot where the
 * head sits. Nothing is cached, so each call builds new models.
 */
using Gravemarch.Game.Units.Fsm;
using Gravemarch.Game.Clips;

namespace Gravemarch.Game.Content.Models.Army;

/// <summary>Headgear of a soldier figure.</summary>
public enum ArmyHeadgear { Helmet, Cap, Hood, GasMask, Visor, Beret }

/// <summary>What a soldier carries on the back.</summary>
public enum ArmyPack { None, FuelTanks, Battery, AmmoBox, RocketBag, GrenadeBag, ShellBelt }

/// <summary>Colours and gear of one soldier kind.</summary>
public sealed record SoldierLook(string uniform, string vest, string pants, ArmyHeadgear head, string headColor, ArmyPack pack, string skin = "#D9A27A");

/// <summary>A gun or weapon head: its model (bones "Gun" and "Muzzle") and where the muzzle sits in the gun's space.</summary>
public sealed record GunModel(ProceduralModel model, Vector3 muzzle);

/// <summary>
/// The army's figures and weapons, built from primitives. Soldiers share the humanoid bone
/// layout of <see cref="UnitBones"/> so one set of clips poses them all; guns are separate models
/// on the turning gun object, facing +Z from their grip.
/// </summary>
public static class ArmyModels
{
    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Scales the colour without clamping, unlike the helper in IconStyle. The factors used in this
    /// class are all below 1, so they darken; a larger one could push a channel past 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Height of the gun grip above the feet for soldiers.</summary>
    public static readonly Vector3 SoldierGunPivot = new(0.08f, 1.3f, 0.3f);

    /// <summary>
    /// Builds the figure without a gun. The rest pose lives in the bone rotations, with both arms
    /// swung forward to hold one, and the clips in ArmyClips add small offsets to that pose. The
    /// colour strings of the look are parsed here on each call.
    /// </summary>
    public static ProceduralModel Soldier(string name, SoldierLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var uniform = Hex(look.uniform);
        var vest = Hex(look.vest);
        var pants = Hex(look.pants);
        var skin = Hex(look.skin);
        var headC = Hex(look.headColor);
        var boots = Hex("#2B2420");
        var strap = Hex("#2A2A22");
        // Offsets are relative to the parent bone, so the head joint rests at 0.92 + 0.08 + 0.58 =
        // 1.58 above the feet. Parents are named by literals while three bones take their names
        // from ClipLibrary, so those constants must keep the same text as the literals. ArmyClips
        // finds the bones through ClipLibrary names too, so a bone renamed here alone would lose
        // its motion.
        var b = new ModelBuilder(name)
            .Bone(ClipLibrary.Hips, null, new Vector3(0, 0.92f, 0))
            .Bone(ClipLibrary.Spine, "Hips", new Vector3(0, 0.08f, 0))
            .Bone(ClipLibrary.Head, "Spine", new Vector3(0, 0.58f, 0))
            .Bone("ArmL", "Spine", new Vector3(-0.27f, 0.5f, 0), Quat.Euler(-70, 0, -28))
            .Bone("ForeArmL", "ArmL", new Vector3(0, -0.3f, 0), Quat.Euler(-10, 0, 0))
            .Bone("ArmR", "Spine", new Vector3(0.27f, 0.5f, 0), Quat.Euler(-60, 0, 12))
            .Bone("ForeArmR", "ArmR", new Vector3(0, -0.3f, 0), Quat.Euler(-35, 0, 0))
            .Bone("LegL", "Hips", new Vector3(-0.12f, -0.04f, 0), Quat.Euler(6, 0, -3))
            .Bone("ShinL", "LegL", new Vector3(0, -0.44f, 0))
            .Bone("LegR", "Hips", new Vector3(0.12f, -0.04f, 0), Quat.Euler(-8, 0, 3))
            .Bone("ShinR", "LegR", new Vector3(0, -0.44f, 0), Quat.Euler(6, 0, 0));
        // At selects the bone that the following shapes hang from, and their positions are in that
        // bone's space. The belt is 0.02 wider and deeper than the hips so that it shows around
        // them.
        b.At("Hips").Box(new Vector3(0.36f, 0.2f, 0.24f), pants)
            .Box(new Vector3(0.38f, 0.06f, 0.26f), strap, new Vector3(0, 0.1f, 0))
            .Box(new Vector3(0.1f, 0.1f, 0.07f), Shade(vest, 0.8f), new Vector3(0.14f, 0.04f, 0.13f));
        // Layers are stacked by depth so that none hides the next: the torso front lies at z
        // 0.135, the vest front at 0.155, the slanted strap reaches 0.17, and the pouches run from
        // 0.14 to 0.20, sunk a little into the vest.
        b.At("Spine").Box(new Vector3(0.46f, 0.52f, 0.27f), uniform, new Vector3(0, 0.27f, 0))
            .Box(new Vector3(0.48f, 0.34f, 0.31f), vest, new Vector3(0, 0.32f, 0))
            .Box(new Vector3(0.11f, 0.1f, 0.06f), Shade(vest, 0.8f), new Vector3(-0.12f, 0.24f, 0.17f))
            .Box(new Vector3(0.11f, 0.1f, 0.06f), Shade(vest, 0.8f), new Vector3(0.12f, 0.24f, 0.17f))
            .Box(new Vector3(0.05f, 0.5f, 0.02f), strap, new Vector3(0.08f, 0.3f, 0.16f), Quat.Euler(0, 0, 30));
        // Pack selects the Spine bone for itself, whereas Headgear does not select one and relies
        // on the Head bone chosen just before it. Moving either call, or putting another At
        // between them, would hang the headgear on the wrong bone.
        Pack(b, look.pack);
        b.At("Head").Cylinder(0.12f, 0.1f, skin, new Vector3(0, 0.02f, 0))
            .Sphere(0.25f, skin, new Vector3(0, 0.15f, 0.01f));
        Headgear(b, look.head, headC, skin);
        // Both sides get identical shapes at identical local positions; the difference in stance
        // between left and right comes from the rotations given to the bones above. The names
        // joined here must match those bones.
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            // The capsule's length includes its round ends: it runs from 0.04 above the shoulder
            // to 0.32 below, just past the elbow joint at 0.3, so no gap opens when the arm bends.
            b.At("Arm" + side).Capsule(0.13f, 0.36f, uniform, new Vector3(0, -0.14f, 0))
                .Sphere(0.15f, vest, new Vector3(0, 0.0f, 0));
            b.At("ForeArm" + side).Capsule(0.115f, 0.32f, Shade(uniform, 0.92f), new Vector3(0, -0.13f, 0))
                .Sphere(0.11f, Hex("#3A3A30"), new Vector3(0, -0.3f, 0.01f));
            b.At("Leg" + side).Capsule(0.16f, 0.48f, pants, new Vector3(0, -0.2f, 0));
            // The thigh capsule ends at -0.44, exactly where this joint sits. The boot is shifted
            // 0.04 forward, so the toe points along +Z, the way the figure faces.
            b.At("Shin" + side).Capsule(0.14f, 0.44f, Shade(pants, 0.9f), new Vector3(0, -0.2f, 0))
                .Box(new Vector3(0.15f, 0.12f, 0.27f), boots, new Vector3(0, -0.42f, 0.04f));
        }
        return b.Build();
    }

    /// <summary>
    /// Adds the load to the Spine bone. The figure faces +Z, so things on the back have negative z,
    /// while the grenades and shells of two cases sit at positive z on the front.
    /// </summary>
    private static void Pack(ModelBuilder b, ArmyPack pack)
    {
        b.At("Spine");
        var canvas = Hex("#5A5238");
        switch (pack)
        {
            case ArmyPack.FuelTanks:
                // The spheres share the tanks' diameter and sit at y 0.58, next to the cylinder
                // ends at 0.3 + 0.275 = 0.575, which rounds off the tops.
                b.Cylinder(0.16f, 0.55f, Hex("#9A2A1E"), new Vector3(-0.1f, 0.3f, -0.24f))
                    .Cylinder(0.16f, 0.55f, Hex("#9A2A1E"), new Vector3(0.1f, 0.3f, -0.24f))
                    .Sphere(0.16f, Hex("#7A2018"), new Vector3(-0.1f, 0.58f, -0.24f))
                    .Sphere(0.16f, Hex("#7A2018"), new Vector3(0.1f, 0.58f, -0.24f))
                    .Box(new Vector3(0.36f, 0.06f, 0.1f), Hex("#333333"), new Vector3(0, 0.1f, -0.22f));
                break;
            case ArmyPack.Battery:
                // The two bright strips lie on the rear face of the case, at z -0.23 - 0.09 =
                // -0.32. The null fills the rotation argument so that the flag after it can be
                // set.
                b.Box(new Vector3(0.36f, 0.42f, 0.18f), Hex("#2C3440"), new Vector3(0, 0.3f, -0.23f))
                    .Box(new Vector3(0.28f, 0.06f, 0.02f), Hex("#6FD6FF"), new Vector3(0, 0.4f, -0.33f), null, true)
                    .Box(new Vector3(0.28f, 0.06f, 0.02f), Hex("#6FD6FF"), new Vector3(0, 0.26f, -0.33f), null, true)
                    .Cylinder(0.03f, 0.25f, Hex("#8A8A8A"), new Vector3(0.13f, 0.62f, -0.24f));
                break;
            case ArmyPack.AmmoBox:
                b.Box(new Vector3(0.38f, 0.34f, 0.2f), Hex("#4B5A2E"), new Vector3(0, 0.3f, -0.24f))
                    .Box(new Vector3(0.3f, 0.05f, 0.04f), Hex("#C9A23A"), new Vector3(0.1f, 0.05f, 0.08f), Quat.Euler(0, 0, -35));
                break;
            case ArmyPack.RocketBag:
                // The cones are placed at y 0.56, above the bag's top edge at 0.28 + 0.2 = 0.48,
                // so they stick out of it.
                b.Box(new Vector3(0.34f, 0.4f, 0.18f), canvas, new Vector3(0, 0.28f, -0.23f))
                    .Cone(0.1f, 0.18f, Hex("#5C6B3A"), new Vector3(-0.08f, 0.56f, -0.24f))
                    .Cone(0.1f, 0.18f, Hex("#5C6B3A"), new Vector3(0.08f, 0.56f, -0.24f));
                break;
            case ArmyPack.GrenadeBag:
                b.Box(new Vector3(0.34f, 0.3f, 0.16f), canvas, new Vector3(0, 0.28f, -0.22f));
                // Centred across the belly at x -0.12, 0 and 0.12; a different count needs a new
                // starting x to stay centred.
                for (int i = 0; i < 3; i++) b.Sphere(0.09f, Hex("#6E7F3A"), new Vector3(-0.12f + 0.12f * i, 0.06f, 0.17f));
                break;
            case ArmyPack.ShellBelt:
                // Six shells from x -0.18 to 0.17. The 0.07 step leaves 0.03 between shells that
                // are 0.04 thick.
                for (int i = 0; i < 6; i++) b.Cylinder(0.04f, 0.09f, Hex("#B5301E"), new Vector3(-0.18f + 0.07f * i, 0.1f, 0.16f));
                b.Box(new Vector3(0.3f, 0.3f, 0.14f), canvas, new Vector3(0, 0.3f, -0.21f));
                break;
            // None lands here as well, so a soldier without special gear still gets a small canvas
            // bag. A new ArmyPack value without its own case would look the same.
            default:
                b.Box(new Vector3(0.3f, 0.3f, 0.14f), canvas, new Vector3(0, 0.3f, -0.21f));
                break;
        }
    }

    /// <summary>
    /// Shapes go on the builder's current bone, which must be Head. They are fitted around the skin
    /// sphere from Soldier, which is 0.25 across and centred at y 0.15, so resizing that head means
    /// adjusting every case here.
    /// </summary>
    private static void Headgear(ModelBuilder b, ArmyHeadgear head, Color c, Color skin)
    {
        var dark = Hex("#1E1E1E");
        switch (head)
        {
            case ArmyHeadgear.Cap:
                // The peak is pushed forward to z 0.15, beyond the face at about 0.135, while the
                // dark strip lies across the face itself.
                b.Ellipsoid(new Vector3(0.27f, 0.14f, 0.28f), c, new Vector3(0, 0.25f, 0))
                    .Box(new Vector3(0.2f, 0.025f, 0.14f), Shade(c, 0.8f), new Vector3(0, 0.22f, 0.15f))
                    .Box(new Vector3(0.16f, 0.03f, 0.02f), dark, new Vector3(0, 0.16f, 0.125f));
                break;
            case ArmyHeadgear.Hood:
                // Larger than the head in all directions, so it encloses it; the dark strip at the
                // front is what marks the face.
                b.Ellipsoid(new Vector3(0.33f, 0.32f, 0.34f), c, new Vector3(0, 0.18f, -0.03f))
                    .Box(new Vector3(0.17f, 0.05f, 0.02f), dark, new Vector3(0, 0.16f, 0.13f));
                break;
            case ArmyHeadgear.GasMask:
                // The mask and the two lenses sit in front of the face, and the canister is tipped
                // by 80 degrees so that it points almost straight forward.
                b.Ellipsoid(new Vector3(0.31f, 0.2f, 0.33f), c, new Vector3(0, 0.25f, -0.01f))
                    .Ellipsoid(new Vector3(0.22f, 0.16f, 0.1f), Hex("#2E2E2A"), new Vector3(0, 0.13f, 0.1f))
                    .Sphere(0.06f, Hex("#9FE870"), new Vector3(-0.055f, 0.17f, 0.14f), true)
                    .Sphere(0.06f, Hex("#9FE870"), new Vector3(0.055f, 0.17f, 0.14f), true)
                    .Cylinder(0.08f, 0.07f, Hex("#4A4A40"), new Vector3(0, 0.07f, 0.16f), Quat.Euler(80, 0, 0));
                break;
            case ArmyHeadgear.Visor:
                // Null stands in for the rotation, so the bright band stays level and still gets
                // its flag.
                b.Ellipsoid(new Vector3(0.31f, 0.24f, 0.33f), c, new Vector3(0, 0.22f, -0.01f))
                    .Box(new Vector3(0.22f, 0.07f, 0.03f), Hex("#7FE0FF"), new Vector3(0, 0.17f, 0.13f), null, true);
                break;
            case ArmyHeadgear.Beret:
                // The cap is shifted 0.03 towards -X so that it sits to one side. This is the one
                // case that uses the skin colour, for a small patch on the lower face.
                b.Ellipsoid(new Vector3(0.3f, 0.09f, 0.3f), c, new Vector3(-0.03f, 0.27f, 0))
                    .Box(new Vector3(0.16f, 0.03f, 0.02f), dark, new Vector3(0, 0.16f, 0.125f))
                    .Box(new Vector3(0.12f, 0.04f, 0.02f), skin, new Vector3(0, 0.1f, 0.12f));
                break;
            // Helmet has no case of its own and arrives here, as would any new value. The brim is
            // 0.36 across against a dome of 0.31 by 0.33, so it stands out all round.
            default:
                b.Ellipsoid(new Vector3(0.31f, 0.2f, 0.33f), c, new Vector3(0, 0.24f, -0.01f))
                    .Cylinder(0.36f, 0.025f, Shade(c, 0.85f), new Vector3(0, 0.19f, 0))
                    .Box(new Vector3(0.16f, 0.035f, 0.02f), dark, new Vector3(0, 0.16f, 0.125f));
                break;
        }
    }

    /// <summary>
    /// Starts a weapon with its root bone at the origin, which is the grip. The callers chain
    /// shapes on without calling At, so they depend on this bone being the current one.
    /// </summary>
    private static ModelBuilder Gun(string name) => new ModelBuilder(name).Bone("Gun", null, Vector3.Zero);

    /// <summary>
    /// Adds the muzzle bone and builds, so it has to come after the last shape. The same vector
    /// goes into the bone and the record, which keeps the two from disagreeing.
    /// </summary>
    private static GunModel Finish(ModelBuilder b, Vector3 muzzle) =>
        new(b.Bone("Muzzle", "Gun", muzzle).Build(), muzzle);

    private static readonly Color Metal = Color.FromHex("#2E3136");
    private static readonly Color Wood = Color.FromHex("#6B4A2E");

    /// <summary>
    /// Cylinders stand along Y by default, and the 90 degree turn about X lays the barrel along Z.
    /// It is centred at 0.52 and 0.3 long, so it ends at 0.67, and the muzzle sits just beyond at
    /// 0.68. The other guns place their muzzles the same way, so a longer barrel needs a new muzzle
    /// vector.
    /// </summary>
    public static GunModel Rifle()
    {
        var b = Gun("Rifle")
            .Box(new Vector3(0.07f, 0.1f, 0.6f), Metal, new Vector3(0, 0, 0.1f))
            .Box(new Vector3(0.06f, 0.13f, 0.24f), Wood, new Vector3(0, -0.03f, -0.3f))
            .Box(new Vector3(0.05f, 0.14f, 0.06f), Metal, new Vector3(0, -0.1f, 0.06f), Quat.Euler(-15, 0, 0))
            .Box(new Vector3(0.06f, 0.07f, 0.2f), Wood, new Vector3(0, -0.04f, 0.24f))
            .Cylinder(0.035f, 0.3f, Metal, new Vector3(0, 0.02f, 0.52f), Quat.Euler(90, 0, 0));
        return Finish(b, new Vector3(0, 0.02f, 0.68f));
    }

    /// <summary>
    /// Two barrel sections overlap: the thick one ends at 0.85 and the thin one runs from 0.82 to
    /// 1.02, just short of the muzzle. The legs under the barrel mirror each other in x and in
    /// their Z rotation.
    /// </summary>
    public static GunModel MachineGun()
    {
        var b = Gun("MachineGun")
            .Box(new Vector3(0.12f, 0.14f, 0.62f), Metal, new Vector3(0, 0, 0.08f))
            .Box(new Vector3(0.08f, 0.12f, 0.2f), Hex("#3A3A34"), new Vector3(0, -0.02f, -0.3f))
            .Box(new Vector3(0.16f, 0.14f, 0.16f), Hex("#4B5A2E"), new Vector3(-0.1f, -0.1f, 0.05f))
            .Cylinder(0.09f, 0.5f, Hex("#3B3F44"), new Vector3(0, 0.02f, 0.6f), Quat.Euler(90, 0, 0))
            .Cylinder(0.05f, 0.2f, Metal, new Vector3(0, 0.02f, 0.92f), Quat.Euler(90, 0, 0))
            .Box(new Vector3(0.02f, 0.22f, 0.02f), Metal, new Vector3(-0.05f, -0.1f, 0.7f), Quat.Euler(20, 0, 15))
            .Box(new Vector3(0.02f, 0.22f, 0.02f), Metal, new Vector3(0.05f, -0.1f, 0.7f), Quat.Euler(20, 0, -15));
        return Finish(b, new Vector3(0, 0.02f, 1.03f));
    }

    /// <summary>
    /// The block on the barrel's end reaches 1.04 + 0.05 = 1.09, so the muzzle goes to 1.1. The
    /// lens sphere sits at the front end of the scope, which stops at z 0.20.
    /// </summary>
    public static GunModel SniperRifle()
    {
        var b = Gun("SniperRifle")
            .Box(new Vector3(0.07f, 0.1f, 0.7f), Hex("#3E4632"), new Vector3(0, 0, 0.1f))
            .Box(new Vector3(0.06f, 0.14f, 0.26f), Hex("#3E4632"), new Vector3(0, -0.03f, -0.34f))
            .Cylinder(0.07f, 0.3f, Hex("#1C1C1C"), new Vector3(0, 0.1f, 0.05f), Quat.Euler(90, 0, 0))
            .Sphere(0.06f, Hex("#8FD0FF"), new Vector3(0, 0.1f, 0.21f), true)
            .Cylinder(0.03f, 0.6f, Metal, new Vector3(0, 0.02f, 0.72f), Quat.Euler(90, 0, 0))
            .Box(new Vector3(0.05f, 0.05f, 0.1f), Metal, new Vector3(0, 0.02f, 1.04f));
        return Finish(b, new Vector3(0, 0.02f, 1.1f));
    }

    /// <summary>
    /// The canister spans z -0.17 to 0.13, and the two wider metal rings at -0.18 and 0.14 cover
    /// its ends. The muzzle follows the nozzle, at y 0.01, not the canister above it.
    /// </summary>
    public static GunModel ToxicSprayer()
    {
        var b = Gun("ToxicSprayer")
            .Box(new Vector3(0.09f, 0.12f, 0.55f), Hex("#3C4430"), new Vector3(0, 0, 0.05f))
            .Cylinder(0.14f, 0.3f, Hex("#79C23A"), new Vector3(0, 0.13f, -0.02f), Quat.Euler(90, 0, 0), true)
            .Cylinder(0.16f, 0.04f, Metal, new Vector3(0, 0.13f, 0.14f), Quat.Euler(90, 0, 0))
            .Cylinder(0.16f, 0.04f, Metal, new Vector3(0, 0.13f, -0.18f), Quat.Euler(90, 0, 0))
            .Cylinder(0.05f, 0.3f, Metal, new Vector3(0, 0.01f, 0.45f), Quat.Euler(90, 0, 0))
            .Cone(0.09f, 0.1f, Hex("#55702A"), new Vector3(0, 0.01f, 0.62f), Quat.Euler(90, 0, 0));
        return Finish(b, new Vector3(0, 0.01f, 0.68f));
    }

    public static GunModel CoilRifle()
    {
        var glow = Hex("#7FE0FF");
        var b = Gun("CoilRifle")
            .Box(new Vector3(0.09f, 0.12f, 0.5f), Hex("#2C3440"), new Vector3(0, 0, 0.02f))
            .Cylinder(0.05f, 0.5f, Hex("#9AA4B0"), new Vector3(0, 0.02f, 0.45f), Quat.Euler(90, 0, 0));
        // Rings at z 0.3, 0.4, 0.5 and 0.6, all on the barrel, which runs from 0.2 to 0.7.
        for (int i = 0; i < 4; i++) b.Cylinder(0.12f, 0.03f, glow, new Vector3(0, 0.02f, 0.3f + 0.1f * i), Quat.Euler(90, 0, 0), true);
        // The ball's front lies at 0.72 + 0.04 = 0.76, which is the muzzle position below.
        b.Sphere(0.08f, glow, new Vector3(0, 0.02f, 0.72f), true);
        return Finish(b, new Vector3(0, 0.02f, 0.76f));
    }

    /// <summary>
    /// The tube is centred 0.15 ahead of the grip and runs from -0.45 to 0.75, so part of it
    /// reaches back past the shoulder. The two collars sit near its ends, and the warhead cone
    /// pokes out of the front one.
    /// </summary>
    public static GunModel RocketTube()
    {
        var olive = Hex("#5C6B3A");
        var b = Gun("RocketTube")
            .Cylinder(0.17f, 1.2f, olive, new Vector3(0, 0, 0.15f), Quat.Euler(90, 0, 0))
            .Cylinder(0.21f, 0.12f, Shade(olive, 0.7f), new Vector3(0, 0, 0.72f), Quat.Euler(90, 0, 0))
            .Cylinder(0.21f, 0.12f, Shade(olive, 0.7f), new Vector3(0, 0, -0.42f), Quat.Euler(90, 0, 0))
            .Cone(0.12f, 0.18f, Hex("#B84A28"), new Vector3(0, 0, 0.74f), Quat.Euler(90, 0, 0))
            .Box(new Vector3(0.05f, 0.16f, 0.06f), Metal, new Vector3(0, -0.15f, 0.1f))
            .Box(new Vector3(0.06f, 0.1f, 0.12f), Metal, new Vector3(-0.1f, 0.1f, 0.25f));
        return Finish(b, new Vector3(0, 0, 0.82f));
    }

    /// <summary>
    /// The drum is turned about Z instead of X, so its axis lies across the gun while the barrel
    /// points forward. The round in the mouth reaches 0.55, and the muzzle is set at 0.56.
    /// </summary>
    public static GunModel GrenadeLauncher()
    {
        var b = Gun("GrenadeLauncher")
            .Cylinder(0.13f, 0.45f, Hex("#4A5236"), new Vector3(0, 0.02f, 0.3f), Quat.Euler(90, 0, 0))
            .Cylinder(0.22f, 0.14f, Hex("#3A3A34"), new Vector3(0, -0.02f, 0.02f), Quat.Euler(0, 0, 90))
            .Box(new Vector3(0.06f, 0.12f, 0.28f), Metal, new Vector3(0, -0.02f, -0.22f))
            .Sphere(0.1f, Hex("#8FB84A"), new Vector3(0, 0.02f, 0.5f), true);
        return Finish(b, new Vector3(0, 0.02f, 0.56f));
    }

    /// <summary>
    /// The cone is turned by -90 where the pointed tips of other guns use 90, so its wide end faces
    /// forward as a flared nozzle.
    /// </summary>
    public static GunModel Flamethrower()
    {
        var b = Gun("Flamethrower")
            .Cylinder(0.08f, 0.7f, Metal, new Vector3(0, 0, 0.2f), Quat.Euler(90, 0, 0))
            .Cylinder(0.12f, 0.16f, Hex("#9A2A1E"), new Vector3(0, -0.06f, -0.1f), Quat.Euler(90, 0, 0))
            .Cone(0.13f, 0.14f, Hex("#4A4A4A"), new Vector3(0, 0, 0.6f), Quat.Euler(-90, 0, 0))
            .Sphere(0.05f, Hex("#FFB040"), new Vector3(0, -0.06f, 0.6f), true)
            .Box(new Vector3(0.05f, 0.14f, 0.05f), Metal, new Vector3(0, -0.09f, 0.02f));
        return Finish(b, new Vector3(0, 0, 0.7f));
    }

    /// <summary>
    /// The muzzle takes its height, y 0.025, from the upper barrel, which ends at 0.655. The
    /// thinner tube below it stops at 0.555, and the wooden grip wraps around that tube.
    /// </summary>
    public static GunModel Shotgun()
    {
        var b = Gun("Shotgun")
            .Box(new Vector3(0.07f, 0.09f, 0.3f), Metal, new Vector3(0, 0, -0.02f))
            .Box(new Vector3(0.06f, 0.13f, 0.26f), Wood, new Vector3(0, -0.03f, -0.28f))
            .Cylinder(0.05f, 0.55f, Metal, new Vector3(0, 0.025f, 0.38f), Quat.Euler(90, 0, 0))
            .Cylinder(0.045f, 0.45f, Hex("#3A3A3A"), new Vector3(0, -0.025f, 0.33f), Quat.Euler(90, 0, 0))
            .Box(new Vector3(0.08f, 0.08f, 0.16f), Wood, new Vector3(0, -0.03f, 0.3f));
        return Finish(b, new Vector3(0, 0.025f, 0.66f));
    }

    // ---------------------------------------------------------------- heavy weapons

    /// <summary>A heavy weapon's fixed base; the head turns on the gun object at <paramref name="pivot"/>.</summary>
    public sealed record Emplacement(ProceduralModel baseModel, GunModel head, Vector3 pivot);

    /// <summary>
    /// The counterpart of Gun for the part that does not turn: its root bone is at ground level, so
    /// base shapes use heights above the ground.
    /// </summary>
    private static ModelBuilder Base(string name) => new ModelBuilder(name).Bone("Base", null, Vector3.Zero);

    /// <summary>
    /// The wheels are 0.62 across with their axle at y 0.31, so they just touch the ground;
    /// changing one number means changing the other. Turning about Z lays their axes along X. The
    /// tar barrel beside them stands upright with a hoop near each end.
    /// </summary>
    public static Emplacement TarCannon()
    {
        var wheel = Hex("#2A2A2A");
        var b = Base("TarCannon")
            .Cylinder(0.62f, 0.1f, wheel, new Vector3(-0.42f, 0.31f, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.62f, 0.1f, wheel, new Vector3(0.42f, 0.31f, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.2f, 0.12f, Hex("#8A6A3A"), new Vector3(-0.42f, 0.31f, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.2f, 0.12f, Hex("#8A6A3A"), new Vector3(0.42f, 0.31f, 0), Quat.Euler(0, 0, 90))
            .Box(new Vector3(0.86f, 0.08f, 0.08f), Metal, new Vector3(0, 0.31f, 0))
            .Box(new Vector3(0.16f, 0.1f, 1.0f), Wood, new Vector3(0, 0.2f, -0.55f), Quat.Euler(-12, 0, 0))
            .Cylinder(0.42f, 0.55f, Hex("#1A1410"), new Vector3(-0.75f, 0.28f, -0.35f))
            .Cylinder(0.44f, 0.04f, Hex("#6A4A20"), new Vector3(-0.75f, 0.5f, -0.35f))
            .Cylinder(0.44f, 0.04f, Hex("#6A4A20"), new Vector3(-0.75f, 0.1f, -0.35f));
        // Head shapes are relative to the pivot, not the ground: with the pivot at y 0.72, a
        // muzzle at 0.04 is 0.76 above the ground.
        var h = Gun("TarBarrel")
            .Box(new Vector3(0.3f, 0.26f, 0.4f), Hex("#3A3A34"), new Vector3(0, 0, -0.1f))
            .Cylinder(0.26f, 1.1f, Hex("#1E1A16"), new Vector3(0, 0.04f, 0.4f), Quat.Euler(90, 0, 0))
            .Cylinder(0.32f, 0.1f, Hex("#3A2A18"), new Vector3(0, 0.04f, 0.9f), Quat.Euler(90, 0, 0))
            .Sphere(0.14f, Hex("#140E08"), new Vector3(0, 0.12f, 0.95f));
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0.04f, 1.0f)), new Vector3(0, 0.72f, 0));
    }

    public static Emplacement BallThrower()
    {
        var b = Base("BallThrower")
            .Box(new Vector3(1.0f, 0.14f, 1.3f), Wood, new Vector3(0, 0.12f, -0.1f))
            .Box(new Vector3(0.1f, 0.7f, 0.1f), Wood, new Vector3(-0.4f, 0.5f, 0.1f))
            .Box(new Vector3(0.1f, 0.7f, 0.1f), Wood, new Vector3(0.4f, 0.5f, 0.1f))
            .Box(new Vector3(0.9f, 0.1f, 0.1f), Wood, new Vector3(0, 0.82f, 0.1f));
        // Spare balls at z -0.45, -0.17 and 0.11, 0.02 apart. The deck's top is at 0.19, so a
        // radius of 0.13 puts their centres at 0.32.
        for (int i = 0; i < 3; i++) b.Sphere(0.26f, Hex("#3A3D42"), new Vector3(0.55f, 0.32f, -0.45f + i * 0.28f));
        // The arm is tilted to raise its front end, about 0.19 at half its length, where the cup
        // sits at y 0.2. The ball lies above the cup, and the muzzle is close to the ball, not at
        // the arm's tip.
        var h = Gun("BallArm")
            .Box(new Vector3(0.12f, 0.12f, 1.1f), Shade(Wood, 0.85f), new Vector3(0, 0, 0.0f), Quat.Euler(-20, 0, 0))
            .Cylinder(0.34f, 0.12f, Shade(Wood, 0.7f), new Vector3(0, 0.2f, 0.5f), Quat.Euler(-20, 0, 0))
            .Sphere(0.28f, Hex("#3A3D42"), new Vector3(0, 0.32f, 0.52f));
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0.35f, 0.6f)), new Vector3(0, 0.55f, 0));
    }

    /// <summary>
    /// Three tilted legs lean inward so that their tops come together under the pivot at y 0.8. The
    /// tank stands apart at x 0.62, clear of them.
    /// </summary>
    public static Emplacement ChemicalGun()
    {
        var yellow = Hex("#D8C23A");
        var b = Base("ChemicalGun")
            .Box(new Vector3(0.06f, 0.8f, 0.06f), Metal, new Vector3(-0.3f, 0.35f, -0.2f), Quat.Euler(18, 0, -18))
            .Box(new Vector3(0.06f, 0.8f, 0.06f), Metal, new Vector3(0.3f, 0.35f, -0.2f), Quat.Euler(18, 0, 18))
            .Box(new Vector3(0.06f, 0.8f, 0.06f), Metal, new Vector3(0, 0.35f, 0.25f), Quat.Euler(-22, 0, 0))
            .Capsule(0.5f, 0.9f, yellow, new Vector3(0.62f, 0.48f, -0.3f))
            .Box(new Vector3(0.3f, 0.06f, 0.02f), Hex("#1E1E1E"), new Vector3(0.62f, 0.55f, -0.04f))
            .Sphere(0.12f, Hex("#8CFF50"), new Vector3(0.62f, 0.95f, -0.3f), true);
        // The three bands sit 0.12 apart with 0.04 of bare pipe between them. The cone is turned
        // by -90, so the nozzle widens towards the front.
        var h = Gun("ChemNozzle")
            .Box(new Vector3(0.26f, 0.22f, 0.4f), Hex("#3C4430"), new Vector3(0, 0, -0.05f))
            .Cylinder(0.12f, 0.7f, Metal, new Vector3(0, 0.02f, 0.45f), Quat.Euler(90, 0, 0))
            .Cylinder(0.2f, 0.08f, yellow, new Vector3(0, 0.02f, 0.3f), Quat.Euler(90, 0, 0))
            .Cylinder(0.2f, 0.08f, Hex("#1E1E1E"), new Vector3(0, 0.02f, 0.42f), Quat.Euler(90, 0, 0))
            .Cylinder(0.2f, 0.08f, yellow, new Vector3(0, 0.02f, 0.54f), Quat.Euler(90, 0, 0))
            .Cone(0.2f, 0.16f, Hex("#55702A"), new Vector3(0, 0.02f, 0.84f), Quat.Euler(-90, 0, 0));
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0.02f, 0.9f)), new Vector3(0, 0.8f, 0));
    }

    public static Emplacement TeslaCoil()
    {
        var copper = Hex("#B8743A");
        var b = Base("TeslaCoil")
            .Cylinder(0.9f, 0.2f, Hex("#3A3F46"), new Vector3(0, 0.1f, 0))
            .Cylinder(0.5f, 0.2f, Hex("#4A5058"), new Vector3(0, 0.3f, 0))
            .Cylinder(0.26f, 1.1f, Hex("#2C3440"), new Vector3(0, 0.9f, 0));
        // Windings narrow from 0.38 to 0.28 across while climbing from y 0.5 to 1.35, staying on
        // the core, which ends at 1.45.
        for (int i = 0; i < 6; i++) b.Cylinder(0.38f - i * 0.02f, 0.07f, copper, new Vector3(0, 0.5f + i * 0.17f, 0));
        var h = Gun("TeslaHead")
            .Cylinder(0.5f, 0.08f, Hex("#9AA4B0"), new Vector3(0, -0.12f, 0))
            .Sphere(0.46f, Hex("#B8C4D0"), Vector3.Zero)
            .Sphere(0.3f, Hex("#9FEAFF"), new Vector3(0, 0.02f, 0.12f), true)
            .Cone(0.12f, 0.3f, Hex("#9AA4B0"), new Vector3(0, 0, 0.32f), Quat.Euler(90, 0, 0));
        // The pivot at 1.6 makes the head meet the core: the disc's underside is at 1.6 - 0.12 -
        // 0.04 = 1.44, just inside the core's top. A taller core needs a higher pivot.
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0, 0.46f)), new Vector3(0, 1.6f, 0));
    }

    public static Emplacement Ballista()
    {
        var b = Base("Ballista")
            .Box(new Vector3(0.14f, 0.8f, 0.14f), Wood, new Vector3(0, 0.4f, 0))
            .Box(new Vector3(0.9f, 0.1f, 0.14f), Wood, new Vector3(0, 0.06f, 0))
            .Box(new Vector3(0.14f, 0.1f, 0.9f), Wood, new Vector3(0, 0.06f, 0));
        // Bow arms and strings come in pairs mirrored in x, with the Y rotation negated, so a
        // change to one side has to be repeated with the sign flipped. The bolt's tip reaches 0.85
        // + 0.07 = 0.92, which is where the muzzle is.
        var h = Gun("BallistaHead")
            .Box(new Vector3(0.16f, 0.12f, 1.2f), Shade(Wood, 0.9f), new Vector3(0, 0, 0.1f))
            .Box(new Vector3(0.7f, 0.07f, 0.07f), Hex("#4A3420"), new Vector3(-0.35f, 0, 0.55f), Quat.Euler(0, -25, 0))
            .Box(new Vector3(0.7f, 0.07f, 0.07f), Hex("#4A3420"), new Vector3(0.35f, 0, 0.55f), Quat.Euler(0, 25, 0))
            .Box(new Vector3(0.012f, 0.012f, 0.9f), Hex("#D8D0C0"), new Vector3(-0.33f, 0.02f, 0.2f), Quat.Euler(0, 36, 0))
            .Box(new Vector3(0.012f, 0.012f, 0.9f), Hex("#D8D0C0"), new Vector3(0.33f, 0.02f, 0.2f), Quat.Euler(0, -36, 0))
            .Cylinder(0.04f, 1.1f, Hex("#8A6A3A"), new Vector3(0, 0.08f, 0.25f), Quat.Euler(90, 0, 0))
            .Cone(0.08f, 0.14f, Metal, new Vector3(0, 0.08f, 0.85f), Quat.Euler(90, 0, 0));
        // The post ends at y 0.8 and the stock is 0.06 thick below its centre, so a pivot at 0.85
        // rests it on the post with 0.01 of overlap.
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0.08f, 0.92f)), new Vector3(0, 0.85f, 0));
    }

    public static Emplacement NailMortar()
    {
        var olive = Hex("#4B5A2E");
        var b = Base("NailMortar")
            .Cylinder(0.7f, 0.08f, Metal, new Vector3(0, 0.04f, -0.1f))
            .Box(new Vector3(0.04f, 0.6f, 0.04f), Metal, new Vector3(-0.22f, 0.3f, 0.35f), Quat.Euler(-25, 0, -12))
            .Box(new Vector3(0.04f, 0.6f, 0.04f), Metal, new Vector3(0.22f, 0.3f, 0.35f), Quat.Euler(-25, 0, 12))
            .Box(new Vector3(0.5f, 0.3f, 0.35f), olive, new Vector3(0.7f, 0.15f, -0.3f))
            .Box(new Vector3(0.52f, 0.04f, 0.37f), Shade(olive, 0.7f), new Vector3(0.7f, 0.31f, -0.3f));
        for (int i = 0; i < 2; i++)
        {
            // The lid's top is at 0.33, so a ball of radius 0.08 centred at 0.42 sits just over
            // it. The second ball is 0.22 further along x, and each gets a spike on top.
            var p = new Vector3(0.58f + i * 0.22f, 0.42f, -0.3f);
            b.Sphere(0.16f, Hex("#3A3D42"), p).Cone(0.04f, 0.12f, Hex("#C0C0C0"), p + new Vector3(0, 0.1f, 0));
        }
        var h = Gun("MortarTube")
            .Cylinder(0.22f, 1.0f, olive, new Vector3(0, 0, 0.25f), Quat.Euler(90, 0, 0))
            .Cylinder(0.28f, 0.08f, Shade(olive, 0.7f), new Vector3(0, 0, 0.72f), Quat.Euler(90, 0, 0))
            .Sphere(0.24f, Metal, new Vector3(0, 0, -0.25f));
        // The pivot is shifted to z -0.1 to stand over the centre of the round ground plate. The
        // muzzle clears the collar, which ends at 0.72 + 0.04 = 0.76.
        return new Emplacement(b.Build(), Finish(h, new Vector3(0, 0, 0.78f)), new Vector3(0, 0.45f, -0.1f));
    }
}
