/*
 * Checks how a canvas derives its scale factor from the window size, and how that factor reaches
 * the canvas size and the screen position of its children. UiTest.Host sets the window before each
 * canvas is created. The first test covers fixed sizes and match values, the second changes
 * settings on a live canvas.
 */
using Gravemarch.Engine.UI;

namespace Gravemarch.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The width and height ratios to 1280 × 720 are blended as width^(1 - match) × height^match,
    /// so 0 follows the width and 1 the height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 0.5f, 1.192570f)] // sqrt(1 × 1024/720)
    [InlineData(1280, 1024, 1f, 1.422222f)]
    [InlineData(2560, 1080, 0f, 2f)]
    [InlineData(2560, 1080, 0.5f, 1.732051f)] // sqrt(2 × 1.5)
    [InlineData(2560, 1080, 1f, 1.5f)]
    public void Match_width_or_height_blends_in_log_space(int w, int h, float match, float expected)
    {
        UiTest.Host(w, h);
        // The full name is needed because plain UI would mean this test namespace.
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas", 0, match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
        // A panel anchored to the top-right corner stays on screen at every size.
        var img = Gravemarch.Engine.UI.UI.CreateImage("corner", canvas.transform, Color.white);
        img.rectTransform.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var screen = img.rectTransform.screenRect;
        // Offsets scale too: at 1920 with factor 1.5 the right edge is 1905.
        Assert.Equal(w - 10 * expected, screen.xMax, 2);
        Assert.Equal(h - 10 * expected, screen.yMax, 2);
    }

    [Fact]
    public void Changing_the_scaler_or_the_window_updates_the_canvas()
    {
        UiTest.Host(1920, 1080);
        var canvas = Gravemarch.Engine.UI.UI.CreateCanvas("Canvas", 0, 0f);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(1280f, canvas.size.X, 2);
        // No tick runs between a change and its check. 1920 / 960 gives 2; constant pixel size
        // then ignores the reference.
        scaler.referenceResolution = new Vector2(960, 540);
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(960f, canvas.size.X, 2);
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Assert.Equal(1f, canvas.scaleFactor, 4);
        Screen.width = 800;
        Assert.Equal(800f, canvas.size.X, 2);
    }
}
