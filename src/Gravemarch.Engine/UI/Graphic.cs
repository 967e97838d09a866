using System.Text;

namespace Gravemarch.Engine.UI;

/// <summary>Something that adds interface drawing commands for its own rectangle.</summary>
public interface IUiDrawable
{
    void Draw(UiEmitContext ctx);
}

/// <summary>
/// Where a drawable is being drawn: its local rectangle, the local-to-screen-pixel matrix, the
/// alpha of the groups above it and the current clip. One instance is reused for the whole walk.
/// </summary>
public sealed class UiEmitContext
{
    internal List<UiDraw> output = null!;
    private Vector2 pivotPx;
    private float angleDeg;

    /// <summary>Node local space to screen pixels.</summary>
    public Matrix3x2 matrix { get; private set; }
    /// <summary>The node's rectangle in its local space.</summary>
    public Rect rect { get; private set; }
    /// <summary>Alpha of the canvas groups above the node.</summary>
    public float alpha { get; internal set; } = 1f;
    /// <summary>Screen pixels per local unit along x and y.</summary>
    public Vector2 axisScale { get; private set; } = Vector2.One;
    /// <summary>Mean of <see cref="axisScale"/>: converts sizes such as fonts and radii.</summary>
    public float pixelScale => (axisScale.X + axisScale.Y) * 0.5f;
    /// <summary>The current clip in screen pixels; valid when <see cref="hasClip"/>.</summary>
    public Rect clip { get; internal set; }
    public bool hasClip { get; internal set; }

    internal void SetNode(Matrix3x2 m, Rect r)
    {
        matrix = m;
        rect = r;
        pivotPx = new Vector2(m.M31, m.M32);
        var ux = new Vector2(m.M11, m.M12);
        var uy = new Vector2(m.M21, m.M22);
        axisScale = new Vector2(ux.Length(), uy.Length());
        angleDeg = MathF.Abs(ux.Y) < 1e-6f && ux.X >= 0f ? 0f : MathF.Atan2(ux.Y, ux.X) * Mathf.Rad2Deg;
    }

    /// <summary>Fills the placement fields of <paramref name="d"/> for a sub-rectangle of the node (local units).</summary>
    public void Place(ref UiDraw d, Rect local)
    {
        float w = local.width * axisScale.X, h = local.height * axisScale.Y;
        float x = pivotPx.X + local.x * axisScale.X, y = pivotPx.Y + local.y * axisScale.Y;
        d.rect = new Vector4(x, y, w, h);
        d.rotationDegrees = angleDeg;
        d.pivot = new Vector2(w > 1e-6f ? (pivotPx.X - x) / w : 0.5f, h > 1e-6f ? (pivotPx.Y - y) / h : 0.5f);
    }

    /// <summary>Screen-pixel bounding box of a local rectangle of the node.</summary>
    public Rect ScreenBounds(Rect local)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var m = matrix;
        c[0] = Vector2.Transform(local.min, m);
        c[1] = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        c[2] = Vector2.Transform(local.max, m);
        c[3] = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        return RectTransform.Bounds(c);
    }

    /// <summary>False when a local rectangle lies wholly outside the current clip.</summary>
    public bool IsVisible(Rect local) => !hasClip || ScreenBounds(local).Overlaps(clip);

    public void Add(in UiDraw d) => output.Add(d);
}

/// <summary>Base of everything visible on a canvas; also the target of pointer hits.</summary>
public abstract class Graphic : Behaviour, IUiDrawable, IColorable
{
    private Color colorV = Color.white;
    private Color tintFrom = Color.white, tintTo = Color.white;
    private float tintStart, tintDuration;

    public Color color
    {
        get => colorV;
        set => colorV = value;
    }

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' needs a RectTransform for {GetType().Name} (create it with UI.CreateUIObject)");

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        rectTransform.drawables.Add(this);
        UIGeometry.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        rectTransform.drawables.Remove(this);
        UIGeometry.MarkLayoutDirty();
    }

    /// <summary>Blends the tint (a multiplier over <see cref="color"/>) to <paramref name="target"/> on real time.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        tintFrom = currentTint;
        tintTo = target;
        tintStart = Time.unscaledTime;
        tintDuration = MathF.Max(0f, duration);
    }

    public Color currentTint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            float t = (Time.unscaledTime - tintStart) / tintDuration;
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The colour to draw with: colour, tint and the groups' alpha.</summary>
    protected Color DrawColor(UiEmitContext ctx)
    {
        var c = colorV * currentTint;
        return c with { a = c.a * ctx.alpha };
    }

    /// <summary>Whether a canvas-space point hits this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => rectTransform.ContainsCanvasPoint(canvasPoint);

    public abstract void Draw(UiEmitContext ctx);

    internal const float MinAlpha = 0.002f;
}

