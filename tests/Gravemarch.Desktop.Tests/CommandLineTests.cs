/*
 * Checks how the command line becomes options and how the app answers it. Most tests call
 * CommandLine.Parse directly, which returns null and a reason for a refused line, or the options
 * and a null error. The others call DesktopApp.Run inside the test process with string writers for
 * the two output streams and a function in place of the environment, so exit codes, messages and
 * the display check can be tested without starting a process.
 */
namespace Gravemarch.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments and then the values expected from them. A null means the option
    /// was not given and stays unset, while the scene falls back to "Boot". The rows cover both
    /// spellings, "--frames 30" and "--frames=5".
    /// </summary>
    public static TheoryData<string[], bool, int?, string?, string?, string> Valid => new()
    {
        // args, headless, frames, screenshot, data dir, scene
        { [], false, null, null, null, "Boot" },
        { ["--headless"], true, null, null, null, "Boot" },
        { ["--frames", "30", "--screenshot", "/tmp/s", "--scene", "Boot"], false, 30, "/tmp/s", null, "Boot" },
        { ["--frames=5", "--data-dir=/var/gm", "--headless"], true, 5, null, "/var/gm", "Boot" },
        { ["--data-dir", "my saves"], false, null, null, "my saves", "Boot" },
        // The last of a repeated option wins.
        { ["--scene", "Boot", "--scene", "Buffer"], false, null, null, null, "Buffer" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Options_are_read(string[] args, bool headless, int? frames, string? shots, string? dataDir, string scene)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(headless, o.headless);
        Assert.Equal(frames, o.frames);
        Assert.Equal(shots, o.screenshotDir);
        Assert.Equal(dataDir, o.dataDir);
        Assert.Equal(scene, o.scene);
    }

    /// <summary>
    /// The reason is matched by its beginning only, so a row gives just enough text to tell which
    /// rule refused the line. A following option is not taken as a value: "--frames --headless"
    /// fails for want of a number. Zero and negative frame counts are refused, as is a seed too
    /// large for an int. The --replay rows refuse options for seed, stage, data folder and
    /// recording beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "level1" }, "unknown option 'level1'")]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs")]
    [InlineData(new[] { "--scene=" }, "--scene needs")]
    [InlineData(new[] { "--data-dir", "--frames", "3" }, "--data-dir needs")]
    [InlineData(new[] { "--headless=yes" }, "unknown option '--headless=yes'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs")]
    [InlineData(new[] { "--record" }, "--record needs")]
    [InlineData(new[] { "--replay", "r.json", "--seed", "3" }, "--replay takes")]
    [InlineData(new[] { "--replay", "r.json", "--stage", "ST0002" }, "--replay takes")]
    [InlineData(new[] { "--replay", "r.json", "--data-dir", "/tmp/x" }, "--replay takes")]
    [InlineData(new[] { "--replay", "r.json", "--record", "again.json" }, "--replay takes")]
    [InlineData(new[] { "--horde", "0" }, "--horde needs")]
    [InlineData(new[] { "--horde", "9000" }, "--horde needs")]
    [InlineData(new[] { "--naive-horde" }, "--naive-horde needs")]
    [InlineData(new[] { "--soak", "-1", "--headless" }, "--soak needs")]
    [InlineData(new[] { "--soak", "5" }, "--soak goes with --headless")]
    [InlineData(new[] { "--headless", "--soak", "5", "--stage", "ST0002" }, "--soak goes with --headless")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Seed_record_and_replay_are_read()
    {
        // "-7" starts with a dash yet is read as the seed's value, unlike "--headless" after
        // --frames, which is refused.
        var o = CommandLine.Parse(["--headless", "--seed", "-7", "--record", "run.replay", "--input-script", "s.txt"], out _)!;
        Assert.Equal((-7, "run.replay", "s.txt"), (o.seed, o.recordPath, o.inputScriptPath));
        // The seed stays null in a replay, in line with the rows above that refuse --seed beside
        // --replay.
        var r = CommandLine.Parse(["--replay", "run.replay", "--headless", "--report", "r.json"], out _)!;
        Assert.Equal(("run.replay", (int?)null), (r.replayPath, r.seed));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--frames", "x" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void The_app_prints_usage_for_help_and_bad_options(string[] args, int exitCode)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The function answers ":0" for every variable, so a display seems present and a missing
        // one can't be the cause of the exit code. Usage may go to either writer, so the check
        // joins both.
        int code = DesktopApp.Run(args, output, error, _ => ":0");
        Assert.Equal(exitCode, code);
        Assert.Contains("usage: Gravemarch.Desktop", output.ToString() + error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_scene_for_the_frames_asked_without_a_display()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Every variable reads as unset here, so --headless alone has to let the run go on. It
        // happens in this process, which is why Time.frameCount and the active scene can still be
        // read after Run returns.
        int code = DesktopApp.Run(["--headless", "--frames", "30", "--scene", "RenderCheck"], output, error, _ => null);
        Assert.True(code == 0, error.ToString());
        Assert.Contains("ran 30 frames of 'RenderCheck' headless", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(30, Time.frameCount);
        Assert.Equal("RenderCheck", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        var error = new StringWriter();
        // The exit code is 2, the same as for a bad option.
        Assert.Equal(2, DesktopApp.Run(["--headless", "--scene", "Atlantis"], new StringWriter(), error, _ => null));
        Assert.Contains("unknown scene 'Atlantis'", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty variable counts as unset, and either of the two variables is enough by itself.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_either_x11_or_wayland(string? display, string? wayland, bool expected)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, DesktopApp.HasDisplay(Env));
    }

    [Fact]
    public void Horde_picks_its_scene_and_soak_takes_minutes()
    {
        // No --scene is given: --horde picks the "Horde" scene instead of the usual "Boot".
        var o = CommandLine.Parse(["--horde", "120"], out _)!;
        Assert.Equal((120, "Horde"), (o.horde, o.scene));
        Assert.Equal(300, CommandLine.Parse(["--naive-horde", "300"], out _)!.naiveHorde);
        // Minutes may be a fraction, so 0.5 asks for thirty seconds. --headless is needed here,
        // since --soak without it is refused.
        Assert.Equal(0.5, CommandLine.Parse(["--headless", "--soak", "0.5"], out _)!.soakMinutes);
    }
}
