namespace Gravemarch.Engine;

/// <summary>
/// A shape on the object's layer that physics queries and triggers see while the collider is
/// enabled on an active object. Shapes follow the transform's world position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool trigger;
    private Vector3 centerValue;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal Transform? tr;
    internal int syncedVersion;
    internal WorldShape shape;
    internal Bounds aabb;
    internal int cx0, cz0, cx1, cz1;
    internal bool inLarge;
    internal bool inCells;
    internal int queryStamp;
    internal int triggerSlot = -1;
    internal int layerBit;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    /// <summary>World-space box around the shape as of the last physics sync.</summary>
    public Bounds bounds => world is not null ? aabb : ComputeShape().GetBounds();

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Nearest point of the shape to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = world is not null ? shape : ComputeShape();
        if (s.kind == ShapeKind.Box) return ShapeMath.ClosestPointOnBox(position, s);
        var onSeg = ShapeMath.ClosestPointOnSegment(position, s.a, s.b);
        var d = position - onSeg;
        float len = d.Length();
        return len <= s.radius ? position : onSeg + d / len * s.radius;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = Vec.NormalizedOrZero(ray.direction);
        if (dir == Vector3.Zero) return false;
        var s = world is not null ? shape : ComputeShape();
        if (!ShapeMath.Raycast(s, ray.origin, dir, maxDistance, out float dist, out var n)) return false;
        hit = new RaycastHit(ray.origin + dir * dist, n, dist, this);
        return true;
    }

    internal abstract WorldShape ComputeShape();

    protected void ShapeChanged() => world?.Resync(this);

    protected override void OnEnable()
    {
        tr = transform;
        GameHost.Current.GetSystem<PhysicsWorld>().Register(this);
    }

    protected override void OnDisable() => world?.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        return WorldShape.Sphere(t.TransformPoint(center), radiusValue * MaxAbs(t.lossyScale));
    }
}

/// <summary>A box that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        return WorldShape.Box(t.TransformPoint(center), sizeValue * 0.5f * Vector3.Abs(t.lossyScale), t.rotation);
    }
}

/// <summary>A capsule along the local X (0), Y (1) or Z (2) axis; height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (X), 1 (Y) or 2 (Z)");
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        Vector3 localAxis;
        float axial, radial;
        switch (directionValue)
        {
            case 0: localAxis = Vector3.UnitX; axial = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case 2: localAxis = Vector3.UnitZ; axial = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: localAxis = Vector3.UnitY; axial = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        float r = radiusValue * radial;
        float halfLen = MathF.Max(heightValue * axial * 0.5f - r, 0f);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, t.rotation);
        return WorldShape.Capsule(c - axis * halfLen, c + axis * halfLen, r);
    }
}

/// <summary>Marks an object as a moving body; colliders below it report it as their attached body.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
}
