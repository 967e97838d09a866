/*
 * Turns a command line into one run of the game and an exit code. Run deals first with what needs
 * no game (bad options, help, the data check, a missing display), then loads the input script or
 * replay and hands over to Play. Play builds the host, registers scenes, connects the cloud
 * service and picks the soak, headless or window loop. The order matters: the storage folder must
 * be open before a recording begins, and scenes must be registered before the requested one is
 * looked up. Finish then runs while the host and cloud link are still alive, and a recording is
 * saved last.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Content.Scenes;

namespace Gravemarch.Desktop;

/// <summary>The executable's whole run: parse, build the host, register content, run a backend.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>
    /// Also returned for a missing display, an input script or replay that does not load, and an
    /// unknown scene, not only for options that fail to parse.
    /// </summary>
    public const int ExitUsage = 2;
    public const int HeadlessDefaultFrames = 600;
    /// <summary>The seed of a headless run that names none, so two such runs are the same run.</summary>
    public const int HeadlessDefaultSeed = 12345;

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
        // Comes before the display check, so the tables can be checked on a machine with no
        // display and without --headless.
        if (options.checkData) return DataCheck.Run(AssetsRoot(), output, error);
        // Opening a window with no display crashes inside the native library, so check first.
        if (!options.headless && !HasDisplay(env))
        {
            error.WriteLine(NoDisplayMessage);
            return ExitUsage;
        }

        // Returns before any script or replay is loaded and before a host exists, so those options
        // have no effect here.
        if (options.naiveHorde is { } figures) return NaiveHorde.Run(figures, options.frames ?? HeadlessDefaultFrames, output, error);

        InputScript? script = null;
        if (options.inputScriptPath is { } scriptPath)
        {
            script = InputScript.Load(scriptPath, out var scriptProblem);
            if (script is null)
            {
                error.WriteLine(scriptProblem);
                return ExitUsage;
            }
        }
        Replay? replay = null;
        string? scratch = null;
        if (options.replayPath is { } replayPath)
        {
            replay = Replay.Load(replayPath, out var replayProblem);
            if (replay is null)
            {
                error.WriteLine(replayProblem);
                return ExitUsage;
            }
            // The GUID gives each replay its own folder, so replays running at the same time do
            // not share data.
            scratch = Path.Combine(Path.GetTempPath(), "gravemarch-replay-" + Guid.NewGuid().ToString("N"));
            try
            {
                replay.Unpack(scratch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error.WriteLine($"could not lay out the replay's data: {e.Message}");
                // Unpack may have written part of the data before failing, and the finally block
                // below has not been entered yet, so the folder is removed here.
                DeleteScratch(scratch);
                return ExitFailure;
            }
            // From here on the run uses the options the replay returns, with the scratch folder
            // passed in to hold its data.
            options = replay.Options(options, scratch);
        }

        try
        {
            // Play disposes its log and cloud link before it returns, so the scratch folder is
            // deleted only after both are closed.
            return Play(options, script, replay, output, error);
        }
        finally
        {
            if (scratch is not null) DeleteScratch(scratch);
        }
    }

    private static int Play(DesktopOptions options, InputScript? script, Replay? replay, TextWriter output, TextWriter error)
    {
        // An explicit seed wins. Without one, a headless run gets 12345 and a windowed run gets
        // the tick count, which differs from start to start.
        int seed = options.seed ?? (options.headless ? HeadlessDefaultSeed : Environment.TickCount);
        var host = CreateHost(options, seed, out var folder);
        using var runLog = RunLog.Open(folder, options.verbose, error);
        var recording = options.recordPath is not null ? Replay.Begin(options, seed, folder) : null;
        // Runs that must repeat take background results at frame boundaries, not when they happen to arrive.
        host.GetSystem<BackgroundJobs>().settleEachFrame = options.headless || recording is not null || replay is not null;
        var feed = new FrameFeed(script, recording, replay, error);
        // Set before the boot scene makes the client.
        Gravemarch.Game.Online.HttpManager.UseHandlerForTests(recording?.network.Recorder() ?? replay?.network.Player());
        RegisterContent();
        if (options.horde is { } horde) Gravemarch.Showcase.HordeScene.count = horde;
        BattleOptions.Install(options);
        TutorialOptions.Install(options);
        // Declared after the run log, so it is disposed first, and it stays up through Finish,
        // which may still be waiting for the service to answer.
        using var cloud = CloudLink.Start(options, error, replaying: replay is not null);
        if (!host.scenes.Exists(options.scene))
        {
            error.WriteLine($"unknown scene '{options.scene}'");
            return ExitUsage;
        }

        try
        {
            int code;
            // Tested before headless, so a run with both options set goes to Soak.
            if (options.soakMinutes is not null)
            {
                code = Soak.Run(host, options, output);
            }
            else if (options.headless)
            {
                code = RunHeadless(host, options, feed, replay is not null, output);
            }
            else
            {
                host.scenes.LoadAsync(options.scene);
                code = new DesktopWindow(host, options, feed, error) { output = output }.Run();
            }
            // Reached only when the loop returns normally: an exception skips the report and the
            // recording and goes straight to the catch below.
            Finish(host, options, error);
            // A recording that cannot be written turns even a successful run into a failure, so a
            // script relying on the file notices.
            if (recording is not null && !SaveRecording(recording, options.recordPath!, error)) code = ExitFailure;
            return code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"Gravemarch stopped: {e}");
            return ExitFailure;
        }
    }

    private static bool SaveRecording(Replay recording, string path, TextWriter error)
    {
        try
        {
            recording.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"could not write the recording {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Swallows file errors because it runs from a finally block, where a throw would replace the
    /// run's exit code.
    /// </summary>
    private static void DeleteScratch(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a temp folder is left behind.
        }
    }

    /// <summary>
    /// An empty variable counts as unset: DISPLAY="" alone gives false, but with
    /// WAYLAND_DISPLAY="wayland-0" the result is true.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    private static GameHost CreateHost(DesktopOptions options, int seed, out string folder)
    {
        var host = new GameHost(new HostOptions { assetsRoot = AssetsRoot(), seed = seed });
        folder = EngineStorage.Open(options.dataDir);
        Platform.services = new DesktopPlatformServices(folder);
        // A first run, or one after a damaged file was put aside, leaves every setting on disk.
        Gravemarch.Game.UI.Framework.PlayerSettings.WriteDefaults();
        return host;
    }

    private static string AssetsRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        // Looks for Config inside the folder, so an assets folder without it is passed over and
        // the registry searches instead.
        return Directory.Exists(Path.Combine(beside, "Config")) ? beside : ResourceRegistry.FindAssetsRoot();
    }

    private static void RegisterContent()
    {
        GameScenes.RegisterAll();
        Gravemarch.Showcase.ShowcaseScenes.RegisterAll();
    }

    /// <summary>Longest wait at exit for the quit push to be answered.</summary>
    public const float QuitPushWaitSeconds = 5f;

    /// <summary>
    /// After the quit handlers ran: lets the quit push reach the service before it stops, then
    /// writes the report.
    /// </summary>
    private static void Finish(GameHost host, DesktopOptions options, TextWriter error)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Keeps ticking the host while it waits. Each pass sleeps 5 ms and advances the game by
        // the same 0.005 s, so 5 s allows at most about 1000 ticks. With no HttpManager instance
        // the pattern fails and there is no wait.
        while (Gravemarch.Game.Online.HttpManager.instance is { inFlight: > 0 } && clock.Elapsed.TotalSeconds < QuitPushWaitSeconds)
        {
            Thread.Sleep(5);
            host.Tick(0.005f);
        }
        // The loop also ends on timeout, so the count is read again. A late answer is only
        // reported; the exit code stays as it was.
        if (Gravemarch.Game.Online.HttpManager.instance is { inFlight: > 0 }) error.WriteLine("the cloud service did not answer the quit push in time");
        if (options.reportPath is not null) Report.Write(host, options.reportPath, error);
    }

    /// <summary>
    /// The frame limit is the first that applies: options.frames, no practical limit for a replay,
    /// 60 * 60 * 30 = 108000 for an autoplayed stage, else 600. A quit request or the end of the
    /// feed can stop the loop sooner, but only between frames.
    /// </summary>
    private static int RunHeadless(GameHost host, DesktopOptions options, FrameFeed feed, bool replaying, TextWriter output)
    {
        var runner = new HeadlessRunner(host);
        // A replay ends where its recording did.
        int limit = options.frames ?? (replaying ? int.MaxValue : BattleOptions.DefaultFrames(options) ?? HeadlessDefaultFrames);
        var input = host.GetSystem<InputSystem>();
        host.scenes.LoadAsync(options.scene);
        // The same frame order as the window's loop, so a recording plays back in either.
        while (runner.framesRun < limit && !host.QuitRequested && !feed.quitRequested && !feed.finished)
        {
            var state = feed.Blank();
            float seconds = feed.Next(host, state, runner.frameSeconds, null);
            // Fills in this frame's input and returns its length, so both must be taken before the
            // step that uses them.
            input.Feed(state);
            runner.Step(seconds);
        }
        runner.Finish();
        output.WriteLine($"ran {runner.framesRun} frames of '{options.scene}' headless");
        return ExitOk;
    }
}
