using System.Numerics;

namespace Engine.Input;

/// <summary>
/// An input source driven by calls: tests (and tools) put fingers down, move the mouse and hold keys,
/// then step a frame; the engine sees the state as it is when the frame starts.
/// </summary>
public sealed class ScriptedInputSource : IInputSource, ITextInputControl
{
    private readonly List<TouchPoint> touches = new();
    private readonly bool[] buttons = new bool[InputSample.MouseButtonCount];
    private readonly HashSet<Key> keys = new();
    private readonly List<TextInputEvent> pendingText = new();
    private readonly List<Key> pendingRepeats = new();
    private bool mousePresent;
    private Vector2 mousePosition;
    private Vector2 pendingScroll;

    /// <summary>Puts a finger down at <paramref name="position"/>, or moves it there when it is down already.</summary>
    public void Touch(int fingerId, Vector2 position)
    {
        var i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i >= 0)
        {
            touches[i] = new TouchPoint(fingerId, position);
        }
        else
        {
            touches.Add(new TouchPoint(fingerId, position));
        }
    }

    public void Lift(int fingerId) => touches.RemoveAll(t => t.FingerId == fingerId);

    public void MoveMouse(Vector2 position)
    {
        mousePresent = true;
        mousePosition = position;
    }

    public void PressMouse(int button = 0)
    {
        mousePresent = true;
        buttons[button] = true;
    }

    public void ReleaseMouse(int button = 0) => buttons[button] = false;

    /// <summary>Turns the wheel; the movement is reported by the next frame only.</summary>
    public void Scroll(Vector2 delta)
    {
        mousePresent = true;
        pendingScroll += delta;
    }

    public void PressKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    /// <summary>Repeats a held key as the platform does while it stays down; the next frame reports it.</summary>
    public void RepeatKey(Key key) => pendingRepeats.Add(key);

    /// <summary>Whether the engine last asked for text input, as it would ask the platform.</summary>
    public bool TextInputActive { get; private set; }

    /// <summary>Commits <paramref name="text"/> as the platform's text input; the next frame reports it.</summary>
    public void Type(string text) => pendingText.Add(TextInputEvent.Commit(text));

    /// <summary>Shows <paramref name="text"/> as the input method's composition, cursor at its end; empty ends it.</summary>
    public void Compose(string text) => pendingText.Add(TextInputEvent.Compose(text, text.Length));

    public void SetTextInputActive(bool active) => TextInputActive = active;

    public void Read(InputSample sample)
    {
        sample.Touches.AddRange(touches);
        sample.MousePresent = mousePresent;
        sample.MousePosition = mousePosition;
        buttons.CopyTo(sample.MouseButtons, 0);
        sample.ScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
        sample.KeysHeld.UnionWith(keys);
        sample.KeysRepeated.AddRange(pendingRepeats);
        pendingRepeats.Clear();
        sample.Text.AddRange(pendingText);
        pendingText.Clear();
    }
}
