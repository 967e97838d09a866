/*
 * Builds humanoid figures as bone hierarchies with primitive shapes attached, and animates them.
 * Soldier and Zombie both start from Skeleton, which fixes the bone names and offsets, then hang
 * their own torso and head shapes on those bones, let Limbs fill in the arms and legs, and finish
 * with Build. FigureWalk is tied to the figures only through those bone names: each frame it turns
 * one sine phase into poses on its object's ModelRenderer. Renaming a bone therefore means
 * changing Skeleton, Limbs, the figures and FigureWalk together.
 */
namespace Gravemarch.Game.Content.Models;

/// <summary>
/// Humanoid figures built from primitives. They face +Z, stand on y = 0 and share one bone
/// layout (Hips, Spine, Head, ArmL/R, ForearmL/R, LegL/R, ShinL/R) so one walk cycle fits all.
/// </summary>
public static class FigureModels
{
    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone, so k = 0.9 gives a slightly darker
    /// tone. Nothing here clamps the result, so keep k between 0 and 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Offsets are relative to the parent bone, so with an upright spine the heights add up: a
    /// shoulder sits at 0.92 + 0.08 + 0.5 = 1.5 and a knee at 0.92 - 0.04 - 0.44 = 0.44. The three
    /// rotations give each figure its stance.
    /// </summary>
    private static ModelBuilder Skeleton(string name, Quaternion spineLean, Quaternion armL, Quaternion armR)
    {
        return new ModelBuilder(name)
            .Bone("Hips", null, new Vector3(0, 0.92f, 0))
            .Bone("Spine", "Hips", new Vector3(0, 0.08f, 0), spineLean)
            .Bone("Head", "Spine", new Vector3(0, 0.58f, 0))
            .Bone("ArmL", "Spine", new Vector3(-0.29f, 0.5f, 0), armL)
            .Bone("ForearmL", "ArmL", new Vector3(0, -0.3f, 0))
            .Bone("ArmR", "Spine", new Vector3(0.29f, 0.5f, 0), armR)
            .Bone("ForearmR", "ArmR", new Vector3(0, -0.3f, 0))
            .Bone("LegL", "Hips", new Vector3(-0.11f, -0.04f, 0))
            .Bone("ShinL", "LegL", new Vector3(0, -0.44f, 0))
            .Bone("LegR", "Hips", new Vector3(0.11f, -0.04f, 0))
            .Bone("ShinR", "LegR", new Vector3(0, -0.44f, 0));
    }

