using Raylib_cs;

namespace Gravemarch.Desktop;

/// <summary>The window's icon, painted here: a gravestone on a wall under a red moon.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Paint()
    {
        var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var night = new Color(24, 30, 38, 255);
        var moon = new Color(196, 58, 46, 255);
        var stone = new Color(150, 156, 162, 255);
        var shade = new Color(96, 102, 110, 255);
        var grass = new Color(70, 110, 52, 255);
        // Rounded tile: a square with its corners cut by circles.
        const int r = 12;
        Raylib.ImageDrawRectangle(ref img, r, 0, Size - 2 * r, Size, night);
        Raylib.ImageDrawRectangle(ref img, 0, r, Size, Size - 2 * r, night);
        foreach (var (cx, cy) in new[] { (r, r), (Size - r - 1, r), (r, Size - r - 1), (Size - r - 1, Size - r - 1) })
            Raylib.ImageDrawCircle(ref img, cx, cy, r, night);
        Raylib.ImageDrawCircle(ref img, 46, 17, 9, moon);
        // The wall with three battlements along the bottom.
        Raylib.ImageDrawRectangle(ref img, 4, 46, 56, 12, shade);
        for (int i = 0; i < 3; i++) Raylib.ImageDrawRectangle(ref img, 6 + i * 20, 40, 12, 6, shade);
        Raylib.ImageDrawRectangle(ref img, 4, 56, 56, 3, grass);
        // The gravestone: an arch over a block, a cross cut in it.
        Raylib.ImageDrawCircle(ref img, 26, 26, 11, stone);
        Raylib.ImageDrawRectangle(ref img, 15, 26, 23, 24, stone);
        Raylib.ImageDrawRectangle(ref img, 25, 18, 3, 16, shade);
        Raylib.ImageDrawRectangle(ref img, 20, 23, 13, 3, shade);
        return img;
    }

    public static void Apply()
    {
        var img = Paint();
        try
        {
            Raylib.SetWindowIcon(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
