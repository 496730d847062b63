using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>
/// Does to the current window what a user would, through the window library's own SDL: resizes it
/// through the window system, or tells it it lost or gained the focus (a virtual screen has no window
/// manager to move the focus).
/// </summary>
internal static class WindowEvents
{
    private const uint WindowEvent = 0x200;
    private const byte FocusGained = 12;
    private const byte FocusLost = 13;
    private const int EventSize = 56;

    private static readonly Lazy<Functions> Sdl = new(() =>
    {
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
        T Get<T>(string name) => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
        return new Functions(Get<GetWindow>("SDL_GL_GetCurrentWindow"), Get<SetSize>("SDL_SetWindowSize"), Get<GetId>("SDL_GetWindowID"), Get<PushEvent>("SDL_PushEvent"));
    });

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetWindow();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSize(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetId(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(byte[] sdlEvent);

    public static void Resize(int width, int height) => Sdl.Value.Resize(Sdl.Value.Current(), width, height);

    public static void Focus(bool gained)
    {
        // SDL_WindowEvent: type, timestamp, window id, event id, padding, two data words; in a 56-byte union.
        var sdlEvent = new byte[EventSize];
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(0), WindowEvent);
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(8), Sdl.Value.Id(Sdl.Value.Current()));
        sdlEvent[12] = gained ? FocusGained : FocusLost;
        if (Sdl.Value.Push(sdlEvent) < 0)
        {
            throw new InvalidOperationException("the focus event was not queued");
        }
    }

    private sealed record Functions(GetWindow Current, SetSize Resize, GetId Id, PushEvent Push);
}
