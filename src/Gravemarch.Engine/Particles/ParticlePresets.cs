/*
 * Builds particle systems for a fixed set of effects from values written in code. The named
 * factory methods forward to Create, which makes a game object, adds a ParticleSystem and has
 * Apply fill in its modules before the object wakes. Apply works in three stages: it resets the
 * settings that presets share, lets one switch case write the preset's own numbers, then sets
 * collision from the layer mask. It can also be called on an existing system to turn it into
 * another preset. Nothing here starts playback, and no state is kept between calls.
 */
namespace Gravemarch.Engine;

/// <summary>
/// Each member needs a matching case in Apply, which throws for a value it doesn't know. The
/// member's name also becomes the name of the game object that Create makes, so renaming one
/// renames those objects.
/// </summary>
public enum ParticlePreset
{
    MuzzleFlash,
    BulletTracer,
    ShotgunPellets,
    BloodSplat,
    FlameCone,
    SmokePuff,
    PoisonCloud,
    Explosion,
    ElectricSparks,
    Dust,
}

/// <summary>
/// Ready-made effects sized and coloured to read from the side camera. Shots and one-off
/// effects do not play on awake; the owner restarts them (<see cref="ParticleSystem.Restart"/>).
/// Pass a layer mask to make the particles collide and report hits.
/// </summary>
public static class ParticlePresets
{
    /// <summary>A new object named after the preset, under <paramref name="parent"/>, carrying the configured system.</summary>
    public static ParticleSystem Create(ParticlePreset preset, Transform? parent = null, int collidesWith = 0)
    {
        var host = GameHost.Current;
        // Configure before Awake/OnEnable, so play-on-awake sees the preset's settings.
        host.BeginConstruct();
        try
        {
            var go = new GameObject(preset.ToString());
            if (parent is not null) go.transform.SetParent(parent, false);
            var ps = go.AddComponent<ParticleSystem>();
            Apply(ps, preset, collidesWith);
            return ps;
        }
        finally
        {
            // Runs even when Apply throws for an unknown preset, so each BeginConstruct is paired
            // with an EndConstruct.
            host.EndConstruct();
        }
    }

    /// <summary>
    /// Factories without a collidesWith parameter pass on the default of 0, which leaves collision
    /// off. Calling Create directly with a mask turns it on for those presets too.
    /// </summary>
    public static ParticleSystem MuzzleFlash(Transform? parent = null) => Create(ParticlePreset.MuzzleFlash, parent);
    public static ParticleSystem BulletTracer(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.BulletTracer, parent, collidesWith);
    public static ParticleSystem ShotgunPellets(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.ShotgunPellets, parent, collidesWith);
    public static ParticleSystem BloodSplat(Transform? parent = null) => Create(ParticlePreset.BloodSplat, parent);
    public static ParticleSystem FlameCone(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.FlameCone, parent, collidesWith);
    public static ParticleSystem SmokePuff(Transform? parent = null) => Create(ParticlePreset.SmokePuff, parent);
    public static ParticleSystem PoisonCloud(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.PoisonCloud, parent, collidesWith);
    public static ParticleSystem Explosion(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.Explosion, parent, collidesWith);
    public static ParticleSystem ElectricSparks(Transform? parent = null, int collidesWith = 0) => Create(ParticlePreset.ElectricSparks, parent, collidesWith);
    public static ParticleSystem Dust(Transform? parent = null) => Create(ParticlePreset.Dust, parent);

