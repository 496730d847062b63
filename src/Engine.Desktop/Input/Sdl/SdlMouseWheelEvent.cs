using System.Runtime.InteropServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>
/// The wheel turned. The precise fields, read here, carry fractions of a notch (a fine-stepped wheel's), where the
/// whole-number ones before them round to whole notches; <see cref="Direction"/> says whether the system flips the wheel.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal readonly struct SdlMouseWheelEvent
{
    /// <summary>The direction field's value when the system flips the wheel ("natural" scrolling).</summary>
    public const uint Flipped = 1;

    [FieldOffset(24)]
    public readonly uint Direction;

    [FieldOffset(28)]
    public readonly float PreciseX;

    [FieldOffset(32)]
    public readonly float PreciseY;
}
