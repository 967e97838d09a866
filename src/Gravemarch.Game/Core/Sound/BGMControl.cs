namespace Gravemarch.Game.Core;

/// <summary>
/// Background music that fades in when it starts. The fade runs on real time, like the
/// music itself, so a pause dialog opened during it does not hold the music half-faded.
/// </summary>
public sealed class BGMControl : Behaviour
{
    public AudioSource? audioSource;
    public float maxVolume = 0.3f;
    /// <summary>Fade-in seconds.</summary>
    public float timer = 2f;

    private Tween? fade;
    private bool started;

    public bool isFading => fade is { } t && t.IsPlaying();

    protected override void Start()
    {
        started = true;
        if (!audioSource.IsAlive()) return;
        audioSource.volume = 0f;
        audioSource.Play();
        BeginFade(audioSource);
    }

    // Brought back after being disabled, the music fades in again rather than staying silent.
    protected override void OnEnable()
    {
        if (!started || !audioSource.IsAlive()) return;
        audioSource.volume = 0f;
        if (!audioSource.isPlaying) audioSource.Play();
        BeginFade(audioSource);
    }

    private void BeginFade(AudioSource source)
    {
        fade?.Kill();
        fade = Tweens.Value(0f, maxVolume, timer, v =>
        {
            if (source.IsAlive()) source.volume = v;
        }).SetUpdate(true).SetTarget(this);
    }

    protected override void OnDisable()
    {
        fade?.Kill();
        fade = null;
        if (audioSource.IsAlive()) audioSource.volume = 0f;
    }

    protected override void OnDestroy()
    {
        fade?.Kill();
        fade = null;
    }
}
