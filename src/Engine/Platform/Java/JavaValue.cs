namespace Engine.Platform.Java;

/// <summary>Turns what the Java side returned into the type the caller asked for.</summary>
internal static class JavaValue
{
    public static T? As<T>(JavaRuntime runtime, object? value) => value switch
    {
        null => default,
        JavaPeer peer when typeof(T) == typeof(JavaObject) => (T)(object)new JavaObject(runtime, peer),
        T typed => typed,
        _ => throw new JavaException($"java.lang.ClassCastException: {Describe(value)} cannot be returned as {typeof(T).Name}"),
    };

    private static string Describe(object value) => value is JavaPeer peer ? peer.ClassName : value.GetType().Name;
}
