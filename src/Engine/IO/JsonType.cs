namespace Slowfire.Engine;

/// <summary>
/// The kind of a <see cref="JsonData"/> value. Numbers take their kind from the literal:
/// a fraction or exponent makes a Double, an integer within 32 bits an Int, a wider one a Long.
/// </summary>
public enum JsonType
{
    /// <summary>A value never set: it becomes an Object on its first member, an Array on its first Add.</summary>
    None,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
    Null,
}
