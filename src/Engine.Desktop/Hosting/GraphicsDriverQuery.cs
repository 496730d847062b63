using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Asks the window's GL driver about its device, on the thread whose GL context is current (the
/// window's, once the device is open): the vendor and renderer names, and the graphics memory where
/// an extension reports it. The GL entry points come from the window library (SDL), which knows how
/// this platform's GL hands them out; Mesa's renderer query is a GLX one, asked of the GL library
/// only while a GLX context is current. A query the driver lacks is skipped, and any GL error the
/// queries raise is cleared so the drawing code never sees it.
/// </summary>
internal static unsafe class GraphicsDriverQuery
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GpuMemoryInfoDedicatedVidmemNvx = 0x9047;
    private const uint TextureFreeMemoryAti = 0x87FC;
    private const int GlxRendererVendorIdMesa = 0x8183;
    private const int GlxRendererVideoMemoryMesa = 0x8187;
    private const int MaxErrorsCleared = 16;

    /// <summary>Reads the driver and reports to <paramref name="facts"/>; a failure is a warning, never the end of the game.</summary>
    public static void ReportTo(DeviceFacts facts)
    {
        try
        {
            Read().Report(facts);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Logger.Warning($"The graphics driver could not be asked about its device: {e.Message}");
        }
    }

    public static GraphicsDriverReadings Read()
    {
        var sdl = SdlLibrary.Loaded();
        var getProc = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(sdl, "SDL_GL_GetProcAddress");
        var supported = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(sdl, "SDL_GL_ExtensionSupported");
        var getString = (delegate* unmanaged<uint, byte*>)Proc(getProc, "glGetString");
        var getIntegers = (delegate* unmanaged<uint, int*, void>)Proc(getProc, "glGetIntegerv");
        var getError = (delegate* unmanaged<uint>)Proc(getProc, "glGetError");

        ClearErrors(getError);
        var vendor = Text(getString(GlVendor));
        var renderer = Text(getString(GlRenderer));
        var nvx = WithName(supported, "GL_NVX_gpu_memory_info") ? Integer(getIntegers, getError, GpuMemoryInfoDedicatedVidmemNvx) : null;
        var ati = WithName(supported, "GL_ATI_meminfo") ? Integer(getIntegers, getError, TextureFreeMemoryAti) : null;
        var (mesaVendor, mesaMemory) = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? (null, null) : MesaRenderer();
        return new GraphicsDriverReadings(vendor, renderer, nvx, mesaMemory, mesaVendor, ati);
    }

    private static IntPtr Proc(delegate* unmanaged[Cdecl]<byte*, IntPtr> getProc, string name)
    {
        fixed (byte* text = Encoding.ASCII.GetBytes(name + '\0'))
        {
            var address = getProc(text);
            return address != IntPtr.Zero ? address : throw new EntryPointNotFoundException($"the GL driver has no {name}");
        }
    }

    private static bool WithName(delegate* unmanaged[Cdecl]<byte*, int> supported, string extension)
    {
        fixed (byte* text = Encoding.ASCII.GetBytes(extension + '\0'))
        {
            return supported(text) != 0;
        }
    }

    /// <summary>The first value of a GL query (room is left for the four that AMD's query writes); null if the driver refused it.</summary>
    private static long? Integer(delegate* unmanaged<uint, int*, void> getIntegers, delegate* unmanaged<uint> getError, uint name)
    {
        var values = stackalloc int[4];
        values[0] = 0;
        getIntegers(name, values);
        return ClearErrors(getError) ? null : values[0];
    }

    /// <summary>Mesa's renderer query: the PCI vendor id and the video memory in megabytes, when a GLX context is current.</summary>
    private static (long? VendorId, long? VideoMegabytes) MesaRenderer()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return (null, null);
        }

        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            {
                return (null, null);
            }

            // No display: the current context is not a GLX one (the window library may use EGL).
            var display = ((delegate* unmanaged<IntPtr>)currentDisplay)();
            if (display == IntPtr.Zero)
            {
                return (null, null);
            }

            var extensions = Text(((delegate* unmanaged<IntPtr, int, byte*>)queryExtensions)(display, DefaultScreen(display)));
            if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
            {
                return (null, null);
            }

            IntPtr queryAddress;
            fixed (byte* name = "glXQueryCurrentRendererIntegerMESA\0"u8)
            {
                queryAddress = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
            }

            if (queryAddress == IntPtr.Zero)
            {
                return (null, null);
            }

            var query = (delegate* unmanaged<int, uint*, int>)queryAddress;
            var values = stackalloc uint[3];
            long? vendorId = query(GlxRendererVendorIdMesa, values) != 0 ? values[0] : null;
            long? memory = query(GlxRendererVideoMemoryMesa, values) != 0 ? values[0] : null;
            return (vendorId, memory);
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }

    private static int DefaultScreen(IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return 0;
        }

        try
        {
            return NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) ? ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display) : 0;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>Clears the GL errors raised since the last call; true if there were any.</summary>
    private static bool ClearErrors(delegate* unmanaged<uint> getError)
    {
        var any = false;
        for (var i = 0; i < MaxErrorsCleared && getError() != 0; i++)
        {
            any = true;
        }

        return any;
    }

    private static string Text(byte* text) => text is null ? string.Empty : Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
}
