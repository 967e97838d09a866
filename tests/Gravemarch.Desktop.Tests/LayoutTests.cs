/*
 * Checks the desktop window's pure layout and timing code without opening a window: the
 * letterboxed drawing area, the mapping of window points into it, line breaking of text, and the
 * screenshot schedule.
 */
namespace Gravemarch.Desktop.Tests;

public class LayoutTests
{
    /// <summary>
    /// At 1600x720 the height limits the area: 720 * 16 / 9 = 1280 wide, leaving (1600 - 1280) / 2
    /// = 160 on each side. A 1x1 window must still get a 1x1 area, not a height of zero.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1600, 720, 160, 0, 1280, 720)]   // wide window: bars left and right
    [InlineData(1280, 1000, 0, 140, 1280, 720)]  // tall window: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_drawing_area_is_the_largest_centred_16_by_9_rect(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(160f, 0f, 0f, 720f)]     // top-left of the area
    [InlineData(160f, 720f, 0f, 0f)]     // bottom-left
    [InlineData(1440f, 360f, 1280f, 360f)]
    [InlineData(100f, 100f, -60f, 620f)] // over the left bar: outside the area
    public void Window_points_map_into_the_area_with_y_up(float wx, float wy, float sx, float sy)
    {
        var area = Letterbox.Fit(1600, 720);
        Assert.Equal(new Vector2(sx, sy), area.ToScreen(new Vector2(wx, wy)));
        Assert.Equal(0, area.GlBottom(720));
        // GlBottom measures from the window's bottom edge: 1000 - 140 - 720 = 140.
        Assert.Equal(140, Letterbox.Fit(1280, 1000).GlBottom(1000));
    }

    /// <summary>
    /// A fixed 10 units per character, whatever the size, makes widths easy to count: "hold the" is
    /// exactly 80 and must still fit in 80.
    /// </summary>
    private static float TenPerChar(string s, float size) => s.Length * 10f;

    [Theory]
    [InlineData("hold the wall", 200f, true, new[] { "hold the wall" })]
    [InlineData("hold the wall", 80f, true, new[] { "hold the", "wall" })]
    [InlineData("hold the wall", 80f, false, new[] { "hold the wall" })]
    [InlineData("one\ntwo three", 1000f, false, new[] { "one", "two three" })]
    [InlineData("a\r\n\nb", 1000f, true, new[] { "a", "", "b" })]
    [InlineData("barricades up", 40f, true, new[] { "barr", "icad", "es", "up" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Text_breaks_at_newlines_then_words_then_letters(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, 16f, width, wrap, TenPerChar));
    }

    [Fact]
    public void Screenshots_come_once_per_second_of_play_and_a_stall_gives_one()
    {
        var s = new ScreenshotSchedule("/shots");
        Assert.Null(s.Due(0.5));
        Assert.Equal(Path.Combine("/shots", "shot_0001.png"), s.Due(1.0));
        Assert.Null(s.Due(1.5));
        // The seconds 2, 3 and 4 have all passed by now but give one shot, numbered without a gap.
        // The next is due at 5.0, the next whole second, not at 5.7.
        Assert.Equal(Path.Combine("/shots", "shot_0002.png"), s.Due(4.7));
        Assert.Null(s.Due(4.9));
        Assert.Equal(Path.Combine("/shots", "shot_0003.png"), s.Due(5.0));
        Assert.Equal(Path.Combine("/shots", "final.png"), s.FinalPath);
    }
}
