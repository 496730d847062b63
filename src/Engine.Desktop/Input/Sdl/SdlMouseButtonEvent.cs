using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>A mouse button pressed or released at (<see cref="X"/>, <see cref="Y"/>); the library numbers buttons 1 left, 2 middle, 3 right.</summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlMouseButtonEvent
{
    /// <summary>The mouse's number; <see cref="SdlMouse.FromTouch"/> for a press the platform made up from a touch.</summary>
    [FieldOffset(12)]
    public readonly uint Which;

    [FieldOffset(16)]
    public readonly byte Button;

    [FieldOffset(20)]
    public readonly int X;

    [FieldOffset(24)]
    public readonly int Y;
}
