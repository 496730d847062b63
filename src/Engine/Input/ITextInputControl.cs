namespace Engine.Input;

/// <summary>
/// An input source that produces text only when asked: the engine turns it on while something holds
/// the keyboard for text (so that the platform's input method opens for it) and off again after.
/// </summary>
internal interface ITextInputControl
{
    void SetTextInputActive(bool active);
}
