/*
 * Shapes are painted into a float RGBA buffer that SpritePainter fills from a texture when it is
 * constructed. Each shape method supplies a bounding box and a signed distance function, negative
 * inside, and Cover turns the distance into edge coverage and blends a Paint over the buffer. The
 * texture receives the result only in Apply, which ToSprite and Bake call for the caller. The
 * buffer is not read from the texture again, so changes made to the texture elsewhere after
 * construction are overwritten by the next Apply.
 */
namespace Gravemarch.Engine.UI;

/// <summary>A fill for painted shapes: one colour, or a linear or radial blend of two.</summary>
public readonly struct Paint
{
    /// <summary>
    /// Selects the formula in At: 1 is linear, 2 is radial, and any other value gives the plain
    /// colour a. For a radial paint p0 holds the centre and p1 is unused.
    /// </summary>
    private readonly int kind;
    private readonly Color a, b;
    private readonly Vector2 p0, p1;
    private readonly float radius;

    private Paint(int kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        this.kind = kind;
        this.a = a;
        this.b = b;
        this.p0 = p0;
        this.p1 = p1;
        this.radius = radius;
    }

    public static Paint Solid(Color c) => new(0, c, c, default, default, 0f);

    /// <summary>Colour <paramref name="from"/> at point <paramref name="start"/> blending to <paramref name="to"/> at <paramref name="end"/>.</summary>
    public static Paint Linear(Vector2 start, Vector2 end, Color from, Color to) => new(1, from, to, start, end, 0f);

    /// <summary>Colour <paramref name="inner"/> at the centre blending to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, MathF.Max(1e-3f, radius));

    /// <summary>
    /// Lets callers pass a Color wherever a Paint is expected, as RoundedPanel does.
    /// </summary>
    public static implicit operator Paint(Color c) => Solid(c);

    /// <summary>
    /// Takes texture pixel coordinates, not positions relative to the shape, so one gradient can
    /// run on across several shapes.
    /// </summary>
    public Color At(float x, float y)
    {
        switch (kind)
        {
            case 1:
                {
                    var d = p1 - p0;
                    float len2 = d.LengthSquared();
                    // Projects the point onto the start-end line. From (0,0) to (10,0), the point
                    // (4,7) gives t = 0.4, and its distance from the line does not matter. When
                    // both points coincide, t is 0 and the first colour is used.
                    float t = len2 < 1e-9f ? 0f : Vector2.Dot(new Vector2(x, y) - p0, d) / len2;
                    return Color.Lerp(a, b, t);
                }
            case 2:
                // The factory keeps the radius at 0.001 or more, so this division never meets
                // zero.
                return Color.Lerp(a, b, Vector2.Distance(new Vector2(x, y), p0) / radius);
            default:
                return a;
        }
    }
}

/// <summary>
/// Draws anti-aliased shapes into a texture on the CPU (icons, glyphs, panels). Coordinates are
/// pixels with the origin at the top-left, y down, like the texture's rows; pixel centres sit at
/// +0.5. Shapes are blended over what is already there.
/// </summary>
public sealed class SpritePainter
{
    private readonly Texture2D tex;
    /// <summary>
    /// Four floats per pixel in r, g, b, a order, row by row, with colour not multiplied by alpha.
    /// Floats keep many soft layers from gathering rounding errors; bytes are made only in Apply.
    /// </summary>
    private readonly float[] buf;
    private readonly int w, h;

    public SpritePainter(Texture2D target)
    {
        tex = target ?? throw new ArgumentNullException(nameof(target));
        w = target.width;
        h = target.height;
        buf = new float[w * h * 4];
        var px = target.pixels;
        for (int i = 0; i < buf.Length; i++) buf[i] = px[i] / 255f;
    }

    public SpritePainter(string name, int width, int height) : this(new Texture2D(name, width, height)) { }

    public Texture2D texture => tex;
    public int width => w;
    public int height => h;

    /// <summary>Paints a new texture and wraps it in a sprite (border for nine-slice use).</summary>
    public static Sprite Bake(string name, int width, int height, Action<SpritePainter> draw, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var p = new SpritePainter(name, width, height);
        draw(p);
        return p.ToSprite(name, border);
    }

