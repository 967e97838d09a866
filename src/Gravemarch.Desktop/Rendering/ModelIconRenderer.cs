/*
 * Turns a unit or item id into a Sprite: IconFigures supplies a RenderList at double size, the
 * scene renderer draws it into a render texture, and Halve shrinks the pixels read back into a new
 * engine texture. The render texture is kept between calls and replaced when the requested size
 * changes. targetSize records its side in pixels, with 0 meaning none is held.
 */
using Gravemarch.Engine;
using Gravemarch.Game.Content.Icons;
using Raylib_cs;
using EngineTexture = Gravemarch.Engine.Texture2D;

namespace Gravemarch.Desktop;

/// <summary>
/// Renders unit and item figures into an off-screen target at twice the icon's size and reads them
/// back, halved, as straight-alpha pictures: the halving is the anti-aliasing.
/// </summary>
internal sealed unsafe class ModelIconRenderer(SceneRenderer scene) : IUnitIconSource, IDisposable
{
    private RenderTexture2D target;
    private int targetSize;

    public Sprite? BakeUnitIcon(string armyId, int size) => Render(IconFigures.ForUnit(armyId, size * 2), armyId, size);

    public Sprite? BakeItemIcon(string itemId, int size) => Render(IconFigures.ForItem(itemId, size * 2), itemId, size);

    private Sprite? Render(RenderList? list, string name, int size)
    {
        if (list is null) return null;
        int big = size * 2;
        if (targetSize != big)
        {
            if (targetSize > 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(big, big);
            targetSize = big;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        scene.DrawOffscreen(list);
        // Ending texture mode flushes raylib's pending batch into the target, so the read-back has
        // to come after it.
        Raylib.EndTextureMode();

        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Halve steps four bytes a pixel with alpha last, so any other format is converted
            // first.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var tex = new EngineTexture(name, size, size);
            Halve(new ReadOnlySpan<byte>(img.Data, big * big * 4), big, tex.pixels);
            return new Sprite(name, tex);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Averages each 2 × 2 block, weighting colour by coverage so edges do not darken; the target's
    /// rows run bottom-up, the engine's top-down.
    /// </summary>
    internal static void Halve(ReadOnlySpan<byte> src, int big, byte[] into)
    {
        int size = big / 2;
        for (int y = 0; y < size; y++)
        {
            // With big = 8, output row 0 takes source rows 6 and 7, and output row 3 takes rows 0
            // and 1.
            int sy = big - 2 - y * 2;
            for (int x = 0; x < size; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < 4; k++)
                {
                    int i = ((sy + (k >> 1)) * big + x * 2 + (k & 1)) * 4;
                    int al = src[i + 3];
                    r += src[i] * al;
                    g += src[i + 1] * al;
                    b += src[i + 2] * al;
                    a += al;
                }
                int o = (y * size + x) * 4;
                // A fully clear block has no colour to weigh, and dividing by its zero alpha sum
                // would throw.
                if (a == 0)
                {
                    into[o] = into[o + 1] = into[o + 2] = into[o + 3] = 0;
                    continue;
                }
                into[o] = (byte)(r / a);
                into[o + 1] = (byte)(g / a);
                into[o + 2] = (byte)(b / a);
                // Adding 2 rounds to nearest: four opaque pixels sum to 1020 and give 255, a
                // single one gives 64.
                into[o + 3] = (byte)((a + 2) / 4);
            }
        }
    }

    public void Dispose()
    {
        if (targetSize > 0) Raylib.UnloadRenderTexture(target);
        // Zero marks the target as gone, so a second Dispose does not unload it again.
        targetSize = 0;
    }
}
