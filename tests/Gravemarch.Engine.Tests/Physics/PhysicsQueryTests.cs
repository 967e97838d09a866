/*
 * Checks the overlap queries shape by shape at distances just inside and just outside contact,
 * then their layer masks, enabled state, grid syncing and buffer limits. A last randomised test
 * compares the grid with a scan over all colliders. Tests place colliders through Make and call
 * the static Physics methods, which work on the host each test creates. A new collider is found
 * without a tick, but a moved one needs a sync.
 */
namespace Gravemarch.Engine.Tests.Physics;

using Physics = Gravemarch.Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// host, even those that never use this field.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { strict = true });

    /// <summary>
    /// Builds one collider whose shape name is also its object name. The transform is set before
    /// the collider is added because many tests query without a tick, and a collider moved later is
    /// still found at its old place until a sync.
    /// </summary>
    private static Collider Make(string shape, Vector3 pos, float yaw = 0f, int layer = 0, Vector3? scale = null)
    {
        var go = new GameObject(shape) { layer = layer };
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        // A null scale leaves the object's scale untouched.
        if (scale is { } s) go.transform.localScale = s;
        switch (shape)
        {
            case "sphere":
                return go.AddComponent<SphereCollider>(); // radius 0.5
            case "box":
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(4, 1, 1);
                return b;
            // Any other name gives a capsule. Its height of 4 includes the round ends, so its tips
            // lie 2 from the centre, level with the ends of the box.
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 4f;
                c.direction = 0; // lies along local X
                return c;
        }
    }

    // Target shapes sit at x = 10; their long axis (box and capsule: 4 m along local X) turns with yaw.
    [Theory]
    [InlineData("sphere", 0f, 8.6f, true)]    // 1.4 from centre < 0.5 + 1
    [InlineData("sphere", 0f, 8.4f, false)]
    [InlineData("box", 0f, 7.1f, true)]       // box ends at x = 8, sphere reaches 8.1
    [InlineData("box", 90f, 7.1f, false)]     // turned: box ends at x = 9.5
    [InlineData("box", 90f, 8.6f, true)]
    [InlineData("capsule", 0f, 7.1f, true)]   // capsule tip at x = 8
    [InlineData("capsule", 0f, 6.9f, false)]
    [InlineData("capsule", 90f, 8.4f, false)] // turned: surface at x = 9.5
    [InlineData("capsule", 90f, 8.6f, true)]
    public void Sphere_overlap_against_each_shape(string target, float yaw, float queryX, bool expected)
    {
        var c = Make(target, new Vector3(10, 0, 0), yaw);
        // Larger than needed, so an unexpected extra hit would show in the count.
        var buf = new Collider[4];
        int n = Physics.OverlapSphereNonAlloc(new Vector3(queryX, 0, 0), 1f, buf);
        // Expecting true demands exactly one hit and the right collider.
        Assert.Equal(expected, n == 1 && buf[0] == c);
    }

    /// <summary>
    /// The query box reaches 1 along X, or 1.41 when turned 45 degrees: from 6.7 its corner gets to
    /// 8.11 and passes the target's end at 8, while from 6.5 it stops at 7.91.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 0f, 8.6f, true)]  // sphere surface at 9.5
    [InlineData("sphere", 0f, 0f, 8.4f, false)]
    [InlineData("box", 0f, 0f, 6.9f, false)]    // target begins at 8
    [InlineData("box", 0f, 0f, 7.1f, true)]
    [InlineData("box", 0f, 45f, 6.7f, true)]    // turning the query box 45 degrees reaches 1.41 instead of 1
    [InlineData("box", 0f, 45f, 6.5f, false)]
    [InlineData("capsule", 90f, 0f, 8.0f, false)]
    [InlineData("capsule", 90f, 0f, 8.6f, true)]
    public void Box_overlap_against_each_shape(string target, float targetYaw, float queryYaw, float queryX, bool expected)
    {
        var c = Make(target, new Vector3(10, 0, 0), targetYaw);
        var buf = new Collider[4];
        // The query box is 2 x 2 x 2 (half extents 1).
        int n = Physics.OverlapBoxNonAlloc(new Vector3(queryX, 0, 0), Vector3.One, buf, Quat.Euler(0, queryYaw, 0));
        Assert.Equal(expected, n == 1 && buf[0] == c);
    }

    /// <summary>
    /// The query reaches tipX + 0.5. At 7.5 it ends exactly at 8, where the box and the capsule
    /// begin, so touching counts as an overlap; 7.3 ends at 7.8 and misses.
    /// </summary>
    [Theory]
    [InlineData("sphere", 9.1f, true)]
    [InlineData("sphere", 8.9f, false)]
    [InlineData("box", 7.5f, true)]
    [InlineData("box", 7.3f, false)]
    [InlineData("capsule", 7.5f, true)]
    public void Capsule_overlap_against_each_shape(string target, float tipX, bool expected)
    {
        var c = Make(target, new Vector3(10, 0, 0));
        // The query capsule lies along X with its end sphere centred at tipX, radius 0.5.
        var n = Physics.OverlapCapsule(new Vector3(tipX - 3, 0, 0), new Vector3(tipX, 0, 0), 0.5f);
        Assert.Equal(expected, n.Length == 1 && n[0] == c);
    }

    [Fact]
    public void Masks_pick_layers_and_scale_grows_shapes()
    {
        // Both spheres have radius 0.5 and touch the small query at the origin, so only the mask
        // can tell them apart.
        var enemy = Make("sphere", new Vector3(0, 0, 0), layer: 11);
        var target = Make("sphere", new Vector3(0.5f, 0, 0), layer: 12);
        var big = Make("sphere", new Vector3(5, 0, 0), layer: 12, scale: new Vector3(1, 6, 1)); // radius 3 from the largest axis

        Assert.Equal(new[] { enemy }, Physics.OverlapSphere(Vector3.Zero, 0.1f, 1 << 11));
        Assert.Equal(new[] { target }, Physics.OverlapSphere(Vector3.Zero, 0.1f, 1 << 12));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.1f, (1 << 11) | (1 << 12)).Length);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 0.1f, 1 << 8));
        // The big sphere spans x = 2 to 8 and the query reaches 2.1. The query also starts at 0.9,
        // inside the target sphere that ends at 1.0, so this checks for membership and not for a
        // single hit.
        Assert.Contains(big, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.6f, 1 << 12));
    }

    /// <summary>
    /// No tick runs here, so each change has to affect the very next query.
    /// </summary>
    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found()
    {
        var a = Make("sphere", Vector3.Zero);
        a.enabled = false;
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
        a.enabled = true;
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 1f));
        a.gameObject.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
        // Switched back on first, so that the final empty result comes from the destruction and
        // not from the inactive state.
        a.gameObject.SetActive(true);
        // The immediate form is needed because the query follows without a tick.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void A_moved_object_changes_cells_after_a_sync()
    {
        var c = Make("sphere", new Vector3(1, 0, 1));
        // Far enough to leave both the old cell and the reach of the old query.
        c.transform.position = new Vector3(41, 0, 41);
        // Before the sync the grid still has the old place; a tick syncs.
        Assert.Single(Physics.OverlapSphere(new Vector3(1, 0, 1), 1f));
        host.Tick(0.02f);
        Assert.Empty(Physics.OverlapSphere(new Vector3(1, 0, 1), 1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(41, 0, 41), 1f));
        // Looks at the cells themselves: the old entry must be gone, not just filtered out of
        // results.
        Assert.Equal(0, Physics.world.CountInCell(new Vector3(1, 0, 1)));
        Assert.Equal(1, Physics.world.CountInCell(new Vector3(41, 0, 41)));

        // With this on, the query must pick up the move by itself, without a tick.
        Physics.autoSyncTransforms = true;
        c.transform.position = new Vector3(-30, 0, 5);
        Assert.Single(Physics.OverlapSphere(new Vector3(-30, 0, 5), 1f));
    }

    [Fact]
    public void Non_alloc_overlap_stops_at_the_buffer_and_lists_each_collider_once()
    {
        // One long box spans several cells; it must come back once.
        var go = new GameObject("wall");
        var wall = go.AddComponent<BoxCollider>();
        wall.size = new Vector3(30, 2, 1);
        // Centres at -6, -3, 0, 3 and 6; with the wall that makes six colliders within reach.
        for (int i = 0; i < 5; i++) Make("sphere", new Vector3(i * 3 - 6, 0, 0));
        var big = new Collider[16];
        Assert.Equal(6, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, big));
        Assert.Equal(6, big.Take(6).Distinct().Count());
        var small = new Collider[3];
        // The return value is the number written, here the buffer's length, not the number of
        // colliders in range.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, small));
    }

    /// <summary>
    /// Each seed becomes one run of the test below, with the same layout every time.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Grid_queries_match_a_scan_of_every_collider(int seed)
    {
        var rnd = new Random(seed);
        var list = new List<Collider>();
        string[] kinds = ["sphere", "box", "capsule"];
        for (int i = 0; i < 300; i++)
        {
            var pos = new Vector3(rnd.NextSingle() * 80 - 40, rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 80 - 40);
            // Layers run from 0 to 3 and the scale is uniform, from 0.5 up to 2.5.
            var c = Make(kinds[rnd.Next(3)], pos, rnd.NextSingle() * 360, rnd.Next(4), new Vector3(0.5f + rnd.NextSingle() * 2));
            list.Add(c);
        }
        // Move a third of them so the grid has to follow.
        for (int i = 0; i < 100; i++) list[i].transform.position += new Vector3(rnd.NextSingle() * 20 - 10, 0, rnd.NextSingle() * 20 - 10);
        // Syncs the grid with the moves above; without it queries would use the old places.
        host.Tick(0.02f);
        // Bigger than the 300 colliders, so results are never cut off.
        var buf = new Collider[400];
        for (int q = 0; q < 200; q++)
        {
            // Ranges a little wider than the field, so some queries fall at or beyond its edge.
            var p = new Vector3(rnd.NextSingle() * 90 - 45, rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 90 - 45);
            // Values 1 to 15 cover each non-empty choice of layers 0 to 3; 5, for example, picks
            // layers 0 and 2.
            int mask = rnd.Next(1, 16);
            WorldShape shape;
            int n;
            if (q % 2 == 0)
            {
                float r = rnd.NextSingle() * 8;
                shape = WorldShape.Sphere(p, r);
                n = Physics.OverlapSphereNonAlloc(p, r, buf, mask);
            }
            else
            {
                var half = new Vector3(rnd.NextSingle() * 5, rnd.NextSingle() * 2, rnd.NextSingle() * 5);
                var rot = Quat.Euler(0, rnd.NextSingle() * 360, 0);
                shape = WorldShape.Box(p, half, rot);
                n = Physics.OverlapBoxNonAlloc(p, half, buf, rot, mask);
            }
            // The scan tests the very shape the query was given against each collider on a chosen
            // layer. Ids are sorted on both sides because the order of overlap results does not
            // matter here.
            var expected = list.Where(c => (mask & (1 << c.gameObject.layer)) != 0 && ShapeMath.Intersects(shape, c.ComputeShape()))
                .Select(c => c.id).OrderBy(x => x).ToArray();
            Assert.Equal(expected, buf.Take(n).Select(c => c.id).OrderBy(x => x).ToArray());
        }

        for (int q = 0; q < 100; q++)
        {
            var o = new Vector3(rnd.NextSingle() * 100 - 50, rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 100 - 50);
            var d = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, (rnd.NextSingle() - 0.5f) * 0.1f, rnd.NextSingle() - 0.5f));
            bool hit = Physics.Raycast(new Ray(o, d), out var h, 60f, Physics.AllLayers);
            // Stays infinite when no collider is hit, which then stands for an expected miss.
            float bestScan = float.PositiveInfinity;
            foreach (var c in list)
            {
                // Asks each collider directly, bypassing the grid, with the same 60 limit as the
                // query.
                if (c.Raycast(new Ray(o, d), out var ch, 60f)) bestScan = MathF.Min(bestScan, ch.distance);
            }
            Assert.Equal(!float.IsPositiveInfinity(bestScan), hit);
            if (hit) Assert.Equal(bestScan, h.distance, 4);
        }
    }
}
