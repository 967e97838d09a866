using System.Runtime.InteropServices;

namespace Gravemarch.Engine;

/// <summary>
/// Base of the scene's drawable behaviours: joins the frame's render list while enabled on an
/// active object and leaves it when disabled or destroyed.
/// </summary>
public abstract class Renderer : Behaviour, IRenderContributor
{
    private RenderSystem? registeredWith;

    /// <summary>Hides the renderer without disabling the behaviour (blinking, culling by game rules).</summary>
    public bool visible = true;

    public virtual int renderOrder => 0;

    protected override void OnEnable()
    {
        registeredWith = GameHost.Current.GetSystem<RenderSystem>();
        registeredWith.Add(this);
    }

    protected override void OnDisable()
    {
        registeredWith?.Remove(this);
        registeredWith = null;
    }

    /// <summary>Whether this renderer is in the frame's list of contributors.</summary>
    public bool isRegistered => registeredWith is not null;

    /// <summary>Centre of the drawn shape in world space.</summary>
    public virtual Vector3 boundsCenter => transform.position;

    /// <summary>Radius of a sphere around the drawn shape in world units.</summary>
    public virtual float boundsRadius => 0.5f;

    /// <summary>
    /// Whether the main camera sees this renderer now (drawn, enabled, and its bounds on screen).
    /// Works in headless runs too, since it only needs the camera's maths.
    /// </summary>
    public bool isVisible
    {
        get
        {
            if (!visible || !isActiveAndEnabled) return false;
            var cam = Camera.main;
            return cam is not null && IsVisibleTo(cam);
        }
    }

    public bool IsVisibleTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var c = boundsCenter;
        float depth = Vector3.Dot(c - camera.transform.position, camera.transform.forward);
        float r = boundsRadius;
        if (depth + r <= camera.nearClipPlane) return false;
        // The bounds' radius in pixels at that depth lets objects half off screen still count.
        float tanHalf = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float pixels = r / MathF.Max(depth, camera.nearClipPlane) * Screen.height / (2f * tanHalf);
        if (depth <= camera.nearClipPlane) return true;
        return camera.IsVisible(c, pixels);
    }

    public abstract void Contribute(RenderList list, Camera? camera);
}

/// <summary>Draws a procedural model: every part on its posed bone, tinted, each frame.</summary>
public class ModelRenderer : Renderer
{
    private ProceduralModel? modelValue;
    private Matrix4x4[] boneMatrices = [];
    private (Vector3 center, float radius) restBounds;

    /// <summary>Multiplies every part's colour (alpha fades the model).</summary>
    public Color tint = Color.white;

    /// <summary>Blends every part toward this colour by its alpha (hit flashes).</summary>
    public Color flash = Color.clear;

    /// <summary>
    /// The drawn model. A model already owned by another renderer is copied, so two renderers
    /// never share one pose.
    /// </summary>
    public ProceduralModel? model
    {
        get
        {
            SettlePose();
            return modelValue;
        }
        set
        {
            if (value is not null && value.owner is not null && !ReferenceEquals(value.owner, this)) value = value.Clone();
            if (modelValue is not null && ReferenceEquals(modelValue.owner, this)) modelValue.owner = null;
            modelValue = value;
            if (value is null) return;
            value.owner = this;
            if (boneMatrices.Length < value.bones.Count) boneMatrices = new Matrix4x4[value.bones.Count];
            restBounds = value.ComputeRestBounds();
        }
    }

    /// <summary>The animator whose last update is not in the bones yet; written when the pose is first read.</summary>
    internal Animator? poseWriter;

    private void SettlePose()
    {
        var a = poseWriter;
        if (a is null) return;
        poseWriter = null;
        a.WritePendingPose(this);
    }

    public ModelBone? GetBone(string bone)
    {
        SettlePose();
        return modelValue?.GetBone(bone);
    }

    public int FindBone(string bone) => modelValue?.FindBone(bone) ?? -1;

    /// <summary>Sets a bone's pose rotation (on top of its rest rotation); unknown bones are ignored.</summary>
    public bool SetBonePose(string bone, Quaternion rotation)
    {
        var b = GetBone(bone);
        if (b is null) return false;
        b.poseRotation = rotation;
        return true;
    }

    public bool SetBonePose(string bone, Quaternion rotation, Vector3 offset)
    {
        var b = GetBone(bone);
        if (b is null) return false;
        b.poseRotation = rotation;
        b.poseOffset = offset;
        return true;
    }

    public bool SetBoneScale(string bone, Vector3 scale)
    {
        var b = GetBone(bone);
        if (b is null) return false;
        b.poseScale = scale;
        return true;
    }

    public void ResetPose()
    {
        SettlePose();
        modelValue?.ResetPose();
    }

