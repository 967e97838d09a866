using BenchmarkDotNet.Attributes;
using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>A wave of walkers advancing on one goal: path sharing, steering and separation per frame.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private GameHost host = null!;
    private NavMeshAgent[] agents = null!;
    private Vector3[] starts = null!;
    private NavMeshObstacle toggled = null!;

    [Params(300)]
    public int count;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { seed = 3 });
        var s = new GameObject("Navmesh").AddComponent<NavMeshSurface>();
        s.size = new Vector3(120, 4, 40);
        s.BuildNavMesh();
        for (int i = 0; i < 6; i++)
        {
            var block = new GameObject("block").AddComponent<NavMeshObstacle>();
            block.transform.position = new Vector3(-20 + i * 8, 0, (i % 2 == 0 ? -6 : 6));
            block.size = new Vector3(1, 2, 10);
            toggled = block;
        }
        agents = new NavMeshAgent[count];
        starts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("z" + i);
            starts[i] = new Vector3(-55 + (i % 20) * 0.6f, 0, -8 + i / 20 * 1.1f);
            go.transform.position = starts[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].radius = 0.4f;
            agents[i].speed = 1.5f;
        }
        foreach (var a in agents) a.SetDestination(new Vector3(55, 0, 0));
        host.Run(30, 0.02f);
    }

    /// <summary>One frame of 300 agents walking (the shared map is built once, in setup).</summary>
    [Benchmark]
    public void AdvanceOneFrame()
    {
        host.Tick(0.02f);
        // Start again before they bunch at the goal, so every frame is a walking frame.
        if (host.time.frameCount % 600 == 0)
        {
            for (int i = 0; i < agents.Length; i++) agents[i].Warp(starts[i]);
            foreach (var a in agents) a.SetDestination(new Vector3(55, 0, 0));
        }
    }

    /// <summary>A block placed, then the whole wave re-aims on one frame: one new distance map plus a frame of walking.</summary>
    [Benchmark]
    public void WaveReplansAfterCarving()
    {
        toggled.enabled = !toggled.enabled;
        foreach (var a in agents) a.SetDestination(new Vector3(55, 0, 0));
        host.Tick(0.02f);
    }
}
