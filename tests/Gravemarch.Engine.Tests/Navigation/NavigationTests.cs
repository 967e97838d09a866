/*
 * Checks point sampling, carving, path following and the agent controls on one small field. Field,
 * Agent and Block build the scene, with a wall collider or an obstacle cutting ground out of the
 * grid. The walking tests then tick the host until the agent arrives, testing at each step that it
 * stands on open ground. Sampling and path calculation are queried directly, without a tick.
 */
namespace Gravemarch.Engine.Tests.Navigation;

public class NavigationTests
{
    private readonly GameHost host = new(new HostOptions { strict = true });

    /// <summary>A 40 x 20 m field from (-20, 0, -10) to (20, 0, 10), half-metre cells, carve margin 0.5.</summary>
    private static NavMeshSurface Field(int obstacleLayers = 0)
    {
        var go = new GameObject("Navmesh");
        var s = go.AddComponent<NavMeshSurface>();
        s.size = new Vector3(40, 4, 20);
        // Must be set before the build, which reads the mask to choose the colliders to carve.
        s.obstacleLayers = obstacleLayers;
        s.BuildNavMesh();
        return s;
    }

    private static NavMeshAgent Agent(Vector3 at, float radius = 0.4f)
    {
        var go = new GameObject("agent");
        // The position is set before the component is added, so the agent can be on the mesh
        // before any tick.
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        a.speed = 4f;
        return a;
    }

    private static NavMeshObstacle Block(Vector3 at, Vector3 size)
    {
        var go = new GameObject("block");
        go.transform.position = at;
        var o = go.AddComponent<NavMeshObstacle>();
        o.shape = NavMeshObstacleShape.Box;
        o.size = size;
        return o;
    }

