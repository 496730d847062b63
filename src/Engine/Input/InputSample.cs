using System.Numerics;

namespace Engine.Input;

/// <summary>The raw state of the devices at one moment, as an input source reports it.</summary>
public sealed class InputSample
{
    public const int MouseButtonCount = 3;

    /// <summary>Fingers down now, in the order the source knows them.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Whether a mouse is attached; without one the event system follows touches only.</summary>
    public bool MousePresent { get; set; }

    /// <summary>Mouse position in screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Buttons held now: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];

    /// <summary>Wheel movement since the previous read; positive y is away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Keys held now.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys the platform repeated since the previous read because they are held, for text editing.</summary>
    public List<Key> KeysRepeated { get; } = new();

    /// <summary>Text typed or composed since the previous read, oldest first.</summary>
    public List<TextInputEvent> Text { get; } = new();

    internal void Clear()
    {
        Touches.Clear();
        MousePresent = false;
        MousePosition = Vector2.Zero;
        Array.Clear(MouseButtons);
        ScrollDelta = Vector2.Zero;
        KeysHeld.Clear();
        KeysRepeated.Clear();
        Text.Clear();
    }
}
