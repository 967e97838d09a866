/*
 * Draws soldiers and their weapons from plain shapes on an icon canvas. Weapon holds the one
 * drawing of each weapon, laid out around the origin; Soldier and WeaponPicture each set a
 * transform and call it, so a change there shows both in the soldier's hands and on the weapon's
 * own picture. Grenade is a shared helper in the same style, used for the stink grenade and for
 * the grenade bundle among the items. Later shapes cover earlier ones, and each Push is matched by
 * a Pop so that the canvas comes back with the transform it had.
 */
using static Gravemarch.Game.Content.Icons.IconStyle;

namespace Gravemarch.Game.Content.Icons;

/// <summary>
/// IronBall, StinkGrenade and NailBomb are thrown rather than held. Soldier and WeaponPicture each
/// list these three themselves, so a new thrown weapon has to be added in both places.
/// </summary>
internal enum WeaponKind
{
    Rifle,
    MachineGun,
    Rocket,
    Sniper,
    ToxicGun,
    VoltBlaster,
    TarGun,
    IronBall,
    ChemicalGun,
    StinkGrenade,
    FlameGun,
    ElectricGun,
    Crossbow,
    Shotgun,
    NailBomb,
}

internal static partial class Glyphs
{
    /// <summary>A helmeted gunner seen from the side, facing right, holding <paramref name="weapon"/>.</summary>
    public static void Soldier(IconCanvas c, Color uniform, Color helmet, WeaponKind weapon, bool neutral = false)
    {
        // Neutral greys only the skin; a caller wanting a wholly grey figure must also pass grey
        // uniform and helmet colours.
        var skin = neutral ? Hex("#A9B1BE") : Skin;
        // Torso and shoulders.
        c.Rect(22, 74, 68, 52, 22, Lit(c, 74, 118, uniform, 0.2f, 0.6f));
        c.Rect(30, 82, 52, 20, 8, Shade(uniform, 0.78f));
        c.Rect(50, 62, 18, 16, 5, Shade(skin, 0.85f));
        // Head, helmet and face.
        c.Circle(58, 50, 20, Lit(c, 30, 70, skin, 0.15f, 0.85f));
        // Traces the dome as a half ellipse over the top of the head: t 0 gives (32, 46), t 0.5
        // gives (57, 22) and t 1 gives (82, 46). The angle runs from pi to two pi because y grows
        // downwards, which makes the sine negative and lifts the curve.
        c.Poly(Lit(c, 22, 50, helmet, 0.3f, 0.7f), Curve(20, t =>
        {
            float a = MathF.PI + t * MathF.PI;
            // The end point is written out so that it lies exactly level with the start, without
            // the rounding left by the sine of two pi.
            return t < 1f ? new Vector2(57 + MathF.Cos(a) * 25, 46 + MathF.Sin(a) * 24) : new Vector2(82, 46);
        }));
        // The brim spans y 42 to 50 and so covers the dome's flat lower edge at y 46; it has to
        // come after the dome.
        c.Rect(30, 42, 58, 8, 4, Shade(helmet, 0.7f));
        c.Circle(70, 55, 3, Ink);
        c.Gloss(48, 30, 9, 4, 0.35f, -20);
        if (weapon is WeaponKind.IronBall or WeaponKind.StinkGrenade or WeaponKind.NailBomb)
        {
            // Throwers raise the thing they throw.
            c.Line(74, 92, 94, 62, 13, Shade(uniform, 0.85f));
            c.Push();
            // At this scale the iron ball's radius of 34 becomes about 23. The arm is drawn before
            // the weapon and the hand after it, so the object seems to rest in the palm.
            c.Transform(96, 46, 0, 0.68f);
            Weapon(c, weapon);
            c.Pop();
            c.Circle(94, 64, 8, skin);
            return;
        }
        c.Push();
        // Shrinks a gun about 120 long to 96 and tilts it slightly. The sleeve and both hands
        // follow after Pop, in icon coordinates, so they lie over the gun but do not move if this
        // placement changes.
        c.Transform(68, 92, -12, 0.8f);
        Weapon(c, weapon);
        c.Pop();
        c.Line(40, 98, 60, 98, 13, Shade(uniform, 0.85f));
        c.Circle(62, 97, 7, skin);
        c.Circle(90, 88, 6.5f, skin);
    }

