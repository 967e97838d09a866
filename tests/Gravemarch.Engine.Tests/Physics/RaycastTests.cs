/*
 * Checks raycasts against hand-placed colliders: which one is hit, the reported point, normal and
 * distance, and the effect of maximum distance and layer mask. Expected distances follow from the
 * sizes and positions set in each test. No test ticks the host, so colliders must be visible to
 * rays as soon as they are set up.
 */
namespace Gravemarch.Engine.Tests.Physics;

using Physics = Gravemarch.Engine.Physics;

public class RaycastTests
{
    /// <summary>
    /// Recreated for each test, since xUnit makes a new class instance every time, so boxes from
    /// one test do not block rays in another.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { strict = true });

    private static BoxCollider Box(Vector3 pos, Vector3 size, int layer = 0, float yaw = 0f)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    [Fact]
    public void Nearest_hit_wins_and_reports_point_normal_and_distance()
    {
        // The far box is made first, so returning the first collider created would fail.
        var far = Box(new Vector3(0, 0, 20), Vector3.One);
        var near = Box(new Vector3(0, 0, 10), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        // A unit box centred at 10 has its front face at 9.5, and the normal points back towards
        // the ray.
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        var all = new RaycastHit[4];
        // Two hits are counted in a buffer of four, and they must come nearest first.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), all, 100f));
        Assert.Same(near, all[0].collider);
        Assert.Same(far, all[1].collider);
    }

    [Theory]
    [InlineData(9f, false)]         // too short
    [InlineData(9.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Max_distance_limits_the_ray(float maxDistance, bool hits)
    {
        Box(new Vector3(0, 0, 10), Vector3.One);
        // The face lies at 9.5, so 9 falls short and 9.6 reaches it; an infinite limit must work
        // too.
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void Mask_skips_layers_and_a_ray_from_the_camera_finds_the_ground_behind_a_skipped_wall()
    {
        const int wallLayer = 8, groundLayer = 9;
        Box(new Vector3(0, 1, 5), new Vector3(10, 8, 0.5f), wallLayer);
        var ground = Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), groundLayer); // spans many cells: tested by every ray
        var origin = new Vector3(0, 10, -5);
        // Falls 10 while moving 15 along Z. At the wall's face, z = 4.75, the ray is at y = 3.5,
        // below the wall's top at 5, so the wall comes first; it meets the ground at z = 10.
        var dir = Vector3.Normalize(new Vector3(0, -10, 15));
        Assert.True(Physics.Raycast(new Ray(origin, dir), out var hit, 100f, (1 << wallLayer) | (1 << groundLayer)));
        Assert.Equal(wallLayer, hit.collider.gameObject.layer);
        Assert.True(Physics.Raycast(new Ray(origin, dir), out hit, 100f, 1 << groundLayer));
        Assert.Same(ground, hit.collider);
        // The ground is centred at -0.5 and 1 thick, so its top is at y = 0.
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.False(Physics.Raycast(new Ray(origin, dir), out _, 100f, 1 << 3));
    }

    [Fact]
    public void Rays_meet_spheres_capsules_and_turned_boxes()
    {
        var s = new GameObject("s").AddComponent<SphereCollider>();
        s.transform.position = new Vector3(10, 0, 0);
        s.radius = 2f;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.normal);

        var cap = new GameObject("c").AddComponent<CapsuleCollider>();
        cap.transform.position = new Vector3(0, 0, 10);
        cap.radius = 1f;
        cap.height = 6f;
        // Hitting the cylinder side of an upright capsule.
        Assert.True(Physics.Raycast(new Vector3(0, 1.5f, 0), Vector3.UnitZ, out hit));
        Assert.Same(cap, hit.collider);
        Assert.Equal(9f, hit.distance, 4);
        // Over its top (top cap reaches y = 3).
        Assert.False(Physics.Raycast(new Vector3(0, 3.1f, 0), Vector3.UnitZ, out _));

        var turned = Box(new Vector3(0, 0, -10), new Vector3(2, 2, 2), yaw: 45f);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit));
        Assert.Same(turned, hit.collider);
        // Turned 45 degrees, the box shows an edge to the ray, 1.414 from its centre instead of 1,
        // so the hit is at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        Box(Vector3.Zero, new Vector3(4, 4, 4));
        // The ray leaves through the face at x = 2, and that exit must not count as a hit either.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }
}
