using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// The window library's native SDL, found the way the window library finds it (its runtimes folder
/// beside the application, then the system's), so that calls made here reach the copy that runs the window.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string Name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    public static bool TryLoad(out IntPtr library)
    {
        var bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", Name);
        return NativeLibrary.TryLoad(bundled, out library) || NativeLibrary.TryLoad(Name, typeof(SdlLibrary).Assembly, null, out library);
    }

    /// <summary>The library, which the window has loaded already.</summary>
    public static IntPtr Loaded() =>
        TryLoad(out var library) ? library : throw new DllNotFoundException($"the window library's native part ({Name}) cannot be found");
}
