namespace Gravemarch.Engine;

/// <summary>Small textures drawn in code: glows for flashes and particles, rings, rounded panels.</summary>
public static class ProceduralSprites
{
    /// <summary>White disc fading to transparent at its edge (falloff 1 = linear, higher = tighter core).</summary>
    public static Sprite SoftDisc(int size = 64, float falloff = 1.5f)
    {
        var t = new Texture2D("SoftDisc", size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size * 0.5f);
                float a = MathF.Pow(Mathf.Clamp01(1f - d), falloff);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return new Sprite("SoftDisc", t);
    }

    /// <summary>White ring with soft edges; <paramref name="thickness"/> is a fraction of the radius.</summary>
    public static Sprite Ring(int size = 64, float thickness = 0.25f)
    {
        var t = new Texture2D("Ring", size, size);
        float c = (size - 1) * 0.5f, outer = size * 0.5f - 1f, inner = outer * (1f - thickness);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Mathf.Clamp01(outer - d + 0.5f) * Mathf.Clamp01(d - inner + 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return new Sprite("Ring", t);
    }

    /// <summary>A white rounded rectangle with its corners as nine-slice borders.</summary>
    public static Sprite RoundedPanel(int radius = 12)
    {
        int size = radius * 2 + 4;
        var t = new Texture2D("RoundedPanel", size, size);
        float lo = radius, hi = size - radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = px < lo ? lo - px : px > hi ? px - hi : 0f;
                float dy = py < lo ? lo - py : py > hi ? py - hi : 0f;
                float a = Mathf.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return new Sprite("RoundedPanel", t, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1));
    }
}
