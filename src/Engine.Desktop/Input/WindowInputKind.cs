namespace Engine.Desktop.Input;

/// <summary>What changed on the window's devices.</summary>
internal enum WindowInputKind
{
    PointerMove,
    ButtonDown,
    ButtonUp,
    Wheel,
    KeyDown,
    KeyUp,
    KeyRepeat,
    FingerDown,
    FingerMove,
    FingerUp,
    TextTyped,
    TextComposed,
}