    /// <summary>A weapon in its own frame: about 120 long on x, pointing right, centred on the origin.</summary>
    public static void Weapon(IconCanvas c, WeaponKind kind)
    {
        // Both gradients use the weapon's own coordinates and are shared by several cases, so
        // parts at the same height get the same shade.
        var metal = c.Vert(-12, 12, Hex("#6D7885"), Hex("#2C323A"));
        var wood = c.Vert(-10, 14, Hex("#C98B52"), WoodDark);
        switch (kind)
        {
            case WeaponKind.Rifle:
                c.Poly(wood, -60, -4, -22, -6, -22, 8, -54, 14);
                c.Rect(-24, -8, 56, 14, 3, metal);
                c.Rect(30, -5, 30, 6, 2, metal);
                c.Poly(metal, 0, 4, 12, 4, 8, 22, -2, 22);
                c.Rect(10, -13, 8, 6, 1, Ink);
                break;
            case WeaponKind.MachineGun:
                c.Poly(wood, -62, -6, -30, -8, -30, 10, -58, 14);
                c.Rect(-32, -12, 60, 22, 4, metal);
                c.Rect(26, -7, 38, 12, 3, c.Vert(-7, 5, Hex("#8894A2"), Hex("#3C434D")));
                // The holes lie on the barrel's centre line, y -1, which is its top at -7 plus
                // half its height of 12.
                for (int i = 0; i < 4; i++) c.Circle(32 + i * 8, -1, 2, Ink);
                // Each round sits 6 further right and 2.4 lower than the last, from (-24, 10) to
                // (6, 22), which makes the belt slope.
                for (int i = 0; i < 6; i++) c.Rect(-24 + i * 6, 10 + i * 2.4f, 5, 11, 1.5f, Lit(c, 10, 30, Gold));
                c.Line(40, 6, 30, 28, 3, Ink);
                c.Line(40, 6, 50, 28, 3, Ink);
                break;
            case WeaponKind.Rocket:
                c.Rect(-56, -14, 100, 26, 8, c.Vert(-14, 12, Hex("#8FA35A"), Hex("#4A5A28")));
                c.Rect(-60, -16, 10, 30, 3, Ink);
                c.Rect(38, -16, 8, 30, 3, Ink);
                c.Poly(c.Vert(-10, 10, Hex("#FF6B5A"), RedDark), 46, -10, 58, -10, 68, -1, 58, 8, 46, 8);
                c.Rect(-14, 12, 9, 16, 2, Ink);
                c.Rect(-24, -24, 16, 10, 2, Ink);
                break;
            case WeaponKind.Sniper:
                c.Poly(wood, -64, -4, -30, -6, -30, 8, -60, 16);
                c.Rect(-32, -6, 50, 12, 3, metal);
                c.Rect(16, -3, 50, 5, 2, metal);
                c.Rect(-20, -20, 40, 10, 5, Ink);
                c.Circle(20, -15, 5, Hex("#6FD3FF"));
                c.Poly(metal, -4, 6, 6, 6, 4, 18, -4, 18);
                break;
            case WeaponKind.ToxicGun:
                // Starts from the complete rifle in the same frame and adds a tank and drips, so
                // edits to the rifle change this gun too. The call goes only one level deep, since
                // the rifle case calls no other weapon.
                Weapon(c, WeaponKind.Rifle);
                c.Rect(-16, -28, 30, 18, 8, c.Vert(-28, -10, Tint(Toxic, 0.3f), Hex("#3D8F1F")));
                c.Circle(66, -2, 8, Toxic.WithAlpha(0.8f));
                c.Circle(76, -6, 5, Toxic.WithAlpha(0.6f));
                break;
            case WeaponKind.VoltBlaster:
                c.Rect(-48, -12, 70, 24, 10, c.Vert(-12, 12, Hex("#5B8BD8"), Hex("#1E3C7A")));
                // The bands are 32 tall on a body of 24, so they stand out by 4 above and below.
                for (int i = 0; i < 3; i++) c.Rect(-30 + i * 14, -16, 6, 32, 3, Hex("#5FE3FF"));
                c.Rect(20, -5, 26, 10, 3, metal);
                c.Polyline(5, Volt, 46, 0, 56, -10, 60, 6, 72, -6);
                c.Rect(-20, 10, 10, 16, 2, Ink);
                break;
            case WeaponKind.TarGun:
                c.Rect(-54, -18, 44, 34, 12, c.Vert(-18, 16, Hex("#4A4A52"), Hex("#15151A")));
                c.Rect(-12, -6, 40, 12, 3, metal);
                c.Poly(metal, 28, -8, 50, -14, 50, 14, 28, 8);
                c.Ellipse(60, 4, 10, 7, Hex("#26222A"));
                c.Circle(66, 16, 4, Hex("#26222A"));
                c.Gloss(-40, -10, 10, 3, 0.3f);
                break;
            case WeaponKind.IronBall:
                c.Circle(0, 0, 34, c.Rad(-10, -12, 46, Hex("#8C939E"), Hex("#22262C")));
                c.Circle(-12, -14, 8, new Color(1, 1, 1, 0.45f));
                c.Line(-52, -20, -38, -14, 5, Silver.WithAlpha(0.6f));
                c.Line(-56, 2, -40, 2, 5, Silver.WithAlpha(0.6f));
                break;
            case WeaponKind.ChemicalGun:
                c.Rect(-56, -18, 30, 38, 10, c.Vert(-18, 20, Hex("#C08CFF"), PurpleDark));
                c.Rect(-28, -5, 62, 10, 4, metal);
                c.Rect(30, -8, 10, 16, 3, Ink);
                // Bubbles shrink and zigzag as they leave the nozzle: (50, -4) with radius 6, (59,
                // 4) with 5, (68, -4) with 4.
                for (int i = 0; i < 3; i++) c.Circle(50 + i * 9, -4 + (i % 2) * 8, 6 - i, Hex("#C6F77A").WithAlpha(0.75f));
                c.Rect(-12, 4, 9, 16, 2, Ink);
                break;
            case WeaponKind.StinkGrenade:
                Grenade(c, Hex("#7DAA2E"), 0, 6, 0.9f);
                c.Circle(-26, -40, 10, Toxic.WithAlpha(0.6f));
                c.Circle(-38, -26, 7, Toxic.WithAlpha(0.45f));
                break;
            case WeaponKind.FlameGun:
                c.Rect(-56, -16, 26, 34, 10, c.Vert(-16, 18, Hex("#FF6B5A"), RedDark));
                c.Rect(-30, -6, 56, 12, 4, metal);
                c.Poly(c.Lin(26, 0, 70, 0, Hex("#FFF27A"), Fire), 26, -4, 46, -16, 70, -4, 60, 0, 72, 8, 46, 14, 26, 4);
                c.Rect(-12, 6, 9, 16, 2, Ink);
                break;
            case WeaponKind.ElectricGun:
                c.Rect(-50, -10, 60, 20, 5, c.Vert(-10, 10, Hex("#E2E6EC"), Hex("#6C7684")));
                // The coils taper from radius 8 to 5; the last, centred at x 45, ends at 50, where
                // the spark begins.
                for (int i = 0; i < 4; i++) c.Ring(18 + i * 9, 0, 8 - i, 3, Hex("#D9812E"));
                c.Polyline(4, Volt, 50, 0, 58, -10, 62, 4, 70, -8);
                c.Rect(-22, 8, 10, 16, 2, Ink);
                break;
            case WeaponKind.Crossbow:
                c.Poly(wood, -60, -4, 30, -4, 30, 5, -56, 10);
                c.Arc(30, 0, 12, 44, -90, 90, 6, c.Vert(-44, 44, Hex("#9A6A3A"), WoodDark));
                // The two halves of the string meet at (6, 0), well behind the bow, so it looks
                // drawn. The bolt is painted afterwards and lies over the string.
                c.Line(38, -42, 6, 0, 1.5f, White);
                c.Line(38, 42, 6, 0, 1.5f, White);
                c.Line(0, -1, 58, -1, 3, Silver);
                c.Poly(Silver, 58, -6, 68, -1, 58, 4);
                break;
            case WeaponKind.Shotgun:
                c.Poly(wood, -60, -4, -24, -6, -24, 10, -54, 16);
                c.Rect(-26, -8, 26, 16, 3, metal);
                c.Rect(-2, -8, 62, 7, 2, metal);
                // The lower barrel starts at y 0 and the upper one ends at -1; that gap of 1 keeps
                // them apart to the eye.
                c.Rect(-2, 0, 62, 7, 2, c.Vert(0, 7, Hex("#59626E"), Hex("#22272E")));
                c.Rect(12, 7, 24, 8, 3, wood);
                break;
            // Also the fallback for a kind without a case, which would appear as a nail bomb.
            default: // nail bomb
                c.Circle(0, 6, 30, c.Rad(-10, -4, 40, Hex("#6B6F78"), Hex("#1E2026")));
                for (int i = 0; i < 8; i++)
                {
                    // Eight nails, 45 degrees apart; the extra 0.3 radians, about 17 degrees,
                    // keeps them off the horizontal and vertical. They run from radius 26 to 40,
                    // so they start 4 inside the ball's edge at 30.
                    float a = i * MathF.Tau / 8 + 0.3f;
                    c.Line(MathF.Cos(a) * 26, 6 + MathF.Sin(a) * 26, MathF.Cos(a) * 40, 6 + MathF.Sin(a) * 40, 3, Silver);
                }
                c.Polyline(3, Wood, 0, -24, 8, -34, 18, -36);
                c.Star(20, -38, 9, 4, 6, Hex("#FFE14D"));
                c.Circle(-10, -6, 6, new Color(1, 1, 1, 0.35f));
                break;
        }
    }

