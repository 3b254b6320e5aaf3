namespace Slowfire.Engine;

/// <summary>One static method of a native class: its name, Java signature and body.</summary>
public sealed class NativeMethod
{
    internal NativeMethod(string name, JavaType returnType, JavaType[] parameterTypes, Func<object?[], object?> body)
    {
        this.name = name;
        this.returnType = returnType;
        this.parameterTypes = parameterTypes;
        Body = body;
    }

    public string name { get; }
    public JavaType returnType { get; }
    public IReadOnlyList<JavaType> parameterTypes { get; }
    internal Func<object?[], object?> Body { get; }

    /// <summary>The Java-style signature, e.g. "ShowBanner(boolean, String): void".</summary>
    public override string ToString() =>
        $"{name}({string.Join(", ", parameterTypes.Select(JavaTypes.Name))}): {JavaTypes.Name(returnType)}";
}
