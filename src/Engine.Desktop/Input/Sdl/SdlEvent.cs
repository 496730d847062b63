using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>
/// The window library's event record: a 56-byte union whose first field is the event's type, which says
/// which of the overlaid records below holds. Only the kinds the backend reads as input are spelt out.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
internal readonly struct SdlEvent
{
    public const int Size = 56;

    [FieldOffset(0)]
    public readonly SdlEventType Type;

    [FieldOffset(0)]
    public readonly SdlKeyboardEvent Key;

    [FieldOffset(0)]
    public readonly SdlTextEvent Text;

    [FieldOffset(0)]
    public readonly SdlMouseMotionEvent Motion;

    [FieldOffset(0)]
    public readonly SdlMouseButtonEvent Button;

    [FieldOffset(0)]
    public readonly SdlMouseWheelEvent Wheel;

    [FieldOffset(0)]
    public readonly SdlTouchFingerEvent Finger;
}
