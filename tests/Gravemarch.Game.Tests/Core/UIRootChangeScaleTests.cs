/*
 * Checks that instantiating a UIRootChangeScale sets matchWidthOrHeight on its canvas scalers from
 * the screen's width divided by its height: 1 from 1280x720 upwards, 0 for narrower screens.
 */
using Gravemarch.Engine.UI;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Core;

public class UIRootChangeScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]   // 1.7778 is at least the reference
    [InlineData(2560, 1080, 1f)]
    [InlineData(1280, 1024, 0f)]
    [InlineData(1024, 768, 0f)]
    public void Wide_screens_match_height_and_narrow_ones_width(int w, int h, float expected)
    {
        new GameHost(new HostOptions { strict = true });
        Screen.width = w;
        Screen.height = h;
        var scaler = new GameObject("c", new RectTransform()).AddComponent<CanvasScaler>();
        // Starts at 0.5, which no case expects, so a scaler left untouched fails.
        scaler.matchWidthOrHeight = 0.5f;
        var t = new Template("root", () =>
        {
            var go = new GameObject("root");
            go.AddComponent<UIRootChangeScale>().canvasScalers = [scaler];
            return go;
        });
        EngineObject.Instantiate(t);
        Assert.Equal(expected, scaler.matchWidthOrHeight);
        // The screen size is static and outlives the test.
        Screen.width = 1280;
        Screen.height = 720;
    }
}
