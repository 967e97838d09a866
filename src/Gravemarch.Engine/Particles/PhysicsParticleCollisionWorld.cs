namespace Gravemarch.Engine;

/// <summary>Particle collisions against the host's physics colliders (solid ones only, unless told otherwise).</summary>
public sealed class PhysicsParticleCollisionWorld : IParticleCollisionWorld
{
    public static PhysicsParticleCollisionWorld Instance { get; } = new();

    /// <summary>Triggers are sensing volumes, not surfaces, so particles pass through them by default.</summary>
    public QueryTriggerInteraction triggers { get; init; } = QueryTriggerInteraction.Ignore;

    public bool Raycast(Vector3 from, Vector3 to, int mask, out Vector3 point, out object? hitObject)
    {
        var d = to - from;
        float len = d.Length();
        if (len > 1e-6f && Physics.Raycast(from, d / len, out var hit, len, mask, triggers))
        {
            point = hit.point;
            hitObject = hit.collider;
            return true;
        }
        point = default;
        hitObject = null;
        return false;
    }
}
