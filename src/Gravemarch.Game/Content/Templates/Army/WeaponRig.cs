/*
 * Chooses, by army id, how a unit behaves and how its shot travels and lands. AddFeature puts one
 * feature component on the unit's root, and Arm adapts the muzzle that the caller has already set
 * up. Arm takes one of three paths: a kind without a landing is left alone, three kinds get a
 * thrown ball, and the rest get a particle weapon that takes over the given particles. Burst and
 * Sound build the landing effects for the last two paths, and the ball models are built once and
 * reused.
 */
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Content.Templates.Army;

/// <summary>
/// What each army kind fights with: its feature, and for the heavy weapons the projectile on the
/// muzzle (particles with their burst, or a ball on its holder) and how that looks.
/// </summary>
public static class WeaponRig
{
    /// <summary>How a heavy weapon's shot lands: burst colour, smoke, streaks, colliding rounds and their fan.</summary>
    private sealed record Landing(string burst, string smoke, float smokeTime = 0.8f, bool streaks = false, int rounds = 1, float fan = 0f,
        string sound = SoundNames.Explosion, float range = 40f);

    /// <summary>
    /// A null result means an ordinary gunner, and Arm then changes nothing. Rounds, fan and range
    /// are read only for particle weapons, so setting them on a thrown kind has no effect. Where
    /// the smoke time is 0, as for ARMY_015 and ARMY_017, Burst makes the smoke fully transparent
    /// and the black given here does not show.
    /// </summary>
    private static Landing? LandingOf(string armyId) => armyId switch
    {
        "ARMY_006" => new("#FF9A3A", "#3A3430", 1.0f),
        "ARMY_010" => new("#5A4020", "#1E160E", 2.0f, sound: SoundNames.Splash),
        "ARMY_011" => new("#C8B890", "#6A6258", 0.9f, sound: SoundNames.HeavyImpact),
        "ARMY_012" => new("#B8FF40", "#6AA020", 1.6f, sound: SoundNames.GasPop),
        "ARMY_013" => new("#A8D860", "#6A8A30", 1.8f, sound: SoundNames.GasPop),
        "ARMY_014" => new("#FF7020", "#4A2A18", 0.5f, rounds: 3, fan: 9f, range: 13f),
        "ARMY_015" => new("#A8ECFF", "#000000", 0f, sound: SoundNames.Zap),
        "ARMY_016" => new("#E8D8B0", "#4A4036", 0.5f, sound: SoundNames.Crossbow),
        "ARMY_017" => new("#FFD890", "#000000", 0f, rounds: 4, fan: 6f, range: 12f),
        "ARMY_018" => new("#D0D4DA", "#3A3430", 1.0f, streaks: true),
        _ => null,
    };

    /// <summary>The feature that builds the kind's states; ordinary gunners for every kind without one of its own.</summary>
    public static ArmyFeature AddFeature(GameObject root, string armyId)
    {
        ArgumentNullException.ThrowIfNull(root);
        // An id without a case gets the normal feature and raises no error, so a mistyped id shows
        // up only as an ordinary gunner. Each call adds another component, so call it once per
        // root.
        return armyId switch
        {
            "ARMY_006" => root.AddComponent<ArmyFeatureRPG>(),
            "ARMY_010" => root.AddComponent<Army_10_Feature>(),
            "ARMY_011" => root.AddComponent<Army_11_Feature>(),
            "ARMY_012" => root.AddComponent<Army_12_Feature>(),
            "ARMY_013" => root.AddComponent<Army_13_Feature>(),
            "ARMY_014" => root.AddComponent<Army_14_Feature>(),
            "ARMY_015" => root.AddComponent<Army_15_Feature>(),
            "ARMY_016" => root.AddComponent<Army_16_Feature>(),
            "ARMY_017" => root.AddComponent<Army_17_Feature>(),
            "ARMY_018" => root.AddComponent<Army_18_Feature>(),
            _ => root.AddComponent<ArmyFeatureNormal>(),
        };
    }

