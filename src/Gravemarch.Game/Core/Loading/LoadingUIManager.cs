using System.Globalization;
using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Core;

/// <summary>The loading screen shown over every scene change: one random tip, a bar and a percentage.</summary>
public sealed class LoadingUIManager : Behaviour
{
    public GameObject? parentObject;
    public Text? tipLB;
    public Image? icon;
    public Slider? process;
    public Text? processLB;
    public GameObject[] tips = [];

    /// <summary>The tip shown by the last <see cref="Setup"/>, or -1.</summary>
    public int currentTip { get; private set; } = -1;

    public bool isShowing => parentObject is not null && parentObject.activeSelf;

    public void Setup(bool isActive)
    {
        foreach (var t in tips) t.SetActive(false);
        currentTip = -1;
        if (tips.Length > 0)
        {
            currentTip = GameRandom.Range(0, tips.Length);
            tips[currentTip].SetActive(true);
        }
        parentObject?.SetActive(isActive);
        process?.SetValueWithoutNotify(0f);
    }

    public void UpdateProcess(float progess)
    {
        if (processLB is not null)
        {
            int percent = (int)Math.Round(progess * 100f, MidpointRounding.ToEven);
            processLB.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        process?.SetValueWithoutNotify(progess);
    }
}
