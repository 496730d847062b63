using Engine.Platform.Java;

namespace Engine.Platform.Simulated;

/// <summary>
/// The player class for runs without Android: one activity whose "runOnUiThread" queues the given
/// action for the main thread (the interface thread of a desktop run) and whose
/// "getApplicationContext" gives an application object, so code written for the device runs unchanged.
/// </summary>
public static class SimulatedPlayer
{
    public const string ActivityClassName = "android.app.Activity";
    public const string ApplicationClassName = "android.app.Application";

    public static void Register(JavaRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var application = new JavaPeer(ApplicationClassName);
        var activity = new JavaPeer(ActivityClassName)
            .Method("getApplicationContext", 0, _ => application)
            .Method("runOnUiThread", 1, arguments =>
            {
                var action = arguments[0] as Action ?? throw new JavaException("java.lang.IllegalArgumentException: runOnUiThread needs a runnable");
                runtime.RunOnMainThread(action);
                return null;
            });
        runtime.Register(new JavaClassDefinition(AndroidPlayer.ClassName).StaticField(AndroidPlayer.CurrentActivityField, () => activity));
    }
}
