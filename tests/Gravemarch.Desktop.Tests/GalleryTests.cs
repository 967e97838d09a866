/*
 * Tests scripted input at two levels. GalleryTests writes a timed script, runs the real executable
 * on the UiGallery scene through DesktopProcess, and reads the JSON reports the run leaves behind
 * to see which dialogs were open. InputScriptTests works in process: it parses script text
 * directly and feeds the result one InputState per frame through Apply. The window tests need a
 * display or xvfb-run and are skipped without them outside CI, while the parser and timing tests
 * run anywhere.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class GalleryTests(ITestOutputHelper log)
{

    private const string ResumePath = "CanvasDialog/QuitDialog/Panel/Body/Buttons/btnResume";

    /// <summary>
    /// Returns the names in the report's "dialogs" array in file order; a missing property throws
    /// and so fails the test.
    /// </summary>
    private static string[] Dialogs(string reportFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
        return doc.RootElement.GetProperty("dialogs").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
    }

    [SkippableFact]
    public void Escape_opens_the_quit_dialog_and_a_pointer_click_on_resume_closes_it()
    {
        // This comes before the directory is created, so a skipped test leaves nothing in the temp
        // folder.
        var xvfb = DesktopProcess.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "gravemarch-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var open = Path.Combine(root, "open.json");
        var end = Path.Combine(root, "end.json");
        var script = Path.Combine(root, "input.txt");
        // The click is a pointer move, press and release over the button's centre: the event
        // system has to raycast it through the dialog's backdrop to the button, as with a mouse.
        File.WriteAllText(script, $"""
            at 2.0 key Escape
            at 2.8 report {open}
            at 3.2 click-path {ResumePath}
            at 4.6 quit
            """);
        try
        {
            var r = DesktopProcess.Run(["--scene", "UiGallery", "--frames", "3000", "--input-script", script, "--report", end, "--data-dir", Path.Combine(root, "data")], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            Assert.DoesNotContain("no active interface object", r.stderr, StringComparison.Ordinal);

            // The mid-run report proves that Escape did open the dialog. Without it, the empty
            // list at the end would also pass if no dialog had ever appeared.
            Assert.Equal(["QuitDialog"], Dialogs(open));
            using var doc = JsonDocument.Parse(File.ReadAllText(end));
            log.WriteLine(doc.RootElement.ToString());
            Assert.Equal("UiGallery", doc.RootElement.GetProperty("scene").GetString());
            Assert.Empty(Dialogs(end));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The counterpart of the resume test: it shows that the dialog closes because its button was
    /// hit, not because of any click or the passing of time.
    /// </summary>
    [SkippableFact]
    public void A_click_that_misses_the_button_leaves_the_dialog_open()
    {
        var xvfb = DesktopProcess.RequireDisplay();

        var root = Path.Combine(Path.GetTempPath(), "gravemarch-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var end = Path.Combine(root, "end.json");
        var script = Path.Combine(root, "input.txt");
        // The dock's settings button lies under the dialog's backdrop, which takes the click.
        File.WriteAllText(script, """
            at 2.0 key Escape
            at 3.2 click 229 678
            at 4.6 quit
            """);
        try
        {
            var r = DesktopProcess.Run(["--scene", "UiGallery", "--frames", "3000", "--input-script", script, "--report", end, "--data-dir", Path.Combine(root, "data")], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
            Assert.Equal(["QuitDialog"], Dialogs(end));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}

public class InputScriptTests
{
    [Theory]
    [InlineData("at 1 key Escape", null)]
    [InlineData("  # a comment\n\nat 0.5 click 10 20 # trailing", null)]
    [InlineData("at 2 click-path Canvas/A/b", null)]
    [InlineData("at 2 wheel -3", null)]
    [InlineData("at 2 type 250", null)]
    [InlineData("at 2 report out.json\nat 3 quit", null)]
    [InlineData("key Escape", "line 1: expected 'at SECONDS ACTION'")]
    [InlineData("at -1 key Escape", "line 1: expected")]
    [InlineData("at soon key Escape", "line 1: expected")]
    [InlineData("at 1 key Escape\nat 2 key Hyper", "line 2: unknown key 'Hyper'")]
    [InlineData("at 1 key 3", "line 1: unknown key '3'")]
    [InlineData("at 1 click 10", "line 1: click needs X Y")]
    [InlineData("at 1 click ten 20", "line 1: click needs X Y")]
    [InlineData("at 1 click-path", "line 1: click-path needs an object path")]
    [InlineData("at 1 fly 3", "line 1: unknown action 'fly'")]
    [InlineData("at 1 quit now", "line 1: quit takes nothing")]
    public void Lines_are_checked_before_the_window_opens(string text, string? error)
    {
        // Parse reports failure through its results, not by throwing: a null script comes with a
        // problem text, and a good script with a null problem.
        var script = InputScript.Parse(text, out var problem);
        if (error is null)
        {
            Assert.Null(problem);
            Assert.NotNull(script);
        }
        else
        {
            Assert.Null(script);
            Assert.Contains(error, problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Steps_run_in_time_order_and_ties_keep_the_file_order()
    {
        // The file order is 3, 1, 1, 0.5, so sorting has to move the last line to the front while
        // A stays ahead of B. An action without an argument yields an empty string, as quit shows.
        var script = InputScript.Parse("at 3 quit\nat 1 key A\nat 1 key B\nat 0.5 type 7", out _)!;
        Assert.Equal(["type", "key", "key", "quit"], script.allSteps.Select(s => s.verb));
        Assert.Equal(["7", "A", "B", ""], script.allSteps.Select(s => s.argument));
    }

    [Fact]
    public void A_scripted_click_moves_presses_and_releases_over_three_frames_and_a_key_is_held_one()
    {
        var host = new Gravemarch.Engine.GameHost(new Gravemarch.Engine.HostOptions { strict = true });
        // Screen is static state, and the click below depends on its height: a script y of 20 from
        // the top becomes 720 - 20 = 700 with y up.
        Gravemarch.Engine.Screen.width = 1280;
        Gravemarch.Engine.Screen.height = 720;
        var script = InputScript.Parse("at 0 key Escape\nat 0 click 100 20", out _)!;
        var frames = new List<Gravemarch.Engine.InputState>();
        // Six frames cover the whole sequence: 0 key down, 1 key up, 2 pointer move, 3 button
        // down, 4 button up, 5 idle.
        for (int i = 0; i < 6; i++)
        {
            // The real mouse reports the same (5, 5) in each frame, so it counts as unmoved and
            // the scripted position stays in force, even in the idle frame after the release.
            var s = new Gravemarch.Engine.InputState { mousePosition = new System.Numerics.Vector2(5, 5) };
            script.Apply(s, 1f / 60f, host, TextWriter.Null);
            frames.Add(s);
        }
        Assert.True(frames[0].backPressed);
        Assert.Contains(Gravemarch.Engine.KeyCode.Escape, frames[0].keys);
        Assert.Empty(frames[1].keys);
        // The click starts once the key is released; y counts down from the top of the area.
        var at = new System.Numerics.Vector2(100, 700);
        Assert.Equal([false, true, false, false], frames.Skip(2).Select(f => f.buttons[0]));
        Assert.All(frames.Skip(2), f => Assert.Equal(at, f.mousePosition));
        Assert.False(script.running);
        // The real mouse moving takes the pointer back.
        var moved = new Gravemarch.Engine.InputState { mousePosition = new System.Numerics.Vector2(50, 50) };
        script.Apply(moved, 1f / 60f, host, TextWriter.Null);
        Assert.Equal(new System.Numerics.Vector2(50, 50), moved.mousePosition);
    }

    [Fact]
    public void A_slow_frame_does_not_fire_later_steps_early()
    {
        var host = new Gravemarch.Engine.GameHost(new Gravemarch.Engine.HostOptions { strict = true });
        var script = InputScript.Parse("at 0.05 type 1\nat 1 type 2", out _)!;
        var s = new Gravemarch.Engine.InputState();
        // A single 5 s frame passes both due times, yet only the step at 0.05 s may fire.
        script.Apply(s, 5f, host, TextWriter.Null);
        Assert.Equal("1", s.typed);
        Assert.True(script.running);
        var t = new Gravemarch.Engine.InputState();
        script.Apply(t, 5f, host, TextWriter.Null);
        // Even a second 5 s frame doesn't reach the step at 1 s, so a long frame must advance the
        // script's clock by much less than its real length.
        Assert.Equal("", t.typed);
    }
}
