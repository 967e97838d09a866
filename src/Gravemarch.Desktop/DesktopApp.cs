using Gravemarch.Engine;
using Gravemarch.Game.Content.Scenes;

namespace Gravemarch.Desktop;

/// <summary>The executable's whole run: parse, build the host, register content, run a backend.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int HeadlessDefaultFrames = 600;

    public const string NoDisplayMessage = "Gravemarch needs a display; run under xvfb-run or pass --headless";

    /// <param name="env">Reads environment variables (tests pass their own).</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(env);
        var options = CommandLine.Parse(args ?? [], out var problem);
        if (options is null)
        {
            error.WriteLine(problem);
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.checkData) return DataCheck.Run(AssetsRoot(), output, error);
        // Opening a window with no display crashes inside the native library, so check first.
        if (!options.headless && !HasDisplay(env))
        {
            error.WriteLine(NoDisplayMessage);
            return ExitUsage;
        }

        var host = CreateHost(options, out var dataFolder);
        using var runLog = RunLog.Open(dataFolder, options.verbose, error);
        RegisterContent();
        BattleOptions.Install(options);
        using var cloud = CloudLink.Start(options, error);
        if (!host.scenes.Exists(options.scene))
        {
            error.WriteLine($"unknown scene '{options.scene}'");
            return ExitUsage;
        }

        try
        {
            int code;
            if (options.headless)
            {
                code = RunHeadless(host, options, output);
            }
            else
            {
                host.scenes.LoadAsync(options.scene);
                code = new DesktopWindow(host, options, error).Run();
            }
            Finish(host, options, error);
            return code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"Gravemarch stopped: {e}");
            return ExitFailure;
        }
    }

    public static bool HasDisplay(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    private static GameHost CreateHost(DesktopOptions options, out string folder)
    {
        var host = new GameHost(new HostOptions { assetsRoot = AssetsRoot(), seed = Environment.TickCount });
        folder = EngineStorage.Open(options.dataDir);
        Platform.services = new DesktopPlatformServices(folder);
        return host;
    }

    private static string AssetsRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.Exists(Path.Combine(beside, "Config")) ? beside : ResourceRegistry.FindAssetsRoot();
    }

    private static void RegisterContent() => GameScenes.RegisterAll();

    /// <summary>Longest wait at exit for the quit push to be answered.</summary>
    public const float QuitPushWaitSeconds = 5f;

    /// <summary>
    /// After the quit handlers ran: lets the quit push reach the service before it stops, then
    /// writes the report.
    /// </summary>
    private static void Finish(GameHost host, DesktopOptions options, TextWriter error)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Gravemarch.Game.Online.HttpManager.instance is { inFlight: > 0 } && clock.Elapsed.TotalSeconds < QuitPushWaitSeconds)
        {
            Thread.Sleep(5);
            host.Tick(0.005f);
        }
        if (Gravemarch.Game.Online.HttpManager.instance is { inFlight: > 0 }) error.WriteLine("the cloud service did not answer the quit push in time");
        if (options.reportPath is not null) Report.Write(host, options.reportPath, error);
    }

    private static int RunHeadless(GameHost host, DesktopOptions options, TextWriter output)
    {
        var runner = new HeadlessRunner(host);
        if (!runner.LoadScene(options.scene)) return ExitFailure;
        runner.Run(Math.Max(0, (options.frames ?? BattleOptions.DefaultFrames(options) ?? HeadlessDefaultFrames) - runner.framesRun));
        runner.Finish();
        output.WriteLine($"ran {runner.framesRun} frames of '{options.scene}' headless");
        return ExitOk;
    }
}
