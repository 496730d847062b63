using System.Numerics;
using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// The window's mouse, keyboard and touch screen as the engine's input, built from the window's event
/// stream: every frame takes the events that arrived since the last one, in order, up to the first
/// that must wait for the next frame (see <see cref="FrameChanges"/>), so no press, move or release
/// is lost however short. Positions become screen points (origin bottom-left). As on a phone, the
/// held left mouse button is also the first touch (finger 0) while no real finger is down. Real
/// fingers get the smallest free id from 1 up for as long as they are down. The wheel reports the
/// notches turned in the frame's events. Text typed and composed goes on in the order it came; the
/// platform is asked for it (<paramref name="textInput"/>) only while the engine wants text.
/// </summary>
internal sealed class DesktopInputSource(InputEventQueue events, Func<(int Width, int Height)> drawingArea, Action<bool> textInput) : IInputSource, ITextInputControl
{
    public const int MouseFinger = 0;

    private readonly FrameChanges frame = new();
    private readonly bool[] buttons = new bool[InputSample.MouseButtonCount];
    private readonly HashSet<Key> keys = new();
    private readonly List<(FingerKey Key, int Id, Vector2 Position)> fingers = new();
    private readonly HashSet<int> idsLiftedThisFrame = new();
    private readonly List<TextInputEvent> typed = new();
    private readonly List<Key> repeated = new();
    private Vector2 pointer;
    private bool mouseFingerDown;

    public void Read(InputSample sample)
    {
        frame.Clear();
        idsLiftedThisFrame.Clear();
        typed.Clear();
        repeated.Clear();
        var wheel = Vector2.Zero;
        while (events.TryPeek(out var change) && frame.Admits(change))
        {
            events.Skip();
            frame.Note(change);
            wheel += Apply(change);
        }

        var (width, height) = drawingArea();
        sample.MousePresent = true;
        sample.MousePosition = ToScreen(pointer, height);
        buttons.CopyTo(sample.MouseButtons, 0);
        sample.ScrollDelta = wheel;
        sample.KeysHeld.UnionWith(keys);
        sample.KeysRepeated.AddRange(repeated);
        sample.Text.AddRange(typed);
        foreach (var finger in fingers)
        {
            sample.Touches.Add(new TouchPoint(finger.Id, ToScreen(finger.Position * new Vector2(width, height), height)));
        }

        if (fingers.Count == 0 && mouseFingerDown)
        {
            sample.Touches.Add(new TouchPoint(MouseFinger, sample.MousePosition));
        }
    }

    /// <summary>Brings the devices' state up to <paramref name="change"/>; returns the wheel notches it turned.</summary>
    private Vector2 Apply(WindowInputEvent change)
    {
        switch (change.Kind)
        {
            case WindowInputKind.PointerMove:
                pointer = change.Position;
                break;
            case WindowInputKind.ButtonDown or WindowInputKind.ButtonUp:
                var down = change.Kind == WindowInputKind.ButtonDown;
                pointer = change.Position;
                buttons[change.Button] = down;
                if (change.Button == 0 && !change.FromTouch)
                {
                    mouseFingerDown = down;
                }

                break;
            case WindowInputKind.Wheel:
                return change.Position;
            case WindowInputKind.KeyDown:
                keys.Add(change.Key);
                break;
            case WindowInputKind.KeyUp:
                keys.Remove(change.Key);
                break;
            case WindowInputKind.KeyRepeat:
                repeated.Add(change.Key);
                break;
            case WindowInputKind.FingerDown:
                Lift(change.Finger);
                fingers.Add((change.Finger, FreeId(), change.Position));
                break;
            case WindowInputKind.FingerMove when IndexOf(change.Finger) is var at and >= 0:
                fingers[at] = fingers[at] with { Position = change.Position };
                break;
            case WindowInputKind.FingerUp:
                Lift(change.Finger);
                break;
            case WindowInputKind.TextTyped:
                typed.Add(TextInputEvent.Commit(change.Text!));
                break;
            case WindowInputKind.TextComposed:
                typed.Add(TextInputEvent.Compose(change.Text!, change.Cursor));
                break;
        }

        return Vector2.Zero;
    }

    public void SetTextInputActive(bool active) => textInput(active);

    private void Lift(FingerKey finger)
    {
        var at = IndexOf(finger);
        if (at >= 0)
        {
            idsLiftedThisFrame.Add(fingers[at].Id);
            fingers.RemoveAt(at);
        }
    }

    /// <summary>The smallest id from 1 up that no finger holds, and none lifted in this frame (the engine still sees that one end).</summary>
    private int FreeId()
    {
        var id = MouseFinger + 1;
        while (idsLiftedThisFrame.Contains(id) || Holds(id))
        {
            id++;
        }

        return id;
    }

    private bool Holds(int id)
    {
        foreach (var finger in fingers)
        {
            if (finger.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(FingerKey finger)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Key == finger)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Window pixel (row 0 at the top) to screen point (row 0 at the bottom).</summary>
    private static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - 1 - window.Y);
}
