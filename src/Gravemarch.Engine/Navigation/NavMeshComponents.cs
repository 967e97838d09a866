namespace Gravemarch.Engine;

/// <summary>
/// Builds a walkable grid over a box of ground around its object when asked (stage start).
/// Static colliders on <see cref="obstacleLayers"/> that stand on the ground carve it, grown by
/// <see cref="agentRadius"/> so agents keep their distance from walls.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public Vector3 center;
    public Vector3 size = new(100f, 4f, 100f);
    public float cellSize = 0.5f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Layers whose static colliders carve the surface.</summary>
    public int obstacleLayers;

    public NavGrid? navGrid { get; private set; }

    public void BuildNavMesh()
    {
        var world = GameHost.Current.GetSystem<NavigationWorld>();
        if (navGrid is not null) world.RemoveGrid(navGrid);
        var c = transform.position + center;
        var b = new Bounds(new Vector3(c.X, transform.position.Y, c.Z), new Vector3(size.X, 0f, size.Z));
        navGrid = NavMeshBuilder.Build(b, cellSize, obstacleLayers, agentRadius, agentHeight);
        if (isActiveAndEnabled) world.AddGrid(navGrid);
    }

    public void RemoveData()
    {
        if (navGrid is null) return;
        GameHost.Current.GetSystem<NavigationWorld>().RemoveGrid(navGrid);
        navGrid = null;
    }

    protected override void OnEnable()
    {
        if (navGrid is not null) GameHost.Current.GetSystem<NavigationWorld>().AddGrid(navGrid);
    }

    protected override void OnDisable()
    {
        if (navGrid is not null) GameHost.Current.GetSystem<NavigationWorld>().RemoveGrid(navGrid);
    }
}

public static class NavMeshBuilder
{
    /// <summary>
    /// A grid over <paramref name="bounds"/> (its centre's Y is the ground) with static colliders
    /// of <paramref name="obstacleLayers"/> carved out, each grown by <paramref name="agentRadius"/>.
    /// </summary>
    public static NavGrid Build(Bounds bounds, float cellSize, int obstacleLayers, float agentRadius = 0.5f, float agentHeight = 2f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.size.X / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling(bounds.size.Z / cellSize));
        var min = new Vector3(bounds.min.X, bounds.center.Y, bounds.min.Z);
        var grid = new NavGrid(min, cellSize, w, d) { carveMargin = agentRadius };
        if (obstacleLayers == 0 || !GameHost.HasCurrent) return grid;
        var physics = GameHost.Current.FindSystem<PhysicsWorld>();
        if (physics is null) return grid;
        physics.SyncTransforms();
        int[] cells = new int[64];
        for (int i = 0; i < physics.colliderCount; i++)
        {
            var c = physics.GetCollider(i);
            if (c.isTrigger || (obstacleLayers & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var box = c.aabb;
            // Only what stands on the ground and below head height blocks walking.
            if (box.max.Y <= min.Y + 0.3f || box.min.Y >= min.Y + agentHeight) continue;
            var f = c.shape.kind == ShapeKind.Box
                ? Footprint.Box(c.shape.center, c.shape.half, c.shape.rotation)
                : Footprint.Stadium(c.shape.a, c.shape.b, c.shape.radius);
            int n = grid.CollectFootprint(f, agentRadius, ref cells);
            for (int k = 0; k < n; k++) grid.staticBlocked[cells[k]] = true;
        }
        grid.Touch();
        return grid;
    }
}

public enum NavMeshObstacleShape
{
    Capsule,
    Box,
}

/// <summary>
/// Cuts its footprint (grown by the surface's agent radius) out of every surface it stands on while
/// enabled; moving, resizing or disabling it re-carves, so blocks placed mid-battle reroute walkers.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private NavMeshObstacleShape shapeValue = NavMeshObstacleShape.Box;
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private bool carvingValue = true;
    internal readonly List<(NavGrid grid, int[] cells, int count)> carved = new();
    internal readonly Stack<int[]> spareCells = new();
    internal int carvedVersion = int.MinValue;

    /// <summary>Reuses the cell lists of the last carve, so a block that moves every frame does not allocate.</summary>
    internal int[] TakeCellArray(int n)
    {
        while (spareCells.Count > 0)
        {
            var a = spareCells.Pop();
            if (a.Length >= n) return a;
        }
        return new int[Math.Max(n, 16)];
    }
    internal int slot = -1;

    public NavMeshObstacleShape shape { get => shapeValue; set { shapeValue = value; Changed(); } }
    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; Changed(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }
    public float height { get => heightValue; set { heightValue = value; Changed(); } }
    public bool carving { get => carvingValue; set { carvingValue = value; Changed(); } }

    private void Changed()
    {
        if (slot >= 0) GameHost.Current.GetSystem<NavigationWorld>().Recarve(this);
    }

    internal Footprint GetFootprint()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        var c = t.TransformPoint(centerValue);
        if (shapeValue == NavMeshObstacleShape.Box) return Footprint.Box(c, sizeValue * 0.5f * s, t.rotation);
        return Footprint.Stadium(c, c, radiusValue * MathF.Max(s.X, s.Z));
    }

    protected override void OnEnable() => GameHost.Current.GetSystem<NavigationWorld>().AddObstacle(this);

    protected override void OnDisable() => GameHost.Current.GetSystem<NavigationWorld>().RemoveObstacle(this);
}

/// <summary>Where <see cref="NavMesh.SamplePosition"/> found walkable ground.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

public enum NavMeshPathStatus
{
    PathComplete,
    PathPartial,
    PathInvalid,
}

/// <summary>The corners of a planned walk.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>Navigation queries over the current host's surfaces.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    /// <summary>The one area of the grid: walkable ground.</summary>
    public const int WalkableArea = 1;

    private static NavigationWorld World => GameHost.Current.GetSystem<NavigationWorld>();

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & WalkableArea) == 0) return false;
        if (!World.Sample(sourcePosition, maxDistance, out var p, out float d, out _)) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = d, mask = WalkableArea, hit = true };
        return true;
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if ((areaMask & WalkableArea) == 0) return false;
        return World.Plan(sourcePosition, targetPosition, path);
    }

    /// <summary>Cells of path search any one frame may spend; agents past the budget wait with pathPending.</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => World.pathBudgetPerFrame;
        set => World.pathBudgetPerFrame = Math.Max(1, value);
    }

    /// <summary>The built surfaces (for drawing the walkable cells).</summary>
    public static IReadOnlyList<NavGrid> surfaces => World.grids;
}
