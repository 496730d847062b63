namespace Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height whole are not shown.</summary>
    Truncate,

    /// <summary>Every line is shown, past the bottom if need be.</summary>
    Overflow,
}
