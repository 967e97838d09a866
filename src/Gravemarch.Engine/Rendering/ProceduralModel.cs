using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gravemarch.Engine;

/// <summary>
/// A joint of a procedural model. The rest values place it in its parent's space; the pose
/// values are what an animator changes each frame (applied on top of the rest values).
/// </summary>
public sealed class ModelBone
{
    public string name;
    /// <summary>Index of the parent bone, or -1 for a root. Parents always come before children.</summary>
    public int parent;
    public Vector3 restPosition;
    public Quaternion restRotation = Quaternion.Identity;
    public Quaternion poseRotation = Quaternion.Identity;
    public Vector3 poseOffset;
    public Vector3 poseScale = Vector3.One;

    public ModelBone(string name, int parent, Vector3 restPosition, Quaternion restRotation)
    {
        this.name = name;
        this.parent = parent;
        this.restPosition = restPosition;
        this.restRotation = restRotation;
    }

    public void ResetPose()
    {
        poseRotation = Quaternion.Identity;
        poseOffset = Vector3.Zero;
        poseScale = Vector3.One;
    }

    /// <summary>The bone's matrix in its parent's space with the current pose.</summary>
    public Matrix4x4 localMatrix =>
        AffineMath.Compose(poseScale, Quaternion.Normalize(restRotation * poseRotation), restPosition + poseOffset);

    internal ModelBone Copy() => new(name, parent, restPosition, restRotation)
    {
        poseRotation = poseRotation,
        poseOffset = poseOffset,
        poseScale = poseScale,
    };
}

/// <summary>
/// One primitive of a model, attached to a bone. <see cref="size"/> scales the unit shape
/// (see <see cref="PrimitiveShape"/>); offset and rotation place it in the bone's space.
/// </summary>
public struct ModelPart
{
    public int bone;
    public PrimitiveShape shape;
    public Vector3 offset;
    public Quaternion rotation;
    public Vector3 size;
    public Color color;
    public bool unlit;

    /// <summary>The part's matrix in its bone's space.</summary>
    public readonly Matrix4x4 localMatrix =>
        AffineMath.Compose(size, rotation == default ? Quaternion.Identity : rotation, offset);
}

/// <summary>Scale-rotate-translate matrices built in one go instead of three products.</summary>
internal static class AffineMath
{
    /// <summary>The same matrix as CreateScale(s) * CreateFromQuaternion(q) * CreateTranslation(t).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 Compose(Vector3 s, Quaternion q, Vector3 t)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.X, 2f * (xy + wz) * s.X, 2f * (xz - wy) * s.X, 0f,
            2f * (xy - wz) * s.Y, (1f - 2f * (zz + xx)) * s.Y, 2f * (yz + wx) * s.Y, 0f,
            2f * (xz + wy) * s.Z, 2f * (yz - wx) * s.Z, (1f - 2f * (yy + xx)) * s.Z, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    /// <summary>
    /// An upper bound of how much a matrix's linear part stretches any vector: exact for
    /// rotation with scale, never too small with shear (Gershgorin on the rows' Gram matrix).
    /// </summary>
    public static float MaxStretch(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        float ab = MathF.Abs(Vector3.Dot(a, b)), ac = MathF.Abs(Vector3.Dot(a, c)), bc = MathF.Abs(Vector3.Dot(b, c));
        float g = MathF.Max(a.LengthSquared() + ab + ac, MathF.Max(b.LengthSquared() + ab + bc, c.LengthSquared() + ac + bc));
        return MathF.Sqrt(g);
    }
}

/// <summary>
/// A tree of named bones carrying primitive parts: the figures, walls and props of the game
/// are built from these in code. Each renderer owns its own copy, because the pose lives in the bones.
/// </summary>
public sealed class ProceduralModel
{
    public string name { get; }
    public readonly List<ModelBone> bones = new();
    public readonly List<ModelPart> parts = new();
    internal object? owner;

    // What the renderer reuses every frame while the parts stay as they are: each part's matrix
    // in its bone's space and, per bone, a sphere around its parts (bone space; xyz centre,
    // w radius, negative when the bone carries none). The last sphere covers parts on no bone.
    private ModelPart[] partSnapshot = [];
    private int snapshotCount = -1;
    private int snapshotBones = -1;
    internal Matrix4x4[] partLocal = [];
    internal Vector4[] boneSpheres = [];

    public ProceduralModel(string name) => this.name = name;

