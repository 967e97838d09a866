/*
 * Paints zombie heads, buildings, crafting materials and chapter badges by sending fills and
 * strokes to an IconCanvas in its 128-unit space. Each public method picks a branch from its
 * arguments and draws from back to front, so moving a call changes what covers what. ZombieHead is
 * the one built from parts: it hands over to Bat and returns early for bats, and otherwise places
 * a head whose centre and radii feed the face and Gear. The code here keeps no state, and helpers
 * that move the canvas origin wrap the change in Push and Pop, so callers get their coordinates
 * back.
 */
using static Gravemarch.Game.Content.Icons.IconStyle;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// Gem has no case of its own in Material and is painted by the default branch, the one place where
/// the hue argument counts. A new value without a case would come out as a gem too.
/// </summary>
internal enum MaterialGlyph { Scrap, Gunpowder, CopperWire, Chemicals, Fuel, Circuit, SteelPlate, BioSample, Titanium, PowerCell, Gem }

/// <summary>
/// Gear has no case for None or Burnt. Burnt is handled in ZombieHead by a different skin colour
/// and embers, and Hazmat also recolours the shoulders there. The bat path honours Crown alone.
/// </summary>
internal enum Headgear { None, StrawHat, Burnt, Hazmat, RiotHelmet, Hair, BeakMask, Cap, Crown }

/// <summary>How a zombie picture is put together.</summary>
internal readonly record struct ZombieLook(
    Color skin, Headgear gear, bool screaming, bool crawling, bool wide, Color eyes, int accessory, bool bat, bool mk2, bool boss);

internal static partial class Glyphs
{
    // ------------------------------------------------------------ materials

