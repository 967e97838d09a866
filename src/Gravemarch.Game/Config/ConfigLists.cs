using System.Globalization;

namespace Gravemarch.Game.Config;

/// <summary>Parsing of the compound cells: entries at ";", pieces of an entry at ":".</summary>
public static class ConfigLists
{
    /// <summary>Entries type:id:number separated by ";"; none for an empty cell. Throws <see cref="FormatException"/> on a bad entry.</summary>
    public static List<ResourceObjectData> ParseResources(string text)
    {
        var result = new List<ResourceObjectData>();
        // An empty cell is an empty list, not one empty entry.
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }
        foreach (var entry in text.Split(';'))
        {
            var pieces = entry.Split(':');
            if (pieces.Length < 3)
            {
                throw new FormatException($"\"{entry}\" is not a resource entry type:id:number");
            }
            result.Add(new ResourceObjectData
            {
                type = ParseInt(pieces[0]),
                id = pieces[1],
                number = ParseInt(pieces[2]),
            });
        }
        return result;
    }

    /// <summary>Integers separated by <paramref name="separator"/>; an empty piece does not parse.</summary>
    public static List<int> ParseInts(string text, char separator) =>
        (text ?? "").Split(separator).Select(ParseInt).ToList();

    /// <summary>The pieces of <paramref name="text"/>; the empty text gives no piece.</summary>
    public static List<string> SplitOrEmpty(string text, char separator) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(separator).ToList();

    public static int ParseInt(string piece)
    {
        if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        throw new FormatException($"\"{piece}\" is not an integer");
    }

    public static float ParseFloat(string piece)
    {
        if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        throw new FormatException($"\"{piece}\" is not a decimal number");
    }
}
