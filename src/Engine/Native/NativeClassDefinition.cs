namespace Slowfire.Engine;

/// <summary>
/// A native class as a plug-in provides it: a Java class name and its static methods, each declared with its
/// Java signature. Methods may be overloaded by parameter types, as in Java. Register it with
/// <see cref="NativeBridge.Register"/>.
/// </summary>
public sealed class NativeClassDefinition
{
    private readonly List<NativeMethod> mMethods = new();

    public NativeClassDefinition(string javaName)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        this.javaName = javaName;
    }

    /// <summary>The fully qualified Java name, e.g. "com.kdgame.UBridge".</summary>
    public string javaName { get; }

    public IReadOnlyList<NativeMethod> methods => mMethods;

    /// <summary>Declares a static method. The body receives the arguments in order and returns the result (null for void).</summary>
    public NativeClassDefinition Static(string name, JavaType returnType, JavaType[] parameterTypes, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        ArgumentNullException.ThrowIfNull(body);
        if (parameterTypes.Contains(JavaType.Void)) throw new ArgumentException("a parameter cannot be void", nameof(parameterTypes));
        if (Find(name, parameterTypes) is not null) throw new ArgumentException($"{javaName}.{name} is already declared with these parameters", nameof(name));
        mMethods.Add(new NativeMethod(name, returnType, (JavaType[])parameterTypes.Clone(), body));
        return this;
    }

    /// <summary>Declares a static method that returns nothing.</summary>
    public NativeClassDefinition Static(string name, JavaType[] parameterTypes, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Static(name, JavaType.Void, parameterTypes, args => { body(args); return null; });
    }

    internal NativeMethod? Find(string name, IReadOnlyList<JavaType> parameterTypes)
    {
        foreach (var m in mMethods)
            if (m.name == name && m.parameterTypes.SequenceEqual(parameterTypes)) return m;
        return null;
    }
}
