using System.Globalization;

namespace Slowfire.Config;

/// <summary>
/// The table text format and its field conversions. Conversions never fail: text that does not
/// parse reads as 0, 0.0 or false, so one bad cell cannot stop the game from starting.
/// </summary>
public static class CsvField
{
    public const string RowSeparator = "%-%";
    public const string FieldSeparator = "%^%";

    /// <summary>A decimal integer, else 0.</summary>
    public static int ToInt(string field) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>A decimal number with "." as the point, else 0. NaN and infinities are not numbers here.</summary>
    public static float ToFloat(string field) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    /// <summary>The word true in any letter case; everything else is false.</summary>
    public static bool ToBool(string field) =>
        string.Equals(field.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The text form of a key element, independent of the machine's culture.</summary>
    public static string KeyText(object? key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Joins rows of fields into a table text. Used by the content generator, so hand-edited sources
    /// and shipped tables cannot disagree on the format.
    /// </summary>
    public static string Join(IEnumerable<IReadOnlyList<string>> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return string.Join(RowSeparator, rows.Select(r =>
        {
            foreach (var f in r)
                if (f.Contains(RowSeparator, StringComparison.Ordinal) || f.Contains(FieldSeparator, StringComparison.Ordinal))
                    throw new ArgumentException($"field \"{f}\" holds a separator sequence", nameof(rows));
            return string.Join(FieldSeparator, r);
        }));
    }
}
