namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Where the interface reaches the sound service. The sound manager installs its own calls when
/// it starts; until then the mute switch lives in the preference store under "SOUND" (1 = muted)
/// and interface sounds are silent.
/// </summary>
public static class UISoundHook
{
    public const string SoundKey = "SOUND";

    public static Func<bool> getMute = DefaultGetMute;
    public static Action<bool> setMute = DefaultSetMute;
    public static Action? dialogShow;
    public static Action? buttonClick;
    public static Action? buttonConfirm;

    public static bool GetMute() => getMute();

    public static void SetMute(bool isMute) => setMute(isMute);

    public static void DialogShow() => dialogShow?.Invoke();

    public static void ButtonClick() => buttonClick?.Invoke();

    public static void ButtonConfirm() => buttonConfirm?.Invoke();

    /// <summary>Back to the preference-store defaults (tests, or a sound manager going away).</summary>
    public static void Reset()
    {
        getMute = DefaultGetMute;
        setMute = DefaultSetMute;
        dialogShow = null;
        buttonClick = null;
        buttonConfirm = null;
    }

    private static bool DefaultGetMute() => PlayerPrefs.HasKey(SoundKey) && PlayerPrefs.GetInt(SoundKey) == 1;

    private static void DefaultSetMute(bool isMute) => PlayerPrefs.SetInt(SoundKey, isMute ? 1 : 0);
}
