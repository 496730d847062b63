namespace Engine.Platform;

/// <summary>The system clipboard's text, as a backend offers it.</summary>
public interface ITextClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string Text { get; set; }
}
