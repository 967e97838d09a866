namespace Gravemarch.Engine;

/// <summary>
/// An RGBA image in memory. Icons and panels are drawn into these on the CPU; the backend
/// uploads each once and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] pixels { get; }
    public int version { get; private set; }
    /// <summary>Backend-owned handle (a GPU texture); engine code never reads it.</summary>
    public object? backendHandle { get; set; }

    public Texture2D(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;
}

/// <summary>A named picture: a texture, optionally with borders for nine-slice stretching.</summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture2D? texture { get; }
    /// <summary>Left, bottom, right, top border in pixels for sliced drawing.</summary>
    public Vector4 border { get; }

    public Sprite(string name, Texture2D? texture = null, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.border = border;
    }

    public int width => texture?.width ?? 0;
    public int height => texture?.height ?? 0;

    public override string ToString() => name;
}
