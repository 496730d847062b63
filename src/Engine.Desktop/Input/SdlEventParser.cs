using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop.Input;

/// <summary>
/// Reads the input events out of the window library's event record (a 56-byte union, little-endian on
/// the platforms the backend runs on, its first field the event type). Everything else is not input.
/// </summary>
internal static class SdlEventParser
{
    /// <summary>Bytes in one event record.</summary>
    public const int RecordSize = 56;

    internal const uint KeyDownType = 0x300;
    internal const uint KeyUpType = 0x301;
    internal const uint TextEditingType = 0x302;
    internal const uint TextInputType = 0x303;
    internal const uint MouseMotionType = 0x400;
    internal const uint MouseButtonDownType = 0x401;
    internal const uint MouseButtonUpType = 0x402;
    internal const uint MouseWheelType = 0x403;
    internal const uint FingerDownType = 0x700;
    internal const uint FingerUpType = 0x701;
    internal const uint FingerMotionType = 0x702;

    /// <summary>The mouse number of mouse events the platform made up from touches.</summary>
    internal const uint TouchMouse = uint.MaxValue;

    /// <summary>Where the text of a text event starts, and its room (NUL-terminated UTF-8).</summary>
    private const int TextAt = 12;
    private const int TextRoom = 32;

    /// <summary>The composition's cursor, in characters, follows its text.</summary>
    private const int ComposeCursorAt = TextAt + TextRoom;

    /// <summary>The wheel's direction field when the system flips the wheel ("natural" scrolling).</summary>
    private const uint WheelFlipped = 1;

    /// <summary>Turns one event record into an input event; false for events that are not input, or input the engine has no name for.</summary>
    public static bool TryParse(ReadOnlySpan<byte> record, out WindowInputEvent change)
    {
        change = default;
        if (record.Length < RecordSize)
        {
            return false;
        }

        switch (U32(record, 0))
        {
            case MouseMotionType:
                change = WindowInputEvent.Move(I32(record, 20), I32(record, 24), U32(record, 12) == TouchMouse);
                return true;
            case MouseButtonDownType or MouseButtonUpType when Button(record[16]) is { } button:
                var fromTouch = U32(record, 12) == TouchMouse;
                change = U32(record, 0) == MouseButtonDownType
                    ? WindowInputEvent.Press(button, I32(record, 20), I32(record, 24), fromTouch)
                    : WindowInputEvent.Release(button, I32(record, 20), I32(record, 24), fromTouch);
                return true;
            case MouseWheelType:
                // The precise fields, not the whole-number ones: there a notch is 1 on every wheel, and a
                // fine-stepped wheel's fractions of a notch add up to it instead of rounding away.
                var flip = U32(record, 24) == WheelFlipped ? -1f : 1f;
                change = WindowInputEvent.Scroll(flip * F32(record, 28), flip * F32(record, 32));
                return true;
            case KeyDownType or KeyUpType:
                // Auto-repeats of a held key are not new presses; only text editing takes them.
                var key = SdlKeys.ToKey(I32(record, 20));
                if (key == Engine.Input.Key.None)
                {
                    return false;
                }

                change = U32(record, 0) != KeyDownType ? WindowInputEvent.KeyUp(key)
                    : record[13] != 0 ? WindowInputEvent.KeyRepeat(key)
                    : WindowInputEvent.KeyDown(key);
                return true;
            case TextInputType:
                // Longer text comes as several events, each cut at a character.
                change = WindowInputEvent.TextTyped(Utf8(record.Slice(TextAt, TextRoom)));
                return true;
            case TextEditingType:
                var composed = Utf8(record.Slice(TextAt, TextRoom));
                change = WindowInputEvent.TextComposed(composed, Utf16Index(composed, I32(record, ComposeCursorAt)));
                return true;
            case FingerDownType or FingerMotionType or FingerUpType:
                var finger = new FingerKey(I64(record, 8), I64(record, 16));
                var (x, y) = (F32(record, 24), F32(record, 28));
                change = U32(record, 0) switch
                {
                    FingerDownType => WindowInputEvent.FingerDown(finger, x, y),
                    FingerMotionType => WindowInputEvent.FingerMove(finger, x, y),
                    _ => WindowInputEvent.FingerUp(finger, x, y),
                };
                return true;
            default:
                return false;
        }
    }

    /// <summary>The engine's button number (0 left, 1 right, 2 middle) for the library's (1 left, 2 middle, 3 right).</summary>
    private static int? Button(byte button) => button switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => null,
    };

    private static string Utf8(ReadOnlySpan<byte> field)
    {
        var end = field.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end >= 0 ? field[..end] : field);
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

    private static uint U32(ReadOnlySpan<byte> record, int at) => BinaryPrimitives.ReadUInt32LittleEndian(record[at..]);

    private static int I32(ReadOnlySpan<byte> record, int at) => BinaryPrimitives.ReadInt32LittleEndian(record[at..]);

    private static long I64(ReadOnlySpan<byte> record, int at) => BinaryPrimitives.ReadInt64LittleEndian(record[at..]);

    private static float F32(ReadOnlySpan<byte> record, int at) => BinaryPrimitives.ReadSingleLittleEndian(record[at..]);
}
