namespace Engine.Platform.Java;

/// <summary>A reference to a Java class, for its static methods and fields.</summary>
public sealed class JavaClass
{
    private readonly JavaRuntime runtime;
    private readonly JavaClassDefinition definition;

    /// <summary>Finds the class; a class the Java side does not have fails with a <see cref="JavaException"/>.</summary>
    public JavaClass(string className)
    {
        runtime = JavaRuntime.Current;
        definition = runtime.FindClass(className);
    }

    public string ClassName => definition.Name;

    public void CallStatic(string method, params object?[] arguments) => Invoke(method, arguments);

    /// <summary>Calls a static method returning a <typeparamref name="T"/> (a Java object comes back as a <see cref="JavaObject"/>).</summary>
    public T? CallStatic<T>(string method, params object?[] arguments) => JavaValue.As<T>(runtime, Invoke(method, arguments));

    /// <summary>Reads a static field as a <typeparamref name="T"/> (a Java object comes back as a <see cref="JavaObject"/>).</summary>
    public T? GetStatic<T>(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        runtime.Record(JavaCallKind.StaticField, ClassName, field, []);
        return JavaValue.As<T>(runtime, definition.GetStatic(field));
    }

    private object? Invoke(string method, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        runtime.Record(JavaCallKind.Static, ClassName, method, arguments);
        return definition.CallStatic(method, arguments);
    }
}
