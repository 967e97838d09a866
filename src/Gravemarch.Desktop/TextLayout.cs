/*
 * Breaks text into lines by trying candidates against a width function from the caller, and gives
 * the height of the resulting block, so it needs no font of its own.
 */
namespace Gravemarch.Desktop;

/// <summary>Splits text into the lines drawn in a rect (explicit breaks, then word wrap).</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static List<string> Lines(string text, float fontSize, float maxWidth, bool wrap, Func<string, float, float> width)
    {
        ArgumentNullException.ThrowIfNull(width);
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            // Without wrapping, or with no usable width, a paragraph stays whole however wide it
            // is.
            if (!wrap || maxWidth <= 0 || width(paragraph, fontSize) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (width(candidate, fontSize) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word wider than the rect breaks between letters.
                while (line.Length > 1 && width(line, fontSize) > maxWidth)
                {
                    // Starting at one letter guarantees progress when even a single letter is too
                    // wide. The remainder stays in the line, so the next word may join it.
                    int fit = 1;
                    while (fit < line.Length && width(line[..(fit + 1)], fontSize) <= maxWidth) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The last line adds no gap below it: three lines at size 20 take 20 + 2 * 24 = 68.
    /// </summary>
    public static float BlockHeight(int lineCount, float fontSize) =>
        lineCount <= 0 ? 0f : fontSize + (lineCount - 1) * fontSize * LineSpacing;
}
