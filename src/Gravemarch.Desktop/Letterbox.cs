namespace Gravemarch.Desktop;

/// <summary>
/// The 16:9 drawing area centred in a window of any shape, with bars on the other sides.
/// x, y are the top-left corner in window pixels (raylib's coordinates).
/// </summary>
public readonly record struct Letterbox(int x, int y, int width, int height)
{
    public const float Aspect = 16f / 9f;

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) in the engine's screen space: inside the area, origin bottom-left.</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 window) =>
        new(window.X - x, height - (window.Y - y));

    /// <summary>Bottom edge of the area in OpenGL's window coordinates (origin bottom-left).</summary>
    public int GlBottom(int windowHeight) => windowHeight - (y + height);
}