    public static void Material(IconCanvas c, MaterialGlyph g, float hue)
    {
        // The named materials use fixed colours and coordinates, so hue is ignored until the
        // default branch.
        switch (g)
        {
            case MaterialGlyph.Scrap:
                c.Poly(c.Lin(20, 30, 100, 110, Hex("#C4CAD2"), Hex("#59626E")), 16, 52, 58, 30, 70, 44, 112, 36, 104, 84, 70, 110, 40, 96, 22, 100);
                c.Polyline(3, Hex("#4A525C"), 30, 62, 60, 54, 72, 68, 98, 56);
                c.Circle(36, 82, 7, Hex("#B06A3A"));
                c.Circle(86, 78, 6, Hex("#B06A3A"));
                c.Circle(36, 82, 3, Ink);
                c.Circle(86, 78, 2.5f, Ink);
                break;
            case MaterialGlyph.Gunpowder:
                c.Ellipse(64, 94, 46, 18, Lit(c, 76, 112, Hex("#3A3A42"), 0.2f, 0.7f));
                c.Rect(34, 30, 60, 66, 22, c.Vert(30, 96, Hex("#C9A46A"), Hex("#7A5A30")));
                c.Rect(44, 22, 40, 12, 5, Hex("#8E6B3A"));
                c.Line(40, 38, 88, 38, 4, Hex("#5A3A18"));
                c.Circle(64, 66, 13, Ink);
                c.Star(64, 66, 9, 4, 6, Hex("#FF8A2A"));
                // Five grains at x = 26, 45, 64, 83 and 102; i % 2 lifts the second and fourth
                // from y 104 to 99 so the row looks loose.
                for (int i = 0; i < 5; i++) c.Circle(26 + i * 19, 104 - (i % 2) * 5, 3.5f, Hex("#55555E"));
                break;
            case MaterialGlyph.CopperWire:
                c.Ellipse(64, 64, 46, 40, c.Rad(52, 50, 60, Hex("#FFB36B"), Hex("#A8501E")));
                // Nested strands shrink from radii 44 by 38 to 24 by 22. With y down, 270 degrees
                // points up, so 200 to 340 sweeps over the top of the coil.
                for (int i = 0; i < 5; i++) c.Arc(64, 64, 44 - i * 5, 38 - i * 4, 200, 340, 2.5f, Hex("#7A3410").WithAlpha(0.7f));
                c.Ellipse(64, 64, 16, 14, Ink);
                c.Polyline(5, Hex("#E07A35"), 100, 80, 112, 96, 104, 112);
                break;
            case MaterialGlyph.Chemicals:
                c.Rect(30, 40, 68, 74, 16, c.Vert(40, 114, Hex("#7FE8FF"), Hex("#1E7FA0")));
                c.Rect(48, 20, 32, 22, 5, Hex("#F7F7F2"));
                c.Arc(92, 60, 16, 20, -90, 90, 7, Hex("#1E7FA0"));
                c.RegularPoly(64, 80, 20, 3, Hex("#FFE14D"), 0);
                // The canvas has a stroke form for '!'; a character without one makes Digits
                // throw.
                c.Digits("!", 64, 82, 16, 4, Ink);
                c.Gloss(42, 56, 5, 14, 0.45f);
                break;
            case MaterialGlyph.Fuel:
                c.Poly(c.Vert(22, 114, Hex("#FF6B5A"), RedDark), 24, 40, 48, 22, 104, 22, 104, 114, 24, 114);
                c.Rect(30, 14, 22, 16, 4, Hex("#F0C84A"));
                c.Rect(70, 24, 26, 10, 4, Ink);
                c.Line(40, 52, 90, 102, 6, Shade(Red, 0.55f));
                c.Line(90, 52, 40, 102, 6, Shade(Red, 0.55f));
                c.Gloss(34, 58, 4, 16, 0.35f);
                break;
            case MaterialGlyph.Circuit:
                c.Rect(16, 22, 96, 84, 8, c.Vert(22, 106, Hex("#3FBF6A"), Hex("#17683A")));
                c.Rect(46, 46, 36, 36, 4, Hex("#23272E"));
                // Pins sit at y = 50, 59, 68 and 77 and end at x = 46 on the left and start at x =
                // 82 on the right, the two sides of the chip. Moving the chip means moving these
                // numbers too.
                for (int i = 0; i < 4; i++)
                {
                    c.Line(40, 50 + i * 9, 46, 50 + i * 9, 3, Gold);
                    c.Line(82, 50 + i * 9, 88, 50 + i * 9, 3, Gold);
                }
                c.Polyline(3, Gold, 24, 34, 40, 34, 50, 44);
                c.Polyline(3, Gold, 104, 96, 88, 96, 80, 86);
                c.Circle(24, 34, 4, Gold);
                c.Circle(104, 96, 4, Gold);
                c.Circle(28, 94, 5, Hex("#FF5A5A"));
                break;
            case MaterialGlyph.SteelPlate:
                // From here to Pop the origin is the icon's centre and the plate is tilted by 10
                // degrees, so its parts use coordinates around zero. The gloss comes after Pop
                // because its position is given in untilted icon units.
                c.Push();
                c.Transform(64, 64, -10);
                c.Rect(-48, -40, 96, 80, 6, c.Lin(-48, -40, 48, 40, Hex("#C7D5E6"), Hex("#4C5E78")));
                c.StrokeRect(-42, -34, 84, 68, 4, 3, new Color(1, 1, 1, 0.3f));
                // i % 2 picks the side and i < 2 the row, giving (-34, -26), (34, -26), (-34, 26)
                // and (34, 26).
                for (int i = 0; i < 4; i++) c.Circle(i % 2 == 0 ? -34 : 34, i < 2 ? -26 : 26, 4.5f, c.Rad(-1, -1, 5, White, SteelDark));
                c.Pop();
                c.Gloss(48, 38, 24, 4, 0.45f, -25);
                break;
            case MaterialGlyph.BioSample:
                // The tube and its contents share one 20-degree turn about the centre; the loose
                // drop is drawn after Pop and so stays put when the angle changes.
                c.Push();
                c.Transform(64, 64, 20);
                c.Rect(-14, -50, 28, 96, 14, Hex("#E9F4FF").WithAlpha(0.55f));
                c.Rect(-12, -8, 24, 52, 12, c.Vert(-8, 44, Hex("#FF7AD9"), Hex("#9A1E8A")));
                c.Rect(-18, -56, 36, 12, 4, Steel);
                c.Circle(-3, 6, 4, White.WithAlpha(0.7f));
                c.Circle(4, 22, 3, White.WithAlpha(0.6f));
                c.Pop();
                c.Circle(96, 34, 10, Hex("#FF7AD9").WithAlpha(0.7f));
                break;
            case MaterialGlyph.Titanium:
                c.Poly(c.Lin(20, 40, 108, 100, Hex("#E8F0FF"), Hex("#6A7FA8")), 16, 70, 40, 40, 112, 40, 112, 70, 88, 100, 16, 100);
                // The top and side faces are laid over the full silhouette drawn just before. What
                // stays visible of its gradient is the front face, x 16 to 88 and y 70 to 100, so
                // the three outlines must keep their shared corners.
                c.Poly(Hex("#F4F8FF"), 16, 70, 40, 40, 112, 40, 88, 70);
                c.Poly(Hex("#8EA2C8"), 88, 70, 112, 40, 112, 70, 88, 100);
                c.Sparkle(44, 54, 10, White);
                c.Sparkle(100, 24, 8, Hex("#CFE0FF"));
                break;
            case MaterialGlyph.PowerCell:
                // Both gradient ends have y = 0, so the colour changes across the case only, from
                // x = 34 to 94.
                c.Rect(34, 26, 60, 88, 10, c.Lin(34, 0, 94, 0, Hex("#4A5060"), Hex("#1E2128")));
                c.Rect(52, 14, 24, 14, 4, Silver);
                c.Rect(40, 62, 48, 46, 5, c.Vert(62, 108, Hex("#FFF27A"), Hex("#F0A010")));
                c.Poly(Ink, 68, 36, 52, 62, 64, 62, 58, 84, 76, 56, 64, 56, 72, 36);
                c.Gloss(42, 40, 3, 10, 0.4f);
                break;
            // Reached by Gem and by any value without a case. All its tones except the sparkle
            // derive from one hue, so callers can tell gems apart by colour alone.
            default:
                var col = Hsv(hue, 0.6f, 0.95f);
                c.RegularPoly(64, 64, 50, 6, c.Lin(30, 20, 100, 110, Tint(col, 0.45f), Shade(col, 0.55f)), 0);
                c.RegularPoly(64, 60, 26, 6, Tint(col, 0.3f).WithAlpha(0.8f), 0);
                c.Sparkle(46, 40, 9, White);
                break;
        }
    }

