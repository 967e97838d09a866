namespace Gravemarch.Game.Core;

/// <summary>The strike sound of an item soldier, played at the blow's hit moment.</summary>
public sealed class ItemArmySoundSFX : Behaviour
{
    public AudioSource? audioSources;
    public AudioClip[] audioClips = [];

    public void OnPlaySFX()
    {
        if (audioClips.Length == 0 || !audioSources.IsAlive()) return;
        var clip = audioClips[GameRandom.Range(0, audioClips.Length)];
        if (clip is not null) audioSources.PlayOneShot(clip);
    }
}
