using System.Globalization;

namespace Gravemarch.Game.Config;

/// <summary>
/// The text order of table keys and stage ids. Culture-aware, so "ST0009" &lt; "ST0010" and
/// "A10" &lt; "A9", but pinned to the invariant culture: the sort that lookups rely on must not
/// change with the player's language settings.
/// </summary>
public static class ConfigText
{
    private static readonly CompareInfo Info = CultureInfo.InvariantCulture.CompareInfo;

    public static readonly IComparer<string> Comparer = Comparer<string>.Create(Compare);

    public static int Compare(string? x, string? y) => Info.Compare(x ?? "", y ?? "", CompareOptions.None);
}