    /// <summary>
    /// Needs the bones from Skeleton to exist, since At picks them by name. Left and right get
    /// identical shapes because their offsets have x = 0; the mirroring comes from the bones
    /// themselves.
    /// </summary>
    private static void Limbs(ModelBuilder b, Color sleeve, Color skin, Color pants, Color boots)
    {
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            b.At("Arm" + side).Capsule(0.13f, 0.36f, sleeve, new Vector3(0, -0.14f, 0));
            b.At("Forearm" + side).Capsule(0.115f, 0.32f, Shade(sleeve, 0.92f), new Vector3(0, -0.13f, 0))
                .Sphere(0.11f, skin, new Vector3(0, -0.3f, 0.01f));
            b.At("Leg" + side).Capsule(0.16f, 0.48f, pants, new Vector3(0, -0.2f, 0));
            b.At("Shin" + side).Capsule(0.14f, 0.44f, Shade(pants, 0.9f), new Vector3(0, -0.2f, 0))
                .Box(new Vector3(0.15f, 0.1f, 0.26f), boots, new Vector3(0, -0.43f, 0.04f));
        }
    }

    /// <summary>A helmeted gunner holding a rifle forward.</summary>
    public static ProceduralModel Soldier()
    {
        var uniform = Hex("#4F6B3A");
        var vest = Hex("#3B4A2C");
        var skin = Hex("#D9A27A");
        var pants = Hex("#4A5236");
        var boots = Hex("#2B2420");
        var metal = Hex("#2E3136");
        var wood = Hex("#6B4A2E");
        // A negative X angle swings a hanging arm forward towards +Z, which brings both arms up to
        // the rifle.
        var b = Skeleton("Soldier", Quaternion.Identity, Quat.Euler(-62, 0, -8), Quat.Euler(-78, 0, 10));
        b.At("Hips").Box(new Vector3(0.36f, 0.2f, 0.24f), pants, new Vector3(0, 0, 0))
            .Box(new Vector3(0.38f, 0.06f, 0.26f), Hex("#2A2A22"), new Vector3(0, 0.1f, 0));
        // The vest is 0.02 wider and 0.04 deeper than the torso it wraps, so their side and front
        // faces don't coincide and flicker.
        b.At("Spine").Box(new Vector3(0.46f, 0.52f, 0.27f), uniform, new Vector3(0, 0.27f, 0))
            .Box(new Vector3(0.48f, 0.34f, 0.31f), vest, new Vector3(0, 0.32f, 0.0f))
            .Box(new Vector3(0.12f, 0.1f, 0.06f), Hex("#2F3A22"), new Vector3(-0.12f, 0.24f, 0.17f))
            .Box(new Vector3(0.12f, 0.1f, 0.06f), Hex("#2F3A22"), new Vector3(0.12f, 0.24f, 0.17f));
        b.At("Head").Cylinder(0.12f, 0.1f, skin, new Vector3(0, 0.02f, 0))
            .Sphere(0.25f, skin, new Vector3(0, 0.15f, 0.01f))
            .Ellipsoid(new Vector3(0.31f, 0.2f, 0.33f), Hex("#3C4F2C"), new Vector3(0, 0.24f, -0.01f))
            .Cylinder(0.36f, 0.025f, Hex("#34452A"), new Vector3(0, 0.19f, 0))
            .Box(new Vector3(0.16f, 0.035f, 0.02f), Hex("#1E1E1E"), new Vector3(0, 0.16f, 0.125f));
        // The rifle hangs off the spine so it stays level while the arms sway.
        b.Bone("Rifle", "Spine", new Vector3(0.1f, 0.3f, 0.26f))
            .Box(new Vector3(0.07f, 0.1f, 0.62f), metal, new Vector3(0, 0, 0.12f))
            .Box(new Vector3(0.06f, 0.14f, 0.22f), wood, new Vector3(0, -0.03f, -0.26f))
            .Box(new Vector3(0.05f, 0.14f, 0.06f), metal, new Vector3(0, -0.1f, 0.08f))
            .Cylinder(0.035f, 0.32f, metal, new Vector3(0, 0.02f, 0.56f), Quat.Euler(90, 0, 0))
            .Bone("Muzzle", "Rifle", new Vector3(0, 0.02f, 0.74f));
        // The builder is still on the Muzzle bone here, which sits 0.02 beyond the barrel's end
        // (0.56 + 0.32 / 2 = 0.72). Limbs is unaffected because it selects each bone again with
        // At.
        Limbs(b, uniform, skin, pants, boots);
        return b.Build();
    }

    /// <summary>A hunched walker with arms reaching forward.</summary>
    public static ProceduralModel Zombie(bool boss = false)
    {
        var skin = boss ? Hex("#7E8F5A") : Hex("#8FA77A");
        var shirt = boss ? Hex("#5A2E2A") : Hex("#6E5A4A");
        var pants = boss ? Hex("#3A3440") : Hex("#3E4A5C");
        var boots = Hex("#2A2622");
        var blood = Hex("#7A1C16");
        // The arms inherit the spine's lean: -82 on top of 18 leaves the left arm about 64 degrees
        // forward of hanging straight down.
        var b = Skeleton(boss ? "ZombieBoss" : "Zombie", Quat.Euler(18, 0, 0), Quat.Euler(-82, 0, -6), Quat.Euler(-70, 0, 8));
        b.At("Hips").Box(new Vector3(0.36f, 0.2f, 0.24f), pants);
        // The shirt's front face is at z = 0.13. The stain is centred at 0.135 and 0.02 thick, so
        // it stands 0.015 proud instead of vanishing inside the torso.
        b.At("Spine").Box(new Vector3(0.44f, 0.52f, 0.26f), shirt, new Vector3(0, 0.27f, 0))
            .Box(new Vector3(0.2f, 0.16f, 0.02f), blood, new Vector3(0.08f, 0.34f, 0.135f))
            .Box(new Vector3(0.3f, 0.12f, 0.27f), skin, new Vector3(-0.04f, 0.06f, 0.0f));
        b.At("Head").Cylinder(0.13f, 0.1f, skin, new Vector3(0, 0.02f, 0))
            .Sphere(0.27f, skin, new Vector3(0, 0.15f, 0.02f))
            .Sphere(0.055f, Hex("#F2E6A0"), new Vector3(-0.06f, 0.18f, 0.12f), unlit: true)
            .Sphere(0.055f, Hex("#F2E6A0"), new Vector3(0.06f, 0.18f, 0.12f), unlit: true)
            .Box(new Vector3(0.12f, 0.03f, 0.04f), Hex("#3A1010"), new Vector3(0, 0.07f, 0.125f));
        // The boss shares the common zombie's bones and dimensions; only the name, the palette and
        // these two cones differ, so a difference in size has to come from outside.
        if (boss)
        {
            b.At("Spine").Cone(0.12f, 0.22f, Hex("#C9C2A8"), new Vector3(-0.16f, 0.56f, -0.04f))
                .Cone(0.12f, 0.22f, Hex("#C9C2A8"), new Vector3(0.16f, 0.56f, -0.04f));
        }
        Limbs(b, shirt, skin, pants, boots);
        // Bare hands reach out of torn sleeves.
        b.At("ForearmL").Capsule(0.1f, 0.16f, skin, new Vector3(0, -0.24f, 0));
        b.At("ForearmR").Capsule(0.1f, 0.16f, skin, new Vector3(0, -0.24f, 0));
        return b.Build();
    }
}

