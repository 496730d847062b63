using System.Runtime.InteropServices;
using Engine.Desktop.Hosting;

namespace Engine.Desktop.Input;

/// <summary>
/// Turns the window library's text input on and off. While it is off no text events come and the
/// system's input method stays closed, so letters are only keys for the game; a focused field turns it
/// on. Called on the thread that runs the window, as the library wants.
/// </summary>
internal sealed unsafe class SdlTextInput
{
    private readonly delegate* unmanaged[Cdecl]<void> start;
    private readonly delegate* unmanaged[Cdecl]<void> stop;

    private SdlTextInput(IntPtr library)
    {
        start = (delegate* unmanaged[Cdecl]<void>)NativeLibrary.GetExport(library, "SDL_StartTextInput");
        stop = (delegate* unmanaged[Cdecl]<void>)NativeLibrary.GetExport(library, "SDL_StopTextInput");
    }

    /// <summary>The switch of the library that runs the window; call it once the window is open.</summary>
    public static SdlTextInput Find() => new(SdlLibrary.Loaded());

    public void SetActive(bool active)
    {
        if (active)
        {
            start();
        }
        else
        {
            stop();
        }
    }
}
