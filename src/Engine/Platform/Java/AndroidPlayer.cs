namespace Engine.Platform.Java;

/// <summary>
/// The engine's player class on Android: the Java class through which game code reaches the
/// application's current activity (for toasts, the interface thread and bridge libraries).
/// </summary>
public static class AndroidPlayer
{
    public const string ClassName = "engine.android.EnginePlayer";

    /// <summary>Static field of <see cref="ClassName"/> holding the current activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    /// <summary>Reads the current activity from the player class of the current engine.</summary>
    public static JavaObject? CurrentActivity => new JavaClass(ClassName).GetStatic<JavaObject>(CurrentActivityField);
}
