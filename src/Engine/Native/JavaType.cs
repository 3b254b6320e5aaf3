namespace Slowfire.Engine;

/// <summary>The Java value types that cross the native bridge.</summary>
public enum JavaType
{
    Void,
    Boolean,
    Int,
    Long,
    String,
}
