namespace Gravemarch.Game.Core;

/// <summary>
/// The global mute switch and the interface sounds. Lives in the boot scene for the whole run.
/// The mute setting is kept in the preference store under "SOUND" (1 = muted).
/// </summary>
public sealed class SoundManager : ManualSingletonMono<SoundManager>
{
    public const string SoundKey = "SOUND";
    /// <summary>Desktop settings: music and effects levels 0..1, kept beside the mute switch.</summary>
    public const string MusicVolumeKey = "MUSIC_VOLUME";
    public const string EffectsVolumeKey = "SFX_VOLUME";
    private const float HomeViewVolume = 0.2f;

    public bool mute;
    public AudioSource? audioSFX;
    public AudioClip? buttonSFX;
    public AudioClip? buttonConfirmSFX;
    public AudioClip? dialogShowFX;
    public AudioClip? homeviewSFX;
    public AudioClip? chestOpenFX;
    public AudioClip? noticeSFX;
    public AudioClip? victorySFX;
    public AudioClip? defeatSFX;

    public override void OnAwake()
    {
        base.OnAwake();
        mute = GetMute();
        AudioListener.volume = mute ? 0f : 1f;
        AudioListener.SetChannelVolume(AudioChannel.Music, GetMusicVolume());
        AudioListener.SetChannelVolume(AudioChannel.Effects, GetEffectsVolume());
    }

    /// <summary>Stores the switch and applies it at once.</summary>
    public void SetMute(bool isMute)
    {
        PlayerPrefs.SetInt(SoundKey, isMute ? 1 : 0);
        Mute = isMute;
    }

    /// <summary>The stored switch (not <see cref="mute"/>): what the settings dialog shows.</summary>
    public bool GetMute() => PlayerPrefs.HasKey(SoundKey) && PlayerPrefs.GetInt(SoundKey) == 1;

    /// <summary>Mutes or unmutes for now without storing it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            AudioListener.volume = value ? 0f : 1f;
        }
    }

    public float GetMusicVolume() => Math.Clamp(PlayerPrefs.GetFloat(MusicVolumeKey, 1f), 0f, 1f);

    public void SetMusicVolume(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        PlayerPrefs.SetFloat(MusicVolumeKey, value);
        AudioListener.SetChannelVolume(AudioChannel.Music, value);
    }

    public float GetEffectsVolume() => Math.Clamp(PlayerPrefs.GetFloat(EffectsVolumeKey, 1f), 0f, 1f);

    public void SetEffectsVolume(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        PlayerPrefs.SetFloat(EffectsVolumeKey, value);
        AudioListener.SetChannelVolume(AudioChannel.Effects, value);
    }

    public void ButtonSFX() => Play(buttonSFX, 1f);

    public void ButtonConfirmSFX() => Play(buttonConfirmSFX, 1f);

    public void DialogShowSFX() => Play(dialogShowFX, 1f);

    public void HomveViewSFX() => Play(homeviewSFX, HomeViewVolume);

    public void ChestSFX() => Play(chestOpenFX, 1f);

    public void NoticeSFX() => Play(noticeSFX, 1f);

    public void VictorySFX() => Play(victorySFX, 1f);

    public void DefeatSFX() => Play(defeatSFX, 1f);

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null || !audioSFX.IsAlive()) return;
        audioSFX.PlayOneShot(clip, volume);
    }
}
