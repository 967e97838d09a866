using System.Runtime.ExceptionServices;

namespace Gravemarch.Engine;

/// <summary>What particles collide with; the physics world implements it.</summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// The first collider on a layer in <paramref name="mask"/> along the segment from
    /// <paramref name="from"/> to <paramref name="to"/>: its hit point and the object hit (a
    /// GameObject or a component on one).
    /// </summary>
    bool Raycast(Vector3 from, Vector3 to, int mask, out Vector3 point, out object? hitObject);
}

/// <summary>Told, once per fixed step and object, that particles of a system on this object hit it.</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(GameObject other);
}

/// <summary>Told when a system with <see cref="ParticleStopAction.Callback"/> has stopped and emptied.</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped();
}

/// <summary>Simulates every enabled particle system: in each fixed step with game time, or after Update with real time.</summary>
public sealed class ParticleSystemManager : EngineSystem
{
    private readonly ActiveSet<ParticleSystem> systems = new();
    private int seedSequence = 0x5EED;

    public override int order => 200;

    /// <summary>The world particles collide with: the host's physics colliders unless replaced; null means no collisions.</summary>
    public IParticleCollisionWorld? collisionWorld { get; set; } = PhysicsParticleCollisionWorld.Instance;

    public int count => systems.liveCount;

    internal int NextSeed() => seedSequence = unchecked(seedSequence * 1103515245 + 12345) & 0x7FFFFFFF;

    internal void Add(ParticleSystem ps) => systems.Add(ps, ref ps.managerSlot);

    internal void Remove(ParticleSystem ps) => systems.Remove(ref ps.managerSlot);

    protected internal override void FixedStep() => Run(unscaled: false, Time.fixedDeltaTime);

    protected internal override void AfterUpdate() => Run(unscaled: true, Time.unscaledDeltaTime);

    private void Run(bool unscaled, float dt)
    {
        ExceptionDispatchInfo? first = null;
        int n = systems.count;
        var items = systems.items;
        for (int i = 0; i < n; i++)
        {
            var ps = items[i];
            if (ps is null || ps.destroyed || ps.main.useUnscaledTime != unscaled) continue;
            try
            {
                ps.Step(dt);
            }
            catch (Exception e)
            {
                // A faulty hit handler must not stop every other effect; the first fault still surfaces.
                if (first is null) first = ExceptionDispatchInfo.Capture(e);
                else Debug.LogError($"ParticleSystem on '{ps.name}': {e}");
            }
        }
        systems.Compact(static (p, slot) => p.managerSlot = slot);
        first?.Throw();
    }
}
