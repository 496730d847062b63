using Engine.Core;

namespace Engine.Platform;

/// <summary>The running application of the current engine.</summary>
public static class Application
{
    private static ApplicationState State => EngineContext.Current.Services.Get<ApplicationState>();

    /// <summary>Asks the host to quit: it finishes the frame, runs the quit moments and stops.</summary>
    public static void Quit() => State.RequestQuit();

    public static bool IsQuitRequested => State.QuitRequested;

    public static bool IsFocused => State.HasFocus;
}
