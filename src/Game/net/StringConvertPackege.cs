using System.Globalization;

namespace Kd;

/// <summary>A package whose fields arrive as text: converters for the usual field types (invariant culture).</summary>
public class StringConvertPackege : INetPackage
{
    protected static string To_string(string text) => text;

    protected static double To_double(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    protected static float To_float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>"True" or "False" in any letter case.</summary>
    protected static bool To_bool(string text) => bool.Parse(text);

    protected static byte To_byte(string text) => byte.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static long To_long(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static int To_int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