    // ------------------------------------------------------------ zombies

    public static void ZombieHead(IconCanvas c, ZombieLook z)
    {
        // The disc goes down first to lie behind the head. A boss bat gets no disc; it is drawn
        // larger and lower instead.
        if (z.boss && !z.bat)
        {
            c.Circle(64, 64, 56, c.Rad(64, 64, 56, Hex("#7A1E2A"), Hex("#3A0E16")));
        }
        // Bats have no head ellipse to hang features on, so this path ends here: crawling, wide,
        // screaming, headgear other than Crown and accessories other than 3 have no effect.
        if (z.bat)
        {
            Bat(c, z.skin, z.eyes, 64, z.boss ? 70 : 64, z.boss ? 1.05f : 0.95f);
            if (z.gear == Headgear.Crown) Crown(c, 64, 34, 0.8f);
            if (z.accessory == 3) Barrel(c, 96, 92, 0.55f, Hex("#7A4A22"));
            if (z.mk2) Mk2Badge(c);
            return;
        }
        // The face and the headgear are placed from these four numbers. A crawler's head drops
        // from y 60 to 72, and a wide head is 80 by 72 units instead of 66 by 76.
        float cx = 64, cy = z.crawling ? 72 : 60, rx = z.wide ? 40 : 33, ry = z.wide ? 36 : 38;
        if (!z.crawling)
        {
            // Shoulders start at y 92 while a standing head reaches down to 98, or 96 when wide.
            // Drawing them before the head hides the overlap and leaves no gap at the neck.
            c.Rect(24, 92, 80, 34, 18, Lit(c, 92, 126, z.gear == Headgear.Hazmat ? Hex("#E8C63A") : Hex("#6B5A7A"), 0.15f, 0.6f));
        }
        else
        {
            // A crawler has arms in place of shoulders, running from under the head out to the
            // hands at y 112. The head is painted later and covers their upper ends.
            c.Line(22, 112, 36, 96, 13, z.skin);
            c.Line(106, 112, 92, 96, 13, z.skin);
            c.Circle(20, 112, 9, Shade(z.skin, 0.85f));
            c.Circle(108, 112, 9, Shade(z.skin, 0.85f));
        }
        // The burnt tone replaces the skin for the head and its scar, which are both shaded from
        // this local.
        var skin = z.gear == Headgear.Burnt ? Hex("#5A4A40") : z.skin;
        c.Ellipse(cx, cy, rx, ry, c.Rad(cx - 10, cy - 14, ry * 1.5f, Tint(skin, 0.25f), Shade(skin, 0.65f)));
        if (z.gear == Headgear.Burnt)
        {
            c.Circle(cx - 16, cy - 20, 5, Fire.WithAlpha(0.8f));
            c.Circle(cx + 18, cy + 12, 4, Fire.WithAlpha(0.7f));
        }
        // Wounds and stitches.
        c.Polyline(2.5f, Shade(skin, 0.45f), cx + rx * 0.2f, cy - ry * 0.7f, cx + rx * 0.45f, cy - ry * 0.45f);
        // Eyes.
        float ey = cy - ry * 0.08f;
        // Both dark sockets come before the coloured irises, which are about half their size. The
        // right eye is deliberately unequal: with rx = 33 the socket radii are 6.6 and 7.92.
        c.Circle(cx - rx * 0.38f, ey, rx * 0.2f, Hex("#1A1410"));
        c.Circle(cx + rx * 0.36f, ey, rx * 0.24f, Hex("#1A1410"));
        c.Circle(cx - rx * 0.38f, ey, rx * 0.1f, z.eyes);
        c.Circle(cx + rx * 0.36f, ey, rx * 0.13f, z.eyes);
        // Mouth.
        float my = cy + ry * 0.5f;
        // An open mouth is a dark oval with two teeth: the zigzag starts at the upper edge, dips
        // at cx - 4 and cx + 4, and returns to the edge at cx between them.
        if (z.screaming)
        {
            c.Ellipse(cx, my, rx * 0.32f, ry * 0.3f, Hex("#3A0E0E"));
            c.Poly(White, cx - 8, my - ry * 0.26f, cx - 4, my - ry * 0.1f, cx, my - ry * 0.26f, cx + 4, my - ry * 0.1f, cx + 8, my - ry * 0.26f);
        }
        else
        {
            c.Line(cx - rx * 0.45f, my, cx + rx * 0.45f, my - 2, 4, Hex("#3A0E0E"));
            // Three short stitches cross the closed mouth at a quarter of rx apart, for example x
            // = 55.75, 64 and 72.25 when rx is 33.
            for (int i = -1; i <= 1; i++) c.Line(cx + i * rx * 0.25f, my - 5, cx + i * rx * 0.25f, my + 4, 2.5f, Hex("#3A0E0E"));
        }
        // Headgear follows the face so that see-through visors tint the eyes, and precedes the
        // accessories and badge so that those stay on top.
        Gear(c, z.gear, cx, cy, rx, ry);
        // Accessories are placed in icon units, not relative to the head, so they stay in the
        // lower right corner for crawling and wide zombies as well. Values outside 1 to 4 draw
        // nothing.
        switch (z.accessory)
        {
            case 1: // dumbbell
                c.Rect(70, 96, 46, 8, 3, SteelDark);
                c.Rect(68, 84, 12, 32, 4, c.Vert(84, 116, Hex("#6D7885"), Ink));
                c.Rect(106, 84, 12, 32, 4, c.Vert(84, 116, Hex("#6D7885"), Ink));
                break;
            case 2: // poison flask
                c.Circle(100, 98, 16, c.Rad(96, 94, 18, Tint(Toxic, 0.4f), Hex("#3D8F1F")));
                c.Rect(94, 74, 12, 12, 3, WoodDark);
                break;
            case 3:
                Barrel(c, 98, 98, 0.6f, Hex("#9A6A3A"));
                break;
            case 4:
                Barrel(c, 98, 98, 0.6f, Hex("#5FA83A"));
                c.Circle(98, 98, 6, Hex("#FFE14D"));
                break;
        }
        if (z.mk2) Mk2Badge(c);
    }

