using Engine.Core;

namespace Engine.Platform;

/// <summary>The running application of the current engine.</summary>
public static class Application
{
    private static ApplicationState State => EngineContext.Current.Services.Get<ApplicationState>();

    private static ApplicationLifecycle Lifecycle => EngineContext.Current.Services.Get<ApplicationLifecycle>();

    /// <summary>Asks the host to quit: it finishes the frame, runs the quit moments and stops.</summary>
    public static void Quit() => Lifecycle.RequestQuit();

    /// <summary>Quits as <see cref="Quit()"/> does, and has the host end the process with <paramref name="exitCode"/>; a later request does not change it.</summary>
    public static void Quit(int exitCode) => Lifecycle.RequestQuit(exitCode);

    public static bool IsQuitRequested => Lifecycle.QuitRequested;

    public static bool IsFocused => Lifecycle.HasFocus;

    public static string Version => State.Version;

    public static RuntimePlatform Platform => State.Platform;

    public static string DataPath => State.DataPath;

    public static string StreamingAssetsPath => State.StreamingAssetsPath;

    public static string PersistentDataPath => State.PersistentDataPath;

    /// <summary>Focus changes of the current engine's application.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => Lifecycle.FocusChanged += value;
        remove => Lifecycle.FocusChanged -= value;
    }
}
