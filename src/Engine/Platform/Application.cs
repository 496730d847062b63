using Engine.Core;

namespace Engine.Platform;

/// <summary>The running application of the current engine.</summary>
public static class Application
{
    /// <summary>The value of <see cref="TargetFrameRate"/> while the game has set none.</summary>
    public const int UnsetFrameRate = -1;

    private static ApplicationState State => EngineContext.Current.Services.Get<ApplicationState>();

    private static ApplicationLifecycle Lifecycle => EngineContext.Current.Services.Get<ApplicationLifecycle>();

    /// <summary>Asks the host to quit: it finishes the frame, runs the quit moments and stops.</summary>
    public static void Quit() => Lifecycle.RequestQuit();

    /// <summary>Quits as <see cref="Quit()"/> does, and has the host end the process with <paramref name="exitCode"/>; a later request does not change it.</summary>
    public static void Quit(int exitCode) => Lifecycle.RequestQuit(exitCode);

    /// <summary>
    /// Frames per second the game wants: a limit the host keeps to while it is set, in place of its own
    /// (the desktop's 60 by default, or the Player's <c>--max-fps</c>); 0 asks for no limit at all, and
    /// <see cref="UnsetFrameRate"/> (or any negative value) gives the choice back to the host. The host
    /// still draws fewer frames while its window is out of focus or minimised. Read each frame, so a change
    /// takes effect from the next one.
    /// </summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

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
