namespace Gravemarch.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface tree. A root canvas covers the screen; its size in canvas units is the
/// screen size divided by <see cref="scaleFactor"/>. Canvases draw after the world, lowest
/// <see cref="sortingOrder"/> first. A canvas inside another one draws with its parent unless it
/// sets <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrderV;
    private float scaleFactorV = 1f;

    /// <summary>Camera mode draws like the overlay for now (the dialogs' canvas switches between the two).</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;

    public int sortingOrder
    {
        get => sortingOrderV;
        set => sortingOrderV = value;
    }

    /// <summary>A nested canvas that draws on its own by its sorting order.</summary>
    public bool overrideSorting;

    /// <summary>Screen pixels per canvas unit: the scaler's when there is one, else the value set here.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(Screen.width, Screen.height) : scaleFactorV;
        }
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "scale factor must be positive");
            scaleFactorV = value;
            UIGeometry.Bump();
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{name}' needs a RectTransform (create it with UI.CreateCanvas or UI.CreateUIObject)");

    public bool isRootCanvas => parentCanvas is null;

    /// <summary>The nearest enabled canvas above this one, if any.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            // Only through interface parents: a plain transform in between starts a new root.
            for (var t = transform.parent as RectTransform; t is not null; t = t.parent as RectTransform)
            {
                if (t.canvasComp is { } c && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.parentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws as its own layer (a root, or a nested canvas with its own order).</summary>
    internal bool drawsOnItsOwn => isRootCanvas || overrideSorting;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 size => rectTransform.rect.size;

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        rectTransform.canvasComp = this;
        UIGeometry.Bump();
        CanvasSystem.Of().Register(this);
        _ = EventSystem.current;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(rectTransform.canvasComp, this)) rectTransform.canvasComp = null;
        UIGeometry.Bump();
        GameHost.Current.FindSystem<CanvasSystem>()?.Unregister(this);
    }
}

/// <summary>
/// Sizes the canvas to the window: at the reference resolution one canvas unit is one pixel; at
/// other sizes the width and height ratios are blended in log space by <see cref="matchWidthOrHeight"/>
/// (0 = follow the width, 1 = follow the height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 reference = new(1280f, 720f);
    private ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float match;
    private float constantScale = 1f;

    public ScaleMode uiScaleMode { get => mode; set { mode = value; UIGeometry.Bump(); } }

    public Vector2 referenceResolution
    {
        get => reference;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "reference resolution must be positive");
            reference = value;
            UIGeometry.Bump();
        }
    }

    public ScreenMatchMode screenMatchMode { get => matchMode; set { matchMode = value; UIGeometry.Bump(); } }

    public float matchWidthOrHeight { get => match; set { match = Mathf.Clamp01(value); UIGeometry.Bump(); } }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float scaleFactor { get => constantScale; set { constantScale = MathF.Max(0.01f, value); UIGeometry.Bump(); } }

    public float referencePixelsPerUnit = 100f;

    private static float userScale = 1f;

    /// <summary>
    /// The player's interface scale, on top of the fit to the screen, for every scaler that
    /// follows the screen size. A constant-pixel canvas keeps its own factor.
    /// </summary>
    public static float interfaceScale
    {
        get => userScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
            if (v == userScale) return;
            userScale = v;
            UIGeometry.Bump();
        }
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (mode == ScaleMode.ConstantPixelSize) return constantScale;
        float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
        float rw = w / reference.X, rh = h / reference.Y;
        float fit = matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), match)),
        };
        return fit * MathF.Min(userScale, maxInterfaceScale);
    }

    /// <summary>
    /// The most of <see cref="interfaceScale"/> this canvas takes: a layout that fills the whole
    /// reference screen has no room to grow, only to shrink.
    /// </summary>
    public float maxInterfaceScale
    {
        get => maxUserScale;
        set { maxUserScale = MathF.Max(0.01f, value); UIGeometry.Bump(); }
    }

    private float maxUserScale = float.PositiveInfinity;

    protected override void OnEnable() => UIGeometry.Bump();

    protected override void OnDisable() => UIGeometry.Bump();
}

/// <summary>
/// Fades and gates a subtree: alpha multiplies down the tree, and interactable / blocksRaycasts
/// switched off apply to everything below, unless a lower group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    private float alphaV = 1f;

    public float alpha
    {
        get => alphaV;
        set => alphaV = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    protected override void OnEnable()
    {
        if (transform is RectTransform rt) rt.group = this;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && ReferenceEquals(rt.group, this)) rt.group = null;
    }

    /// <summary>Whether the groups above <paramref name="t"/> (inclusive) allow interaction.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            if (x is RectTransform rt && rt.group is { } g)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }
}

/// <summary>Marks a canvas as taking pointer hits; a canvas whose raycaster is disabled lets the pointer through.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>Factory helpers for interface objects.</summary>
public static class UI
{
    /// <summary>An empty interface object (a RectTransform) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUIObject(string name, Transform? parent)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public static RectTransform AsRect(this GameObject go) => go.transform as RectTransform
        ?? throw new InvalidOperationException($"'{go.name}' has no RectTransform");

    /// <summary>A screen canvas with a scaler for 1280 × 720 (matching width and height halfway) and a raycaster.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = CreateUIObject(name, null);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Places a rectangle by its anchors (both at <paramref name="anchor"/>), pivot, position and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public static RectTransform Fill(this RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var img = CreateUIObject(name, parent).AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateUIObject(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Color color, int fontSize = 24)
    {
        var go = CreateUIObject(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 12f;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var t = CreateText("Text", go.transform, label, fontSize);
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        return b;
    }
}
