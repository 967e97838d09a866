/*
 * Assembles the walkers, screamers, crawlers, bats and bosses from coloured boxes, spheres,
 * capsules and cones pinned to named bones. The humanoid figures take one path: choose an
 * EnemyLook from the id, create a ModelBuilder holding the bones with Skeleton, cover them with
 * Body, add clothing or props for the kind, then call Build. Bones must exist before shapes are
 * attached to them, and Skeleton and Body must receive the same bulk or the arms part from the
 * torso. The bat lays out its own bones under the same names, because EnemyClips drives its wings
 * through the arm bones. No state is kept between calls, so each call builds a new model.
 */
namespace Gravemarch.Game.Content.Models.Enemies;

/// <summary>Colours of one enemy figure.</summary>
public readonly record struct EnemyLook(Color skin, Color shirt, Color pants, Color boots, Color accent);

/// <summary>
/// Low-poly enemy figures from primitives. They face +Z, stand on y = 0 and share the bones Hips,
/// Spine, Head, ArmL/R, ForeArmL/R, LegL/R, ShinL/R, so every enemy clip fits every figure.
/// </summary>
public static class EnemyModels
{
    /// <summary>
    /// Tied to the leg lengths in Skeleton: 0.92 - 0.04 puts the hip joint at 0.88, the shin bone
    /// 0.44 lower at 0.44, and the boot centre 0.43 below that at about 0.01. Changing this alone
    /// lifts or sinks the feet, and shifts crawl clips such as CrawlDeath, which lower the hips by
    /// a fixed 0.7 to 0.8.
    /// </summary>
    public const float HipsHeight = 0.92f;

    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Nothing is clamped, so k belongs between 0
    /// and 1; the callers pass 0.75 to 0.9 to darken.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Each offset is relative to the parent bone. Bulk moves only the shoulders outward; heights,
    /// limb lengths and hip spacing stay fixed, so the same clips keep the feet and hands at the
    /// same heights on thin and heavy figures.
    /// </summary>
    private static ModelBuilder Skeleton(string name, float bulk)
    {
        // Shoulder distance from the spine. Body makes the torso 0.22 * bulk to each side, so the
        // arm bones sit 0.07 * bulk outside it: at bulk 1.35 that is 0.39 against 0.30.
        float w = 0.29f * bulk;
        return new ModelBuilder(name)
            .Bone("Hips", null, new Vector3(0, HipsHeight, 0))
            .Bone("Spine", "Hips", new Vector3(0, 0.08f, 0))
            .Bone("Head", "Spine", new Vector3(0, 0.58f, 0))
            .Bone("ArmL", "Spine", new Vector3(-w, 0.5f, 0))
            .Bone("ForeArmL", "ArmL", new Vector3(0, -0.3f, 0))
            .Bone("ArmR", "Spine", new Vector3(w, 0.5f, 0))
            .Bone("ForeArmR", "ArmR", new Vector3(0, -0.3f, 0))
            .Bone("LegL", "Hips", new Vector3(-0.11f, -0.04f, 0))
            .Bone("ShinL", "LegL", new Vector3(0, -0.44f, 0))
            .Bone("LegR", "Hips", new Vector3(0.11f, -0.04f, 0))
            .Bone("ShinR", "LegR", new Vector3(0, -0.44f, 0));
    }

