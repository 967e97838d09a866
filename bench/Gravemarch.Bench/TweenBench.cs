using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravemarch.Engine;

namespace Gravemarch.Bench;

/// <summary>One frame of a host whose only work is 1,000 running tweens (endless yoyo loops, so all stay live).</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private GameHost host = null!;
    private TweenSystem system = null!;
    private readonly float[] values = new float[1000];

    [Params(1000)]
    public int tweens;

    /// <summary>values: float getter/setter tweens; transforms: moves, scales and Euler turns; sequences: ten parts each.</summary>
    [Params("values", "transforms", "sequences")]
    public string kind = "values";

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        switch (kind)
        {
            case "values":
                for (int i = 0; i < tweens; i++)
                {
                    int k = i;
                    Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                }
                break;
            case "transforms":
                for (int i = 0; i < tweens; i++)
                {
                    var t = new GameObject("unit" + i).transform;
                    Tween tw = (i % 3) switch
                    {
                        0 => t.TweenMove(new Vector3(i, 1, 0), 0.8f),
                        1 => t.TweenScale(1.5f, 0.6f),
                        _ => t.TweenRotate(new Vector3(0, 360, 0), 1.2f, RotateMode.FastBeyond360),
                    };
                    tw.SetLoops(-1, LoopType.Yoyo);
                }
                break;
            default:
                for (int s = 0; s < tweens / 10; s++)
                {
                    var t = new GameObject("banner" + s).transform;
                    var seq = Tweens.Sequence();
                    for (int p = 0; p < 10; p++) seq.Append(t.TweenLocalMoveX(p, 0.1f));
                    seq.SetLoops(-1, LoopType.Restart);
                }
                break;
        }
        // Settle the first frames so the measured ones are steady.
        host.Run(10, 1f / 60f);
        system = host.GetSystem<TweenSystem>();
    }

    /// <summary>A whole frame, host overhead included.</summary>
    [Benchmark]
    public void Tick() => host.Tick(1f / 60f);

    /// <summary>The tween pass alone, advancing by the last frame's step.</summary>
    [Benchmark]
    public void Advance() => system.AfterUpdate();
}
