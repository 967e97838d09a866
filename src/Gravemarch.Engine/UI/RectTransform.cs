namespace Gravemarch.Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed against its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of itself) and offsets, in canvas units
/// (origin bottom-left, y up). Local rotation about z and local scale apply around the pivot.
/// The world space of interface objects is their root canvas's space.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100f, 100f);

    // Geometry cache, valid while the epoch and this transform's version are unchanged.
    private int geoEpoch = -1;
    private int geoVersion = -1;
    private Rect cachedRect;
    private Matrix3x2 cachedLocal = Matrix3x2.Identity;
    private Matrix3x2 cachedWorld = Matrix3x2.Identity;
    private Matrix3x2 cachedInverse = Matrix3x2.Identity;
    private bool inverseValid;
    private float cachedScale = 1f;

    // Interface components announce themselves here so the canvas walk needs no lookups.
    internal Canvas? canvasComp;
    internal CanvasGroup? group;
    internal Selectable? selectable;
    internal IClipper? clipper;
    internal readonly List<IUiDrawable> drawables = new(1);

    public Vector2 anchorMin
    {
        get => anchorMinV;
        set { if (anchorMinV != value) { anchorMinV = value; Changed(true); } }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxV;
        set { if (anchorMaxV != value) { anchorMaxV = value; Changed(true); } }
    }

    public Vector2 pivot
    {
        get => pivotV;
        set { if (pivotV != value) { pivotV = value; Changed(false); } }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPos;
        set { if (anchoredPos != value) { anchoredPos = value; Changed(false); } }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaV;
        set { if (sizeDeltaV != value) { sizeDeltaV = value; Changed(true); } }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPos - sizeDeltaV * pivotV;
        set
        {
            var d = value - offsetMin;
            sizeDeltaV -= d;
            anchoredPos += d * (Vector2.One - pivotV);
            Changed(true);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPos + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var d = value - offsetMax;
            sizeDeltaV += d;
            anchoredPos += d * pivotV;
            Changed(true);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect rect
    {
        get { EnsureGeometry(); return cachedRect; }
    }

    /// <summary>Local space to canvas space.</summary>
    public Matrix3x2 canvasMatrix
    {
        get { EnsureGeometry(); return cachedWorld; }
    }

    /// <summary>This rectangle relative to its parent's local space (origin at the parent's pivot).</summary>
    internal Matrix3x2 localMatrix
    {
        get { EnsureGeometry(); return cachedLocal; }
    }

    /// <summary>Canvas units to screen pixels for this object's root canvas (1 outside a canvas).</summary>
    public float canvasScaleFactor
    {
        get { EnsureGeometry(); return cachedScale; }
    }

    /// <summary>The bounding box of the rectangle in canvas units.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            CanvasCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The bounding box of the rectangle in screen pixels.</summary>
    public Rect screenRect
    {
        get
        {
            var r = worldRect;
            float s = canvasScaleFactor;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>Corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        Span<Vector2> c = stackalloc Vector2[4];
        CanvasCorners(c);
        for (int i = 0; i < 4; i++) corners[i] = new Vector3(c[i], 0f);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    internal void CanvasCorners(Span<Vector2> c)
    {
        var r = rect;
        var m = cachedWorld;
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var sd = sizeDeltaV;
        float span = i == 0 ? anchorMaxV.X - anchorMinV.X : anchorMaxV.Y - anchorMinV.Y;
        float v = size - (i == 0 ? parentSize.X : parentSize.Y) * span;
        if (i == 0) sd.X = v; else sd.Y = v;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPos;
        if (vertical)
        {
            amin.Y = amax.Y = anchor;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1f - pivotV.Y) : inset + size * pivotV.Y;
        }
        else
        {
            amin.X = amax.X = anchor;
            sd.X = size;
            ap.X = end ? -inset - size * (1f - pivotV.X) : inset + size * pivotV.X;
        }
        anchorMinV = amin; anchorMaxV = amax; sizeDeltaV = sd; anchoredPos = ap;
        Changed(true);
    }

    /// <summary>Stretches over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        sizeDeltaV = Vector2.Zero;
        anchoredPos = Vector2.Zero;
        Changed(true);
    }

    /// <summary>Converts a screen pixel to this rectangle's local space; false when the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local) => CanvasPointToLocal(screen / MathF.Max(1e-6f, canvasScaleFactor), out local);

    public bool CanvasPointToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        EnsureGeometry();
        if (!inverseValid)
        {
            if (!Matrix3x2.Invert(cachedWorld, out cachedInverse))
            {
                local = default;
                return false;
            }
            inverseValid = true;
        }
        local = Vector2.Transform(canvasPoint, cachedInverse);
        return true;
    }

    /// <summary>Whether a canvas-space point lies on this rectangle (rotation and scale honoured).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => CanvasPointToLocal(canvasPoint, out var l) && rect.Contains(l);

    private Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    private void Changed(bool sizeAffecting)
    {
        UIGeometry.Bump();
        if (sizeAffecting && !LayoutRebuilder.rebuilding) UIGeometry.MarkLayoutDirty();
    }

    // Layout writes go through here so they do not mark the layout dirty again.
    internal void SetLayoutAxis(int axis, float pos, float size)
    {
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPos;
        if (axis == 0)
        {
            amin.X = amax.X = 0f;
            sd.X = size;
            ap.X = pos + size * pivotV.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            sd.Y = size;
            ap.Y = -pos - size * (1f - pivotV.Y);
        }
        if (amin == anchorMinV && amax == anchorMaxV && sd == sizeDeltaV && ap == anchoredPos) return;
        anchorMinV = amin; anchorMaxV = amax; sizeDeltaV = sd; anchoredPos = ap;
        UIGeometry.Bump();
    }

    internal void EnsureGeometry()
    {
        int epoch = UIGeometry.Current;
        if (geoEpoch == epoch && geoVersion == version) return;
        Vector2 size, localPos;
        Matrix3x2 parentWorld;
        if (parent is RectTransform p)
        {
            p.EnsureGeometry();
            var pr = p.cachedRect;
            size = pr.size * (anchorMaxV - anchorMinV) + sizeDeltaV;
            localPos = pr.min + pr.size * (anchorMinV + (anchorMaxV - anchorMinV) * pivotV) + anchoredPos;
            parentWorld = p.cachedWorld;
            cachedScale = p.cachedScale;
        }
        else if (canvasComp is not null && canvasComp.enabled)
        {
            float s = canvasComp.scaleFactor;
            size = new Vector2(Screen.width, Screen.height) / MathF.Max(1e-6f, s);
            localPos = size * pivotV;
            parentWorld = Matrix3x2.Identity;
            cachedScale = s;
        }
        else
        {
            size = sizeDeltaV;
            localPos = anchoredPos;
            parentWorld = Matrix3x2.Identity;
            cachedScale = 1f;
        }
        cachedRect = new Rect(-pivotV * size, size);
        var q = localRotation;
        var s3 = localScale;
        var rx = Vector3.Transform(Vector3.UnitX, q);
        var ry = Vector3.Transform(Vector3.UnitY, q);
        // The orthographic view of the 3D rotation: z turns, and flips about x or y narrow the rectangle.
        cachedLocal = new Matrix3x2(rx.X * s3.X, rx.Y * s3.X, ry.X * s3.Y, ry.Y * s3.Y, localPos.X, localPos.Y);
        cachedWorld = cachedLocal * parentWorld;
        inverseValid = false;
        var lp = localPosition;
        if (lp.X != localPos.X || lp.Y != localPos.Y) localPosition = new Vector3(localPos, lp.Z);
        geoEpoch = UIGeometry.Current;
        geoVersion = version;
    }

    public RectTransform? parentRect => parent as RectTransform;
}
