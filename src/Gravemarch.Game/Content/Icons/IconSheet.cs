/*
 * Builds a contact sheet of icons in two passes over one texture. Build drops sprites without a
 * texture and repeats of the same one, sizes the grid, and paints the panel and empty cells
 * through a SpritePainter. BlitScaled then blends each icon straight into the sheet's pixel array,
 * so the cells have to be painted and applied first.
 */
namespace Gravemarch.Game.Content.Icons;

/// <summary>Lays icons out on one dark-panel texture to look at the whole set at once.</summary>
public static class IconSheet
{
    private static readonly Color Panel = Color.FromHex("#161A23");
    private static readonly Color Cell = Color.FromHex("#262C3A");

    /// <summary>
    /// One cell per distinct picture (aliases skipped), <paramref name="cell"/> pixels each (0 = the
    /// icons' own size; smaller cells are box-filtered down, to judge how icons read small).
    /// </summary>
    public static Texture2D Build(IReadOnlyList<Sprite> icons, int cell = 0, int columns = 12)
    {
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        // Compares texture objects, not contents: aliases share one Texture2D, so the second Add
        // returns false and the sprite is dropped.
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var list = icons.Where(s => s.texture is not null && seen.Add(s.texture)).ToList();
        // Zero or less takes the widest icon's width, or 64 when the list is empty, since Max
        // would throw.
        if (cell <= 0) cell = list.Count > 0 ? list.Max(s => s.width) : 64;
        int pad = Math.Max(2, cell / 16);
        // Division rounded up, with at least one row: 25 icons in 12 columns give (25 + 11) / 12 =
        // 3.
        int rows = Math.Max(1, (list.Count + columns - 1) / columns);
        int w = columns * (cell + pad) + pad, h = rows * (cell + pad) + pad;
        var sheet = new Texture2D("IconSheet", w, h);
        var painter = new Engine.UI.SpritePainter(sheet);
        painter.Clear(Panel);
        for (int i = 0; i < list.Count; i++)
        {
            int x = pad + (i % columns) * (cell + pad), y = pad + (i / columns) * (cell + pad);
            painter.FillRoundedRect(x, y, cell, cell, cell / 10f, Cell);
        }
        painter.Apply();
        for (int i = 0; i < list.Count; i++)
        {
            int x = pad + (i % columns) * (cell + pad), y = pad + (i / columns) * (cell + pad);
            BlitScaled(list[i].texture!, sheet, x, y, cell);
        }
        sheet.Apply();
        return sheet;
    }

    /// <summary>Draws <paramref name="src"/> into a cell, averaging the source pixels under each target pixel.</summary>
    private static void BlitScaled(Texture2D src, Texture2D dst, int ox, int oy, int cell)
    {
        var sp = src.pixels;
        var dp = dst.pixels;
        float fx = src.width / (float)cell, fy = src.height / (float)cell;
        for (int y = 0; y < cell; y++)
        {
            // Taking at least one source row lets small icons be enlarged: 32 rows in a 64 pixel
            // cell give fy 0.5, and target row 1 reads source row 0.
            int sy0 = (int)(y * fy), sy1 = Math.Max(sy0 + 1, (int)((y + 1) * fy));
            for (int x = 0; x < cell; x++)
            {
                int sx0 = (int)(x * fx), sx1 = Math.Max(sx0 + 1, (int)((x + 1) * fx));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < sy1 && sy < src.height; sy++)
                {
                    for (int sx = sx0; sx < sx1 && sx < src.width; sx++)
                    {
                        int k = (sy * src.width + sx) * 4;
                        float pa = sp[k + 3] / 255f;
                        // Weighting colour by alpha keeps the hidden colour of transparent pixels
                        // out of the average.
                        r += sp[k] * pa; g += sp[k + 1] * pa; b += sp[k + 2] * pa; a += pa;
                        n++;
                    }
                }
                // Nothing visible here, so the painted cell stays as it is.
                if (n == 0 || a <= 0f) continue;
                float alpha = a / n;
                int d = ((oy + y) * dst.width + ox + x) * 4;
                // Premultiplied average over the panel.
                dp[d] = (byte)Math.Clamp(MathF.Round(r / n + dp[d] * (1 - alpha)), 0, 255);
                dp[d + 1] = (byte)Math.Clamp(MathF.Round(g / n + dp[d + 1] * (1 - alpha)), 0, 255);
                dp[d + 2] = (byte)Math.Clamp(MathF.Round(b / n + dp[d + 2] * (1 - alpha)), 0, 255);
                dp[d + 3] = 255;
            }
        }
    }
}
