using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.UI.Common;

/// <summary>The camera sliders: filled from the stored camera settings, written back on save.</summary>
public sealed class CameraSettingUI : Behaviour
{
    public GameObject? parent;
    public Slider? s_acceleration;
    public Slider? s_sensitive;
    public Slider? s_swipe;
    public Slider? s_speed;

    protected override void Start()
    {
        LoadSetting();
        if (parent.IsAlive()) parent.SetActive(false);
    }

    /// <summary>Sets the sliders from the stored camera settings.</summary>
    public void LoadSetting()
    {
        Set(s_acceleration, GameConfig.Cam_Acceleration);
        Set(s_sensitive, GameConfig.Cam_Sensitive);
        Set(s_swipe, GameConfig.Cam_Swipe);
        Set(s_speed, GameConfig.Cam_SmoothSpeed);
    }

    /// <summary>Shows the panel while the toggle is on.</summary>
    public void OnShow(bool toggle)
    {
        if (parent.IsAlive()) parent.SetActive(toggle);
    }

    /// <summary>Writes the four slider values to the camera settings; the camera reads them next frame.</summary>
    public void SaveSetting()
    {
        if (s_acceleration.IsAlive()) GameConfig.Cam_Acceleration = s_acceleration.value;
        if (s_sensitive.IsAlive()) GameConfig.Cam_Sensitive = s_sensitive.value;
        if (s_swipe.IsAlive()) GameConfig.Cam_Swipe = s_swipe.value;
        if (s_speed.IsAlive()) GameConfig.Cam_SmoothSpeed = s_speed.value;
    }

    /// <summary>Puts the sliders back to the game's defaults (saved only with <see cref="SaveSetting"/>).</summary>
    public void ResetDefaults()
    {
        Set(s_acceleration, 15f);
        Set(s_sensitive, 0.05f);
        Set(s_swipe, 2.5f);
        Set(s_speed, 0.025f);
    }

    private static void Set(Slider? s, float v)
    {
        if (s.IsAlive()) s.value = v;
    }
}

/// <summary>Shows a slider's value as decimal text beside it.</summary>
public sealed class TextSlider : Behaviour
{
    public Slider? mainSlider;
    public Text? lb;
    /// <summary>How the value is written (invariant culture).</summary>
    public string format = "0.###";

    private Slider? listening;

    protected override void Start()
    {
        if (mainSlider.IsAlive())
        {
            mainSlider.onValueChanged.AddListener(OnValueChanged);
            listening = mainSlider;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (listening.IsAlive()) listening.onValueChanged.RemoveListener(OnValueChanged);
    }

    private void OnValueChanged(float _) => Refresh();

    public void Refresh()
    {
        if (mainSlider.IsAlive() && lb.IsAlive()) lb.text = mainSlider.value.ToString(format, CultureInfo.InvariantCulture);
    }
}
