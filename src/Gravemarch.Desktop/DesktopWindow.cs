/*
 * Runs the game in a raylib window, from opening it with the stored geometry to returning an exit
 * code. Run opens the window and hands over to Loop, which on each pass reads input, lets the
 * frame feed settle the time step, ticks the host and then draws the render list. DrawFrame fits
 * the picture into a letterboxed area and takes screenshots from the back buffer before it is
 * swapped. Settings changes only raise a flag that Loop acts on at the start of a pass. The last
 * windowed geometry is tracked throughout and stored before the window closes.
 */
using System.Diagnostics;
using Gravemarch.Desktop.Audio;
using Gravemarch.Engine;
using Gravemarch.Game.UI.Framework;
using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>The windowed run: raylib window, input, drawing of the render list, screenshots.</summary>
internal sealed class DesktopWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly GameHost host;
    private readonly DesktopOptions options;
    private readonly TextWriter log;
    /// <summary>
    /// Consulted once per frame for the step to tick with; its quitRequested and finished flags
    /// also end the loop.
    /// </summary>
    private readonly FrameFeed feed;
    /// <summary>Where the horde's frame stats go at exit.</summary>
    public TextWriter output = TextWriter.Null;

    public DesktopWindow(GameHost host, DesktopOptions options, FrameFeed feed, TextWriter log)
    {
        this.host = host;
        this.options = options;
        this.feed = feed;
        this.log = log;
    }

    public const string Title = "Gravemarch — hold the wall";

    /// <summary>Opens the game's window with its settings; false (with a log line) when none opens.</summary>
    public static bool Open(TextWriter log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var (x, y, w, h) = PlayerSettings.window;
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            log.WriteLine("Gravemarch could not open a window");
            return false;
        }
        WindowIcon.Apply();
        // A window remembered on a larger or now missing monitor comes back whole and on screen.
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (w > mw || h > mh)) Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        // Some of the window must stay reachable. With a 1280 wide window on a 1920 wide monitor,
        // x may run from -639 to 1879; y may not be negative, which keeps the top edge on screen.
        // When the monitor size is unknown (mw is 0 or less) the stored position is taken as it
        // is.
        if (x != PlayerSettings.NoPosition && y != PlayerSettings.NoPosition && (mw <= 0 || (x > -w / 2 && x < mw - 40 && y >= 0 && y < mh - 40)))
            Raylib.SetWindowPosition(x, y);
        return true;
    }

    /// <summary>
    /// Shape last handed to raylib, so the system cursor is touched only when the game's choice
    /// changes.
    /// </summary>
    private CursorShape shownCursor;

    private void ShowCursor()
    {
        if (Cursor.shape == shownCursor) return;
        shownCursor = Cursor.shape;
        Raylib.SetMouseCursor(shownCursor switch
        {
            CursorShape.Pointer => MouseCursor.PointingHand,
            CursorShape.Text => MouseCursor.IBeam,
            CursorShape.Drop => MouseCursor.Crosshair,
            CursorShape.NoDrop => MouseCursor.NotAllowed,
            _ => MouseCursor.Default,
        });
    }

    private bool fullscreenNow;
    /// <summary>
    /// Set by the settings event and consumed at the top of the next pass, so the window never
    /// switches mode in the middle of a tick or a draw.
    /// </summary>
    private bool fullscreenDirty;
    /// <summary>
    /// Last position and size outside full screen; null until first recorded.
    /// </summary>
    private (int x, int y, int w, int h)? windowed;

    private void OnSettingChanged(string key)
    {
        if (key == PlayerSettings.KeyFullscreen) fullscreenDirty = true;
    }

    /// <summary>Borderless full screen keeps the desktop's mode, so switching is quick and safe.</summary>
    private void ApplyFullscreen()
    {
        fullscreenDirty = false;
        bool want = PlayerSettings.fullscreen;
        if (want == fullscreenNow) return;
        // Must come before the toggle: afterwards raylib reports the full-screen geometry, and the
        // size to return to would be lost.
        if (want) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        fullscreenNow = want;
    }

    private void RememberWindowed()
    {
        if (fullscreenNow) return;
        var p = Raylib.GetWindowPosition();
        windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void SaveWindowed()
    {
        RememberWindowed();
        // In full screen RememberWindowed leaves the earlier geometry alone, so the windowed one
        // is stored. An unchanged geometry is not written again.
        if (windowed is { } g && g != PlayerSettings.window) PlayerSettings.window = g;
    }

    public int Run()
    {
        if (!Open(log)) return 1;
        try
        {
            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        // Escape is the game's back key; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // The horde measures drawing, so its frames are not held to the cap.
        var frameTimes = options.scene == Gravemarch.Showcase.HordeScene.Name ? new FrameTimes() : null;
        // A target of 0 lifts raylib's frame cap.
        Raylib.SetTargetFPS(frameTimes is null ? Application.targetFrameRate : 0);

        // The using locals are disposed in reverse order when Loop returns, while Run still holds
        // the window open; GPU resources need its graphics context to be released.
        using var textures = new GpuTextures();
        using var fonts = new FontSet();
        using var scene = new SceneRenderer(textures);
        using var modelIcons = new ModelIconRenderer(scene);
        host.GetSystem<Gravemarch.Game.Content.Icons.ModelIcons>().source = modelIcons;
        var ui = new UiRenderer(fonts, textures);
        var input = new InputReader();
        var inputSystem = host.GetSystem<InputSystem>();
        var render = host.GetSystem<RenderSystem>();
        render.enabled = true;
        TextMeasure.measure = (s, size) => fonts.Measure(s, size);
        TextMeasure.measureBold = (s, size) => fonts.Measure(s, size, bold: true);
        // No sound device (a bare X server, CI) leaves the run silent on the engine's own clock.
        using var audio = new RaylibAudioOutput(host);
        if (!RunLog.Quiet(audio.Start)) log.WriteLine("no sound device; running silent");

        ScreenshotSchedule? shots = null;
        if (options.screenshotDir is not null)
        {
            Directory.CreateDirectory(options.screenshotDir);
            shots = new ScreenshotSchedule(options.screenshotDir);
        }

        PlayerSettings.changed += OnSettingChanged;
        // The window opens windowed, so a stored full-screen setting is applied on the first pass.
        fullscreenDirty = PlayerSettings.fullscreen;
        // Null until the first reading, which therefore never counts as a focus change.
        bool? focused = null;
        int frame = 0;
        double played = 0;
        int fps = Application.targetFrameRate;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (fullscreenDirty) ApplyFullscreen();
            if (!fullscreenNow) RememberWindowed();
            if (Application.targetFrameRate != fps && frameTimes is null)
            {
                fps = Application.targetFrameRate;
                Raylib.SetTargetFPS(fps);
            }

            int winW = Raylib.GetScreenWidth(), winH = Raylib.GetScreenHeight();
            var area = Letterbox.Fit(winW, winH);
            // The game sees the letterboxed area as its screen, not the whole window.
            Screen.width = area.width;
            Screen.height = area.height;

            bool nowFocused = Raylib.IsWindowFocused();
            // Only changes count: a window manager-less display may never report focus at all.
            bool? focusChange = focused is { } was && was != nowFocused ? nowFocused : null;
            focused = nowFocused;

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            // The first frame has no predecessor to measure from, so it gets a nominal step: 1/60
            // s at 60 frames per second.
            float step = frame == 0 ? 1f / fps : dt;
            var state = input.Read(area);
            step = feed.Next(host, state, step, focusChange);
            // A replay recorded in a window of another size plays at that size.
            if (Screen.width != area.width || Screen.height != area.height) Raylib.SetWindowSize(Screen.width, Screen.height);
            inputSystem.Feed(state);
            host.Tick(step);
            audio.Update();
            ShowCursor();
            // Counts real elapsed time, not the step the feed returned, so the screenshot schedule
            // follows the clock.
            played += dt;
            if (frame > 0) frameTimes?.Add(dt);
            frame++;

            // The counter already includes this tick: with --frames 3 the third frame is still
            // drawn, then the loop ends.
            bool lastFrame = options.frames is { } n && frame >= n;
            bool quitting = host.QuitRequested || lastFrame || feed.quitRequested || feed.finished;
            DrawFrame(render.list, area, winW, winH, scene, ui, shots, played, quitting);
            if (quitting) break;
        }
        host.NotifyQuit();
        PlayerSettings.changed -= OnSettingChanged;
        SaveWindowed();
        audio.Stop();
        if (frameTimes is not null) output.WriteLine(frameTimes.Line());
        // The measuring delegates capture fonts, which is about to be disposed. The replacement
        // estimates from length alone: 4 characters at size 20 give 41.6 by 20.
        TextMeasure.measure = static (s, size) => new System.Numerics.Vector2(s.Length * size * 0.52f, size);
        TextMeasure.measureBold = null;
        return 0;
    }

    private void DrawFrame(RenderList list, Letterbox area, int winW, int winH, SceneRenderer scene, UiRenderer ui,
        ScreenshotSchedule? shots, double played, bool final)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // OpenGL counts y from the bottom of the window, hence the conversion for viewport and
        // scissor.
        int glBottom = area.GlBottom(winH);
        Rlgl.Viewport(area.x, glBottom, area.width, area.height);
        // Clear only the drawing area to the scene's colour; the bars stay black.
        Rlgl.EnableScissorTest();
        // Clearing ignores the viewport and obeys only the scissor rectangle.
        Rlgl.Scissor(area.x, glBottom, area.width, area.height);
        Raylib.ClearBackground(SceneRenderer.ToRl(list.clearColor with { a = 1f }));
        Rlgl.DisableScissorTest();

        scene.Draw(list);
        ui.Draw(list, area, winH);
        // raylib batches its draws; flushing here puts them in the back buffer before a screenshot
        // reads it and before the viewport changes.
        Rlgl.DrawRenderBatchActive();

        // Screenshots the game asked for (F12), from the same back buffer.
        while (ScreenCapture.TryTake(out var asked))
        {
            if (Save(asked)) ScreenCapture.Saved(asked);
        }
        if (shots is not null)
        {
            // Read the back buffer before it is swapped away.
            var path = shots.Due(played);
            if (path is not null) Save(path);
            if (final) Save(shots.FinalPath);
        }
        Rlgl.Viewport(0, 0, winW, winH);
        Raylib.EndDrawing();
    }

    private bool Save(string path)
    {
        try
        {
            // The full path gives a bare file name a folder too, the current one.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WriteLine($"could not write screenshot {path}: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(img, path)) return true;
            log.WriteLine($"could not write screenshot {path}");
            return false;
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(img);
        }
    }
}
