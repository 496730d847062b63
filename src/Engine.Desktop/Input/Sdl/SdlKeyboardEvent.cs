using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>A key pressed or released: its key symbol (<see cref="SdlKeys"/> names it) and whether the system repeated a held key.</summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlKeyboardEvent
{
    /// <summary>Not 0 for the system's auto-repeat of a key held down.</summary>
    [FieldOffset(13)]
    public readonly byte Repeat;

    [FieldOffset(20)]
    public readonly int Symbol;
}
