using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.GameServices;
using Gravemarch.Game.Services.Mail;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Game.UI.Common;

/// <summary>
/// Sound on/off, the player's id (so players can quote it), feedback mail and the camera panel;
/// on the desktop also full screen and the music and effects volume. Closing always returns to
/// the home view.
/// </summary>
public sealed class SettingDialog : BaseDialog
{
    /// <summary>Shown, and clickable, while sound is on; a click mutes.</summary>
    public Button? sfx_On;
    /// <summary>Shown, and clickable, while sound is off; a click unmutes.</summary>
    public Button? sfx_Off;
    public Text? uuid;
    public Button? btnFeedback;
    public Button? btnClose;
    public CameraSettingUI? cameraSetting;
    /// <summary>The first tab; each opening starts on it.</summary>
    public Toggle? tabGeneral;

    public Toggle? fullscreenToggle;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Text? musicLB;
    public Text? effectsLB;
    /// <summary>The interface scale in steps of 5 % (15 = 0.75 to 30 = 1.5).</summary>
    public Slider? scaleSlider;
    public Text? scaleLB;
    public const float ScaleStep = 0.05f;

    /// <summary>The account tab: this install's recovery code, and a field and button to enter one.</summary>
    public Text? recoveryCode;
    public InputField? recoveryInput;
    public Button? btnUseCode;
    public Text? recoveryStatus;

    public override void Setup(DialogParam? param)
    {
        if (tabGeneral.IsAlive()) tabGeneral.isOn = true;
        cameraSetting?.LoadSetting();
        RefreshSound(UISoundHook.GetMute());
        if (uuid.IsAlive()) uuid.text = PlayerId();
        fullscreenToggle?.SetIsOnWithoutNotify(PlayerSettings.fullscreen);
        musicSlider?.SetValueWithoutNotify(PlayerSettings.musicVolume);
        effectsSlider?.SetValueWithoutNotify(PlayerSettings.effectsVolume);
        scaleSlider?.SetValueWithoutNotify(MathF.Round(PlayerSettings.interfaceScale / ScaleStep));
        RefreshVolumeLabels();
        RefreshRecoveryCode();
        if (recoveryStatus.IsAlive()) recoveryStatus.text = "";
    }

    public void RefreshRecoveryCode()
    {
        if (!recoveryCode.IsAlive()) return;
        var code = DataAPIController.instance?.RecoveryCodeText();
        // The id on one line and the secret's groups on the next, so no group is split.
        int slash = code?.IndexOf('/', StringComparison.Ordinal) ?? -1;
        recoveryCode.text = code is null ? "-" : slash < 0 ? code : code[..(slash + 1)] + "\n" + code[(slash + 1)..];
    }

    /// <summary>Takes the typed recovery code; the answer shows under the field.</summary>
    public void OnUseRecoveryCode()
    {
        var data = DataAPIController.instance;
        if (data is null || !recoveryInput.IsAlive()) return;
        if (btnUseCode.IsAlive()) btnUseCode.interactable = false;
        if (recoveryStatus.IsAlive()) recoveryStatus.text = "Asking the server…";
        data.UseRecoveryCode(recoveryInput.text, (taken, message) =>
        {
            if (btnUseCode.IsAlive()) btnUseCode.interactable = true;
            if (recoveryStatus.IsAlive()) recoveryStatus.text = message;
            if (!taken) return;
            recoveryInput.text = "";
            RefreshRecoveryCode();
            if (uuid.IsAlive()) uuid.text = PlayerId();
        });
    }

    /// <summary>The loaded record's id, else the id the sign-in settled on.</summary>
    public static string PlayerId()
    {
        var id = DataAPIController.instance is { dataModel.userData: not null } data ? data.GetUUID() : null;
        if (string.IsNullOrEmpty(id)) id = GameServiceManager.instance?.UUID;
        return string.IsNullOrEmpty(id) ? "-" : id;
    }

    public void OnSFX(bool isMute)
    {
        UISoundHook.SetMute(isMute);
        RefreshSound(isMute);
    }

    public void OnEmail() => EmailServiceManager.instance?.SendFeedBack();

    public void OnClose()
    {
        Close();
        ViewManager.instance?.OnSwitchView(ViewIndex.HomeView);
    }

    public override void OnBackAndroid() => OnClose();

    public void OnFullscreen(bool on) => PlayerSettings.fullscreen = on;

    public void OnMusicVolume(float v)
    {
        PlayerSettings.musicVolume = v;
        RefreshVolumeLabels();
    }

    public void OnEffectsVolume(float v)
    {
        PlayerSettings.effectsVolume = v;
        RefreshVolumeLabels();
    }

    /// <summary>Shows the chosen scale at once; it applies when the mouse lets go, so the slider does not move under the pointer.</summary>
    public void OnInterfaceScale(float steps) => RefreshVolumeLabels();

    /// <summary>The scale the slider stands at.</summary>
    public float chosenScale => scaleSlider.IsAlive() ? PlayerSettings.ClampScale(scaleSlider.value * ScaleStep) : PlayerSettings.interfaceScale;

    protected override void Update()
    {
        if (!scaleSlider.IsAlive() || Input.GetMouseButton(0)) return;
        float chosen = chosenScale;
        if (MathF.Abs(chosen - PlayerSettings.interfaceScale) > 0.001f) PlayerSettings.interfaceScale = chosen;
    }

    private void RefreshSound(bool muted)
    {
        if (sfx_On.IsAlive())
        {
            sfx_On.interactable = !muted;
            sfx_On.gameObject.SetActive(!muted);
        }
        if (sfx_Off.IsAlive())
        {
            sfx_Off.interactable = muted;
            sfx_Off.gameObject.SetActive(muted);
        }
    }

    private void RefreshVolumeLabels()
    {
        if (musicLB.IsAlive() && musicSlider.IsAlive()) musicLB.text = Percent(musicSlider.value);
        if (effectsLB.IsAlive() && effectsSlider.IsAlive()) effectsLB.text = Percent(effectsSlider.value);
        if (scaleLB.IsAlive() && scaleSlider.IsAlive()) scaleLB.text = Percent(chosenScale);
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