/// <summary>A sprite, or without one a (rounded) rectangle of colour; simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    private float fillAmountV = 1f;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial fills start at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units when there is no sprite.</summary>
    public float cornerRadius;
    /// <summary>Divides the sprite's border size when sliced (2 draws the borders at half size).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount
    {
        get => fillAmountV;
        set => fillAmountV = Mathf.Clamp01(value);
    }

    public override void Draw(UiEmitContext ctx)
    {
        var c = DrawColor(ctx);
        if (c.a <= MinAlpha) return;
        var r = ctx.rect;
        if (sprite is not null && preserveAspect && sprite.width > 0 && sprite.height > 0 && r.width > 0 && r.height > 0)
        {
            float aspect = sprite.width / (float)sprite.height;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
            }
            else
            {
                float h = r.width / aspect;
                r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
            }
        }
        bool filled = type == Type.Filled;
        if (filled && fillAmountV <= 0f) return;
        var d = new UiDraw { color = c };
        if (sprite is null && (!filled || fillMethod != FillMethod.Radial360))
        {
            // A plain panel: straight fills just shorten the rectangle.
            if (filled && fillAmountV < 1f)
            {
                if (fillMethod == FillMethod.Horizontal)
                {
                    float w = r.width * fillAmountV;
                    r = new Rect(fillOrigin == 1 ? r.xMax - w : r.x, r.y, w, r.height);
                }
                else
                {
                    float h = r.height * fillAmountV;
                    r = new Rect(r.x, fillOrigin == 1 ? r.yMax - h : r.y, r.width, h);
                }
            }
            if (!ctx.IsVisible(r)) return;
            d.kind = UiDrawKind.Rect;
            ctx.Place(ref d, r);
            float maxRadius = MathF.Min(d.rect.Z, d.rect.W) * 0.5f;
            d.cornerRadius = MathF.Min(cornerRadius * ctx.pixelScale, maxRadius);
            ctx.Add(d);
            return;
        }
        if (!ctx.IsVisible(r)) return;
        d.kind = UiDrawKind.Image;
        d.sprite = sprite;
        ctx.Place(ref d, r);
        d.sliced = type == Type.Sliced && sprite is not null;
        d.sliceScale = d.sliced ? ctx.pixelScale / MathF.Max(0.01f, pixelsPerUnitMultiplier) : 1f;
        if (filled)
        {
            d.fill = fillMethod switch
            {
                FillMethod.Horizontal => ImageFill.Horizontal,
                FillMethod.Vertical => ImageFill.Vertical,
                _ => ImageFill.Radial360,
            };
            d.fillAmount = fillAmountV;
            d.fillOrigin = fillOrigin;
            d.fillClockwise = fillClockwise;
        }
        else
        {
            d.fillAmount = 1f;
        }
        ctx.Add(d);
    }

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => sprite?.width ?? 0f;
    public float preferredHeight => sprite?.height ?? 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold }

