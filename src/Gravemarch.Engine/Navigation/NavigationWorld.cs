/*
 * Planning and moving are separate steps here. SetDestination only snaps the target, counts the
 * goal in goalUsers and queues the agent; ProcessRequests later turns the request into a shared
 * DistanceField or a corner list, and UpdateSteering reads either one to give Step a point to walk
 * to. An agent with a plan keeps following it while the next one is pending, and a grid version
 * that differs from pathGridVersion makes UpdateSteering queue a new request. Agents and obstacles
 * sit in packed arrays where slot is the index, so a removal moves the last entry into the gap and
 * must update its slot.
 */
namespace Gravemarch.Engine;

/// <summary>
/// Surfaces, obstacles and agents of one host. After Update it re-carves moved obstacles, spends
/// the frame's path budget on waiting agents, then moves every agent. Agents heading for the same
/// goal cell share one distance map; a lone agent gets its own A* path.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    /// <summary>
    /// Cap on the downhill cells UpdateSteering follows in a distance map to pick a steering point;
    /// it also sizes chain.
    /// </summary>
    private const int LookAhead = 24;
    /// <summary>
    /// Must stay a power of two, because Hash masks with HashSize - 1.
    /// </summary>
    private const int HashSize = 4096;

    internal readonly List<NavGrid> grids = new();
    private readonly List<NavMeshObstacle> obstacles = new();
    private NavMeshAgent[] agents = new NavMeshAgent[64];
    private int agentCount;
    /// <summary>
    /// Ring buffer of waiting agents: qCount entries starting at qHead, wrapping at the end.
    /// Entries may be out of date (path reset, agent removed); ProcessRequests drops those when
    /// they reach the head.
    /// </summary>
    private NavMeshAgent?[] queue = new NavMeshAgent?[64];
    private int qHead, qCount;
    /// <summary>
    /// Keyed by GoalKey, so a map belongs to one grid and one goal cell.
    /// </summary>
    private readonly Dictionary<long, DistanceField> fields = new();
    /// <summary>
    /// Number of agents with a destination per goal key. Two or more make ProcessRequests build a
    /// shared map instead of running A*.
    /// </summary>
    private readonly Dictionary<long, int> goalUsers = new();
    private readonly AStarSearch astar = new();
    private int[] chain = new int[LookAhead];
    /// <summary>
    /// Shared by all carves and overwritten by the next one, so Recarve copies the cells out before
    /// handing them to a grid.
    /// </summary>
    private int[] carveScratch = new int[64];
    private readonly List<long> evictScratch = new();
    // Maps no agent reads any more; a new goal on the same grid takes one instead of a fresh array.
    private readonly List<DistanceField> spareFields = new();
    private const int StaleFrames = 300;

    /// <summary>Distance maps made with a new array (a reused one does not count).</summary>
    public int distanceFieldsAllocated { get; private set; }

    // Separation snapshot, rebuilt each frame.
    private float[] px = new float[64], pz = new float[64];
    /// <summary>
    /// next links agents of one hash bucket by index: -1 ends the list and -2 marks an agent
    /// without a grid, which is in no bucket.
    /// </summary>
    private int[] cellX = new int[64], cellZ = new int[64], next = new int[64];
    private readonly int[] head = new int[HashSize];
    private bool[] wasArrived = new bool[64];

    public override int order => 50;

    /// <summary>Cells of path search one frame may spend.</summary>
    public int pathBudgetPerFrame { get; set; } = 60000;

    /// <summary>Distance maps kept per host; the least recently used goes first.</summary>
    public int maxDistanceFields { get; set; } = 48;

    /// <summary>How many goal maps were built (each full build counts once).</summary>
    public int distanceFieldBuilds { get; private set; }

    /// <summary>
    /// Counts path queries made through Plan as well as searches for agents.
    /// </summary>
    public int astarSearches { get; private set; }

    public int agentCountActive => agentCount;

    /// <summary>
    /// Includes requests that were cancelled but have not yet reached the head of the queue.
    /// </summary>
    public int pendingRequests => qCount;

    /// <summary>How hard agents push apart per second when they overlap (share of the overlap removed).</summary>
    public float separationRate { get; set; } = 12f;

    // ---------------------------------------------------------------- surfaces

    internal void AddGrid(NavGrid g)
    {
        if (grids.Contains(g)) return;
        grids.Add(g);
        // Recarve first takes an obstacle's old cells back and then carves every grid, so the new
        // grid is cut without counting the others twice.
        foreach (var o in obstacles) Recarve(o);
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            // Picks up agents that had no ground so far; those already on a grid stay there. With
            // radius 0.5 and cell size 0.5 the ground must lie within 1.5 units.
            if (a.grid is null) TryPlace(a, a.transform.position, a.radius * 2f + g.cellSize);
        }
    }

    internal void RemoveGrid(NavGrid g)
    {
        if (!grids.Remove(g)) return;
        foreach (var o in obstacles) o.carved.RemoveAll(e => ReferenceEquals(e.grid, g));
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (!ReferenceEquals(a.grid, g)) continue;
            // Must come before the grid is cleared: ReleaseGoal needs a.grid to form the key whose
            // user count it lowers.
            ResetPath(a);
            a.grid = null;
        }
        evictScratch.Clear();
        foreach (var kv in fields) if (ReferenceEquals(kv.Value.grid, g)) evictScratch.Add(kv.Key);
        foreach (var k in evictScratch) fields.Remove(k);
        spareFields.RemoveAll(f => ReferenceEquals(f.grid, g));
    }

    private NavGrid? GridAt(Vector3 p)
    {
        foreach (var g in grids) if (g.TryGetCell(p, out _)) return g;
        return null;
    }

    /// <summary>
    /// Finds the nearest walkable point over all grids. Each hit shrinks the search radius for the
    /// grids after it, and on a tie the grid added first wins. With no hit, dist stays infinite and
    /// grid null.
    /// </summary>
    internal bool Sample(Vector3 p, float maxDistance, out Vector3 pos, out float dist, out NavGrid? grid)
    {
        pos = default;
        dist = float.PositiveInfinity;
        grid = null;
        foreach (var g in grids)
        {
            if (g.SamplePosition(p, MathF.Min(maxDistance, dist), out var q, out float d) && d < dist)
            {
                dist = d;
                pos = q;
                grid = g;
            }
        }
        return grid is not null;
    }

    /// <summary>
    /// Answers a path query at once, outside the frame budget. The start must be within 2 units of
    /// a grid; the target is snapped to that same grid from any distance, so a path never crosses
    /// from one surface to another.
    /// </summary>
    internal bool Plan(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (!Sample(from, 2f, out var a, out _, out var g) || g is null) return false;
        if (!g.SamplePosition(to, float.PositiveInfinity, out var b, out _)) return false;
        path.count = astar.FindPath(g, a, b, ref path.buffer);
        astarSearches++;
        path.status = path.count > 0 ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
        return path.count > 0;
    }

    // ---------------------------------------------------------------- obstacles

    internal void AddObstacle(NavMeshObstacle o)
    {
        // A slot of zero or more means the obstacle is already registered.
        if (o.slot >= 0) return;
        o.slot = obstacles.Count;
        obstacles.Add(o);
        Recarve(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (o.slot < 0) return;
        Uncarve(o);
        int last = obstacles.Count - 1;
        obstacles[o.slot] = obstacles[last];
        obstacles[o.slot].slot = o.slot;
        obstacles.RemoveAt(last);
        // Has to come last: when the obstacle is itself the last entry, the swap above writes its
        // old slot back.
        o.slot = -1;
    }

    /// <summary>
    /// Replaces the obstacle's carve on every grid, using each grid's own margin. The old cells are
    /// released first, so the obstacle never counts twice on a cell.
    /// </summary>
    internal void Recarve(NavMeshObstacle o)
    {
        Uncarve(o);
        // Recorded even when carving is off, otherwise SyncObstacles would call this again every
        // frame.
        o.carvedVersion = o.transform.version;
        if (!o.carving) return;
        var f = o.GetFootprint();
        foreach (var g in grids)
        {
            int n = g.CollectFootprint(f, g.carveMargin, ref carveScratch);
            if (n == 0) continue;
            var cells = o.TakeCellArray(n);
            Array.Copy(carveScratch, cells, n);
            g.AddCarve(cells, n);
            // The count is kept beside the array because a reused array can be longer than the
            // footprint.
            o.carved.Add((g, cells, n));
        }
    }

    /// <summary>
    /// Gives back exactly the cells that were added, from the stored lists and not from the current
    /// footprint, since the obstacle may have moved or changed size since. The arrays go to
    /// spareCells for the next carve.
    /// </summary>
    private static void Uncarve(NavMeshObstacle o)
    {
        foreach (var (g, cells, n) in o.carved)
        {
            g.RemoveCarve(cells, n);
            o.spareCells.Push(cells);
        }
        o.carved.Clear();
    }

    private void SyncObstacles()
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.transform.version != o.carvedVersion) Recarve(o);
        }
    }

    // ---------------------------------------------------------------- agents

    internal void AddAgent(NavMeshAgent a)
    {
        // An agent with no ground in reach is still registered, with a null grid; AddGrid tries it
        // again when a surface appears.
        if (a.world is not null) return;
        a.world = this;
        if (agentCount == agents.Length) GrowAgents();
        a.slot = agentCount;
        agents[agentCount++] = a;
        a.vel = Vector3.Zero;
        TryPlace(a, a.transform.position, a.radius * 2f + 0.5f);
    }

    /// <summary>
    /// Leaves a queue entry in place, with a.queued still true. ProcessRequests drops it later, and
    /// an agent added again before then reuses that entry instead of getting a second one.
    /// </summary>
    internal void RemoveAgent(NavMeshAgent a)
    {
        if (a.world != this) return;
        ResetPath(a);
        int last = --agentCount;
        agents[a.slot] = agents[last];
        agents[a.slot].slot = a.slot;
        agents[last] = null!;
        a.slot = -1;
        a.world = null;
        a.grid = null;
    }

    /// <summary>
    /// These arrays share the agent's index, so they must grow together. The head array is indexed
    /// by hash bucket and keeps its size.
    /// </summary>
    private void GrowAgents()
    {
        int n = agents.Length * 2;
        Array.Resize(ref agents, n);
        Array.Resize(ref px, n);
        Array.Resize(ref pz, n);
        Array.Resize(ref cellX, n);
        Array.Resize(ref cellZ, n);
        Array.Resize(ref next, n);
        Array.Resize(ref wasArrived, n);
    }

    /// <summary>
    /// Snaps the agent to the nearest ground and adopts that grid; on failure the agent is left
    /// unchanged.
    /// </summary>
    private bool TryPlace(NavMeshAgent a, Vector3 p, float maxDistance)
    {
        if (!Sample(p, maxDistance, out var q, out _, out var g)) return false;
        a.grid = g;
        a.Place(q);
        return true;
    }

    /// <summary>
    /// The path is dropped either way. If no ground is near the target the agent also loses its
    /// grid, so it stands still until a later Warp or AddGrid places it.
    /// </summary>
    internal bool Warp(NavMeshAgent a, Vector3 p)
    {
        if (a.world is null) return false;
        ResetPath(a);
        a.vel = Vector3.Zero;
        if (TryPlace(a, p, a.radius * 2f + 0.5f)) return true;
        a.grid = null;
        return false;
    }

    /// <summary>
    /// Grid id in the high 32 bits, cell in the low 32: id 3 and cell 7 give 12884901895. The uint
    /// cast keeps a negative cell from spilling its sign into the id.
    /// </summary>
    private static long GoalKey(NavGrid g, int cell) => ((long)g.id << 32) | (uint)cell;

    /// <summary>
    /// Snaps the target to the agent's own grid with no distance limit, then either keeps the
    /// current plan or queues a new one. True means the request was accepted, not that a path
    /// exists; that shows in status once the request is processed.
    /// </summary>
    internal bool SetDestination(NavMeshAgent a, Vector3 target)
    {
        var g = a.grid;
        if (g is null) return false;
        if (!g.SamplePosition(target, float.PositiveInfinity, out var d, out _)) return false;
        g.TryGetCell(d, out int cell);
        // The plan is kept only if it is still waiting or was made on the current grid version. An
        // agent whose last search failed has mode None, so asking again for the same cell plans
        // again.
        if (a.hasDest && cell == a.goalCell && (a.pending || (a.mode != NavMeshAgent.Mode.None && a.pathGridVersion == g.version)))
        {
            // Same goal cell: slide the end point, keep the plan.
            a.dest = d;
            if (a.mode == NavMeshAgent.Mode.Corners && a.cornerCount > 0) a.corners[a.cornerCount - 1] = d;
            a.steerValid = false;
            return true;
        }
        // Must run before goalCell is overwritten, since it lowers the count of the old goal. The
        // mode is left alone, so the agent walks its old plan until the new one is ready.
        ReleaseGoal(a);
        a.goalCell = cell;
        a.dest = d;
        a.hasDest = true;
        a.arrived = false;
        long key = GoalKey(g, cell);
        goalUsers[key] = goalUsers.GetValueOrDefault(key) + 1;
        Request(a);
        return true;
    }

    /// <summary>
    /// Lowers the user count of the current goal and removes it at zero. It does not clear hasDest,
    /// so a caller must set a new goal or clear the flag afterwards, or the next call would lower
    /// the count again.
    /// </summary>
    private void ReleaseGoal(NavMeshAgent a)
    {
        if (!a.hasDest || a.grid is null) return;
        long key = GoalKey(a.grid, a.goalCell);
        if (goalUsers.TryGetValue(key, out int n))
        {
            if (n <= 1) goalUsers.Remove(key);
            else goalUsers[key] = n - 1;
        }
    }

    /// <summary>
    /// Does not search the queue: with pending false, ProcessRequests skips the entry. Clearing
    /// field lets the map be retired, and velocity is kept, so the agent brakes at its
    /// acceleration.
    /// </summary>
    internal void ResetPath(NavMeshAgent a)
    {
        ReleaseGoal(a);
        a.hasDest = false;
        a.goalCell = -1;
        a.mode = NavMeshAgent.Mode.None;
        a.field = null;
        a.cornerCount = 0;
        a.pending = false;
        a.steerValid = false;
        a.status = NavMeshPathStatus.PathInvalid;
    }

    private void Request(NavMeshAgent a)
    {
        // Set even when the agent is already queued, which brings a cancelled entry back to life.
        // The queued flag limits each agent to one entry.
        a.pending = true;
        if (a.queued) return;
        if (qCount == queue.Length)
        {
            var bigger = new NavMeshAgent?[queue.Length * 2];
            // Unrolls the ring so the oldest request lands at index 0.
            for (int i = 0; i < qCount; i++) bigger[i] = queue[(qHead + i) % queue.Length];
            queue = bigger;
            qHead = 0;
        }
        queue[(qHead + qCount) % queue.Length] = a;
        qCount++;
        a.queued = true;
    }

    /// <summary>
    /// Serves requests in order of arrival. When the budget runs out the head stays queued, so the
    /// next frame resumes with the same agent.
    /// </summary>
    private void ProcessRequests()
    {
        int budget = pathBudgetPerFrame;
        int frame = host.time.frameCount;
        while (qCount > 0)
        {
            var a = queue[qHead]!;
            if (!a.pending || a.world != this || a.grid is null || !a.hasDest)
            {
                Dequeue();
                continue;
            }
            var g = a.grid;
            long key = GoalKey(g, a.goalCell);
            // An existing map serves even a lone agent; a new one is made only when at least two
            // agents share the goal.
            if (!fields.TryGetValue(key, out var f) && goalUsers.GetValueOrDefault(key) >= 2) f = NewField(key, g);
            if (f is not null)
            {
                if (!f.IsValid || f.goal != a.goalCell)
                {
                    f.Begin(a.goalCell);
                    distanceFieldBuilds++;
                }
                if (!f.complete)
                {
                    if (budget <= 0) break;
                    budget -= f.Step(budget);
                    // An unfinished map keeps its progress and its agent stays at the head, so a
                    // large build spreads over several frames while later requests wait.
                    if (!f.complete) break;
                }
                f.lastUsedFrame = frame;
                Dequeue();
                a.pending = false;
                a.field = f;
                a.fieldVersion = -1;
                a.pathGridVersion = g.version;
                a.steerValid = false;
                // The map holds infinity for cells it could not reach. An agent standing on such a
                // cell, or outside the grid, gets no plan and an invalid status.
                bool reachable = g.TryGetCell(a.simPos, out int sc) && !float.IsPositiveInfinity(f.dist[sc]);
                a.mode = reachable ? NavMeshAgent.Mode.Field : NavMeshAgent.Mode.None;
                a.status = reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
                continue;
            }
            if (budget <= 0) break;
            a.cornerCount = astar.FindPath(g, a.simPos, a.dest, ref a.corners);
            astarSearches++;
            // A search runs to its end, so it can overspend: 10 left and 5000 expanded gives
            // -4990, and the next request that needs a search or build waits. The debt is not
            // carried into the next frame. Charging at least 1 makes trivial searches count too.
            budget -= Math.Max(1, astar.lastExpanded);
            Dequeue();
            a.pending = false;
            a.field = null;
            a.cornerIndex = a.cornerCount > 1 ? 1 : 0;
            a.pathGridVersion = g.version;
            a.steerValid = false;
            a.mode = a.cornerCount > 0 ? NavMeshAgent.Mode.Corners : NavMeshAgent.Mode.None;
            a.status = a.cornerCount > 0 ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
        }
    }

    private void Dequeue()
    {
        var a = queue[qHead]!;
        a.queued = false;
        queue[qHead] = null;
        qHead = (qHead + 1) % queue.Length;
        qCount--;
    }

    /// <summary>
    /// Registers an unbuilt map under the key, preferring a spare of the same grid over a new
    /// array. At the limit it evicts the least recently used map that no agent follows; if all are
    /// followed, the count goes over maxDistanceFields.
    /// </summary>
    private DistanceField NewField(long key, NavGrid g)
    {
        if (spareFields.Count == 0) RetireStaleFields(g);
        if (fields.Count >= maxDistanceFields)
        {
            long oldest = 0;
            int oldestFrame = int.MaxValue;
            foreach (var kv in fields)
            {
                if (kv.Value.lastUsedFrame < oldestFrame && !InUse(kv.Value))
                {
                    oldestFrame = kv.Value.lastUsedFrame;
                    oldest = kv.Key;
                }
            }
            if (oldestFrame != int.MaxValue && fields.Remove(oldest, out var evicted)) spareFields.Add(evicted);
        }
        DistanceField? f = null;
        for (int i = spareFields.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(spareFields[i].grid, g)) continue;
            f = spareFields[i];
            spareFields.RemoveAt(i);
            break;
        }
        if (f is null)
        {
            f = new DistanceField(g);
            distanceFieldsAllocated++;
        }
        // A reused map is rebuilt from scratch for its new goal before anyone reads it.
        f.builtVersion = -1;
        f.complete = false;
        // No goal cell is -1, so the check in ProcessRequests is sure to call Begin for the new
        // goal.
        f.goal = -1;
        // Counts as used from now on, because until the build is done no agent points at the map
        // and InUse cannot protect it.
        f.lastUsedFrame = host.time.frameCount;
        fields[key] = f;
        return f;
    }

    /// <summary>Moves maps of this grid that nobody has read for a while to the spares.</summary>
    private void RetireStaleFields(NavGrid g)
    {
        int now = host.time.frameCount;
        evictScratch.Clear();
        foreach (var kv in fields)
        {
            var f = kv.Value;
            // A map last handed out in frame 100 can go from frame 401 on. The InUse test is
            // needed because lastUsedFrame changes when an agent receives the map, not while it
            // follows it.
            if (ReferenceEquals(f.grid, g) && now - f.lastUsedFrame > StaleFrames && !InUse(f)) evictScratch.Add(kv.Key);
        }
        foreach (var k in evictScratch)
        {
            if (fields.Remove(k, out var f)) spareFields.Add(f);
        }
    }

    /// <summary>
    /// Scans every agent, so it is called after the cheaper tests.
    /// </summary>
    private bool InUse(DistanceField f)
    {
        for (int i = 0; i < agentCount; i++) if (ReferenceEquals(agents[i].field, f)) return true;
        return false;
    }

    // ---------------------------------------------------------------- frame

    protected internal override void EarlyUpdate() => SyncObstacles();

    /// <summary>
    /// Order matters: obstacles moved during Update are carved before planning, and fresh plans are
    /// walked in the same frame. Replans requested while agents move wait for the next frame.
    /// </summary>
    protected internal override void AfterUpdate()
    {
        SyncObstacles();
        ProcessRequests();
        MoveAgents(Time.deltaTime);
    }

    /// <summary>
    /// Works in three passes: read positions and the largest radius, build the separation snapshot,
    /// then step the agents. The snapshot is complete before anyone moves, so neighbours are seen
    /// at their old positions whatever the loop order.
    /// </summary>
    private void MoveAgents(float dt)
    {
        if (agentCount == 0) return;
        // The lower bound keeps the hash cell size above zero when all radii are zero.
        float maxR = 0.1f;
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (a.updatePosition && a.grid is not null)
            {
                // Someone moved the transform: the agent continues from there.
                var tp = a.transform.position;
                // Only X and Z are compared; a purely vertical change is not taken over.
                if (NavMeshAgent.Flat(tp) != NavMeshAgent.Flat(a.simPos)) a.simPos = new Vector3(tp.X, a.grid.height, tp.Z);
            }
            maxR = MathF.Max(maxR, a.radius);
        }
        // Overlapping agents are less than two maximum radii apart, which is under one hash cell,
        // so the 3 by 3 block around an agent holds them all. With a largest radius of 0.5 the
        // cell is 1.1 and the farthest overlap 1.0.
        float hashCell = maxR * 2.2f;
        float invHash = 1f / hashCell;
        Array.Fill(head, -1);
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            px[i] = a.simPos.X;
            pz[i] = a.simPos.Z;
            // Taken before this frame's steps overwrite arrived. Stopped agents count as standing
            // too.
            wasArrived[i] = a.arrived || a.stopped;
            int cx = (int)MathF.Floor(px[i] * invHash), cz = (int)MathF.Floor(pz[i] * invHash);
            cellX[i] = cx;
            cellZ[i] = cz;
            if (a.grid is null) { next[i] = -2; continue; }
            int b = Hash(cx, cz);
            next[i] = head[b];
            head[b] = i;
        }
        // Without elapsed time, moved transforms are still picked up, but nobody steps; Step
        // divides by dt.
        if (dt <= 0f) return;
        for (int i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            if (a.grid is null) continue;
            Step(a, i, dt);
        }
    }

    /// <summary>
    /// The mask gives a bucket from 0 to 4095, for negative coordinates too. Different cells can
    /// share a bucket, so readers must compare cellX and cellZ as well.
    /// </summary>
    private static int Hash(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (HashSize - 1));

    /// <summary>
    /// Moves one agent for one frame: refresh the steering point, test for arrival, add up the push
    /// from neighbours, change velocity, then slide along blocked cells and turn.
    /// </summary>
    private void Step(NavMeshAgent a, int i, float dt)
    {
        var g = a.grid!;
        var pos = a.simPos;
        if (!g.IsWalkable(pos))
        {
            // A block landed on the agent: step out to the nearest open ground.
            if (g.SamplePosition(pos, g.cellSize * 8f, out var free, out _)) pos = free;
        }
        // Must precede remainingDistance and IsFinalLeg, which read the steering point and rest
        // length set here.
        bool moving = UpdateSteering(a, g, pos);
        float remaining = a.remainingDistance;
        bool final = moving && IsFinalLeg(a);
        // Being near an intermediate corner is not enough; the last leg must have begun. The 0.05
        // minimum lets an agent with a stopping distance of 0 arrive.
        a.arrived = a.hasDest && moving && final && remaining <= MathF.Max(a.stoppingDistance, 0.05f);

        Vector3 push = Vector3.Zero;
        bool blockedByArrived = false;
        float ri = a.radius;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = cellX[i] + dx, cz = cellZ[i] + dz;
                for (int j = head[Hash(cx, cz)]; j >= 0; j = next[j])
                {
                    // Skips the agent itself and agents of other cells in the same bucket, which
                    // could otherwise be counted twice when two of the nine cells hash alike.
                    if (j == i || cellX[j] != cx || cellZ[j] != cz) continue;
                    var b = agents[j];
                    float ox = pos.X - px[j], oz = pos.Z - pz[j];
                    float rs = ri + b.radius;
                    float d2 = ox * ox + oz * oz;
                    if (d2 >= rs * rs) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Exactly stacked: split them along a direction fixed by the pair.
                        float ang = ((a.slot * 7919 + j * 104729) % 628) * 0.01f;
                        ox = MathF.Cos(ang);
                        oz = MathF.Sin(ang);
                        if (a.slot > j) { ox = -ox; oz = -oz; }
                        d = 1f;
                        d2 = 1f;
                    }
                    float overlap = rs - MathF.Sqrt(d2);
                    // The two shares of a pair add up to 1. Radii of 0.5 at distance 0.8 overlap
                    // by 0.2: equal priorities take 0.1 each, while 10 against 50 gives 0.05 and
                    // 0.15.
                    float share = a.avoidancePriority == b.avoidancePriority ? 0.5f : a.avoidancePriority < b.avoidancePriority ? 0.25f : 0.75f;
                    push += new Vector3(ox / d, 0, oz / d) * (overlap * share);
                    // Queue behind agents that already stand at the same goal instead of pressing into them.
                    if (wasArrived[j] && b.hasDest && a.hasDest && b.goalCell == a.goalCell && ReferenceEquals(b.grid, g) &&
                        d2 < rs * rs * 1.1f)
                    {
                        blockedByArrived = true;
                    }
                }
            }
        }
        // The allowed distance grows with the number of registered agents, so a crowd can settle
        // around its goal from the inside out. Radius 0.5, stopping distance 0 and 16 agents allow
        // 3 + 0 + 2 = 5 units.
        if (blockedByArrived && a.hasDest && remaining < 3f * (a.radius * 2f) + a.stoppingDistance + MathF.Sqrt(agentCount) * a.radius)
        {
            a.arrived = true;
        }

        // Stays zero for a stopped or arrived agent, which then brakes through its acceleration
        // and keeps its path.
        Vector3 want = Vector3.Zero;
        if (moving && !a.stopped && !a.arrived)
        {
            var to = NavMeshAgent.Flat(a.steer - pos);
            float len = to.Length();
            if (len > 1e-5f)
            {
                float sp = a.speed;
                // Lowers the wanted speed so that one frame does not overshoot the end: 0.02 units
                // left at dt 0.02 gives at most 1 unit per second.
                if (final && a.autoBraking) sp = MathF.Min(sp, remaining / dt);
                want = to / len * sp;
            }
        }
        a.desired = want;
        a.vel = Vec.MoveTowards(a.vel, want, MathF.Max(a.acceleration, 0.01f) * dt);
        // The push shifts the position directly and is not added to velocity, so it does not build
        // up. The cap at 1 stops a long frame from removing more than the agent's share; at rate
        // 12 it is reached from about 0.083 seconds.
        var step = a.vel * dt + push * MathF.Min(1f, separationRate * dt);
        var cand = pos + new Vector3(step.X, 0, step.Z);
        if (!g.IsWalkable(cand))
        {
            // Slides along the obstacle by keeping one axis of the step, X first, and stays put if
            // both are blocked.
            var alongX = new Vector3(cand.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, cand.Z);
            if (g.IsWalkable(alongX)) cand = alongX;
            else if (g.IsWalkable(alongZ)) cand = alongZ;
            else cand = pos;
            // Velocity becomes the distance really covered, so speed into a wall is not stored up
            // and released at its end.
            a.vel = (cand - pos) / dt;
        }
        cand.Y = g.height;
        a.Place(cand);
        if (a.updateRotation)
        {
            var flat = NavMeshAgent.Flat(a.vel);
            // Below 0.01 units per second the direction means little, so the agent keeps its
            // facing.
            if (flat.LengthSquared() > 1e-4f)
            {
                var t = a.transform;
                t.rotation = Quat.RotateTowards(t.rotation, Quat.LookRotation(flat), a.angularSpeed * dt);
            }
        }
    }

    /// <summary>
    /// For a distance map, nothing left beyond the steering point means that point is the
    /// destination.
    /// </summary>
    private static bool IsFinalLeg(NavMeshAgent a) =>
        a.mode == NavMeshAgent.Mode.Corners ? a.cornerIndex >= a.cornerCount - 1 : a.restAfterSteer <= 1e-4f;

    /// <summary>Refreshes the steering point; false when the agent has nothing to follow.</summary>
    private bool UpdateSteering(NavMeshAgent a, NavGrid g, Vector3 pos)
    {
        // Returns before the version check, so an agent without a plan is not queued again when
        // the grid changes.
        if (a.mode == NavMeshAgent.Mode.None)
        {
            a.steer = pos;
            a.restAfterSteer = 0f;
            return false;
        }
        if (a.pathGridVersion != g.version && !a.pending)
        {
            // Carving changed under the path: plan again, keep walking the old plan meanwhile.
            Request(a);
        }
        if (a.mode == NavMeshAgent.Mode.Corners)
        {
            // At least one frame's travel, so a fast agent does not overshoot a corner and turn
            // back: speed 10 at dt 0.02 gives 0.2, speed 3.5 stays at 0.1. The last corner is
            // never skipped.
            float reach = MathF.Max(0.1f, a.speed * Time.deltaTime);
            while (a.cornerIndex < a.cornerCount - 1 &&
                   Vector3.DistanceSquared(NavMeshAgent.Flat(pos), NavMeshAgent.Flat(a.corners[a.cornerIndex])) <= reach * reach)
            {
                a.cornerIndex++;
            }
            a.steer = a.corners[a.cornerIndex];
            float rest = 0f;
            for (int k = a.cornerIndex + 1; k < a.cornerCount; k++) rest += Vector3.Distance(a.corners[k - 1], a.corners[k]);
            a.restAfterSteer = rest;
            return true;
        }
        var f = a.field!;
        // The shared map is being rebuilt, so its distances cannot be read yet; the last steering
        // point serves until it is done.
        if (!f.complete) return a.steerValid;
        if (!g.TryGetCell(pos, out int cell)) return false;
        // The line of sight work is skipped while the agent is in the same cell, the map is the
        // same build and the point is more than 0.3 away (0.09 squared).
        if (a.steerValid && cell == a.steerCell && a.fieldVersion == f.builtVersion &&
            Vector3.DistanceSquared(NavMeshAgent.Flat(pos), NavMeshAgent.Flat(a.steer)) > 0.09f)
        {
            return true;
        }
        a.steerCell = cell;
        a.fieldVersion = f.builtVersion;
        a.steerValid = true;
        // In the goal cell the exact destination replaces the cell centre. On a cell the map did
        // not reach, such as one just carved, the agent moves on only if it can see the
        // destination.
        if (cell == f.goal || float.IsPositiveInfinity(f.dist[cell]))
        {
            a.steer = a.dest;
            a.restAfterSteer = 0f;
            return cell == f.goal || g.LineOfSight(pos, a.dest);
        }
        int len = 0;
        int cur = cell;
        while (len < LookAhead)
        {
            // Follows the falling distances toward the goal; a negative result means there is no
            // further step.
            int n = f.Downhill(cur);
            if (n < 0) break;
            chain[len++] = n;
            cur = n;
            if (cur == f.goal) break;
        }
        if (len == 0)
        {
            a.steer = a.dest;
            a.restAfterSteer = 0f;
            return true;
        }
        if (chain[len - 1] == f.goal && g.LineOfSight(pos, a.dest))
        {
            a.steer = a.dest;
            a.restAfterSteer = 0f;
            return true;
        }
        // Looks for a far cell in plain sight, so the walk cuts corners instead of going from cell
        // to cell. Each failure shortens the index by a third: 23, 15, 10, 6, 4, 2, 1, 0. Index 0,
        // the next cell, is taken without a test, so a steering point always results.
        int j = len - 1;
        while (j > 0 && !g.LineOfSight(pos, g.CellCenter(chain[j]))) j = j * 2 / 3;
        a.steer = g.CellCenter(chain[j]);
        // The map measures to the goal cell, so the short way from its centre to the exact
        // destination is added.
        a.restAfterSteer = f.dist[chain[j]] + Vector3.Distance(g.CellCenter(f.goal), a.dest);
        return true;
    }
}
