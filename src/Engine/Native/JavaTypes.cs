namespace Slowfire.Engine;

/// <summary>Mapping between C# values and the Java types of the bridge.</summary>
internal static class JavaTypes
{
    public static string Name(JavaType t) => t switch
    {
        JavaType.Void => "void",
        JavaType.Boolean => "boolean",
        JavaType.Int => "int",
        JavaType.Long => "long",
        _ => "String",
    };

    /// <summary>The Java type of an argument; null passes as a String. Anything else cannot cross the bridge.</summary>
    public static JavaType? Of(object? value) => value switch
    {
        null => JavaType.String,
        bool => JavaType.Boolean,
        int => JavaType.Int,
        long => JavaType.Long,
        string => JavaType.String,
        _ => null,
    };

    public static JavaType? Of(Type t) =>
        t == typeof(bool) ? JavaType.Boolean
        : t == typeof(int) ? JavaType.Int
        : t == typeof(long) ? JavaType.Long
        : t == typeof(string) ? JavaType.String
        : null;

    /// <summary>Whether a returned value fits the declared return type (a String may be null).</summary>
    public static bool Fits(object? value, JavaType t) => t switch
    {
        JavaType.Void => value is null,
        JavaType.String => value is null or string,
        _ => value is not null && Of(value) == t,
    };
}