    /// <summary>Puts the kind's projectile on <paramref name="muzzle"/>; ordinary gunners keep the plain muzzle shot.</summary>
    public static void Arm(string armyId, GameObject muzzle, MuzzleFlashArmyWeapon flash, ArmyShotParticles particles)
    {
        ArgumentNullException.ThrowIfNull(muzzle);
        ArgumentNullException.ThrowIfNull(flash);
        ArgumentNullException.ThrowIfNull(particles);
        // The landing table decides whether a kind is heavy at all. A new heavy kind needs an
        // entry there as well as a case below; with the entry alone it would end up as a shotgun.
        var landing = LandingOf(armyId);
        if (landing is null) return;
        // Thrown kinds return from inside this switch, so none of them also receives a particle
        // weapon.
        switch (armyId)
        {
            case "ARMY_011":
                Ball<IronBallControl>(muzzle, landing, IronBall);
                HideShot(flash, particles);
                return;
            case "ARMY_013":
                Ball<SmellingGrenadeControl>(muzzle, landing, StinkGrenade);
                HideShot(flash, particles);
                return;
            case "ARMY_018":
                Ball<NailBombControl>(muzzle, landing, NailBomb);
                HideShot(flash, particles);
                return;
        }
        // The last arm serves ARMY_017, the only id with a landing that is not named here or in
        // the switch above.
        ArmyParticleWeapon weapon = armyId switch
        {
            "ARMY_006" => muzzle.AddComponent<RPGControl>(),
            "ARMY_010" => muzzle.AddComponent<BulletTarControl>(),
            "ARMY_012" => muzzle.AddComponent<BulletChemistryControl>(),
            "ARMY_014" => muzzle.AddComponent<FireGunControl>(),
            "ARMY_015" => muzzle.AddComponent<ElectricGunControl>(),
            "ARMY_016" => muzzle.AddComponent<CrossbowControl>(),
            _ => muzzle.AddComponent<ShotgunControl>(),
        };
        // The projectile owns the particles' hits; the muzzle flash stays for the looks.
        flash.effect = null;
        // These replace the values the caller gave the particles. ARMY_014, for example, fires 3
        // rounds over a fan of 9 with a reach of 13 where the caller had set 40.
        particles.rounds = landing.rounds;
        particles.roundSpread = landing.fan;
        particles.maxDistance = landing.range;
        weapon.particleSystem_ = particles;
        weapon.muzzleFlash = flash;
        weapon.burst = Burst(muzzle, landing);
        weapon.explosionAudio = Sound(muzzle, landing);
        // Only the electric gun draws arcs, and they get a child object of their own at the
        // muzzle.
        if (weapon is ElectricGunControl electric)
        {
            var arcs = new GameObject("Arcs");
            arcs.transform.SetParent(muzzle.transform, false);
            electric.arcs = arcs.AddComponent<LightningArcs>();
        }
    }

    /// <summary>Throwers show no muzzle flash or tracer: the ball is the shot.</summary>
    private static void HideShot(MuzzleFlashArmyWeapon flash, ArmyShotParticles particles)
    {
        // The flash is made invisible before the reference is dropped, because afterwards it could
        // not be reached from here. Setting both round counts to zero keeps the tracer particles
        // from showing beside the ball.
        flash.effect = null;
        if (flash.flash is not null) flash.flash.visible = false;
        flash.flash = null;
        particles.rounds = 0;
        particles.cosmeticRounds = 0;
    }

    /// <summary>
    /// Nests the ball in a holder under the muzzle and gives the ball that holder as its anchor, so
    /// the anchor keeps following the gun when the ball itself moves. The burst is a child of the
    /// ball and so is found where the ball is, while the sound stays on the muzzle.
    /// </summary>
    private static void Ball<T>(GameObject muzzle, Landing landing, Func<ProceduralModel> model) where T : ArmyThrownBall, new()
    {
        var holder = new GameObject("Ball Holder");
        holder.transform.SetParent(muzzle.transform, false);
        var ball = new GameObject("Ball");
        ball.transform.SetParent(holder.transform, false);
        ball.AddComponent<ModelRenderer>().model = model();
        var thrown = ball.AddComponent<T>();
        thrown.anchor = holder.transform;
        thrown.explosion = Burst(ball, landing);
        thrown.explosionAudio = Sound(muzzle, landing);
    }

