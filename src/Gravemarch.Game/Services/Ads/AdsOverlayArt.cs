using Gravemarch.Engine.UI;
using Gravemarch.Game.Content.Scenes;

namespace Gravemarch.Game.Services.Ads;

/// <summary>The pictures of the sponsored-video stand-in, painted once per run on first use.</summary>
internal static class AdsOverlayArt
{
    private static readonly Color Shade = Color.FromHex("#0C0910");
    private static readonly Color Rim = Color.FromHex("#5A2C3A");

    private static Sprite? film;
    private static readonly Sprite?[] poses = new Sprite?[2];

    /// <summary>The dusk over the walled base, without the dead: they walk over it as separate pictures.</summary>
    public static Sprite Film() => film ??= DuskArt.Boot();

    /// <summary>A shambling silhouette facing left, in one of two strides.</summary>
    public static Sprite Marcher(int pose)
    {
        pose = pose & 1;
        return poses[pose] ??= SpritePainter.Bake("ads_marcher_" + pose, 56, 84, p => PaintMarcher(p, pose));
    }

    private static void PaintMarcher(SpritePainter p, int pose)
    {
        // Painter space runs top-down: feet at the bottom row.
        var feet = new Vector2(30, 82);
        var hip = new Vector2(30, 50);
        var neck = new Vector2(24, 22);
        float stride = pose == 0 ? 10 : -6;
        p.Line(hip, feet + new Vector2(-stride, 0), 7, Shade);
        p.Line(hip, feet + new Vector2(stride * 0.6f, 0), 7, Shade);
        // A faint warm edge on the back lifts the figure off the dark ground.
        p.Line(hip + new Vector2(2, 0), neck + new Vector2(2, 0), 14, Rim);
        p.Line(hip, neck, 14, Shade);
        p.FillCircle(neck + new Vector2(-2, -9), 8.5f, Rim);
        p.FillCircle(neck + new Vector2(-3, -9), 8, Shade);
        // Arms reach for the wall ahead.
        float sway = pose == 0 ? -2 : 3;
        p.Line(neck + new Vector2(0, 4), neck + new Vector2(-22, 2 + sway), 5, Shade);
        p.Line(neck + new Vector2(2, 8), neck + new Vector2(-20, 10 - sway), 5, Shade);
    }
}
