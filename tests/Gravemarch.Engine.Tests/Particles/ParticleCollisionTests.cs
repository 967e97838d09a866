/*
 * Checks which objects a particle system reports hitting, and how often. Scene builds a gun firing
 * along +X at two walls, 2 m and 3 m away on layers 8 and 9, with WallWorld answering the raycasts
 * and HitLog noting each report. Tests change the mask, the speeds or the world, run the host and
 * read the log. The last test builds its own scene with real physics colliders in place of
 * WallWorld.
 */
namespace Gravemarch.Engine.Tests.Particles;

public class ParticleCollisionTests
{
    /// <summary>Walls across the X axis, each standing for one object on one layer.</summary>
    private sealed class WallWorld : IParticleCollisionWorld
    {
        public readonly List<(float x, int layer, object hit)> walls = new();
        /// <summary>
        /// Counted even when nothing is hit, so a test can tell that no ray was cast at all.
        /// </summary>
        public int casts;

        public bool Raycast(Vector3 from, Vector3 to, int mask, out Vector3 point, out object? hitObject)
        {
            casts++;
            point = default;
            hitObject = null;
            float best = float.MaxValue;
            foreach (var (x, layer, hit) in walls)
            {
                if ((mask & (1 << layer)) == 0) continue;
                // Only a crossing towards +X counts. A step ending exactly on the wall hits it,
                // and the next step, starting there, does not. It also keeps the division below
                // from dividing by zero.
                if (!(from.X < x && to.X >= x)) continue;
                float t = (x - from.X) / (to.X - from.X);
                // The nearest wall wins whatever the list order: a step from 1 to 3.5 meets the
                // walls at t = 0.4 and 0.8, so the first is kept.
                if (t >= best) continue;
                best = t;
                point = Vector3.Lerp(from, to, t);
                hitObject = hit;
            }
            return hitObject is not null;
        }
    }

    private sealed class HitLog : Behaviour, IParticleCollisionHandler
    {
        public readonly List<(float time, string name)> hits = new();

        /// <summary>
        /// The fixed time marks the simulation step, so two reports of one object in the same step
        /// give equal entries.
        /// </summary>
        public void OnParticleCollision(GameObject other) => hits.Add((Time.fixedTime, other.name));
    }

    private sealed class Marker : Component { }

    private static (ParticleSystem ps, HitLog log, WallWorld world, GameObject near, GameObject far) Scene(
        int mask, float minSpeed, float maxSpeed, int count, bool hostWorld = true)
    {
        new GameHost(new HostOptions { strict = true });
        var near = new GameObject("near") { layer = 8 };
        var far = new GameObject("far") { layer = 9 };
        var world = new WallWorld();
        world.walls.Add((2f, 8, near));
        // The far wall reports a component, as a physics collider would.
        world.walls.Add((3f, 9, far.AddComponent<Marker>()));
        // Null leaves the host without a world, so hits on the walls can then come only from a
        // world set on the system itself.
        GameHost.Current.GetSystem<ParticleSystemManager>().collisionWorld = hostWorld ? world : null;

        var go = new GameObject("gun");
        // The system fires along its forward axis, +Z when unrotated; a quarter turn about Y
        // points it at the walls.
        go.transform.rotation = Quat.Euler(0f, 90f, 0f); // fire along +X
        var ps = go.AddComponent<ParticleSystem>();
        var log = go.AddComponent<HitLog>();
        ps.main.playOnAwake = false;
        ps.main.looping = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = ParticleRange.Between(minSpeed, maxSpeed);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.emission.rateOverTime = 0f;
        // One burst at time 0 with no steady rate, so the number of particles is exactly the count
        // passed in.
        ps.emission.AddBurst(0f, count);
        ps.collision.enabled = true;
        ps.collision.collidesWith = mask;
        ps.Play();
        return (ps, log, world, near, far);
    }

