namespace Engine.Platform.Java;

/// <summary>
/// Methods by name and parameter count, as the Java side resolves them: a call whose name or
/// argument count matches no method fails instead of reaching the wrong body.
/// </summary>
internal sealed class JavaMethodTable
{
    private readonly Dictionary<(string Name, int Count), Func<object?[], object?>> methods = new();

    public void Add(string name, int parameterCount, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfNegative(parameterCount);
        if (!methods.TryAdd((name, parameterCount), body))
        {
            throw new ArgumentException($"a method '{name}' taking {parameterCount} argument(s) is already defined", nameof(name));
        }
    }

    public object? Invoke(string className, string name, object?[] arguments)
    {
        if (!methods.TryGetValue((name, arguments.Length), out var body))
        {
            throw JavaException.NoSuchMethod(className, name, arguments.Length);
        }

        return body(arguments);
    }
}
