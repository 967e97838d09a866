namespace Gravemarch.Engine.UI;

/// <summary>An axis-aligned rectangle: x, y of the bottom-left corner, then width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>The common part of two rectangles (zero-sized when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public Vector4 ToVector4() => new(x, y, width, height);

    public override string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}

/// <summary>Inner spacing of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// A counter bumped by every change that can move an interface rectangle (and by a change of the
/// screen size), so each RectTransform recomputes its geometry at most once per change.
/// </summary>
internal static class UIGeometry
{
    private static int epoch;
    private static int lastWidth = -1, lastHeight = -1;

    public static int Current
    {
        get
        {
            if (Screen.width != lastWidth || Screen.height != lastHeight)
            {
                lastWidth = Screen.width;
                lastHeight = Screen.height;
                epoch++;
            }
            return epoch;
        }
    }

    public static void Bump() => epoch++;

    public static void MarkLayoutDirty()
    {
        if (!GameHost.HasCurrent) return;
        GameHost.Current.FindSystem<CanvasSystem>()?.MarkLayoutDirty();
    }
}

/// <summary>Conversions between screen pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenPointToLocal(screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenPointToLocal(screenPoint, out var p) && rect.rect.Contains(p);
    }

    /// <summary>Screen pixels of a canvas-space point of the rectangle's canvas.</summary>
    public static Vector2 CanvasToScreenPoint(RectTransform rect, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return canvasPoint * rect.canvasScaleFactor;
    }
}
