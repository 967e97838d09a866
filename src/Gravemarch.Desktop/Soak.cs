using System.Diagnostics;
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Desktop;

/// <summary>
/// Battle after battle in one headless process: each time the record's current stage is played
/// out from the base and the result answered, then the next. One line per battle with the heap
/// after a full collection, the live objects and the pooled ones, so a leak across scene loads
/// shows as a rising column.
/// </summary>
internal static class Soak
{
    public static int Run(GameHost host, DesktopOptions options, TextWriter output)
    {
        var runner = new HeadlessRunner(host);
        var clock = Stopwatch.StartNew();
        double limit = options.soakMinutes!.Value * 60.0;
        host.scenes.LoadAsync(options.scene);
        int battle = 0;
        // Two battles at least, however slow the machine: one line alone shows no trend.
        while ((clock.Elapsed.TotalSeconds < limit || battle < 2) && !host.QuitRequested)
        {
            // The director waits for the base (the start-up, or the last battle coming home) before it starts.
            string stage = DataAPIController.instance?.GetCurrentStage()?.stage_id ?? "ST0001";
            // The last battle's result would read as this one's until it starts; the line has printed it already.
            BattleSession.results.Clear();
            var director = BattleDirector.Install(stage, autoplay: true, quitWhenDone: false);
            int ran = runner.Run(BattleOptions.AutoplayFrames, () => director.done || host.QuitRequested);
            battle++;
            var r = BattleSession.current;
            EngineObject.Destroy(director.gameObject);
            runner.Run(1);
            output.WriteLine(Line(battle, r?.stage ?? stage, r is { recorded: true } ? r.result : ran >= BattleOptions.AutoplayFrames ? "timeout" : "none", host));
            if (r is not { recorded: true }) return DesktopApp.ExitFailure;
        }
        runner.Finish();
        return DesktopApp.ExitOk;
    }

    public static string Line(int battle, string stage, string result, GameHost host)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        int pooled = 0;
        foreach (var p in PoolManager.dicPool.Values) pooled += p.elements.Count;
        return string.Format(CultureInfo.InvariantCulture, "soak: battle {0} {1} {2} heap {3:0.0} objects {4} pooled {5}",
            battle, stage, result, heap / (1024.0 * 1024.0), host.objectCount, pooled);
    }
}
