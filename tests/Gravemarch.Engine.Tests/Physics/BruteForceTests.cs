/*
 * Compares sphere overlaps and raycasts on the physics grid with a plain scan over the same random
 * spheres. Each round ticks the host so the grid takes in current positions, runs 60 overlap and
 * 60 ray queries, then moves a third of the spheres. The seed fixes the layout and the queries, so
 * a failing case can be repeated.
 */
namespace Gravemarch.Engine.Tests.Physics;

using Physics = Gravemarch.Engine.Physics;

/// <summary>The grid must find exactly what a scan of every sphere finds, also after things move.</summary>
public class BruteForceTests
{
    [Theory]
    [InlineData(1, 200, 40f)]
    [InlineData(2, 500, 120f)]
    [InlineData(3, 60, 10f)]
    public void Overlaps_and_rays_match_a_scan_of_every_sphere(int seed, int count, float spread)
    {
        var host = new GameHost(new HostOptions { strict = true, seed = seed });
        var rng = new Random(seed);
        var spheres = new List<SphereCollider>();
        float R() => (float)rng.NextDouble();
        Vector3 RandomPoint() => new((R() - 0.5f) * spread, R() * 3f, (R() - 0.5f) * spread);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i) { layer = rng.Next(0, 3) };
            go.transform.position = RandomPoint();
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.2f + R() * 2.5f;
            spheres.Add(c);
        }
        // Holds every sphere, so a full buffer can never hide a result.
        var buffer = new Collider[count];
        for (int round = 0; round < 2; round++)
        {
            host.Tick(0.02f);
            for (int q = 0; q < 60; q++)
            {
                var centre = RandomPoint();
                float radius = 0.5f + R() * 8f;
                // Shift binds tighter than the bitwise or, so this is one random layer, plus layer
                // 1 on every third query.
                int mask = 1 << rng.Next(0, 3) | (q % 3 == 0 ? 1 << 1 : 0);
                int n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask);
                var found = buffer.Take(n).Cast<SphereCollider>().ToHashSet();
                var expected = spheres.Where(s => (mask & (1 << s.gameObject.layer)) != 0
                    && Vector3.Distance(s.transform.position, centre) <= radius + s.radius + 1e-4f).ToHashSet();
                // Touching within float error may go either way; everything else must agree.
                var disagree = found.Symmetric(expected).Where(s =>
                    MathF.Abs(Vector3.Distance(s.transform.position, centre) - (radius + s.radius)) > 1e-3f).ToList();
                Assert.True(disagree.Count == 0, $"round {round} query {q}: {disagree.Count} disagree");

                var origin = RandomPoint();
                // The vertical part is scaled down so rays run nearly level through the thin
                // field, where heights are 0 to 3.
                var dir = Vector3.Normalize(new Vector3(R() - 0.5f, (R() - 0.5f) * 0.2f, R() - 0.5f));
                bool hit = Physics.Raycast(origin, dir, out var info, spread, mask);
                // When nothing is hit the default tuple has a null s, which is what the hit
                // comparison below tests.
                var nearest = spheres.Where(s => (mask & (1 << s.gameObject.layer)) != 0)
                    .Select(s => (s, t: RaySphere(origin, dir, s.transform.position, s.radius)))
                    .Where(x => x.t is >= 0 && x.t <= spread).OrderBy(x => x.t).FirstOrDefault();
                Assert.Equal(nearest.s is not null, hit);
                if (hit) Assert.Equal(nearest.t!.Value, info.distance, 2);
            }
            // Move a third of the spheres far across the field; the grid must follow.
            foreach (var s in spheres.Where((_, i) => i % 3 == round)) s.transform.position = RandomPoint();
        }
    }

    /// <summary>Distance along the ray to the first surface crossing; null on a miss or when the ray starts inside (rays report surfaces they enter).</summary>
    private static float? RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        var oc = o - c;
        // Solves t * t + 2bt + cc = 0, which needs d to have length 1. From the origin along +X to
        // a sphere of radius 2 at x = 10: b = -10, cc = 96, disc = 4, so t = 10 - 2 = 8.
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0) return null;
        float disc = b * b - cc;
        // A negative disc means the line misses; a positive b means the sphere lies behind the
        // origin.
        if (disc < 0 || b > 0) return null;
        return -b - MathF.Sqrt(disc);
    }
}

internal static class SetExtensions
{
    /// <summary>
    /// Gives the elements found in just one of the sets, {1, 2} and {2, 3} giving {1, 3}. It works
    /// on a copy because SymmetricExceptWith changes the set it is called on.
    /// </summary>
    public static HashSet<T> Symmetric<T>(this HashSet<T> a, HashSet<T> b)
    {
        var s = new HashSet<T>(a);
        s.SymmetricExceptWith(b);
        return s;
    }
}
