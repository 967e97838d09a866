using System.Globalization;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// The desktop player's own settings, kept in the preference store: full screen, the window's
/// place and size, music and effects volume, the interface scale. The window, the sound service
/// and the canvases read them and listen to <see cref="changed"/>.
/// </summary>
public static class PlayerSettings
{
    public const string KeyFullscreen = "FULLSCREEN";
    public const string KeyMusicVolume = SoundManager.MusicVolumeKey;
    public const string KeyEffectsVolume = SoundManager.EffectsVolumeKey;
    public const string KeyInterfaceScale = "UI_SCALE";
    public const string KeyWindowX = "WINDOW_X";
    public const string KeyWindowY = "WINDOW_Y";
    public const string KeyWindowWidth = "WINDOW_W";
    public const string KeyWindowHeight = "WINDOW_H";

    public const float MinInterfaceScale = 0.75f;
    public const float MaxInterfaceScale = 1.5f;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    /// <summary>Smallest window a stored size may ask for: smaller is a damaged value, not a choice.</summary>
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;
    /// <summary>Stored for the window's place while the window manager chooses it.</summary>
    public const int NoPosition = int.MinValue;

    /// <summary>Raised with the key of a setting after it is stored.</summary>
    public static event Action<string>? changed;

    public static bool fullscreen
    {
        get => PlayerPrefs.GetInt(KeyFullscreen, 0) == 1;
        set => Store(KeyFullscreen, () => PlayerPrefs.SetInt(KeyFullscreen, value ? 1 : 0));
    }

    public static float musicVolume
    {
        get => Volume(KeyMusicVolume);
        set => Store(KeyMusicVolume, () => PlayerPrefs.SetFloat(KeyMusicVolume, ClampVolume(value)));
    }

    public static float effectsVolume
    {
        get => Volume(KeyEffectsVolume);
        set => Store(KeyEffectsVolume, () => PlayerPrefs.SetFloat(KeyEffectsVolume, ClampVolume(value)));
    }

    /// <summary>How much larger than the layout's own size the interface is drawn (0.75 to 1.5).</summary>
    public static float interfaceScale
    {
        get => ClampScale(PlayerPrefs.GetFloat(KeyInterfaceScale, 1f));
        set => Store(KeyInterfaceScale, () => PlayerPrefs.SetFloat(KeyInterfaceScale, ClampScale(value)));
    }

    /// <summary>The windowed size and place the player left the window at.</summary>
    public static (int x, int y, int width, int height) window
    {
        get
        {
            int w = PlayerPrefs.GetInt(KeyWindowWidth, DefaultWindowWidth), h = PlayerPrefs.GetInt(KeyWindowHeight, DefaultWindowHeight);
            if (w < MinWindowWidth || h < MinWindowHeight) (w, h) = (DefaultWindowWidth, DefaultWindowHeight);
            return (PlayerPrefs.GetInt(KeyWindowX, NoPosition), PlayerPrefs.GetInt(KeyWindowY, NoPosition), w, h);
        }
        set
        {
            if (value.width < MinWindowWidth || value.height < MinWindowHeight) return;
            PlayerPrefs.SetInt(KeyWindowX, value.x);
            PlayerPrefs.SetInt(KeyWindowY, value.y);
            PlayerPrefs.SetInt(KeyWindowWidth, value.width);
            PlayerPrefs.SetInt(KeyWindowHeight, value.height);
            changed?.Invoke(KeyWindowWidth);
        }
    }

    public static float ClampScale(float v) => float.IsFinite(v) ? Math.Clamp(v, MinInterfaceScale, MaxInterfaceScale) : 1f;

    private static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Volume(string key) => ClampVolume(PlayerPrefs.GetFloat(key, 1f));

    private static void Store(string key, Action write)
    {
        write();
        changed?.Invoke(key);
    }

    /// <summary>
    /// Stores every setting the player has not set yet with its default, so a first run (or one
    /// after a damaged file was put aside) leaves a complete file to read and edit.
    /// </summary>
    public static void WriteDefaults()
    {
        void Int(string key, int v)
        {
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, v);
        }
        void Float(string key, float v)
        {
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetFloat(key, v);
        }
        Int(UISoundHook.SoundKey, 0);
        Int(KeyFullscreen, 0);
        Float(KeyMusicVolume, 1f);
        Float(KeyEffectsVolume, 1f);
        Float(KeyInterfaceScale, 1f);
        Int(KeyWindowX, NoPosition);
        Int(KeyWindowY, NoPosition);
        Int(KeyWindowWidth, DefaultWindowWidth);
        Int(KeyWindowHeight, DefaultWindowHeight);
        Float(GameConfig.KeyAcceleration, GameConfig.Cam_Acceleration);
        Float(GameConfig.KeySensitive, GameConfig.Cam_Sensitive);
        Float(GameConfig.KeySmoothSpeed, GameConfig.Cam_SmoothSpeed);
        Float(GameConfig.KeySwipe, GameConfig.Cam_Swipe);
    }

    /// <summary>The settings in force, as text for the run report.</summary>
    public static IReadOnlyList<(string key, string value)> InForce()
    {
        var w = window;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        return
        [
            ("sound", UISoundHook.GetMute() ? "off" : "on"),
            ("fullscreen", fullscreen ? "on" : "off"),
            ("music_volume", F(musicVolume)),
            ("effects_volume", F(effectsVolume)),
            ("interface_scale", F(interfaceScale)),
            // Size only: where the window sits is the desk's business, and a headless replay must report the same.
            ("window", $"{w.width}x{w.height}"),
            ("camera", $"{F(GameConfig.Cam_Acceleration)} {F(GameConfig.Cam_Sensitive)} {F(GameConfig.Cam_SmoothSpeed)} {F(GameConfig.Cam_Swipe)}"),
        ];
    }
}
