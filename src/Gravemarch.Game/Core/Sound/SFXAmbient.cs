using System.Collections;

namespace Gravemarch.Game.Core;

/// <summary>Ambient sounds at random: a random clip, then its length plus a random silence, for ever.</summary>
public sealed class SFXAmbient : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip[] sfxs = [];
    /// <summary>Extra silence after each clip, drawn from [min, max] seconds.</summary>
    public float min = 5f;
    public float max = 10f;
    public float maxVolume = 0.3f;

    private bool started;

    protected override void Start()
    {
        started = true;
        Begin();
    }

    // The routine ends when the object is switched off; switched back on, the ambience resumes.
    protected override void OnEnable()
    {
        if (started) Begin();
    }

    private void Begin()
    {
        if (!audioSource.IsAlive()) return;
        audioSource.volume = maxVolume;
        StopAllCoroutines();
        StartCoroutine(Loop(audioSource));
    }

    private IEnumerator Loop(AudioSource source)
    {
        while (true)
        {
            if (sfxs.Length == 0 || !source.IsAlive()) yield break;
            var clip = sfxs[GameRandom.Range(0, sfxs.Length)];
            if (clip is null)
            {
                yield return null;
                continue;
            }
            source.clip = clip;
            source.Play();
            yield return new WaitForSeconds(clip.length + GameRandom.Range(min, max));
        }
    }
}
