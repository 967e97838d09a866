/*
 * Takes the player settings through a real prefs.json in a temporary folder and back. Open points
 * the static PlayerPrefs.store at that folder; calling it a second time stands for a restart,
 * since the new store has only the file to read from. OnDisk reads the file directly, past the
 * settings code, and Dispose undoes the static changes after each case.
 */
using System.Text.Json;
using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.Tests.UI;

/// <summary>The desktop settings in prefs.json: a complete file on the first run, and damage that costs nothing but the settings.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gravemarch-prefs-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(folder, PreferenceStore.FileName);

    private void Open() => PlayerPrefs.store = new PreferenceStore(folder);

    /// <summary>
    /// The static store is swapped before the folder goes, so later tests do not write into it. The
    /// folder may never have been created, hence the check.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.store = PreferenceStore.InMemory();
        CanvasScaler.interfaceScale = 1f;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private Dictionary<string, string> OnDisk()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        // Each setting is stored as an object; the text of its first property is taken, so numbers
        // are compared as strings such as "0.3".
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateObject().First().Value.ToString());
    }

    [Fact]
    public void The_first_run_writes_every_setting_with_its_default_and_keeps_what_the_player_chose()
    {
        Open();
        // Set before the defaults are written: WriteDefaults may fill in only what is missing.
        PlayerSettings.musicVolume = 0.3f;
        PlayerSettings.WriteDefaults();
        var disk = OnDisk();
        // The space at the end of "Swipe " belongs to the key.
        foreach (var key in new[] { "SOUND", "FULLSCREEN", "SFX_VOLUME", "UI_SCALE", "WINDOW_W", "WINDOW_H", "WINDOW_X", "WINDOW_Y", "Acceleration", "Sensitive", "SmoothSpeed", "Swipe " })
            Assert.True(disk.ContainsKey(key), key + " missing from prefs.json");
        Assert.Equal(("0.3", "1", "1280", "15"), (disk["MUSIC_VOLUME"], disk["UI_SCALE"], disk["WINDOW_W"], disk["Acceleration"]));

        // Read back after a restart.
        PlayerSettings.interfaceScale = 1.25f;
        PlayerSettings.window = (40, 30, 1024, 576);
        Open();
        Assert.Equal((0.3f, 1.25f, (40, 30, 1024, 576)), (PlayerSettings.musicVolume, PlayerSettings.interfaceScale, PlayerSettings.window));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_falls_back_to_the_defaults_and_is_written_whole_again(string damage)
    {
        // The store has not run yet, so the folder must be made here. The cases are broken JSON,
        // valid JSON whose root is not an object, and an empty file.
        Directory.CreateDirectory(folder);
        File.WriteAllText(File_, damage);
        Open();
        PlayerSettings.WriteDefaults();
        Assert.Equal((1f, 1f, false), (PlayerSettings.musicVolume, PlayerSettings.interfaceScale, PlayerSettings.fullscreen));
        Assert.Equal("1", OnDisk()["UI_SCALE"]);
    }

    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(3f, 1.5f)]
    [InlineData(float.NaN, 1f)]
    public void The_interface_scale_stays_in_its_range_and_reaches_the_canvases(float asked, float kept)
    {
        Open();
        Gravemarch.Game.Content.Scenes.BootSounds.ConnectInterface();
        PlayerSettings.interfaceScale = asked;
        // 0.5 is raised to 0.75 and 3 lowered to 1.5. NaN fails every comparison, so clamping
        // alone would let it through; it becomes 1.
        Assert.Equal(kept, PlayerSettings.interfaceScale);
        var go = new GameObject("Canvas");
        var scaler = go.AddComponent<CanvasScaler>();
        Assert.Equal(kept, scaler.ComputeScaleFactor(1280, 720), 3);
    }

    [Theory]
    [InlineData(100, 720)]
    [InlineData(1280, 20)]
    public void A_window_too_small_to_play_in_is_not_kept(int w, int h)
    {
        Open();
        PlayerSettings.window = (0, 0, w, h);
        Assert.Equal((1280, 720), (PlayerSettings.window.width, PlayerSettings.window.height));
        // Writes the keys past the setter, as an edited file would, so reading has to reject the
        // size too.
        PlayerPrefs.SetInt(PlayerSettings.KeyWindowWidth, w);
        PlayerPrefs.SetInt(PlayerSettings.KeyWindowHeight, h);
        Assert.Equal((1280, 720), (PlayerSettings.window.width, PlayerSettings.window.height));
    }
}
