namespace Gravemarch.Game.Content.Icons;

/// <summary>The shared look of every icon: palette, the dark sticker outline and the drop shadow.</summary>
internal static class IconStyle
{
    public static Color Hex(string h) => Color.FromHex(h);

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    public static Color Tint(Color c, float k) => Color.Lerp(c, new Color(1, 1, 1, c.a), k);

    /// <summary>A colour from hue (0..1), saturation and value.</summary>
    public static Color Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static readonly Color Ink = Hex("#15121C");
    public static readonly Color Gold = Hex("#FFC93C");
    public static readonly Color GoldDark = Hex("#D98A0B");
    public static readonly Color Silver = Hex("#D8DEE6");
    public static readonly Color Steel = Hex("#8A96A3");
    public static readonly Color SteelDark = Hex("#4E5864");
    public static readonly Color Red = Hex("#EE4B3E");
    public static readonly Color RedDark = Hex("#A8221B");
    public static readonly Color Green = Hex("#5CD65C");
    public static readonly Color GreenDark = Hex("#2A8C3A");
    public static readonly Color Blue = Hex("#49A8F5");
    public static readonly Color BlueDark = Hex("#1F5FB0");
    public static readonly Color Purple = Hex("#A770FF");
    public static readonly Color PurpleDark = Hex("#5B2FB0");
    public static readonly Color Wood = Hex("#B9783F");
    public static readonly Color WoodDark = Hex("#7A4A22");
    public static readonly Color Skin = Hex("#E7B08A");
    public static readonly Color Zombie = Hex("#8FCB6B");
    public static readonly Color ZombieDark = Hex("#4F8A3E");
    public static readonly Color White = Hex("#F7F7F2");
    public static readonly Color Toxic = Hex("#8BEA3A");
    public static readonly Color Volt = Hex("#5FE3FF");
    public static readonly Color Fire = Hex("#FF8A2A");

    /// <summary>
    /// Puts a dark outline of <paramref name="outline"/> pixels around everything painted and a soft
    /// shadow below it, under the painting. Distances come from an exact distance transform of
    /// the painted area, so the cost does not grow with the width.
    /// </summary>
    public static void Finish(Texture2D tex, float outline, float shadowDrop, float shadowAlpha)
    {
        int w = tex.width, h = tex.height;
        var px = tex.pixels;
        var dist = DistanceToInside(px, w, h);
        int drop = (int)MathF.Round(shadowDrop);
        float soft = MathF.Max(1f, outline * 0.8f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float d = dist[i];
                float lineA = Math.Clamp(outline + 1f - d, 0f, 1f);
                float shadowA = 0f;
                int sy = y - drop;
                if (sy >= 0)
                {
                    float ds = dist[sy * w + x];
                    shadowA = Math.Clamp((outline + soft - ds) / soft, 0f, 1f) * shadowAlpha;
                }
                // The layer under the painting: outline over shadow, both in the ink colour.
                float ua = lineA + shadowA * (1f - lineA);
                if (ua <= 0f) continue;
                int k = i * 4;
                float sa = px[k + 3] / 255f;
                float oa = sa + ua * (1f - sa);
                float under = ua * (1f - sa);
                for (int c = 0; c < 3; c++)
                {
                    float ink = c == 0 ? Ink.r : c == 1 ? Ink.g : Ink.b;
                    float v = (px[k + c] / 255f * sa + ink * under) / oa;
                    px[k + c] = (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
                }
                px[k + 3] = (byte)Math.Clamp(MathF.Round(oa * 255f), 0, 255);
            }
        }
        tex.Apply();
    }

    /// <summary>Euclidean distance of every pixel to the nearest mostly opaque pixel, less the half pixel of its soft edge.</summary>
    private static float[] DistanceToInside(byte[] px, int w, int h)
    {
        const double Far = 1e12;
        var f = new double[w * h];
        for (int i = 0; i < f.Length; i++) f[i] = px[i * 4 + 3] >= 128 ? 0.0 : Far;
        int n = Math.Max(w, h);
        var line = new double[n];
        var outLine = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            Edt1D(line, h, outLine, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = outLine[y];
        }
        var result = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(f, y * w, line, 0, w);
            Edt1D(line, w, outLine, v, z);
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float d = (float)Math.Sqrt(outLine[x]);
                // A soft edge pixel already carries part of the shape: pull its distance in.
                float a = px[i * 4 + 3] / 255f;
                result[i] = d <= 0f ? 0f : MathF.Max(0f, d - 0.5f - a * 0.5f);
            }
        }
        return result;
    }

    // Squared distance transform of one line: the lower envelope of parabolas rooted at each sample.
    private static void Edt1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    private static double Meet(double[] f, int q, int p) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
}
