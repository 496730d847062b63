using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// What the events taken for one engine frame have changed so far, and so which next event must wait
/// for the following frame: one that would undo a press or release the frame already holds (a quick
/// click becomes a press in one frame and a release in the next), a move after a press (the press is
/// seen where it happened), a release after a move (the move is seen before the lift), and text after
/// a key press or repeat (a frame hands its text to the focused field before its keys, so a backspace
/// never overtakes the letters typed before it). Repeats themselves never wait: several in one frame
/// count as one, and a slow frame rate cannot pile them up.
/// </summary>
internal sealed class FrameChanges
{
    private readonly bool[] buttons = new bool[InputSample.MouseButtonCount];
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<FingerKey> fingersChanged = new();
    private readonly HashSet<FingerKey> fingersMoved = new();
    private bool pointerMoved;
    private bool keyPressed;

    public void Clear()
    {
        Array.Clear(buttons);
        keys.Clear();
        fingersChanged.Clear();
        fingersMoved.Clear();
        pointerMoved = false;
        keyPressed = false;
    }

    /// <summary>Whether <paramref name="change"/> still belongs to this frame.</summary>
    public bool Admits(WindowInputEvent change)
    {
        if (change.FromTouch)
        {
            // The platform's copy of a touch: the finger itself is what the frames are cut by.
            return true;
        }

        return change.Kind switch
        {
            WindowInputKind.PointerMove => !buttons.Contains(true),
            WindowInputKind.ButtonDown => !buttons[change.Button],
            WindowInputKind.ButtonUp => !buttons[change.Button] && !pointerMoved,
            WindowInputKind.KeyDown or WindowInputKind.KeyUp => !keys.Contains(change.Key),
            WindowInputKind.TextTyped or WindowInputKind.TextComposed => !keyPressed,
            WindowInputKind.FingerDown or WindowInputKind.FingerMove => !fingersChanged.Contains(change.Finger),
            WindowInputKind.FingerUp => !fingersChanged.Contains(change.Finger) && !fingersMoved.Contains(change.Finger),
            _ => true,
        };
    }

    public void Note(WindowInputEvent change)
    {
        if (change.FromTouch)
        {
            return;
        }

        switch (change.Kind)
        {
            case WindowInputKind.PointerMove:
                pointerMoved = true;
                break;
            case WindowInputKind.ButtonDown or WindowInputKind.ButtonUp:
                buttons[change.Button] = true;
                break;
            case WindowInputKind.KeyDown or WindowInputKind.KeyUp:
                keys.Add(change.Key);
                keyPressed |= change.Kind == WindowInputKind.KeyDown;
                break;
            case WindowInputKind.KeyRepeat:
                keyPressed = true;
                break;
            case WindowInputKind.FingerMove:
                fingersMoved.Add(change.Finger);
                break;
            case WindowInputKind.FingerDown or WindowInputKind.FingerUp:
                fingersChanged.Add(change.Finger);
                break;
        }
    }
}