    private static void Gear(IconCanvas c, Headgear gear, float cx, float cy, float rx, float ry)
    {
        // Hats hang from the top of the head, so they follow its shape: top is 22 for a standing
        // head, 24 for a wide one and 34 for a crawling one of normal width.
        float top = cy - ry;
        switch (gear)
        {
            case Headgear.StrawHat:
                // The brim is painted first, then the hat's body over its middle, then the red
                // band over both.
                c.Ellipse(cx, top + 12, rx + 20, 9, Lit(c, top + 3, top + 21, Hex("#E8C673")));
                c.Rect(cx - rx * 0.7f, top - 10, rx * 1.4f, 22, 8, Lit(c, top - 10, top + 12, Hex("#E8C673")));
                c.Rect(cx - rx * 0.7f, top + 4, rx * 1.4f, 6, 0, Red);
                break;
            case Headgear.Hazmat:
                // The sweep of 240 degrees runs from 150 over the top to 390, which is 30 after a
                // full turn. The gap of 120 degrees is centred on 90, straight down, and leaves
                // the chin open.
                c.Arc(cx, cy, rx + 4, ry + 4, 150, 390, 12, Lit(c, top - 4, cy + ry, Hex("#F2D24A"), 0.2f, 0.7f));
                c.Rect(cx - rx * 0.75f, cy - ry * 0.42f, rx * 1.5f, ry * 0.62f, 10, Hex("#9FE0FF").WithAlpha(0.5f));
                break;
            case Headgear.RiotHelmet:
                c.Poly(Lit(c, top - 8, cy, Hex("#3A4A66"), 0.3f, 0.7f), Curve(20, t =>
                {
                    // The angle runs from pi to two pi, where the sine is negative, so the points
                    // pass over the head from left to right. At t = 0.5 the point is ry + 8 above
                    // the brow line. A t of 1 returns the right end without trigonometric
                    // rounding, level with the left end.
                    float a = MathF.PI + t * MathF.PI;
                    return t < 1f ? new Vector2(cx + MathF.Cos(a) * (rx + 6), cy - 4 + MathF.Sin(a) * (ry + 8)) : new Vector2(cx + rx + 6, cy - 4);
                }));
                c.Rect(cx - rx * 0.85f, cy - ry * 0.38f, rx * 1.7f, ry * 0.5f, 6, Hex("#8FD0FF").WithAlpha(0.55f));
                break;
            case Headgear.Hair:
                // The outline climbs the left side, crosses the top, comes down the right and
                // returns along an inner fringe. The space between the inner edges stays
                // unpainted, so the eyes remain visible.
                c.Poly(c.Vert(top - 10, cy + ry, Hex("#E8E8F0"), Hex("#8A8AA0")),
                    cx - rx - 8, cy + ry * 0.9f, cx - rx, cy - ry * 0.5f, cx - rx * 0.4f, top - 6, cx + rx * 0.4f, top - 6, cx + rx, cy - ry * 0.5f,
                    cx + rx + 8, cy + ry * 0.9f, cx + rx * 0.7f, cy + ry * 0.1f, cx + rx * 0.5f, cy - ry * 0.55f, cx - rx * 0.5f, cy - ry * 0.55f, cx - rx * 0.7f, cy + ry * 0.1f);
                break;
            case Headgear.BeakMask:
                // The beak starts 16 units wide between the eyes and slants down to the right,
                // covering part of the mouth. The hat brim and its body follow.
                c.Poly(c.Vert(cy - 10, cy + 30, Hex("#F2EAD8"), Hex("#A89C84")), cx - 8, cy - 6, cx + 8, cy - 6, cx + 38, cy + 30, cx + 2, cy + 20);
                c.Ellipse(cx, top + 4, rx + 16, 8, Hex("#2A2430"));
                c.Rect(cx - rx * 0.7f, top - 22, rx * 1.4f, 26, 4, Hex("#2A2430"));
                break;
            case Headgear.Cap:
                // The cap is a thick stroke along the upper edge of the head, so it needs the same
                // rx and ry as the head ellipse. The peak is moved to the right of centre.
                c.Arc(cx, cy, rx, ry, 195, 345, 12, Hex("#3A6AB0"));
                c.Ellipse(cx + rx * 0.6f, top + 10, 16, 5, Hex("#2A4A80"));
                break;
            case Headgear.Crown:
                Crown(c, cx, top - 2, 0.75f);
                break;
        }
    }

