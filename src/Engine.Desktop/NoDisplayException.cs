namespace Engine.Desktop;

/// <summary>A window was asked for where none can be shown (no display, or one that cannot be opened); the message says which.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message)
        : base(message)
    {
    }
}
