/*
 * Walks a render list's interface commands in list order, so later ones cover earlier ones, and
 * sends them to raylib's batch. Draw sets up the projection and the per-call state (drawing area,
 * window height, clip stack) that the other methods read, so they work only from within it. Plain
 * rectangles and text are converted to top-left coordinates up front, while images stay in engine
 * space until Quad rotates and flips their vertices. Clip changes flush the batch first, because
 * the scissor box acts when queued geometry is drawn, not when it is queued.
 */
using System.Numerics;
using Gravemarch.Engine;
using Raylib_cs;
using EColor = Gravemarch.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Gravemarch.Desktop;

/// <summary>
/// Draws the interface commands of a render list in order. The engine's screen space has its
/// origin at the bottom-left of the drawing area; raylib's 2D space has it top-left, so y flips here.
/// </summary>
internal sealed class UiRenderer
{
    private readonly FontSet fonts;
    private readonly GpuTextures textures;
    /// <summary>
    /// Boxes in window pixels, already cut down to their parents, so the top entry alone is the
    /// clip in force.
    /// </summary>
    private readonly Stack<(int x, int y, int w, int h)> clips = new();
    private Letterbox area;
    private int windowHeight;
    /// <summary>
    /// Scratch list for the radial fill, cleared at the start of each use and kept to spare an
    /// allocation per image.
    /// </summary>
    private readonly List<Vector2> fanPoints = new(64);

