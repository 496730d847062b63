using System.Runtime.InteropServices;
using Engine.Desktop.Input.Sdl;

namespace Engine.Desktop.Input;

/// <summary>
/// Reads the input events out of the window library's event record (<see cref="SdlEvent"/>, its type
/// saying which of its overlaid records holds). Everything else is not input.
/// </summary>
internal static class SdlEventParser
{
    /// <summary>Bytes in one event record.</summary>
    public const int RecordSize = SdlEvent.Size;

    /// <summary>Turns one event record, as the library wrote it, into an input event; false for events that are not input, or input the engine has no name for.</summary>
    public static bool TryParse(ReadOnlySpan<byte> record, out WindowInputEvent change)
    {
        change = default;
        return record.Length >= RecordSize && TryParse(MemoryMarshal.AsRef<SdlEvent>(record), out change);
    }

    private static bool TryParse(in SdlEvent record, out WindowInputEvent change)
    {
        change = default;
        switch (record.Type)
        {
            case SdlEventType.MouseMotion:
                ref readonly var motion = ref record.Motion;
                change = WindowInputEvent.Move(motion.X, motion.Y, motion.Which == SdlMouse.FromTouch);
                return true;
            case SdlEventType.MouseButtonDown or SdlEventType.MouseButtonUp when SdlMouse.EngineButton(record.Button.Button) is { } button:
                ref readonly var press = ref record.Button;
                var fromTouch = press.Which == SdlMouse.FromTouch;
                change = record.Type == SdlEventType.MouseButtonDown
                    ? WindowInputEvent.Press(button, press.X, press.Y, fromTouch)
                    : WindowInputEvent.Release(button, press.X, press.Y, fromTouch);
                return true;
            case SdlEventType.MouseWheel:
                // The precise fields, not the whole-number ones: there a notch is 1 on every wheel, and a
                // fine-stepped wheel's fractions of a notch add up to it instead of rounding away.
                ref readonly var wheel = ref record.Wheel;
                var flip = wheel.Direction == SdlMouseWheelEvent.Flipped ? -1f : 1f;
                change = WindowInputEvent.Scroll(flip * wheel.PreciseX, flip * wheel.PreciseY);
                return true;
            case SdlEventType.KeyDown or SdlEventType.KeyUp:
                // Auto-repeats of a held key are not new presses; only text editing takes them.
                var key = SdlKeys.ToKey(record.Key.Symbol);
                if (key == Engine.Input.Key.None)
                {
                    return false;
                }

                change = record.Type != SdlEventType.KeyDown ? WindowInputEvent.KeyUp(key)
                    : record.Key.Repeat != 0 ? WindowInputEvent.KeyRepeat(key)
                    : WindowInputEvent.KeyDown(key);
                return true;
            case SdlEventType.TextInput:
                // Longer text comes as several events, each cut at a character.
                change = WindowInputEvent.TextTyped(record.Text.Utf8());
                return true;
            case SdlEventType.TextEditing:
                var composed = record.Text.Utf8();
                change = WindowInputEvent.TextComposed(composed, Utf16Index(composed, record.Text.ComposeCursor));
                return true;
            case SdlEventType.FingerDown or SdlEventType.FingerMotion or SdlEventType.FingerUp:
                ref readonly var touch = ref record.Finger;
                var finger = new FingerKey(touch.TouchId, touch.FingerId);
                change = record.Type switch
                {
                    SdlEventType.FingerDown => WindowInputEvent.FingerDown(finger, touch.X, touch.Y),
                    SdlEventType.FingerMotion => WindowInputEvent.FingerMove(finger, touch.X, touch.Y),
                    _ => WindowInputEvent.FingerUp(finger, touch.X, touch.Y),
                };
                return true;
            default:
                return false;
        }
    }

    /// <summary>Where the character <paramref name="characters"/> in starts, in UTF-16 units; the end when it is beyond.</summary>
    private static int Utf16Index(string text, int characters)
    {
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (characters-- <= 0)
            {
                break;
            }

            index += rune.Utf16SequenceLength;
        }

        return index;
    }
}
