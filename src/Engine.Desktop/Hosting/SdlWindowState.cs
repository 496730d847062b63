using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Reads whether the window is minimised or hidden, and whether it has the keyboard's focus, from the
/// window library's own flags for it, and brings the system's pending window events into the library
/// (which updates those flags) without taking any: the window's loop still takes them all, in order.
/// The window's thread only.
/// </summary>
internal sealed unsafe class SdlWindowState
{
    public const uint Hidden = 0x8;
    public const uint Minimized = 0x40;
    public const uint InputFocus = 0x200;

    private readonly IntPtr window;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, uint> getFlags;
    private readonly delegate* unmanaged[Cdecl]<void> pumpEvents;

    public SdlWindowState(IntPtr window)
    {
        this.window = window;
        var library = SdlLibrary.Loaded();
        getFlags = (delegate* unmanaged[Cdecl]<IntPtr, uint>)NativeLibrary.GetExport(library, "SDL_GetWindowFlags");
        pumpEvents = (delegate* unmanaged[Cdecl]<void>)NativeLibrary.GetExport(library, "SDL_PumpEvents");
    }

    /// <summary>The library's flags of the window (hidden, minimised, input focus, …).</summary>
    public uint Flags => getFlags(window);

    /// <summary>The window's activity by its flags now, given whether the engine was last told it has the focus.</summary>
    public WindowActivity Activity(bool engineFocused) => Read(Flags, engineFocused);

    /// <summary>
    /// What the window library's flags and the engine's focus say of the window's activity: minimised or
    /// hidden by the flags; else focused when either says so. The engine hears of a focus change only as
    /// the window's loop takes the event, the flags as soon as the library takes it in (a throttled wait
    /// pumps the events in), so a window coming back is seen at once, and one going away once both know.
    /// </summary>
    public static WindowActivity Read(uint flags, bool engineFocused) =>
        (flags & (Minimized | Hidden)) != 0 ? WindowActivity.Minimized
        : engineFocused || (flags & InputFocus) != 0 ? WindowActivity.Focused
        : WindowActivity.Unfocused;

    /// <summary>Moves the system's pending events into the library's queue, where the window's loop finds them.</summary>
    public void Pump() => pumpEvents();
}
