namespace Engine.Platform;

/// <summary>Per-engine application state: whether a quit was asked for, and focus.</summary>
public sealed class ApplicationState
{
    public bool QuitRequested { get; internal set; }

    public bool HasFocus { get; internal set; } = true;

    /// <summary>Raised once when something asks the application to quit.</summary>
    public event Action? Quitting;

    internal void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }
}