    private static void Crown(IconCanvas c, float cx, float baseY, float s)
    {
        // w is half the width. For the bat's crown, s = 0.8 and baseY = 34 give w = 27.2 and h =
        // 19.2, so it spans x 36.8 to 91.2 and its middle peak, 1.2 times h, reaches y of about
        // 11.
        float w = 34 * s, h = 24 * s;
        c.Poly(c.Vert(baseY - h, baseY, Tint(Gold, 0.4f), GoldDark),
            cx - w, baseY, cx - w, baseY - h, cx - w * 0.5f, baseY - h * 0.5f, cx, baseY - h * 1.2f, cx + w * 0.5f, baseY - h * 0.5f, cx + w, baseY - h, cx + w, baseY);
        c.Circle(cx, baseY - h * 0.35f, 4 * s, Red);
    }

    private static void Barrel(IconCanvas c, float cx, float cy, float s, Color wood)
    {
        // The barrel is described around its own centre and scaled as a whole, hoops included. At
        // s = 0.6 the 60 by 76 body becomes 36 by 45.6 units.
        c.Push();
        c.Transform(cx, cy, 0, s);
        c.Ellipse(0, 0, 30, 38, c.Lin(-30, 0, 30, 0, Tint(wood, 0.3f), Shade(wood, 0.6f)));
        c.Rect(-30, -22, 60, 7, 2, SteelDark);
        c.Rect(-30, 15, 60, 7, 2, SteelDark);
        c.Pop();
    }

