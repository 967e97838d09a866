using System.Globalization;
using System.Text;

namespace Gravemarch.ContentGen;

/// <summary>A table read back exactly as the game's importer reads it: header skipped,
/// cells by position, rows of at most one cell dropped, missing cells "" (text) or 0.</summary>
public sealed class Table
{
    public required TableSchema Schema { get; init; }
    public List<Dictionary<string, string>> Rows { get; } = [];
    /// <summary>1-based line number of each row in the file (for messages).</summary>
    public List<int> Lines { get; } = [];

    public IEnumerable<string> Values(string field) => Rows.Select(r => r[field]);

    public Dictionary<string, string>? Find(string field, string value) =>
        Rows.FirstOrDefault(r => r[field] == value);
}

public static class TableText
{
    public static string Clean(string cell) =>
        cell.Replace("\t", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal);

    /// <summary>The importer's split: lines at "\n" (exactly empty pieces dropped), cells at "\t".</summary>
    public static List<(int line, string[] cells)> Split(string text)
    {
        var rows = new List<(int, string[])>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            rows.Add((i + 1, lines[i].Split('\t').Select(Clean).ToArray()));
        }
        return rows;
    }

    /// <summary>Parses a table; problems (bad number cells, ragged rows, stray separators) go to <paramref name="problems"/>.</summary>
    public static Table Parse(TableSchema schema, string text, List<string> problems)
    {
        var table = new Table { Schema = schema };
        var raw = text.Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i].EndsWith('\r')) problems.Add($"{schema.Name} line {i + 1}: carriage return (tables use bare line feeds)");
            if (raw[i].Length > 0 && raw[i].EndsWith('\t')) problems.Add($"{schema.Name} line {i + 1}: trailing tab");
        }
        var rows = Split(text);
        if (rows.Count == 0) { problems.Add($"{schema.Name}: no header row"); return table; }
        if (rows[0].cells.Length != schema.Fields.Length)
            problems.Add($"{schema.Name}: header has {rows[0].cells.Length} columns, the record has {schema.Fields.Length} fields");
        foreach (var (line, cells) in rows.Skip(1))
        {
            if (cells.Length <= 1) continue;
            if (cells.Length > schema.Fields.Length)
                problems.Add($"{schema.Name} line {line}: {cells.Length} cells, the record has {schema.Fields.Length} fields");
            // A short row is fine only where the missing cells are text (read as ""); a missing number would silently be 0.
            for (int f = cells.Length; f < schema.Fields.Length; f++)
                if (schema.Fields[f].Kind != Cell.Text)
                    problems.Add($"{schema.Name} line {line}: number column {schema.Fields[f].Name} missing");
            var rec = new Dictionary<string, string>();
            for (int f = 0; f < schema.Fields.Length; f++)
            {
                var field = schema.Fields[f];
                string cell = f < cells.Length ? cells[f] : "";
                if (cell.Contains('"', StringComparison.Ordinal) && field.Kind != Cell.Text)
                    problems.Add($"{schema.Name} line {line} column {field.Name}: quote in a number cell");
                if (field.Kind != Cell.Text)
                {
                    if (cell.Length == 0) cell = "0";
                    if (!ValidNumber(field.Kind, cell))
                        problems.Add($"{schema.Name} line {line} column {field.Name}: '{cell}' is not a valid {field.Kind}");
                }
                rec[field.Name] = cell;
            }
            table.Rows.Add(rec);
            table.Lines.Add(line);
        }
        return table;
    }

    static bool ValidNumber(Cell kind, string cell) => kind switch
    {
        Cell.Int => int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        // Floats are written with a decimal point so the cell is plain JSON number syntax.
        Cell.Float => cell.Contains('.', StringComparison.Ordinal)
                      && float.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _)
                      && !cell.StartsWith('.') && !cell.EndsWith('.'),
        Cell.Bool => cell is "true" or "false",
        _ => true,
    };

    /// <summary>Writes a table: header of field names, one line per row, "\n" line ends, no trailing separators
    /// (trailing empty text cells are left out; the importer reads them as "").</summary>
    public static string Write(TableSchema schema, IEnumerable<object[]> rows)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join('\t', schema.Fields.Select(f => f.Name))).Append('\n');
        foreach (var row in rows)
        {
            if (row.Length != schema.Fields.Length)
                throw new InvalidOperationException($"{schema.Name}: row has {row.Length} values, expected {schema.Fields.Length}");
            var cells = row.Select((v, i) => Format(schema.Fields[i].Kind, v)).ToList();
            while (cells.Count > 1 && cells[^1].Length == 0 && schema.Fields[cells.Count - 1].Kind == Cell.Text) cells.RemoveAt(cells.Count - 1);
            sb.Append(string.Join('\t', cells)).Append('\n');
        }
        return sb.ToString();
    }

    static string Format(Cell kind, object v) => (kind, v) switch
    {
        (Cell.Float, float f) => f.ToString("0.0##", CultureInfo.InvariantCulture),
        (Cell.Float, double d) => d.ToString("0.0##", CultureInfo.InvariantCulture),
        (Cell.Float, int i) => i.ToString(CultureInfo.InvariantCulture) + ".0",
        (Cell.Bool, bool b) => b ? "true" : "false",
        (_, IFormattable f) => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
