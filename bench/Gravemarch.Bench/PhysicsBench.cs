/*
 * Measures sphere overlaps and raycasts against randomly placed boxes and capsules. Setup draws
 * colliders, then probe points, from one seeded generator, so the order of draws fixes the scene.
 * Both benchmarks walk the same probes and return a count, which keeps the work from being
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>Sphere scans among a battlefield's worth of colliders.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost host = null!;
    private readonly Collider[] results = new Collider[64];
    private Vector3[] probes = null!;

    [Params(500)]
    public int colliders;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { seed = 7 });
        var rnd = new Random(7);
        for (int i = 0; i < colliders; i++)
        {
            // Even indices go on layer 11, the one the overlap mask selects: 250 of 500.
            var go = new GameObject("c" + i) { layer = i % 2 == 0 ? 11 : 12 };
            go.transform.position = new Vector3(rnd.NextSingle() * 100 - 50, 0, rnd.NextSingle() * 40 - 20);
            if (i % 3 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<CapsuleCollider>().radius = 0.4f;
        }
        // The length must equal OperationsPerInvoke, or the time reported per query is wrong.
        probes = new Vector3[64];
        for (int i = 0; i < probes.Length; i++) probes[i] = new Vector3(rnd.NextSingle() * 100 - 50, 0, rnd.NextSingle() * 40 - 20);
        host.Tick(0.02f);
    }

    /// <summary>One scan of 6 m on the enemy layer (an army unit's detection).</summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int OverlapSphereNonAlloc()
    {
        int total = 0;
        for (int i = 0; i < probes.Length; i++) total += Engine.Physics.OverlapSphereNonAlloc(probes[i], 6f, results, 1 << 11);
        return total;
    }

    [Benchmark(OperationsPerInvoke = 64)]
    public int RaycastToGround()
    {
        int hits = 0;
        for (int i = 0; i < probes.Length; i++)
        {
            // From 10 up and 10 back on a 45 degree slope, the ray reaches height 0 at the probe
            // after about 14.1 units.
            if (Engine.Physics.Raycast(new Ray(probes[i] + new Vector3(0, 10, -10), Vector3.Normalize(new Vector3(0, -1, 1))), out _, 100f)) hits++;
        }
        return hits;
    }
}