    private static void Mk2Badge(IconCanvas c)
    {
        // The badge takes x 82 to 118 and y 8 to 44. Callers draw it last because it may overlap
        // headgear.
        c.Circle(100, 26, 18, c.Vert(8, 44, Hex("#FF6B5A"), RedDark));
        c.Ring(100, 26, 18, 3, Gold);
        c.Digits("II", 100, 26, 16, 4.5f, White);
    }

    public static void Bat(IconCanvas c, Color body, Color eyes, float cx, float cy, float s)
    {
        // Coordinates below are relative to the bat's centre. The wings reach 56 units to each
        // side, so the boss scale of 1.05 spans 117.6 of the 128 units, which leaves little room
        // to grow.
        c.Push();
        c.Transform(cx, cy, 0, s);
        // x, y pairs for the left wing, starting and ending at x = 0 so that both wings meet under
        // the body.
        float[] wing = [0, -6, -18, -22, -34, -30, -54, -26, -56, -4, -48, 8, -40, 0, -32, 14, -22, 6, -12, 18, 0, 10];
        // Made after Transform, because a paint's coordinates are converted by the transform in
        // force when it is created. One vertical gradient serves both wings, since mirroring
        // leaves y alone.
        var paint = c.Vert(-30, 20, Tint(body, 0.25f), Shade(body, 0.6f));
        c.Poly(paint, wing);
        var mirrored = (float[])wing.Clone();
        // Even indexes hold x, so stepping by two flips the wing about the body's axis: the tip at
        // (-56, -4) becomes (56, -4).
        for (int i = 0; i < mirrored.Length; i += 2) mirrored[i] = -mirrored[i];
        c.Poly(paint, mirrored);
        // The body covers the seam where the two wings join, so it has to follow them.
        c.Ellipse(0, 4, 16, 22, Lit(c, -18, 26, body, 0.3f, 0.7f));
        c.Poly(Shade(body, 0.8f), -12, -12, -8, -28, -2, -14);
        c.Poly(Shade(body, 0.8f), 12, -12, 8, -28, 2, -14);
        c.Circle(-6, -2, 4, eyes);
        c.Circle(6, -2, 4, eyes);
        c.Poly(White, -5, 10, -2, 18, 1, 10);
        c.Poly(White, 1, 10, 4, 18, 7, 10);
        c.Pop();
    }

