/*
 * Paints the interface icons as layered vector shapes on the canvas passed in. Later shapes cover
 * earlier ones, so the order of calls inside a method is its layering from back to front, and y
 * grows downward. Outlines are flat x, y arrays, written out or sampled by Curve, which
 * HeartPoints and GearPoints build on. Families of icons share a private painter, such as Disc for
 * round buttons, Speaker for the sound pair and Chest for the three chests. Where a method
 * transforms the canvas it brackets the work with Push and Pop, so the next shape starts from the
 * caller's space.
 */
using static Gravemarch.Game.Content.Icons.IconStyle;

namespace Gravemarch.Game.Content.Icons;

/// <summary>Drawings in the 128-unit design space; each fits inside 10..118 so the outline has room.</summary>
internal static partial class Glyphs
{
    // ------------------------------------------------------------ helpers

    /// <summary>Top-lit vertical blend of one colour.</summary>
    private static Engine.UI.Paint Lit(IconCanvas c, float y0, float y1, Color col, float light = 0.3f, float dark = 0.72f) =>
        c.Vert(y0, y1, Tint(col, light), Shade(col, dark));

    /// <summary>
    /// Samples the outline at t = 0, 1/n up to (n - 1)/n and packs the points as x, y pairs. t
    /// stays below 1, so a closed outline does not repeat its first point: n = 4 gives 0, 0.25, 0.5
    /// and 0.75.
    /// </summary>
    private static float[] Curve(int n, Func<float, Vector2> at)
    {
        var xy = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            var p = at(i / (float)n);
            xy[i * 2] = p.X;
            xy[i * 2 + 1] = p.Y;
        }
        return xy;
    }

    /// <summary>
    /// The curve is 32 units wide before scaling, and y is subtracted because the formula's y
    /// points up while the canvas's points down. At t = 0 it gives y = 5, the notch, and at t = 0.5
    /// it gives y = -17, the tip, which lands 17 * s below cy.
    /// </summary>
    private static float[] HeartPoints(float cx, float cy, float s) => Curve(32, t =>
    {
        float a = t * MathF.Tau;
        float x = 16 * MathF.Pow(MathF.Sin(a), 3);
        float y = 13 * MathF.Cos(a) - 5 * MathF.Cos(2 * a) - 2 * MathF.Cos(3 * a) - MathF.Cos(4 * a);
        return new Vector2(cx + x * s, cy - y * s);
    });

    /// <summary>
    /// Each tooth takes four points: root, tip, tip, root, at -0.3, -0.17, 0.17 and 0.3 of a tooth
    /// step around its middle. With 8 teeth a step is 45 degrees, so the tip spans about 15 degrees
    /// and the root 27. The sample count must stay teeth * 4 for the index arithmetic to hold; rot
    /// is in radians.
    /// </summary>
    private static float[] GearPoints(float cx, float cy, float outer, float inner, int teeth, float rot = 0f) => Curve(teeth * 4, t =>
    {
        // Turns t back into the sample index. Rounding matters, since a product that falls just
        // under a whole number would be truncated to the previous corner.
        int i = (int)MathF.Round(t * teeth * 4);
        int tooth = i / 4, corner = i % 4;
        float step = MathF.Tau / teeth;
        // Angle 0 points straight up, because x uses the sine and y the negated cosine, so with
        // rot = 0 the first tooth is centred at the top.
        float a = rot + tooth * step + corner switch { 0 => -0.3f, 1 => -0.17f, 2 => 0.17f, _ => 0.3f } * step;
        float r = corner is 1 or 2 ? outer : inner;
        return new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
    });

    /// <summary>
    /// The highlight and gloss are offset in proportion to r and so keep their place at any size,
    /// while the ring stays a fixed 3 units inside the edge.
    /// </summary>
    private static void Disc(IconCanvas c, float cx, float cy, float r, Color col)
    {
        c.Circle(cx, cy, r, c.Rad(cx - r * 0.3f, cy - r * 0.4f, r * 1.5f, Tint(col, 0.35f), Shade(col, 0.7f)));
        c.Ring(cx, cy, r - 3, 3, Shade(col, 0.62f).WithAlpha(0.6f));
        c.Gloss(cx - r * 0.25f, cy - r * 0.55f, r * 0.5f, r * 0.2f, 0.4f);
    }

    // ------------------------------------------------------------ placeholders

    public static void NoImage(IconCanvas c)
    {
        var frame = Hex("#6F7787");
        c.Rect(14, 18, 100, 92, 14, Lit(c, 18, 110, frame, 0.2f, 0.8f));
        c.Rect(24, 28, 80, 72, 8, c.Vert(28, 100, Hex("#2F3542"), Hex("#3C4454")));
        c.Circle(82, 46, 9, Hex("#C9CED8"));
        c.Poly(Hex("#9AA3B2"), 28, 96, 52, 58, 68, 80, 78, 68, 100, 96);
        // The cap starts at the left peak's own point (52, 58) and its lower corners stay just
        // inside the slopes, so it has to move together with the mountain outline above.
        c.Poly(Hex("#B5BDCA"), 52, 58, 60, 71, 52, 68, 45, 70);
    }

    public static void ArmyDefault(IconCanvas c) => Soldier(c, Hex("#7D8797"), Hex("#5A6372"), WeaponKind.Rifle, neutral: true);

    // ------------------------------------------------------------ currencies and energy

    public static void GoldCoins(IconCanvas c)
    {
        // A stack of coins seen from the side with one coin face up in front.
        for (int i = 0; i < 5; i++)
        {
            // The stack is built from the bottom up, y = 96, 85, 74, 63, 52. A coin's side is 16
            // high but the step is 11, so each coin overlaps the top face of the one below it.
            float y = 96 - i * 11;
            c.Rect(18, y - 7, 58, 16, 7, c.Vert(y - 7, y + 9, GoldDark, Shade(GoldDark, 0.7f)));
            c.Ellipse(47, y - 6, 29, 7, c.Lin(18, 0, 76, 0, Gold, Tint(Gold, 0.4f)));
            c.Line(22, y + 3, 72, y + 3, 1.5f, Shade(GoldDark, 0.6f).WithAlpha(0.7f));
        }
        c.Circle(82, 80, 30, c.Rad(72, 68, 40, Tint(Gold, 0.45f), GoldDark));
        c.Ring(82, 80, 23, 4, Shade(GoldDark, 0.8f).WithAlpha(0.8f));
        c.Star(82, 81, 14, 6, 5, c.Vert(67, 95, Tint(Gold, 0.6f), GoldDark));
        c.Gloss(72, 64, 12, 5, 0.55f, -30);
        c.Sparkle(104, 50, 9, White);
    }

    public static void Dollar(IconCanvas c)
    {
        var note = Hex("#6BD47A");
        var dark = Hex("#2E8F45");
        // The back note comes first, darkened by k = 0.78 and tilted further; the front note then
        // covers it at full brightness.
        foreach (var (dx, dy, rot, k) in (ReadOnlySpan<(float, float, float, float)>)[(-6f, -8f, -18f, 0.78f), (4f, 6f, -8f, 1f)])
        {
            c.Push();
            c.Transform(64 + dx, 64 + dy, rot);
            c.Rect(-50, -28, 100, 56, 7, c.Vert(-28, 28, Shade(Tint(note, 0.2f), k), Shade(dark, k)));
            c.StrokeRect(-44, -22, 88, 44, 4, 3, Shade(Hex("#D8F5C8"), k).WithAlpha(0.85f));
            c.Circle(0, 0, 16, Shade(Hex("#E6F8DC"), k));
            c.Pop();
        }
        // The currency sign on the front note.
        c.Push();
        // Repeats the front note's pose, 64 + 4, 64 + 6 and -8 degrees, so the sign sits on its
        // centre. Change both together.
        c.Transform(68, 70, -8);
        var ink = dark;
        // Arc angles run clockwise from the right, so 90 is the bottom and -90 the top. The upper
        // arc starts at (0, 0.5) and the lower one at (0, -0.5), which joins them into an S at the
        // centre.
        c.Arc(0, -5, 7, 5.5f, 90, 330, 4, ink);
        c.Arc(0, 5, 7, 5.5f, -90, 150, 4, ink);
        c.Line(0, -15, 0, 15, 3, ink);
        c.Pop();
        c.Gloss(44, 46, 22, 4, 0.35f, -8);
    }

    public static void Energy(IconCanvas c)
    {
        c.Poly(c.Lin(40, 10, 90, 118, Hex("#FFF27A"), Hex("#FFA314")), 74, 10, 30, 70, 60, 70, 48, 118, 98, 52, 68, 52, 86, 10);
        c.Poly(new Color(1, 1, 1, 0.45f), 72, 16, 40, 64, 50, 64, 76, 22);
    }

    // ------------------------------------------------------------ stars, marks and buttons

    public static void Star(IconCanvas c)
    {
        // The centre is at 68 rather than 64 because a five-pointed star reaches 54 above its
        // centre but only about 44 below it. That places it between y = 14 and 112.
        c.Star(64, 68, 54, 24, 5, c.Vert(14, 112, Hex("#FFE978"), Hex("#F29A12")));
        c.Star(64, 68, 38, 17, 5, c.Vert(30, 100, Hex("#FFD84A").WithAlpha(0.6f), Hex("#F7B21C").WithAlpha(0.3f)));
        c.Gloss(52, 44, 12, 5, 0.6f, -35);
    }

    public static void StarEmpty(IconCanvas c)
    {
        // Uses the same centre and radii as Star, so a filled and an empty star line up when shown
        // side by side or swapped.
        c.Star(64, 68, 54, 24, 5, c.Vert(14, 112, Hex("#5B6170"), Hex("#3B404C")));
        c.Star(64, 68, 40, 18, 5, Hex("#2A2E38"));
    }

    public static void Lock(IconCanvas c)
    {
        // The shackle is the top half of an ellipse, 180 to 360 degrees, and the two lines carry
        // its ends down to y = 62. The body starts at y = 56 and is painted afterwards, hiding
        // those ends.
        c.Arc(64, 52, 24, 26, 180, 360, 11, c.Vert(20, 60, Silver, Steel));
        c.Line(40, 52, 40, 62, 11, Steel);
        c.Line(88, 52, 88, 62, 11, Steel);
        c.Rect(26, 56, 76, 58, 12, Lit(c, 56, 114, Gold, 0.3f, 0.62f));
        c.Rect(32, 62, 64, 6, 3, new Color(1, 1, 1, 0.35f));
        c.Circle(64, 80, 8, Hex("#5A3B0A"));
        c.Poly(Hex("#5A3B0A"), 60, 82, 68, 82, 70, 100, 58, 100);
    }

    public static void Check(IconCanvas c)
    {
        c.Polyline(22, c.Vert(30, 110, Hex("#9CF27A"), Hex("#2FA84A")), 24, 66, 52, 92, 104, 34);
        c.Polyline(6, new Color(1, 1, 1, 0.35f), 26, 62, 52, 86);
    }

    public static void Plus(IconCanvas c)
    {
        Disc(c, 64, 64, 52, Hex("#43C65A"));
        c.Line(64, 38, 64, 90, 15, White);
        c.Line(38, 64, 90, 64, 15, White);
    }

    public static void Close(IconCanvas c)
    {
        Disc(c, 64, 64, 52, Red);
        c.Line(44, 44, 84, 84, 14, White);
        c.Line(84, 44, 44, 84, 14, White);
    }

    public static void Back(IconCanvas c)
    {
        Disc(c, 64, 64, 52, Blue);
        c.Poly(White, 34, 64, 62, 38, 62, 54, 92, 54, 92, 74, 62, 74, 62, 90);
    }

    public static void Settings(IconCanvas c)
    {
        // An outer radius of 54 around 64 brings the teeth to the edge of the 10..118 drawing
        // area, so there is no room for a larger gear.
        c.Poly(c.Rad(52, 48, 70, Silver, SteelDark), GearPoints(64, 64, 54, 42, 8));
        c.Ring(64, 64, 32, 6, Shade(Steel, 0.8f));
        c.Circle(64, 64, 15, Hex("#2B3038"));
        c.Gloss(50, 36, 16, 5, 0.45f, -25);
    }

    /// <summary>
    /// Keeps to x = 16..62, leaving the right half free for the waves of SoundOn or the cross of
    /// SoundOff.
    /// </summary>
    private static void Speaker(IconCanvas c)
    {
        c.Poly(c.Vert(36, 92, White, Hex("#B9C2CF")), 16, 50, 36, 50, 62, 26, 62, 102, 36, 78, 16, 78);
    }

    public static void SoundOn(IconCanvas c)
    {
        Speaker(c);
        c.Arc(66, 64, 14, 18, -50, 50, 8, White);
        c.Arc(66, 64, 30, 36, -52, 52, 8, White);
    }

    public static void SoundOff(IconCanvas c)
    {
        Speaker(c);
        c.Line(76, 48, 108, 80, 11, Red);
        c.Line(108, 48, 76, 80, 11, Red);
    }

    public static void Video(IconCanvas c)
    {
        c.Rect(12, 24, 104, 80, 16, Lit(c, 24, 104, Hex("#E8454F"), 0.25f, 0.7f));
        c.StrokeRect(18, 30, 92, 68, 11, 3, new Color(1, 1, 1, 0.25f));
        // The triangle's centroid is at about x = 63, so it looks centred on the plate although
        // its bounds, 52 to 86, lean to the right.
        c.Poly(White, 52, 44, 86, 64, 52, 84);
        c.Gloss(40, 34, 20, 4, 0.35f);
    }

    public static void Timer(IconCanvas c)
    {
        c.Rect(54, 10, 20, 12, 3, Steel);
        c.Line(64, 20, 64, 28, 7, SteelDark);
        c.Line(96, 34, 102, 28, 8, Steel);
        c.Circle(64, 70, 46, c.Vert(24, 116, Hex("#7FC4FF"), BlueDark));
        c.Circle(64, 70, 36, c.Vert(34, 106, White, Hex("#D6DEE8")));
        c.Pie(64, 70, 32, 0, 120, Hex("#7FC4FF").WithAlpha(0.55f));
        c.Line(64, 70, 64, 44, 5, Ink);
        c.Line(64, 70, 82, 78, 5, Ink);
        // Both hands start at the dial's centre, so the hub goes on last to cover the joint.
        c.Circle(64, 70, 5, Red);
    }

    public static void Notice(IconCanvas c)
    {
        Disc(c, 64, 64, 48, Red);
        c.Digits("!", 64, 64, 54, 13, White);
    }

    // ------------------------------------------------------------ chests and gifts

    private static void Chest(IconCanvas c, Color body, Color band, Color plate, bool sparkle)
    {
        // Body and lid come first, then the bands that run across both, then the lock plate and
        // keyhole on top.
        c.Rect(14, 60, 100, 50, 8, Lit(c, 60, 110, body, 0.15f, 0.6f));
        c.Poly(Lit(c, 24, 62, body, 0.35f, 0.8f), Curve(24, t =>
        {
            // The rounded lid: a half ellipse on a straight base.
            float a = MathF.PI + t * MathF.PI;
            // The sine is negative over this half turn, so the points rise from the base: t = 0
            // gives (14, 62) and t = 0.5 the top of the lid at (64, 26).
            return t < 1f ? new Vector2(64 + MathF.Cos(a) * 50, 62 + MathF.Sin(a) * 36) : new Vector2(114, 62);
        }));
        c.Rect(14, 56, 100, 10, 2, Lit(c, 56, 66, band, 0.3f, 0.7f));
        c.Rect(28, 26, 12, 84, 2, Lit(c, 26, 110, band, 0.3f, 0.7f));
        c.Rect(88, 26, 12, 84, 2, Lit(c, 26, 110, band, 0.3f, 0.7f));
        c.Rect(52, 52, 24, 28, 5, Lit(c, 52, 80, plate, 0.35f, 0.65f));
        c.Circle(64, 63, 4, Ink);
        c.Line(64, 63, 64, 72, 3.5f, Ink);
        c.Gloss(50, 36, 20, 5, 0.35f, -10);
        if (sparkle)
        {
            c.Sparkle(106, 22, 11, White);
            c.Sparkle(18, 40, 7, Hex("#FFE8A0"));
        }
    }

    public static void ChestNormal(IconCanvas c) => Chest(c, Wood, Steel, Silver, false);

    public static void ChestLegendary(IconCanvas c) => Chest(c, Purple, Gold, Gold, true);

    public static void ChestChapter(IconCanvas c)
    {
        Chest(c, Hex("#3C9BE0"), Gold, Silver, false);
        // Sits on the body below the lock plate, which ends at y = 80; the star begins at 85.
        c.Star(64, 94, 9, 4, 5, Gold);
    }

    public static void Gift(IconCanvas c)
    {
        c.Rect(20, 56, 88, 56, 6, Lit(c, 56, 112, Red, 0.2f, 0.6f));
        c.Rect(14, 42, 100, 20, 5, Lit(c, 42, 62, Red, 0.35f, 0.75f));
        // The vertical ribbon must follow both box and lid to cross them. The bow loops mirror
        // each other about x = 64, and the knot is painted last over their inner ends.
        c.Rect(55, 42, 18, 70, 2, Lit(c, 42, 112, Gold, 0.35f, 0.7f));
        c.Ellipse(48, 32, 18, 10, Gold, 25);
        c.Ellipse(80, 32, 18, 10, Gold, -25);
        c.Ellipse(48, 32, 9, 4, GoldDark, 25);
        c.Ellipse(80, 32, 9, 4, GoldDark, -25);
        c.Circle(64, 40, 8, Lit(c, 32, 48, Gold));
        c.Gloss(38, 48, 16, 3, 0.35f);
    }

    // ------------------------------------------------------------ screens and places

    public static void House(IconCanvas c)
    {
        c.Rect(28, 56, 72, 56, 4, Lit(c, 56, 112, Hex("#F1E3C6"), 0.2f, 0.78f));
        // Painted before the roof, whose slope hides the chimney's lower end; only the part above
        // the slope shows.
        c.Rect(80, 24, 12, 28, 2, Hex("#8E5B3A"));
        c.Poly(Lit(c, 14, 62, Red, 0.25f, 0.7f), 64, 14, 118, 62, 10, 62);
        c.Rect(54, 78, 22, 34, 3, Lit(c, 78, 112, Wood, 0.2f, 0.7f));
        c.Rect(34, 66, 14, 14, 2, Hex("#7FC4FF"));
        c.Rect(84, 66, 12, 14, 2, Hex("#7FC4FF"));
    }

    public static void Factory(IconCanvas c)
    {
        c.Rect(86, 22, 16, 60, 2, Lit(c, 22, 82, Hex("#B0573C"), 0.2f, 0.7f));
        c.Circle(98, 14, 8, Hex("#B7BDC8").WithAlpha(0.9f));
        c.Circle(110, 10, 5, Hex("#B7BDC8").WithAlpha(0.7f));
        // The roof is a sawtooth: each of three ramps climbs from y = 62 to 46 and drops straight
        // down at x = 38, 62 and 86. The chimney painted earlier disappears behind the flat part
        // on the right.
        c.Poly(Lit(c, 46, 112, Hex("#8F99A8"), 0.2f, 0.7f), 14, 112, 14, 62, 38, 46, 38, 62, 62, 46, 62, 62, 86, 46, 86, 62, 114, 62, 114, 112);
        for (int i = 0; i < 3; i++) c.Rect(22 + i * 30, 74, 18, 14, 2, Hex("#FFD65A"));
        c.Rect(52, 94, 24, 18, 2, SteelDark);
    }

    public static void Map(IconCanvas c)
    {
        var paper = Hex("#EBD9A8");
        c.Poly(Lit(c, 20, 108, paper, 0.1f, 0.85f), 12, 28, 44, 18, 84, 28, 116, 18, 116, 100, 84, 110, 44, 100, 12, 110);
        // Shades the middle fold. Its four corners are also corners of the paper outline, so
        // moving a fold means editing both polygons.
        c.Poly(Shade(paper, 0.82f), 44, 18, 84, 28, 84, 110, 44, 100);
        c.Polyline(4, RedDark.WithAlpha(0.8f), 24, 92, 40, 74, 58, 80, 72, 62);
        c.Line(78, 40, 98, 60, 6, Red);
        c.Line(98, 40, 78, 60, 6, Red);
    }

    public static void Store(IconCanvas c)
    {
        c.Rect(20, 56, 88, 56, 4, Lit(c, 56, 112, Hex("#F1E3C6"), 0.2f, 0.78f));
        c.Rect(30, 70, 30, 42, 3, Lit(c, 70, 112, Hex("#7FC4FF"), 0.3f, 0.7f));
        c.Rect(68, 70, 30, 26, 3, Lit(c, 70, 96, Wood, 0.2f, 0.7f));
        for (int i = 0; i < 5; i++)
        {
            // Five stripes of 20.8 fill x = 12..116, with red at both ends. The circle's radius is
            // half a stripe and its centre lies on the stripe's lower edge, which gives the awning
            // its scalloped hem.
            float x = 12 + i * 20.8f;
            var col = i % 2 == 0 ? Red : White;
            c.Rect(x, 24, 20.8f, 30, 0, Lit(c, 24, 54, col, 0.15f, 0.82f));
            c.Circle(x + 10.4f, 54, 10.4f, Lit(c, 44, 64, col, 0.15f, 0.8f));
        }
        c.Rect(10, 18, 108, 10, 4, Lit(c, 18, 28, Hex("#8E5B3A")));
    }

    public static void Army(IconCanvas c)
    {
        var olive = Hex("#7E9A4A");
        // The dome rises from (20, 84) to its top at (64, 26); the brim painted next covers its
        // flat base.
        c.Poly(Lit(c, 20, 86, olive, 0.25f, 0.65f), Curve(28, t =>
        {
            float a = MathF.PI + t * MathF.PI;
            return t < 1f ? new Vector2(64 + MathF.Cos(a) * 44, 84 + MathF.Sin(a) * 58) : new Vector2(108, 84);
        }));
        c.Ellipse(64, 86, 56, 12, Lit(c, 74, 98, Shade(olive, 0.8f)));
        c.Line(28, 64, 100, 64, 6, Shade(olive, 0.6f));
        c.Star(64, 48, 12, 5, 5, Gold);
        c.Gloss(44, 44, 10, 14, 0.3f, 20);
    }

    public static void Item(IconCanvas c) => Grenade(c, Hex("#6E8F3E"), 64, 70, 1f);

    public static void Achievement(IconCanvas c)
    {
        // The handles are half ellipses opening toward the cup, painted first so that the bowl
        // covers their inner ends.
        c.Arc(30, 40, 16, 20, 90, 270, 7, GoldDark);
        c.Arc(98, 40, 16, 20, -90, 90, 7, GoldDark);
        c.Poly(c.Lin(30, 0, 98, 0, Tint(Gold, 0.5f), GoldDark), Curve(24, t =>
        {
            // Runs from 0 to pi, where the sine is positive, so the half ellipse hangs below its
            // rim: from (100, 20) down to (64, 74).
            float a = t * MathF.PI;
            return t < 1f ? new Vector2(64 + MathF.Cos(a) * 36, 20 + MathF.Sin(a) * 54) : new Vector2(28, 20);
        }));
        c.Rect(56, 72, 16, 18, 2, GoldDark);
        c.Rect(36, 88, 56, 12, 3, Lit(c, 88, 100, Gold));
        c.Rect(28, 100, 72, 14, 3, Lit(c, 100, 114, Wood, 0.2f, 0.7f));
        c.Star(64, 44, 12, 5, 5, Tint(Gold, 0.6f));
        c.Gloss(46, 34, 6, 14, 0.45f);
    }

    public static void Skull(IconCanvas c)
    {
        var bone = Hex("#EFEBDD");
        c.Ellipse(64, 54, 44, 42, Lit(c, 12, 96, bone, 0.2f, 0.75f));
        c.Rect(40, 80, 48, 28, 8, Lit(c, 80, 108, bone, 0.1f, 0.7f));
        c.Ellipse(46, 58, 11, 13, Ink);
        c.Ellipse(82, 58, 11, 13, Ink);
        c.Poly(Ink, 64, 72, 58, 84, 70, 84);
        for (int i = 0; i < 3; i++) c.Line(52 + i * 12, 94, 52 + i * 12, 106, 3, Shade(bone, 0.55f));
    }

    public static void Heart(IconCanvas c)
    {
        // At scale 3.3 the heart is 105.6 wide, x = 11.2 to 116.8, which nearly fills the drawing
        // area.
        c.Poly(c.Rad(48, 40, 80, Hex("#FF7A7A"), RedDark), HeartPoints(64, 62, 3.3f));
        c.Gloss(44, 40, 12, 7, 0.5f, -30);
    }

    public static void Shield(IconCanvas c)
    {
        float[] outline = [64, 12, 108, 26, 106, 64, 64, 116, 22, 64, 20, 26];
        c.Poly(c.Vert(12, 116, Silver, SteelDark), outline);
        c.Poly(c.Vert(20, 106, Hex("#6BB8FF"), BlueDark), 64, 22, 98, 33, 96, 62, 64, 104, 32, 62, 30, 33);
        c.Poly(new Color(1, 1, 1, 0.25f), 64, 22, 98, 33, 97, 48, 64, 40);
        c.Star(64, 60, 14, 6, 5, White);
    }

    /// <summary>
    /// Exactly 1 draws a single large arrow; any other value, 0 and 3 included, draws the pair.
    /// </summary>
    public static void Speed(IconCanvas c, int arrows)
    {
        var fill = c.Vert(30, 98, White, Hex("#BFC8D6"));
        if (arrows == 1)
        {
            c.Poly(fill, 40, 28, 96, 64, 40, 100);
            return;
        }
        c.Poly(fill, 16, 30, 62, 64, 16, 98);
        c.Poly(fill, 62, 30, 108, 64, 62, 98);
    }

    public static void Pause(IconCanvas c)
    {
        var fill = c.Vert(24, 104, White, Hex("#BFC8D6"));
        c.Rect(30, 24, 24, 80, 6, fill);
        c.Rect(74, 24, 24, 80, 6, fill);
    }

    // ------------------------------------------------------------ type marks

    public static void TypeAttack(IconCanvas c)
    {
        // Blade paints upright around the origin, so each sword gets its own Push and Pop. Without
        // the Pop between them, the second turn would add to the first and the swords would not
        // cross.
        c.Push();
        c.Transform(64, 64, 45);
        Blade(c, Silver, 88);
        c.Pop();
        c.Push();
        c.Transform(64, 64, -45);
        Blade(c, Silver, 88);
        c.Pop();
    }

    /// <summary>
    /// The blade runs along y, with the handle at -length / 2 and the point at +length / 2. For 88
    /// that is -44 to 44, so the point is at the bottom before rotation. Length must exceed 36, or
    /// the shoulders at h - 10 would pass the blade's start at -h + 26.
    /// </summary>
    private static void Blade(IconCanvas c, Color steel, float length)
    {
        float h = length / 2;
        c.Poly(c.Lin(-6, 0, 6, 0, Tint(steel, 0.4f), Shade(steel, 0.7f)), -6, -h + 26, -6, h - 10, 0, h, 6, h - 10, 6, -h + 26);
        c.Rect(-16, -h + 20, 32, 7, 3, GoldDark);
        c.Rect(-4, -h, 8, 22, 2, WoodDark);
    }

    public static void TypeTrap(IconCanvas c)
    {
        c.Ellipse(64, 88, 50, 18, Lit(c, 70, 106, SteelDark, 0.2f, 0.6f));
        for (int i = 0; i < 5; i++)
        {
            // Spikes stand 19 apart, from x = 26 to 102, with tips alternating between y = 30 and
            // 42. Their feet at y = 90 rest on the plate painted before them.
            float x = 26 + i * 19;
            c.Poly(c.Vert(30, 90, Silver, Steel), x - 8, 90, x, 30 + (i % 2) * 12, x + 8, 90);
        }
    }

    public static void TypeSupport(IconCanvas c)
    {
        Disc(c, 64, 64, 52, Green);
        c.Rect(54, 32, 20, 64, 4, White);
        c.Rect(32, 54, 64, 20, 4, White);
    }

    public static void ArmyTypeNormal(IconCanvas c)
    {
        // The round is built upright around the origin and tilted as a whole: the case covers y =
        // -10 to 40 and the tip rises from -10 to -46.
        c.Push();
        c.Transform(64, 64, 45);
        c.Rect(-12, -10, 24, 50, 3, c.Lin(-12, 0, 12, 0, Tint(Gold, 0.4f), GoldDark));
        c.Poly(c.Lin(-12, 0, 12, 0, Tint(Hex("#D98A4B"), 0.4f), Hex("#8A4A1E")), Curve(16, t =>
        {
            float a = MathF.PI + t * MathF.PI;
            return t < 1f ? new Vector2(MathF.Cos(a) * 12, -10 + MathF.Sin(a) * 36) : new Vector2(12, -10);
        }));
        c.Rect(-13, 34, 26, 6, 2, GoldDark);
        c.Pop();
    }

    public static void ArmyTypeArea(IconCanvas c)
    {
        c.Star(64, 64, 54, 30, 10, c.Rad(64, 64, 54, Hex("#FFF27A"), Fire));
        // The inner burst has 8 points against the outer 10, so the two sets of spikes do not line
        // up all the way round.
        c.Star(64, 64, 30, 16, 8, c.Rad(64, 64, 30, White, Hex("#FFD24A")), 22);
    }

    public static void ArmyTypeEffect(IconCanvas c)
    {
        c.Poly(c.Rad(56, 60, 60, Tint(Toxic, 0.3f), Hex("#3D8F1F")), Curve(36, t =>
        {
            float a = t * MathF.Tau;
            // The pinch applies only to the upper half, where the sine is negative. The sixth
            // power keeps it near zero until close to the top, where r falls from 40 to 26.
            float r = 40 * (1 - 0.35f * MathF.Pow(MathF.Max(0, -MathF.Sin(a)), 6));
            float y = 70 + MathF.Sin(a) * 40;
            // Stretches the upper half to 56, putting the tip at y = 14, while the lower half
            // stays a circle of radius 40. Both give y = 70 where the sine is 0, so the halves
            // meet without a step.
            if (MathF.Sin(a) < 0) y = 70 + MathF.Sin(a) * 56;
            // Narrows the upper half toward the tip to make a drop. At 330 degrees the sine is
            // -0.5, so the factor is 0.65 and the point lands near (86, 42).
            return new Vector2(64 + MathF.Cos(a) * r * (MathF.Sin(a) < 0 ? 1 + MathF.Sin(a) * 0.7f : 1), y);
        }));
        c.Circle(50, 74, 6, Hex("#2A5A14"));
        c.Circle(76, 74, 6, Hex("#2A5A14"));
        c.Gloss(50, 52, 7, 12, 0.45f, 20);
    }

    public static void ArmyTypeAir(IconCanvas c)
    {
        Bat(c, Hex("#7C6BA8"), Hex("#FF5A5A"), 64, 64, 1f);
    }
}
