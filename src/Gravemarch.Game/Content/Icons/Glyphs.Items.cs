/*
 * Draws item icons from plain shapes on an icon canvas, in two families. Melee fighters go through
 * Fighter, which paints a shared bust and then has MeleeWeapon add the weapon in its own frame;
 * the other items go through ItemPicture, which has one block of shapes per glyph. IsFighter tells
 * a caller which of the two to use. Later shapes cover earlier ones, so the order of the calls is
 * part of each picture. No state is kept here beyond the canvas, and a transform set inside Push
 * is undone by the matching Pop.
 */
using static Gravemarch.Game.Content.Icons.IconStyle;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// The order of the first row is a rule, not just a grouping: IsFighter treats everything up to and
/// including TwinBlades as a fighter. A new melee weapon must therefore go before TwinBlades, and a
/// new bomb, trap or support item after it.
/// </summary>
internal enum ItemGlyph
{
    // Melee fighters.
    Fist, Machete, Crowbar, Torch, RiotShield, Taser, Chainsaw, Cleaver, Sledge, TwinBlades,
    // Thrown bombs.
    GrenadeBundle, TimeBomb, GasCanister, GlueBomb,
    // Traps and blocks.
    Mine, TeslaCoil, BladeBox, StompPress, Barricade, SpikeWall,
    // Support.
    Syringe, Megaphone, Rations, Medkit, Salts, RepairKit, Fuse,
}

internal static partial class Glyphs
{
    /// <summary>
    /// Compares enum positions, so Sledge passes and GrenadeBundle, the next member after
    /// TwinBlades, is the first to fail. Check this before calling ItemPicture, which has no
    /// fighter cases and would draw the fuse for one.
    /// </summary>
    public static bool IsFighter(ItemGlyph g) => g <= ItemGlyph.TwinBlades;

    /// <summary>A melee fighter's head and shoulders with the weapon raised; <paramref name="band"/> colours his headband.</summary>
    public static void Fighter(IconCanvas c, ItemGlyph weapon, Color shirt, Color band)
    {
        // The sledge carrier gets a body 8% larger. The two Transform calls below work as a pair
        // that scales about (64, 70): the left edge of the shirt at x 18 lies 46 from the centre
        // and moves to 64 - 46 * 1.08, about 14.3. Without the second call the whole bust would
        // shift right and down.
        bool big = weapon == ItemGlyph.Sledge;
        c.Push();
        if (big) c.Transform(64, 70, 0, 1.08f);
        if (big) c.Transform(-64, -70);
        c.Rect(18, 76, 70, 48, 22, Lit(c, 76, 118, shirt, 0.2f, 0.6f));
        c.Rect(44, 62, 18, 18, 5, Shade(Skin, 0.85f));
        c.Circle(52, 50, 21, Lit(c, 29, 71, Skin, 0.15f, 0.85f));
        c.Arc(52, 50, 21, 21, 190, 350, 9, Hex("#4A3222"));
        c.Rect(30, 36, 44, 9, 4, Lit(c, 36, 45, band, 0.3f, 0.8f));
        c.Poly(band, 30, 38, 18, 34, 22, 46, 30, 44);
        c.Circle(64, 53, 3, Ink);
        c.Line(60, 63, 70, 62, 2.5f, Shade(Skin, 0.55f));
        // Ends the enlargement before anything is held, so the weapon and the hands have the same
        // placement for a big and a normal fighter.
        c.Pop();
        // The shield is drawn directly in icon coordinates over the body and ends the method, so
        // it gets no hand and does not reach MeleeWeapon, which has no case for it.
        if (weapon == ItemGlyph.RiotShield)
        {
            c.Rect(62, 40, 48, 78, 10, c.Vert(40, 118, Hex("#9FD0FF").WithAlpha(0.95f), Hex("#2E5E9A")));
            c.StrokeRect(66, 44, 40, 70, 7, 3, new Color(1, 1, 1, 0.4f));
            c.Rect(70, 56, 32, 6, 3, Hex("#F7F7F2").WithAlpha(0.8f));
            return;
        }
        c.Push();
        // Moves the weapon's grip, its origin, to (88, 62) and shrinks a length of 90 to about 63.
        // The chainsaw is tilted less than the rest.
        c.Transform(88, 62, weapon is ItemGlyph.Chainsaw ? -20 : -35, 0.7f);
        MeleeWeapon(c, weapon);
        c.Pop();
        // Painted after the weapon so that the hand lies on top where the two overlap.
        c.Circle(80, 84, 9, Skin);
        // The first blade has already been drawn above like any other weapon; this adds a smaller
        // copy on the other side, turned much further, with its own hand.
        if (weapon == ItemGlyph.TwinBlades)
        {
            c.Push();
            c.Transform(30, 70, -145, 0.55f);
            MeleeWeapon(c, weapon);
            c.Pop();
            c.Circle(26, 92, 8, Skin);
        }
    }

