namespace Gravemarch.Engine;

/// <summary>
/// Walks its object over the navigation grid toward a destination. Paths are planned by the
/// navigation system within a per-frame budget (meanwhile <see cref="pathPending"/> is true);
/// movement, turning and separation from nearby agents run after Update in game time.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    internal enum Mode : byte { None, Corners, Field }

    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Lower values are more important: they give way less when agents press together.</summary>
    public int avoidancePriority = 50;
    public bool updateRotation = true;
    public bool updatePosition = true;
    public bool autoBraking = true;

    internal NavigationWorld? world;
    internal int slot = -1;
    internal NavGrid? grid;
    internal Vector3 simPos;
    internal Vector3 vel;
    internal Vector3 desired;
    internal bool stopped;
    internal bool pending;
    internal bool queued;
    internal bool arrived;
    internal Mode mode;
    internal int goalCell = -1;
    internal Vector3 dest;
    internal bool hasDest;
    internal DistanceField? field;
    internal int fieldVersion = -1;
    internal Vector3[] corners = new Vector3[8];
    internal int cornerCount;
    internal int cornerIndex;
    internal int pathGridVersion;
    internal int steerCell = -1;
    internal Vector3 steer;
    internal float restAfterSteer;
    internal bool steerValid;
    internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

    public bool isOnNavMesh => world is not null && grid is not null;

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool pathPending => pending;

    public bool hasPath => mode != Mode.None;

    public NavMeshPathStatus pathStatus => status;

    public Vector3 destination
    {
        get => hasDest ? dest : simPos;
        set => SetDestination(value);
    }

    public Vector3 steeringTarget => mode == Mode.None ? simPos : steer;

    public Vector3 velocity
    {
        get => vel;
        set => vel = value;
    }

    public Vector3 desiredVelocity => desired;

    public float remainingDistance
    {
        get
        {
            if (mode == Mode.None) return pending ? float.PositiveInfinity : 0f;
            return Vector3.Distance(Flat(simPos), Flat(steer)) + restAfterSteer;
        }
    }

    /// <summary>Where the simulation has the agent; the transform follows it when <see cref="updatePosition"/> is on.</summary>
    public Vector3 nextPosition
    {
        get => simPos;
        set
        {
            if (grid is not null && grid.SamplePosition(value, grid.cellSize * 4f, out var p, out _)) simPos = p;
        }
    }

    /// <summary>Plans a walk to the nearest walkable point of <paramref name="target"/>; false when off the grid.</summary>
    public bool SetDestination(Vector3 target) => world is not null && world.SetDestination(this, target);

    public void ResetPath() => world?.ResetPath(this);

    /// <summary>Puts the agent on the nearest walkable point of <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var w = world ?? (isActiveAndEnabled ? GameHost.Current.GetSystem<NavigationWorld>() : null);
        return w is not null && w.Warp(this, position);
    }

    public void Move(Vector3 offset)
    {
        if (grid is null) return;
        var p = simPos + offset;
        if (grid.IsWalkable(p)) Place(new Vector3(p.X, grid.height, p.Z));
    }

    internal void Place(Vector3 p)
    {
        simPos = p;
        if (updatePosition) transform.position = p;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnEnable() => GameHost.Current.GetSystem<NavigationWorld>().AddAgent(this);

    protected override void OnDisable() => world?.RemoveAgent(this);
}
