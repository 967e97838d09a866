/*
 * Provides an immutable colour value with blending, scaling and conversion to and from 8-bit
 * channels. The operators do not clamp, so a product may leave 0..1 until ToBytes limits it.
 */
using System.Globalization;

namespace Gravemarch.Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamped, so t below 0 gives x and t above 1 gives y instead of overshooting.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha to keep the old opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public Color Multiply(Color other) => this * other;

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("colour must be #RRGGBB or #RRGGBBAA: " + hex);
        // Reads two hex digits starting at i; a character that is not a hex digit makes Parse
        // throw FormatException.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length == 8 ? P(6) / 255f : 1f);
    }

    /// <summary>
    /// Rounds first and clamps before the cast: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and
    /// so 255.
    /// </summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)Math.Clamp(MathF.Round(r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(g * 255f), 0, 255),
         (byte)Math.Clamp(MathF.Round(b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));
}
