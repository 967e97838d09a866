namespace Gravemarch.Engine;

/// <summary>A value that is either constant or drawn evenly between two bounds for each particle.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public static ParticleRange Between(float min, float max) => new(min, max);

    public bool isConstant => min == max;

    internal float Draw(Random r) => min == max ? min : min + (max - min) * (float)r.NextDouble();
}

/// <summary>A start colour, constant or drawn between two colours.</summary>
public readonly record struct ParticleColor(Color min, Color max)
{
    public static implicit operator ParticleColor(Color constant) => new(constant, constant);

    public static ParticleColor Between(Color a, Color b) => new(a, b);

    internal Color Draw(Random r) => min == max ? min : Color.Lerp(min, max, (float)r.NextDouble());
}

/// <summary>A multiplier over a particle's life: start to end, optionally through a middle key.</summary>
public readonly record struct ParticleCurve(float start, float end, float mid = float.NaN, float midTime = 0.5f)
{
    public static ParticleCurve Constant(float value) => new(value, value);

    public static ParticleCurve Linear(float start, float end) => new(start, end);

    public static ParticleCurve Through(float start, float mid, float end, float midTime = 0.5f) => new(start, end, mid, midTime);

    /// <summary>Value at life fraction <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        if (float.IsNaN(mid)) return start + (end - start) * t;
        if (t <= midTime) return midTime <= 0f ? mid : start + (mid - start) * (t / midTime);
        return midTime >= 1f ? mid : mid + (end - mid) * ((t - midTime) / (1f - midTime));
    }
}

/// <summary>A colour multiplier over a particle's life: start to end, optionally through a middle key.</summary>
public readonly record struct ParticleGradient(Color start, Color end, Color? mid = null, float midTime = 0.5f)
{
    public static ParticleGradient Linear(Color start, Color end) => new(start, end);

    public static ParticleGradient Through(Color start, Color mid, Color end, float midTime = 0.5f) => new(start, end, mid, midTime);

    /// <summary>Fades from opaque white to transparent white: a plain fade-out.</summary>
    public static ParticleGradient FadeOut => new(Color.white, Color.white.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        if (mid is not { } m) return Color.Lerp(start, end, t);
        if (t <= midTime) return midTime <= 0f ? m : Color.Lerp(start, m, t / midTime);
        return midTime >= 1f ? m : Color.Lerp(m, end, (t - midTime) / (1f - midTime));
    }
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted (trails behind a moving emitter).</summary>
    World,
}

public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the object once the system has stopped and its last particle is gone.</summary>
    Disable,
    /// <summary>Destroys the object once the system has stopped and its last particle is gone.</summary>
    Destroy,
    /// <summary>Calls <see cref="IParticleSystemStoppedHandler"/> on the object.</summary>
    Callback,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

public enum ParticleShapeType
{
    /// <summary>From the emitter's position along +Z.</summary>
    Point,
    Sphere,
    /// <summary>The half of a sphere facing +Z.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleShapeModule.radius"/>, spreading up to <see cref="ParticleShapeModule.angle"/> around +Z.</summary>
    Cone,
    /// <summary>From inside a box, along +Z.</summary>
    Box,
    /// <summary>From a line along X of half-length <see cref="ParticleShapeModule.radius"/>, along +Y.</summary>
    Edge,
}

/// <summary>Particles emitted at a moment of the system's cycle.</summary>
public readonly record struct ParticleBurst(float time, int minCount, int maxCount, int cycles = 1, float interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    public ParticleRange startDelay = 0f;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    /// <summary>Billboard rotation in degrees.</summary>
    public ParticleRange startRotation = 0f;
    public ParticleColor startColor = Color.white;
    /// <summary>Multiplies <see cref="ParticleSystem.gravity"/>; negative values make particles rise (smoke, flames).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    /// <summary>Simulate with real time (interface effects that run while the game is paused).</summary>
    public bool useUnscaledTime;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>0 picks a seed from the host's sequence, so a run stays reproducible.</summary>
    public int randomSeed;
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while the system plays.</summary>
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();

    public ParticleEmissionModule AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    public ParticleEmissionModule AddBurst(ParticleBurst burst)
    {
        bursts.Add(burst);
        return this;
    }
}

public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>Cone spread in degrees from its axis.</summary>
    public float angle = 25f;
    public float radius = 1f;
    /// <summary>1 fills the volume, 0 emits from the surface only.</summary>
    public float radiusThickness = 1f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Offset and rotation (Euler degrees) of the shape relative to the emitter.</summary>
    public Vector3 position;
    public Vector3 rotation;
    /// <summary>0 keeps the shape's direction, 1 replaces it with a random one.</summary>
    public float randomDirectionAmount;
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public ParticleCurve size = ParticleCurve.Constant(1f);
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public ParticleGradient color = ParticleGradient.Linear(Color.white, Color.white);
}

public sealed class ParticleCollisionModule
{
    public bool enabled;
    /// <summary>Layers the particles hit (bit per layer); -1 for all.</summary>
    public int collidesWith = -1;
    /// <summary>Fraction of its lifetime a particle loses at a hit; 1 ends it there.</summary>
    public float lifetimeLoss = 1f;
    /// <summary>Speed kept, reversed, by a particle that survives a hit.</summary>
    public float bounce = 0.3f;
    /// <summary>Report hits to <see cref="IParticleCollisionHandler"/>s on the system's object.</summary>
    public bool sendCollisionMessages = true;
    /// <summary>The world to test against; null uses the host's (<see cref="ParticleSystemManager.collisionWorld"/>).</summary>
    public IParticleCollisionWorld? world;
}

public sealed class ParticleRendererModule
{
    public bool enabled = true;
    public bool additive;
    public Sprite? sprite;
    public int renderOrder = 500;
}

/// <summary>One live particle, stored by value.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space.</summary>
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public float rotation;
    public Color startColor;

    public readonly float lifeFraction => lifetime > 0f ? age / lifetime : 1f;
}
