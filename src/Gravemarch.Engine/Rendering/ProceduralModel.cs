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
        Matrix4x4.CreateScale(poseScale)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(restRotation * poseRotation))
        * Matrix4x4.CreateTranslation(restPosition + poseOffset);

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
        Matrix4x4.CreateScale(size)
        * Matrix4x4.CreateFromQuaternion(rotation == default ? Quaternion.Identity : rotation)
        * Matrix4x4.CreateTranslation(offset);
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
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var local = b.localMatrix;
            into[i] = b.parent >= 0 ? local * into[b.parent] : local;
        }
    }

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