    /// <summary>A bone's world matrix with the current pose (muzzles, hands, heads).</summary>
    public Matrix4x4 GetBoneWorldMatrix(int boneIndex)
    {
        SettlePose();
        var m = modelValue ?? throw new InvalidOperationException("no model");
        if ((uint)boneIndex >= (uint)m.bones.Count) throw new ArgumentOutOfRangeException(nameof(boneIndex));
        if (boneMatrices.Length < m.bones.Count) boneMatrices = new Matrix4x4[m.bones.Count];
        m.ComputeBoneMatrices(boneMatrices);
        return boneMatrices[boneIndex] * transform.localToWorldMatrix;
    }

    /// <summary>A point given in a bone's space, in world space (its origin by default).</summary>
    public Vector3 GetBoneWorldPosition(string bone, Vector3 local = default)
    {
        int i = FindBone(bone);
        return i < 0 ? transform.position : Vector3.Transform(local, GetBoneWorldMatrix(i));
    }

    public override Vector3 boundsCenter => transform.TransformPoint(restBounds.center);

    public override float boundsRadius
    {
        get
        {
            var s = transform.lossyScale;
            return restBounds.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        var m = modelValue;
        if (m is null || !visible || !isActiveAndEnabled || tint.a <= 0f) return;
        int boneCount = m.bones.Count;
        if (boneMatrices.Length < boneCount) boneMatrices = new Matrix4x4[boneCount];
        m.RefreshPartCache();
        var world = transform.localToWorldMatrix;
        var frustum = ViewFrustum.For(list, camera);
        // A cheap sphere first: most models off screen go before any bone is posed.
        if (frustum is not null && !frustum.Intersects(world.Translation, m.PoseReach() * AffineMath.MaxStretch(world))) return;
        SettlePose();
        // Bones straight into world space: one product per part below instead of three.
        m.ComputeBoneMatrices(boneMatrices, world);
        if (frustum is not null && !AnyPartInside(m, frustum, world)) return;

        bool flashing = flash.a > 0f;
        var flashRgb = flash with { a = 1f };
        var parts = CollectionsMarshal.AsSpan(m.parts);
        var locals = m.partLocal;
        var bonesWorld = boneMatrices;
        var meshes = list.meshes;
        int start = meshes.Count;
        CollectionsMarshal.SetCount(meshes, start + parts.Length);
        var into = CollectionsMarshal.AsSpan(meshes)[start..];
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var c = p.color * tint;
            if (flashing) c = Color.Lerp(c, flashRgb with { a = c.a }, flash.a);
            ref var d = ref into[i];
            d.shape = p.shape;
            d.world = (uint)p.bone < (uint)boneCount ? locals[i] * bonesWorld[p.bone] : locals[i] * world;
            d.color = c;
            d.unlit = p.unlit;
        }
    }

    /// <summary>Whether any bone's sphere of parts, at the current pose, reaches into the view.</summary>
    private bool AnyPartInside(ProceduralModel m, ViewFrustum frustum, in Matrix4x4 world)
    {
        var spheres = m.boneSpheres;
        int boneCount = m.bones.Count;
        for (int s = 0; s < spheres.Length; s++)
        {
            var sphere = spheres[s];
            if (sphere.W < 0f) continue;
            ref readonly var basis = ref s < boneCount ? ref boneMatrices[s] : ref world;
            var centre = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), basis);
            if (frustum.Intersects(centre, sphere.W * AffineMath.MaxStretch(basis))) return true;
        }
        return false;
    }
}

/// <summary>
/// The six planes of the drawn view, taken from a render list's view and projection and kept
/// while they stay the same, so every renderer of a frame shares one extraction.
/// </summary>
internal sealed class ViewFrustum
{
    [ThreadStatic] private static ViewFrustum? last;

    private Matrix4x4 view, projection;
    private readonly Vector4[] planes = new Vector4[6];

    /// <summary>The frustum to cull against, or null when the list is not the one this camera is drawing.</summary>
    public static ViewFrustum? For(RenderList list, Camera? camera)
    {
        if (camera is null || !list.hasCamera || list.cameraPosition != camera.transform.position) return null;
        var f = last ??= new ViewFrustum();
        if (f.view != list.view || f.projection != list.projection) f.Set(list.view, list.projection);
        return f;
    }

    private void Set(in Matrix4x4 v, in Matrix4x4 p)
    {
        view = v;
        projection = p;
        var m = v * p;
        // Row vectors: clip = (x, y, z, 1) * m, so each clip coordinate is a column of m.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(cw + cx);
        planes[1] = Normalized(cw - cx);
        planes[2] = Normalized(cw + cy);
        planes[3] = Normalized(cw - cy);
        // The backend clips depth at -w (OpenGL), nearer than the projection's own 0: keep the wider one.
        planes[4] = Normalized(cw + cz);
        planes[5] = Normalized(cw - cz);
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : new Vector4(0, 0, 0, 1f);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        var ps = planes;
        for (int i = 0; i < ps.Length; i++)
        {
            if (Vector4.Dot(ps[i], c) < -radius) return false;
        }
        return true;
    }
}