    public int FindBone(string boneName)
    {
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].name == boneName) return i;
        }
        return -1;
    }

    public ModelBone? GetBone(string boneName)
    {
        int i = FindBone(boneName);
        return i < 0 ? null : bones[i];
    }

    /// <summary>A deep copy (bones with their current pose and parts); not owned by any renderer.</summary>
    public ProceduralModel Clone()
    {
        var m = new ProceduralModel(name);
        foreach (var b in bones) m.bones.Add(b.Copy());
        m.parts.AddRange(parts);
        return m;
    }

    public void ResetPose()
    {
        foreach (var b in bones) b.ResetPose();
    }

    /// <summary>Fills <paramref name="into"/> with every bone's matrix in model space.</summary>
    public void ComputeBoneMatrices(Span<Matrix4x4> into)
    {
        if (into.Length < bones.Count) throw new ArgumentException("span shorter than the bone count", nameof(into));
        ComputeBoneMatrices(into, Matrix4x4.Identity, false);
    }

    /// <summary>Every bone's matrix with the roots placed by <paramref name="root"/> (world space when it is the object's matrix).</summary>
    internal void ComputeBoneMatrices(Span<Matrix4x4> into, in Matrix4x4 root, bool applyRoot = true)
    {
        var list = CollectionsMarshal.AsSpan(bones);
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            var local = b.localMatrix;
            into[i] = b.parent >= 0 ? local * into[b.parent] : applyRoot ? local * root : local;
        }
    }

    /// <summary>Rebuilds the per-part cache when a part or the bone count changed since the last call.</summary>
    internal void RefreshPartCache()
    {
        var current = CollectionsMarshal.AsSpan(parts);
        if (snapshotCount == current.Length && snapshotBones == bones.Count
            && MemoryMarshal.AsBytes(current).SequenceEqual(MemoryMarshal.AsBytes(partSnapshot.AsSpan(0, current.Length))))
        {
            return;
        }
        if (partSnapshot.Length < current.Length)
        {
            partSnapshot = new ModelPart[current.Length];
            partLocal = new Matrix4x4[current.Length];
        }
        current.CopyTo(partSnapshot);
        snapshotCount = current.Length;
        snapshotBones = bones.Count;
        for (int i = 0; i < current.Length; i++) partLocal[i] = current[i].localMatrix;

        int slots = bones.Count + 1;
        if (boneSpheres.Length != slots) boneSpheres = new Vector4[slots];
        for (int s = 0; s < slots; s++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool any = false;
            foreach (ref readonly var p in current)
            {
                if (SlotOf(p.bone) != s) continue;
                float r = p.size.Length() * 0.5f;
                min = Vector3.Min(min, p.offset - new Vector3(r));
                max = Vector3.Max(max, p.offset + new Vector3(r));
                any = true;
            }
            if (!any)
            {
                boneSpheres[s] = new Vector4(0, 0, 0, -1f);
                continue;
            }
            var centre = (min + max) * 0.5f;
            float radius = 0f;
            foreach (ref readonly var p in current)
            {
                if (SlotOf(p.bone) == s) radius = MathF.Max(radius, Vector3.Distance(p.offset, centre) + p.size.Length() * 0.5f);
            }
            boneSpheres[s] = new Vector4(centre, radius);
        }
    }

    private Vector2[] reachScratch = [];

    /// <summary>
    /// A radius around the model's origin that holds every part at the current pose, found
    /// without building matrices: rotations keep lengths, so each bone only adds its offset
    /// and multiplies by its largest scale. Loose but never too small. Call after <see cref="RefreshPartCache"/>.
    /// </summary>
    internal float PoseReach()
    {
        var list = CollectionsMarshal.AsSpan(bones);
        if (reachScratch.Length < list.Length) reachScratch = new Vector2[list.Length];
        var spheres = boneSpheres;
        float reach = 0f;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            // x: how far the bone's origin can be from the model's; y: how much its space is stretched.
            var up = b.parent >= 0 ? reachScratch[b.parent] : new Vector2(0f, 1f);
            var sc = Vector3.Abs(b.poseScale);
            float o = up.X + up.Y * (b.restPosition + b.poseOffset).Length();
            float k = up.Y * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
            reachScratch[i] = new Vector2(o, k);
            var sp = spheres[i];
            if (sp.W >= 0f) reach = MathF.Max(reach, o + k * (new Vector3(sp.X, sp.Y, sp.Z).Length() + sp.W));
        }
        var loose = spheres[^1];
        if (loose.W >= 0f) reach = MathF.Max(reach, new Vector3(loose.X, loose.Y, loose.Z).Length() + loose.W);
        return reach;
    }

    /// <summary>The bone slot of a part: its bone, or the extra last slot when the index is out of range.</summary>
    internal int SlotOf(int bone) => (uint)bone < (uint)bones.Count ? bone : bones.Count;

    /// <summary>Centre and radius of a sphere around every part at the rest pose, in model space.</summary>
    public (Vector3 center, float radius) ComputeRestBounds()
    {
        if (parts.Count == 0) return (Vector3.Zero, 0f);
        var saved = new (Quaternion r, Vector3 o, Vector3 s)[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            saved[i] = (bones[i].poseRotation, bones[i].poseOffset, bones[i].poseScale);
            bones[i].ResetPose();
        }
        Span<Matrix4x4> mats = bones.Count <= 64 ? stackalloc Matrix4x4[bones.Count] : new Matrix4x4[bones.Count];
        ComputeBoneMatrices(mats);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            var m = p.localMatrix * (p.bone >= 0 && p.bone < mats.Length ? mats[p.bone] : Matrix4x4.Identity);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        for (int i = 0; i < bones.Count; i++) (bones[i].poseRotation, bones[i].poseOffset, bones[i].poseScale) = saved[i];
        var center = (min + max) * 0.5f;
        return (center, (max - min).Length() * 0.5f);
    }
}

