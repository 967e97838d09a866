/*
 * Checks how many agents share path planning and keep apart while they walk. BuildField makes an
 * 80 x 40 m walkable field and returns the navigation system, and Wave spawns rows of agents at
 * its left side. The tests set destinations, tick the host, and then read the system's counters
 * for searches, distance field builds and allocations beside the agents' positions. Fields are
 * built after the host exists, since the system is fetched from the current host.
 */
namespace Gravemarch.Engine.Tests.Navigation;

public class CrowdTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own
    /// host.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { strict = true });

    private static List<NavMeshAgent> Wave(int count, float radius)
    {
        var list = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            // A lane of spawns 10 m wide, several rows deep, some exactly on top of each other.
            var go = new GameObject("z" + i);
            // The pattern repeats after 200 agents: number 200 gets column 0 and row 200 / 20 % 10
            // = 0, the same spot as number 0. A wave of 300 therefore has 100 stacked pairs.
            go.transform.position = new Vector3(-30 + (i % 20) * 0.5f, 0, -5 + (i / 20 % 10) * 1f);
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = radius;
            a.speed = 3f;
            a.stoppingDistance = 0.5f;
            list.Add(a);
        }
        return list;
    }

    private static NavigationWorld BuildField()
    {
        var s = new GameObject("Navmesh").AddComponent<NavMeshSurface>();
        s.size = new Vector3(80, 4, 40);
        s.BuildNavMesh();
        return GameHost.Current.GetSystem<NavigationWorld>();
    }

    [Fact]
    public void Three_hundred_agents_to_one_goal_share_one_map_spread_out_and_arrive()
    {
        var nav = BuildField();
        var goal = new Vector3(25, 0, 0);
        var agents = Wave(300, 0.4f);
        // Measured before any tick, as the progress check below compares with where each agent
        // began.
        var startDist = agents.Select(a => Vector3.Distance(a.transform.position, goal)).ToArray();
        foreach (var a in agents) Assert.True(a.SetDestination(goal));
        host.Tick(0.02f);
        Assert.All(agents, a => Assert.False(a.pathPending));
        Assert.Equal(1, nav.distanceFieldBuilds);
        Assert.True(nav.astarSearches <= 1, $"{nav.astarSearches} searches");

        // Spawned two and two on one spot: the crowd must come apart before it reaches the goal.
        host.Run(1200, 0.02f);
        // 1200 ticks are 24 s, enough for 72 m at 3 m/s against a longest start distance of about
        // 55 m. The whole walk must go by without a second build.
        Assert.Equal(1, nav.distanceFieldBuilds);
        for (int i = 0; i < agents.Count; i++)
        {
            float d = Vector3.Distance(agents[i].transform.position, goal);
            Assert.True(d < startDist[i] * 0.5f, $"agent {i} stayed {d} m from the goal (started {startDist[i]})");
        }
        Assert.True(agents.Count(a => Vector3.Distance(a.transform.position, goal) < 3f) >= 10);
        float closest = float.PositiveInfinity;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, Vector3.Distance(agents[i].transform.position, agents[j].transform.position));
            }
        }
        // Two radii add up to 0.8 m, so the crowd may be squeezed to half of that but no further.
        Assert.True(closest >= 0.4f, $"two agents ended {closest} m apart");
    }

    [Fact]
    public void Maps_of_goals_nobody_walks_to_any_more_are_reused_for_new_goals()
    {
        var nav = BuildField();
        var agents = Wave(6, 0.4f);
        for (int round = 0; round < 8; round++)
        {
            // A fresh shared goal every round, long after the previous one was last read.
            var goal = new Vector3(10 + round * 2, 0, round % 2 == 0 ? 5 : -5);
            foreach (var a in agents) a.SetDestination(goal);
            // The first walk is about 40 m and gets 20 s; later goals lie about 10 m apart, so 8 s
            // is enough.
            host.Run(round == 0 ? 1000 : 400, 0.02f);
            Assert.All(agents, a => Assert.True(Vector3.Distance(a.transform.position, goal) < 5f, $"round {round}: {a.transform.position}"));
        }
        Assert.Equal(8, nav.distanceFieldBuilds);
        // Eight builds with at most two allocations means that maps of abandoned goals are filled
        // again.
        Assert.True(nav.distanceFieldsAllocated <= 2, $"{nav.distanceFieldsAllocated} maps allocated for 8 goals");
    }

    [Fact]
    public void A_small_budget_spreads_the_work_agents_wait_pending()
    {
        BuildField();
        NavMesh.pathfindingIterationsPerFrame = 2000; // the 160 x 80 map needs ~12800 cells
        var agents = Wave(50, 0.4f);
        foreach (var a in agents) a.SetDestination(new Vector3(25, 0, 0));
        host.Tick(0.02f);
        // One tick covers 2000 of some 12800 cells. The whole map takes 7 ticks at that rate,
        // inside the 20 allowed below.
        Assert.All(agents, a => Assert.True(a.pathPending));
        Assert.All(agents, a => Assert.Equal(a.transform.position, a.nextPosition));
        Assert.True(host.RunUntil(() => agents.All(a => !a.pathPending), 20, 0.02f));
        Assert.All(agents, a => Assert.True(a.hasPath));
    }

    [Fact]
    public void Lone_agents_use_their_own_search_and_a_second_one_on_the_goal_starts_a_shared_map()
    {
        var nav = BuildField();
        var a = new GameObject("a").AddComponent<NavMeshAgent>();
        a.SetDestination(new Vector3(10, 0, 0));
        host.Tick(0.02f);
        Assert.Equal(1, nav.astarSearches);
        Assert.Equal(0, nav.distanceFieldBuilds);
        // Re-aiming every step at the same spot plans nothing new.
        for (int i = 0; i < 10; i++)
        {
            // With half-metre cells, 10.05 falls in the same cell as 10, so the goal counts as
            // unchanged.
            a.SetDestination(new Vector3(10.05f, 0, 0));
            Assert.True(nav.astarSearches == 1, $"step {i} mode {a.mode} pending {a.pending} goal {a.goalCell} hasPath {a.hasPath}");
            host.Tick(0.02f);
        }
        Assert.Equal(1, nav.astarSearches);

        var b = new GameObject("b").AddComponent<NavMeshAgent>();
        b.transform.position = new Vector3(-5, 0, 5);
        // The position was set after the component was added, so Warp moves the agent itself to
        // it.
        b.Warp(b.transform.position);
        b.SetDestination(new Vector3(10, 0, 0));
        var c = new GameObject("c").AddComponent<NavMeshAgent>();
        c.SetDestination(new Vector3(10, 0, 0));
        host.Tick(0.02f);
        Assert.Equal(1, nav.distanceFieldBuilds);
        // The shared map serves both newcomers, and the count stays at the first agent's own
        // search.
        Assert.Equal(1, nav.astarSearches);
        Assert.True(b.hasPath && c.hasPath);

        // Carving invalidates the map once, however many agents follow it.
        var block = new GameObject("block").AddComponent<NavMeshObstacle>();
        block.transform.position = new Vector3(5, 0, 0);
        host.Run(3, 0.02f);
        Assert.Equal(2, nav.distanceFieldBuilds);
    }
}