    [Theory]
    [InlineData(5f, 0f, 5f, 1f, true, 5f, 5f, 0f)]        // on the ground: itself
    [InlineData(5f, 0.8f, 5f, 1f, true, 5f, 5f, 0.8f)]    // above it: dropped to the ground
    [InlineData(25f, 0f, 0f, 6f, true, 20f, 0f, 5f)]      // beyond the edge: the edge
    [InlineData(25f, 0f, 0f, 4f, false, 0f, 0f, 0f)]      // beyond the edge, too far
    [InlineData(0.3f, 0f, 0f, 3f, true, 1.5f, 0f, 1.2f)]  // inside a block: its nearest open side
    [InlineData(0.3f, 0f, 0f, 1f, false, 0f, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance, bool found,
        float ex, float ez, float expectedDistance)
    {
        Field();
        // No tick follows the block, so its carving must already be in force when the query below
        // is made.
        Block(Vector3.Zero, new Vector3(2, 2, 6)); // carved to x in [-1.5, 1.5], z in [-3.5, 3.5]
        bool ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        // Without a hit there is no position to compare; the expected values in those rows are
        // only fillers.
        if (!ok) return;
        Assert.Equal(ex, hit.position.X, 1);
        Assert.Equal(ez, hit.position.Z, 1);
        Assert.Equal(0f, hit.position.Y);
        Assert.Equal(expectedDistance, hit.distance, 1);
        // The same query with an empty area mask finds nothing, even where all areas gave a point.
        Assert.False(NavMesh.SamplePosition(new Vector3(x, y, z), out _, maxDistance, 0));
    }

    [Fact]
    public void Agent_walks_around_a_wall_collider_and_never_enters_carved_ground()
    {
        // A wall across the field with a gap at its far end; the surface carves colliders on layer 8.
        var wall = new GameObject("wall") { layer = 8 };
        wall.transform.position = new Vector3(0, 1, -2);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 16);
        // The wall has to stand before this build. It spans z from -10 to 6, and to 6.5 with the
        // margin, which leaves the gap that z = 8 is tested in.
        var surface = Field(1 << 8);
        var grid = surface.navGrid!;
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 8)));

        var a = Agent(new Vector3(-10, 0, 0));
        Assert.True(a.isOnNavMesh);
        Assert.True(a.SetDestination(new Vector3(10, 0, 0)));
        // SetDestination only asks for a path; the planning is still to come when it returns.
        Assert.True(a.pathPending);
        float walked = 0f;
        var last = a.transform.position;
        bool arrived = host.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(a.transform.position), $"in a carved cell at {a.transform.position}");
            walked += Vector3.Distance(last, a.transform.position);
            last = a.transform.position;
            // The path is required too, so that a distance read before planning is not taken for
            // arrival.
            return a.hasPath && a.remainingDistance < 0.1f;
        }, 2000, 0.02f);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(10, 0, 0)) < 0.2f);
        // Round the wall's open end (z = 6.5 after carving): two straight legs of 11.9 m, not the blocked 20 m line.
        Assert.True(walked > 23.5f, $"walked {walked}");
        Assert.True(walked < 26f, $"walked {walked}: the path is not smoothed");
    }

    [Fact]
    public void A_block_placed_mid_walk_reroutes_the_agent_and_removing_it_reopens_the_ground()
    {
        var surface = Field();
        var grid = surface.navGrid!;
        var a = Agent(new Vector3(-10, 0, 0));
        a.SetDestination(new Vector3(10, 0, 0));
        host.Run(40, 0.02f);
        // 40 ticks are 0.8 s, at most 3.2 m at full speed, so the agent is under way and still
        // well short of the block.
        Assert.True(a.transform.position.X > -9f && a.transform.position.X < 0f);
        int before = grid.version;
        // Carved to x from 1 to 3 and z from -6.5 to 6.5, it covers the straight line but leaves
        // 3.5 m open at either end.
        var block = Block(new Vector3(2, 0, 0), new Vector3(1, 2, 12));
        host.Tick(0.02f);
        // The grid's version changes with its carving, which gives a cheap test for a stale route.
        Assert.NotEqual(before, grid.version);
        Assert.False(grid.IsWalkable(new Vector3(2, 0, 0)));
        bool arrived = host.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(a.transform.position), $"in a carved cell at {a.transform.position}");
            return a.remainingDistance < 0.1f && !a.pathPending;
        }, 3000, 0.02f);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(10, 0, 0)) < 0.2f);

        block.gameObject.SetActive(false);
        // Deactivating the block gives the ground back at once, with no tick in between.
        Assert.True(grid.IsWalkable(new Vector3(2, 0, 0)));
        block.gameObject.SetActive(true);
        block.transform.position = new Vector3(-5, 0, 0);
        // A moved obstacle is noticed on a tick, which both frees the old ground and carves the
        // new.
        host.Tick(0.02f);
        Assert.True(grid.IsWalkable(new Vector3(2, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(-5, 0, 0)));
    }

    [Fact]
    public void IsStopped_halts_and_resuming_walks_on()
    {
        Field();
        var a = Agent(new Vector3(-10, 0, 0));
        a.SetDestination(new Vector3(10, 0, 0));
        host.Run(30, 0.02f);
        a.isStopped = true;
        host.Run(60, 0.02f); // let it brake
        var held = a.transform.position;
        host.Run(30, 0.02f);
        // The comparison is exact: once braked, a stopped agent must not drift at all, yet it
        // keeps its path.
        Assert.Equal(held, a.transform.position);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(a.hasPath);
        a.isStopped = false;
        host.Run(30, 0.02f);
        // 0.6 s at 4 m/s is at most 2.4 m, so 1 m leaves room for speeding up again.
        Assert.True(a.transform.position.X > held.X + 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UpdateRotation_off_leaves_the_rotation_to_the_game(bool updateRotation)
    {
        Field();
        var a = Agent(new Vector3(-10, 0, 0));
        a.updateRotation = updateRotation;
        // The agent must turn a quarter circle; at 720 degrees a second that takes 0.125 s of the
        // 0.6 s run.
        a.angularSpeed = 720f;
        var start = Quat.Euler(0, 180, 0); // facing -Z
        a.transform.rotation = start;
        a.SetDestination(new Vector3(10, 0, 0)); // walking +X
        host.Run(30, 0.02f);
        Assert.True(a.transform.position.X > -9f);
        if (updateRotation) Assert.True(Vector3.Dot(a.transform.forward, Vector3.UnitX) > 0.99f);
        else Assert.True(Quat.Angle(start, a.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Off_the_grid_an_agent_is_not_on_the_mesh_until_warped()
    {
        Field();
        var a = Agent(new Vector3(100, 0, 100));
        Assert.False(a.isOnNavMesh);
        // An agent off the mesh refuses a destination instead of keeping it for later.
        Assert.False(a.SetDestination(Vector3.Zero));
        Assert.True(a.Warp(new Vector3(3, 0, 3)));
        Assert.True(a.isOnNavMesh);
        Assert.Equal(new Vector3(3, 0, 3), a.transform.position);
        Assert.True(a.SetDestination(Vector3.Zero));
        a.enabled = false;
        // Disabling the component takes the agent off the mesh, though it still stands on walkable
        // ground.
        Assert.False(a.isOnNavMesh);
    }

    [Fact]
    public void CalculatePath_returns_smoothed_corners_around_a_block()
    {
        Field();
        Block(Vector3.Zero, new Vector3(1, 2, 10));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        var c = path.corners;
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new Vector3(-5, 0, 0), c[0]);
        Assert.Equal(new Vector3(5, 0, 0), c[^1]);
        // A tight route has four corners: the start, two at one end of the block, and the goal.
        // The range allows one fewer or one more, but not a corner for every cell.
        Assert.InRange(c.Length, 3, 5);
        // Every leg stays on open ground.
        var grid = NavMesh.surfaces[0];
        for (int i = 1; i < c.Length; i++) Assert.True(grid.LineOfSight(c[i - 1], c[i]), $"leg {i}");
    }
}
