using System.Globalization;
using Slowfire.Engine;

namespace Slowfire.CrossPromo;

/// <summary>
/// Reading the service's answers: members taken through their text form (a string's text or a number's
/// decimal form), so either JSON form serves. A missing member or a text that is not a number throws.
/// </summary>
internal static class JsonText
{
    public static string Of(JsonData obj, string member) => obj[member].ToString();

    public static string Of(JsonData value) => value.ToString();

    public static long ToLong(JsonData obj, string member) =>
        long.Parse(Of(obj, member), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static int ToInt(JsonData obj, string member) =>
        int.Parse(Of(obj, member), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The member as a JSON integer of 32 bits; any other kind throws.</summary>
    public static int StrictInt(JsonData obj, string member) => (int)obj[member];

    /// <summary>Whether <paramref name="e"/> is how a malformed or incomplete answer shows while it is read.</summary>
    public static bool IsReadError(Exception e) =>
        e is FormatException or OverflowException or KeyNotFoundException or InvalidCastException or InvalidOperationException;
}
