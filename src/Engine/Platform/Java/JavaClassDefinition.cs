namespace Engine.Platform.Java;

/// <summary>
/// A bridge class as the Java side offers it: its constructors, static methods and static fields.
/// Register it with <see cref="JavaRuntime.Register"/> under <see cref="Name"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly JavaMethodTable constructors = new();
    private readonly JavaMethodTable staticMethods = new();
    private readonly Dictionary<string, Func<object?>> staticFields = new();

    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The fully qualified Java class name, e.g. "android.widget.Toast".</summary>
    public string Name { get; }

    /// <summary>Defines a constructor taking <paramref name="parameterCount"/> arguments.</summary>
    public JavaClassDefinition Constructor(int parameterCount, Func<object?[], JavaPeer> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        constructors.Add(JavaCall.ConstructorName, parameterCount, create);
        return this;
    }

    public JavaClassDefinition StaticMethod(string name, int parameterCount, Func<object?[], object?> body)
    {
        staticMethods.Add(name, parameterCount, body);
        return this;
    }

    /// <summary>Defines a static field; <paramref name="read"/> gives its value each time it is read.</summary>
    public JavaClassDefinition StaticField(string name, Func<object?> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(read);
        if (!staticFields.TryAdd(name, read))
        {
            throw new ArgumentException($"the static field '{name}' is already defined", nameof(name));
        }

        return this;
    }

    internal JavaPeer Construct(object?[] arguments) =>
        (JavaPeer)constructors.Invoke(Name, JavaCall.ConstructorName, arguments)!;

    internal object? CallStatic(string method, object?[] arguments) => staticMethods.Invoke(Name, method, arguments);

    internal object? GetStatic(string field) =>
        staticFields.TryGetValue(field, out var read) ? read() : throw JavaException.NoSuchField(Name, field);
}