    public UiRenderer(FontSet fonts, GpuTextures textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(RenderList list, Letterbox viewport, int windowH)
    {
        area = viewport;
        windowHeight = windowH;
        clips.Clear();
        // Whatever is already queued must go out under the old matrices before they are replaced.
        Rlgl.DrawRenderBatchActive();
        // Bottom is the area's height and top is 0, which makes y run downward. System.Numerics
        // keeps translation in the last row and raylib in the last column, hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, area.width, area.height, 0, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // The y flip and the two radial directions produce triangles of either winding, so culling
        // would drop some of them.
        Rlgl.DisableBackfaceCulling();
        var ui = list.ui;
        for (int i = 0; i < ui.Count; i++)
        {
            var d = ui[i];
            switch (d.kind)
            {
                case UiDrawKind.Rect: DrawRect(d); break;
                case UiDrawKind.Image: DrawImage(d); break;
                case UiDrawKind.Text: DrawText(d); break;
                case UiDrawKind.PushClip: PushClip(d.rect); break;
                case UiDrawKind.PopClip: PopClip(); break;
            }
        }
        // Flushed while the last scissor box still applies; a clip left open by the list is then
        // switched off so it cannot cut later drawing.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 0) Rlgl.DisableScissorTest();
        clips.Clear();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Engine rect (bottom-left x, y, w, h) as a raylib rectangle (top-left) in the drawing area.</summary>
    private Rectangle ToTopLeft(Vector4 r) => new(r.X, area.height - (r.Y + r.W), r.Z, r.W);

    private void DrawRect(in UiDraw d)
    {
        if (d.color.a <= 0f || d.rect.Z <= 0f || d.rect.W <= 0f) return;
        var rec = ToTopLeft(d.rect);
        var c = SceneRenderer.ToRl(d.color);
        float shortest = MathF.Min(rec.Width, rec.Height);
        // Radii up to half a pixel and slivers up to one pixel thick get a plain rectangle.
        if (d.cornerRadius <= 0.5f || shortest <= 1f)
        {
            Raylib.DrawRectangleRec(rec, c);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
        // rect gives 2 * 10 / 40 = 0.5. Larger radii stop at 1, a full half-circle end.
        float roundness = Math.Clamp(2f * d.cornerRadius / shortest, 0f, 1f);
        int segments = Math.Clamp((int)(d.cornerRadius * 0.6f), 4, 16);
        Raylib.DrawRectangleRounded(rec, roundness, segments, c);
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(in UiDraw d)
    {
        if (d.color.a <= 0f || d.rect.Z <= 0f || d.rect.W <= 0f) return;
        var tex = d.sprite?.texture;
        // Without a texture, raylib's default white one is bound, so the tint shows as a flat
        // colour.
        uint id = tex is null ? Rlgl.GetTextureIdDefault() : textures.Get(tex).Id;
        float x0 = d.rect.X, y0 = d.rect.Y, x1 = x0 + d.rect.Z, y1 = y0 + d.rect.W;
        // The pivot is given as a fraction of the rect: (0.5, 0.5) turns the image about its
        // centre.
        var pivot = new Vector2(x0 + d.rect.Z * d.pivot.X, y0 + d.rect.W * d.pivot.Y);
        float angle = d.rotationDegrees * Mathf.Deg2Rad;
        var q = new Quad(this, pivot, angle, d.color, id);

        float fill = Math.Clamp(d.fillAmount, 0f, 1f);
        // The fill amount counts only when a fill mode is set; an image without one is drawn whole
        // even at 0.
        if (d.fill != ImageFill.None && fill <= 0f) return;
        switch (d.fill)
        {
            // The partial cases crop the texture along with the rect rather than squeezing it: 200
            // wide at 0.25 from the left draws 50 pixels with u from 0 to 0.25, and from the right
            // u from 0.75 to 1. A full fill goes to the default case, where it can also be sliced.
            case ImageFill.Horizontal when fill < 1f:
                if (d.fillOrigin == 0) q.Add(x0, y0, x0 + (x1 - x0) * fill, y1, 0, 1, fill, 0);
                else q.Add(x1 - (x1 - x0) * fill, y0, x1, y1, 1 - fill, 1, 1, 0);
                break;
            case ImageFill.Vertical when fill < 1f:
                // The bottom edge has v = 1, so a quarter filled from the bottom spans v from 1 to
                // 0.75.
                if (d.fillOrigin == 0) q.Add(x0, y0, x1, y0 + (y1 - y0) * fill, 0, 1, 1, 1 - fill);
                else q.Add(x0, y1 - (y1 - y0) * fill, x1, y1, 0, fill, 1, 0);
                break;
            case ImageFill.Radial360 when fill < 1f:
                DrawRadial(q, x0, y0, x1, y1, fill, d.fillClockwise);
                break;
            default:
                if (d.sliced && d.sprite is { texture: not null } s && s.border != Vector4.Zero) DrawSliced(q, s, d, x0, y0, x1, y1);
                else q.Add(x0, y0, x1, y1, 0, 1, 1, 0);
                break;
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Nine-slice: corners keep their scaled size while the edges and the middle stretch. The slice
    /// scale changes the border on screen but not the texture coordinates, which come from the
    /// unscaled border.
    /// </summary>
    private static void DrawSliced(Quad q, Sprite s, in UiDraw d, float x0, float y0, float x1, float y1)
    {
        float tw = s.width, th = s.height;
        float k = d.sliceScale > 0f ? d.sliceScale : 1f;
        // Border: left, bottom, right, top in texture pixels.
        float l = s.border.X * k, b = s.border.Y * k, r = s.border.Z * k, t = s.border.W * k;
        float w = x1 - x0, h = y1 - y0;
        // Borders too big for the rect shrink in proportion, so they meet instead of overlapping:
        // 30 and 10 in a width of 20 become 15 and 5.
        if (l + r > w) { float f = w / (l + r); l *= f; r *= f; }
        if (b + t > h) { float f = h / (b + t); b *= f; t *= f; }
        ReadOnlySpan<float> xs = [x0, x0 + l, x1 - r, x1];
        ReadOnlySpan<float> us = [0f, s.border.X / tw, 1f - s.border.Z / tw, 1f];
        ReadOnlySpan<float> ys = [y0, y0 + b, y1 - t, y1];
        // Texture rows run top-down: the bottom edge is v = 1.
        ReadOnlySpan<float> vs = [1f, 1f - s.border.Y / th, s.border.W / th, 0f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Borders of zero, or ones that were shrunk to meet, leave cells without area;
                // these are skipped.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                q.Add(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    /// <summary>
    /// Builds a triangle fan from the centre to points on the rect's outline, so the visible part
    /// is a wedge of the rectangle and not of a circle.
    /// </summary>
    private void DrawRadial(Quad q, float x0, float y0, float x1, float y1, float fill, bool clockwise)
    {
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        float hw = (x1 - x0) * 0.5f, hh = (y1 - y0) * 0.5f;
        // Angles grow counter-clockwise while y points up, so clockwise needs a negative sweep: a
        // quarter runs from the top to the right.
        float sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        // A full turn would take 48 steps; a quarter takes 12, each 7.5 degrees.
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 48f));
        fanPoints.Clear();
        for (int i = 0; i <= steps; i++)
        {
            // Starts at the top; clockwise runs toward the right.
            float a = MathF.PI / 2f + sweep * i / steps;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance from the centre along the ray to the nearer of the vertical and horizontal
            // edges. An axis the ray barely moves along is ruled out with a huge value, which
            // avoids dividing by nearly zero.
            float t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
            fanPoints.Add(c + dir * t);
        }
        q.Begin((int)DrawMode.Triangles);
        q.SetColor();
        for (int i = 0; i < steps; i++)
        {
            q.Vertex(c, 0.5f, 0.5f, x0, y0, x1, y1);
            q.Vertex(fanPoints[i], x0, y0, x1, y1);
            q.Vertex(fanPoints[i + 1], x0, y0, x1, y1);
        }
        Rlgl.End();
    }

    /// <summary>Emits quads and vertices in engine screen space, rotated about a pivot, flipped to raylib's y.</summary>
    private readonly struct Quad(UiRenderer owner, Vector2 pivot, float angle, EColor color, uint texture)
    {
        private readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

        /// <summary>rlBegin may reset the batch entry's texture, so it is set after.</summary>
        public void Begin(int mode)
        {
            Rlgl.Begin(mode);
            Rlgl.SetTexture(texture);
        }

        public void SetColor() => Rlgl.Color4f(color.r, color.g, color.b, color.a);

        /// <summary>
        /// The first u and v belong to the left and bottom edges, the second to the right and top,
        /// so an upright whole image is passed as 0, 1, 1, 0.
        /// </summary>
        public void Add(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            Begin((int)DrawMode.Quads);
            SetColor();
            Emit(new Vector2(x0, y1), u0, v1);
            Emit(new Vector2(x0, y0), u0, v0);
            Emit(new Vector2(x1, y0), u1, v0);
            Emit(new Vector2(x1, y1), u1, v1);
            Rlgl.End();
        }

        /// <summary>
        /// Takes the texture coordinate from the point's place in the unrotated rect, so a wedge
        /// uncovers the image without distorting it.
        /// </summary>
        public void Vertex(Vector2 p, float x0, float y0, float x1, float y1) =>
            Emit(p, (p.X - x0) / (x1 - x0), 1f - (p.Y - y0) / (y1 - y0));

        public void Vertex(Vector2 p, float u, float v, float x0, float y0, float x1, float y1) => Emit(p, u, v);

        /// <summary>
        /// Rotation happens while y still points up, so positive angles turn counter-clockwise on
        /// screen; flipping first would reverse them.
        /// </summary>
        private void Emit(Vector2 p, float u, float v)
        {
            var d = p - pivot;
            var r = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(r.X, owner.area.height - r.Y);
        }
    }

    // ------------------------------------------------------------------ text

    private void DrawText(in UiDraw d)
    {
        if (string.IsNullOrEmpty(d.text) || d.fontSize <= 0f) return;
        float size = d.fontSize;
        var font = fonts.Get(size, d.bold);
        float spacing = fonts.Spacing(size);
        // Copied to a local because a lambda cannot capture an in parameter.
        bool bold = d.bold;
        var lines = TextLayout.Lines(d.text, size, d.rect.Z, d.wrap, (s, fs) => fonts.Measure(s, fs, bold).X);
        float blockH = TextLayout.BlockHeight(lines.Count, size);
        var rect = ToTopLeft(d.rect);
        // The alignment value is read as row * 3 + column, rows from the top and columns from the
        // left: 4 gives row 1, column 1, the centre.
        int row = (int)d.alignment / 3, col = (int)d.alignment % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) * 0.5f,
            _ => rect.Y + rect.Height - blockH,
        };
        var main = SceneRenderer.ToRl(d.color);
        bool outline = d.outlineWidth > 0f && d.outlineColor.a > 0f;
        bool shadow = d.shadowColor.a > 0f && d.shadowOffset != Vector2.Zero;
        var oc = SceneRenderer.ToRl(d.outlineColor);
        var sc = SceneRenderer.ToRl(d.shadowColor);
        float ow = d.outlineWidth;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            // A blank line draws nothing, yet its index still counts, so the lines below keep
            // their place.
            if (line.Length == 0) continue;
            // Measured per line, since centred and right-aligned lines each get their own start.
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.X + rect.Width - w,
            };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * size * TextLayout.LineSpacing));
            // Painted before the outline and the main text so that it lies beneath both. The
            // offset's y points up in engine space, so it is negated here.
            if (shadow) Raylib.DrawTextEx(font, line, pos + new Vector2(d.shadowOffset.X, -d.shadowOffset.Y), size, spacing, sc);
            if (outline)
            {
                // The outline is eight copies set 45 degrees apart on a circle of the outline's
                // width: at width 2 the diagonal ones move about 1.41 pixels on both axes.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, spacing, oc);
                }
            }
            Raylib.DrawTextEx(font, line, pos, size, spacing, main);
        }
    }

    // ------------------------------------------------------------------ clipping

    private void PushClip(Vector4 r)
    {
        // Geometry queued so far belongs to the previous clip and must be drawn before the box
        // changes.
        Rlgl.DrawRenderBatchActive();
        // OpenGL scissor boxes are in window pixels from the bottom-left.
        int x = area.x + (int)MathF.Floor(r.X);
        int y = area.GlBottom(windowHeight) + (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.Z), h = (int)MathF.Ceiling(r.W);
        if (clips.Count > 0)
        {
            // A nested clip can only narrow its parent: a parent from 0 to 100 and a child from 80
            // to 140 leave 80 to 100. Boxes that do not meet end up with zero size, which hides
            // the content.
            var p = clips.Peek();
            int nx0 = Math.Max(x, p.x), ny0 = Math.Max(y, p.y);
            int nx1 = Math.Min(x + w, p.x + p.w), ny1 = Math.Min(y + h, p.y + p.h);
            (x, y, w, h) = (nx0, ny0, Math.Max(0, nx1 - nx0), Math.Max(0, ny1 - ny0));
        }
        // Even an empty box is pushed, so the matching pop removes this entry and not the
        // parent's.
        clips.Push((x, y, Math.Max(0, w), Math.Max(0, h)));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (clips.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        clips.Pop();
        if (clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // The parent's box was stored already intersected, so it can be restored as it is.
        var p = clips.Peek();
        Rlgl.Scissor(p.x, p.y, p.w, p.h);
    }
}