    /// <summary>A hand weapon with its grip at the origin, pointing up (-y), about 90 long.</summary>
    private static void MeleeWeapon(IconCanvas c, ItemGlyph kind)
    {
        // Runs across the width, from x -8 to 8, so a long blade looks bevelled along its length.
        // Only the machete and the chainsaw bar use it.
        var steel = c.Lin(-8, 0, 8, 0, Tint(Silver, 0.4f), Steel);
        switch (kind)
        {
            case ItemGlyph.Fist:
                c.Rect(-22, -40, 44, 38, 16, Lit(c, -40, -2, Red, 0.3f, 0.65f));
                c.Rect(-16, -4, 32, 18, 6, White);
                c.Arc(0, -26, 14, 10, 200, 340, 3, Shade(Red, 0.55f));
                break;
            case ItemGlyph.Machete:
                c.Rect(-5, -4, 10, 30, 3, WoodDark);
                c.Poly(steel, -7, -4, -9, -70, 2, -96, 14, -84, 9, -4);
                break;
            case ItemGlyph.Crowbar:
                c.Line(0, 24, 0, -80, 9, c.Lin(-5, 0, 5, 0, Hex("#FF6B5A"), RedDark));
                c.Arc(12, -80, 12, 12, 180, 300, 9, RedDark);
                c.Line(-4, 24, 10, 30, 9, RedDark);
                break;
            case ItemGlyph.Torch:
                c.Rect(-6, -46, 12, 72, 4, Lit(c, -46, 26, Wood));
                c.Rect(-10, -56, 20, 14, 3, Hex("#5B4636"));
                // The flame's lower edge at y -56 meets the top of the collar above, and the paler
                // inner flame must follow it or be hidden.
                c.Poly(c.Vert(-100, -54, Hex("#FFF27A"), Fire), 0, -104, 16, -72, 10, -56, -10, -56, -16, -72, -6, -80);
                c.Poly(Hex("#FFF7C2"), 0, -84, 6, -66, -6, -66);
                break;
            case ItemGlyph.Taser:
                c.Rect(-7, -80, 14, 104, 6, c.Vert(-80, 24, Hex("#3E4654"), Hex("#15181E")));
                c.Rect(-9, 0, 18, 22, 4, Hex("#F0C84A"));
                c.Polyline(5, Volt, -16, -72, -4, -86, 4, -76, 18, -94);
                c.Polyline(4, Volt, 10, -60, 22, -66, 16, -54);
                break;
            case ItemGlyph.Chainsaw:
                c.Rect(-22, -20, 40, 30, 8, Lit(c, -20, 10, Hex("#F08A24"), 0.3f, 0.7f));
                c.Rect(-6, -96, 20, 80, 10, steel);
                // Eight teeth sit on the bar's right edge, x 14 (-6 + 20). Each is 8 tall on a
                // step of 10, which leaves gaps of 2: the first spans y -90 to -82, the last -20
                // to -12.
                for (int i = 0; i < 8; i++) c.Poly(Ink, 14, -90 + i * 10, 20, -86 + i * 10, 14, -82 + i * 10);
                c.Rect(-18, 8, 24, 12, 4, Ink);
                break;
            case ItemGlyph.Cleaver:
                c.Rect(-5, -4, 10, 30, 3, WoodDark);
                c.Rect(-12, -76, 40, 72, 6, c.Lin(-12, 0, 28, 0, Tint(Toxic, 0.5f), Hex("#4E8F22")));
                c.Circle(18, -66, 4, Ink);
                c.Circle(6, -14, 4, Toxic.WithAlpha(0.8f));
                break;
            case ItemGlyph.Sledge:
                c.Rect(-5, -70, 10, 98, 3, Lit(c, -70, 28, Wood));
                c.Rect(-30, -96, 60, 32, 6, c.Vert(-96, -64, Hex("#8C939E"), Hex("#2C3138")));
                c.Rect(-30, -96, 60, 7, 3, new Color(1, 1, 1, 0.3f));
                break;
            // Also catches a glyph without a case of its own, so a new fighter weapon shows a
            // plain blade until one is added.
            default: // twin blades
                Blade(c, Silver, 96);
                break;
        }
    }

