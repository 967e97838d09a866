/*
 * Measures one host frame over a crowd of objects that each carry a Walker. Setup spawns them once
 * and runs a few frames, then Tick repeats on that same host, so positions, phases and routines
 * carry on from call to call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>One frame of a host with 1,000 objects that each update and run a routine.</summary>
[MemoryDiagnoser]
public class HostTickBench
{
    private GameHost host = null!;

    [Params(1000)]
    public int objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("unit" + i);
            go.transform.position = new System.Numerics.Vector3(i, 0, 0);
            go.AddComponent<Walker>();
        }
        // Settle starts and first yields so the measured frames are steady ones.
        host.Run(10, 1f / 60f);
    }

    [Benchmark]
    public void Tick() => host.Tick(1f / 60f);

    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// One wait object serves all walkers, so a pass through Loop creates no new one; at 1/60 s
        /// a frame, 0.25 s spans about 15 frames.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        private float phase;

        protected override void Start() => StartCoroutine(Loop());

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.Y = MathF.Sin(phase);
            transform.localPosition = p;
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }
    }
}
