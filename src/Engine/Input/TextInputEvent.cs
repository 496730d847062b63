namespace Engine.Input;

/// <summary>
/// Text the platform produced from the keyboard (or its input method), in the order it came: committed
/// text to insert, or — while <see cref="Composing"/> — the whole of the text the input method is still
/// composing, with <see cref="Cursor"/> its cursor in it (an empty one ends the composition).
/// </summary>
public readonly record struct TextInputEvent(string Text, bool Composing = false, int Cursor = 0)
{
    public static TextInputEvent Commit(string text) => new(text);

    public static TextInputEvent Compose(string text, int cursor) => new(text, Composing: true, Cursor: cursor);
}
