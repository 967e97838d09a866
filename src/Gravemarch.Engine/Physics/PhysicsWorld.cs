/*
 * Tracks registered colliders, answers overlap and ray queries about them, and raises trigger
 * events. Register and Resync cache a collider's shape, box and cell range, and SyncTransforms
 * refreshes them when its transform version differs; queries and trigger detection read only that
 * cached state. Colliders sit in a dense array and also in either grid cells or the large list,
 * with their positions stored on the collider itself, so one belongs to a single world at a time.
 * On a fixed step the world syncs, then RunTriggers matches current overlaps against the stored
 * pairs and dispatches exits, enters and stays. Handlers may call back into the world, so events
 * and component lists are copied before they run.
 */
using System.Runtime.CompilerServices;

namespace Gravemarch.Engine;

/// <summary>
/// The colliders of one host over a uniform grid on the XZ plane. A collider is listed in every
/// cell its box touches and moves between cells only when its transform changed, so a query
/// visits what lies near it. Queries see the shapes of the last sync: the start of the frame,
/// every fixed step, after Update and after LateUpdate (or every query with
/// <see cref="Physics.autoSyncTransforms"/>).
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>
    /// Only the first count items are live, and removal doesn't keep their order.
    /// </summary>
    private struct Cell
    {
        public Collider[] items;
        public int count;
    }

    /// <summary>
    /// One overlapping pair, kept across steps. seen holds the stepStamp of the last step that
    /// found the overlap. entered turns true just before Enter is dispatched, so a pair without it
    /// owes nobody an Exit.
    /// </summary>
    private struct TriggerPair
    {
        public Collider a, b;
        public int seen;
        public bool entered;
    }

    private enum TriggerEvent : byte { Enter, Stay, Exit }

    private float cell = 4f;
    /// <summary>
    /// Must stay 1 / cell, since CellOf multiplies by it.
    /// </summary>
    private float invCell = 0.25f;
    /// <summary>
    /// Slots 0 to allCount - 1 are live, and each collider's slot field holds its own index here.
    /// </summary>
    private Collider[] all = new Collider[64];
    private int allCount;
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> large = new();
    /// <summary>
    /// Maps a cell key to an index in cells. A cell that empties keeps its entry and is reused;
    /// only RebuildGrid drops it.
    /// </summary>
    private readonly Dictionary<long, int> cellLookup = new();
    private Cell[] cells = new Cell[64];
    private int cellCount;
    /// <summary>
    /// Bounds, in cell indices, of the cells that have been filled. They start inverted (min above
    /// max), which means none. They only grow until RebuildGrid resets them, so they may be too
    /// wide but never too narrow.
    /// </summary>
    private int occMinX = int.MaxValue, occMinZ = int.MaxValue, occMaxX = int.MinValue, occMaxZ = int.MinValue;
    /// <summary>
    /// Number of the current query. A collider whose queryStamp equals it has been visited already.
    /// Queries therefore write to shared state and are not read-only.
    /// </summary>
    private int stamp;
    /// <summary>
    /// Bit b of row a set means layers a and b ignore each other; both rows are kept equal. Only
    /// trigger pairing reads it, not the queries.
    /// </summary>
    private readonly uint[] ignoreMatrix = new uint[32];

    private TriggerPair[] pairs = new TriggerPair[32];
    private int pairCount;
    /// <summary>
    /// Maps a PairKey to the pair's index in pairs, so it must change whenever a pair moves.
    /// </summary>
    private readonly Dictionary<long, int> pairLookup = new();
    private int stepStamp;
    private readonly List<(Collider a, Collider b, TriggerEvent kind)> events = new();
    private readonly List<(Collider a, Collider b)> lostExits = new();
    /// <summary>
    /// One component list for each level of nested delivery, because a handler can cause another
    /// delivery while the outer list is still being walked.
    /// </summary>
    private readonly List<List<Component>> scratchByDepth = new();
    private int dispatchDepth;

    /// <summary>Colliders whose box spans more cells than this are tested by every query instead.</summary>
    public int largeCellLimit { get; set; } = 256;

    public bool autoSyncTransforms { get; set; }

    public bool queriesHitTriggers { get; set; } = true;

    public override int order => 100;

    /// <summary>Edge of a grid cell in metres; changing it rebuilds the grid.</summary>
    public float cellSize
    {
        get => cell;
        set
        {
            // Written as a negated test so that NaN is rejected along with zero and negative
            // sizes.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value));
            cell = value;
            invCell = 1f / value;
            // Stored cell ranges count in units of the old size, so each collider has to be placed
            // again.
            RebuildGrid();
        }
    }

    public int colliderCount => allCount;

    /// <summary>Number of colliders listed in the cell holding <paramref name="p"/> (for debugging and tests).</summary>
    public int CountInCell(Vector3 p)
    {
        return cellLookup.TryGetValue(Key(CellOf(p.X), CellOf(p.Z)), out int ci) ? cells[ci].count : 0;
    }

    // ---------------------------------------------------------------- frame

    protected internal override void EarlyUpdate() => SyncTransforms();

    protected internal override void FixedStep()
    {
        // Pair detection reads the cached shapes and cells, so they must be current first.
        SyncTransforms();
        RunTriggers();
    }

    protected internal override void AfterUpdate() => SyncTransforms();

    protected internal override void LateUpdate() => SyncTransforms();

    /// <summary>Moves every collider whose transform changed since the last sync to its new cells.</summary>
    public void SyncTransforms()
    {
        var arr = all;
        for (int i = 0; i < allCount; i++)
        {
            var c = arr[i];
            // Any difference in version counts as a move, so a collider that stayed put costs one
            // comparison.
            if (c.tr!.version != c.syncedVersion) Resync(c);
        }
    }

    // ---------------------------------------------------------------- registry

    internal void Register(Collider c)
    {
        // A collider that already belongs to a world, this or another, is left alone.
        if (c.world is not null) return;
        c.world = this;
        if (allCount == all.Length) Array.Resize(ref all, all.Length * 2);
        c.slot = allCount;
        all[allCount++] = c;
        // Resync trusts these flags to tell where the collider is listed, so they are cleared
        // before its first placement.
        c.inCells = false;
        c.inLarge = false;
        Resync(c);
        if (c.isTrigger) AddTrigger(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        RemoveFromGrid(c);
        int last = allCount - 1;
        var moved = all[last];
        // Fills the gap with the last collider: removing slot 1 of 5 moves slot 4 into slot 1.
        // When c is itself the last, moved is c, so its slot may be set to -1 only after this.
        all[c.slot] = moved;
        moved.slot = c.slot;
        all[last] = null!;
        allCount--;
        c.slot = -1;
        RemoveTrigger(c);
        c.world = null;
        // Runs last because it calls exit handlers, which may use the world again; by now the
        // collider is out of its lists.
        DropPairsOf(c);
    }

    /// <summary>
    /// Stored pairs are not touched here. The next RunTriggers ends those that no trigger finds any
    /// more.
    /// </summary>
    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.world != this) return;
        if (c.isTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.triggerSlot >= 0) return;
        c.triggerSlot = triggers.Count;
        triggers.Add(c);
    }

    /// <summary>
    /// Swaps the last trigger into the gap, then clears c's own slot, which also works when c was
    /// the last one.
    /// </summary>
    private void RemoveTrigger(Collider c)
    {
        if (c.triggerSlot < 0) return;
        int last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[c.triggerSlot] = moved;
        moved.triggerSlot = c.triggerSlot;
        triggers.RemoveAt(last);
        c.triggerSlot = -1;
    }

    internal void Resync(Collider c)
    {
        if (c.world != this) return;
        c.syncedVersion = c.tr!.version;
        // Shape and box are refreshed before the early returns below, because a small move changes
        // them even when the cells stay the same.
        c.shape = c.ComputeShape();
        c.aabb = c.shape.GetBounds();
        var lo = c.aabb.min;
        var hi = c.aabb.max;
        // Both ends are inclusive. With 4 m cells, a box from x = 3 to x = 9 spans cells 0 to 2.
        int x0 = CellOf(lo.X), z0 = CellOf(lo.Z), x1 = CellOf(hi.X), z1 = CellOf(hi.Z);
        // Widened to long so that the product can't overflow. At the default limit, 16 by 16 cells
        // (256) stay in the grid while 17 by 16 (272) go to the large list.
        bool isLarge = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > largeCellLimit;
        if (c.inLarge && isLarge) return;
        if (c.inCells && !isLarge && x0 == c.cx0 && z0 == c.cz0 && x1 == c.cx1 && z1 == c.cz1) return;
        // Must run before the new range is stored, because it uses the old one to find the cells
        // to leave.
        RemoveFromGrid(c);
        if (isLarge)
        {
            large.Add(c);
            c.inLarge = true;
            return;
        }
        c.cx0 = x0; c.cz0 = z0; c.cx1 = x1; c.cz1 = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++) AddToCell(x, z, c);
        }
        c.inCells = true;
        occMinX = Math.Min(occMinX, x0);
        occMinZ = Math.Min(occMinZ, z0);
        occMaxX = Math.Max(occMaxX, x1);
        occMaxZ = Math.Max(occMaxZ, z1);
    }

    private void RemoveFromGrid(Collider c)
    {
        if (c.inLarge)
        {
            large.Remove(c);
            c.inLarge = false;
        }
        if (!c.inCells) return;
        for (int x = c.cx0; x <= c.cx1; x++)
        {
            for (int z = c.cz0; z <= c.cz1; z++)
            {
                if (!cellLookup.TryGetValue(Key(x, z), out int ci)) continue;
                ref var cl = ref cells[ci];
                for (int i = 0; i < cl.count; i++)
                {
                    if (!ReferenceEquals(cl.items[i], c)) continue;
                    // Moves the cell's last item into the gap and clears the freed slot, so the
                    // cell holds no stale reference.
                    cl.items[i] = cl.items[--cl.count];
                    cl.items[cl.count] = null!;
                    break;
                }
            }
        }
        c.inCells = false;
    }

    private void AddToCell(int x, int z, Collider c)
    {
        long key = Key(x, z);
        if (!cellLookup.TryGetValue(key, out int ci))
        {
            if (cellCount == cells.Length) Array.Resize(ref cells, cells.Length * 2);
            ci = cellCount++;
            cells[ci].items = new Collider[4];
            cellLookup.Add(key, ci);
        }
        // Taken only after the possible resize above, since a reference into the old array would
        // miss the live cell.
        ref var cl = ref cells[ci];
        if (cl.count == cl.items.Length) Array.Resize(ref cl.items, cl.count * 2);
        cl.items[cl.count++] = c;
    }

    private void RebuildGrid()
    {
        cellLookup.Clear();
        cellCount = 0;
        cells = new Cell[64];
        large.Clear();
        occMinX = occMinZ = int.MaxValue;
        occMaxX = occMaxZ = int.MinValue;
        for (int i = 0; i < allCount; i++)
        {
            // The old cells are gone, so the flags are cleared to stop Resync from searching the
            // new grid for them or returning early.
            all[i].inCells = false;
            all[i].inLarge = false;
            Resync(all[i]);
        }
    }

    /// <summary>
    /// Floors instead of truncating, so negative positions get cells of their own: with 4 m cells,
    /// -1 gives cell -1, where a bare cast would give 0 and merge it with the cell on the other
    /// side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(float v) => (int)MathF.Floor(v * invCell);

    /// <summary>
    /// Packs x into the high half and z into the low half. The unsigned cast stops a negative z
    /// from spilling its sign into x: (1, -1) becomes 0x00000001FFFFFFFF.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            // Writes both rows so a lookup gives the same answer in either order. A pair already
            // in contact gets its Exit at the next trigger step, as ConsiderPair no longer
            // refreshes it.
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (ignoreMatrix[layer1] & (1u << layer2)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    // ---------------------------------------------------------------- queries

    private int NextStamp()
    {
        if (autoSyncTransforms) SyncTransforms();
        // Before the counter can overflow it restarts at 1 and clears the colliders' stamps, as an
        // old stamp could otherwise equal a new one and hide a collider from a query.
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            for (int i = 0; i < allCount; i++) all[i].queryStamp = 0;
        }
        return stamp;
    }

    private bool Accept(Collider c, int mask, QueryTriggerInteraction qti)
    {
        if ((mask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (c.isTrigger)
        {
            // Only a trigger collider reaches this: Collide accepts it, UseGlobal follows the
            // world's setting, and Ignore rejects it.
            bool hit = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>Colliders whose shape touches <paramref name="query"/>, into <paramref name="results"/>; returns how many.</summary>
    internal int Overlap(in WorldShape query, Collider[] results, int mask, QueryTriggerInteraction qti)
    {
        ArgumentNullException.ThrowIfNull(results);
        int s = NextStamp();
        int n = 0;
        var qb = query.GetBounds();
        var lo = qb.min;
        var hi = qb.max;
        int x0 = CellOf(lo.X), z0 = CellOf(lo.Z), x1 = CellOf(hi.X), z1 = CellOf(hi.Z);
        // Limits the walk to the occupied rectangle, so a huge query doesn't visit endless empty
        // cells. With an empty grid the inverted bounds leave x1 below x0, and the walk is
        // skipped.
        x0 = Math.Max(x0, occMinX); z0 = Math.Max(z0, occMinZ);
        x1 = Math.Min(x1, occMaxX); z1 = Math.Min(z1, occMaxZ);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (x1 >= x0 && z1 >= z0)
        {
            // For example, 20 by 20 cells (400) against 50 colliders scans the 50.
            if (span > allCount)
            {
                // A query wider than the scene is cheaper as a plain scan.
                for (int i = 0; i < allCount && n < results.Length; i++)
                {
                    var c = all[i];
                    // Large colliders are tested by the last loop, so taking them here would list
                    // them twice.
                    if (c.inLarge) continue;
                    c.queryStamp = s;
                    if (Test(c, query, qb, mask, qti)) results[n++] = c;
                }
            }
            else
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!cellLookup.TryGetValue(Key(x, z), out int ci)) continue;
                        ref var cl = ref cells[ci];
                        var items = cl.items;
                        for (int i = 0; i < cl.count; i++)
                        {
                            var c = items[i];
                            if (c.queryStamp == s) continue;
                            // Stamped whether or not it passes the test, so a collider listed in
                            // several cells is tested and reported at most once.
                            c.queryStamp = s;
                            if (Test(c, query, qb, mask, qti))
                            {
                                results[n++] = c;
                                if (n == results.Length) return n;
                            }
                        }
                    }
                }
            }
        }
        for (int i = 0; i < large.Count && n < results.Length; i++)
        {
            var c = large[i];
            if (Test(c, query, qb, mask, qti)) results[n++] = c;
        }
        return n;
    }

    /// <summary>
    /// Ordered from cheap to costly: boxes, then layer and trigger rules, then the exact shapes.
    /// </summary>
    private bool Test(Collider c, in WorldShape query, in Bounds qb, int mask, QueryTriggerInteraction qti) =>
        c.aabb.Intersects(qb) && Accept(c, mask, qti) && ShapeMath.Intersects(query, c.shape);

    /// <summary>
    /// Walks the ray's cells nearest first. With <paramref name="results"/> null it returns the nearest
    /// hit in <paramref name="nearest"/>; otherwise it fills <paramref name="results"/> sorted by distance.
    /// </summary>
    internal int Ray(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit nearest, RaycastHit[]? results)
    {
        nearest = default;
        dir = Vec.NormalizedOrZero(dir);
        // Zero length is allowed; the negated test turns away negative lengths and NaN. The
        // direction is unit length by now, so ray parameters and distances are in world units.
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        int s = NextStamp();
        int n = 0;
        float best = float.PositiveInfinity;
        // Large colliders are in no cell, so they go first; a near hit among them can also end the
        // cell walk early.
        for (int i = 0; i < large.Count; i++) TryHit(large[i], origin, dir, maxDistance, mask, qti, ref best, ref nearest, results, ref n);

        if (occMinX > occMaxX) return Finish(results, n, best);
        // Clip the ray to the occupied rectangle of cells.
        float t0 = 0f, t1 = maxDistance;
        // Narrows t0 to t1 to the part of the ray inside the rectangle. The + 1 is there because
        // an index marks a cell's low edge: cell 2 of size 4 ends at 12.
        if (!Clip(origin.X, dir.X, occMinX * cell, (occMaxX + 1) * cell, ref t0, ref t1) ||
            !Clip(origin.Z, dir.Z, occMinZ * cell, (occMaxZ + 1) * cell, ref t0, ref t1))
        {
            return Finish(results, n, best);
        }
        var start = origin + dir * t0;
        // Clamped because a ray entering exactly at the high edge floors to the cell beyond it: x
        // = 12 gives cell 3 when the last is 2.
        int cx = Math.Clamp(CellOf(start.X), occMinX, occMaxX);
        int cz = Math.Clamp(CellOf(start.Z), occMinZ, occMaxZ);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        // Distance along the ray to the next x boundary. From x = 1 in cell 0 of size 4, heading
        // straight along +x, it is 3, and each later boundary is tDx = 4 further. A component near
        // zero gives infinity, which avoids dividing by it.
        float tMaxX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cell - origin.X) / dir.X;
        float tMaxZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * cell - origin.Z) / dir.Z;
        float tDx = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
        float tDz = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cell / MathF.Abs(dir.Z);
        while (true)
        {
            if (cellLookup.TryGetValue(Key(cx, cz), out int ci))
            {
                ref var cl = ref cells[ci];
                for (int i = 0; i < cl.count; i++)
                {
                    var c = cl.items[i];
                    if (c.queryStamp == s) continue;
                    c.queryStamp = s;
                    TryHit(c, origin, dir, maxDistance, mask, qti, ref best, ref nearest, results, ref n);
                }
            }
            // Distance at which the ray leaves this cell.
            float exit = MathF.Min(tMaxX, tMaxZ);
            if (exit > t1) break;
            // A nearest hit is final only if it lies within the cells walked so far. With exit 3
            // and a hit at 5 on a long collider, the next cell may still hold one at 4. Filling a
            // buffer needs the later hits too, so it goes on.
            if (results is null && best <= exit) break;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDx;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDz;
            }
            if (cx < occMinX || cx > occMaxX || cz < occMinZ || cz > occMaxZ) break;
        }
        return Finish(results, n, best);
    }

    private static int Finish(RaycastHit[]? results, int n, float best)
    {
        // Nearest-only mode: best stays infinite until something is hit.
        if (results is null) return float.IsPositiveInfinity(best) ? 0 : 1;
        // Insertion sort by distance. Hits at equal distance keep the order they were found in.
        for (int i = 1; i < n; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > h.distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return n;
    }

    /// <summary>
    /// Intersects one axis of the ray with the span lo to hi. From o = -2 with d = 1 and a span of
    /// 0 to 12, it is inside from t = 2 to t = 14. False means that nothing of t0 to t1 is left.
    /// </summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the edges is either inside for its whole length or never.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        // A negative direction meets hi first, so the two are put in order.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void TryHit(Collider c, Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggerInteraction qti, ref float best, ref RaycastHit nearest, RaycastHit[]? results, ref int n)
    {
        if (!Accept(c, mask, qti)) return;
        // In nearest-only mode the limit shrinks to the best hit so far, so farther shapes can be
        // rejected early. A buffer wants hits up to the full distance.
        float limit = results is null ? MathF.Min(best, maxDist) : maxDist;
        if (!ShapeMath.Raycast(c.shape, o, d, limit, out float dist, out var normal)) return;
        var hit = new RaycastHit(o + d * dist, normal, dist, c);
        if (results is null)
        {
            if (dist < best)
            {
                best = dist;
                nearest = hit;
            }
            return;
        }
        if (n < results.Length) results[n++] = hit;
        else
        {
            // Keep the nearest ones when the buffer is full.
            int worst = 0;
            for (int i = 1; i < n; i++) if (results[i].distance > results[worst].distance) worst = i;
            // The n > 0 test covers a zero-length buffer, which has no slot to replace.
            if (n > 0 && results[worst].distance > dist) results[worst] = hit;
        }
        best = MathF.Min(best, dist);
    }

    // ---------------------------------------------------------------- triggers

    private bool LayersCollide(Collider a, Collider b)
    {
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        return (ignoreMatrix[la] & (1u << lb)) == 0;
    }

    /// <summary>
    /// Gives the same key for (a, b) and (b, a), so two triggers that find each other share one
    /// pair: ids 7 and 3 always pack as 3 high, 7 low.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void RunTriggers()
    {
        // Stored pairs count as well: after the last trigger is gone, one more pass may still have
        // exits to raise.
        if (triggers.Count == 0 && pairCount == 0) return;
        stepStamp++;
        events.Clear();
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            // A fresh stamp for each trigger, so a collider sharing several cells with it is
            // considered once, yet can be considered again for the next trigger.
            int s = NextStampNoSync();
            var lo = t.aabb.min;
            var hi = t.aabb.max;
            if (t.inLarge)
            {
                // A large trigger has no stored cells and would cover very many, so it is compared
                // with the whole registry, which includes the large colliders.
                for (int i = 0; i < allCount; i++) ConsiderPair(t, all[i]);
            }
            else
            {
                for (int x = CellOf(lo.X); x <= CellOf(hi.X); x++)
                {
                    for (int z = CellOf(lo.Z); z <= CellOf(hi.Z); z++)
                    {
                        if (!cellLookup.TryGetValue(Key(x, z), out int ci)) continue;
                        ref var cl = ref cells[ci];
                        for (int i = 0; i < cl.count; i++)
                        {
                            var c = cl.items[i];
                            if (c.queryStamp == s) continue;
                            c.queryStamp = s;
                            ConsiderPair(t, c);
                        }
                    }
                }
                for (int i = 0; i < large.Count; i++) ConsiderPair(t, large[i]);
            }
        }
        // Goes backwards because RemovePairAt moves the last pair into slot i, and that one has
        // already been checked.
        for (int i = pairCount - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            if (p.seen == stepStamp) continue;
            if (p.entered) events.Add((p.a, p.b, TriggerEvent.Exit));
            RemovePairAt(i);
        }
        // Events before this index are exits; those added after it are enters and stays.
        int exits = events.Count;
        for (int i = 0; i < pairCount; i++)
        {
            ref var p = ref pairs[i];
            // The list is completed before any handler runs, because handlers can remove pairs and
            // shift their indices.
            events.Add((p.a, p.b, p.entered ? TriggerEvent.Stay : TriggerEvent.Enter));
        }
        // Exits first, then enters, then stays.
        for (int pass = 0; pass < 3; pass++)
        {
            var want = pass == 0 ? TriggerEvent.Exit : pass == 1 ? TriggerEvent.Enter : TriggerEvent.Stay;
            int from = pass == 0 ? 0 : exits;
            int to = pass == 0 ? exits : events.Count;
            for (int i = from; i < to; i++)
            {
                var (a, b, kind) = events[i];
                if (kind != want) continue;
                if (kind != TriggerEvent.Exit)
                {
                    // An earlier handler may have removed this pair, in which case its event is
                    // dropped. Looking up the index again also finds a pair that has moved.
                    if (!pairLookup.TryGetValue(PairKey(a, b), out int pi)) continue;
                    // Set before the dispatch, so if a handler unregisters one of the colliders
                    // during Enter, the matching Exit is still sent.
                    if (kind == TriggerEvent.Enter) pairs[pi].entered = true;
                }
                Dispatch(a, b, kind);
            }
        }
        events.Clear();
    }

    private int NextStampNoSync()
    {
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            for (int i = 0; i < allCount; i++) all[i].queryStamp = 0;
        }
        return stamp;
    }

    private void ConsiderPair(Collider t, Collider c)
    {
        // Colliders on the same object never pair with each other.
        if (ReferenceEquals(t, c) || ReferenceEquals(t.gameObject, c.gameObject)) return;
        if (!t.aabb.Intersects(c.aabb) || !LayersCollide(t, c) || !ShapeMath.Intersects(t.shape, c.shape)) return;
        long key = PairKey(t, c);
        if (pairLookup.TryGetValue(key, out int pi))
        {
            // Reached by a pair kept from an earlier step, and by a second trigger finding its
            // partner in the same step. Being marked as seen keeps it from exiting.
            pairs[pi].seen = stepStamp;
            return;
        }
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        // Starts with entered false, so it yields Enter on this step and Stay on the next if it
        // still overlaps.
        pairs[pairCount] = new TriggerPair { a = t, b = c, seen = stepStamp };
        pairLookup.Add(key, pairCount);
        pairCount++;
    }

    private void RemovePairAt(int i)
    {
        pairLookup.Remove(PairKey(pairs[i].a, pairs[i].b));
        int last = --pairCount;
        if (i != last)
        {
            // The last pair fills the gap, and its lookup entry must follow it to the new index.
            pairs[i] = pairs[last];
            pairLookup[PairKey(pairs[i].a, pairs[i].b)] = i;
        }
        pairs[last] = default;
    }

    /// <summary>A collider leaving the world ends its overlaps at once, so the other side hears the exit.</summary>
    private void DropPairsOf(Collider c)
    {
        if (pairCount == 0) return;
        // During a dispatch the shared list may still be being walked by an outer call, so a
        // nested call gets its own.
        var exits = dispatchDepth == 0 ? lostExits : new List<(Collider a, Collider b)>();
        exits.Clear();
        for (int i = pairCount - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            if (p.entered) exits.Add((p.a, p.b));
            RemovePairAt(i);
        }
        // Handlers run only after the pairs are gone, so they can't find or end the same pairs
        // again.
        for (int i = 0; i < exits.Count; i++) Dispatch(exits[i].a, exits[i].b, TriggerEvent.Exit);
        exits.Clear();
    }

    private void Dispatch(Collider a, Collider b, TriggerEvent kind)
    {
        Deliver(a, b, kind);
        Deliver(b, a, kind);
    }

    private void Deliver(Collider self, Collider other, TriggerEvent kind)
    {
        var go = self.gameObject;
        // Stops here for a destroyed object, so its rigidbody's object isn't told either.
        if (go.destroyed) return;
        DeliverTo(go, other, kind);
        var body = self.attachedRigidbody;
        // A rigidbody on another object hears the event too; on the same object it would be told
        // twice.
        if (body is not null && !ReferenceEquals(body.gameObject, go)) DeliverTo(body.gameObject, other, kind);
    }

    private void DeliverTo(GameObject go, Collider other, TriggerEvent kind)
    {
        if (scratchByDepth.Count <= dispatchDepth) scratchByDepth.Add(new List<Component>(8));
        var list = scratchByDepth[dispatchDepth];
        list.Clear();
        // Works on a copy, so handlers can add or remove components without disturbing the loop.
        list.AddRange(go.components);
        // Raised before any handler is called, so a nested delivery picks the next scratch list
        // and not this one.
        dispatchDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var comp = list[i];
                // Skips components that an earlier handler in this loop destroyed.
                if (comp.destroyed) continue;
                switch (kind)
                {
                    case TriggerEvent.Enter when comp is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay when comp is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                    case TriggerEvent.Exit when comp is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                }
            }
        }
        finally
        {
            // Restored even when a handler throws, since a depth left too high would make later
            // deliveries use the wrong list; the exception still reaches the caller.
            dispatchDepth--;
            list.Clear();
        }
    }

    internal int pairsInContact => pairCount;

    /// <summary>
    /// Enumerates lazily over the live array. Unregistering the current collider during the walk
    /// moves the last one into its slot, so that one is skipped.
    /// </summary>
    internal IEnumerable<Collider> AllColliders()
    {
        for (int i = 0; i < allCount; i++) yield return all[i];
    }

    /// <summary>
    /// Valid for 0 to colliderCount - 1. An index can mean another collider after an Unregister.
    /// </summary>
    internal Collider GetCollider(int i) => all[i];
}
