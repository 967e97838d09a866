using Gravemarch.Engine.UI;
using Gravemarch.Game.UI.Framework;

namespace Gravemarch.Showcase;

/// <summary>The gallery's own pictures, painted once per run.</summary>
internal static class UiGalleryArt
{
    private static Sprite? background, wheel, pointer, box, bar, tube, ring;

    /// <summary>Dusk over the wasteland: a dark blue-green gradient with a low warm glow.</summary>
    public static Sprite Background => background ??= SpritePainter.Bake("gallery_background", 128, 72, p =>
    {
        p.FillRect(0, 0, 128, 72, Paint.Linear(new Vector2(0, 0), new Vector2(0, 72), Color.FromHex("#26384A"), Color.FromHex("#10181A")));
        p.FillCircle(new Vector2(98, 60), 54, Paint.Radial(new Vector2(98, 60), 54, new Color(1f, 0.62f, 0.3f, 0.22f), new Color(1f, 0.62f, 0.3f, 0f)));
        p.FillCircle(new Vector2(18, 8), 40, Paint.Radial(new Vector2(18, 8), 40, new Color(0.45f, 0.7f, 1f, 0.12f), new Color(0.45f, 0.7f, 1f, 0f)));
    });

    /// <summary>A prize wheel of eight coloured wedges with a rim of studs and a hub.</summary>
    public static Sprite Wheel => wheel ??= SpritePainter.Bake("gallery_wheel", 256, 256, p =>
    {
        var c = new Vector2(128, 128);
        Color[] wedges =
        [
            Color.FromHex("#F28C28"), Color.FromHex("#2C3A4A"), Color.FromHex("#47A84F"), Color.FromHex("#2C3A4A"),
            Color.FromHex("#3087D9"), Color.FromHex("#2C3A4A"), Color.FromHex("#D4473A"), Color.FromHex("#2C3A4A"),
        ];
        p.FillCircle(c, 127, Color.FromHex("#6B4A1E"));
        p.FillCircle(c, 121, Color.FromHex("#E8B424"));
        for (int i = 0; i < wedges.Length; i++) p.FillPie(c, 110, i * 45f, 45f, wedges[i]);
        for (int i = 0; i < wedges.Length; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            p.Line(c + d * 24, c + d * 110, 3f, new Color(0f, 0f, 0f, 0.35f));
            float mid = a + MathF.PI / 8f;
            var m = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
            p.FillStar(c + m * 76, 14, 6, 5, new Color(1f, 1f, 1f, i % 2 == 0 ? 0.95f : 0.55f), mid * Mathf.Rad2Deg);
            p.FillCircle(c + d * 116, 4.5f, Color.FromHex("#FFF3B0"));
        }
        p.FillCircle(c, 26, Color.FromHex("#6B4A1E"));
        p.FillCircle(c, 22, Paint.Linear(new Vector2(0, 106), new Vector2(0, 150), Color.FromHex("#FFE27A"), Color.FromHex("#C98A12")));
    });

    /// <summary>The wheel's marker: a gold triangle pointing down.</summary>
    public static Sprite Pointer => pointer ??= SpritePainter.Bake("gallery_pointer", 48, 56, p =>
    {
        p.FillPolygon([new Vector2(4, 6), new Vector2(44, 6), new Vector2(24, 52)], Color.FromHex("#6B4A1E"));
        p.FillPolygon([new Vector2(9, 10), new Vector2(39, 10), new Vector2(24, 44)], Color.FromHex("#FFD54A"));
    });

    /// <summary>A check box well (tint freely).</summary>
    public static Sprite Box => box ??= SpritePainter.Bake("gallery_box", 64, 64, p =>
    {
        p.FillRoundedRect(2, 2, 60, 60, 14, new Color(0f, 0f, 0f, 0.5f));
        p.StrokeRoundedRect(2, 2, 60, 60, 14, 3f, new Color(1f, 1f, 1f, 0.35f));
    }, new Vector4(18, 18, 18, 18));

    /// <summary>A glossy bar body for health and progress fills (tint freely).</summary>
    public static Sprite Bar => bar ??= SpritePainter.Bake("gallery_bar", 256, 32, p =>
    {
        p.FillRoundedRect(0, 0, 256, 32, 10, Color.white);
        p.FillRoundedRect(4, 3, 248, 11, 6, new Color(1f, 1f, 1f, 0.35f));
        p.FillRect(0, 24, 256, 8, new Color(0f, 0f, 0f, 0.18f));
    });

    /// <summary>A tall rounded tube for vertical gauges (tint freely).</summary>
    public static Sprite Tube => tube ??= SpritePainter.Bake("gallery_tube", 32, 128, p =>
    {
        p.FillRoundedRect(0, 0, 32, 128, 12, Color.white);
        p.FillRoundedRect(5, 6, 9, 116, 5, new Color(1f, 1f, 1f, 0.35f));
    });

    /// <summary>A thick ring for the cool-down dial (tint freely).</summary>
    public static Sprite Ring => ring ??= SpritePainter.Bake("gallery_ring", 128, 128, p =>
        p.FillRing(new Vector2(64, 64), 44, 62, Color.white));

    /// <summary>Colour of a grid cell's well by position, so the grid reads as a rarity spread.</summary>
    public static Color Rarity(int i) => (i % 7) switch
    {
        0 or 3 => Color.FromHex("#3A4656"),
        1 or 5 => Color.FromHex("#2D5A3A"),
        2 => Color.FromHex("#24466E"),
        4 => Color.FromHex("#563070"),
        _ => Color.FromHex("#7A5A14"),
    };

    public static Color Track => UITheme.SliderTrack;
}
