/*
 * Turns drawing calls in design units into pixel calls on a SpritePainter. Points go through the
 * matrix m and lengths through the matching scale factor, so the two must change together;
 * Transform, Push and Pop look after that. Paints are converted when they are created, not when
 * they are used, so make a paint under the same transform as the shape it fills. Shapes that the
 * painter cannot turn or stretch are first broken into polygon points here. The state is mutable
 * and belongs to one painter, and the baker makes a new canvas for each icon it paints in
 * parallel.
 */
using System.Globalization;
using Gravemarch.Engine.UI;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// A painter in a fixed 128 × 128 design space (y down) with a transform stack, so every glyph is
/// written once and drawn at any texture size, turned and scaled inside other glyphs.
/// </summary>
internal sealed class IconCanvas
{
    /// <summary>
    /// A float, so that dividing a texture size by it keeps the fraction: 128 pixels give a scale
    /// of 1 and 192 give 1.5.
    /// </summary>
    public const float Design = 128f;

    private readonly SpritePainter painter;
    /// <summary>
    /// Holds matrices only; Pop works out the scale again from the matrix it restores.
    /// </summary>
    private readonly Stack<Matrix3x2> saved = new();
    private Matrix3x2 m;
    /// <summary>
    /// Pixels per design unit under the current m, used for radii and stroke widths, which have no
    /// direction. It is a single factor, so it fits uniform scaling only.
    /// </summary>
    private float scale;

    public IconCanvas(SpritePainter painter)
    {
        this.painter = painter;
        // The texture is expected to be square, as the baker makes it, so that the width ratio
        // used for scale also holds for the height.
        m = Matrix3x2.CreateScale(painter.width / Design, painter.height / Design);
        scale = painter.width / Design;
    }

    public void Push() => saved.Push(m);

    /// <summary>
    /// Needs an earlier Push; popping an empty stack throws.
    /// </summary>
    public void Pop()
    {
        m = saved.Pop();
        scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
    }

    /// <summary>Moves the origin, turns by <paramref name="degrees"/> (clockwise on the image) and scales, in that order.</summary>
    public void Transform(float x, float y, float degrees = 0f, float s = 1f)
    {
        // Vectors are multiplied from the left, so a local point meets the leftmost matrix first:
        // scale, turn, move, then the outer transform. With Transform(98, 98, 0, 0.6), the point
        // (30, 0) becomes (18, 0) and then (116, 98) in the outer space.
        m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(degrees * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(x, y) * m;
        // The determinant is the change in area, so its root is the change in length: s = 0.6
        // multiplies the area by 0.36 and scale by 0.6.
        scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
    }

    /// <summary>Mirrors left to right about x = <paramref name="axis"/>.</summary>
    public void MirrorX(float axis = Design / 2f)
    {
        // Maps x to 2 * axis - x, so 20 becomes 108 about the default axis. The determinant only
        // changes sign, which is why scale needs no update.
        m = Matrix3x2.CreateTranslation(-axis, 0) * Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(axis, 0) * m;
    }

    /// <summary>
    /// True for mirrored as well as turned axes. A rectangle given by its top left corner and size
    /// can't express either, so Rect and StrokeRect then switch to polygons. The tolerance absorbs
    /// rounding left by the matrix products.
    /// </summary>
    private bool Rotated => MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || m.M11 < 0f || m.M22 < 0f;

    public Vector2 V(float x, float y) => Vector2.Transform(new Vector2(x, y), m);

    private float L(float len) => len * scale;

    // ------------------------------------------------------------ paints (design coordinates)

    public Paint Vert(float y0, float y1, Color top, Color bottom) => Paint.Linear(V(0, y0), V(0, y1), top, bottom);

    public Paint Lin(float x0, float y0, float x1, float y1, Color a, Color b) => Paint.Linear(V(x0, y0), V(x1, y1), a, b);

    public Paint Rad(float cx, float cy, float r, Color inner, Color outer) => Paint.Radial(V(cx, cy), L(r), inner, outer);

    // ------------------------------------------------------------ shapes (design coordinates)

    public void Circle(float cx, float cy, float r, Paint paint) => painter.FillCircle(V(cx, cy), L(r), paint);

    public void Ring(float cx, float cy, float r, float width, Paint paint) => painter.StrokeCircle(V(cx, cy), L(r), L(width), paint);

    public void Pie(float cx, float cy, float r, float startDegrees, float sweepDegrees, Paint paint) =>
        painter.FillPie(V(cx, cy), L(r), startDegrees, sweepDegrees, paint);

    public void Rect(float x, float y, float w, float h, float radius, Paint paint)
    {
        if (Rotated)
        {
            // The corner points pass through V one by one, so the rectangle turns with the
            // transform.
            painter.FillPolygon(RoundRectPoints(x, y, w, h, radius), paint);
            return;
        }
        var a = V(x, y);
        painter.FillRoundedRect(a.X, a.Y, L(w), L(h), L(radius), paint);
    }

    public void StrokeRect(float x, float y, float w, float h, float radius, float width, Paint paint)
    {
        if (Rotated)
        {
            // Moves the outline in by half the stroke on each side and cuts the radius to match.
            // The steel plate's 84 by 68 frame with radius 4 and width 3 becomes 81 by 65 with
            // radius 2.5.
            painter.StrokePolygon(RoundRectPoints(x + width / 2, y + width / 2, w - width, h - width, MathF.Max(0, radius - width / 2)), L(width), paint);
            return;
        }
        var a = V(x, y);
        painter.StrokeRoundedRect(a.X, a.Y, L(w), L(h), L(radius), L(width), paint);
    }

    private Vector2[] RoundRectPoints(float x, float y, float w, float h, float r)
    {
        // A radius over half the shorter side is cut to that half, so the corner arcs can't cross.
        // A negative width or height makes Clamp throw.
        r = Math.Clamp(r, 0f, MathF.Min(w, h) / 2f);
        if (r < 0.5f) return [V(x, y), V(x + w, y), V(x + w, y + h), V(x, y + h)];
        const int steps = 4;
        var pts = new Vector2[4 * (steps + 1)];
        // Clockwise from the top right, in step with the start angles below of -90, 0, 90 and 180
        // degrees. Changing one order without the other twists the outline.
        Span<Vector2> centres = [new(x + w - r, y + r), new(x + w - r, y + h - r), new(x + r, y + h - r), new(x + r, y + r)];
        int n = 0;
        for (int c = 0; c < 4; c++)
        {
            float a0 = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= steps; i++)
            {
                // Five points per corner, 22.5 degrees apart with both ends included, which makes
                // 20 in all.
                float a = a0 + i * (MathF.PI / 2) / steps;
                pts[n++] = V(centres[c].X + MathF.Cos(a) * r, centres[c].Y + MathF.Sin(a) * r);
            }
        }
        return pts;
    }

