namespace Engine.Platform.Java;

/// <summary>
/// The Java-side object behind a <see cref="JavaObject"/>: a stand-in of a bridge class defines one
/// with the methods that class offers. Callers never see it; they hold a <see cref="JavaObject"/>.
/// </summary>
public sealed class JavaPeer
{
    private readonly JavaMethodTable methods = new();

    public JavaPeer(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Defines a method; <paramref name="body"/> gets the call's arguments and returns its result (null for none).</summary>
    public JavaPeer Method(string name, int parameterCount, Func<object?[], object?> body)
    {
        methods.Add(name, parameterCount, body);
        return this;
    }

    internal object? Invoke(string method, object?[] arguments) => methods.Invoke(ClassName, method, arguments);

    public override string ToString() => $"<{ClassName}>";
}