    // ------------------------------------------------------------ houses and chapters

    /// <summary>A building per house kind: 0 shack, 1 diner, 2 garage, 3 clinic, 4 armory, 5 radio tower.</summary>
    public static void Building(IconCanvas c, int kind)
    {
        // Kinds 0 to 4 have cases; 5 and any other number, negative ones included, give the tower.
        switch (kind)
        {
            case 0:
                c.Rect(24, 58, 80, 54, 2, Lit(c, 58, 112, Wood, 0.2f, 0.65f));
                for (int i = 0; i < 4; i++) c.Line(24, 70 + i * 12, 104, 70 + i * 12, 2, WoodDark.WithAlpha(0.7f));
                // The roof comes after the wall and planks and hides the top four units of the
                // wall, from y 58 to 62.
                c.Poly(Lit(c, 30, 62, SteelDark, 0.4f, 0.8f), 14, 62, 40, 30, 112, 40, 114, 62);
                c.Rect(54, 80, 20, 32, 2, Shade(Wood, 0.5f));
                c.Circle(92, 80, 7, Gold);
                break;
            case 1:
                c.Rect(16, 56, 96, 56, 6, Lit(c, 56, 112, Hex("#F5F0E6"), 0.1f, 0.75f));
                c.Rect(16, 56, 96, 12, 4, Hex("#3FB8C8"));
                c.Rect(24, 74, 80, 18, 3, Hex("#8FD0FF"));
                c.Rect(36, 22, 56, 28, 8, Red);
                c.Line(44, 36, 84, 36, 5, White);
                // The short post fills the gap between the sign, which ends at y 50, and the wall,
                // which starts at 56.
                c.Line(64, 50, 64, 56, 4, SteelDark);
                break;
            case 2:
                c.Rect(16, 44, 96, 68, 4, Lit(c, 44, 112, Hex("#9AA3B2"), 0.2f, 0.65f));
                c.Poly(Lit(c, 20, 48, SteelDark), 10, 48, 64, 18, 118, 48);
                c.Rect(30, 62, 68, 50, 3, Hex("#D9DEE6"));
                for (int i = 0; i < 4; i++) c.Line(30, 72 + i * 11, 98, 72 + i * 11, 3, Steel);
                c.Rect(30, 56, 68, 8, 2, Hex("#FFD65A"));
                break;
            case 3:
                c.Rect(18, 40, 92, 72, 6, Lit(c, 40, 112, White, 0.1f, 0.78f));
                c.Rect(52, 48, 24, 24, 3, Red);
                c.Rect(44, 56, 40, 8, 2, Red);
                c.Rect(57, 40, 14, 40, 2, Red);
                c.Rect(52, 84, 24, 28, 3, Hex("#8FD0FF"));
                c.Rect(24, 84, 18, 14, 2, Hex("#8FD0FF"));
                c.Rect(86, 84, 18, 14, 2, Hex("#8FD0FF"));
                break;
            case 4:
                c.Rect(14, 50, 100, 62, 4, Lit(c, 50, 112, Hex("#6E7A5A"), 0.2f, 0.65f));
                // Blocks 16 wide every 21 units start at x = 14 and the last ends at 114, matching
                // both ends of the wall. They reach y 52, two units into the wall, so no seam
                // shows.
                for (int i = 0; i < 5; i++) c.Rect(14 + i * 21, 38, 16, 14, 2, Hex("#6E7A5A"));
                c.Rect(46, 72, 36, 40, 3, SteelDark);
                for (int i = 0; i < 3; i++)
                {
                    c.Rect(50 + i * 10, 52, 7, 16, 3, Gold);
                    // The tip is centred half a case width in, at 50 + 3.5, and its radius is that
                    // same 3.5, so it rounds off the case exactly.
                    c.Circle(53.5f + i * 10, 52, 3.5f, Hex("#D98A4B"));
                }
                break;
            default:
                c.Poly(c.Vert(20, 112, Hex("#D7DCE4"), Steel), 60, 20, 68, 20, 96, 112, 32, 112);
                c.Poly(Ink, 60, 30, 68, 30, 86, 104, 42, 104);
                for (int i = 0; i < 4; i++)
                {
                    // Each pass draws one X between y and y + 18, from 40 down to 112. The
                    // half-width grows by 0.32 per unit below y = 20, following the spreading
                    // legs: the first X is 6.4 to each side at the top and 12.16 at the bottom,
                    // where the next one begins.
                    float y = 40 + i * 18;
                    c.Line(64 - (y - 20) * 0.32f, y, 64 + (y + 18 - 20) * 0.32f, y + 18, 3, Silver);
                    c.Line(64 + (y - 20) * 0.32f, y, 64 - (y + 18 - 20) * 0.32f, y + 18, 3, Silver);
                }
                c.Circle(64, 18, 7, Red);
                c.Arc(64, 18, 18, 18, 200, 340, 4, Blue);
                c.Arc(64, 18, 28, 28, 210, 330, 4, Blue.WithAlpha(0.7f));
                break;
        }
    }

