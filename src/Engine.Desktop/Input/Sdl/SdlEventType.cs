namespace Engine.Desktop.Input.Sdl;

/// <summary>The window library's event types the backend reads as input; any other type is not input.</summary>
internal enum SdlEventType : uint
{
    KeyDown = 0x300,
    KeyUp = 0x301,
    TextEditing = 0x302,
    TextInput = 0x303,
    MouseMotion = 0x400,
    MouseButtonDown = 0x401,
    MouseButtonUp = 0x402,
    MouseWheel = 0x403,
    FingerDown = 0x700,
    FingerUp = 0x701,
    FingerMotion = 0x702,
}