    /// <summary>A small rounded panel meant for sliced drawing: its corners are the border.</summary>
    public static Sprite RoundedPanel(string name, int radius, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        // Leaves a stretchable middle of two pixels: radius 6 gives size 16 with borders of 7 on
        // each side. The extra border pixel keeps the soft end of the corner out of the stretched
        // part.
        int size = radius * 2 + 4;
        return Bake(name, size, size, p =>
        {
            p.FillRoundedRect(0, 0, size, size, radius, fill);
            if (outlineWidth > 0f && outline.a > 0f) p.StrokeRoundedRect(0, 0, size, size, radius, outlineWidth, outline);
        }, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1));
    }

    /// <summary>
    /// Replaces the pixels, alpha included, without blending, so it can also make the painting
    /// transparent again.
    /// </summary>
    public void Clear(Color c)
    {
        for (int i = 0; i < w * h; i++)
        {
            buf[i * 4] = c.r; buf[i * 4 + 1] = c.g; buf[i * 4 + 2] = c.b; buf[i * 4 + 3] = c.a;
        }
    }

    /// <summary>Writes the painting into the texture and marks it for upload.</summary>
    public Texture2D Apply()
    {
        var px = tex.pixels;
        // Values are rounded and limited to the byte range here, while the buffer stays as it is;
        // painting can go on and Apply can be called again.
        for (int i = 0; i < buf.Length; i++) px[i] = (byte)Math.Clamp(MathF.Round(buf[i] * 255f), 0, 255);
        tex.Apply();
        return tex;
    }

    public Sprite ToSprite(string name, Vector4 border = default) => new(name, Apply(), border);

    public Color GetPixel(int x, int y)
    {
        // Reads the buffer, so it sees shapes not yet applied. Coordinates outside the picture
        // give the nearest edge pixel.
        int i = (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
        return new Color(buf[i], buf[i + 1], buf[i + 2], buf[i + 3]);
    }

    // ---------------------------------------------------------------- shapes

    public void FillRect(float x, float y, float width, float height, Paint paint) => FillRoundedRect(x, y, width, height, 0f, paint);

    public void FillCircle(Vector2 centre, float radius, Paint paint) =>
        Cover(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, paint,
            (px, py) => Vector2.Distance(new Vector2(px, py), centre) - radius);

    /// <summary>
    /// The line is centred on the radius: radius 10 with width 4 paints the ring from 8 to 12, so
    /// it reaches half a line width beyond the circle.
    /// </summary>
    public void StrokeCircle(Vector2 centre, float radius, float lineWidth, Paint paint) =>
        FillRing(centre, radius - lineWidth * 0.5f, radius + lineWidth * 0.5f, paint);

    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, Paint paint)
    {
        float mid = (innerRadius + outerRadius) * 0.5f, half = (outerRadius - innerRadius) * 0.5f;
        // Distance from the ring's middle line, less half its width. For radii 8 and 12, a point 9
        // from the centre gives -1 (inside) and one at 13 gives 1 (outside).
        Cover(centre.X - outerRadius, centre.Y - outerRadius, centre.X + outerRadius, centre.Y + outerRadius, paint,
            (px, py) => MathF.Abs(Vector2.Distance(new Vector2(px, py), centre) - mid) - half);
    }

    /// <summary>A pie slice; angles in degrees, 0 pointing up, growing clockwise on the image.</summary>
    public void FillPie(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Paint paint)
    {
        float a0 = startDegrees * Mathf.Deg2Rad, sweep = Math.Clamp(sweepDegrees, 0f, 360f) * Mathf.Deg2Rad;
        Cover(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, paint, (px, py) =>
        {
            var d = new Vector2(px, py) - centre;
            float circle = d.Length() - radius;
            // A full sweep has no edges, and returning early avoids a seam at the start angle.
            if (sweep >= MathF.Tau - 1e-4f) return circle;
            // Swapping the arguments and negating y makes 0 point up and turns clockwise: a point
            // to the right of the centre gives a quarter turn.
            float ang = MathF.Atan2(d.X, -d.Y) - a0;
            // C#'s remainder keeps the sign of the dividend, so a turn is added and the remainder
            // taken again to bring negative angles into one positive turn.
            ang = ((ang % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (ang <= sweep) return circle;
            // Outside the wedge: distance to the nearer edge ray.
            float e = MathF.Min(RayDistance(d, a0), RayDistance(d, a0 + sweep));
            // The larger distance wins, as a pixel must satisfy both the circle and the wedge.
            return MathF.Max(circle, e);
        });
    }

    private static float RayDistance(Vector2 d, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // Limited to 0 so that a point behind the centre is measured to the centre, not to the
        // ray's backward extension.
        float t = MathF.Max(0f, Vector2.Dot(d, dir));
        return Vector2.Distance(d, dir * t);
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint)
    {
        var c = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        // The radius is cut to half the shorter side, so an oversized one gives a pill or circle.
        // Width and height must not be negative, since Math.Clamp throws when its upper bound is
        // below 0.
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Cover(x, y, x + width, y + height, paint, (px, py) => RoundedBox(new Vector2(px, py) - c, half, r));
    }

    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float lineWidth, Paint paint)
    {
        // The stroke lies just inside the edge so it is not cut off at the texture border.
        float inset = lineWidth * 0.5f;
        var c = new Vector2(x + width * 0.5f, y + height * 0.5f);
        // The box shrinks by half the line, and the stroke then extends that far to both sides: a
        // 10 wide box with a 2 wide line has half-size 4 and paints from 3 to 5. A line wider than
        // the shorter side makes the clamp below throw.
        var half = new Vector2(width * 0.5f - inset, height * 0.5f - inset);
        float r = Math.Clamp(radius - inset, 0f, MathF.Min(half.X, half.Y));
        Cover(x, y, x + width, y + height, paint, (px, py) => MathF.Abs(RoundedBox(new Vector2(px, py) - c, half, r)) - inset);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Taking absolute values folds the four corners into one. The first term below measures
        // outside points, the second inside ones. With half (10,5) and r 2, the centre gives -5
        // and the point (13,0) gives 3.
        var q = Vector2.Abs(p) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return;
        // A lambda cannot capture a span, so the points are copied to an array first.
        var pts = points.ToArray();
        Bounds(pts, out float x0, out float y0, out float x1, out float y1);
        Cover(x0, y0, x1, y1, paint, (px, py) => PolygonDistance(pts, new Vector2(px, py)));
    }

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float lineWidth, Paint paint, bool closed = true)
    {
        if (points.Length < 2) return;
        var pts = points.ToArray();
        Bounds(pts, out float x0, out float y0, out float x1, out float y1);
        float half = lineWidth * 0.5f;
        int segs = closed ? pts.Length : pts.Length - 1;
        Cover(x0 - half, y0 - half, x1 + half, y1 + half, paint, (px, py) =>
        {
            var p = new Vector2(px, py);
            float d = float.MaxValue;
            // Taking the nearest segment paints the outline as one shape: joints come out round,
            // and translucent paint is not laid twice where segments meet. The remainder links the
            // last point to the first when closed.
            for (int i = 0; i < segs; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            return d - half;
        });
    }

    public void Line(Vector2 from, Vector2 to, float lineWidth, Paint paint)
    {
        float half = lineWidth * 0.5f;
        Cover(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half, MathF.Max(from.X, to.X) + half, MathF.Max(from.Y, to.Y) + half,
            paint, (px, py) => SegmentDistance(new Vector2(px, py), from, to) - half);
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float lineWidth, Paint paint) => StrokePolygon(points, lineWidth, paint, false);

    /// <summary>A star with <paramref name="points"/> tips; rotation 0 points the first tip up.</summary>
    public void FillStar(Vector2 centre, float outerRadius, float innerRadius, int points, Paint paint, float rotationDegrees = 0f) =>
        FillPolygon(StarPoints(centre, outerRadius, innerRadius, points, rotationDegrees), paint);

    public static Vector2[] StarPoints(Vector2 centre, float outerRadius, float innerRadius, int points, float rotationDegrees = 0f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "a star needs at least two tips");
        var pts = new Vector2[points * 2];
        float rot = rotationDegrees * Mathf.Deg2Rad;
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate at half the tip spacing: five tips give ten points 36
            // degrees apart, even ones on the outer radius and odd ones on the inner.
            float a = rot + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return pts;
    }

    /// <summary>A regular polygon; rotation 0 puts a corner at the top.</summary>
    public static Vector2[] RegularPolygon(Vector2 centre, float radius, int sides, float rotationDegrees = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "a polygon needs at least three sides");
        var pts = new Vector2[sides];
        float rot = rotationDegrees * Mathf.Deg2Rad;
        for (int i = 0; i < sides; i++)
        {
            float a = rot + i * MathF.Tau / sides;
            // Sine for x and negated cosine for y start at the top and go clockwise with y down,
            // so four sides give a diamond and not an upright square.
            pts[i] = centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        return pts;
    }

    /// <summary>
    /// Needs at least one point, or the extremes stay inverted; both callers return earlier for
    /// short input.
    /// </summary>
    private static void Bounds(Vector2[] pts, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Limiting t to the segment measures points past an end to that end, which gives lines
        // their round caps. A segment of no length is treated as a point.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a polygon (negative inside, even-odd rule).</summary>
    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            // Counts the edges crossed by a ray going right from p; an odd count means inside. The
            // first comparison admits only edges whose ends lie on different sides of p.Y, which
            // also keeps the divisor from being zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>Blends the paint over the pixels near a shape given by its signed distance (one pixel of soft edge).</summary>
    private void Cover(float x0, float y0, float x1, float y1, Paint paint, Func<float, float, float> distance)
    {
        // The box is widened by a pixel for the soft edge and cut to the texture, so shapes may
        // lie partly or wholly outside. A shape reaching beyond the box it passes in is cut off
        // there.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1f)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1f));
        int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1 + 1f)), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1 + 1f));
        for (int y = iy0; y <= iy1; y++)
        {
            float py = y + 0.5f;
            for (int x = ix0; x <= ix1; x++)
            {
                float px = x + 0.5f;
                // A pixel centre exactly on the edge gets 0.5, half a pixel inside gets 1 and half
                // a pixel outside gets 0.
                float cov = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (cov <= 0f) continue;
                var c = paint.At(px, py);
                float sa = c.a * cov;
                if (sa <= 0f) continue;
                int i = (y * w + x) * 4;
                float da = buf[i + 3];
                float oa = sa + da * (1f - sa);
                if (oa <= 1e-6f) continue;
                float k = da * (1f - sa);
                // Dividing by the resulting alpha keeps the colour unmultiplied. Half coverage on
                // an empty pixel stores the full paint colour with half its alpha, so edges get no
                // dark fringe; on an opaque pixel with opaque paint it mixes the two equally.
                buf[i] = (c.r * sa + buf[i] * k) / oa;
                buf[i + 1] = (c.g * sa + buf[i + 1] * k) / oa;
                buf[i + 2] = (c.b * sa + buf[i + 2] * k) / oa;
                buf[i + 3] = oa;
            }
        }
    }
}
