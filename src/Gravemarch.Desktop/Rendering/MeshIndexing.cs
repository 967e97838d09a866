using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>
/// raylib builds its spheres, cylinders and cones as loose triangles, three vertices each, so
/// the GPU shades every shared vertex up to six times. Merging identical vertices behind an
/// index list draws the very same triangles for a fraction of the vertex work.
/// </summary>
internal static unsafe class MeshIndexing
{
    /// <summary>An indexed copy of <paramref name="source"/> (which is unloaded), or the source itself when already indexed.</summary>
    public static Mesh Indexed(Mesh source)
    {
        if (source.Indices != null || source.Vertices == null || source.VertexCount > ushort.MaxValue * 3) return source;
        int n = source.VertexCount;
        var seen = new Dictionary<(float, float, float, float, float, float, float, float), ushort>(n);
        var order = new List<int>(n);
        var index = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            var key = (source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2],
                source.Normals != null ? source.Normals[i * 3] : 0f, source.Normals != null ? source.Normals[i * 3 + 1] : 0f,
                source.Normals != null ? source.Normals[i * 3 + 2] : 0f,
                source.TexCoords != null ? source.TexCoords[i * 2] : 0f, source.TexCoords != null ? source.TexCoords[i * 2 + 1] : 0f);
            if (!seen.TryGetValue(key, out ushort k))
            {
                if (order.Count > ushort.MaxValue) return source;
                k = (ushort)order.Count;
                seen.Add(key, k);
                order.Add(i);
            }
            index[i] = k;
        }

        var mesh = new Mesh(order.Count, source.TriangleCount);
        mesh.AllocVertices();
        if (source.Normals != null) mesh.AllocNormals();
        if (source.TexCoords != null) mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int v = 0; v < order.Count; v++)
        {
            int i = order[v];
            for (int c = 0; c < 3; c++) mesh.Vertices[v * 3 + c] = source.Vertices[i * 3 + c];
            if (source.Normals != null) for (int c = 0; c < 3; c++) mesh.Normals[v * 3 + c] = source.Normals[i * 3 + c];
            if (source.TexCoords != null) for (int c = 0; c < 2; c++) mesh.TexCoords[v * 2 + c] = source.TexCoords[i * 2 + c];
        }
        for (int i = 0; i < n; i++) mesh.Indices[i] = index[i];
        Raylib.UploadMesh(ref mesh, false);
        Raylib.UnloadMesh(source);
        return mesh;
    }
}