    public static void ItemPicture(IconCanvas c, ItemGlyph g, Color accent)
    {
        // The accent colour affects just the syringe, the megaphone and the rations; the other
        // pictures use fixed colours and ignore it.
        switch (g)
        {
            case ItemGlyph.GrenadeBundle:
                Grenade(c, Hex("#6E8F3E"), 40, 74, 0.72f);
                Grenade(c, Hex("#6E8F3E"), 88, 74, 0.72f);
                // The middle grenade is larger and lighter and is drawn after its neighbours, so
                // it overlaps both and looks nearest. The strap then crosses all three.
                Grenade(c, Hex("#7FA348"), 64, 64, 0.8f);
                c.Rect(26, 88, 76, 8, 3, WoodDark);
                break;
            case ItemGlyph.TimeBomb:
                // Sticks start at x 22, 44 and 66 with gaps of 2. The 40 and 114 given to Lit are
                // their top and bottom (40 + 74), so change them along with the rectangle.
                for (int i = 0; i < 3; i++) c.Rect(22 + i * 22, 40, 20, 74, 6, Lit(c, 40, 114, Red, 0.25f, 0.6f));
                c.Rect(18, 60, 70, 10, 2, Ink);
                c.Rect(18, 90, 70, 10, 2, Ink);
                c.Circle(88, 56, 24, c.Vert(32, 80, White, Hex("#C9D2DE")));
                c.Ring(88, 56, 24, 4, SteelDark);
                c.Line(88, 56, 88, 40, 4, Ink);
                c.Line(88, 56, 100, 62, 4, Ink);
                c.Polyline(3, Hex("#3A3A3A"), 44, 40, 48, 24, 62, 18);
                break;
            case ItemGlyph.GasCanister:
                c.Rect(34, 32, 60, 82, 14, c.Vert(32, 114, Hex("#B6F06A"), Hex("#3E8A22")));
                c.Rect(52, 18, 24, 16, 4, Steel);
                c.Rect(40, 60, 48, 30, 4, Hex("#FFE14D"));
                c.Circle(64, 75, 10, Ink);
                c.Circle(64, 75, 4, Hex("#FFE14D"));
                c.Circle(86, 16, 10, Toxic.WithAlpha(0.65f));
                c.Circle(102, 26, 7, Toxic.WithAlpha(0.5f));
                c.Gloss(46, 44, 5, 14, 0.4f);
                break;
            case ItemGlyph.GlueBomb:
                c.Ellipse(64, 76, 42, 38, c.Rad(50, 60, 60, Hex("#FFF08A"), Hex("#E0A218")));
                c.Rect(48, 28, 32, 16, 4, Steel);
                // Drips hang at x 42, 64 and 86; the odd index lifts the middle one by 4, to y
                // 106, so that the row looks uneven.
                for (int i = 0; i < 3; i++) c.Ellipse(42 + i * 22, 110 - (i % 2) * 4, 5, 9, Hex("#FFE14D"));
                c.Gloss(48, 60, 8, 14, 0.45f, 20);
                break;
            case ItemGlyph.Mine:
                c.Ellipse(64, 84, 52, 22, Lit(c, 62, 106, Hex("#5C6B3A"), 0.2f, 0.6f));
                c.Ellipse(64, 76, 40, 16, Lit(c, 60, 92, Hex("#7D8E4E"), 0.3f, 0.7f));
                c.Rect(56, 56, 16, 18, 4, SteelDark);
                c.Circle(64, 52, 8, c.Rad(62, 50, 10, Hex("#FFB3A8"), Red));
                c.Arc(64, 52, 16, 16, 200, 340, 3, Red.WithAlpha(0.7f));
                c.Arc(64, 52, 24, 24, 210, 330, 3, Red.WithAlpha(0.45f));
                break;
            case ItemGlyph.TeslaCoil:
                c.Rect(44, 94, 40, 20, 4, SteelDark);
                // The shading range moves with each winding, so every one is lit as a separate
                // roll. They fill y 44 to 92, just above the base at 94, and the ball drawn next
                // covers part of the top one.
                for (int i = 0; i < 5; i++) c.Rect(50, 44 + i * 10, 28, 8, 4, Lit(c, 44 + i * 10, 52 + i * 10, Hex("#D9812E")));
                c.Circle(64, 34, 16, c.Rad(58, 28, 20, White, Steel));
                c.Polyline(5, Volt, 50, 30, 34, 20, 30, 36, 14, 26);
                c.Polyline(5, Volt, 78, 30, 94, 18, 98, 34, 114, 24);
                break;
            case ItemGlyph.BladeBox:
                c.Rect(18, 72, 92, 42, 6, Lit(c, 72, 114, Hex("#8F99A8"), 0.2f, 0.6f));
                // Drawn after the box so that the lower half of the blade shows in front of it;
                // the yellow strip comes last and covers a band of both.
                c.Poly(c.Rad(64, 60, 40, White, Steel), GearPoints(64, 62, 38, 30, 12));
                c.Circle(64, 62, 8, SteelDark);
                c.Rect(18, 72, 92, 10, 3, Hex("#FFD65A"));
                break;
            case ItemGlyph.StompPress:
                c.Rect(20, 16, 88, 16, 4, SteelDark);
                c.Rect(56, 30, 16, 34, 3, Silver);
                c.Rect(30, 62, 68, 22, 4, Lit(c, 62, 84, Hex("#E8B23A"), 0.3f, 0.7f));
                // Four wedges, 8 wide on a step of 16, run the full height of the press head (y 62
                // to 84) and end at x 90, inside its right edge at 98.
                for (int i = 0; i < 4; i++) c.Poly(Ink.WithAlpha(0.7f), 34 + i * 16, 62, 42 + i * 16, 62, 38 + i * 16, 84);
                c.Rect(14, 100, 100, 14, 3, SteelDark);
                c.Line(40, 88, 40, 96, 3, White.WithAlpha(0.7f));
                c.Line(88, 88, 88, 96, 3, White.WithAlpha(0.7f));
                break;
            case ItemGlyph.Barricade:
                c.Rect(20, 24, 14, 90, 3, Lit(c, 24, 114, Wood));
                c.Rect(94, 24, 14, 90, 3, Lit(c, 24, 114, Wood));
                c.Push();
                c.Transform(64, 64, -18);
                c.Rect(-54, -30, 108, 20, 3, Lit(c, -30, -10, Hex("#D49A5E")));
                c.Rect(-54, 10, 108, 20, 3, Lit(c, 10, 30, Hex("#C48A50")));
                c.Pop();
                // Placed after Pop, so the nails ignore the planks' tilt and sit on the centre
                // lines of the upright posts, x 27 and 101. Indexes 0 and 1 are the left post's
                // upper and lower nail, 2 and 3 the right post's.
                for (int i = 0; i < 4; i++) c.Circle(i < 2 ? 27 : 101, i % 2 == 0 ? 50 : 86, 3, Ink);
                break;
            case ItemGlyph.SpikeWall:
                c.Rect(14, 72, 100, 42, 4, Lit(c, 72, 114, Hex("#9A8F84"), 0.2f, 0.6f));
                // The lines at y 86 and 100 split the wall, 42 high from y 72, into three courses
                // of 14.
                for (int i = 0; i < 2; i++) c.Line(14, 86 + i * 14, 114, 86 + i * 14, 2, Ink.WithAlpha(0.5f));
                for (int i = 0; i < 6; i++)
                {
                    float x = 22 + i * 17;
                    // The bases reach y 74, 2 below the wall's top, which leaves no gap. Centres
                    // run from 22 to 107, so the last spike ends at 114, flush with the wall.
                    c.Poly(c.Vert(22, 72, White, Steel), x - 7, 74, x, 22, x + 7, 74);
                }
                break;
            case ItemGlyph.Syringe:
                c.Push();
                // The syringe is laid out upright around the origin and turned as a whole, so edit
                // its parts as if it stood needle down.
                c.Transform(64, 64, 45);
                c.Rect(-12, -34, 24, 62, 5, Hex("#E8F4FF").WithAlpha(0.95f));
                c.Rect(-9, -6, 18, 32, 3, accent);
                c.Line(0, 28, 0, 56, 3, Silver);
                c.Rect(-20, -38, 40, 7, 3, Steel);
                c.Rect(-4, -56, 8, 20, 2, Steel);
                c.Rect(-14, -60, 28, 6, 3, Steel);
                c.Pop();
                break;
            case ItemGlyph.Megaphone:
                c.Poly(c.Vert(30, 98, Tint(accent, 0.3f), Shade(accent, 0.65f)), 30, 52, 96, 24, 96, 104, 30, 76);
                c.Ellipse(96, 64, 10, 40, Shade(accent, 0.5f));
                c.Rect(14, 50, 20, 28, 5, SteelDark);
                c.Rect(40, 74, 10, 26, 3, Ink);
                c.Arc(96, 64, 20, 30, -50, 50, 4, White.WithAlpha(0.8f));
                break;
            case ItemGlyph.Rations:
                c.Rect(20, 44, 60, 66, 8, c.Vert(44, 110, Silver, SteelDark));
                c.Ellipse(50, 44, 30, 9, Tint(Silver, 0.4f));
                c.Rect(20, 62, 60, 30, 0, accent);
                c.Ellipse(92, 86, 24, 18, Lit(c, 68, 104, Hex("#E5A65A")), -20);
                c.Line(80, 80, 104, 92, 2.5f, Shade(Hex("#E5A65A"), 0.6f));
                break;
            case ItemGlyph.Medkit:
                c.Rect(20, 30, 88, 20, 8, Shade(White, 0.7f));
                c.Rect(14, 40, 100, 72, 10, c.Vert(40, 112, White, Hex("#C9D2DE")));
                // Both bars of the cross are centred on (64, 76), the centre of the case; move
                // them together.
                c.Rect(54, 52, 20, 48, 3, Red);
                c.Rect(40, 66, 48, 20, 3, Red);
                break;
            case ItemGlyph.Salts:
                c.Rect(40, 50, 48, 64, 12, c.Vert(50, 114, Hex("#BFEFFF").WithAlpha(0.9f), Hex("#4A9AC0")));
                c.Rect(50, 34, 28, 18, 4, Hex("#7A4A22"));
                c.Rect(44, 78, 40, 18, 3, White);
                c.Circle(50, 24, 9, Hex("#E9F9FF").WithAlpha(0.7f));
                c.Circle(70, 14, 7, Hex("#E9F9FF").WithAlpha(0.55f));
                c.Circle(86, 24, 5, Hex("#E9F9FF").WithAlpha(0.4f));
                break;
            case ItemGlyph.RepairKit:
                c.Rect(14, 60, 100, 52, 8, Lit(c, 60, 112, Red, 0.2f, 0.6f));
                c.Arc(64, 60, 20, 14, 180, 360, 6, SteelDark);
                c.Rect(14, 76, 100, 8, 2, Shade(Red, 0.55f));
                c.Push();
                c.Transform(70, 46, 40);
                c.Rect(-6, -10, 12, 62, 4, c.Lin(-6, 0, 6, 0, White, Steel));
                c.Circle(0, -14, 14, Silver);
                c.Rect(-5, -30, 10, 16, 2, Shade(Red, 0.6f));
                c.Pop();
                break;
            // Serves Fuse, and any glyph not listed above. The red stick is painted after the two
            // coils and hides their starting ends, at (94, 72) and (78, 72).
            default: // long fuse
                c.Arc(56, 72, 38, 34, 0, 300, 6, Hex("#C9A46A"));
                c.Arc(56, 72, 22, 20, 0, 330, 6, Hex("#B38E56"));
                c.Rect(74, 64, 40, 20, 6, Lit(c, 64, 84, Red, 0.3f, 0.6f));
                c.Star(94, 36, 14, 6, 8, Hex("#FFE14D"));
                c.Circle(94, 36, 5, White);
                break;
        }
    }
}
