namespace Gravemarch.Game.Core;

/// <summary>
/// Background music that fades in when it starts. The fade runs on real time, like the
/// music itself, so a pause dialog opened during it does not hold the music half-faded.
/// </summary>
/// <remarks>
/// The fade is a small per-frame ease (out-quad, the tweening facility's default) until the
/// engine's tweens are on main; then it can become one value tween with unscaled update.
/// </remarks>
public sealed class BGMControl : Behaviour
{
    public AudioSource? audioSource;
    public float maxVolume = 0.3f;
    /// <summary>Fade-in seconds.</summary>
    public float timer = 2f;

    private bool started;
    private bool fading;
    private float elapsed;

    public bool isFading => fading;

    protected override void Start()
    {
        started = true;
        if (!audioSource.IsAlive()) return;
        audioSource.volume = 0f;
        audioSource.Play();
        BeginFade();
    }

    // Brought back after being disabled, the music fades in again rather than staying silent.
    protected override void OnEnable()
    {
        if (!started || !audioSource.IsAlive()) return;
        audioSource.volume = 0f;
        if (!audioSource.isPlaying) audioSource.Play();
        BeginFade();
    }

    private void BeginFade()
    {
        elapsed = 0f;
        fading = true;
        if (timer <= 0f) Apply(1f);
    }

    protected override void Update()
    {
        if (!fading) return;
        elapsed += Time.unscaledDeltaTime;
        Apply(timer > 0f ? elapsed / timer : 1f);
    }

    private void Apply(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float eased = 1f - (1f - u) * (1f - u);
        if (audioSource.IsAlive()) audioSource.volume = maxVolume * eased;
        if (u >= 1f) fading = false;
    }

    protected override void OnDisable()
    {
        fading = false;
        if (audioSource.IsAlive()) audioSource.volume = 0f;
    }
}
