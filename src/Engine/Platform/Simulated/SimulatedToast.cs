using Engine.Core;
using Engine.Platform.Java;

namespace Engine.Platform.Simulated;

/// <summary>
/// Stands in for Android's toast and Java strings on runs without Android, so the runtime library's
/// toast helper makes the same Java calls as on a phone. "makeText" reads the message through the string's
/// "toString" (as the device toast does with its text) and "show" logs "Toast: " + the message and
/// puts it on screen in a small overlay for the toast's length (2 s short, 3.5 s long) of real time.
/// Register it next to the simulated player.
/// </summary>
public static class SimulatedToast
{
    public const string ToastClassName = "android.widget.Toast";
    public const string StringClassName = "java.lang.String";
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    private const float ShortSeconds = 2f;
    private const float LongSeconds = 3.5f;

    public static void Register(JavaRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Register(new JavaClassDefinition(StringClassName).Constructor(1, arguments => JavaString(arguments[0])));
        runtime.Register(new JavaClassDefinition(ToastClassName)
            .StaticField(nameof(LENGTH_SHORT), () => LENGTH_SHORT)
            .StaticField(nameof(LENGTH_LONG), () => LENGTH_LONG)
            .StaticMethod("makeText", 3, arguments => Toast(TextOf(arguments[1]), arguments[2] is LENGTH_LONG ? LongSeconds : ShortSeconds)));
    }

    private static JavaPeer JavaString(object? value)
    {
        var text = value as string ?? throw new JavaException("java.lang.IllegalArgumentException: a string is made from text");
        return new JavaPeer(StringClassName).Method("toString", 0, _ => text);
    }

    private static JavaPeer Toast(string text, float seconds) =>
        new JavaPeer(ToastClassName).Method("show", 0, _ =>
        {
            Logger.Info("Toast: " + text);
            ToastOverlay.Show(text, seconds);
            return null;
        });

    private static string TextOf(object? sequence) => sequence switch
    {
        string text => text,
        JavaObject javaObject => javaObject.Call<string>("toString") ?? "null",
        _ => "null",
    };
}
