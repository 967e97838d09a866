/*
 * Lays out a label's marked-up text as a row of child texts, one per colour run. Attach puts the
 * component on the label's own object, and LateUpdate calls Refresh, which does its work only when
 * the text differs from the last one drawn. Refresh has Parse split the text, measures the pieces
 * to find where the row starts, then places them left to right. The label itself is made
 * transparent but stays the source of text, font, alignment and width.
 */
using System.Globalization;
using Gravemarch.Engine.UI;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.UI.Framework;

/// <summary>
/// Draws a one-line label whose text carries colour marks ("MAP  &lt;color=#00ff00ff&gt;3&lt;/color&gt;"):
/// the label keeps the marked-up text for whoever reads it, and is drawn as coloured runs beside
/// each other.
/// </summary>
public sealed class RichTextLabel : Behaviour
{
    public Text? source;

    private string? shown;
    /// <summary>
    /// Pool of child texts in drawing order: it grows to the longest split so far, and spares are
    /// switched off for reuse.
    /// </summary>
    private readonly List<Text> runs = new();

    public static RichTextLabel Attach(Text source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var r = source.gameObject.AddComponent<RichTextLabel>();
        r.source = source;
        return r;
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        // Only a new text triggers a layout; a change of colour, font or width alone shows at the
        // next text change.
        if (source is null || source.text == shown) return;
        shown = source.text;
        var parts = Parse(shown);
        while (runs.Count < parts.Count)
        {
            var t = EUI.CreateText("Run" + runs.Count.ToString(CultureInfo.InvariantCulture), transform, "", source.fontSize);
            t.raycastTarget = false;
            runs.Add(t);
        }
        // Hiding the label sets its alpha to 0, so later passes find no visible colour and fall
        // back on the remembered one. A visible colour set since then replaces it.
        Color baseColor = source.color.a > 0f ? source.color : baseColour;
        if (source.color.a > 0f) baseColour = source.color;
        source.color = source.color with { a = 0f };
        bool bold = source.fontStyle == FontStyle.Bold;
        float total = 0f;
        foreach (var (text, _) in parts) total += TextMeasure.Measure(text, source.fontSize, bold).X;
        // The remainder gives the column and the quotient the row: value 4 is column 1, so a 200
        // wide label with 80 of text starts at x = 60.
        int col = (int)source.alignment % 3;
        float width = source.rectTransform.rect.width;
        float x = col == 0 ? 0f : col == 1 ? (width - total) * 0.5f : width - total;
        for (int i = 0; i < runs.Count; i++)
        {
            var t = runs[i];
            if (i >= parts.Count)
            {
                t.gameObject.SetActive(false);
                continue;
            }
            var (text, colour) = parts[i];
            t.gameObject.SetActive(true);
            t.text = text;
            t.fontSize = source.fontSize;
            t.fontStyle = source.fontStyle;
            t.shadowOffset = source.shadowOffset;
            t.shadowColor = source.shadowColor;
            t.outlineWidth = source.outlineWidth;
            t.outlineColor = source.outlineColor;
            t.color = colour ?? baseColor;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            // Keeps the row but forces the left column, since x already holds the horizontal
            // alignment.
            t.alignment = (TextAnchor)((int)source.alignment / 3 * 3);
            float w = TextMeasure.Measure(text, source.fontSize, bold).X;
            var rt = t.rectTransform;
            rt.anchorMin = new Vector2(0f, 0f);
            rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.offsetMin = new Vector2(x, 0f);
            // The 2 extra units widen only the box; x advances by the measured width, so no gaps
            // appear.
            rt.offsetMax = new Vector2(x + w + 2f, 0f);
            x += w;
        }
    }

    private Color baseColour = Color.white;

    /// <summary>The runs of a marked-up line, each with its colour (null: the label's own).</summary>
    public static List<(string text, Color? colour)> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<(string, Color?)>();
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf("<color=", i, StringComparison.Ordinal);
            if (open < 0)
            {
                result.Add((text[i..], null));
                break;
            }
            int gt = text.IndexOf('>', open);
            int close = gt < 0 ? -1 : text.IndexOf("</color>", gt, StringComparison.Ordinal);
            // An unfinished mark is kept as plain text, tag included, through to the end.
            if (gt < 0 || close < 0)
            {
                result.Add((text[i..], null));
                break;
            }
            if (open > i) result.Add((text[i..open], null));
            var hex = text[(open + 7)..gt];
            Color? c = null;
            // An unreadable colour leaves c null: the tags vanish and the run takes the label's
            // own colour.
            try
            {
                c = Color.FromHex(hex);
            }
            catch (FormatException)
            {
            }
            result.Add((text[(gt + 1)..close], c));
            // Skips the 8 characters of the closing tag, as 7 above skips the opening one.
            i = close + 8;
        }
        return result;
    }
}
