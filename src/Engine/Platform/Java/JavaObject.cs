namespace Engine.Platform.Java;

/// <summary>
/// A reference to a Java object: created by class name (through a registered bridge class), or
/// returned by a call or a static field. Calls go by method name with their arguments.
/// </summary>
public sealed class JavaObject
{
    private readonly JavaRuntime runtime;
    private readonly JavaPeer peer;

    /// <summary>Creates an object of <paramref name="className"/> with the constructor taking these arguments.</summary>
    public JavaObject(string className, params object?[] arguments)
    {
        runtime = JavaRuntime.Current;
        var definition = runtime.FindClass(className);
        runtime.Record(JavaCallKind.Construct, className, JavaCall.ConstructorName, arguments);
        peer = definition.Construct(arguments);
    }

    internal JavaObject(JavaRuntime runtime, JavaPeer peer)
    {
        this.runtime = runtime;
        this.peer = peer;
    }

    /// <summary>The Java class of the object.</summary>
    public string ClassName => peer.ClassName;

    /// <summary>Calls a method and ignores its result.</summary>
    public void Call(string method, params object?[] arguments) => Invoke(method, arguments);

    /// <summary>Calls a method returning a <typeparamref name="T"/> (a Java object comes back as a <see cref="JavaObject"/>).</summary>
    public T? Call<T>(string method, params object?[] arguments) => JavaValue.As<T>(runtime, Invoke(method, arguments));

    public override string ToString() => peer.ToString();

    private object? Invoke(string method, object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        runtime.Record(JavaCallKind.Instance, ClassName, method, arguments);
        return peer.Invoke(method, arguments);
    }
}
