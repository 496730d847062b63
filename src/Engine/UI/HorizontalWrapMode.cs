namespace Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines break only where the text says; they may run past the sides.</summary>
    Overflow,
}
