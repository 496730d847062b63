namespace Engine.Desktop.Input.Sdl;

/// <summary>The window library's mouse numbers and buttons.</summary>
internal static class SdlMouse
{
    /// <summary>The mouse number of mouse events the platform made up from touches.</summary>
    public const uint FromTouch = uint.MaxValue;

    /// <summary>The engine's button number (0 left, 1 right, 2 middle) for the library's (1 left, 2 middle, 3 right).</summary>
    public static int? EngineButton(byte button) => button switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => null,
    };
}
