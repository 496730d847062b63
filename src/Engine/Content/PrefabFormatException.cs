namespace Engine.Content;

/// <summary>A prefab or scene text that does not describe a valid object tree; the message names the place.</summary>
public sealed class PrefabFormatException : Exception
{
    public PrefabFormatException(string message)
        : base(message)
    {
    }

    public PrefabFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
