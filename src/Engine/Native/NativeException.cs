namespace Slowfire.Engine;

/// <summary>A failure reported by the native bridge: an unknown class or method, or a value of the wrong type.</summary>
public sealed class NativeException : Exception
{
    public NativeException(string message) : base(message) { }

    public NativeException(string message, Exception inner) : base(message, inner) { }
}