    [Theory]
    [InlineData((1 << 8) | (1 << 9), "near")]
    [InlineData(1 << 9, "far")]
    [InlineData(-1, "near")]
    public void A_volley_crossing_together_reports_each_object_once(int mask, string expected)
    {
        var (ps, log, _, _, _) = Scene(mask, 10f, 10f, count: 20);
        GameHost.Current.Run(60, 0.02f);
        Assert.Equal([expected], log.hits.Select(h => h.name));
        // Only 1.2 s have passed of a 2 s lifetime, so the particles were removed by their hit and
        // not by age.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_spread_volley_reports_per_step_never_twice_in_one_step()
    {
        // The fastest particles can reach the near wall after 0.125 s and the slowest after 0.5 s,
        // so hits are spread over many steps.
        var (ps, log, _, _, _) = Scene((1 << 8) | (1 << 9), 4f, 16f, count: 40);
        GameHost.Current.Run(60, 0.02f);
        Assert.InRange(log.hits.Count, 2, 40);
        // Entries are pairs of time and name, so a duplicate would mean two reports of one object
        // in one step.
        Assert.Equal(log.hits.Count, log.hits.Distinct().Count());
        Assert.All(log.hits, h => Assert.Equal("near", h.name));
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_that_survive_a_hit_bounce_back_and_lose_life()
    {
        var (ps, log, _, _, _) = Scene(1 << 8, 10f, 10f, count: 1);
        // Set after Play but before the first tick, so the particle has not met the wall yet.
        ps.collision.lifetimeLoss = 0.25f;
        ps.collision.bounce = 0.5f;
        // 12 ticks are 0.24 s; at 10 m/s the wall is reached at 0.2 s, which leaves a moment to
        // see the bounce.
        GameHost.Current.Run(12, 0.02f);
        Assert.Single(log.hits);
        var p = ps.particles[0];
        Assert.True(p.velocity.X < 0f && p.position.X < 2f, $"{p.position} {p.velocity}");
        // A quarter of the 2 s lifetime is added as age. Without that loss the particle could be
        // no older than 0.24 s.
        Assert.True(p.age > 0.5f, $"age {p.age}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void No_world_no_layers_or_collision_off_means_no_hits(bool hostWorld, bool collisionOn)
    {
        // With both flags on, the mask names layer 3, where no wall stands; the other rows keep
        // the near wall's layer and lack the world or the collision module.
        var (ps, log, world, _, _) = Scene(hostWorld && collisionOn ? 1 << 3 : 1 << 8, 10f, 10f, count: 5, hostWorld);
        ps.collision.enabled = collisionOn;
        GameHost.Current.Run(60, 0.02f);
        Assert.Empty(log.hits);
        if (!collisionOn) Assert.Equal(0, world.casts);
    }

    [Fact]
    public void A_system_can_carry_its_own_world()
    {
        var (ps, log, world, _, _) = Scene(1 << 8, 10f, 10f, count: 3, hostWorld: false);
        ps.collision.world = world;
        // In 0.6 s the three particles cross the near wall together, giving a single report.
        GameHost.Current.Run(30, 0.02f);
        Assert.Single(log.hits);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void By_default_particles_hit_solid_physics_colliders_on_their_layers(bool trigger, int expected)
    {
        new GameHost(new HostOptions { strict = true });
        var enemy = new GameObject("enemy") { layer = 8 };
        enemy.transform.position = new Vector3(0f, 0f, 3f);
        enemy.AddComponent<SphereCollider>().isTrigger = trigger;
        var wrongLayer = new GameObject("crate") { layer = 2 };
        // The crate stands in the line of fire before the enemy, so a system that ignored the mask
        // would report it first.
        wrongLayer.transform.position = new Vector3(0f, 0f, 1.5f);
        wrongLayer.AddComponent<BoxCollider>();

        // A tracer burst down +Z from the origin.
        var ps = new GameObject("gun").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.looping = false;
        ps.main.duration = 0.05f;
        ps.main.startLifetime = 0.5f;
        // At 40 m/s a particle moves 0.8 m per tick and passes the enemy's centre, 3 m away, on
        // the fourth.
        ps.main.startSpeed = ParticleRange.Between(40f, 40f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(0f, 8);
        ps.collision.enabled = true;
        ps.collision.collidesWith = 1 << 8;
        // Losing the full lifetime kills a particle at its first hit, so it cannot bounce and
        // report again.
        ps.collision.lifetimeLoss = 1f;
        var log = ps.gameObject.AddComponent<HitLog>();
        ps.Restart();
        GameHost.Current.Run(20, 0.02f);
        Assert.Equal(expected, log.hits.Count);
        if (expected > 0) Assert.Equal("enemy", log.hits[0].name);
    }
}
