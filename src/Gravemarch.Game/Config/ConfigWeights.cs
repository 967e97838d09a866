namespace Gravemarch.Game.Config;

/// <summary>The weighted choice shared by chests, drops and random skills.</summary>
public static class ConfigWeights
{
    /// <summary>
    /// Walks <paramref name="byWeight"/> (ordered by weight ascending) with r = U × total
    /// truncated; U = 1 falls off the end and takes the last, heaviest record. Null for an empty group.
    /// </summary>
    public static T? Choose<T>(IReadOnlyList<T> byWeight, Func<T, int> weight, float u) where T : class
    {
        if (byWeight.Count == 0)
        {
            return null;
        }
        var total = 0;
        foreach (var record in byWeight)
        {
            total += weight(record);
        }
        var r = (int)(u * total);
        foreach (var record in byWeight)
        {
            var w = weight(record);
            if (r < w)
            {
                return record;
            }
            r -= w;
        }
        return byWeight[^1];
    }
}

/// <summary>Records of one table grouped by a text field, each group ordered by weight (stable, so equal weights keep key order).</summary>
internal sealed class ConfigWeightGroups<T>(Func<T, string> group, Func<T, int> weight) where T : class
{
    private Dictionary<string, T[]>? groups;

    public void Clear() => groups = null;

    public IReadOnlyList<T> Get(List<T> records, string id)
    {
        groups ??= records.GroupBy(group, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.OrderBy(weight).ToArray(), StringComparer.Ordinal);
        return groups.TryGetValue(id ?? "", out var found) ? found : [];
    }
}
