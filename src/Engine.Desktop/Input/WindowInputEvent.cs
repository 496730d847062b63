using System.Numerics;
using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// One change of the window's devices, as the window library reported it. <see cref="Position"/> is
/// in window pixels (row 0 at the top) for the mouse, and in fractions of the window (0 to 1) for a
/// finger; a wheel event carries the notches turned in it (x to the right, y away from the user).
/// Mouse events the platform made up from a touch are marked <see cref="FromTouch"/>. Text typed or
/// composed carries its <see cref="Text"/>, a composition also its <see cref="Cursor"/> (in UTF-16 units).
/// </summary>
internal readonly record struct WindowInputEvent(
    WindowInputKind Kind,
    Vector2 Position = default,
    int Button = 0,
    Key Key = Key.None,
    FingerKey Finger = default,
    bool FromTouch = false,
    string? Text = null,
    int Cursor = 0)
{
    public static WindowInputEvent Move(float x, float y, bool fromTouch = false) => new(WindowInputKind.PointerMove, new Vector2(x, y), FromTouch: fromTouch);

    public static WindowInputEvent Press(int button, float x, float y, bool fromTouch = false) => new(WindowInputKind.ButtonDown, new Vector2(x, y), button, FromTouch: fromTouch);

    public static WindowInputEvent Release(int button, float x, float y, bool fromTouch = false) => new(WindowInputKind.ButtonUp, new Vector2(x, y), button, FromTouch: fromTouch);

    public static WindowInputEvent Scroll(float notchesRight, float notchesAway) => new(WindowInputKind.Wheel, new Vector2(notchesRight, notchesAway));

    public static WindowInputEvent KeyDown(Key key) => new(WindowInputKind.KeyDown, Key: key);

    public static WindowInputEvent KeyUp(Key key) => new(WindowInputKind.KeyUp, Key: key);

    public static WindowInputEvent KeyRepeat(Key key) => new(WindowInputKind.KeyRepeat, Key: key);

    public static WindowInputEvent FingerDown(FingerKey finger, float x, float y) => new(WindowInputKind.FingerDown, new Vector2(x, y), Finger: finger);

    public static WindowInputEvent FingerMove(FingerKey finger, float x, float y) => new(WindowInputKind.FingerMove, new Vector2(x, y), Finger: finger);

    public static WindowInputEvent FingerUp(FingerKey finger, float x, float y) => new(WindowInputKind.FingerUp, new Vector2(x, y), Finger: finger);

    public static WindowInputEvent TextTyped(string text) => new(WindowInputKind.TextTyped, Text: text);

    public static WindowInputEvent TextComposed(string text, int cursor) => new(WindowInputKind.TextComposed, Text: text, Cursor: cursor);

    public bool IsButton => Kind is WindowInputKind.ButtonDown or WindowInputKind.ButtonUp;

    public bool IsKey => Kind is WindowInputKind.KeyDown or WindowInputKind.KeyUp or WindowInputKind.KeyRepeat;

    public bool IsFinger => Kind is WindowInputKind.FingerDown or WindowInputKind.FingerMove or WindowInputKind.FingerUp;
}
