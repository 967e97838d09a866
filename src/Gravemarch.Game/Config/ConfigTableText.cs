namespace Gravemarch.Game.Config;

/// <summary>One row of a table text: its 1-based line in the text and its cleaned cells.</summary>
public sealed record ConfigRow(int line, IReadOnlyList<string> cells);

/// <summary>Splits a table text into rows of cleaned cells.</summary>
public static class ConfigTableText
{
    /// <summary>
    /// Every non-empty line, split at tabs with empty cells kept so positions stay fixed.
    /// The header is still the first row here; a line holding only a carriage return is kept.
    /// </summary>
    public static List<ConfigRow> SplitCSVFile(string csvText)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var rows = new List<ConfigRow>();
        var lines = csvText.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            var cells = lines[i].Split('\t');
            for (var c = 0; c < cells.Length; c++)
            {
                cells[c] = CleanCell(cells[c]);
            }
            rows.Add(new ConfigRow(i + 1, cells));
        }
        return rows;
    }

    // Cells never hold tabs or line breaks; quotes are kept as they stand.
    internal static string CleanCell(string cell) =>
        cell.IndexOfAny(['\t', '\n', '\r']) < 0 ? cell : cell.Replace("\t", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
}
