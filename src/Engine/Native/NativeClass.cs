namespace Slowfire.Engine;

/// <summary>
/// A handle on a registered native class (<see cref="NativeBridge.FindClass"/>). Static calls run synchronously on
/// the calling thread; the method is looked up by name and by the Java types of the arguments (bool → boolean,
/// int → int, long → long, string or null → String), and a typed call also checks the declared return type.
/// An unknown method, an argument of another type or an error inside the plug-in is raised as a <see cref="NativeException"/>.
/// </summary>
public sealed class NativeClass
{
    private readonly NativeClassDefinition mDefinition;

    internal NativeClass(NativeClassDefinition definition) => mDefinition = definition;

    public string javaName => mDefinition.javaName;

    /// <summary>Calls a static method declared void.</summary>
    public void CallStatic(string methodName, params object?[] args) => Call(methodName, JavaType.Void, args);

    /// <summary>Calls a static method declared with the return type that matches <typeparamref name="T"/> (bool, int, long or string).</summary>
    public T CallStatic<T>(string methodName, params object?[] args)
    {
        var returnType = JavaTypes.Of(typeof(T)) ?? throw new NativeException($"{typeof(T).Name} is not a Java return type");
        return (T)Call(methodName, returnType, args)!;
    }

    private object? Call(string methodName, JavaType returnType, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        args ??= [null];
        var types = new JavaType[args.Length];
        for (int i = 0; i < args.Length; i++)
            types[i] = JavaTypes.Of(args[i]) ?? throw new NativeException($"{javaName}.{methodName}: argument {i + 1} ({args[i]!.GetType().Name}) is not a Java value");

        var method = mDefinition.Find(methodName, types);
        string wanted = $"{javaName}.{methodName}({string.Join(", ", types.Select(JavaTypes.Name))})";
        if (method is null) throw new NativeException($"NoSuchMethodError: {wanted}");
        if (method.returnType != returnType)
            throw new NativeException($"NoSuchMethodError: {wanted} returns {JavaTypes.Name(method.returnType)}, not {JavaTypes.Name(returnType)}");

        NativeBridge.RaiseCalled(javaName, methodName, args);
        object? result;
        try
        {
            result = method.Body((object?[])args.Clone());
        }
        catch (Exception e) when (e is not NativeException)
        {
            throw new NativeException($"{wanted} failed: {e.Message}", e);
        }
        if (!JavaTypes.Fits(result, returnType))
            throw new NativeException($"{wanted} answered {result?.GetType().Name ?? "null"} for a {JavaTypes.Name(returnType)}");
        return result;
    }
}
