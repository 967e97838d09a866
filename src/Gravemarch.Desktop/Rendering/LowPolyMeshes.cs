using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>
/// The unit shapes the renderer draws, built here rather than by raylib so they are indexed,
/// centred like the engine's shapes (y from -0.5 to 0.5) and made at a few levels of detail.
/// Capsules are one mesh each, made for a handful of end-to-length ratios so the ends stay
/// round however a part is stretched.
/// </summary>
internal static unsafe class LowPolyMeshes
{
    /// <summary>Slices round and rings per half of each level, coarsest first.</summary>
    public static readonly (int slices, int rings)[] Levels = [(4, 1), (6, 2), (10, 3), (14, 5), (20, 7)];

    /// <summary>Widest part on screen, in pixels, each level is good for (the last takes the rest).</summary>
    public static readonly float[] LevelPixels = [4f, 14f, 36f, 90f];

    /// <summary>End radius over length for which capsule meshes are made; 0.5 is a ball.</summary>
    public static readonly float[] CapsuleRatios = [0.05f, 0.09f, 0.14f, 0.2f, 0.27f, 0.35f, 0.43f, 0.5f];

    public static int LevelFor(float pixels)
    {
        for (int i = 0; i < LevelPixels.Length; i++)
        {
            if (pixels < LevelPixels[i]) return i;
        }
        return Levels.Length - 1;
    }

    public static int CapsuleRatioIndex(float ratio)
    {
        int best = 0;
        for (int i = 1; i < CapsuleRatios.Length; i++)
        {
            if (MathF.Abs(CapsuleRatios[i] - ratio) < MathF.Abs(CapsuleRatios[best] - ratio)) best = i;
        }
        return best;
    }

    private sealed class Builder
    {
        public readonly List<float> pos = new();
        public readonly List<float> nrm = new();
        public readonly List<ushort> idx = new();

        public int Vertex(float x, float y, float z, float nx, float ny, float nz)
        {
            float l = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            if (l < 1e-9f) l = 1f;
            pos.Add(x); pos.Add(y); pos.Add(z);
            nrm.Add(nx / l); nrm.Add(ny / l); nrm.Add(nz / l);
            return pos.Count / 3 - 1;
        }

        /// <summary>Wound counter-clockwise seen from outside (along the vertices' normals), as raylib's own meshes are.</summary>
        public void Tri(int a, int b, int c)
        {
            var pa = P(a);
            var face = System.Numerics.Vector3.Cross(P(b) - pa, P(c) - pa);
            var n = N(a) + N(b) + N(c);
            if (System.Numerics.Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        private System.Numerics.Vector3 P(int i) => new(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);

        private System.Numerics.Vector3 N(int i) => new(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2]);

        /// <summary>Joins two rings of <paramref name="n"/>+1 vertices (the seam repeated) with quads.</summary>
        public void Band(int ringA, int ringB, int n)
        {
            for (int i = 0; i < n; i++)
            {
                Tri(ringA + i, ringB + i, ringB + i + 1);
                Tri(ringA + i, ringB + i + 1, ringA + i + 1);
            }
        }

        /// <summary>A ring of n+1 vertices round the y axis (the seam repeated), normals leaning up by <paramref name="ny"/>; returns its first vertex.</summary>
        public int Ring(float y, float radius, int n, float ny, float turn = 0f)
        {
            int first = pos.Count / 3;
            for (int i = 0; i <= n; i++)
            {
                float p = (i + turn) * MathF.Tau / n;
                Vertex(MathF.Cos(p) * radius, y, MathF.Sin(p) * radius, MathF.Cos(p), ny, MathF.Sin(p));
            }
            return first;
        }

        /// <summary>A flat disc at height y facing up or down.</summary>
        public void Disc(float y, float radius, int n, bool up)
        {
            float ny = up ? 1f : -1f;
            int centre = Vertex(0f, y, 0f, 0f, ny, 0f);
            int ring = pos.Count / 3;
            for (int i = 0; i <= n; i++)
            {
                float a = i * MathF.Tau / n;
                Vertex(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius, 0f, ny, 0f);
            }
            for (int i = 0; i < n; i++) Tri(centre, ring + i, ring + i + 1);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(pos.Count / 3, idx.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            for (int i = 0; i < pos.Count; i++)
            {
                mesh.Vertices[i] = pos[i];
                mesh.Normals[i] = nrm[i];
            }
            for (int i = 0; i < mesh.VertexCount * 2; i++) mesh.TexCoords[i] = 0f;
            for (int i = 0; i < idx.Count; i++) mesh.Indices[i] = idx[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>
    /// A capsule of unit width and length whose ends reach <paramref name="ratio"/> of the length
    /// from each tip; 0.5 gives a ball. Normals are those of the squashed ends, so lighting stays
    /// right under the part's own scale.
    /// </summary>
    public static Mesh Capsule(float ratio, int slices, int rings) => CapsuleBuilder(ratio, slices, rings).Upload();

    private static Builder CapsuleBuilder(float ratio, int slices, int rings)
    {
        var b = new Builder();
        float a = Math.Clamp(ratio, 0.01f, 0.5f);
        float centre = 0.5f - a;
        var ringStarts = new List<int>();
        // From the top pole down: the upper end's rings, then the lower end's.
        for (int half = 0; half < 2; half++)
        {
            float sign = half == 0 ? 1f : -1f;
            for (int r = 0; r <= rings; r++)
            {
                // Polar angle from the top pole; the two ends meet at the equator ring.
                float theta = half == 0 ? r * MathF.PI / 2f / rings : MathF.PI / 2f + r * MathF.PI / 2f / rings;
                if (half == 1 && r == 0 && centre < 1e-4f) continue;
                float s = MathF.Sin(theta), c = MathF.Cos(theta);
                float y = sign * centre + c * a;
                ringStarts.Add(b.pos.Count / 3);
                for (int i = 0; i <= slices; i++)
                {
                    float phi = i * MathF.Tau / slices;
                    float x = MathF.Cos(phi) * s * 0.5f, z = MathF.Sin(phi) * s * 0.5f;
                    // Gradient of the end's ellipsoid (semi-axes 0.5, a, 0.5).
                    b.Vertex(x, y, z, x / 0.25f, c * a / (a * a), z / 0.25f);
                }
            }
        }
        for (int k = 0; k + 1 < ringStarts.Count; k++) b.Band(ringStarts[k], ringStarts[k + 1], slices);
        return b;
    }

    public static Mesh Sphere(int slices, int rings) => CapsuleBuilder(0.5f, slices, rings).Upload();

    /// <summary>A cylinder of unit width and height with flat ends.</summary>
    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        int bottom = b.Ring(-0.5f, 0.5f, slices, 0f);
        int top = b.Ring(0.5f, 0.5f, slices, 0f);
        b.Band(bottom, top, slices);
        b.Disc(0.5f, 0.5f, slices, up: true);
        b.Disc(-0.5f, 0.5f, slices, up: false);
        return b.Upload();
    }

    /// <summary>A cone of unit width and height, point up, with a flat base.</summary>
    public static Mesh Cone(int slices)
    {
        var b = new Builder();
        // The side leans at width 0.5 over height 1: its normal tilts up by half.
        int ring = b.Ring(-0.5f, 0.5f, slices, 0.5f);
        // The tip has one vertex per face, its normal half way round.
        int tip = b.Ring(0.5f, 0f, slices, 0.5f, turn: 0.5f);
        for (int i = 0; i < slices; i++) b.Tri(ring + i, ring + i + 1, tip + i);
        b.Disc(-0.5f, 0.5f, slices, up: false);
        return b.Upload();
    }
}
