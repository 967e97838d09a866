/*
 * Hands a first argument of exactly "battle" or "cloud", with the arguments after it, to its own
 * runner; otherwise BenchmarkDotNet's switcher gets them all.
 */
using BenchmarkDotNet.Running;

namespace Gravemarch.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "battle") return BattleRunner.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "cloud") return CloudBench.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