/// <summary>
/// A label. Wrapping is done here with <see cref="TextMeasure"/>, so the drawn command carries its
/// lines already broken at '\n'.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string textV = "";
    private int fontSizeV = 24;
    private HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    private float lineSpacingV = 1f;
    private bool bestFit;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Outline in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.8f);
    /// <summary>Drop shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    // Set by an input field while it is focused.
    internal bool caretVisible;
    internal Color caretColor = Color.white;

    private readonly List<string> lineScratch = new();
    private string? cacheText;
    private float cacheSize, cacheWidth;
    private bool cacheWrap, cacheBold;
    private string cacheResult = "";
    private int cacheLines;
    private float cacheLastLineWidth;

    public string text
    {
        get => textV;
        set
        {
            value ??= "";
            if (textV == value) return;
            textV = value;
            // Lines are broken when drawn; only a label whose size feeds a layout needs a new pass.
            // Hit numbers changing every frame must not rebuild every canvas.
            if (DrivesLayout()) UIGeometry.MarkLayoutDirty();
        }
    }

    private bool DrivesLayout()
    {
        if (!gameObject.activeInHierarchy) return false;
        if (GetComponent<ContentSizeFitter>() is not null || GetComponent<LayoutElement>() is not null) return true;
        return transform.parent?.gameObject.GetComponent<LayoutGroup>() is not null;
    }

    public int fontSize
    {
        get => fontSizeV;
        set
        {
            if (fontSizeV == value) return;
            fontSizeV = Math.Max(1, value);
            UIGeometry.MarkLayoutDirty();
        }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => hWrap;
        set { if (hWrap != value) { hWrap = value; UIGeometry.MarkLayoutDirty(); } }
    }

    public float lineSpacing
    {
        get => lineSpacingV;
        set { lineSpacingV = value; UIGeometry.MarkLayoutDirty(); }
    }

    /// <summary>Shrinks (or grows) the font between the min and max sizes so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => bestFit;
        set { bestFit = value; UIGeometry.MarkLayoutDirty(); }
    }

    /// <summary>Bold text is measured with the bold face, which runs wider.</summary>
    private bool isBold => fontStyle == FontStyle.Bold;

    /// <summary>The font size actually drawn, after best fit.</summary>
    public int cachedFontSize { get; private set; }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var line in textV.Split('\n')) w = MathF.Max(w, TextMeasure.Measure(line.TrimEnd('\r'), fontSizeV, isBold).X);
            return w;
        }
    }

    /// <summary>Height of the text wrapped to the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            if (textV.Length == 0) return 0f;
            float width = rectTransform.rect.width;
            TextLayout.Wrap(textV, fontSizeV, width, hWrap == HorizontalWrapMode.Wrap, lineScratch, isBold);
            return lineScratch.Count * TextLayout.LineHeight(fontSizeV, lineSpacingV);
        }
    }

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public override void Draw(UiEmitContext ctx)
    {
        var c = DrawColor(ctx);
        bool caret = caretVisible;
        if (c.a <= MinAlpha && !caret) return;
        var r = ctx.rect;
        if (!ctx.IsVisible(r)) return;
        float sx = MathF.Max(1e-6f, ctx.axisScale.X), sy = MathF.Max(1e-6f, ctx.axisScale.Y);
        float widthPx = r.width * sx, heightPx = r.height * sy;
        bool wrap = hWrap == HorizontalWrapMode.Wrap;
        float size = bestFit ? BestFitSize(r.width, r.height, wrap) : fontSizeV;
        cachedFontSize = (int)size;
        float px = size * ctx.pixelScale;
        Layout(px, widthPx, wrap);
        string shown = cacheResult;
        int lines = cacheLines;
        float lineH = TextLayout.LineHeight(px, lineSpacingV);
        if (verticalOverflow == VerticalWrapMode.Truncate && lines > 1 && lines * lineH > heightPx + 0.5f)
        {
            int keep = Math.Max(1, (int)((heightPx + 0.5f) / lineH));
            int cut = -1;
            for (int i = 0, n = 0; i < shown.Length; i++)
            {
                if (shown[i] == '\n' && ++n == keep) { cut = i; break; }
            }
            if (cut >= 0) shown = shown[..cut];
            lines = keep;
        }
        if (c.a > MinAlpha && shown.Length > 0)
        {
            var d = new UiDraw
            {
                kind = UiDrawKind.Text,
                color = c,
                text = shown,
                fontSize = px,
                alignment = alignment,
                wrap = wrap,
                bold = isBold,
            };
            ctx.Place(ref d, r);
            if (outlineWidth > 0f)
            {
                d.outlineWidth = outlineWidth * ctx.pixelScale;
                d.outlineColor = outlineColor with { a = outlineColor.a * ctx.alpha };
            }
            if (shadowOffset != Vector2.Zero)
            {
                d.shadowOffset = shadowOffset * ctx.pixelScale;
                d.shadowColor = shadowColor with { a = shadowColor.a * ctx.alpha };
            }
            ctx.Add(d);
        }
        if (caret) DrawCaret(ctx, r, lines, lineH / sy, cacheLastLineWidth / sx);
    }

    private void DrawCaret(UiEmitContext ctx, Rect r, int lines, float lineH, float lastWidth)
    {
        lines = Math.Max(1, lines);
        int a = (int)alignment;
        int col = a % 3, row = a / 3;
        float blockH = lines * lineH;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + blockH * 0.5f : r.yMin + blockH;
        float lineTop = top - (lines - 1) * lineH;
        float x0 = col == 0 ? r.xMin : col == 1 ? r.center.X - lastWidth * 0.5f : r.xMax - lastWidth;
        float w = MathF.Max(1f, 2f / MathF.Max(1e-6f, ctx.axisScale.X));
        var d = new UiDraw { kind = UiDrawKind.Rect, color = caretColor with { a = caretColor.a * ctx.alpha } };
        ctx.Place(ref d, new Rect(x0 + lastWidth, lineTop - lineH, w, lineH));
        ctx.Add(d);
    }

    private void Layout(float px, float widthPx, bool wrap)
    {
        bool bold = isBold;
        if (cacheText == textV && cacheSize == px && cacheWrap == wrap && cacheBold == bold && (!wrap || cacheWidth == widthPx)) return;
        TextLayout.Wrap(textV, px, widthPx, wrap, lineScratch, bold);
        cacheText = textV;
        cacheSize = px;
        cacheWidth = widthPx;
        cacheWrap = wrap;
        cacheBold = bold;
        cacheLines = lineScratch.Count;
        cacheResult = lineScratch.Count == 1 ? lineScratch[0] : string.Join('\n', lineScratch);
        cacheLastLineWidth = lineScratch.Count == 0 ? 0f : TextMeasure.Measure(lineScratch[^1], px, bold).X;
    }

    private int bfKeySize = -1;
    private string? bfKeyText;
    private float bfKeyW, bfKeyH;
    private bool bfKeyBold;
    private int bfResult;

    private int BestFitSize(float width, float height, bool wrap)
    {
        if (bfKeyText == textV && bfKeyW == width && bfKeyH == height && bfKeyBold == isBold && bfKeySize == resizeTextMaxSize * 1000 + resizeTextMinSize) return bfResult;
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, width, height, wrap)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        bfKeyText = textV; bfKeyW = width; bfKeyH = height; bfKeyBold = isBold; bfKeySize = resizeTextMaxSize * 1000 + resizeTextMinSize;
        bfResult = best;
        return best;
    }

    private bool Fits(int size, float width, float height, bool wrap)
    {
        TextLayout.Wrap(textV, size, width, wrap, lineScratch, isBold);
        if (lineScratch.Count * TextLayout.LineHeight(size, lineSpacingV) > height + 0.01f) return false;
        foreach (var l in lineScratch)
        {
            if (TextMeasure.Measure(l, size, isBold).X > width + 0.01f) return false;
        }
        return true;
    }
}

