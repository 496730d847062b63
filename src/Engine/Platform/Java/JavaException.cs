namespace Engine.Platform.Java;

/// <summary>
/// An error raised by the Java side: a class, constructor, method or field that does not exist, or a
/// bridge object refusing a call. Its text follows the Java exception it stands for.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    internal static JavaException ClassNotFound(string className) =>
        new($"java.lang.ClassNotFoundException: {className}");

    internal static JavaException NoSuchMethod(string className, string method, int argumentCount) =>
        new($"java.lang.NoSuchMethodError: no method '{method}' taking {argumentCount} argument(s) in class {className}");

    internal static JavaException NoSuchField(string className, string field) =>
        new($"java.lang.NoSuchFieldError: no static field '{field}' in class {className}");
}
