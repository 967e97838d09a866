namespace Gravemarch.Engine;

/// <summary>
/// A walkable grid on a flat ground plane: cells are walkable unless carved by a static collider
/// at build time or by one or more obstacles (counted, so overlapping obstacles lift cleanly).
/// <see cref="version"/> bumps on every carve change and invalidates paths and distance maps.
/// </summary>
public sealed class NavGrid
{
    private static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    internal readonly bool[] staticBlocked;
    internal readonly ushort[] carveCount;

    public NavGrid(Vector3 min, float cellSize, int width, int depth)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the grid needs at least one cell");
        origin = min;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        staticBlocked = new bool[width * depth];
        carveCount = new ushort[width * depth];
    }

    /// <summary>Lower corner of the grid; its Y is the ground height.</summary>
    public Vector3 origin { get; }
    public float cellSize { get; }
    public int width { get; }
    public int depth { get; }
    public int cellCount => width * depth;
    public int version { get; private set; }
    public float height => origin.Y;

    /// <summary>How far carving grows obstacles (the agents' radius).</summary>
    public float carveMargin { get; init; }

    public Bounds bounds => Bounds.FromMinMax(origin, origin + new Vector3(width * cellSize, 0, depth * cellSize));

    public bool IsWalkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && IsWalkable(x + z * width);

    public bool IsWalkable(int cell) => !staticBlocked[cell] && carveCount[cell] == 0;

    public bool IsWalkable(Vector3 p) => TryGetCell(p, out int c) && IsWalkable(c);

    public bool TryGetCell(Vector3 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        int z = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth)
        {
            cell = -1;
            return false;
        }
        cell = x + z * width;
        return true;
    }

    public Vector3 CellCenter(int cell) =>
        new(origin.X + (cell % width + 0.5f) * cellSize, origin.Y, origin.Z + (cell / width + 0.5f) * cellSize);

    /// <summary>Copies walkability row by row (z major) for drawing or inspection.</summary>
    public void CopyWalkable(bool[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, cellCount);
        for (int i = 0; i < n; i++) into[i] = IsWalkable(i);
    }

    public int WalkableCount()
    {
        int n = 0;
        for (int i = 0; i < cellCount; i++) if (IsWalkable(i)) n++;
        return n;
    }

    internal void Touch() => version++;

    // ---------------------------------------------------------------- carving

    /// <summary>Cells whose centre lies within <paramref name="margin"/> of a footprint on the ground.</summary>
    internal int CollectFootprint(in Footprint f, float margin, ref int[] cells)
    {
        var lo = f.min - new Vector2(margin);
        var hi = f.max + new Vector2(margin);
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - origin.X) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - origin.Z) / cellSize));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X - origin.X) / cellSize));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((hi.Y - origin.Z) / cellSize));
        int n = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(origin.X + (x + 0.5f) * cellSize, origin.Z + (z + 0.5f) * cellSize);
                if (f.DistanceTo(c) > margin) continue;
                if (n == cells.Length) Array.Resize(ref cells, Math.Max(16, n * 2));
                cells[n++] = x + z * width;
            }
        }
        return n;
    }

    internal void AddCarve(int[] cells, int n)
    {
        for (int i = 0; i < n; i++) carveCount[cells[i]]++;
        if (n > 0) version++;
    }

    internal void RemoveCarve(int[] cells, int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (carveCount[cells[i]] > 0) carveCount[cells[i]]--;
        }
        if (n > 0) version++;
    }

    // ---------------------------------------------------------------- lines

    /// <summary>True when every cell the segment passes over (on XZ) is walkable.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float fx = (a.X - origin.X) / cellSize, fz = (a.Z - origin.Z) / cellSize;
        float tx = (b.X - origin.X) / cellSize, tz = (b.Z - origin.Z) / cellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tMaxX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : ((x + (sx > 0 ? 1 : 0)) - fx) / dx;
        float tMaxZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : ((z + (sz > 0 ? 1 : 0)) - fz) / dz;
        float tdx = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float tdz = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line squeezes past a block.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx;
                z += sz;
                tMaxX += tdx;
                tMaxZ += tdz;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tdx;
            }
            else
            {
                z += sz;
                tMaxZ += tdz;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>Nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result, out float distance)
    {
        result = default;
        distance = float.PositiveInfinity;
        if (!(maxDistance >= 0f)) return false;
        float dy = p.Y - origin.Y;
        if (MathF.Abs(dy) > maxDistance) return false;
        int px = (int)MathF.Floor((p.X - origin.X) / cellSize);
        int pz = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        int cx = Math.Clamp(px, 0, width - 1), cz = Math.Clamp(pz, 0, depth - 1);
        int maxRing = Math.Max(width, depth);
        // Projection onto the grid rectangle: |p - q|^2 >= |p - c|^2 + |c - q|^2 for every q in it.
        float cxp = Math.Clamp(p.X, origin.X, origin.X + width * cellSize), czp = Math.Clamp(p.Z, origin.Z, origin.Z + depth * cellSize);
        float outsideSq = (p.X - cxp) * (p.X - cxp) + (p.Z - czp) * (p.Z - czp) + dy * dy;
        float bestSq = float.PositiveInfinity;
        for (int r = 0; r <= maxRing; r++)
        {
            float ringMin = MathF.Max(0, r - 1) * cellSize;
            float lowSq = ringMin * ringMin + outsideSq;
            if (lowSq > bestSq || lowSq > maxDistance * maxDistance) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if ((uint)x >= (uint)width) continue;
                    int cell = x + z * width;
                    if (!IsWalkable(cell)) continue;
                    float x0 = origin.X + x * cellSize, z0 = origin.Z + z * cellSize;
                    float qx = Math.Clamp(p.X, x0, x0 + cellSize), qz = Math.Clamp(p.Z, z0, z0 + cellSize);
                    // Cells are half open: keep the point off the far edge so it maps back to this cell.
                    qx = MathF.Min(qx, x0 + cellSize * 0.999f);
                    qz = MathF.Min(qz, z0 + cellSize * 0.999f);
                    float d2 = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z) + dy * dy;
                    if (d2 < bestSq)
                    {
                        bestSq = d2;
                        result = new Vector3(qx, origin.Y, qz);
                    }
                }
            }
        }
        if (bestSq > maxDistance * maxDistance) return false;
        distance = MathF.Sqrt(bestSq);
        return true;
    }

    // ---------------------------------------------------------------- search

    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Whether a move from (x, z) in direction k is allowed: no cutting past a blocked corner.</summary>
    internal bool CanStep(int x, int z, int k, out int next)
    {
        int nx = x + Dx[k], nz = z + Dz[k];
        next = -1;
        if (!IsWalkable(nx, nz)) return false;
        if (k >= 4 && (!IsWalkable(nx, z) || !IsWalkable(x, nz))) return false;
        next = nx + nz * width;
        return true;
    }
}