/// <summary>Line breaking shared by drawing and layout.</summary>
public static class TextLayout
{
    public static float LineHeight(float fontSize, float lineSpacing = 1f) => TextMeasure.Measure("Ag", fontSize).Y * lineSpacing;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (words first, then letters).</summary>
    [ThreadStatic] private static StringBuilder? wrapBuilder;

    public static void Wrap(string text, float fontSize, float maxWidth, bool wrap, List<string> lines, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Labels are laid out every frame they are drawn; a single line that fits costs nothing.
        if (text.IndexOf('\n', StringComparison.Ordinal) < 0
            && (!wrap || maxWidth <= 0f || TextMeasure.Measure(text, fontSize, bold).X <= maxWidth))
        {
            lines.Add(text.TrimEnd('\r'));
            return;
        }
        var sb = wrapBuilder ??= new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var para = raw.TrimEnd('\r');
            if (!wrap || maxWidth <= 0f || TextMeasure.Measure(para, fontSize, bold).X <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            sb.Clear();
            foreach (var word in para.Split(' '))
            {
                if (sb.Length > 0)
                {
                    int keep = sb.Length;
                    sb.Append(' ').Append(word);
                    if (TextMeasure.Measure(sb.ToString(), fontSize, bold).X <= maxWidth) continue;
                    sb.Length = keep;
                    lines.Add(sb.ToString());
                    sb.Clear();
                }
                if (TextMeasure.Measure(word, fontSize, bold).X <= maxWidth)
                {
                    sb.Append(word);
                    continue;
                }
                // A word wider than the line is broken between letters.
                foreach (char ch in word)
                {
                    sb.Append(ch);
                    if (sb.Length > 1 && TextMeasure.Measure(sb.ToString(), fontSize, bold).X > maxWidth)
                    {
                        sb.Length--;
                        lines.Add(sb.ToString());
                        sb.Clear().Append(ch);
                    }
                }
            }
            lines.Add(sb.ToString());
        }
    }
}
