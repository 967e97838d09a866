namespace Gravemarch.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of an object's children to its rectangle.</summary>
public interface IClipper
{
    bool isClipping { get; }
}

/// <summary>Clips children to this rectangle (the scroll viewport's clip).</summary>
public class RectMask2D : Behaviour, IClipper
{
    public bool isClipping => isActiveAndEnabled;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' needs a RectTransform for {GetType().Name}");

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable() => rectTransform.clipper = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(rectTransform.clipper, this)) rectTransform.clipper = null;
    }
}

/// <summary>
/// Clips children to this object's rectangle. The rectangle is the clip shape (rounded corners
/// of the mask graphic are not cut out); the object's own graphic can be hidden.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
