using Gravemarch.Game.Units.Army;
using Gravemarch.Game.Units.Items;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// The 3D figure a unit's or item's icon is rendered from: the parts of its own template at rest,
/// seen from the front and a little to the side and above, framed to fill a square picture.
/// </summary>
public static class IconFigures
{
    public const float FieldOfView = 28f;
    /// <summary>Share of the picture's half-width the figure's larger side fills.</summary>
    public const float Fill = 0.86f;

    // From in front of the figure (it faces +z), to its right and a little above.
    private static readonly Vector3 ViewFrom = Vector3.Normalize(new Vector3(0.62f, 0.42f, 1f));
    // Light from over the viewer's left shoulder.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.45f, -0.75f, -0.55f));

    /// <summary>The display model "Army UI/" + id, or null when the unit has none.</summary>
    public static RenderList? ForUnit(string armyId, int size) => Frame(Collect(ArmyControl.DisplayTemplatePrefix + armyId), size);

    /// <summary>The battle template "Item/" + id, or null for items drawn only as effects (support items).</summary>
    public static RenderList? ForItem(string itemId, int size) => Frame(Collect(ItemControl.TemplatePrefix + itemId), size);

    /// <summary>
    /// The parts of every shown model in the template, in the template's space. The template is put
    /// together switched off and thrown away at once, so none of its behaviours ever wakes.
    /// </summary>
    public static List<MeshDraw> Collect(string templatePath)
    {
        var meshes = new List<MeshDraw>();
        if (Resources.Load(templatePath) is not { } template) return meshes;
        var host = GameHost.Current;
        host.BeginConstruct();
        GameObject? root = null;
        try
        {
            root = EngineObject.Instantiate(template);
            root.SetActive(false);
            foreach (var r in root.GetComponentsInChildren<ModelRenderer>(includeInactive: true))
            {
                if (r.model is not { } m || !r.visible || !r.enabled || !ShownUnder(r.transform, root.transform)) continue;
                var pose = new Matrix4x4[m.bones.Count];
                m.ComputeBoneMatrices(pose);
                var world = r.transform.localToWorldMatrix;
                foreach (var p in m.parts)
                {
                    var onBone = (uint)p.bone < (uint)pose.Length ? p.localMatrix * pose[p.bone] : p.localMatrix;
                    meshes.Add(new MeshDraw { shape = p.shape, world = onBone * world, color = p.color * r.tint, unlit = p.unlit });
                }
            }
        }
        finally
        {
            if (root is not null) EngineObject.DestroyImmediate(root);
            host.EndConstruct();
        }
        return meshes;
    }

    // Parts switched off in the template (blink lamps between blinks, effects) stay out of the picture.
    private static bool ShownUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null && !ReferenceEquals(x, root); x = x.parent)
        {
            if (!x.gameObject.activeSelf) return false;
        }
        return true;
    }

    /// <summary>A square render list that shows all of <paramref name="meshes"/>, or null when there is nothing to show.</summary>
    public static RenderList? Frame(List<MeshDraw> meshes, int size)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        if (meshes.Count == 0) return null;
        var corners = Corners(meshes);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        var target = (min + max) * 0.5f;
        float radius = MathF.Max(Vector3.Distance(min, max) * 0.5f, 0.01f);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float distance = radius / tanHalf;
        // Recentre on the figure as the camera sees it, then pull in until its larger side fills the frame.
        for (int pass = 0; pass < 4; pass++)
        {
            var view = Matrix4x4.CreateLookAtLeftHanded(target + ViewFrom * distance, target, Vector3.UnitY);
            float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, view);
                float z = MathF.Max(p.Z, 0.01f);
                u0 = MathF.Min(u0, p.X / z);
                u1 = MathF.Max(u1, p.X / z);
                v0 = MathF.Min(v0, p.Y / z);
                v1 = MathF.Max(v1, p.Y / z);
            }
            Matrix4x4.Invert(view, out var toWorld);
            var right = Vector3.TransformNormal(Vector3.UnitX, toWorld);
            var up = Vector3.TransformNormal(Vector3.UnitY, toWorld);
            target += (right * ((u0 + u1) * 0.5f) + up * ((v0 + v1) * 0.5f)) * distance;
            float half = MathF.Max(u1 - u0, v1 - v0) * 0.5f;
            distance *= half / (tanHalf * Fill);
        }
        var eye = target + ViewFrom * distance;
        var list = new RenderList
        {
            hasCamera = true,
            view = Matrix4x4.CreateLookAtLeftHanded(eye, target, Vector3.UnitY),
            projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * Mathf.Deg2Rad, 1f,
                MathF.Max(0.02f, distance - radius * 2f), distance + radius * 2f),
            cameraPosition = eye,
            clearColor = Color.clear,
            lightDirection = Light,
            ambient = new Color(0.6f, 0.6f, 0.64f),
            fogColor = Color.clear,
            screenWidth = size,
            screenHeight = size,
        };
        list.meshes.AddRange(meshes);
        return list;
    }

    private static List<Vector3> Corners(List<MeshDraw> meshes)
    {
        var corners = new List<Vector3>(meshes.Count * 8);
        foreach (var m in meshes)
        {
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                corners.Add(Vector3.Transform(local, m.world));
            }
        }
        return corners;
    }

    /// <summary>Where a point falls in the picture, from -1 to 1 each way (tests and checks).</summary>
    public static Vector2 ToFrame(RenderList list, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(list);
        var clip = Vector4.Transform(new Vector4(world, 1f), list.view * list.projection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>The eight corners of every part, in world space (tests and checks).</summary>
    public static IReadOnlyList<Vector3> PartCorners(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return Corners(list.meshes);
    }
}