    /// <summary>Sets every module of <paramref name="ps"/> for the preset; collision is on when <paramref name="collidesWith"/> is not 0.</summary>
    public static void Apply(ParticleSystem ps, ParticlePreset preset, int collidesWith = 0)
    {
        ArgumentNullException.ThrowIfNull(ps);
        var m = ps.main;
        var e = ps.emission;
        var s = ps.shape;
        // AddBurst appends to the list, so without this a second Apply on the same system would
        // fire the old preset's bursts along with the new ones.
        e.bursts.Clear();
        // The module default is 10 particles per second, which would trickle out beside the
        // bursts. Only FlameCone and PoisonCloud set a rate again.
        e.rateOverTime = 0f;
        m.looping = false;
        // No case below turns this back on, so the looping FlameCone and PoisonCloud also wait for
        // their owner to start them.
        m.playOnAwake = false;
        // Emitted particles stay behind when the emitter moves. MuzzleFlash alone switches to
        // Local, so its flash stays with the emitter.
        m.simulationSpace = ParticleSimulationSpace.World;
        // From here to the switch, each value is one that some cases rely on without setting it. A
        // new case need only write what differs, and a value left by an earlier preset can't leak
        // through. Fields assigned nowhere in this method, such as startDelay, stopAction,
        // randomSeed and the renderer's sprite, keep what the caller gave them.
        m.gravityModifier = 0f;
        m.drag = 0f;
        m.startRotation = 0f;
        s.enabled = true;
        s.position = Vector3.Zero;
        s.rotation = Vector3.Zero;
        s.radiusThickness = 1f;
        s.randomDirectionAmount = 0f;
        // BulletTracer turns both lifetime modules off and ShotgunPellets the size one, so they
        // must be turned on again here for a system that held one of those before.
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        ps.renderer.additive = false;

        switch (preset)
        {
            case ParticlePreset.MuzzleFlash:
                m.duration = 0.1f;
                m.startLifetime = ParticleRange.Between(0.05f, 0.09f);
                m.startSpeed = ParticleRange.Between(1f, 3f);
                // The size curve multiplies this, so the largest flash shrinks from 0.6 to 0.6 *
                // 0.4 = 0.24 over its life.
                m.startSize = ParticleRange.Between(0.35f, 0.6f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = new Color(1f, 0.92f, 0.55f);
                m.simulationSpace = ParticleSimulationSpace.Local;
                m.maxParticles = 20;
                s.shapeType = ParticleShapeType.Cone;
                s.angle = 12f;
                s.radius = 0.02f;
                e.AddBurst(0f, 6);
                ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.4f);
                ps.colorOverLifetime.color = ParticleGradient.Linear(Color.white, new Color(1f, 0.5f, 0.1f, 0f));
                ps.renderer.additive = true;
                break;

            case ParticlePreset.BulletTracer:
                m.duration = 0.05f;
                // Speed times lifetime sets the range: 40 * 0.5 = 20 units, with no drag or
                // gravity to shorten it. Change the two together to keep the reach.
                m.startLifetime = 0.5f;
                m.startSpeed = 40f;
                m.startSize = 0.12f;
                m.startColor = new Color(1f, 0.9f, 0.45f);
                m.maxParticles = 8;
                s.shapeType = ParticleShapeType.Cone;
                s.angle = 1.5f;
                s.radius = 0.01f;
                e.AddBurst(0f, 1);
                ps.sizeOverLifetime.enabled = false;
                ps.colorOverLifetime.enabled = false;
                ps.renderer.additive = true;
                break;

            case ParticlePreset.ShotgunPellets:
                m.duration = 0.05f;
                m.startLifetime = 0.3f;
                // With a lifetime of 0.3 the pellets reach between 30 * 0.3 = 9 and 36 * 0.3 =
                // 10.8 units.
                m.startSpeed = ParticleRange.Between(30f, 36f);
                m.startSize = 0.09f;
                m.startColor = new Color(1f, 0.85f, 0.4f);
                m.maxParticles = 24;
                s.shapeType = ParticleShapeType.Cone;
                s.angle = 8f;
                s.radius = 0.03f;
                e.AddBurst(0f, 8);
                ps.sizeOverLifetime.enabled = false;
                ps.colorOverLifetime.color = ParticleGradient.Linear(Color.white, Color.white.WithAlpha(0.3f));
                ps.renderer.additive = true;
                break;

            case ParticlePreset.BloodSplat:
                m.duration = 0.3f;
                m.startLifetime = ParticleRange.Between(0.35f, 0.6f);
                m.startSpeed = ParticleRange.Between(1.5f, 3.5f);
                m.startSize = ParticleRange.Between(0.12f, 0.22f);
                m.startColor = ParticleColor.Between(new Color(0.55f, 0.02f, 0.02f), new Color(0.75f, 0.06f, 0.04f));
                m.gravityModifier = 1.2f;
                m.maxParticles = 40;
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 0.1f;
                e.AddBurst(new ParticleBurst(0f, 14, 18));
                ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.6f);
                // Start and middle are both white, so the colour holds for the first 60% of life
                // and only then darkens and fades. At 0.8 of life, alpha is halfway down, at 0.5.
                ps.colorOverLifetime.color = ParticleGradient.Through(Color.white, Color.white, new Color(0.6f, 0.6f, 0.6f, 0f), 0.6f);
                break;

            case ParticlePreset.FlameCone:
                m.duration = 1f;
                m.looping = true;
                m.startLifetime = ParticleRange.Between(0.45f, 0.65f);
                m.startSpeed = ParticleRange.Between(6f, 8f);
                m.startSize = ParticleRange.Between(0.25f, 0.4f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = Color.white;
                m.gravityModifier = -0.15f;
                m.maxParticles = 200;
                s.shapeType = ParticleShapeType.Cone;
                s.angle = 10f;
                s.radius = 0.05f;
                // At most about 70 * 0.65 = 46 particles are alive at once, well under
                // maxParticles. Raising the rate or the lifetime a lot means raising that cap as
                // well.
                e.rateOverTime = 70f;
                ps.sizeOverLifetime.size = ParticleCurve.Linear(0.6f, 3f);
                ps.colorOverLifetime.color = ParticleGradient.Through(
                    new Color(1f, 0.95f, 0.6f, 0.9f), new Color(1f, 0.5f, 0.1f, 0.8f), new Color(0.3f, 0.1f, 0.05f, 0f), 0.35f);
                ps.renderer.additive = true;
                break;

            case ParticlePreset.SmokePuff:
                m.duration = 0.5f;
                m.startLifetime = ParticleRange.Between(1f, 1.6f);
                m.startSpeed = ParticleRange.Between(0.4f, 1f);
                m.startSize = ParticleRange.Between(0.5f, 0.8f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = ParticleColor.Between(new Color(0.4f, 0.4f, 0.42f, 0.7f), new Color(0.55f, 0.55f, 0.55f, 0.7f));
                m.gravityModifier = -0.05f;
                m.drag = 1f;
                m.maxParticles = 20;
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 0.2f;
                e.AddBurst(new ParticleBurst(0f, 8, 10));
                ps.sizeOverLifetime.size = ParticleCurve.Linear(0.8f, 2.2f);
                // Multiplies the start colour's alpha of 0.7, so a puff at half its life shows at
                // 0.35.
                ps.colorOverLifetime.color = ParticleGradient.FadeOut;
                break;

            case ParticlePreset.PoisonCloud:
                m.duration = 2f;
                m.looping = true;
                m.startLifetime = ParticleRange.Between(1.5f, 2.5f);
                m.startSpeed = ParticleRange.Between(0.1f, 0.4f);
                m.startSize = ParticleRange.Between(0.8f, 1.3f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = ParticleColor.Between(new Color(0.45f, 0.85f, 0.2f), new Color(0.6f, 0.9f, 0.25f));
                m.gravityModifier = -0.02f;
                m.maxParticles = 80;
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 1f;
                e.rateOverTime = 18f;
                ps.sizeOverLifetime.size = ParticleCurve.Linear(0.6f, 1.8f);
                // Alpha starts at 0 so that new particles don't pop into a cloud that is emitting
                // all the time. It climbs to 0.55 at 30% of life, then falls back to 0.
                ps.colorOverLifetime.color = ParticleGradient.Through(
                    Color.white.WithAlpha(0f), Color.white.WithAlpha(0.55f), new Color(0.5f, 0.7f, 0.4f, 0f), 0.3f);
                break;

            case ParticlePreset.Explosion:
                m.duration = 0.6f;
                m.startLifetime = ParticleRange.Between(0.35f, 0.7f);
                m.startSpeed = ParticleRange.Between(4f, 9f);
                m.startSize = ParticleRange.Between(0.5f, 0.9f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = Color.white;
                m.gravityModifier = 0.2f;
                // Strong drag makes the burst shoot out fast and then hang, while the size curve
                // goes on growing it to twice the start size.
                m.drag = 3f;
                m.maxParticles = 60;
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 0.3f;
                e.AddBurst(new ParticleBurst(0f, 30, 36));
                ps.sizeOverLifetime.size = ParticleCurve.Linear(0.7f, 2f);
                ps.colorOverLifetime.color = ParticleGradient.Through(
                    new Color(1f, 1f, 0.7f), new Color(1f, 0.55f, 0.1f, 0.9f), new Color(0.25f, 0.2f, 0.2f, 0f), 0.3f);
                ps.renderer.additive = true;
                break;

            case ParticlePreset.ElectricSparks:
                m.duration = 0.3f;
                m.startLifetime = ParticleRange.Between(0.12f, 0.3f);
                m.startSpeed = ParticleRange.Between(5f, 10f);
                m.startSize = ParticleRange.Between(0.07f, 0.14f);
                m.startColor = ParticleColor.Between(new Color(0.75f, 0.9f, 1f), Color.white);
                m.gravityModifier = 0.8f;
                m.maxParticles = 40;
                s.shapeType = ParticleShapeType.Sphere;
                s.radius = 0.1f;
                e.AddBurst(new ParticleBurst(0f, 18, 24));
                ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.3f);
                ps.colorOverLifetime.color = ParticleGradient.Linear(Color.white, new Color(0.3f, 0.6f, 1f, 0f));
                ps.renderer.additive = true;
                break;

            case ParticlePreset.Dust:
                m.duration = 0.5f;
                m.startLifetime = ParticleRange.Between(0.8f, 1.3f);
                m.startSpeed = ParticleRange.Between(0.5f, 1.5f);
                m.startSize = ParticleRange.Between(0.35f, 0.6f);
                m.startRotation = ParticleRange.Between(0f, 360f);
                m.startColor = new Color(0.55f, 0.48f, 0.38f, 0.6f);
                m.gravityModifier = 0.1f;
                m.drag = 1.5f;
                m.maxParticles = 24;
                // Edge emits along +Y from a line on X that reaches radius to each side, here 1.2
                // units wide in all. The cone angle plays no part.
                s.shapeType = ParticleShapeType.Edge;
                s.radius = 0.6f;
                e.AddBurst(new ParticleBurst(0f, 10, 14));
                ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 2f);
                ps.colorOverLifetime.color = ParticleGradient.FadeOut;
                break;

            default:
                // Reached by a value without a case, such as (ParticlePreset)99 or a newly added
                // member.
                throw new ArgumentOutOfRangeException(nameof(preset), preset, null);
        }

        var c = ps.collision;
        // Set on both paths, so applying with 0 also turns off collision left on by an earlier
        // call. A mask of -1 means all layers and counts as on.
        c.enabled = collidesWith != 0;
        c.collidesWith = collidesWith;
        // A particle loses its whole lifetime at the first hit, so the module's bounce, which is
        // for survivors, has no effect on presets.
        c.lifetimeLoss = 1f;
    }
}
