namespace Gravemarch.Game.Core;

/// <summary>
/// Death sounds of the battle, one scene service for all enemies. Each source holds its own
/// clip; they take turns, and a source still playing stays quiet, so a mass kill never sounds
/// more deaths at once than there are sources.
/// </summary>
public sealed class ZombieDeadSFX : ManualSingletonMono<ZombieDeadSFX>
{
    public AudioSource?[] audioSources = [];
    /// <summary>The source used last; -1 before the first death.</summary>
    public int index = -1;

    public void OnPlaySFX()
    {
        if (!gameObject.activeInHierarchy || audioSources.Length == 0) return;
        index++;
        if (index >= audioSources.Length) index = 0;
        var source = audioSources[index];
        if (source.IsAlive() && !source.isPlaying) source.Play();
    }
}
