namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// The desktop player's own settings, kept in the preference store: full screen, music and
/// effects volume. The window and the sound service read them and listen to <see cref="changed"/>.
/// </summary>
public static class PlayerSettings
{
    public const string KeyFullscreen = "FULLSCREEN";
    public const string KeyMusicVolume = "MUSIC_VOLUME";
    public const string KeyEffectsVolume = "SFX_VOLUME";

    /// <summary>Raised with the key of a setting after it is stored.</summary>
    public static event Action<string>? changed;

    public static bool fullscreen
    {
        get => PlayerPrefs.GetInt(KeyFullscreen, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(KeyFullscreen, value ? 1 : 0);
            changed?.Invoke(KeyFullscreen);
        }
    }

    public static float musicVolume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(KeyMusicVolume, 1f), 0f, 1f);
        set
        {
            PlayerPrefs.SetFloat(KeyMusicVolume, Math.Clamp(value, 0f, 1f));
            changed?.Invoke(KeyMusicVolume);
        }
    }

    public static float effectsVolume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(KeyEffectsVolume, 1f), 0f, 1f);
        set
        {
            PlayerPrefs.SetFloat(KeyEffectsVolume, Math.Clamp(value, 0f, 1f));
            changed?.Invoke(KeyEffectsVolume);
        }
    }
}
