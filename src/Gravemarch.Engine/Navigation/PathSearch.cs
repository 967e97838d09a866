namespace Gravemarch.Engine;

/// <summary>A binary min-heap of cells by cost; stale entries are skipped by the caller.</summary>
internal sealed class CellHeap
{
    private float[] keys = new float[256];
    private int[] cells = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell, float key)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref cells, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (keys[parent] <= key) break;
            keys[i] = keys[parent];
            cells[i] = cells[parent];
            i = parent;
        }
        keys[i] = key;
        cells[i] = cell;
    }

    public int Pop(out float key)
    {
        int top = cells[0];
        key = keys[0];
        int n = --Count;
        if (n > 0)
        {
            float k = keys[n];
            int c = cells[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && keys[r] < keys[l] ? r : l;
                if (keys[m] >= k) break;
                keys[i] = keys[m];
                cells[i] = cells[m];
                i = m;
            }
            keys[i] = k;
            cells[i] = c;
        }
        return top;
    }
}

/// <summary>
/// Walking distance from every cell to one goal cell (Dijkstra over 8 neighbours). Many agents
/// heading for the same goal read one map. Building it can pause when the frame's budget runs
/// out and resume on the next frame.
/// </summary>
internal sealed class DistanceField
{
    private static readonly float Diag = MathF.Sqrt(2f);
    public readonly NavGrid grid;
    public readonly float[] dist;
    private readonly CellHeap heap = new();
    public int goal = -1;
    public int builtVersion = -1;
    public bool complete;
    public int lastUsedFrame;

    public DistanceField(NavGrid grid)
    {
        this.grid = grid;
        dist = new float[grid.cellCount];
    }

    public bool IsValid => builtVersion == grid.version;

    public void Begin(int goalCell)
    {
        goal = goalCell;
        builtVersion = grid.version;
        complete = false;
        Array.Fill(dist, float.PositiveInfinity);
        heap.Clear();
        dist[goalCell] = 0f;
        heap.Push(goalCell, 0f);
    }

    /// <summary>Expands up to <paramref name="budget"/> cells; returns how many it expanded.</summary>
    public int Step(int budget)
    {
        int used = 0;
        int w = grid.width;
        float cs = grid.cellSize;
        while (heap.Count > 0 && used < budget)
        {
            int c = heap.Pop(out float d);
            if (d > dist[c]) continue;
            used++;
            int x = c % w, z = c / w;
            for (int k = 0; k < 8; k++)
            {
                if (!grid.CanStep(x, z, k, out int n)) continue;
                float nd = d + (k < 4 ? cs : cs * Diag);
                if (nd < dist[n])
                {
                    dist[n] = nd;
                    heap.Push(n, nd);
                }
            }
        }
        if (heap.Count == 0) complete = true;
        return Math.Max(used, 1);
    }

    /// <summary>The neighbour one step closer to the goal, or -1 at the goal or where the goal is out of reach.</summary>
    public int Downhill(int cell)
    {
        int w = grid.width;
        int x = cell % w, z = cell / w;
        float best = dist[cell];
        int next = -1;
        for (int k = 0; k < 8; k++)
        {
            if (!grid.CanStep(x, z, k, out int n)) continue;
            if (dist[n] < best)
            {
                best = dist[n];
                next = n;
            }
        }
        return next;
    }
}

/// <summary>A* between two cells with an octile estimate, then string pulling by line of sight.</summary>
internal sealed class AStarSearch
{
    private static readonly float Diag = MathF.Sqrt(2f);
    private readonly CellHeap heap = new();
    private float[] g = [];
    private int[] parent = [];
    private int[] seen = [];
    private int stampValue;
    private int[] chain = new int[256];

    public int lastExpanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="from"/> to
    /// <paramref name="to"/> (both included) and returns their count, or 0 when there is no way.
    /// </summary>
    public int FindPath(NavGrid grid, Vector3 from, Vector3 to, ref Vector3[] corners)
    {
        lastExpanded = 0;
        if (!grid.TryGetCell(from, out int start) || !grid.TryGetCell(to, out int goal)) return 0;
        if (!grid.IsWalkable(start) || !grid.IsWalkable(goal)) return 0;
        int n = grid.cellCount;
        if (g.Length < n)
        {
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            stampValue = 0;
        }
        if (++stampValue == int.MaxValue)
        {
            Array.Clear(seen);
            stampValue = 1;
        }
        int s = stampValue;
        int w = grid.width;
        float cs = grid.cellSize;
        int gx = goal % w, gz = goal / w;
        heap.Clear();
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = s;
        heap.Push(start, Heuristic(start % w, start / w, gx, gz, cs));
        bool found = start == goal;
        while (!found && heap.Count > 0)
        {
            int c = heap.Pop(out float f);
            int x = c % w, z = c / w;
            float gc = g[c];
            if (f - Heuristic(x, z, gx, gz, cs) > gc + 1e-4f) continue;
            lastExpanded++;
            if (c == goal)
            {
                found = true;
                break;
            }
            for (int k = 0; k < 8; k++)
            {
                if (!grid.CanStep(x, z, k, out int nb)) continue;
                float ng = gc + (k < 4 ? cs : cs * Diag);
                if (seen[nb] == s && ng >= g[nb]) continue;
                seen[nb] = s;
                g[nb] = ng;
                parent[nb] = c;
                heap.Push(nb, ng + Heuristic(nb % w, nb / w, gx, gz, cs));
            }
        }
        if (!found) return 0;
        int len = 0;
        for (int c = goal; c >= 0; c = parent[c])
        {
            if (len == chain.Length) Array.Resize(ref chain, len * 2);
            chain[len++] = c;
        }
        Array.Reverse(chain, 0, len);
        return Pull(grid, from, to, chain, len, ref corners);
    }

    private static float Heuristic(int x, int z, int gx, int gz, float cs)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diag) * cs;
    }

    /// <summary>Keeps only the cells where a straight walk from the last corner would leave open ground.</summary>
    internal static int Pull(NavGrid grid, Vector3 from, Vector3 to, int[] cells, int len, ref Vector3[] corners)
    {
        int n = 0;
        Add(ref corners, ref n, from);
        var anchor = from;
        for (int i = 1; i < len; i++)
        {
            var target = i == len - 1 ? to : grid.CellCenter(cells[i]);
            if (grid.LineOfSight(anchor, target)) continue;
            anchor = grid.CellCenter(cells[i - 1]);
            Add(ref corners, ref n, anchor);
        }
        if (len > 1 || from != to) Add(ref corners, ref n, new Vector3(to.X, grid.height, to.Z));
        return n;
    }

    private static void Add(ref Vector3[] corners, ref int n, Vector3 p)
    {
        if (n == corners.Length) Array.Resize(ref corners, Math.Max(8, n * 2));
        corners[n++] = p;
    }
}