/// <summary>
/// Authors a <see cref="ProceduralModel"/> in code. Parts attach to the current bone (the one
/// last added or chosen with <see cref="At"/>):
/// <c>new ModelBuilder("Zombie").Bone("Hips", null, new(0, 1, 0)).Box(new(0.4f, 0.2f, 0.25f), skin)...Build()</c>.
/// </summary>
public sealed class ModelBuilder
{
    private readonly ProceduralModel model;
    private int current = -1;

    public ModelBuilder(string name) => model = new ProceduralModel(name);

    /// <summary>Index of the current bone (-1 before any bone: parts then use the model origin).</summary>
    public int currentBone => current;

    public ModelBuilder Bone(string name, string? parent, Vector3 position, Quaternion? rotation = null)
    {
        int p = -1;
        if (parent is not null)
        {
            p = model.FindBone(parent);
            if (p < 0) throw new ArgumentException($"model '{model.name}' has no bone '{parent}'", nameof(parent));
        }
        return Bone(name, p, position, rotation);
    }

    public ModelBuilder Bone(string name, int parent, Vector3 position, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent < -1 || parent >= model.bones.Count) throw new ArgumentOutOfRangeException(nameof(parent));
        if (model.FindBone(name) >= 0) throw new ArgumentException($"model '{model.name}' already has a bone '{name}'", nameof(name));
        model.bones.Add(new ModelBone(name, parent, position, rotation ?? Quaternion.Identity));
        current = model.bones.Count - 1;
        return this;
    }

    /// <summary>Makes an existing bone the one new parts attach to.</summary>
    public ModelBuilder At(string bone)
    {
        int i = model.FindBone(bone);
        if (i < 0) throw new ArgumentException($"model '{model.name}' has no bone '{bone}'", nameof(bone));
        current = i;
        return this;
    }

    public ModelBuilder Part(PrimitiveShape shape, Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false)
    {
        if (current < 0 && model.bones.Count == 0)
        {
            // A model without bones still needs one to hang parts on.
            model.bones.Add(new ModelBone("Root", -1, Vector3.Zero, Quaternion.Identity));
            current = 0;
        }
        model.parts.Add(new ModelPart
        {
            bone = current,
            shape = shape,
            size = size,
            color = color,
            offset = offset,
            rotation = rotation ?? Quaternion.Identity,
            unlit = unlit,
        });
        return this;
    }

    public ModelBuilder Box(Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false) =>
        Part(PrimitiveShape.Box, size, color, offset, rotation, unlit);

    public ModelBuilder Sphere(float diameter, Color color, Vector3 offset = default, bool unlit = false) =>
        Part(PrimitiveShape.Sphere, new Vector3(diameter), color, offset, null, unlit);

    public ModelBuilder Ellipsoid(Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false) =>
        Part(PrimitiveShape.Sphere, size, color, offset, rotation, unlit);

    /// <summary>A cylinder along the bone's Y axis, centred on the offset.</summary>
    public ModelBuilder Cylinder(float diameter, float height, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false) =>
        Part(PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter), color, offset, rotation, unlit);

    /// <summary>A capsule along Y; <paramref name="height"/> includes the rounded ends.</summary>
    public ModelBuilder Capsule(float diameter, float height, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false) =>
        Part(PrimitiveShape.Capsule, new Vector3(diameter, MathF.Max(height, diameter), diameter), color, offset, rotation, unlit);

    /// <summary>A cone along Y with its base at offset − height/2 and its tip at offset + height/2.</summary>
    public ModelBuilder Cone(float diameter, float height, Color color, Vector3 offset = default, Quaternion? rotation = null, bool unlit = false) =>
        Part(PrimitiveShape.Cone, new Vector3(diameter, height, diameter), color, offset, rotation, unlit);

    public ProceduralModel Build() => model;
}
