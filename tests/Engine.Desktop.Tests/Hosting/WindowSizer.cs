using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>Resizes the current window the way a user's drag does: through the window system, by the window library's own SDL.</summary>
internal static class WindowSizer
{
    private static readonly Lazy<(GetWindow Current, SetSize Resize)> Sdl = new(() =>
    {
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
        return (
            Marshal.GetDelegateForFunctionPointer<GetWindow>(NativeLibrary.GetExport(library, "SDL_GL_GetCurrentWindow")),
            Marshal.GetDelegateForFunctionPointer<SetSize>(NativeLibrary.GetExport(library, "SDL_SetWindowSize")));
    });

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetWindow();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSize(IntPtr window, int width, int height);

    public static void ResizeCurrentWindow(int width, int height) => Sdl.Value.Resize(Sdl.Value.Current(), width, height);
}
