using BenchmarkDotNet.Attributes;
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Game.Content.Templates.Enemies;

namespace Gravemarch.Bench;

/// <summary>
/// Building the frame's render list for a crowd of animated enemy figures (each ~20 primitives),
/// spread wider than the battle camera sees. <see cref="Animate"/> only poses the figures;
/// <see cref="AnimateAndBuild"/> also runs the render system's end of frame, so the difference
/// is the cost of the list itself. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderListBench
{
    private GameHost host = null!;
    private RenderSystem render = null!;
    private Animator[] animators = null!;

    [Params(300, 600)]
    public int enemies;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { seed = 5 });
        Screen.width = 1280;
        Screen.height = 720;
        EnemyTemplates.Register();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0f, 14f, -24f);
        cam.transform.LookAt(new Vector3(0f, 0f, 8f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 45f;
        c.farClipPlane = 200f;

        string[] kinds = ["ZOM_WALK_01", "ZOM_WALK_02", "ZOM_WALK_05", "ZOM_SCREAM_01", "ZOM_CRAWL_01"];
        var templates = kinds.Select(k => Resources.Load("Enemy/" + k)!).ToArray();
        animators = new Animator[enemies];
        // Rows 1.5 apart across 90 units: the outer columns and the far rows leave the view.
        const int columns = 60;
        for (int i = 0; i < enemies; i++)
        {
            var p = new Vector3(-45f + (i % columns) * 1.5f, 0f, -4f + (i / columns) * 2.5f);
            var go = EngineObject.Instantiate(templates[i % templates.Length], p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f));
            var a = go.GetComponentInChildren<Animator>()!;
            a.SetFloat("Speed", (i % 5) * 0.25f);
            animators[i] = a;
        }
        render = host.GetSystem<RenderSystem>();
        render.enabled = true;
        for (int i = 0; i < 30; i++) AnimateAndBuild();
    }

    /// <summary>Poses every figure for one frame (the baseline).</summary>
    [Benchmark(Baseline = true)]
    public void Animate()
    {
        var list = animators;
        for (int i = 0; i < list.Length; i++) list[i].Advance(1f / 60f);
    }

    /// <summary>Poses every figure, then builds the render list from them.</summary>
    [Benchmark]
    public int AnimateAndBuild()
    {
        Animate();
        render.EndOfFrame();
        return render.list.meshes.Count;
    }
}