/// <summary>The shadow of an obstacle on the ground: an oriented rectangle or a stadium (capsule, circle).</summary>
internal struct Footprint
{
    public bool isBox;
    public Vector2 center, axisX, axisZ, half;
    public Vector2 a, b;
    public float radius;
    public Vector2 min, max;

    public static Footprint Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var f = new Footprint
        {
            isBox = true,
            center = new Vector2(center.X, center.Z),
            axisX = Vector2.Normalize(new Vector2(ax.X, ax.Z) + new Vector2(1e-9f, 0)),
            axisZ = Vector2.Normalize(new Vector2(az.X, az.Z) + new Vector2(0, 1e-9f)),
            half = new Vector2(MathF.Abs(half.X), MathF.Abs(half.Z)),
        };
        var e = Vector2.Abs(f.axisX) * f.half.X + Vector2.Abs(f.axisZ) * f.half.Y;
        f.min = f.center - e;
        f.max = f.center + e;
        return f;
    }

    public static Footprint Stadium(Vector3 a, Vector3 b, float radius)
    {
        var f = new Footprint { a = new Vector2(a.X, a.Z), b = new Vector2(b.X, b.Z), radius = radius };
        f.min = Vector2.Min(f.a, f.b) - new Vector2(radius);
        f.max = Vector2.Max(f.a, f.b) + new Vector2(radius);
        return f;
    }

    public readonly float DistanceTo(Vector2 p)
    {
        if (isBox)
        {
            var d = p - center;
            float lx = MathF.Abs(Vector2.Dot(d, axisX)) - half.X;
            float lz = MathF.Abs(Vector2.Dot(d, axisZ)) - half.Y;
            return new Vector2(MathF.Max(lx, 0), MathF.Max(lz, 0)).Length();
        }
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return MathF.Max(0f, (p - (a + ab * t)).Length() - radius);
    }
}
