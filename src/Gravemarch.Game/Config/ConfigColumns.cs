using System.Globalization;

namespace Gravemarch.Game.Config;

/// <summary>How a table's cell is read into a record field and written back out.</summary>
public enum ConfigColumnKind
{
    Text,
    Int,
    Float,
    Bool,
    Enum,
}

/// <summary>One column of a table: the record field at that position.</summary>
public abstract class ConfigColumn<T>
{
    protected ConfigColumn(string name, ConfigColumnKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public ConfigColumnKind Kind { get; }

    /// <summary>Reads a cleaned cell into the record; false when the cell is not a value of the column's type.</summary>
    public abstract bool TryRead(T record, string cell);

    /// <summary>The field as cell text, in the form the import reads back.</summary>
    public abstract string Write(T record);

    /// <summary>Orders two records by this field alone.</summary>
    public abstract int Compare(T x, T y);

    /// <summary>Sets the field from a key value given to a lookup.</summary>
    public abstract void SetKey(T record, object value);
}

internal sealed class ConfigColumn<T, TValue> : ConfigColumn<T>
{
    private readonly Func<T, TValue> get;
    private readonly Action<T, TValue> set;
    private readonly TryParseCell parse;
    private readonly Func<TValue, string> format;
    private readonly Comparison<TValue> compare;

    internal delegate bool TryParseCell(string cell, out TValue value);

    internal ConfigColumn(string name, ConfigColumnKind kind, Func<T, TValue> get, Action<T, TValue> set,
        TryParseCell parse, Func<TValue, string> format, Comparison<TValue> compare)
        : base(name, kind)
    {
        this.get = get;
        this.set = set;
        this.parse = parse;
        this.format = format;
        this.compare = compare;
    }

    public override bool TryRead(T record, string cell)
    {
        if (!parse(cell, out var value))
        {
            return false;
        }
        set(record, value);
        return true;
    }

    public override string Write(T record) => format(get(record));

    public override int Compare(T x, T y) => compare(get(x), get(y));

    public override void SetKey(T record, object value)
    {
        if (value is TValue typed)
        {
            set(record, typed);
            return;
        }
        throw new ArgumentException($"Key {Name} takes a {typeof(TValue).Name}, not {value?.GetType().Name ?? "null"}.", nameof(value));
    }
}

/// <summary>
/// The ordered columns of a record type. The i-th column takes the i-th cell of a row,
/// so the order here is the table's column order and the record's field order.
/// </summary>
public sealed class ConfigColumns<T>
{
    private readonly List<ConfigColumn<T>> columns = [];

    public IReadOnlyList<ConfigColumn<T>> All => columns;

    public ConfigColumn<T>? Find(string name) => columns.Find(c => c.Name == name);

    public ConfigColumns<T> Text(string name, Func<T, string> get, Action<T, string> set)
    {
        // A missing or empty text cell is the empty text; any text is valid.
        columns.Add(new ConfigColumn<T, string>(name, ConfigColumnKind.Text, get, set,
            static (string cell, out string value) =>
            {
                value = cell;
                return true;
            },
            static v => v ?? "", ConfigText.Compare));
        return this;
    }

    public ConfigColumns<T> Int(string name, Func<T, int> get, Action<T, int> set)
    {
        columns.Add(new ConfigColumn<T, int>(name, ConfigColumnKind.Int, get, set, ConfigCells.TryParseInt,
            static v => v.ToString(CultureInfo.InvariantCulture), static (a, b) => a.CompareTo(b)));
        return this;
    }

    public ConfigColumns<T> Float(string name, Func<T, float> get, Action<T, float> set)
    {
        columns.Add(new ConfigColumn<T, float>(name, ConfigColumnKind.Float, get, set, ConfigCells.TryParseFloat,
            static v => v.ToString("R", CultureInfo.InvariantCulture), static (a, b) => a.CompareTo(b)));
        return this;
    }

    public ConfigColumns<T> Bool(string name, Func<T, bool> get, Action<T, bool> set)
    {
        columns.Add(new ConfigColumn<T, bool>(name, ConfigColumnKind.Bool, get, set, ConfigCells.TryParseBool,
            static v => v ? "true" : "false", static (a, b) => a.CompareTo(b)));
        return this;
    }

    /// <summary>An enumeration column: the cell holds the member's integer value.</summary>
    public ConfigColumns<T> Enum<TEnum>(string name, Func<T, TEnum> get, Action<T, TEnum> set)
        where TEnum : struct, Enum
    {
        columns.Add(new ConfigColumn<T, TEnum>(name, ConfigColumnKind.Enum, get, set,
            static (string cell, out TEnum value) =>
            {
                if (ConfigCells.TryParseInt(cell, out var number))
                {
                    value = (TEnum)System.Enum.ToObject(typeof(TEnum), number);
                    return true;
                }
                value = default;
                return false;
            },
            static v => Convert.ToInt32(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
            static (a, b) => Convert.ToInt32(a, CultureInfo.InvariantCulture).CompareTo(Convert.ToInt32(b, CultureInfo.InvariantCulture))));
        return this;
    }
}

/// <summary>A record type that knows its table columns.</summary>
public interface IConfigRecord<TSelf> where TSelf : IConfigRecord<TSelf>, new()
{
    static abstract ConfigColumns<TSelf> Columns { get; }
}
