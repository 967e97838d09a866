using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Core;

/// <summary>
/// Interface roots follow height on screens at least as wide as the reference shape and width on
/// narrower ones, so nothing falls off the sides.
/// </summary>
public sealed class UIRootChangeScale : Behaviour
{
    public CanvasScaler[] canvasScalers = [];
    public float ogrinalScale = 1.777f;

    protected override void Awake() => Apply(Screen.width, Screen.height);

    public void Apply(int width, int height)
    {
        float ratio = height > 0 ? width / (float)height : ogrinalScale;
        float match = ratio >= ogrinalScale ? 1f : 0f;
        foreach (var s in canvasScalers) s.matchWidthOrHeight = match;
    }
}
