using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gravemarch.Desktop;

/// <summary>
/// Draws opaque primitives in batches: every instance of one unit mesh with one colour and
/// lighting mode goes to the GPU in a single instanced call. The shading matches the plain
/// shader exactly; only the model and normal matrices come from a per-instance attribute.
/// Meshes are its own copies, so the instance attributes never touch the plain path's meshes.
/// </summary>
internal sealed unsafe class InstancedMeshes : IDisposable
{
    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The cofactor matrix turns normals as the inverse transpose does, up to the determinant, at a fraction of the cost.
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            mat3 cofactor = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(c0, cross(c1, c2)));
            gl_Position = mvp * world;
        }
        """;

    private readonly Shader shader;
    private Material material;
    private readonly Mesh[] meshes;
    private readonly int locUnlit;
    private readonly Dictionary<ulong, int> groupOf = new();
    private readonly List<Group> groups = new();
    private int used;

    private sealed class Group
    {
        public ulong key;
        public Matrix4x4[] transforms = new Matrix4x4[64];
        public int count;
    }

    public Shader lightingShader => shader;

    private InstancedMeshes(Shader shader, Mesh[] meshes)
    {
        this.shader = shader;
        this.meshes = meshes;
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>
    /// The batcher, or null when this GPU cannot draw instanced meshes (shader fails to build,
    /// no instance attribute, or a test draw does not come out): the caller draws one by one.
    /// </summary>
    public static InstancedMeshes? TryCreate(string fragmentShader, Func<Mesh>[] makeMeshes, TextWriter log)
    {
        if (Environment.GetEnvironmentVariable("GRAVEMARCH_NO_INSTANCING") == "1") return null;
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return null;
        var shader = Raylib.LoadShaderFromMemory(VertexShader, fragmentShader);
        if (!Raylib.IsShaderValid(shader)) return null;
        int loc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (loc < 0)
        {
            Raylib.UnloadShader(shader);
            return null;
        }
        // raylib's instanced draw feeds the per-instance matrices to the model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        var meshes = new Mesh[makeMeshes.Length];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = makeMeshes[i]();
        var batcher = new InstancedMeshes(shader, meshes);
        if (batcher.Probe()) return batcher;
        log.WriteLine("instanced drawing did not work here; drawing meshes one by one");
        batcher.Dispose();
        return null;
    }

    /// <summary>Draws one instanced box into a small target and reads back its colour.</summary>
    private bool Probe()
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        if (target.Id == 0) return false;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Raylib.SetShaderValue(shader, locUnlit, 1f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), Vector4.Zero, ShaderUniformDataType.Vec4);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(0, 255, 0, 255);
            // A flat box wider than the whole clip square covers every pixel when instancing works.
            var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(4f, 4f, 0.5f));
            Raylib.DrawMeshInstanced(meshes[0], material, &m, 1);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            var c = Raylib.GetImageColor(img, 4, 4);
            Raylib.UnloadImage(img);
            return c.G > 200 && c.R < 40 && c.B < 40;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Begin()
    {
        for (int i = 0; i < used; i++) groups[i].count = 0;
        used = 0;
        groupOf.Clear();
    }

    /// <summary>Queues one instance; <paramref name="world"/> is the engine's row-major matrix.</summary>
    public void Add(int mesh, RColor color, bool unlit, bool mirrored, in Matrix4x4 world)
    {
        ulong key = ((ulong)(uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24) << 8) | ((ulong)mesh << 1) | (unlit ? 1UL : 0UL)
            | (mirrored ? MirroredBit : 0UL);
        if (!groupOf.TryGetValue(key, out int g))
        {
            g = used++;
            if (g == groups.Count) groups.Add(new Group());
            groups[g].key = key;
            groups[g].count = 0;
            groupOf.Add(key, g);
        }
        var group = groups[g];
        if (group.count == group.transforms.Length) Array.Resize(ref group.transforms, group.count * 2);
        group.transforms[group.count++] = Matrix4x4.Transpose(world);
    }

    /// <summary>Draws every queued group; the frame's light and fog uniforms are set by the caller. Returns the calls made.</summary>
    private const ulong MirroredBit = 1UL << 40;

    public int Flush()
    {
        float lastUnlit = -1f;
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < used; i++)
        {
            var group = groups[i];
            if (group.count == 0) continue;
            ulong key = group.key;
            float unlit = (key & 1UL) != 0 ? 1f : 0f;
            if (unlit != lastUnlit)
            {
                Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
                lastUnlit = unlit;
            }
            SceneRenderer.CullFor((key & MirroredBit) != 0);
            uint c = (uint)(key >> 8);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            fixed (Matrix4x4* p = group.transforms) Raylib.DrawMeshInstanced(meshes[(int)((key >> 1) & 0x7F)], material, p, group.count);
        }
        Rlgl.DisableBackfaceCulling();
        return used;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        // The material's maps array belongs to it; the shader is unloaded on its own.
        Raylib.UnloadShader(shader);
    }
}
