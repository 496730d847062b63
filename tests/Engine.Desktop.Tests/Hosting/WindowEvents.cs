using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>
/// Does to the current window what a user would, through the window library's own SDL: resizes it
/// through the window system, or tells it it lost or gained the focus (a virtual screen has no window
/// manager to move the focus), or sends it text typed or composed as an input method would (a
/// virtual screen has no input method), tells whether the library's text input is on, and puts text
/// on the system clipboard as another program would.
/// </summary>
internal static class WindowEvents
{
    private const uint WindowEvent = 0x200;
    private const byte FocusGained = 12;
    private const byte FocusLost = 13;
    private const int EventSize = 56;
    private const uint TextEditingEvent = 0x302;
    private const uint TextInputEvent = 0x303;
    private const int TextAt = 12;
    private const int TextRoom = 32;

    private static readonly Lazy<Functions> Sdl = new(() =>
    {
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
        T Get<T>(string name) => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
        return new Functions(Get<GetWindow>("SDL_GL_GetCurrentWindow"), Get<SetSize>("SDL_SetWindowSize"), Get<GetId>("SDL_GetWindowID"), Get<PushEvent>("SDL_PushEvent"), Get<IsTextInputActive>("SDL_IsTextInputActive"), Get<SetClipboard>("SDL_SetClipboardText"), Get<HasClipboard>("SDL_HasClipboardText"));
    });

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetWindow();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSize(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetId(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(byte[] sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IsTextInputActive();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboard([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int HasClipboard();

    /// <summary>Whether the system clipboard holds text, as another program would ask.</summary>
    public static bool ClipboardHasText => Sdl.Value.HasClipboard() != 0;

    public static void PutOnClipboard(string text)
    {
        if (Sdl.Value.SetClipboard(text) != 0)
        {
            throw new InvalidOperationException("the clipboard did not take the text");
        }
    }

    public static bool TextInputActive => Sdl.Value.TextInputActive() != 0;

    public static void Resize(int width, int height) => Sdl.Value.Resize(Sdl.Value.Current(), width, height);

    public static void Focus(bool gained)
    {
        // SDL_WindowEvent: type, timestamp, window id, event id, padding, two data words; in a 56-byte union.
        var sdlEvent = new byte[EventSize];
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(0), WindowEvent);
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(8), Sdl.Value.Id(Sdl.Value.Current()));
        sdlEvent[12] = gained ? FocusGained : FocusLost;
        Push(sdlEvent, "focus");
    }

    /// <summary>An input method's composition: SDL_TextEditingEvent, its text then its cursor and selection length in characters.</summary>
    public static void Compose(string text, int cursor)
    {
        var sdlEvent = TextEvent(TextEditingEvent, text);
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(TextAt + TextRoom), cursor);
        Push(sdlEvent, "composition");
    }

    /// <summary>Committed text: SDL_TextInputEvent.</summary>
    public static void Commit(string text) => Push(TextEvent(TextInputEvent, text), "text");

    private static byte[] TextEvent(uint type, string text)
    {
        var sdlEvent = new byte[EventSize];
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(0), type);
        BitConverter.TryWriteBytes(sdlEvent.AsSpan(8), Sdl.Value.Id(Sdl.Value.Current()));
        System.Text.Encoding.UTF8.GetBytes(text, sdlEvent.AsSpan(TextAt, TextRoom - 1));
        return sdlEvent;
    }

    private static void Push(byte[] sdlEvent, string what)
    {
        if (Sdl.Value.Push(sdlEvent) < 0)
        {
            throw new InvalidOperationException($"the {what} event was not queued");
        }
    }

    private sealed record Functions(GetWindow Current, SetSize Resize, GetId Id, PushEvent Push, IsTextInputActive TextInputActive, SetClipboard SetClipboard, HasClipboard HasClipboard);
}
