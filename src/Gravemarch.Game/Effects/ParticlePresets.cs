/*
 * Builds particle effects from a table: each ParticlePreset value selects one Look row in Looks,
 * and Apply copies that row into the modules of a ParticleSystem. Create makes a new object, adds
 * a system to it and calls Apply, all between BeginConstruct and EndConstruct of the current
 * GameHost. The methods named after the presets only forward to Create. Apply also works on a
 * system that already exists, so it writes settings back to their defaults instead of relying on a
 * fresh component.
 */
namespace Gravemarch.Game.Effects;

/// <summary>
/// A new value needs its own row in Looks, because Apply throws ArgumentOutOfRangeException for a
/// value without one. The value's name also becomes the name of the object that Create makes.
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
        // BeginConstruct and EndConstruct must stay paired, so the finally block ends the
        // construction even when Apply throws.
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
            host.EndConstruct();
        }
    }

    /// <summary>
    /// The shortcuts without a collidesWith parameter pass the default 0, which leaves collision
    /// off; call Create directly to make one of those effects collide.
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
        // Looked up before anything is written, so an unknown preset throws and leaves the system
        // as it was.
        if (!Looks.TryGetValue(preset, out var look)) throw new ArgumentOutOfRangeException(nameof(preset), preset, null);

        var m = ps.main;
        m.duration = look.duration;
        m.looping = look.looping;
        // This holds for the looping presets too: FlameCone and PoisonCloud also have to be
        // started by their owner.
        m.playOnAwake = false;
        // In world space, particles already emitted stay on their course when the emitter moves.
        // Only MuzzleFlash is local, so its flash moves along with its parent.
        m.simulationSpace = look.local ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
        // For a shot without gravity or drag, lifetime times speed is its reach: BulletTracer
        // flies 0.5 × 40 = 20 units, ShotgunPellets 0.3 × 30 to 36 = 9 to 10.8 units. Changing
        // either number changes how far a colliding shot can hit.
        m.startLifetime = look.lifetime;
        m.startSpeed = look.speed;
        m.startSize = look.size;
        m.startRotation = look.rotation;
        m.startColor = look.color;
        // A negative value makes particles rise, as in FlameCone, SmokePuff and PoisonCloud; a
        // positive one makes them fall.
        m.gravityModifier = look.gravity;
        m.drag = look.drag;
        // The cap has to stay above what a row can have alive at once. PoisonCloud emits 18 per
        // second for at most 2.5 seconds of life, about 45 particles under its cap of 80;
        // Explosion bursts up to 36 under 60.
        m.maxParticles = look.maxParticles;

        var e = ps.emission;
        // Cleared first because AddBurst adds to the list: applying a preset twice would otherwise
        // emit its burst twice, and a row without a burst would keep the old one.
        e.bursts.Clear();
        if (look.burst is { } burst) e.AddBurst(burst);
        e.rateOverTime = look.rate;

        var s = ps.shape;
        s.enabled = true;
        s.shapeType = look.shape;
        // A row without an angle leaves the shape's current angle in place, which may come from an
        // earlier Apply.
        if (look.angle is { } angle) s.angle = angle;
        s.radius = look.radius;
        // These four values are the same for every preset and are written to undo changes on a
        // reused system.
        s.position = Vector3.Zero;
        s.rotation = Vector3.Zero;
        s.radiusThickness = 1f;
        s.randomDirectionAmount = 0f;

        // The flag is written both ways, so a row with a null curve turns off a module that an
        // earlier preset turned on; the old curve stays behind it, unused.
        ps.sizeOverLifetime.enabled = look.sizeOverLife is not null;
        if (look.sizeOverLife is { } size) ps.sizeOverLifetime.size = size;
        ps.colorOverLifetime.enabled = look.colorOverLife is not null;
        // FlameCone and Explosion start white and get their colours from this gradient.
        if (look.colorOverLife is { } color) ps.colorOverLifetime.color = color;
        ps.renderer.additive = look.additive;

        var c = ps.collision;
        // The mask is also the switch: 0 names no layer, so collision is off.
        c.enabled = collidesWith != 0;
        c.collidesWith = collidesWith;
        // A loss of 1 is the whole lifetime, so a particle ends at its first hit.
        c.lifetimeLoss = 1f;
    }

    /// <summary>
    /// Must stay above Looks: static fields are initialised in textual order, and the rows there
    /// read this one.
    /// </summary>
    private static readonly ParticleRange Spin = ParticleRange.Between(0f, 360f);

    // Left out, a setting reads as a plain one-shot: no spin, gravity or drag, world space, not additive.
    // A null curve or gradient turns that module off; the cone angle is only set for cones.
    private sealed record Look(
        float duration, ParticleRange lifetime, ParticleRange speed, ParticleRange size, ParticleColor color, int maxParticles,
        ParticleShapeType shape, float radius, ParticleCurve? sizeOverLife, ParticleGradient? colorOverLife)
    {
        public bool looping { get; init; }
        public ParticleRange rotation { get; init; }
        public float gravity { get; init; }
        public float drag { get; init; }
        public bool local { get; init; }
        public float? angle { get; init; }
        /// <summary>
        /// Each row sets either a burst or a rate: the two looping presets use rate, the others
        /// burst. A row with neither would emit nothing.
        /// </summary>
        public ParticleBurst? burst { get; init; }
        public float rate { get; init; }
        public bool additive { get; init; }
    }

    /// <summary>
    /// Lifetime, speed and size follow each other and share one type, and plain floats convert to
    /// it, so values given in the wrong order still compile.
    /// </summary>
    private static readonly Dictionary<ParticlePreset, Look> Looks = new()
    {
        [ParticlePreset.MuzzleFlash] = new(
            0.1f, ParticleRange.Between(0.05f, 0.09f), ParticleRange.Between(1f, 3f), ParticleRange.Between(0.35f, 0.6f),
            new Color(1f, 0.92f, 0.55f), 20, ParticleShapeType.Cone, 0.02f,
            ParticleCurve.Linear(1f, 0.4f), ParticleGradient.Linear(Color.white, new Color(1f, 0.5f, 0.1f, 0f)))
        { rotation = Spin, local = true, angle = 12f, burst = new(0f, 6), additive = true },

        [ParticlePreset.BulletTracer] = new(
            0.05f, 0.5f, 40f, 0.12f,
            new Color(1f, 0.9f, 0.45f), 8, ParticleShapeType.Cone, 0.01f,
            null, null)
        { angle = 1.5f, burst = new(0f, 1), additive = true },

        [ParticlePreset.ShotgunPellets] = new(
            0.05f, 0.3f, ParticleRange.Between(30f, 36f), 0.09f,
            new Color(1f, 0.85f, 0.4f), 24, ParticleShapeType.Cone, 0.03f,
            null, ParticleGradient.Linear(Color.white, Color.white.WithAlpha(0.3f)))
        { angle = 8f, burst = new(0f, 8), additive = true },

        [ParticlePreset.BloodSplat] = new(
            0.3f, ParticleRange.Between(0.35f, 0.6f), ParticleRange.Between(1.5f, 3.5f), ParticleRange.Between(0.12f, 0.22f),
            ParticleColor.Between(new Color(0.55f, 0.02f, 0.02f), new Color(0.75f, 0.06f, 0.04f)), 40, ParticleShapeType.Sphere, 0.1f,
            ParticleCurve.Linear(1f, 0.6f), ParticleGradient.Through(Color.white, Color.white, new Color(0.6f, 0.6f, 0.6f, 0f), 0.6f))
        { gravity = 1.2f, burst = new(0f, 14, 18) },

        [ParticlePreset.FlameCone] = new(
            1f, ParticleRange.Between(0.45f, 0.65f), ParticleRange.Between(6f, 8f), ParticleRange.Between(0.25f, 0.4f),
            Color.white, 200, ParticleShapeType.Cone, 0.05f,
            ParticleCurve.Linear(0.6f, 3f),
            ParticleGradient.Through(new Color(1f, 0.95f, 0.6f, 0.9f), new Color(1f, 0.5f, 0.1f, 0.8f), new Color(0.3f, 0.1f, 0.05f, 0f), 0.35f))
        { looping = true, rotation = Spin, gravity = -0.15f, angle = 10f, rate = 70f, additive = true },

        [ParticlePreset.SmokePuff] = new(
            0.5f, ParticleRange.Between(1f, 1.6f), ParticleRange.Between(0.4f, 1f), ParticleRange.Between(0.5f, 0.8f),
            ParticleColor.Between(new Color(0.4f, 0.4f, 0.42f, 0.7f), new Color(0.55f, 0.55f, 0.55f, 0.7f)), 20, ParticleShapeType.Sphere, 0.2f,
            ParticleCurve.Linear(0.8f, 2.2f), ParticleGradient.FadeOut)
        { rotation = Spin, gravity = -0.05f, drag = 1f, burst = new(0f, 8, 10) },

        [ParticlePreset.PoisonCloud] = new(
            2f, ParticleRange.Between(1.5f, 2.5f), ParticleRange.Between(0.1f, 0.4f), ParticleRange.Between(0.8f, 1.3f),
            ParticleColor.Between(new Color(0.45f, 0.85f, 0.2f), new Color(0.6f, 0.9f, 0.25f)), 80, ParticleShapeType.Sphere, 1f,
            ParticleCurve.Linear(0.6f, 1.8f),
            ParticleGradient.Through(Color.white.WithAlpha(0f), Color.white.WithAlpha(0.55f), new Color(0.5f, 0.7f, 0.4f, 0f), 0.3f))
        { looping = true, rotation = Spin, gravity = -0.02f, rate = 18f },

        [ParticlePreset.Explosion] = new(
            0.6f, ParticleRange.Between(0.35f, 0.7f), ParticleRange.Between(4f, 9f), ParticleRange.Between(0.5f, 0.9f),
            Color.white, 60, ParticleShapeType.Sphere, 0.3f,
            ParticleCurve.Linear(0.7f, 2f),
            ParticleGradient.Through(new Color(1f, 1f, 0.7f), new Color(1f, 0.55f, 0.1f, 0.9f), new Color(0.25f, 0.2f, 0.2f, 0f), 0.3f))
        { rotation = Spin, gravity = 0.2f, drag = 3f, burst = new(0f, 30, 36), additive = true },

        [ParticlePreset.ElectricSparks] = new(
            0.3f, ParticleRange.Between(0.12f, 0.3f), ParticleRange.Between(5f, 10f), ParticleRange.Between(0.07f, 0.14f),
            ParticleColor.Between(new Color(0.75f, 0.9f, 1f), Color.white), 40, ParticleShapeType.Sphere, 0.1f,
            ParticleCurve.Linear(1f, 0.3f), ParticleGradient.Linear(Color.white, new Color(0.3f, 0.6f, 1f, 0f)))
        { gravity = 0.8f, burst = new(0f, 18, 24), additive = true },

        [ParticlePreset.Dust] = new(
            0.5f, ParticleRange.Between(0.8f, 1.3f), ParticleRange.Between(0.5f, 1.5f), ParticleRange.Between(0.35f, 0.6f),
            new Color(0.55f, 0.48f, 0.38f, 0.6f), 24, ParticleShapeType.Edge, 0.6f,
            ParticleCurve.Linear(1f, 2f), ParticleGradient.FadeOut)
        { rotation = Spin, gravity = 0.1f, drag = 1.5f, burst = new(0f, 10, 14) },
    };
}
