using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

public class WindowTests(ITestOutputHelper log)
{
    [Fact]
    public void Without_a_display_the_game_explains_and_exits_instead_of_crashing()
    {
        var r = DesktopProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.exitCode);
        Assert.Contains(DesktopApp.NoDisplayMessage, r.stderr, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_window_draws_the_check_scene_and_saves_a_1280x720_screenshot()
    {
        var xvfb = DesktopProcess.RequireDisplay();

        var dir = Path.Combine(Path.GetTempPath(), "gravemarch-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = DesktopProcess.Run(["--frames", "30", "--screenshot", dir, "--scene", "RenderCheck"], xvfbRun: xvfb);
            log.WriteLine(r.stderr);
            Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");

            var png = Png.Read(Path.Combine(dir, "final.png"));
            Assert.Equal(1280, png.width);
            Assert.Equal(720, png.height);
            // Shaded figures, shadows, fog and text give thousands of colours; a failed draw gives one.
            int colours = png.DistinctColours();
            log.WriteLine($"{colours} distinct colours");
            Assert.True(colours > 500, $"only {colours} distinct colours");
            // The world is drawn, not just the clear colour: the middle of the ground is not the sky.
            var sky = png.Pixel(640, 10);
            var ground = png.Pixel(640, 560);
            Assert.NotEqual(sky, ground);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
