/*
 * Equips an enemy root as a boss. Add hangs a hand object on the root, ties it to the figure's
 * right forearm and adds arrival dust, then switches on KindOf(enemyId) to build the projectile,
 * its splash and the feature that receives it. Projectile parents its object to the hand, and
 * Splash parents its burst to the projectile. The full id, not the stripped kind, goes wherever a
 * _MK2 boss differs: the dumbbell's metal and the barrel's enemy list. EnemyTemplates.Build calls
 * Add and stores the returned feature on the enemy.
 */
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>
/// What sets each boss apart on its template: the feature with its attack, the projectile in its
/// hand (dumbbell, flask, poison barrel or spawning barrel) and its arrival dust.
/// </summary>
public static class BossRig
{
    /// <summary>The boss kind without its "_MK2" mark.</summary>
    public static string KindOf(string enemyId) => enemyId.EndsWith("_MK2", StringComparison.Ordinal) ? enemyId[..^4] : enemyId;

    /// <summary>Enemies that come out of one spawning barrel of each boss.</summary>
    public static List<string> BarrelEnemies(string enemyId) => enemyId switch
    {
        "ZOM_BIGBOSS_BARREL" => ["ZOM_WALK_01", "ZOM_WALK_01", "ZOM_WALK_02"],
        "ZOM_BIGBOSS_BARREL_MK2" => ["ZOM_WALK_04", "ZOM_WALK_04", "ZOM_WALK_05"],
        "ZOM_BIGBOSS_POISONBAT" => ["ZOM_GROUP_POISONBAT", "ZOM_GROUP_POISONBAT", "ZOM_GROUP_POISONBAT"],
        "ZOM_BIGBOSS_POISONBAT_MK2" => ["ZOM_GROUP_POISONBAT_02", "ZOM_GROUP_POISONBAT_02", "ZOM_GROUP_POISONBAT_02"],
        _ => [],
    };

    /// <summary>Where the hand is in the right forearm's space.</summary>
    public static readonly Vector3 HandPoint = new(0f, -0.38f, 0.04f);

    private static Color Hex(string h) => Color.FromHex(h);

    /// <summary>Adds the boss's feature, hand and projectile; a boss kind this rig does not know walks like a walker.</summary>
    public static EnemyFeature Add(GameObject root, ModelRenderer figure, string enemyId)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(figure);
        // The hand is a child of the root, not of the scaled model, so BoneAnchor needs the
        // figure, the bone name and the offset in that bone's space to place it.
        var hand = new GameObject("Hand");
        hand.transform.SetParent(root.transform, false);
        var follow = hand.AddComponent<BoneAnchor>();
        follow.figure = figure;
        follow.bone = "ForeArmR";
        follow.local = HandPoint;
        // This runs before the switch, so a boss kind that falls through to the walker feature
        // still gets its arrival dust.
        Arrival(root);

