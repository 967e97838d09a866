using System.Diagnostics;
using System.Globalization;
using Gravemarch.Engine;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Battle;

namespace Gravemarch.Desktop;

/// <summary>
/// Battle after battle in one headless process: each time the record's current stage (or, past a
/// stage the army cannot win, the one after the last played) is played out from the base and the
/// result answered, then the next. One line per battle with the heap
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
        // The record is only read during the start-up: until then every record looks like a new one.
        runner.Run(StartUpFrames, () => BootLoaderControl.instance?.stage == BootStage.HomeShown || host.QuitRequested);
        int battle = 0;
        string? next = null;
        // Two battles at least, however slow the machine: one line alone shows no trend.
        while ((clock.Elapsed.TotalSeconds < limit || battle < 2) && !host.QuitRequested)
        {
            // The director waits for the base (the last battle coming home) before it starts.
            string stage = Choose(DataAPIController.instance?.GetCurrentStage()?.stage_id ?? "ST0001", next);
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
            // A stage the army cannot win stays the record's current one; the soak goes on past it,
            // or it would play that one stage for the rest of the run.
            next = Following(r.stage);
        }
        runner.Finish();
        return DesktopApp.ExitOk;
    }

    private const int StartUpFrames = 60 * 60;

    private static List<ConfigStageRecord> Stages() =>
        (DataAPIController.instance?.Tables.configStage)?.GetAllRecords() ?? [];

    /// <summary>The record's current stage, or the soak's own next one when that lies further on.</summary>
    public static string Choose(string current, string? next)
    {
        if (next is null) return current;
        var stages = Stages();
        int c = stages.FindIndex(s => s.stage_id == current), n = stages.FindIndex(s => s.stage_id == next);
        return n > c ? next : current;
    }

    /// <summary>The stage after <paramref name="stage"/> in the table; the first one after the last.</summary>
    public static string? Following(string stage)
    {
        var stages = Stages();
        if (stages.Count == 0) return null;
        int i = stages.FindIndex(s => s.stage_id == stage);
        return stages[(i + 1) % stages.Count].stage_id;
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
