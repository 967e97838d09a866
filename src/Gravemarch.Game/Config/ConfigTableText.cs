using System.Text;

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

    /// <summary>
    /// The shipped form of a table: a header of column names, one line per record in the given
    /// order, every line ended by "\n". Trailing empty text cells are left out (they read back as
    /// ""), and a float keeps its decimal point so "3.0" never turns into an int-looking "3".
    /// </summary>
    public static string Write<T>(IEnumerable<T> records) where T : IConfigRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(records);
        var columns = T.Columns.All;
        var sb = new StringBuilder();
        sb.AppendJoin('\t', columns.Select(c => c.Name)).Append('\n');
        var cells = new List<string>(columns.Count);
        foreach (var record in records)
        {
            cells.Clear();
            foreach (var c in columns)
            {
                var cell = c.Write(record);
                if (c.Kind == ConfigColumnKind.Float && cell.IndexOfAny(['.', 'E']) < 0)
                {
                    cell += ".0";
                }
                if (cell.IndexOfAny(['\t', '\n', '\r']) >= 0)
                {
                    throw new ArgumentException($"{typeof(T).Name}.{c.Name}: \"{cell}\" holds a tab or line break, which the table text cannot carry.", nameof(records));
                }
                cells.Add(cell);
            }
            var count = cells.Count;
            while (count > 1 && cells[count - 1].Length == 0 && columns[count - 1].Kind == ConfigColumnKind.Text)
            {
                count--;
            }
            sb.AppendJoin('\t', cells.Take(count)).Append('\n');
        }
        return sb.ToString();
    }

    // Cells never hold tabs or line breaks; quotes are kept as they stand.
    internal static string CleanCell(string cell) =>
        cell.IndexOfAny(['\t', '\n', '\r']) < 0 ? cell : cell.Replace("\t", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
}