        // Stripping the mark lets both versions share a case: "ZOM_BIGBOSS_BARREL_MK2" becomes
        // "ZOM_BIGBOSS_BARREL". A kind added here also needs a row in EnemyTemplates.Kinds.
        switch (KindOf(enemyId))
        {
            case "ZOM_BIGBOSS_DUMBBELL":
            {
                var p = Projectile<EnemyBulletControl>(hand, "Dumbbell", Dumbbell(enemyId));
                // The effect is the projectile's own renderer, which Projectile added to the same
                // object before it returned.
                p.posionEffect = p.GetComponent<ModelRenderer>();
                var f = root.AddComponent<ZOM_BIGBOSS_DUMBBELL_Feature>();
                f.enemybulletControl = p;
                return f;
            }
            case "ZOM_BIGBOSS_POSION":
            {
                var p = Projectile<EnemyPosionControl>(hand, "Flask", Flask());
                p.posionEffect = p.GetComponent<ModelRenderer>();
                p.posionEffectExplosion = Splash(p.gameObject, "#8CFF50", "#4A8A20", 1.4f);
                var f = root.AddComponent<ZOM_BIGBOSS_POSION_Feature>();
                f.enemyPosionControl = p;
                return f;
            }
            case "ZOM_BIGBOSS_POISONBARREL":
            {
                var p = Projectile<EnemyBarrelPosionControl>(hand, "Poison Barrel", Barrel("#5A8A2A", "#B8FF40"));
                p.posionEffect = p.GetComponent<ModelRenderer>();
                // The barrel's cloud is given 2.4 against the flask's 1.4, so its smoke time is
                // the longer of the two.
                p.posionEffectExplosion = Splash(p.gameObject, "#9CFF40", "#3E7A18", 2.4f);
                var f = root.AddComponent<ZOM_BIGBOSS_POISONBARREL_Feature>();
                f.barrelPosionControl = p;
                return f;
            }
            case "ZOM_BIGBOSS_BARREL":
            case "ZOM_BIGBOSS_POISONBAT":
            {
                // The two barrel throwers share one projectile type and differ in colours, splash,
                // enemy list and feature, so one flag settles those choices.
                bool bats = KindOf(enemyId) == "ZOM_BIGBOSS_POISONBAT";
                var p = Projectile<EnemyBarrelSpwanControl>(hand, "Spawn Barrel", bats ? Barrel("#4A3458", "#C070FF") : Barrel("#7A4A22", "#3A3A3A"));
                p.model = p.GetComponent<ModelRenderer>();
                // BarrelEnemies needs the full id, since the stripped kind would give a _MK2 boss
                // the plain boss's enemies. Each call makes a new list, so changing one barrel's
                // list leaves others alone.
                p.id_Enemys = BarrelEnemies(enemyId);
                p.spwanEffect = Splash(p.gameObject, bats ? "#C080FF" : "#D8B078", bats ? "#3A2848" : "#5A4A38", 1.2f);
                if (bats)
                {
                    var f = root.AddComponent<ZOM_BIGBOSS_POISONBAT_Feature>();
                    f.enemyBarrelSpwanControl = p;
                    return f;
                }
                var b = root.AddComponent<ZOM_BIGBOSS_BARREL_Feature>();
                b.enemyBarrelSpwanControl = p;
                return b;
            }
            // An unknown kind keeps its hand and dust but holds no projectile.
            default:
                return root.AddComponent<EnemyWalkFeature>();
        }
    }

    /// <summary>
    /// Builds the object that hangs from the hand: renderer first, then the projectile component,
    /// with the hand as its anchor. The caller fills in the fields that belong to its own
    /// projectile type, so T must be named at the call.
    /// </summary>
    private static T Projectile<T>(GameObject hand, string name, ProceduralModel model) where T : EnemyProjectile, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(hand.transform, false);
        go.AddComponent<ModelRenderer>().model = model;
        var p = go.AddComponent<T>();
        p.anchorPos = hand.transform;
        return p;
    }

    /// <summary>
    /// Makes a burst as a child of the projectile, so it takes the projectile's position. The two
    /// colours are the burst and its smoke; the smoke's alpha is set to 0.6 whatever the hex string
    /// gives.
    /// </summary>
    private static AreaBurst Splash(GameObject parent, string color, string cloud, float cloudTime)
    {
        var go = new GameObject("Splash");
        go.transform.SetParent(parent.transform, false);
        var b = go.AddComponent<AreaBurst>();
        b.color = Hex(color);
        b.smokeColor = Hex(cloud) with { a = 0.6f };
        b.smokeTime = cloudTime;
        b.specks = 18;
        return b;
    }

    /// <summary>Dust around the boss's feet while it arrives; the entrance clip's end clears it.</summary>
    private static void Arrival(GameObject root)
    {
        var dust = new GameObject("Arrival Dust");
        dust.transform.SetParent(root.transform, false);
        dust.transform.localPosition = new Vector3(0, 0.3f, 0);
        var puff = dust.AddComponent<HitEffectPuff>();
        puff.loop = true;
        puff.count = 16;
        puff.color = Hex("#A89878") with { a = 0.7f };
        // The end colour has zero alpha, so each puff fades from 0.7 to nothing while it grows
        // from 0.7 to 1.3.
        puff.endColor = Hex("#6A6050") with { a = 0f };
        puff.size = 0.7f;
        puff.endSize = 1.3f;
        puff.speed = 1.6f;
        puff.gravity = 0f;
        puff.lift = 0.4f;
        puff.duration = 1.1f;
        // The dust object itself is handed over as effectStart, which gives the driver the whole
        // object to switch rather than just the puff.
        root.AddComponent<ZOM_BOSS_DRIVER_Effect>().effectStart = dust;
    }

    /// <summary>
    /// Takes the full id because only the metal colour depends on the _MK2 mark; the shapes are the
    /// same for both. The 90 degree turn about Z lays each cylinder along X. A plate centred at
    /// 0.46 and 0.18 thick covers 0.37 to 0.55, hiding the bar's end at 0.5, and the inner disc
    /// covers 0.30 to 0.38, so the two overlap slightly.
    /// </summary>
    private static ProceduralModel Dumbbell(string enemyId)
    {
        var metal = enemyId.EndsWith("_MK2", StringComparison.Ordinal) ? Hex("#B87333") : Hex("#5A5E66");
        var plate = Hex("#2A2A2E");
        return new ModelBuilder("Dumbbell").Bone("Bar", null, Vector3.Zero)
            .Cylinder(0.12f, 1.0f, metal, Vector3.Zero, Quat.Euler(0, 0, 90))
            .Cylinder(0.46f, 0.18f, plate, new Vector3(-0.46f, 0, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.46f, 0.18f, plate, new Vector3(0.46f, 0, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.36f, 0.08f, metal, new Vector3(-0.34f, 0, 0), Quat.Euler(0, 0, 90))
            .Cylinder(0.36f, 0.08f, metal, new Vector3(0.34f, 0, 0), Quat.Euler(0, 0, 90))
            .Build();
    }

    /// <summary>
    /// The neck covers heights 0.12 to 0.32 and the stopper 0.31 to 0.37, so they overlap by 0.01
    /// and show no gap.
    /// </summary>
    private static ProceduralModel Flask() => new ModelBuilder("Flask").Bone("Flask", null, Vector3.Zero)
        .Sphere(0.36f, Hex("#7AF040"), Vector3.Zero, true)
        .Cylinder(0.12f, 0.2f, Hex("#C8E8C0"), new Vector3(0, 0.22f, 0))
        .Cylinder(0.14f, 0.06f, Hex("#6A4A2A"), new Vector3(0, 0.34f, 0))
        .Build();

    /// <summary>
    /// The body is 0.56 high and ends at 0.28. The lid, centred at 0.285 and 0.02 thick, reaches
    /// 0.295 and so shows above the body's top.
    /// </summary>
    private static ProceduralModel Barrel(string wood, string band) => new ModelBuilder("Barrel").Bone("Barrel", null, Vector3.Zero)
        .Cylinder(0.42f, 0.56f, Hex(wood), Vector3.Zero)
        .Cylinder(0.45f, 0.05f, Hex(band), new Vector3(0, 0.2f, 0))
        .Cylinder(0.45f, 0.05f, Hex(band), new Vector3(0, -0.2f, 0))
        .Cylinder(0.3f, 0.02f, Hex(band), new Vector3(0, 0.285f, 0), null, true)
        .Build();
}
