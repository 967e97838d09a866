namespace Gravemarch.Game.Core;

/// <summary>
/// The shot sound of an army unit: near clips while the unit is on screen, far clips (duller,
/// quieter) while it is off screen.
/// </summary>
public sealed class GunSoundSFX : Behaviour
{
    public AudioSource? audioSources;
    public AudioClip[] audioClips = [];
    public AudioClip[] audioClipsFar = [];
    public bool isFar;

    /// <summary>Whether the unit is seen; by default the main camera's view test of its position.</summary>
    public Func<bool>? isVisible;

    /// <summary>Screen pixels around the view that still count as seen (the position is the unit's feet).</summary>
    public float visibleMargin = 32f;

    // After the frame's movement, as a renderer's visibility would be.
    protected override void LateUpdate() => isFar = !Visible();

    private bool Visible()
    {
        if (isVisible is not null) return isVisible();
        var cam = Camera.main;
        return cam is not null && cam.IsVisible(transform.position, visibleMargin);
    }

    public void OnPlaySFX()
    {
        var clips = isFar && audioClipsFar.Length > 0 ? audioClipsFar : audioClips;
        if (clips.Length == 0 || !audioSources.IsAlive()) return;
        var clip = clips[GameRandom.Range(0, clips.Length)];
        if (clip is not null) audioSources.PlayOneShot(clip);
    }
}