    /// <summary>
    /// Expects a builder that already has the bones from Skeleton. Bulk widens and deepens the hips
    /// and torso but leaves the head and legs alone; armThick changes limb thickness, not length.
    /// Callers add their extras afterwards, so those must be sized to stand out from the shapes
    /// laid here.
    /// </summary>
    private static void Body(ModelBuilder b, EnemyLook l, float bulk, bool legs = true, float armThick = 1f)
    {
        b.At("Hips").Box(new Vector3(0.36f * bulk, 0.2f, 0.24f * bulk), l.pants);
        // The skin box is 0.27 * bulk deep against the shirt's 0.26 * bulk, so it breaks through
        // front and back as a bare strip near the waist. Making the two depths equal would leave
        // the faces fighting for the same plane.
        b.At("Spine").Box(new Vector3(0.44f * bulk, 0.52f, 0.26f * bulk), l.shirt, new Vector3(0, 0.27f, 0))
            .Box(new Vector3(0.18f, 0.14f, 0.02f), Hex("#6E1812"), new Vector3(0.07f * bulk, 0.36f, 0.135f * bulk))
            .Box(new Vector3(0.3f * bulk, 0.1f, 0.27f * bulk), l.skin, new Vector3(-0.03f, 0.07f, 0));
        b.At("Head").Cylinder(0.13f, 0.1f, l.skin, new Vector3(0, 0.02f, 0))
            .Sphere(0.27f, l.skin, new Vector3(0, 0.15f, 0.02f))
            .Sphere(0.055f, Hex("#F2E6A0"), new Vector3(-0.06f, 0.18f, 0.12f), unlit: true)
            .Sphere(0.055f, Hex("#F2E6A0"), new Vector3(0.06f, 0.18f, 0.12f), unlit: true)
            .Box(new Vector3(0.12f, 0.035f, 0.04f), Hex("#3A1010"), new Vector3(0, 0.07f, 0.125f));
        float t = armThick;
        // Left and right share the same offsets because the bones themselves already stand on
        // either side; no x needs mirroring here.
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            b.At("Arm" + side).Capsule(0.13f * t, 0.36f, l.shirt, new Vector3(0, -0.14f, 0));
            b.At("ForeArm" + side).Capsule(0.11f * t, 0.3f, l.skin, new Vector3(0, -0.13f, 0))
                .Sphere(0.12f * t, Shade(l.skin, 0.9f), new Vector3(0, -0.3f, 0.01f));
            // A legless figure gets short stumps and nothing on the shins. The shin bones still
            // exist in the skeleton, so clips that move them still fit.
            if (!legs)
            {
                b.At("Leg" + side).Capsule(0.16f, 0.22f, l.pants, new Vector3(0, -0.08f, 0));
                continue;
            }
            b.At("Leg" + side).Capsule(0.16f, 0.48f, l.pants, new Vector3(0, -0.2f, 0));
            b.At("Shin" + side).Capsule(0.14f, 0.44f, Shade(l.pants, 0.9f), new Vector3(0, -0.2f, 0))
                .Box(new Vector3(0.15f, 0.1f, 0.26f), l.boots, new Vector3(0, -0.43f, 0.04f));
        }
    }

    /// <summary>The look of a walker, screamer or crawler kind by its id.</summary>
    public static EnemyLook LookOf(string enemyId) => enemyId switch
    {
        "ZOM_WALK_01" => new(Hex("#8FA77A"), Hex("#6E5A4A"), Hex("#3E4A5C"), Hex("#2A2622"), Hex("#6E5A4A")),
        "ZOM_WALK_02" => new(Hex("#9AAF7C"), Hex("#B9A27A"), Hex("#3B5E8C"), Hex("#3A2A1E"), Hex("#D8C27A")),
        "ZOM_WALK_03" => new(Hex("#3A3230"), Hex("#2A2422"), Hex("#2E2A28"), Hex("#1A1818"), Hex("#FF7A1E")),
        "ZOM_WALK_04" => new(Hex("#8FA77A"), Hex("#E8C43A"), Hex("#D6B232"), Hex("#2E2E2E"), Hex("#2A3036")),
        "ZOM_WALK_05" => new(Hex("#84A078"), Hex("#2C3038"), Hex("#22262C"), Hex("#121416"), Hex("#5A6470")),
        "ZOM_WALK_06" => new(Hex("#7E9866"), Hex("#7E9866"), Hex("#4A3A30"), Hex("#2A2420"), Hex("#5A3A2A")),
        "ZOM_SCREAM_01" => new(Hex("#C9CDB8"), Hex("#8C8478"), Hex("#4C4A52"), Hex("#2A2622"), Hex("#3A0E0E")),
        "ZOM_SCREAM_02" => new(Hex("#B6C2A4"), Hex("#4E5C6E"), Hex("#3A3A44"), Hex("#221E1C"), Hex("#3A0E0E")),
        "ZOM_SCREAM_03" => new(Hex("#4A3C38"), Hex("#2E2222"), Hex("#2A2424"), Hex("#141212"), Hex("#E0E0D8")),
        "ZOM_CRAWL_01" => new(Hex("#93A07E"), Hex("#7C6E60"), Hex("#4A4A40"), Hex("#2A2622"), Hex("#7A1C16")),
        "ZOM_CRAWL_02" => new(Hex("#6F8A5E"), Hex("#4E5A3C"), Hex("#3A4030"), Hex("#2A2622"), Hex("#4A5A2A")),
        "ZOM_CRAWL_03" => new(Hex("#8FA77A"), Hex("#6A7078"), Hex("#50565E"), Hex("#2A2622"), Hex("#9AA2AC")),
        _ => new(Hex("#8FA77A"), Hex("#6E5A4A"), Hex("#3E4A5C"), Hex("#2A2622"), Hex("#6E5A4A")),
    };

    /// <summary>A walker; each kind adds its own clothing.</summary>
    public static ProceduralModel Walker(string enemyId)
    {
        // An id LookOf does not list gets its fallback colours, which equal those of ZOM_WALK_01,
        // so an unknown walker still has a complete look.
        var l = LookOf(enemyId);
        float bulk = enemyId == "ZOM_WALK_06" ? 1.35f : 1f;
        var b = Skeleton(enemyId, bulk);
        // The heavy kind has thick arms as well as a wide body: the upper arm grows from 0.13 to
        // 0.195 across while its length stays 0.36.
        Body(b, l, bulk, armThick: enemyId == "ZOM_WALK_06" ? 1.5f : 1f);
        // There is no default case: ZOM_WALK_01 and unlisted ids keep the plain body. The fixed
        // sizes in the cases for kinds 02 to 05 are fitted to bulk 1, where the shirt front lies
        // at z = 0.13.
        switch (enemyId)
        {
            case "ZOM_WALK_02":
                // Straw hat and overall straps.
                b.At("Head").Cylinder(0.46f, 0.03f, l.accent, new Vector3(0, 0.25f, 0.01f)).Cone(0.26f, 0.16f, l.accent, new Vector3(0, 0.33f, 0.01f));
                // At 0.28 deep the straps run right through the torso and show 0.01 in front of
                // and behind the 0.26 shirt, so one box per side serves both faces.
                b.At("Spine").Box(new Vector3(0.07f, 0.5f, 0.28f), l.pants, new Vector3(-0.12f, 0.28f, 0)).Box(new Vector3(0.07f, 0.5f, 0.28f), l.pants, new Vector3(0.12f, 0.28f, 0));
                break;
            case "ZOM_WALK_03":
                // Glowing cracks in the charred skin.
                b.At("Spine").Box(new Vector3(0.04f, 0.3f, 0.02f), l.accent, new Vector3(-0.08f, 0.3f, 0.135f), Quat.Euler(0, 0, 20), unlit: true)
                    .Box(new Vector3(0.03f, 0.22f, 0.02f), l.accent, new Vector3(0.1f, 0.22f, 0.135f), Quat.Euler(0, 0, -30), unlit: true);
                // Unlit like the chest cracks, so the glow keeps its colour in shadow.
                b.At("Head").Box(new Vector3(0.025f, 0.12f, 0.02f), l.accent, new Vector3(0.07f, 0.26f, 0.13f), Quat.Euler(0, 0, 25), unlit: true);
                break;
            // The hood is larger than the head, 0.31 against 0.27, and its centre lies 0.03
            // further back. The filter cylinder is turned 90 degrees about x so its axis points
            // forward out of the face.
            case "ZOM_WALK_04":
                // Hood and gas mask of the hazmat suit.
                b.At("Head").Sphere(0.31f, l.shirt, new Vector3(0, 0.16f, -0.01f))
                    .Box(new Vector3(0.2f, 0.1f, 0.06f), l.accent, new Vector3(0, 0.2f, 0.14f))
                    .Cylinder(0.1f, 0.08f, l.accent, new Vector3(0, 0.08f, 0.16f), Quat.Euler(90, 0, 0));
                break;
            case "ZOM_WALK_05":
                // Riot helmet with visor and chest plate.
                b.At("Head").Ellipsoid(new Vector3(0.33f, 0.24f, 0.35f), l.accent, new Vector3(0, 0.22f, 0))
                    .Box(new Vector3(0.26f, 0.1f, 0.02f), Hex("#9CC4D8") with { a = 1f }, new Vector3(0, 0.17f, 0.16f));
                // One box encloses the torso: 0.48 by 0.32 around a shirt of 0.44 by 0.26, so the
                // plate shows on the back and sides as well.
                b.At("Spine").Box(new Vector3(0.48f, 0.36f, 0.32f), l.accent, new Vector3(0, 0.33f, 0));
                break;
            // This kind's shirt colour equals its skin colour in LookOf, which is what makes the
            // torso look bare. The belly reaches z = 0.26, past the widened torso front at about
            // 0.18.
            case "ZOM_WALK_06":
                // Bare, hulking torso with a belly.
                b.At("Spine").Ellipsoid(new Vector3(0.5f, 0.4f, 0.4f), l.skin, new Vector3(0, 0.18f, 0.06f));
                break;
        }
        return b.Build();
    }

    /// <summary>A gaunt screamer with a gaping mouth and long arms.</summary>
    public static ProceduralModel Screamer(string enemyId)
    {
        var l = LookOf(enemyId);
        // The other screamers are narrower than a walker: 0.9 brings the shoulders in from 0.29 to
        // 0.26.
        float bulk = enemyId == "ZOM_SCREAM_02" ? 1.15f : 0.9f;
        var b = Skeleton(enemyId, bulk);
        Body(b, l, bulk, armThick: 0.85f);
        // Covers the narrow mouth box that Body placed at the same height, being both wider and
        // further forward.
        b.At("Head").Ellipsoid(new Vector3(0.13f, 0.12f, 0.05f), l.accent, new Vector3(0, 0.07f, 0.13f));
        // Long, ragged hair.
        b.At("Head").Box(new Vector3(0.3f, 0.34f, 0.12f), enemyId == "ZOM_SCREAM_03" ? l.accent : Hex("#2A2A2A"), new Vector3(0, 0.12f, -0.12f));
        // Turned 180 degrees so the point faces down. The claw is centred at -0.42, beyond the
        // hand at -0.3, and so lengthens the reach without changing the arm bones.
        b.At("ForeArmL").Cone(0.05f, 0.12f, Hex("#E8E0C8"), new Vector3(0, -0.42f, 0.02f), Quat.Euler(180, 0, 0));
        b.At("ForeArmR").Cone(0.05f, 0.12f, Hex("#E8E0C8"), new Vector3(0, -0.42f, 0.02f), Quat.Euler(180, 0, 0));
        return b.Build();
    }

    /// <summary>A legless crawler; the crawl clip lays it face down.</summary>
    public static ProceduralModel Crawler(string enemyId)
    {
        var l = LookOf(enemyId);
        var b = Skeleton(enemyId, 1f);
        Body(b, l, 1f, legs: false);
        // A trail of torn flesh where the legs were.
        b.At("Hips").Box(new Vector3(0.3f, 0.1f, 0.2f), l.accent, new Vector3(0, -0.12f, 0));
        // The armour sits mainly behind the spine because a crawler lies face down, which turns
        // its back upwards.
        if (enemyId == "ZOM_CRAWL_03")
        {
            b.At("Spine").Box(new Vector3(0.5f, 0.5f, 0.1f), l.accent, new Vector3(0, 0.3f, -0.15f))
                .Box(new Vector3(0.5f, 0.12f, 0.32f), l.accent, new Vector3(0, 0.52f, 0));
            b.At("Head").Ellipsoid(new Vector3(0.31f, 0.2f, 0.33f), l.accent, new Vector3(0, 0.24f, -0.01f));
        }
        return b.Build();
    }

    /// <summary>A bat: furry body on the hips, wings on the arm bones, claws on the legs.</summary>
    public static ProceduralModel Bat(string enemyId)
    {
        // Only this id selects the green, 1.3 times larger bat; any other id gives the purple one
        // at normal size.
        bool plague = enemyId == "ZOM_GROUP_POISONBAT_02";
        var fur = plague ? Hex("#4A5A2A") : Hex("#3C2E46");
        var wing = plague ? Hex("#6E8A3A") : Hex("#5A3E6E");
        var eye = plague ? Hex("#E8FF5A") : Hex("#FF3A2A");
        float s = plague ? 1.3f : 1f;
        // The hips are at the origin, not at HipsHeight, so the model is centred on its body and
        // must be placed in the air by its user. BatFall relies on this: it takes that height and
        // lowers the hips to 0.15 above the ground.
        var b = new ModelBuilder(enemyId)
            .Bone("Hips", null, Vector3.Zero)
            .Bone("Spine", "Hips", new Vector3(0, 0.05f * s, 0))
            .Bone("Head", "Spine", new Vector3(0, 0.12f * s, 0.18f * s))
            .Bone("ArmL", "Spine", new Vector3(-0.12f * s, 0.05f, 0))
            .Bone("ForeArmL", "ArmL", new Vector3(-0.4f * s, 0, 0))
            .Bone("ArmR", "Spine", new Vector3(0.12f * s, 0.05f, 0))
            .Bone("ForeArmR", "ArmR", new Vector3(0.4f * s, 0, 0))
            .Bone("LegL", "Hips", new Vector3(-0.06f * s, -0.12f * s, -0.05f))
            .Bone("ShinL", "LegL", new Vector3(0, -0.08f * s, 0))
            .Bone("LegR", "Hips", new Vector3(0.06f * s, -0.12f * s, -0.05f))
            .Bone("ShinR", "LegR", new Vector3(0, -0.08f * s, 0));
        b.At("Hips").Ellipsoid(new Vector3(0.26f, 0.24f, 0.36f) * s, fur);
        b.At("Head").Sphere(0.2f * s, fur)
            .Cone(0.07f * s, 0.14f * s, fur, new Vector3(-0.06f * s, 0.12f * s, -0.02f))
            .Cone(0.07f * s, 0.14f * s, fur, new Vector3(0.06f * s, 0.12f * s, -0.02f))
            .Sphere(0.045f * s, eye, new Vector3(-0.045f * s, 0.02f, 0.085f * s), unlit: true)
            .Sphere(0.045f * s, eye, new Vector3(0.045f * s, 0.02f, 0.085f * s), unlit: true)
            .Cone(0.03f, 0.06f, Hex("#F0F0E0"), new Vector3(0, -0.07f * s, 0.08f * s), Quat.Euler(180, 0, 0));
        // The inner wing runs from x = 0.01 to -0.41 at normal size, just past the forearm joint
        // at -0.4. The overlap with the outer wing hides the seam when the two bones bend
        // differently during a flap.
        b.At("ArmL").Box(new Vector3(0.42f, 0.03f, 0.34f) * s, wing, new Vector3(-0.2f * s, 0, -0.06f));
        b.At("ForeArmL").Box(new Vector3(0.38f, 0.025f, 0.26f) * s, Shade(wing, 0.85f), new Vector3(-0.18f * s, 0, -0.1f), Quat.Euler(0, -12, 0));
        b.At("ArmR").Box(new Vector3(0.42f, 0.03f, 0.34f) * s, wing, new Vector3(0.2f * s, 0, -0.06f));
        // Mirrors the left side: both the x offset and the yaw change sign.
        b.At("ForeArmR").Box(new Vector3(0.38f, 0.025f, 0.26f) * s, Shade(wing, 0.85f), new Vector3(0.18f * s, 0, -0.1f), Quat.Euler(0, 12, 0));
        b.At("ShinL").Cone(0.04f, 0.08f, Hex("#1E1E1E"), Vector3.Zero, Quat.Euler(180, 0, 0));
        b.At("ShinR").Cone(0.04f, 0.08f, Hex("#1E1E1E"), Vector3.Zero, Quat.Euler(180, 0, 0));
        return b.Build();
    }

    /// <summary>A boss figure (drawn at twice the size by its template) with the prop of its kind.</summary>
    public static ProceduralModel Boss(string enemyId)
    {
        // The match is case-sensitive, and the suffix is four characters long, so
        // ZOM_BIGBOSS_BARREL_MK2 becomes ZOM_BIGBOSS_BARREL. Colours and props are then chosen by
        // the shortened id, while the model keeps the full one as its name.
        bool mk2 = enemyId.EndsWith("_MK2", StringComparison.Ordinal);
        string kind = mk2 ? enemyId[..^4] : enemyId;
        var metal = mk2 ? Hex("#B87333") : Hex("#5A5E66");
        // Must stay in step with the prop switch below: both test the same kind strings exactly,
        // and an unmatched kind falls to the bat mother's colours here and her wings there.
        var l = kind switch
        {
            "ZOM_BIGBOSS_DUMBBELL" => new EnemyLook(Hex("#7E8F5A"), Hex("#D8D2C4"), Hex("#2E3A6E"), Hex("#1E1E1E"), metal),
            "ZOM_BIGBOSS_POSION" => new EnemyLook(Hex("#A8B898"), Hex("#1E1E24"), Hex("#26262C"), Hex("#121214"), Hex("#D8C8A0")),
            "ZOM_BIGBOSS_BARREL" => new EnemyLook(Hex("#8A9A6A"), Hex("#8A5A3A"), Hex("#3E3228"), Hex("#1E1A16"), Hex("#7A4A22")),
            "ZOM_BIGBOSS_POISONBARREL" => new EnemyLook(Hex("#7E9A5A"), Hex("#4E6A2E"), Hex("#2E3A22"), Hex("#161A12"), Hex("#8AE03A")),
            _ => new EnemyLook(Hex("#6E5E7A"), Hex("#3C2E46"), Hex("#2A2232"), Hex("#141018"), Hex("#5A3E6E")),
        };
        // Done before any shape is added, so props that reuse these colours darken too, such as
        // the hat and coat drawn in the shirt colour. Trousers, boots and accent are unchanged.
        if (mk2) l = l with { shirt = Shade(l.shirt, 0.75f), skin = Shade(l.skin, 0.85f) };
        var b = Skeleton(enemyId, 1.3f);
        Body(b, l, 1.3f, armThick: 1.45f);
        // Bone spikes along the shoulders mark every boss.
        b.At("Spine").Cone(0.12f, 0.24f, Hex("#C9C2A8"), new Vector3(-0.2f, 0.58f, -0.04f))
            .Cone(0.12f, 0.24f, Hex("#C9C2A8"), new Vector3(0.2f, 0.58f, -0.04f));
        switch (kind)
        {
            case "ZOM_BIGBOSS_DUMBBELL":
                // The dumbbell in its hand is the thrown one, on the template.
                b.At("Head").Box(new Vector3(0.3f, 0.05f, 0.3f), Hex("#C02A2A"), new Vector3(0, 0.25f, 0));
                break;
            case "ZOM_BIGBOSS_POSION":
                // At 95 degrees about x the cone points forward and dips 5 degrees below level,
                // forming a beak.
                b.At("Head").Cone(0.12f, 0.3f, l.accent, new Vector3(0, 0.1f, 0.22f), Quat.Euler(95, 0, 0))
                    .Cylinder(0.42f, 0.03f, l.shirt, new Vector3(0, 0.27f, 0)).Cylinder(0.24f, 0.22f, l.shirt, new Vector3(0, 0.38f, 0));
                // The coat skirt hangs on the hips, so it does not bend with the legs. It ends
                // 0.47 below them, just above the shin joint at 0.48.
                b.At("Hips").Box(new Vector3(0.5f, 0.5f, 0.34f), l.shirt, new Vector3(0, -0.22f, 0));
                b.At("ForeArmR").Sphere(0.16f, Hex("#6AE03A"), new Vector3(0, -0.38f, 0.04f), unlit: true);
                break;
            case "ZOM_BIGBOSS_BARREL":
                // The hoops are 0.53 across on a barrel of 0.5 so that they stand out from its
                // side.
                b.At("Spine").Cylinder(0.5f, 0.7f, l.accent, new Vector3(0, 0.32f, -0.36f))
                    .Cylinder(0.53f, 0.05f, Hex("#3A3A3A"), new Vector3(0, 0.56f, -0.36f)).Cylinder(0.53f, 0.05f, Hex("#3A3A3A"), new Vector3(0, 0.08f, -0.36f))
                    .Box(new Vector3(0.46f, 0.6f, 0.03f), Hex("#E8E0D0"), new Vector3(0, 0.15f, 0.15f));
                break;
            case "ZOM_BIGBOSS_POISONBARREL":
                b.At("Spine").Cylinder(0.24f, 0.7f, l.accent, new Vector3(-0.14f, 0.34f, -0.3f), unlit: true)
                    .Cylinder(0.24f, 0.7f, l.accent, new Vector3(0.14f, 0.34f, -0.3f), unlit: true);
                b.At("Head").Box(new Vector3(0.22f, 0.12f, 0.07f), Hex("#2A3036"), new Vector3(0, 0.14f, 0.14f))
                    .Cylinder(0.12f, 0.1f, Hex("#2A3036"), new Vector3(0, 0.05f, 0.18f), Quat.Euler(90, 0, 0));
                break;
            // These wings belong to the spine, unlike those of the small bat, so arm movements do
            // not flap them.
            default:
                // The bat mother carries wings on her back.
                b.At("Spine").Box(new Vector3(0.7f, 0.5f, 0.03f), l.accent, new Vector3(-0.45f, 0.45f, -0.2f), Quat.Euler(0, 20, 25))
                    .Box(new Vector3(0.7f, 0.5f, 0.03f), l.accent, new Vector3(0.45f, 0.45f, -0.2f), Quat.Euler(0, -20, -25));
                b.At("Head").Cone(0.1f, 0.22f, l.skin, new Vector3(-0.09f, 0.3f, 0)).Cone(0.1f, 0.22f, l.skin, new Vector3(0.09f, 0.3f, 0));
                break;
        }
        // Added after the switch so that it applies to all upgraded kinds. Its front lies at 0.02
        // + 0.17 = 0.19, ahead of the torso front at 0.13 * 1.3 = 0.169; without the forward shift
        // it would barely show.
        if (mk2) b.At("Spine").Box(new Vector3(0.5f, 0.3f, 0.34f), metal, new Vector3(0, 0.4f, 0.02f));
        return b.Build();
    }
}
