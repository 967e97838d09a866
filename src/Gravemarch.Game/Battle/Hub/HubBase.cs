namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// What every bar shares: the layer it lives on, the world point it follows, the visible part and
/// its fill. Drawing is a separate component (<see cref="HubPainter"/>) that reads this state.
/// </summary>
public abstract class HubBase : Behaviour
{
    /// <summary>Whether the visible part (frame, fill, marker) shows.</summary>
    public bool parentShow;
    /// <summary>The bar's anchored position on its layer, in pixels.</summary>
    public Vector2 anchoredPosition;
    public Transform? recTrans;
    /// <summary>The bar layer, set when the bar is taken.</summary>
    public Transform? parentRectTrans;
    public Transform? anchor3D;
    /// <summary>The fill image's amount, 0 (empty) to 1 (full); may dip below 0 after a killing hit.</summary>
    public float imageProgress = 1f;
    public Camera? cam;
    public readonly HubTween tweener = new();

    /// <summary>Size of the bar in pixels (content).</summary>
    public Vector2 barSize = new(54f, 7f);
    public Color fillColor = new(0.86f, 0.16f, 0.12f);

    protected override void Awake() => recTrans = transform;

    /// <summary>Puts the bar over its anchor: world point to screen point to a point of the layer.</summary>
    public void Place()
    {
        if (cam is null || !anchor3D.IsAlive()) return;
        var s = cam.WorldToScreenPoint(anchor3D.position);
        // The layer covers the screen from its bottom-left corner, so layer points are screen points.
        anchoredPosition = new Vector2(s.X, s.Y);
    }

    protected void AdvanceFill(float dt)
    {
        if (tweener.Advance(dt))
        {
            imageProgress = tweener.value;
            parentShow = false;
        }
        else if (tweener.running)
        {
            imageProgress = tweener.value;
        }
    }
}
