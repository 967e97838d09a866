using System.Text;
using System.Text.Json;

namespace Gravemarch.Game.Config;

/// <summary>A table of records kept sorted by key, looked up by binary search.</summary>
public abstract class QDDataConfig<T> : QDDataBase where T : class, IConfigRecord<T>, new()
{
    public List<T> records = [];

    public ConfigCompare<T>? configCompare;

    protected QDDataConfig()
    {
        AddKeySort();
    }

    /// <summary>The table's name in messages ("ConfigArmy").</summary>
    public string TableName => GetType().Name;

    /// <summary>Sets <see cref="configCompare"/> to the comparer over the table's key fields.</summary>
    public abstract void AddKeySort();

    public override void CreateBinaryFile(TextAsset csvText)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        AddKeySort();
        OnParsejson(csvText.text);
    }

    /// <summary>Imports the text, replacing the records. Throws <see cref="ConfigImportException"/> on a bad cell; the records are then unchanged.</summary>
    public void OnParsejson(string csvText)
    {
        if (!TryImport(csvText, out var error))
        {
            throw new ConfigImportException(error);
        }
    }

    /// <summary>
    /// Imports the text. On success the records are replaced and sorted; on failure they are
    /// left as they were and <paramref name="error"/> names the table, line and column.
    /// </summary>
    public override bool TryImport(string csvText, out string error)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        AddKeySort();
        var columns = T.Columns.All;
        var rows = ConfigTableText.SplitCSVFile(csvText);
        var parsed = new List<T>(Math.Max(0, rows.Count - 1));
        // The first row is the header: columns go by position, never by its names.
        for (var r = 1; r < rows.Count; r++)
        {
            var cells = rows[r].cells;
            if (cells.Count <= 1)
            {
                continue;
            }
            var record = new T();
            for (var c = 0; c < columns.Count; c++)
            {
                var cell = c < cells.Count ? cells[c] : "";
                if (!columns[c].TryRead(record, cell))
                {
                    error = $"{TableName}: line {rows[r].line}, column {c + 1} ({columns[c].Name}): \"{cell}\" is not a valid {columns[c].Kind.ToString().ToLowerInvariant()} value";
                    return false;
                }
            }
            parsed.Add(record);
        }
        parsed.Sort(configCompare);
        records = parsed;
        OnRecordsChanged();
        error = "";
        return true;
    }

    /// <summary>Called after an import so tables can drop what they derived from the old records.</summary>
    protected virtual void OnRecordsChanged()
    {
    }

    /// <summary>The record whose key fields equal the given values (in key order), or null.</summary>
    public T? GetRecordByKey(params object[] keyValues)
    {
        var compare = configCompare ?? throw new InvalidOperationException($"{TableName} has no key comparer.");
        var index = records.BinarySearch(compare.SetValueSearch(keyValues), compare);
        return index >= 0 ? records[index] : null;
    }

    /// <summary>The position of the record with the given key, or -1.</summary>
    protected int IndexOfKey(params object[] keyValues)
    {
        var compare = configCompare ?? throw new InvalidOperationException($"{TableName} has no key comparer.");
        var index = records.BinarySearch(compare.SetValueSearch(keyValues), compare);
        return index >= 0 ? index : -1;
    }

    /// <summary>The records in key order. Callers must not change the list.</summary>
    public List<T> GetAllRecords() => records;

    public override string GetCsvData() => Export(',');

    public override string GetTxtData() => Export('\t');

    public override string GetJsonData()
    {
        var columns = T.Columns.All;
        var rows = records.Select(r => columns.ToDictionary(c => c.Name, c => (object)ExportValue(c, r))).ToList();
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["records"] = rows });
    }

    private static object ExportValue(ConfigColumn<T> column, T record)
    {
        var text = column.Write(record);
        return column.Kind switch
        {
            ConfigColumnKind.Text => text,
            ConfigColumnKind.Bool => text == "true",
            ConfigColumnKind.Float => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
            _ => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private string Export(char separator)
    {
        var columns = T.Columns.All;
        var sb = new StringBuilder();
        sb.AppendJoin(separator, columns.Select(c => c.Name));
        foreach (var record in records)
        {
            sb.Append('\n');
            sb.AppendJoin(separator, columns.Select(c => c.Write(record)));
        }
        return sb.ToString();
    }
}