    /// <summary>A polygon from x, y pairs.</summary>
    public void Poly(Paint paint, params float[] xy) => painter.FillPolygon(Points(xy), paint);

    public void StrokePoly(float width, Paint paint, params float[] xy) => painter.StrokePolygon(Points(xy), L(width), paint);

    public void Polyline(float width, Paint paint, params float[] xy) => painter.Polyline(Points(xy), L(width), paint);

    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) => painter.Line(V(x0, y0), V(x1, y1), L(width), paint);

    public void Ellipse(float cx, float cy, float rx, float ry, Paint paint, float degrees = 0f) =>
        painter.FillPolygon(EllipsePoints(cx, cy, rx, ry, degrees, 0f, 360f), paint);

    /// <summary>An elliptic arc as a stroke; angles in degrees, 0 along +x, growing clockwise.</summary>
    public void Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, float width, Paint paint) =>
        painter.Polyline(EllipsePoints(cx, cy, rx, ry, 0f, fromDegrees, toDegrees), L(width), paint);

    private Vector2[] EllipsePoints(float cx, float cy, float rx, float ry, float rotDegrees, float from, float to)
    {
        float span = to - from;
        // Enough corners to keep the flat sides within 0.4 px of the curve, and no more:
        // every corner costs a distance test per covered pixel.
        float rPx = MathF.Max(1f, L(MathF.Max(rx, ry)));
        // A side of an n-gon strays from its circle by r * (1 - cos(pi / n)); solving that for 0.4
        // pixels gives n. A radius of 46 pixels needs 24 corners. The upper limit of 36 is reached
        // at about 105 pixels, beyond which the error may grow.
        int full = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(MathF.Max(-1f, 1f - 0.4f / rPx))), 10, 36);
        // An arc gets its share of the full count: 140 degrees of 24 gives 9 + 2 = 11 points. A
        // full turn is held to full + 1, whose last point repeats the first.
        int n = Math.Clamp((int)(MathF.Abs(span) / 360f * full) + 2, 4, full + 1);
        bool closed = MathF.Abs(span) >= 359.9f;
        // Drops that repeated point on a closed curve, leaving 24 corners in the example.
        var pts = new Vector2[closed ? n - 1 : n];
        float rot = rotDegrees * Mathf.Deg2Rad, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        for (int i = 0; i < pts.Length; i++)
        {
            // Divides by n - 1 rather than by the array length, so an open arc ends exactly at its
            // last angle and a closed one stops a step short of its start. n is at least 4, so the
            // divisor can't be zero.
            float a = (from + span * i / (n - 1)) * Mathf.Deg2Rad;
            float ex = MathF.Cos(a) * rx, ey = MathF.Sin(a) * ry;
            // The ellipse's own turn is applied in design space first, and V then adds the canvas
            // transform.
            pts[i] = V(cx + ex * cr - ey * sr, cy + ex * sr + ey * cr);
        }
        return pts;
    }

    public void Star(float cx, float cy, float outer, float inner, int tips, Paint paint, float degrees = 0f)
    {
        var pts = SpritePainter.StarPoints(new Vector2(cx, cy), outer, inner, tips, degrees);
        // The points are built in design units and mapped afterwards, so the star turns and scales
        // with the canvas.
        for (int i = 0; i < pts.Length; i++) pts[i] = V(pts[i].X, pts[i].Y);
        painter.FillPolygon(pts, paint);
    }

    public void RegularPoly(float cx, float cy, float r, int sides, Paint paint, float degrees = 0f)
    {
        var pts = SpritePainter.RegularPolygon(new Vector2(cx, cy), r, sides, degrees);
        for (int i = 0; i < pts.Length; i++) pts[i] = V(pts[i].X, pts[i].Y);
        painter.FillPolygon(pts, paint);
    }

    private Vector2[] Points(float[] xy)
    {
        // An odd count means a coordinate is missing, which would shift x and y for the points
        // after it.
        if (xy.Length % 2 != 0) throw new ArgumentException("points come in x, y pairs", nameof(xy));
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = V(xy[i * 2], xy[i * 2 + 1]);
        return pts;
    }

    // ------------------------------------------------------------ shared touches

    /// <summary>A soft white gloss: a thin ellipse light falls on.</summary>
    public void Gloss(float cx, float cy, float rx, float ry, float alpha = 0.45f, float degrees = 0f) =>
        Ellipse(cx, cy, rx, ry, Paint.Radial(V(cx, cy), L(MathF.Max(rx, ry)), new Color(1, 1, 1, alpha), new Color(1, 1, 1, alpha * 0.25f)), degrees);

    /// <summary>A four-point sparkle.</summary>
    public void Sparkle(float cx, float cy, float r, Color c)
    {
        // Four tips at distance r alternate with four inner corners only 0.22 r from each axis,
        // which gives the thin waist.
        Poly(c, cx, cy - r, cx + r * 0.22f, cy - r * 0.22f, cx + r, cy, cx + r * 0.22f, cy + r * 0.22f,
            cx, cy + r, cx - r * 0.22f, cy + r * 0.22f, cx - r, cy, cx - r * 0.22f, cy - r * 0.22f);
    }

    /// <summary>Bold digits and a few letters drawn as strokes (counters on badges).</summary>
    public void Digits(string text, float cx, float cy, float height, float width, Paint paint)
    {
        // Each character gets a box 0.55 of the height wide. Two digits at height 34 take 18.7 +
        // 7.48 + 18.7 = 44.88 units, so with cx = 64 the first box starts at 41.56. Empty text
        // draws nothing.
        float cw = height * 0.55f, gap = height * 0.22f;
        float total = text.Length * cw + (text.Length - 1) * gap;
        float x = cx - total / 2f;
        foreach (char ch in text)
        {
            StrokeGlyph(ch, x, cy - height / 2f, cw, height, width, paint);
            x += cw + gap;
        }
    }

    private void StrokeGlyph(char ch, float x, float y, float w, float h, float lw, Paint p)
    {
        // The right and bottom edges and the two middles of the character's box; the strokes below
        // are placed from these.
        float r = x + w, b = y + h, my = y + h / 2f, mx = x + w / 2f;
        switch (ch)
        {
            // Closed outlines use StrokePoly, which joins the last point to the first; open shapes
            // use Polyline.
            case '0': StrokePoly(lw, p, x, y, r, y, r, b, x, b); break;
            case '1': Polyline(lw, p, mx - w * 0.3f, y + h * 0.2f, mx, y, mx, b); break;
            case '2': Polyline(lw, p, x, y, r, y, r, my, x, my, x, b, r, b); break;
            case '3': Polyline(lw, p, x, y, r, y, r, b, x, b); Line(x + w * 0.2f, my, r, my, lw, p); break;
            case '4': Polyline(lw, p, x, y, x, my, r, my); Line(r, y, r, b, lw, p); break;
            case '5': Polyline(lw, p, r, y, x, y, x, my, r, my, r, b, x, b); break;
            case '6': Polyline(lw, p, r, y, x, y, x, b, r, b, r, my, x, my); break;
            case '7': Polyline(lw, p, x, y, r, y, mx, b); break;
            case '8': StrokePoly(lw, p, x, y, r, y, r, b, x, b); Line(x, my, r, my, lw, p); break;
            case '9': Polyline(lw, p, x, b, r, b, r, y, x, y, x, my, r, my); break;
            // Starts 0.3 of the height down, so the letter stands lower than the digits beside it
            // but shares their baseline.
            case 'x': Line(x, y + h * 0.3f, r, b, lw, p); Line(r, y + h * 0.3f, x, b, lw, p); break;
            case '!': Line(mx, y, mx, y + h * 0.62f, lw, p); Circle(mx, b - lw * 0.5f, lw * 0.62f, p); break;
            case 'I': Line(mx, y, mx, b, lw, p); break;
            // Text with any other character fails here instead of leaving a gap, so a new badge
            // character needs its own case first.
            default: throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"no stroke glyph for '{ch}'"), nameof(ch));
        }
    }
}
