/*
 * Drives the windowed game with timed input scripts and checks the JSON reports it writes. Folder
 * owns a temp root for scripts and reports, with the game's data folder below it; Play launches
 * the game offline and fails on a non-zero exit; Read loads a report. The first test runs the game
 * four times on one data folder, and each later run depends on what was left there. The second
 * makes a single run and reads the reports taken at set times within it.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Gravemarch.Desktop.Tests;

/// <summary>The desktop player's settings, keys and hover tips, in the real window.</summary>
public class SettingsAndKeysTests(ITestOutputHelper log)
{
    private sealed class Folder : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "gravemarch-desk-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Only a path: the constructor creates root but not this folder, so the first launch is
        /// given a data folder that does not exist yet.
        /// </summary>
        public string data => Path.Combine(root, "data");

        public Folder() => Directory.CreateDirectory(root);

        public string Script(string name, string text)
        {
            var p = Path.Combine(root, name);
            File.WriteAllText(p, text);
            return p;
        }

        public string At(string name) => Path.Combine(root, name);

        public void Dispose()
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private DesktopProcess.Result Play(string? xvfb, params string[] args)
    {
        var r = DesktopProcess.Run(["--offline", .. args], xvfbRun: xvfb, timeoutSeconds: 300);
        // Logged before the assertion, so the output is there for a failed run too.
        log.WriteLine(r.stderr);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        return r;
    }

    private static JsonElement Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void Volumes_scale_and_window_size_chosen_with_the_mouse_survive_a_restart_and_damage_costs_no_more_than_the_settings()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        using var f = new Folder();
        // The dialog is opened a second before the first click, as the clicks need its sliders to
        // be there. The resize comes after them, so the sliders are clicked at the starting window
        // size.
        var first = f.Script("first.txt", """
            at 7 dialog SettingDialog
            at 8 click-path CanvasDialog/SettingDialog/Panel/Body/General/Music/Slider
            at 8.5 click-path CanvasDialog/SettingDialog/Panel/Body/General/Effects/Slider
            at 9 click-path CanvasDialog/SettingDialog/Panel/Body/General/InterfaceScale/Slider
            at 10 resize 1024 576
            at 11 quit
            """);
        Play(xvfb, "--data-dir", f.data, "--input-script", first, "--report", f.At("first.json"));
        var chosen = Read(f.At("first.json")).GetProperty("prefs");
        log.WriteLine(chosen.ToString());
        // The middle of a volume slider is half; the scale slider's middle is a step off 1.
        Assert.Equal(("0.5", "0.5"), (chosen.GetProperty("music_volume").GetString(), chosen.GetProperty("effects_volume").GetString()));
        Assert.NotEqual("1", chosen.GetProperty("interface_scale").GetString());

        // Started again: the same settings are in force, the window has its size, and a tip shows on the play button.
        var again = f.Script("again.txt", $$"""
            at 8 hover-path Canvas/HomeView/StageCard/btnPlay
            at 9.5 report {{f.At("again.json")}}
            at 9.6 quit
            """);
        Play(xvfb, "--data-dir", f.data, "--input-script", again);
        // This report was written in mid-run, 1.5 seconds after the pointer moved onto the button,
        // because the tip has to be showing at that moment.
        var j = Read(f.At("again.json"));
        log.WriteLine(j.ToString());
        var kept = j.GetProperty("prefs");
        foreach (var key in new[] { "music_volume", "effects_volume", "interface_scale", "window" })
            Assert.Equal(chosen.GetProperty(key).GetString(), kept.GetProperty(key).GetString());
        Assert.Equal("1024x576", kept.GetProperty("window").GetString());
        // prefs holds the stored size and screen the size in use; the second check shows that the
        // setting was applied, not just kept.
        Assert.Equal("1024x576", j.GetProperty("screen").GetString());
        Assert.Equal("Play", j.GetProperty("tooltip").GetProperty("title").GetString());

        // A torn file: the previous version still holds the player's choices.
        var prefs = Path.Combine(f.data, "prefs.json");
        // Only prefs.json is overwritten, with JSON cut off inside an object; its sibling versions
        // stay as they were. The 0.5 expected below differs from the default of 1, so it tells
        // recovery from a reset.
        File.WriteAllText(prefs, "{ \"UI_SCALE\": { \"float\": 1.2 ");
        Play(xvfb, "--data-dir", f.data, "--frames", "120", "--report", f.At("torn.json"));
        Assert.Equal("0.5", Read(f.At("torn.json")).GetProperty("prefs").GetProperty("music_volume").GetString());

        // Every version damaged: the game starts on the defaults and writes them whole.
        foreach (var p in Directory.GetFiles(f.data, "prefs.json*")) File.WriteAllText(p, "{ \"UI_SCALE\": ");
        Play(xvfb, "--data-dir", f.data, "--frames", "120", "--report", f.At("damaged.json"));
        var d = Read(f.At("damaged.json")).GetProperty("prefs");
        Assert.Equal(("1", "1"), (d.GetProperty("music_volume").GetString(), d.GetProperty("interface_scale").GetString()));
        // Parse throws on cut-off text, so getting past this line already shows that the damaged
        // prefs.json was replaced by complete JSON.
        using var written = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.True(written.RootElement.TryGetProperty("UI_SCALE", out _));
    }

    [SkippableFact]
    public void In_battle_the_keys_pause_resume_set_the_speed_take_a_screenshot_and_Enter_confirms_leaving()
    {
        var xvfb = DesktopProcess.RequireDisplay();
        using var f = new Folder();
        string R(string name) => f.At(name + ".json");
        // Each report falls after one key has acted and before the next: speed 2 at 20, pause at
        // 21, resume at 22.2, then Escape twice at 23.2 and 24. Speed 1 is chosen at 25.5, after
        // the last check of the time scale, and Escape at 26 opens the pause dialog again so that
        // its quit button can be clicked.
        var script = f.Script("keys.txt", $"""
            at 9 click-path CanvasDialog/BattleReadyDialog/Panel/Body/btnFight
            at 20 key Alpha2
            at 20.5 report {R("fast")}
            at 21 key Space
            at 22 report {R("paused")}
            at 22.2 key Space
            at 23 report {R("resumed")}
            at 23.2 key Escape
            at 24 key Escape
            at 25 report {R("escaped")}
            at 25.2 key F12
            at 25.5 key Alpha1
            at 26 key Escape
            at 27 click-path CanvasDialog/PauseDialog/Panel/Body/Buttons/btnQuit
            at 27.5 report {R("asking")}
            at 28 key Return
            at 34 quit
            """);
        Play(xvfb, "--data-dir", f.data, "--stage", "ST0001", "--frames", "3000", "--input-script", script, "--report", R("end"));
        // Keeps the whole list in order, so comparing it with one name also rules out a second
        // open dialog.
        string[] Dialogs(JsonElement e) => e.GetProperty("dialogs").EnumerateArray().Select(x => x.GetString()!).ToArray();

        var fast = Read(R("fast"));
        Assert.Equal((2.0, "speed:2"), (fast.GetProperty("time_scale").GetDouble(), fast.GetProperty("last_key").GetString()));
        var paused = Read(R("paused"));
        Assert.Equal(["PauseDialog"], Dialogs(paused));
        Assert.Equal(0.0, paused.GetProperty("time_scale").GetDouble());
        var resumed = Read(R("resumed"));
        Assert.Empty(Dialogs(resumed));
        // Resuming brings back the speed chosen before the pause, 2, and not the normal 1.
        Assert.Equal(2.0, resumed.GetProperty("time_scale").GetDouble());
        // Escape opened the pause and the second Escape resumed: the battle is still on.
        var escaped = Read(R("escaped"));
        Assert.Empty(Dialogs(escaped));
        // Two ignored Escapes would leave the same empty dialog list and speed; "back" as the last
        // key shows they were handled.
        Assert.Equal(("back", 2.0), (escaped.GetProperty("last_key").GetString(), escaped.GetProperty("time_scale").GetDouble()));
        Assert.Equal("Battle_Field_01", escaped.GetProperty("scene").GetString());
        var asking = Read(R("asking"));
        Assert.Equal(["PauseDialog"], Dialogs(asking));
        // Still the battle scene half a second after the quit button was clicked: the click alone
        // does not leave, and Return at 28 confirms it.
        Assert.Equal("Battle_Field_01", asking.GetProperty("scene").GetString());

        var end = Read(R("end"));
        log.WriteLine(end.ToString());
        Assert.Equal(("Buffer", "HomeView"), (end.GetProperty("scene").GetString(), end.GetProperty("view").GetString()));
        var shot = end.GetProperty("screenshot").GetString()!;
        Assert.Equal(Path.Combine(Path.GetFullPath(f.data), "screenshots"), Path.GetDirectoryName(shot));
        var png = Png.Read(shot);
        Assert.True(png.DistinctColours() > 200, "the screenshot shows the battle, not a blank frame");
    }
}
