using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Core;

/// <summary>
/// The boot screen keeps its art whole: wide screens follow the width, narrower ones the height
/// (the opposite of the general interface roots).
/// </summary>
public sealed class LoadingInitUIControl : Behaviour
{
    public CanvasScaler[] canvasScalers = [];
    public float ogrinalScale = 1.777f;

    protected override void Awake() => Apply(Screen.width, Screen.height);

    public void Apply(int width, int height)
    {
        float ratio = height > 0 ? width / (float)height : ogrinalScale;
        float match = ratio >= ogrinalScale ? 0f : 1f;
        foreach (var s in canvasScalers) s.matchWidthOrHeight = match;
    }
}
