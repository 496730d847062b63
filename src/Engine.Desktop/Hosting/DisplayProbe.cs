using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Whether a window can be shown. Without a usable display the window library's SDL does not fail: it
/// falls back to its offscreen or dummy video driver, so a window opens nowhere and its frames burn
/// processor time unseen. So the probe starts SDL's video the way the window library will and looks at
/// the driver it lands on. A driver named by the user (SDL_VIDEODRIVER) is taken as asked.
/// </summary>
internal static class DisplayProbe
{
    private const uint InitVideo = 0x20;
    private static readonly string[] Fallbacks = ["offscreen", "dummy"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int Init(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void QuitSubSystem(uint flags);

    /// <summary>Why no window can be shown, or null when one can (or SDL cannot be asked; the window library then reports for itself).</summary>
    public static string? WhyNoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            return null;
        }

        // Nothing to try on Linux without either variable; asking SDL would only add the display libraries' own complaints.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return Screen();
        }

        if (!SdlLibrary.TryLoad(out var sdl))
        {
            return null;
        }

        T Function<T>(string name) => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(sdl, name));
        if (Function<Init>("SDL_Init")(InitVideo) != 0)
        {
            return $"{Screen()}: {Marshal.PtrToStringUTF8(Function<GetText>("SDL_GetError")())}";
        }

        var driver = Marshal.PtrToStringUTF8(Function<GetText>("SDL_GetCurrentVideoDriver")());
        if (!Fallbacks.Contains(driver, StringComparer.OrdinalIgnoreCase))
        {
            // Left running: the window library's own start then takes this video subsystem as it is
            // (SDL counts its starts) instead of opening the display a second time, and it shuts
            // all of SDL down when the window closes.
            return null;
        }

        Function<QuitSubSystem>("SDL_QuitSubSystem")(InitVideo);
        return Screen();
    }

    private static string Screen()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return (string.IsNullOrEmpty(x), string.IsNullOrEmpty(wayland)) switch
        {
            (true, true) => "neither DISPLAY nor WAYLAND_DISPLAY is set",
            (false, true) => $"the display DISPLAY={x} cannot be opened",
            (true, false) => $"the display WAYLAND_DISPLAY={wayland} cannot be opened",
            _ => $"neither DISPLAY={x} nor WAYLAND_DISPLAY={wayland} can be opened",
        };
    }
}
