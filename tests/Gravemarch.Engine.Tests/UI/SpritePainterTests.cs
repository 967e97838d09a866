/*
 * Paints small shapes and checks single pixels for coverage and colour. Pixels are sampled at
 * their centres, so pixel 16 stands for 16.5, and y runs down the image, unlike in the canvas
 * tests. Expected values at edges are ranges, because coverage there is partial.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class SpritePainterTests
{
    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_soft_at_the_edge()
    {
        var p = new SpritePainter("c", 32, 32);
        p.FillCircle(new Vector2(16, 16), 10.25f, Color.red);
        var tex = p.Apply();
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(16, 16));
        Assert.Equal(0f, tex.GetPixel(2, 2).a);
        Assert.Equal(0f, tex.GetPixel(16, 28).a);
        // Pixel 25's centre (25.5, 16.5) is 0.74 inside the edge; pixel 26's is 0.26 outside it: a quarter covered.
        Assert.Equal(1f, tex.GetPixel(25, 16).a, 2);
        Assert.InRange(p.GetPixel(26, 16).a, 0.15f, 0.35f);
        Assert.Equal(1, tex.version);
    }

    /// <summary>
    /// The tip pixel is 10.5 from the centre, beyond the inner radius of 6, so it is covered only
    /// if a tip points straight up.
    /// </summary>
    [Theory]
    [InlineData(5, 16, 5, true)] // a tip straight up
    [InlineData(5, 16, 16, true)] // the centre
    [InlineData(5, 4, 6, false)] // the corner between tips
    [InlineData(4, 16, 5, true)]
    public void Stars_and_polygons_cover_their_inside(int tips, int x, int y, bool covered)
    {
        var p = new SpritePainter("s", 32, 32);
        p.FillStar(new Vector2(16, 16), 14, 6, tips, Color.white);
        Assert.Equal(covered, p.GetPixel(x, y).a > 0.5f);
    }

    [Fact]
    public void Shapes_blend_over_each_other_and_gradients_run_end_to_end()
    {
        var p = new SpritePainter("g", 64, 8);
        p.FillRect(0, 0, 64, 8, Paint.Linear(new Vector2(0, 0), new Vector2(64, 0), Color.black, Color.white));
        // The gradient is read at pixel centres: 0.5 / 64 is about 0.008, 63.5 / 64 about 0.992
        // and 32.5 / 64 about 0.508.
        Assert.InRange(p.GetPixel(0, 4).r, 0f, 0.02f);
        Assert.InRange(p.GetPixel(63, 4).r, 0.98f, 1f);
        Assert.InRange(p.GetPixel(32, 4).r, 0.48f, 0.52f);
        p.FillRoundedRect(0, 0, 64, 8, 2, new Color(1, 0, 0, 0.5f));
        var c = p.GetPixel(0, 4);
        Assert.Equal(1f, c.a, 3);
        // Half red over almost black gives 0.5 + 0.5 × 0.008, about 0.504, while the opaque ground
        // keeps alpha at 1.
        Assert.InRange(c.r, 0.49f, 0.52f);
        // The line is 2 wide around y 4 and covers rows 3 and 4, so row 0 must keep this colour.
        var away = p.GetPixel(40, 0);
        p.Line(new Vector2(0, 4), new Vector2(64, 4), 2, Color.blue);
        Assert.Equal(1f, p.GetPixel(40, 4).b, 2);
        Assert.Equal(away, p.GetPixel(40, 0));
    }

    [Fact]
    public void Rings_leave_their_middle_empty_and_pies_stop_at_their_angle()
    {
        var p = new SpritePainter("r", 40, 40);
        p.FillRing(new Vector2(20, 20), 10, 16, Color.white);
        Assert.Equal(0f, p.GetPixel(20, 20).a);
        Assert.Equal(1f, p.GetPixel(20, 7).a);
        var q = new SpritePainter("pie", 40, 40);
        q.FillPie(new Vector2(20, 20), 18, 0, 90, Color.white); // top to the right, clockwise on the image
        // Seen from the centre, this pixel lies at 45 degrees. The two below lie at 315 and 135
        // degrees, outside the slice.
        Assert.Equal(1f, q.GetPixel(27, 12).a);
        Assert.Equal(0f, q.GetPixel(12, 12).a);
        Assert.Equal(0f, q.GetPixel(27, 27).a);
    }

    [Fact]
    public void A_rounded_panel_is_a_sliced_sprite_with_its_corners_as_border()
    {
        var s = SpritePainter.RoundedPanel("panel", 12, Color.white, Color.black, 2);
        Assert.Equal(28, s.width);
        // The border is the radius of 12 plus 1, and 13 + 2 + 13 gives the width of 28, leaving a
        // middle of two pixels to stretch.
        Assert.Equal(new Vector4(13, 13, 13, 13), s.border);
        Assert.Equal(0f, s.texture!.GetPixel(0, 0).a);
        Assert.Equal(new Color(1, 1, 1, 1), s.texture.GetPixel(14, 14));
        Assert.True(s.texture.GetPixel(14, 0).r < 0.5f);
    }
}