/// <summary>A sine walk cycle on the figure bones, optionally moving the object forward.</summary>
public sealed class FigureWalk : Behaviour
{
    public float cyclesPerSecond = 0.9f;
    /// <summary>
    /// Peak angle in degrees to either side, so a leg sweeps 56 degrees in all.
    /// </summary>
    public float legSwing = 28f;
    public float armSwing = 12f;
    /// <summary>
    /// Offset in cycles, not radians: 0.5 starts a walker half a cycle in, so a group need not step
    /// in unison.
    /// </summary>
    public float phase;
    /// <summary>Metres per second along the object's forward; 0 walks on the spot.</summary>
    public float speed;
    /// <summary>When moving, the walker goes back to the start after this distance.</summary>
    public float loopDistance = 10f;

    private ModelRenderer? body;
    /// <summary>
    /// World position taken once in Start. While speed is above zero the position is rebuilt from
    /// it each frame, which overrides other attempts to move the object.
    /// </summary>
    private Vector3 start;
    private float travelled;

    protected override void Start()
    {
        body = GetComponent<ModelRenderer>();
        start = transform.position;
    }

    protected override void Update()
    {
        // Without a renderer the forward movement below is skipped too.
        if (body is null) return;
        // Converts cycles to radians: at 0.9 cycles per second one full stride takes about 1.1
        // seconds.
        float t = (Time.time * cyclesPerSecond + phase) * MathF.Tau;
        float s = MathF.Sin(t);
        body.SetBonePose("LegL", Quat.Euler(s * legSwing, 0, 0));
        body.SetBonePose("LegR", Quat.Euler(-s * legSwing, 0, 0));
        // A knee bends only while its leg swings from back to front. For the left leg that is the
        // half cycle where cos(t) is negative, peaking at 28 * 1.3 = 36.4 degrees as the leg
        // passes under the hips; the right knee takes the other half.
        body.SetBonePose("ShinL", Quat.Euler(MathF.Max(0, -MathF.Cos(t)) * legSwing * 1.3f, 0, 0));
        body.SetBonePose("ShinR", Quat.Euler(MathF.Max(0, MathF.Cos(t)) * legSwing * 1.3f, 0, 0));
        body.SetBonePose("ArmL", Quat.Euler(-s * armSwing, 0, 0));
        body.SetBonePose("ArmR", Quat.Euler(s * armSwing, 0, 0));
        body.SetBonePose("ForearmL", Quat.Euler(-8 - MathF.Abs(s) * armSwing * 0.5f, 0, 0));
        body.SetBonePose("ForearmR", Quat.Euler(-8 - MathF.Abs(s) * armSwing * 0.5f, 0, 0));
        // The body is highest, by 0.04, when the legs pass each other and lowest when they are
        // furthest apart, hence two bobs per cycle.
        body.SetBonePose("Hips", Quat.Euler(0, s * 6f, 0), new Vector3(0, MathF.Abs(MathF.Cos(t)) * 0.04f, 0));
        body.SetBonePose("Spine", Quat.Euler(0, 0, s * 4f));
        // The nod and turn run at 0.5 and 0.37 of the stride rate, so the head's wandering does
        // not repeat with each step.
        body.SetBonePose("Head", Quat.Euler(MathF.Sin(t * 0.5f) * 6f, MathF.Sin(t * 0.37f) * 14f, s * 5f));

        if (speed > 0f)
        {
            travelled += speed * Time.deltaTime;
            // Subtracting keeps the overshoot: 10.02 becomes 0.02 rather than 0, so the pace stays
            // even across the jump. One subtraction is enough while a frame's step is shorter than
            // loopDistance.
            if (travelled > loopDistance) travelled -= loopDistance;
            // Forward is read anew each frame, so turning the walker swings its whole path around
            // the start point.
            transform.position = start + transform.forward * travelled;
        }
    }
}
