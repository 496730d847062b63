/*
 * Builds raw 56-byte event records by hand and checks what SdlEventParser makes of them. Record
 * stamps the event type at offset 0 of a zeroed array, and the RecordFields extensions write
 * further fields in place and hand the same array back, so a row of theory data reads as one
 * chain. One theory takes records that must parse to a given WindowInputEvent, the other takes
 * records that must be turned down. Two facts pin the size of the typed record and the coverage of
 * the key table.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Desktop.Input;
using Engine.Desktop.Input.Sdl;
using Engine.Input;
using static Engine.Desktop.Input.WindowInputEvent;

namespace Engine.Desktop.Tests.Input;

/// <summary>Event records of the window library, laid out byte by byte as the library writes them, read through the backend's typed records.</summary>
public sealed class SdlEventParserTests
{
    /// <summary>
    /// The row's first string goes to the assertion as its failure message, so a failing record is
    /// named rather than shown as bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Input_records_become_input_events(string what, byte[] record, object expected)
    {
        Assert.True(SdlEventParser.TryParse(record, out var change), what);
        Assert.Equal((WindowInputEvent)expected, change);
    }

    /// <summary>
    /// Some rows pin conversions. Buttons 1, 3 and 2 become 0, 1 and 2. The wheel reads the floats
    /// at 28 and 32, not the whole notches at 20, and a 1 at offset 24 negates both. Text has 32
    /// bytes from offset 12: 31 letters and digits plus the '5' at 43 leave no room for a NUL, so
    /// reading must stop at the field's end. A composition cursor counts characters but comes out
    /// in UTF-16 units: 2 in "你😀好" gives 1 + 2 = 3, and 9 in "ab" is cut to 2.
    /// </summary>
    public static TheoryData<string, byte[], object> Records() => new()
    {
        { "motion", Record(0x400).U32(12, 0).I32(20, 33).I32(24, 44), Move(33, 44) },
        { "motion made from a touch", Record(0x400).U32(12, uint.MaxValue).I32(20, 1).I32(24, 2), Move(1, 2, fromTouch: true) },
        { "left press", Record(0x401).Byte(16, 1).Byte(17, 1).I32(20, 5).I32(24, 6), Press(0, 5, 6) },
        { "right release", Record(0x402).Byte(16, 3).I32(20, 5).I32(24, 6), Release(1, 5, 6) },
        { "middle press", Record(0x401).Byte(16, 2), Press(2, 0, 0) },
        { "wheel", Record(0x403).I32(20, 1).F32(28, 0.5f).F32(32, 1.25f), Scroll(0.5f, 1.25f) },
        { "a fine-stepped wheel's eighth of a notch, before any whole one", Record(0x403).I32(20, 0).F32(32, 0.125f), Scroll(0, 0.125f) },
        { "flipped wheel", Record(0x403).U32(24, 1).F32(28, 1).F32(32, -2), Scroll(-1, 2) },
        { "key press", Record(0x300).Byte(12, 1).I32(16, 4).I32(20, 'a'), KeyDown(Key.A) },
        { "key release of an arrow", Record(0x301).I32(16, 80).I32(20, (1 << 30) | 80), KeyUp(Key.Left) },
        { "back key", Record(0x300).I32(20, (1 << 30) | 270), KeyDown(Key.Escape) },
        { "auto-repeat of a held key", Record(0x300).Byte(13, 1).I32(20, '\b'), KeyRepeat(Key.Backspace) },
        { "finger down", Record(0x700).I64(8, -3).I64(16, 1L << 40).F32(24, 0.25f).F32(28, 0.75f), FingerDown(new FingerKey(-3, 1L << 40), 0.25f, 0.75f) },
        { "finger motion", Record(0x702).I64(8, 1).I64(16, 2).F32(24, 0.5f), FingerMove(new FingerKey(1, 2), 0.5f, 0) },
        { "finger up", Record(0x701).I64(8, 1).I64(16, 2), FingerUp(new FingerKey(1, 2), 0, 0) },
        { "typed text", Record(0x303).U32(8, 1).Utf8(12, "héllo 你好"), TextTyped("héllo 你好") },
        { "typed text that fills its room", Record(0x303).Utf8(12, "abcdefghijklmnopqrstuvwxyz01234", terminate: false).Byte(43, (byte)'5'), TextTyped("abcdefghijklmnopqrstuvwxyz012345") },
        { "composition, cursor at its end", Record(0x302).Utf8(12, "ni hao").I32(44, 6).I32(48, 0), TextComposed("ni hao", 6) },
        { "composition, cursor counted in characters", Record(0x302).Utf8(12, "你😀好").I32(44, 2), TextComposed("你😀好", 3) },
        { "composition, cursor beyond its text", Record(0x302).Utf8(12, "ab").I32(44, 9), TextComposed("ab", 2) },
        { "composition ended", Record(0x302), TextComposed(string.Empty, 0) },
    };

    [Theory]
    [MemberData(nameof(NotInput))]
    public void Other_records_are_not_input(string what, byte[] record)
    {
        Assert.False(SdlEventParser.TryParse(record, out _), what);
    }

    /// <summary>
    /// The key and button rows carry types that are accepted elsewhere, so it is the field's value
    /// that makes TryParse return false. The 12-byte row must be refused without an exception.
    /// </summary>
    public static TheoryData<string, byte[]> NotInput() => new()
    {
        { "window event", Record(0x200) },
        { "a key the engine has no name for", Record(0x300).I32(20, (1 << 30) | 227) },
        { "a fourth mouse button", Record(0x401).Byte(16, 4) },
        { "a short record", new byte[12] },
    };

    [Fact]
    public void The_typed_records_keep_within_the_librarys_56_bytes()
    {
        // A field laid past the end would read beyond the record the library hands the hook.
        Assert.Equal(56, Unsafe.SizeOf<SdlEvent>());
    }

    [Fact]
    public void Every_engine_key_has_a_code()
    {
        // Distinct is needed because codes may share a key: 27 and (1 << 30) | 270 both give
        // Escape. Sorting both sides turns the comparison into one of sets, so a new Key without a
        // code fails here.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), SdlKeys.All.Values.Distinct().Order());
        Assert.Equal(Key.Escape, SdlKeys.ToKey(27));
        Assert.Equal(Key.F12, SdlKeys.ToKey((1 << 30) | 69));
    }

    /// <summary>
    /// Fields a row does not write stay zero, which is why the middle press is expected at 0, 0.
    /// </summary>
    private static byte[] Record(uint type) => new byte[SdlEventParser.RecordSize].U32(0, type);
}

/// <summary>Writes the fields of an event record, little-endian.</summary>
internal static class RecordFields
{
    /// <summary>
    /// Changes the array it is given and returns that same array, so calls chain without copying.
    /// </summary>
    public static byte[] Byte(this byte[] record, int at, byte value)
    {
        record[at] = value;
        return record;
    }

    public static byte[] U32(this byte[] record, int at, uint value)
    {
        // The byte order is fixed whatever the machine's own, and an offset too near the end
        // throws instead of writing a partial field.
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(at), value);
        return record;
    }

    public static byte[] I32(this byte[] record, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(at), value);
        return record;
    }

    public static byte[] I64(this byte[] record, int at, long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(at), value);
        return record;
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 with its terminating NUL, unless told not to.</summary>
    public static byte[] Utf8(this byte[] record, int at, string text, bool terminate = true)
    {
        // Text too long for the rest of the array throws, but text that merely runs into the next
        // field does not, so the caller must mind the field's room.
        var length = System.Text.Encoding.UTF8.GetBytes(text, record.AsSpan(at));
        if (terminate)
        {
            record[at + length] = 0;
        }

        return record;
    }

    public static byte[] F32(this byte[] record, int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(record.AsSpan(at), value);
        return record;
    }
}
