/*
 * Resolves key field names to columns once, then uses those columns for two jobs: ordering
 * records, and building the probe record that a lookup can compare with the table's rows. Both
 * jobs walk the same array, so the order of names given to the constructor is also the order of
 * the values that SetValueSearch expects.
 */
namespace Gravemarch.Game.Config;

/// <summary>Orders records by their key fields, first key first.</summary>
public sealed class ConfigCompare<T> : IComparer<T> where T : IConfigRecord<T>, new()
{
    private readonly ConfigColumn<T>[] keyInfos;

    public ConfigCompare(params string[] keyInfoNames)
    {
        ArgumentNullException.ThrowIfNull(keyInfoNames);
        if (keyInfoNames.Length == 0)
        {
            throw new ArgumentException("A table needs at least one key field.", nameof(keyInfoNames));
        }
        keyInfos = new ConfigColumn<T>[keyInfoNames.Length];
        for (var i = 0; i < keyInfoNames.Length; i++)
        {
            // The match is exact and case-sensitive, so a misspelt key fails when the comparer is
            // built, not at the first lookup.
            keyInfos[i] = T.Columns.Find(keyInfoNames[i])
                ?? throw new ArgumentException($"{typeof(T).Name} has no field {keyInfoNames[i]}.", nameof(keyInfoNames));
        }
    }

    public IReadOnlyList<ConfigColumn<T>> KeyInfos => keyInfos;

    public int Compare(T? x, T? y)
    {
        if (x is null || y is null)
        {
            return x is null ? (y is null ? 0 : -1) : 1;
        }
        foreach (var key in keyInfos)
        {
            // Later keys only break ties: with keys a and b, (1, 9) sorts before (2, 0) because
            // the first key already decides.
            var result = key.Compare(x, y);
            if (result != 0)
            {
                return result;
            }
        }
        return 0;
    }

    /// <summary>A fresh record with its key fields set to the given values, in key order: the probe of a lookup.</summary>
    public T SetValueSearch(params object[] keyValues)
    {
        ArgumentNullException.ThrowIfNull(keyValues);
        if (keyValues.Length != keyInfos.Length)
        {
            throw new ArgumentException($"{typeof(T).Name} has {keyInfos.Length} key field(s), got {keyValues.Length} value(s).", nameof(keyValues));
        }
        var probe = new T();
        for (var i = 0; i < keyInfos.Length; i++)
        {
            // SetKey demands the column's own type and converts nothing, so a long passed for an
            // Int key throws ArgumentException.
            keyInfos[i].SetKey(probe, keyValues[i]);
        }
        return probe;
    }
}
