using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>The pointer moved to (<see cref="X"/>, <see cref="Y"/>) in the window's pixels.</summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlMouseMotionEvent
{
    /// <summary>The mouse's number; <see cref="SdlMouse.FromTouch"/> for motion the platform made up from a touch.</summary>
    [FieldOffset(12)]
    public readonly uint Which;

    [FieldOffset(20)]
    public readonly int X;

    [FieldOffset(24)]
    public readonly int Y;
}
