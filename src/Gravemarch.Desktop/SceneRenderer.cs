/*
 * Draws a render list's 3D content through raylib. Draw and DrawOffscreen both lead to DrawScene,
 * which sets the matrices and uniforms, draws opaque parts, then shadows, then translucent parts
 * from far to near, then lines and billboards. The later stages test against the depth the opaque
 * parts left, so this order matters. Each part goes through DrawPrimitive, which picks a unit
 * mesh, to Mesh, which either adds it to an instanced batch or draws it at once. Fields such as
 * batching, opaquePass and partColor carry the state of the current pass between these methods.
 */
using System.Numerics;
using Gravemarch.Engine;
using Raylib_cs;
using EColor = Gravemarch.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Gravemarch.Desktop;

/// <summary>
/// Draws the 3D part of a render list: lit primitives, ground shadows, billboards and lines.
/// The engine's matrices are left-handed and row-major; raylib wants column-major, so every
/// matrix is transposed on the way in. The engine's world is mirrored against raylib's
/// meshes, which flips their winding: opaque parts cull with the winding turned round (<see cref="CullFor"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// raylib finds mvp, matModel and matNormal by these names and fills them in for each DrawMesh
    /// call, so renaming them would break the transforms.
    /// </summary>
    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog applies to unlit parts as well. With a range of 25 to 90, a point 57.5 units from the
    /// eye is mixed halfway to the fog colour, scaled by the fog's alpha. The 0.001 floor avoids
    /// dividing by zero when both ends are equal. The same source is handed to the instanced
    /// drawer, so a change here affects both ways of drawing.
    /// </summary>
    private const string FragmentShader =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 toEye = viewPos - fragPosition;
            vec3 c = base;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Sky above, earth below: faces turned down stay a little darker than the ambient.
                float hemi = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.7, 1.15, hemi);
                float rim = pow(1.0 - max(dot(n, normalize(toEye)), 0.0), 3.0) * 0.12;
                c = base * (amb + vec3(0.78) * diffuse) + vec3(rim);
            }
            float f = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(c, fogColor.rgb, f), colDiffuse.a);
        }
        """;

    private readonly Shader shader;
    private Material material;
    /// <summary>
    /// Indexed by the mesh slots below, so the order of the makers in the constructor and the slot
    /// numbers must change together.
    /// </summary>
    private readonly Mesh[] unitMeshes;
    // Batches opaque primitives when the GPU draws instanced meshes; null draws them one by one.
    private readonly InstancedMeshes? instanced;
    /// <summary>
    /// True while opaque parts are being collected for instancing; Mesh then queues a part instead
    /// of drawing it.
    /// </summary>
    private bool batching;
    private RColor partColor;
    private bool partUnlit;
    // Mesh slots: box and quad, then each round shape at every level of detail, capsules by end ratio.
    private const int BoxMesh = 0, QuadMesh = 1, SphereMesh = 2;
    /// <summary>
    /// Has to stay above the slot fields that use it: static initialisers run in the order they are
    /// written, and LevelCount would still be 0 for any placed earlier.
    /// </summary>
    private static readonly int LevelCount = LowPolyMeshes.Levels.Length;
    /// <summary>
    /// If there were three levels, spheres would take slots 2 to 4, cylinders 5 to 7, cones 8 to
    /// 10, and capsules would start at 11.
    /// </summary>
    private static readonly int CylinderMesh = SphereMesh + LevelCount, ConeMesh = CylinderMesh + LevelCount, CapsuleMesh = ConeMesh + LevelCount;
    private Matrix4x4 frameView;
    /// <summary>
    /// Set once per scene and used to choose levels of detail. A vertical scale of 1.732 on a
    /// screen 1080 high gives about 935 pixels for one unit at depth 1.
    /// </summary>
    private float pixelsPerUnitAtDepth1;
    private readonly int locLight, locAmbient, locFog, locFogRange, locView, locUnlit;
    private readonly Raylib_cs.Texture2D softDisc;
    private readonly GpuTextures textures;
    /// <summary>
    /// Indices into the list's meshes, kept as a field so that the storage is reused from scene to
    /// scene.
    /// </summary>
    private readonly List<int> translucent = new();

    public float fogStart = 25f;
    public float fogEnd = 90f;
    /// <summary>
    /// Reset by Draw alone; DrawOffscreen adds its draws to the current count.
    /// </summary>
    public int drawCalls { get; private set; }
    private readonly FrameStats? stats = FrameStats.FromEnvironment();

    /// <summary>
    /// Loads shaders, meshes and textures onto the GPU, so raylib's window must be open before this
    /// runs.
    /// </summary>
    public SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the lighting shader did not compile");
        locLight = Raylib.GetShaderLocation(shader, "lightDir");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locFog = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locView = Raylib.GetShaderLocation(shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // Kept as functions so that the same list, in the same order, also serves the instanced
        // drawer; a slot then means the same shape in both.
        var makers = new List<Func<Mesh>> { () => Raylib.GenMeshCube(1f, 1f, 1f), () => Raylib.GenMeshPlane(1f, 1f, 1, 1) };
        foreach (var (slices, rings) in LowPolyMeshes.Levels) makers.Add(() => LowPolyMeshes.Sphere(slices, rings));
        foreach (var (slices, _) in LowPolyMeshes.Levels) makers.Add(() => LowPolyMeshes.Cylinder(slices));
        foreach (var (slices, _) in LowPolyMeshes.Levels) makers.Add(() => LowPolyMeshes.Cone(slices));
        // Ratio is the outer loop and level the inner one, which is the layout DrawCapsule assumes
        // when it computes ratio * LevelCount + level.
        foreach (var ratio in LowPolyMeshes.CapsuleRatios)
        {
            foreach (var (slices, rings) in LowPolyMeshes.Levels) makers.Add(() => LowPolyMeshes.Capsule(ratio, slices, rings));
        }
        unitMeshes = makers.Select(m => m()).ToArray();

        // White at the centre and fading to clear at the rim; DrawShadows tints it black, so the
        // texture's alpha alone shapes the shadow.
        var img = Raylib.GenImageGradientRadial(128, 128, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        softDisc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDisc, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(softDisc, TextureWrap.Clamp);

        instanced = InstancedMeshes.TryCreate(FragmentShader, makers.ToArray(), Console.Error);
    }

    /// <summary>Whether opaque primitives go out in instanced batches (false: one draw per primitive).</summary>
    public bool instancing => instanced is not null;

    public void Draw(RenderList list)
    {
        stats?.FrameStarted();
        drawCalls = 0;
        DrawScene(list);
        stats?.SceneDrawn(drawCalls, list.meshes.Count);
    }

    /// <summary>Draws a list into the current target without counting it as a frame (icon pictures).</summary>
    public void DrawOffscreen(RenderList list) => DrawScene(list);

    private void DrawScene(RenderList list)
    {
        if (!list.hasCamera) return;
        // Sends out whatever raylib has queued so far, which would otherwise be drawn with the
        // matrices and depth state set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(list.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(list.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides are drawn by default, as translucent parts, shadows and billboards need; Mesh
        // turns culling on just around each opaque draw.
        Rlgl.DisableBackfaceCulling();
        SetFrameUniforms(list);
        frameView = list.view;
        // The projection's vertical scale maps a unit at depth 1 to half the screen's height.
        pixelsPerUnitAtDepth1 = list.projection.M22 * 0.5f * Math.Max(list.screenHeight, 1);

        translucent.Clear();
        var meshes = list.meshes;
        batching = instanced is not null;
        opaquePass = true;
        instanced?.Begin();
        for (int i = 0; i < meshes.Count; i++)
        {
            // An alpha of 254/255, about 0.996, already counts as translucent; the small margin
            // below 1 absorbs rounding.
            if (meshes[i].color.a < 0.999f) translucent.Add(i);
            else DrawPrimitive(meshes[i]);
        }
        // The batches must be drawn before the shadows and translucent parts, which rely on the
        // opaque depth being in place.
        if (instanced is not null) drawCalls += instanced.Flush();
        // Translucent parts keep their back-to-front order, so they are drawn one by one.
        batching = false;
        opaquePass = false;
        // Matches neither 0 nor 1, so the first translucent part sends its unlit value again.
        lastUnlit = -1f;

        DrawShadows(list);

        if (translucent.Count > 0)
        {
            var eye = list.cameraPosition;
            // Comparing b with a puts the farthest first: parts 3 and 5 units away compare as 9
            // and 25, and the one at 5 is drawn first. Distance is measured to a part's origin,
            // not its nearest surface.
            translucent.Sort((a, b) => Vector3.DistanceSquared(meshes[b].world.Translation, eye).CompareTo(Vector3.DistanceSquared(meshes[a].world.Translation, eye)));
            // Translucent parts are still hidden by opaque ones but write no depth, so one cannot
            // cut out another behind it.
            Rlgl.DisableDepthMask();
            foreach (var i in translucent) DrawPrimitive(meshes[i]);
            Rlgl.EnableDepthMask();
        }

        DrawBillboardsAndLines(list);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderList list)
    {
        // The direction must not be zero, since normalising it would give NaN. It points the way
        // the light travels; the shader negates it.
        var light = Vector3.Normalize(list.lightDirection);
        Raylib.SetShaderValue(shader, locLight, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(list.ambient.r, list.ambient.g, list.ambient.b), ShaderUniformDataType.Vec3);
        var fog = list.fogColor;
        Raylib.SetShaderValue(shader, locFog, new Vector4(fog.r, fog.g, fog.b, fog.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locView, list.cameraPosition, ShaderUniformDataType.Vec3);
        // The instanced shader is a separate program with its own uniforms, so the frame's values
        // are set there again. Unlit is left out because each batched part brings its own.
        if (instanced is { } inst)
        {
            var s = inst.lightingShader;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightDir"), light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), new Vector3(list.ambient.r, list.ambient.g, list.ambient.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogColor"), new Vector4(fog.r, fog.g, fog.b, fog.a), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "viewPos"), list.cameraPosition, ShaderUniformDataType.Vec3);
        }
    }

    private float lastUnlit = -1f;

    /// <summary>The level of detail a unit shape under <paramref name="world"/> needs for the pixels it spans.</summary>
    private int LevelOnScreen(in Matrix4x4 world)
    {
        // The matrix rows are the part's scaled axes, so this is the longest side of a unit shape:
        // scales of 1, 3 and 2 give 3.
        float across = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        // Depth grows away from the eye in this left-handed view. Taking off half the size
        // measures to about the near side: a part 2 across, centred at depth 11, counts as 10
        // deep.
        float depth = Vector3.Transform(world.Translation, frameView).Z - across * 0.5f;
        // With 935 pixels per unit, that part spans 2 * 935 / 10 = 187 pixels. A part that reaches
        // the eye's plane or lies behind it gets the last level, which also avoids dividing by
        // zero or less.
        return depth > 0f ? LowPolyMeshes.LevelFor(across * pixelsPerUnitAtDepth1 / depth) : LevelCount - 1;
    }

    private void DrawPrimitive(in MeshDraw d)
    {
        partColor = ToRl(d.color);
        partUnlit = d.unlit;
        // The shared shader and material are changed only for direct draws; a batched part takes
        // its colour and unlit flag from the fields set above.
        if (!batching)
        {
            float unlit = d.unlit ? 1f : 0f;
            if (unlit != lastUnlit)
            {
                Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
                lastUnlit = unlit;
            }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = partColor;
        }
        switch (d.shape)
        {
            case PrimitiveShape.Box: Mesh(BoxMesh, d.world); break;
            case PrimitiveShape.Sphere: Mesh(SphereMesh + LevelOnScreen(d.world), d.world); break;
            case PrimitiveShape.Cylinder: Mesh(CylinderMesh + LevelOnScreen(d.world), d.world); break;
            case PrimitiveShape.Cone: Mesh(ConeMesh + LevelOnScreen(d.world), d.world); break;
            case PrimitiveShape.Quad: Mesh(QuadMesh, d.world); break;
            case PrimitiveShape.Capsule: DrawCapsule(d.world); break;
        }
    }

    /// <summary>One mesh, picked by how round its ends must be to stay round however the capsule is stretched.</summary>
    private void DrawCapsule(in Matrix4x4 world)
    {
        float diameterX = new Vector3(world.M11, world.M12, world.M13).Length();
        float diameterZ = new Vector3(world.M31, world.M32, world.M33).Length();
        float height = new Vector3(world.M21, world.M22, world.M23).Length();
        // A capsule with no height has nothing to show and would divide by zero below.
        if (height <= 1e-6f) return;
        // The ends cannot be rounder than half the height, so the ratio stays at or below 0.5.
        // Width 1 and height 2 give 0.5 / 2 = 0.25; width 1 and height 0.6 give 0.3 / 0.6 = 0.5.
        float r = MathF.Min(MathF.Max(diameterX, diameterZ) * 0.5f, height * 0.5f);
        int ratio = LowPolyMeshes.CapsuleRatioIndex(r / height);
        Mesh(CapsuleMesh + ratio * LevelCount + LevelOnScreen(world), world);
    }

    private void Mesh(int mesh, in Matrix4x4 world)
    {
        // The sign of this triple product tells whether the matrix flips handedness. Scales of
        // (-1, 1, 1) give -1 and count as mirrored; (-1, -1, 1) gives 1 and does not.
        bool mirrored = Vector3.Dot(new Vector3(world.M11, world.M12, world.M13),
            Vector3.Cross(new Vector3(world.M21, world.M22, world.M23), new Vector3(world.M31, world.M32, world.M33))) < 0f;
        if (batching)
        {
            instanced!.Add(mesh, partColor, partUnlit, mirrored, world);
            return;
        }
        // Translucent parts show their far side through the near one.
        if (opaquePass)
        {
            Rlgl.EnableBackfaceCulling();
            CullFor(mirrored);
        }
        Raylib.DrawMesh(unitMeshes[mesh], material, Matrix4x4.Transpose(world));
        if (opaquePass) Rlgl.DisableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>
    /// Set for the first pass of DrawScene and cleared before shadows; Mesh culls far sides only
    /// while it is true.
    /// </summary>
    private bool opaquePass;

    /// <summary>
    /// Culls the faces turned away from the eye. The engine's world is mirrored against raylib's,
    /// so an unmirrored part shows its back faces as raylib's front ones.
    /// </summary>
    internal static void CullFor(bool mirrored) => Rlgl.SetCullFace(mirrored ? 1 : 0);

    private void DrawShadows(RenderList list)
    {
        if (list.shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // With depth writes off, overlapping shadows blend instead of one hiding the other.
        Rlgl.DisableDepthMask();
        // rlBegin may start a fresh batch entry with the default texture, so the texture goes after it.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(softDisc.Id);
        foreach (var s in list.shadows)
        {
            // Lifted a little off the ground so it wins the depth test against it.
            float y = s.position.Y + 0.02f;
            float r = s.radius;
            Rlgl.Color4f(0f, 0f, 0f, Math.Clamp(s.alpha, 0f, 1f));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(s.position.X - r, y, s.position.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(s.position.X - r, y, s.position.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(s.position.X + r, y, s.position.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(s.position.X + r, y, s.position.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the queued quads while depth writes are still off; turning them on first would let
        // the shadows write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        drawCalls++;
    }

    private void DrawBillboardsAndLines(RenderList list)
    {
        if (list.billboards.Count == 0 && list.lines.Count == 0) return;
        // Camera axes in world space are the view matrix's first two columns.
        var v = list.view;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        var eye = list.cameraPosition;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();

        if (list.lines.Count > 0)
        {
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            foreach (var l in list.lines)
            {
                var dir = l.to - l.from;
                var mid = (l.from + l.to) * 0.5f;
                // At right angles both to the line and to the direction of the eye, so the flat
                // strip turns its broad side to the camera.
                var side = Vector3.Cross(dir, eye - mid);
                // The product vanishes when the line has no length or points straight at the eye;
                // normalising it would give NaN corners.
                if (side.LengthSquared() < 1e-10f) continue;
                // Half the width goes to each side: 0.1 gives 0.05, and anything thinner than
                // 0.005 is drawn as 0.005.
                side = Vector3.Normalize(side) * (MathF.Max(l.width, 0.005f) * 0.5f);
                Color(l.color);
                Vertex(l.from - side, 0, 0);
                Vertex(l.from + side, 0, 1);
                Vertex(l.to + side, 1, 1);
                Vertex(l.to - side, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            drawCalls++;
        }

        // Ordinary billboards go first and additive ones second, so the blend mode changes once
        // rather than per billboard. A kind with no entries is skipped and adds no draw call.
        foreach (var additive in (ReadOnlySpan<bool>)[false, true])
        {
            bool any = false;
            foreach (var b in list.billboards) any |= b.additive == additive;
            if (!any) continue;
            Rlgl.DrawRenderBatchActive();
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var b in list.billboards)
            {
                if (b.additive != additive) continue;
                // A billboard without a texture uses raylib's plain white one and shows as a solid
                // quad in its own colour.
                uint tex = b.sprite?.texture is { } t ? textures.Get(t).Id : Rlgl.GetTextureIdDefault();
                float a = b.rotationDegrees * Mathf.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // The camera's axes are turned by the angle and halved in size, so the quad stays
                // centred and facing the camera. At 90 degrees the width runs along the camera's
                // up axis.
                var rx = (right * cos + up * sin) * (b.size.X * 0.5f);
                var uy = (up * cos - right * sin) * (b.size.Y * 0.5f);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.SetTexture(tex);
                Color(b.color);
                Vertex(b.position - rx + uy, 0, 0);
                Vertex(b.position - rx - uy, 0, 1);
                Vertex(b.position + rx - uy, 1, 1);
                Vertex(b.position + rx + uy, 1, 0);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // The quads must be sent before the blend mode ends, or they would be drawn with
            // ordinary blending.
            Rlgl.DrawRenderBatchActive();
            if (additive) Raylib.EndBlendMode();
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private static void Color(EColor c) => Rlgl.Color4f(c.r, c.g, c.b, c.a);

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static RColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Must run while raylib's window is still open. The GpuTextures passed to the constructor is
    /// not released here.
    /// </summary>
    public void Dispose()
    {
        instanced?.Dispose();
        Raylib.UnloadTexture(softDisc);
        foreach (var m in unitMeshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
    }
}
