using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>A finger down, moved or up on a touch device, at a point normalised to the window (0 to 1 across and down).</summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlTouchFingerEvent
{
    [FieldOffset(8)]
    public readonly long TouchId;

    [FieldOffset(16)]
    public readonly long FingerId;

    [FieldOffset(24)]
    public readonly float X;

    [FieldOffset(28)]
    public readonly float Y;
}
