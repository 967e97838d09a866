using Gravemarch.Engine.UI;
using EngineUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>
/// What every bar shares: the layer it lives on, the world point it follows, the visible part and
/// its fill. The bar is an interface object of the bar layer; its images and labels are written
/// from this state once a frame, and only with values that leave the layout alone.
/// </summary>
public abstract class HubBase : Behaviour
{
    /// <summary>Screen pixels beyond the edges within which a bar still counts as on screen.</summary>
    public const float ScreenMargin = 60f;
    /// <summary>Gap between the followed point and the bar's lower edge, in canvas units.</summary>
    public const float HeightAbove = 14f;

    /// <summary>Whether the visible part (frame, fill, marker) shows.</summary>
    public bool parentShow;
    public Transform? recTrans;
    /// <summary>The bar layer, set when the bar is taken.</summary>
    public Transform? parentRectTrans;
    public Transform? anchor3D;
    /// <summary>The fill image's amount, 0 (empty) to 1 (full); may dip below 0 after a killing hit.</summary>
    public float imageProgress = 1f;
    public Camera? cam;
    public readonly HubTween tweener = new() { ease = Ease.OutQuad };
    /// <summary>The light strip behind the fill that shows the hit's loss a moment longer.</summary>
    public readonly HubTween trailTweener = new() { ease = Ease.InQuad };
    /// <summary>False while the followed point is behind the camera or well off screen; the bar is not drawn then.</summary>
    public bool onScreen = true;

    /// <summary>Size of the bar in canvas units (content).</summary>
    public Vector2 barSize = new(60f, 8f);
    public Color fillColor = HubStyle.EnemyFill;

    public CanvasGroup? rootGroup;
    public CanvasGroup? parentGroup;
    public RectTransform? parentRect;
    public Image? frameImage;
    public Image? fillImage;
    public Image? trailImage;

    private Vector2 anchored;

    public RectTransform? rectTransform => recTrans as RectTransform;

    /// <summary>The bar's anchored position on its layer (a local point of the layer), in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => rectTransform?.anchoredPosition ?? anchored;
        set
        {
            anchored = value;
            if (rectTransform is { } rt) rt.anchoredPosition = value;
        }
    }

    /// <summary>The fill the trail shows: its own value while it drains, else the fill's.</summary>
    public float trailProgress => trailTweener.running ? MathF.Max(trailTweener.value, imageProgress) : imageProgress;

    protected override void Awake()
    {
        recTrans = transform;
        if (fillImage is null && transform is RectTransform rt) BuildView(rt);
    }

    /// <summary>Frame, dark back, trail and fill under a group that shows or hides them together.</summary>
    protected virtual void BuildView(RectTransform root)
    {
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = barSize;
        rootGroup = gameObject.AddComponent<CanvasGroup>();
        rootGroup.blocksRaycasts = false;
        rootGroup.interactable = false;
        rootGroup.alpha = 0f;

        var parent = EngineUI.CreateUIObject("Parent", root).AsRect();
        parent.Fill(0f, HeightAbove, 0f, -HeightAbove);
        parentRect = parent;
        parentGroup = parent.gameObject.AddComponent<CanvasGroup>();
        parentGroup.alpha = 0f;
        frameImage = Panel("Frame", parent, HubStyle.Frame, 3f, -2f);
        Panel("Back", parent, HubStyle.Back, 2f, 0f);
        trailImage = Panel("Trail", parent, HubStyle.Trail, 2f, 0f);
        trailImage.type = Image.Type.Filled;
        fillImage = Panel("Fill", parent, fillColor, 2f, 0f);
        fillImage.type = Image.Type.Filled;
    }

    private static Image Panel(string name, RectTransform parent, Color color, float radius, float inset)
    {
        var img = EngineUI.CreateImage(name, parent, color);
        img.raycastTarget = false;
        img.cornerRadius = radius;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.rectTransform.Fill(inset, inset, inset, inset);
        return img;
    }

    /// <summary>Puts the bar over its anchor: world point to screen point to a local point of the layer.</summary>
    public void Place()
    {
        if (cam is null || !cam.IsAlive() || !anchor3D.IsAlive()) return;
        var s = cam.WorldToScreenPoint(anchor3D.position);
        onScreen = s.Z > cam.nearClipPlane
            && s.X >= -ScreenMargin && s.X <= Screen.width + ScreenMargin
            && s.Y >= -ScreenMargin && s.Y <= Screen.height + ScreenMargin;
        var p = new Vector2(s.X, s.Y);
        if (parentRectTrans is RectTransform layer)
        {
            // Anchored at the layer's pivot, so the layer's local point is the anchored position.
            if (rectTransform is { } rt && rt.anchorMin != layer.pivot) rt.anchorMin = rt.anchorMax = layer.pivot;
            if (layer.ScreenPointToLocal(p, out var local)) p = local;
        }
        anchoredPosition = p;
    }

    protected void AdvanceFill(float dt)
    {
        trailTweener.Advance(dt);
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

    /// <summary>Starts the fill toward <paramref name="target"/> and the trail after it, from where the trail stands.</summary>
    protected void StartFill(float target, float duration)
    {
        float trailFrom = trailProgress;
        tweener.Kill();
        trailTweener.Kill();
        tweener.Start(imageProgress, target, duration);
        // The trail waits a moment, then catches up by the time the bar hides.
        trailTweener.Start(trailFrom, target, duration * 0.65f, duration * 0.35f);
    }

    /// <summary>Whether anything of the bar (the visible part or a number) is to be drawn.</summary>
    protected virtual bool HasNumbers => false;

    /// <summary>Writes the bar's state to its images. Fill amounts, alphas and positions only: no layout work follows.</summary>
    protected void SyncView()
    {
        var root = rootGroup;
        if (root is null) return;
        bool drawn = onScreen && (parentShow || HasNumbers);
        float a = drawn ? 1f : 0f;
        if (root.alpha != a) root.alpha = a;
        if (!drawn) return;
        if (parentGroup is not null) parentGroup.alpha = parentShow ? 1f : 0f;
        if (!parentShow) return;
        if (fillImage is not null) fillImage.fillAmount = Mathf.Clamp01(imageProgress);
        if (trailImage is not null) trailImage.fillAmount = Mathf.Clamp01(trailProgress);
    }

    /// <summary>Sizes the bar (bosses' are larger); only a change of size touches the layout.</summary>
    protected void Resize(Vector2 size)
    {
        if (rectTransform is { } rt && rt.sizeDelta != size) rt.sizeDelta = size;
    }

    protected override void LateUpdate() => SyncView();
}
