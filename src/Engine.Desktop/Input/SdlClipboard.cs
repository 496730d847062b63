using System.Runtime.InteropServices;
using Engine.Desktop.Hosting;
using Engine.Platform;

namespace Engine.Desktop.Input;

/// <summary>The system clipboard's text through the window library that runs the window (UTF-8 both ways).</summary>
internal sealed unsafe class SdlClipboard : ITextClipboard
{
    private readonly delegate* unmanaged[Cdecl]<IntPtr> get;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> set;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> free;

    private SdlClipboard(IntPtr library)
    {
        get = (delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(library, "SDL_GetClipboardText");
        set = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "SDL_SetClipboardText");
        free = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "SDL_free");
    }

    /// <summary>The clipboard of the library that runs the window; call it once the window is open.</summary>
    public static SdlClipboard Find() => new(SdlLibrary.Loaded());

    public string Text
    {
        get
        {
            // The library hands over a copy of its own, empty when the clipboard holds no text.
            var copy = get();
            try
            {
                return copy == IntPtr.Zero ? string.Empty : Marshal.PtrToStringUTF8(copy) ?? string.Empty;
            }
            finally
            {
                free(copy);
            }
        }

        set
        {
            var utf8 = Marshal.StringToCoTaskMemUTF8(value ?? string.Empty);
            try
            {
                set(utf8);
            }
            finally
            {
                Marshal.FreeCoTaskMem(utf8);
            }
        }
    }
}
