using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop.Input.Sdl;

/// <summary>
/// Text typed, or the input method's composition so far: up to 32 bytes of UTF-8, NUL-terminated when
/// shorter. A composition's cursor, in characters, follows the text.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlTextEvent
{
    [FieldOffset(12)]
    public readonly SdlTextBytes Bytes;

    /// <summary>Where the composition's cursor stands, in characters (text-editing events only).</summary>
    [FieldOffset(44)]
    public readonly int ComposeCursor;

    public string Utf8()
    {
        ReadOnlySpan<byte> field = Bytes;
        var end = field.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end >= 0 ? field[..end] : field);
    }
}