    /// <summary>A unit's weapon on its own, large and tilted (the unit card's weapon picture).</summary>
    public static void WeaponPicture(IconCanvas c, WeaponKind kind)
    {
        c.Push();
        bool round = kind is WeaponKind.IronBall or WeaponKind.StinkGrenade or WeaponKind.NailBomb;
        // Round weapons stay upright and are enlarged, the iron ball to about 88 across, while
        // long ones are tilted and reduced from 120 to about 103.
        c.Transform(64, 66, round ? 0 : -24, round ? 1.3f : 0.86f);
        Weapon(c, kind);
        c.Pop();
    }

    public static void Grenade(IconCanvas c, Color body, float cx, float cy, float s)
    {
        // The point (cx, cy) is the origin of the drawing, not the middle of the body, which lies
        // 8 * s lower. The scale multiplies with any transform already set: the stink grenade's
        // 0.9 inside a soldier's 0.68 gives about 0.61.
        c.Push();
        c.Transform(cx, cy, 0, s);
        c.Ellipse(0, 8, 30, 36, c.Rad(-10, -4, 46, Tint(body, 0.35f), Shade(body, 0.55f)));
        // Grooves at x -14, 0 and 14 stop at y -22 and 38, just inside the body's outline there.
        // Their colour is derived from the body, so they suit whatever colour is passed.
        for (int i = -1; i <= 1; i++) c.Line(i * 14, -22, i * 14, 38, 3, Shade(body, 0.55f).WithAlpha(0.8f));
        c.Line(-26, 8, 26, 8, 3, Shade(body, 0.55f).WithAlpha(0.8f));
        c.Rect(-12, -38, 24, 14, 3, c.Vert(-38, -24, Silver, Steel));
        c.Rect(8, -36, 26, 7, 3, Steel);
        c.Ring(-18, -34, 8, 3, Silver);
        c.Gloss(-12, -8, 7, 12, 0.4f, 15);
        c.Pop();
    }
}
