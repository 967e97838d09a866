/*
 * Supplies the fixed colours, sizes and spacing of the interface and paints its sprites on first
 * use. Style values are mapped to colours and font sizes by switches whose last arm covers the
 * unlisted cases. The picture properties keep their sprite in a static field, so later reads share
 * one object; stretchable shapes go through the private Bake, which adds the slicing border, and
 * fixed glyphs are painted directly. Icon asks the sprite library first and turns to FallbackIcon,
 * which caches its painted glyphs by name.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// A new value also needs an arm in ButtonColor, or it looks like Primary, and a check in
/// ButtonTextColor if white text would not read on it.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Success, Danger, Info, Gold }

/// <summary>
/// FontSize and TextColor treat a value without its own arm as Body. UIKit.Label tests the styles
/// separately for bold type, shadow and line spacing, so a new one has to be considered there too.
/// </summary>
public enum TextStyle { Title, Heading, Body, Caption, Small, Button, Counter }

/// <summary>
/// The interface's look: a dark steel palette with warm action colours, text sizes, spacing and
/// the rounded panel and button pictures, painted once per run.
/// </summary>
public static class UITheme
{
    // ------------------------------------------------------------ palette
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.68f);
    /// <summary>
    /// Upper end of the gradient painted into PanelSprite, with PanelBottom as the lower end. Both
    /// are baked into the picture, so they have no effect on it once it is painted.
    /// </summary>
    public static readonly Color PanelTop = Color.FromHex("#27303C");
    public static readonly Color PanelBottom = Color.FromHex("#171C24");
    public static readonly Color PanelRim = Color.FromHex("#4A5668");
    public static readonly Color HeaderTop = Color.FromHex("#323D4C");
    public static readonly Color HeaderBottom = Color.FromHex("#222A35");
    /// <summary>
    /// White at low alpha lightens whatever lies below: a channel of 23 becomes about 37.
    /// </summary>
    public static readonly Color Card = new(1f, 1f, 1f, 0.06f);
    /// <summary>
    /// Black, so unlike Card it darkens what it covers: a channel of 100 drops to 72. Rows use it
    /// for the sunken square behind the icon.
    /// </summary>
    public static readonly Color CardStrong = new(0f, 0f, 0f, 0.28f);
    public static readonly Color Divider = new(1f, 1f, 1f, 0.08f);
    public static readonly Color ViewScrim = new(0.03f, 0.04f, 0.06f, 0.55f);

    public static readonly Color TextTitle = Color.FromHex("#FFFFFF");
    public static readonly Color TextBody = Color.FromHex("#D5DBE3");
    public static readonly Color TextCaption = Color.FromHex("#8E9AAA");
    public static readonly Color TextAccent = Color.FromHex("#FFC845");
    public static readonly Color TextGood = Color.FromHex("#7BD88F");
    public static readonly Color TextBad = Color.FromHex("#FF7A6B");
    /// <summary>
    /// Paired with the Gold button by ButtonTextColor; the other button styles take TextTitle.
    /// </summary>
    public static readonly Color TextDark = Color.FromHex("#2A1606");

    public static readonly Color Primary = Color.FromHex("#F28C28");
    public static readonly Color Secondary = Color.FromHex("#536176");
    public static readonly Color Success = Color.FromHex("#47A84F");
    public static readonly Color Danger = Color.FromHex("#D4473A");
    public static readonly Color Info = Color.FromHex("#3087D9");
    public static readonly Color Gold = Color.FromHex("#E8B424");

    public static readonly Color SliderTrack = new(0f, 0f, 0f, 0.45f);
    /// <summary>
    /// Equal to Primary but written out on its own, so changing Primary does not recolour sliders.
    /// </summary>
    public static readonly Color SliderFill = Color.FromHex("#F28C28");
    public static readonly Color Knob = Color.FromHex("#F4F6F8");

    public static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Success => Success,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Info => Info,
        ButtonStyle.Gold => Gold,
        _ => Primary,
    };

    /// <summary>The label colour that reads on a button colour.</summary>
    public static Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Gold ? TextDark : TextTitle;

    // ------------------------------------------------------------ text
    public const int TitleSize = 34;
    public const int HeadingSize = 26;
    public const int BodySize = 22;
    public const int CaptionSize = 17;
    public const int SmallSize = 15;
    /// <summary>
    /// Has to stay a constant, because UIKit.Button uses it as the default of a parameter.
    /// </summary>
    public const int ButtonSize = 24;
    public const int CounterSize = 22;

    public static int FontSize(TextStyle style) => style switch
    {
        TextStyle.Title => TitleSize,
        TextStyle.Heading => HeadingSize,
        TextStyle.Caption => CaptionSize,
        TextStyle.Small => SmallSize,
        TextStyle.Button => ButtonSize,
        TextStyle.Counter => CounterSize,
        _ => BodySize,
    };

    public static Color TextColor(TextStyle style) => style switch
    {
        TextStyle.Title or TextStyle.Heading or TextStyle.Button or TextStyle.Counter => TextTitle,
        TextStyle.Caption or TextStyle.Small => TextCaption,
        _ => TextBody,
    };

    // ------------------------------------------------------------ spacing and shapes
    public const float SpaceXS = 6f;
    public const float SpaceS = 12f;
    /// <summary>
    /// Also the default inset of dividers and spacing of button rows, so a change moves layouts
    /// that never mention it.
    /// </summary>
    public const float SpaceM = 20f;
    public const float SpaceL = 28f;
    public const float SpaceXL = 40f;

    /// <summary>
    /// The dialog shell derives three things from this: the header strip, the close button's height
    /// on it and the top inset of the body.
    /// </summary>
    public const float HeaderHeight = 76f;
    public const float ButtonHeight = 64f;
    public const float ButtonWidth = 210f;
    public const float CloseSize = 54f;
    public const float RowHeight = 84f;
    /// <summary>
    /// Matches PillSprite: its fixed borders are 46 pixels, drawn at 23, and two of them fill
    /// exactly this height, which gives the chip its round ends.
    /// </summary>
    public const float PillHeight = 46f;
    public const float TabHeight = 52f;

    // Pictures are painted at twice their drawn size and drawn at half, so they stay sharp on big windows.
    public const float SpriteDensity = 2f;

    // ------------------------------------------------------------ pictures
    private static Sprite? panel, header, button, pill, card, circle, knob, close, check, glow, gear;

    /// <summary>The dialog panel: dark steel with a light rim and a soft top sheen.</summary>
    public static Sprite PanelSprite => panel ??= Bake("ui_panel", 22, (p, s, r) =>
    {
        // Here s is the picture's side and r the corner radius in painted pixels, 96 and 44 for
        // the panel. The y axis runs downwards, so the first gradient colour is at the top.
        p.FillRoundedRect(0, 0, s, s, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), PanelTop, PanelBottom));
        p.StrokeRoundedRect(0, 0, s, s, r, 3f, PanelRim with { a = 0.9f });
        // The inner line is inset by 3 and its radius is 3 smaller, 41 instead of 44, so its
        // corners stay concentric with the rim.
        p.StrokeRoundedRect(3, 3, s - 6, s - 6, r - 3, 2f, new Color(1f, 1f, 1f, 0.05f));
    });

    /// <summary>The header strip of a dialog (rounded at the top only through the panel's clip).</summary>
    public static Sprite HeaderSprite => header ??= Bake("ui_header", 20, (p, s, r) =>
    {
        p.FillRoundedRect(0, 0, s, s, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), HeaderTop, HeaderBottom));
        // A faint line near the bottom, from x = 40 to 48 in a picture of 88. It spans the whole
        // stretchable middle, from 42 to 46, so it grows with the header's width.
        p.FillRect(r, s - 4, s - 2 * r, 2, new Color(1f, 1f, 1f, 0.06f));
    });

    /// <summary>White button body to tint: lighter top, darker lip at the bottom.</summary>
    public static Sprite ButtonSprite => button ??= Bake("ui_button", 16, (p, s, r) =>
    {
        var lip = new Color(0.55f, 0.55f, 0.55f, 1f);
        // The lip fills the full shape first and the body then covers all but the lowest 10
        // pixels. Drawn at half size that is 5, the bottom inset UIKit.Button gives its label. The
        // strip lies inside the sliced border, so it keeps its height on taller buttons.
        p.FillRoundedRect(0, 0, s, s, r, lip);
        p.FillRoundedRect(0, 0, s, s - 10, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, s - 10), new Color(1f, 1f, 1f), new Color(0.84f, 0.84f, 0.84f)));
        p.StrokeRoundedRect(2, 2, s - 4, s - 14, r - 2, 2f, new Color(1f, 1f, 1f, 0.35f));
    });

    /// <summary>A capsule for counters and chips (tint freely).</summary>
    public static Sprite PillSprite => pill ??= Bake("ui_pill", 22, (p, s, r) =>
    {
        p.FillRoundedRect(0, 0, s, s, r, Color.white);
    });

    /// <summary>A flat rounded card inside panels (tint freely).</summary>
    public static Sprite CardSprite => card ??= Bake("ui_card", 14, (p, s, r) =>
    {
        p.FillRoundedRect(0, 0, s, s, r, Color.white);
    });

    /// <summary>
    /// The radius of 63 leaves one pixel free on each side of the 128 wide picture. It has no
    /// slicing border, so it is meant to be drawn whole and square.
    /// </summary>
    public static Sprite CircleSprite => circle ??= SpritePainter.Bake("ui_circle", 128, 128, p => p.FillCircle(new Vector2(64, 64), 63, Color.white));

    public static Sprite KnobSprite => knob ??= SpritePainter.Bake("ui_knob", 96, 96, p =>
    {
        // The shadow is painted first, larger and 6 lower than the face. It ends at 94 and the
        // face at 86, so 8 pixels show beneath the knob.
        p.FillCircle(new Vector2(48, 52), 42, new Color(0f, 0f, 0f, 0.35f));
        p.FillCircle(new Vector2(48, 46), 40, Paint.Linear(new Vector2(0, 8), new Vector2(0, 88), Color.white, new Color(0.82f, 0.84f, 0.87f)));
    });

    public static Sprite CloseGlyph => close ??= SpritePainter.Bake("ui_close", 64, 64, p =>
    {
        p.Line(new Vector2(18, 18), new Vector2(46, 46), 8f, Color.white);
        p.Line(new Vector2(46, 18), new Vector2(18, 46), 8f, Color.white);
    });

    public static Sprite GearGlyph => gear ??= SpritePainter.Bake("ui_gear", 64, 64, p =>
    {
        var c = new Vector2(32, 32);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Points outwards along the tooth, the first one straight up, and n is the sideways
            // half width. The tooth for i = 0 runs from y = 18 to y = 3 and narrows from 11 wide
            // to 8.8.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var n = new Vector2(-d.Y, d.X) * 5.5f;
            p.FillPolygon([c + d * 14 - n, c + d * 29 - n * 0.8f, c + d * 29 + n * 0.8f, c + d * 14 + n], Color.white);
        }
        // Painted over the teeth: their inner ends start 14 from the centre, inside the ring's 9
        // to 22, so no seams show and the hole stays open.
        p.FillRing(c, 9, 22, Color.white);
    });

    public static Sprite CheckGlyph => check ??= SpritePainter.Bake("ui_check", 64, 64, p =>
        p.Polyline([new Vector2(14, 34), new Vector2(27, 47), new Vector2(51, 19)], 8f, Color.white));

    /// <summary>A soft radial glow behind titles and rewards.</summary>
    public static Sprite GlowSprite => glow ??= SpritePainter.Bake("ui_glow", 128, 128, p =>
        p.FillCircle(new Vector2(64, 64), 64, Paint.Radial(new Vector2(64, 64), 64, new Color(1f, 1f, 1f, 0.55f), new Color(1f, 1f, 1f, 0f))));

    /// <summary>
    /// Paints a square with a nine-slice border. Radius 22 becomes 44 pixels, the side 44 * 2 + 8 =
    /// 96 and the border 46, which clears the curve by 2. The stretchable middle is 4 pixels wide
    /// whatever the radius.
    /// </summary>
    private static Sprite Bake(string name, int radius, Action<SpritePainter, int, int> draw)
    {
        int r = (int)(radius * SpriteDensity);
        int size = r * 2 + 8;
        return SpritePainter.Bake(name, size, size, p => draw(p, size, r), new Vector4(r + 2, r + 2, r + 2, r + 2));
    }

    // ------------------------------------------------------------ icons

    /// <summary>
    /// A named icon from the sprite library; until the library holds it, a simple painted glyph
    /// of the same meaning (or a neutral disc) stands in.
    /// </summary>
    public static Sprite Icon(string name)
    {
        var lib = SpriteLibManager.instance;
        // A missing library, an unknown name and an entry without a texture all lead to the
        // fallback. The result is not remembered here, so a later call finds the real icon once it
        // is loaded.
        if (lib is not null && lib.dicSprite.TryGetValue(name, out var s) && s.texture is not null) return s;
        return FallbackIcon(name);
    }

    /// <summary>
    /// Keyed by the requested name, so two unknown names get two sprites that look the same.
    /// </summary>
    private static readonly Dictionary<string, Sprite> fallbackIcons = new();

    /// <summary>
    /// Paints on the first request for a name and returns the same sprite afterwards. The name must
    /// not be null, since the dictionary lookup throws on it.
    /// </summary>
    public static Sprite FallbackIcon(string name)
    {
        if (fallbackIcons.TryGetValue(name, out var s)) return s;
        s = SpritePainter.Bake("fallback_" + name, 96, 96, p => PaintFallback(p, name));
        fallbackIcons[name] = s;
        return s;
    }

    /// <summary>
    /// Paints on a 96 by 96 square. Names match exactly, including case; the shapes are laid down
    /// back to front, so the order of calls within a case matters.
    /// </summary>
    private static void PaintFallback(SpritePainter p, string name)
    {
        var c = new Vector2(48, 48);
        switch (name)
        {
            case "icon_gold":
                Coin(p, Color.FromHex("#FFD54A"), Color.FromHex("#C98A12"));
                p.FillStar(c, 18, 8, 5, Color.FromHex("#FFF3B0"));
                break;
            case "icon_dollar":
                Coin(p, Color.FromHex("#6BD46B"), Color.FromHex("#2E8B3A"));
                p.FillRoundedRect(38, 30, 20, 36, 6, Color.FromHex("#E8FFE0"));
                // The bar runs from y = 22 to 74 over a block from 30 to 66, so it sticks out by 8
                // at both ends.
                p.FillRect(45, 22, 6, 52, Color.FromHex("#E8FFE0"));
                break;
            case "icon_energy":
                p.FillCircle(c, 44, Color.FromHex("#1E5FA8"));
                p.FillPolygon([new Vector2(54, 10), new Vector2(24, 54), new Vector2(46, 54), new Vector2(40, 86), new Vector2(72, 40), new Vector2(50, 40)], Color.FromHex("#FFE04A"));
                break;
            case "icon_star":
                // A slightly larger, darker star 4 lower goes down first and shows as an edge
                // beneath the bright one.
                p.FillStar(new Vector2(48, 52), 46, 20, 5, Color.FromHex("#B07A10"));
                p.FillStar(c, 44, 19, 5, Paint.Linear(new Vector2(0, 8), new Vector2(0, 88), Color.FromHex("#FFF08A"), Color.FromHex("#F2A91C")));
                break;
            case "icon_lock":
                // The shackle is a full ring from y = 14 to 66; the body painted next starts at 40
                // and hides its lower half.
                p.FillRing(new Vector2(48, 40), 16, 26, Color.FromHex("#9AA4B0"));
                p.FillRoundedRect(18, 40, 60, 46, 10, Color.FromHex("#C9D1DA"));
                p.FillCircle(new Vector2(48, 60), 7, Color.FromHex("#4A5563"));
                break;
            case "icon_video":
                p.FillRoundedRect(8, 20, 80, 56, 14, Color.FromHex("#3087D9"));
                p.FillPolygon([new Vector2(40, 34), new Vector2(62, 48), new Vector2(40, 62)], Color.white);
                break;
            case "icon_army":
                p.FillCircle(new Vector2(48, 30), 18, Color.FromHex("#C9D1DA"));
                p.FillRoundedRect(20, 52, 56, 38, 18, Color.FromHex("#C9D1DA"));
                break;
            default:
                // A prefix test, so all chest names without a case of their own share this one
                // picture.
                if (name.StartsWith("icon_chest", StringComparison.Ordinal))
                {
                    p.FillRoundedRect(10, 30, 76, 56, 10, Color.FromHex("#8A5426"));
                    p.FillRoundedRect(10, 22, 76, 26, 10, Color.FromHex("#B06F33"));
                    p.FillRect(10, 46, 76, 6, Color.FromHex("#E0B040"));
                    // The clasp comes last because it overlaps both the lid, which ends at 48, and
                    // the band from 46 to 52.
                    p.FillRoundedRect(40, 40, 16, 20, 4, Color.FromHex("#FFD54A"));
                }
                else
                {
                    p.FillCircle(c, 40, new Color(1f, 1f, 1f, 0.25f));
                }
                break;
        }
    }

    /// <summary>
    /// The face is smaller and 4 higher than the rim disc, so it ends at 88 against 94 and the rim
    /// shows as a thick lower edge. The ring from 32 to 36 lies within the face.
    /// </summary>
    private static void Coin(SpritePainter p, Color face, Color rim)
    {
        p.FillCircle(new Vector2(48, 50), 44, rim);
        p.FillCircle(new Vector2(48, 46), 42, face);
        p.FillRing(new Vector2(48, 46), 32, 36, rim with { a = 0.45f });
    }
}
