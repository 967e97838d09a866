namespace Gravemarch.Engine;

/// <summary>Which volume control of the listener a source answers to (the settings' music and effects sliders).</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Voices run on real time, so sounds carry on while the game's time
/// scale is 0; <see cref="AudioListener.pause"/> or <see cref="Pause"/> hold them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private float panValue;
    internal AudioSystem? system;
    internal AudioVoice? mainVoice;
    internal int oneShotCount;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Keeps playing while the listener is paused (interface sounds of a pause menu).</summary>
    public bool ignoreListenerPause;
    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Playback speed factor (also shifts the pitch); 0.01..3.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.01f, 3f);
    }

    /// <summary>Stereo position, -1 left .. 1 right.</summary>
    public float panStereo
    {
        get => panValue;
        set => panValue = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
    }

    /// <summary>True while the main clip or any one-shot is sounding (not paused).</summary>
    public bool isPlaying => (mainVoice is { paused: false }) || oneShotCount > 0;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get => mainVoice is { } v ? (float)(v.position / v.clip.frequency) : 0f;
        set
        {
            if (mainVoice is { } v) v.position = Math.Clamp(value, 0f, v.clip.length) * (double)v.clip.frequency;
        }
    }

    private AudioSystem System => system ??= GameHost.Current.GetSystem<AudioSystem>();

    /// <summary>Starts the main clip from its beginning (restarts it when already playing).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || clip is null) return;
        var sys = System;
        if (mainVoice is { } v) sys.Remove(v);
        mainVoice = sys.Add(this, clip, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (!isActiveAndEnabled) return;
        System.Add(this, oneShotClip, Math.Max(0f, volumeScale), oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        system?.RemoveAll(this);
        mainVoice = null;
        oneShotCount = 0;
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> or <see cref="Play"/> carry on.</summary>
    public void Pause()
    {
        if (mainVoice is { } v) v.paused = true;
        system?.PauseOneShots(this, true);
    }

    public void UnPause()
    {
        if (mainVoice is { } v) v.paused = false;
        system?.PauseOneShots(this, false);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}

/// <summary>The global ear of the current host: master volume, channel volumes and pause.</summary>
public static class AudioListener
{
    private static AudioSystem S => GameHost.Current.GetSystem<AudioSystem>();

    /// <summary>Master volume 0..1 (0 silences everything).</summary>
    public static float volume
    {
        get => S.listenerVolume;
        set => S.listenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Holds every source that does not ignore the pause.</summary>
    public static bool pause
    {
        get => S.listenerPaused;
        set => S.listenerPaused = value;
    }

    public static float GetChannelVolume(AudioChannel channel) => S.channelVolume[(int)channel];

    public static void SetChannelVolume(AudioChannel channel, float value) =>
        S.channelVolume[(int)channel] = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
}
