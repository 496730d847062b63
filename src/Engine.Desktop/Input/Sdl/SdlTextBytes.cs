using System.Runtime.CompilerServices;

namespace Engine.Desktop.Input.Sdl;

/// <summary>The room a text event has for its UTF-8.</summary>
[InlineArray(Length)]
internal struct SdlTextBytes
{
    public const int Length = 32;

    private byte first;
}
