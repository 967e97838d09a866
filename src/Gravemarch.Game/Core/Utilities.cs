using System.Globalization;

namespace Gravemarch.Game.Core;

/// <summary>Small helpers shared by the game's rules and screens.</summary>
public static class Utilities
{
    /// <summary>Duration as "hh:mm:ss", preceded by "N Day " when a day or more (90061 s → "1 Day 01:01:01").</summary>
    public static string ToTimeSpanFormatDateString(int second)
    {
        string text = TimeSpan.FromSeconds(second).ToString("c", CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? text : text[..dot] + " Day " + text[(dot + 1)..];
    }

    /// <summary>Splits at every <paramref name="key"/> (empty pieces kept) and parses each piece.</summary>
    public static List<int> ConvertToListInt(string obj, char key)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pieces = obj.Split(key);
        var list = new List<int>(pieces.Length);
        foreach (var p in pieces) list.Add(int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return list;
    }

    public static List<string> ConvertToListString(string obj, char key)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new List<string>(obj.Split(key));
    }

    /// <summary>Compares calendar days: by year, then by day of the year; times of day play no part.</summary>
    public static int CompareDay(DateTime d1, DateTime d2)
    {
        if (d1.Year != d2.Year) return d1.Year > d2.Year ? 1 : -1;
        return d1.DayOfYear.CompareTo(d2.DayOfYear) switch { > 0 => 1, < 0 => -1, _ => 0 };
    }

    /// <summary>
    /// The level curve: round(((lv − 1)/(lv_Max − 1))^factor × (max − min) + min) in single
    /// precision, halves to even.
    /// </summary>
    public static int CalculatorStat(int min, int max, int lv_Max, int lv, float factor)
    {
        // A single-level curve has no slope; its only value is the minimum (0/0 would be garbage).
        if (lv_Max < 2) return min;
        float t = (lv - 1) / (float)(lv_Max - 1);
        float v = MathF.Pow(t, factor) * (max - min) + min;
        return (int)MathF.Round(v, MidpointRounding.ToEven);
    }

    /// <summary>The stage number of a stage id ("ST0101" → 101).</summary>
    public static int ConvertStateIDtoInt(string stageid)
    {
        ArgumentNullException.ThrowIfNull(stageid);
        return int.Parse(stageid.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