/// <summary>A soft dark disc on the ground under its object, fading as the object rises.</summary>
public class BlobShadow : Renderer
{
    public float radius = 0.5f;
    public float alpha = 0.45f;
    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight;
    /// <summary>Height above the ground at which the shadow has faded out; 0 keeps it constant.</summary>
    public float fadeHeight = 4f;

    public override int renderOrder => -100;

    public override Vector3 boundsCenter
    {
        get
        {
            var p = transform.position;
            return new Vector3(p.X, groundHeight, p.Z);
        }
    }

    public override float boundsRadius => radius * MathF.Abs(transform.lossyScale.X);

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled) return;
        var p = transform.position;
        float a = alpha;
        if (fadeHeight > 0f) a *= Mathf.Clamp01(1f - (p.Y - groundHeight) / fadeHeight);
        if (a <= 0f) return;
        list.shadows.Add(new ShadowDraw { position = new Vector3(p.X, groundHeight, p.Z), radius = boundsRadius, alpha = a });
    }
}

/// <summary>A camera-facing quad: a sprite or a flat colour (flashes, glows, markers).</summary>
public class BillboardRenderer : Renderer
{
    public Vector2 size = Vector2.One;
    public Color color = Color.white;
    public Sprite? sprite;
    public float rotationDegrees;
    public bool additive;
    /// <summary>Offset from the object's position in world space.</summary>
    public Vector3 offset;

    public override int renderOrder => 100;

    public override Vector3 boundsCenter => transform.position + offset;

    public override float boundsRadius => MathF.Max(size.X, size.Y) * 0.5f;

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled || color.a <= 0f) return;
        list.billboards.Add(new BillboardDraw
        {
            position = transform.position + offset,
            size = size,
            color = color,
            sprite = sprite,
            rotationDegrees = rotationDegrees,
            additive = additive,
        });
    }
}

/// <summary>A polyline of camera-facing segments (tracers, lightning).</summary>
public class LineRenderer : Renderer
{
    public readonly List<Vector3> points = new();
    public float width = 0.08f;
    public Color color = Color.white;
    /// <summary>Points are world positions when true, else in this object's space.</summary>
    public bool useWorldSpace = true;
    public bool loop;

    public override int renderOrder => 100;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
    }

    public override Vector3 boundsCenter
    {
        get
        {
            if (points.Count == 0) return transform.position;
            var sum = Vector3.Zero;
            foreach (var p in points) sum += p;
            var c = sum / points.Count;
            return useWorldSpace ? c : transform.TransformPoint(c);
        }
    }

    public override float boundsRadius
    {
        get
        {
            var c = boundsCenter;
            float r = width;
            foreach (var p in points)
            {
                var w = useWorldSpace ? p : transform.TransformPoint(p);
                r = MathF.Max(r, Vector3.Distance(w, c));
            }
            return r;
        }
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled || points.Count < 2 || color.a <= 0f) return;
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        int n = points.Count;
        int segments = loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector3.Transform(points[i], m);
            var b = Vector3.Transform(points[(i + 1) % n], m);
            list.lines.Add(new LineDraw { from = a, to = b, width = width, color = color });
        }
    }
}

/// <summary>Quick primitive objects (props, markers, test scenes).</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveShape shape, string name, Vector3 size, Color color, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<ModelRenderer>();
        r.model = new ModelBuilder(name).Part(shape, size, color).Build();
        return go;
    }

    public static GameObject Box(string name, Vector3 size, Color color, Transform? parent = null, Vector3 position = default) =>
        Create(PrimitiveShape.Box, name, size, color, parent, position);

    public static GameObject Sphere(string name, float diameter, Color color, Transform? parent = null, Vector3 position = default) =>
        Create(PrimitiveShape.Sphere, name, new Vector3(diameter), color, parent, position);

    public static GameObject Cylinder(string name, float diameter, float height, Color color, Transform? parent = null, Vector3 position = default) =>
        Create(PrimitiveShape.Cylinder, name, new Vector3(diameter, height, diameter), color, parent, position);

    /// <summary>Adds a part to an object's model renderer (made if missing), on the model's root bone.</summary>
    public static ModelRenderer AddPart(GameObject go, PrimitiveShape shape, Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var r = go.GetComponent<ModelRenderer>() ?? go.AddComponent<ModelRenderer>();
        var m = r.model ?? new ProceduralModel(go.name);
        if (m.bones.Count == 0) m.bones.Add(new ModelBone("Root", -1, Vector3.Zero, Quaternion.Identity));
        m.parts.Add(new ModelPart { bone = 0, shape = shape, size = size, color = color, offset = offset, rotation = rotation ?? Quaternion.Identity });
        r.model = m;
        return r;
    }
}