    /// <summary>A chapter's badge: a skyline against a sky of its own hue, with the chapter number.</summary>
    public static void ChapterBadge(IconCanvas c, int number, float hue)
    {
        // The sky, skyline, ground and frame are tints and shades of this one colour.
        var sky = Hsv(hue, 0.55f, 0.85f);
        c.Rect(10, 10, 108, 108, 22, c.Vert(10, 118, Tint(sky, 0.25f), Shade(sky, 0.45f)));
        c.Circle(88, 40, 13, Hex("#FFE9A8").WithAlpha(0.9f));
        // An int times a uint is computed as a long, and the cast keeps the low 32 bits in an
        // unchecked context. The seed depends on the number alone, so a chapter gets the same
        // skyline at each bake, whatever the thread or size.
        uint seed = (uint)(number * 2654435761u);
        float x = 20;
        while (x < 108)
        {
            // One generator step per building; uint arithmetic wraps here and is meant to. The
            // sizes are read from the upper bits, as the low bits of such a generator repeat
            // quickly.
            seed = seed * 1664525u + 1013904223u;
            // The top four bits give 0 to 15, so widths run from 10 to 25; the five bits below
            // give heights from 20 to 51. For number 0 the first building is 13 wide and 26 high.
            float bw = 10 + (seed >> 28);
            float bh = 20 + ((seed >> 20) & 31);
            // Trimming the last building makes x land on 108 exactly, which ends the loop and
            // keeps the skyline inside the badge.
            bw = MathF.Min(bw, 108 - x);
            // The top moves with bh but the bottom is fixed at y 100, four units inside the ground
            // painted next. The missing unit of width leaves a gap between neighbours.
            c.Rect(x, 100 - bh - 18, bw - 1, bh + 18, 1, Shade(sky, 0.28f));
            x += bw;
        }
        c.Rect(10, 96, 108, 22, 22, Shade(sky, 0.2f));
        // The ground's radius rounds its upper corners as well as the lower ones. This plain strip
        // fills them in along x 20 to 108, the span of the buildings.
        c.Rect(20, 96, 88, 10, 0, Shade(sky, 0.2f));
        // Digits can draw 0 to 9 but has no minus sign, so a negative number would throw; the
        // invariant culture keeps the text independent of the machine's settings.
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Digits(text, 64, 62, 34, 9, White);
        c.StrokeRect(10, 10, 108, 108, 22, 4, Tint(sky, 0.5f));
    }
}