    private static AreaBurst Burst(GameObject parent, Landing landing)
    {
        var go = new GameObject("Burst");
        go.transform.SetParent(parent.transform, false);
        var b = go.AddComponent<AreaBurst>();
        b.color = Color.FromHex(landing.burst);
        // Without smoke time the alpha is 0, so no smoke shows whatever its colour; otherwise it
        // is 0.55.
        b.smokeColor = Color.FromHex(landing.smoke) with { a = landing.smokeTime > 0f ? 0.55f : 0f };
        b.smokeTime = landing.smokeTime;
        b.streaks = landing.streaks;
        b.specks = landing.streaks ? 22 : 14;
        return b;
    }

    /// <summary>
    /// Adds the sound to the given object itself and not to a new child, unlike Burst.
    /// </summary>
    private static BurstSound Sound(GameObject parent, Landing landing)
    {
        var s = parent.AddComponent<BurstSound>();
        s.clipName = landing.sound;
        return s;
    }

    /// <summary>
    /// Each model is built on first use and then shared by every ball of its kind, so it must not
    /// be altered for a single unit.
    /// </summary>
    private static ProceduralModel? ironBall, stinkGrenade, nailBomb;

    private static ProceduralModel IronBall() => ironBall ??= new ModelBuilder("Iron Ball").Bone("Ball", null, Vector3.Zero)
        .Sphere(0.3f, Color.FromHex("#3A3D42")).Sphere(0.08f, Color.FromHex("#8A8E96"), new Vector3(0.06f, 0.1f, 0.06f)).Build();

    /// <summary>
    /// The body and its cap are turned 90 degrees about X, which lays their long axis along Z, the
    /// direction in which the cap is offset.
    /// </summary>
    private static ProceduralModel StinkGrenade() => stinkGrenade ??= new ModelBuilder("Stink Grenade").Bone("Ball", null, Vector3.Zero)
        .Capsule(0.14f, 0.24f, Color.FromHex("#5A7A2A"), default, Quat.Euler(90, 0, 0))
        .Cylinder(0.06f, 0.06f, Color.FromHex("#2A2A22"), new Vector3(0, 0, 0.14f), Quat.Euler(90, 0, 0))
        .Sphere(0.07f, Color.FromHex("#B8FF40"), new Vector3(0, 0.06f, 0), true).Build();

    private static ProceduralModel NailBomb()
    {
        if (nailBomb is not null) return nailBomb;
        var b = new ModelBuilder("Nail Bomb").Bone("Ball", null, Vector3.Zero).Sphere(0.28f, Color.FromHex("#4A4038"));
        var nail = Color.FromHex("#C8CCD2");
        // Nails 0 to 3 are pitched by 35 and stand at 0, 90, 180 and 270 degrees. Nails 4 to 7 are
        // pitched by -35 and shifted by 45, so nail 4 stands at 405, which is 45, and the second
        // ring fills the gaps of the first.
        for (int i = 0; i < 8; i++)
        {
            float y = i < 4 ? 35f : -35f;
            var rot = Quat.Euler(y, i * 90f + (i < 4 ? 0f : 45f), 0f);
            var dir = Vector3.Transform(Vector3.UnitZ, rot);
            // The direction is the Z axis turned by rot. The extra quarter turn is applied first
            // and brings the cone's own axis onto Z, so that rot then points it outwards along the
            // same direction.
            b.Cone(0.05f, 0.14f, nail, dir * 0.16f, rot * Quat.Euler(90, 0, 0));
        }
        b.Cylinder(0.03f, 0.12f, Color.FromHex("#E8C060"), new Vector3(0, 0.17f, 0), null, true);
        return nailBomb = b.Build();
    }
}
