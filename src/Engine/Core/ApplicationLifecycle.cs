namespace Engine.Core;

/// <summary>
/// The quit request and the focus of one engine's application, used on the main thread. The host reports
/// focus changes and stops once a quit is asked for; the application facade asks and reads through it.
/// </summary>
public sealed class ApplicationLifecycle
{
    private bool hasFocus = true;

    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the first quit request asked for (0 unless it named another).</summary>
    public int ExitCode { get; private set; }

    public bool HasFocus
    {
        get => hasFocus;
        internal set
        {
            if (hasFocus == value)
            {
                return;
            }

            hasFocus = value;
            FocusChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new value whenever the application gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Raised once as the host shuts down, after the behaviours' quit moments: the engine's own last work,
    /// such as writing what a failed write left pending. Engine code only, so no module's handler lingers here.
    /// </summary>
    internal event Action? Quitting;

    /// <summary>Drops the focus handlers of an unloading module.</summary>
    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module) =>
        FocusChanged = ModuleOwnership.Without(module, FocusChanged);

    /// <summary>Runs the <see cref="Quitting"/> work, each handler on its own.</summary>
    internal void RunQuitting() => FrameHooks.Run(Quitting);

    /// <summary>Records the first quit request and its exit code; later requests change nothing.</summary>
    internal void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        ExitCode = exitCode;
    }
}
