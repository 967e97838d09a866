/*
 * Parses table cells into numbers and flags without throwing: each method returns false for text
 * it can't read. The invariant culture makes numbers read the same whatever the machine's locale.
 */
using System.Globalization;

namespace Gravemarch.Game.Config;

/// <summary>Cell values in number syntax: integers for int and enumeration columns, a decimal point for floats.</summary>
internal static class ConfigCells
{
    private const NumberStyles IntStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
    private const NumberStyles FloatStyle = IntStyle | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // A missing or empty number cell reads as 0 (false for flags).
    public static bool TryParseInt(string cell, out int value)
    {
        if (cell.Length == 0)
        {
            value = 0;
            return true;
        }
        // Spaces around the digits are accepted, but "1.5", "1,000" and values outside the int
        // range fail.
        return int.TryParse(cell, IntStyle, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryParseFloat(string cell, out float value)
    {
        if (cell.Length == 0)
        {
            value = 0f;
            return true;
        }
        // A value too large for float can parse as infinity, and "NaN" parses too, so the finite
        // check turns both into failures.
        return float.TryParse(cell, FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public static bool TryParseBool(string cell, out bool value)
    {
        // Trimmed first, so a cell of spaces reads as false here, while the number parsers reject
        // it.
        var text = cell.Trim();
        if (text.Length == 0 || text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            value = false;
            return true;
        }
        if (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }
        value = false;
        return false;
    }
}
