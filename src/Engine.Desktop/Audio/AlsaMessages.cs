using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

/// <summary>
/// alsa-lib reports each step of a failed device probe on stderr through its default error handler,
/// and the sound library's ALSA backend probes while the device opens: a machine without a sound card
/// gets a screenful of "ALSA lib ..." lines ahead of our own single warning. While the device opens,
/// a handler that says nothing stands in; the default one is put back afterwards, so faults of a
/// device in use still show. Without alsa-lib there is nothing to quiet.
/// </summary>
internal static class AlsaMessages
{
    // The sound library opens alsa-lib by this name, so loading it here reaches the same instance.
    private const string LibraryName = "libasound.so.2";

    // alsa-lib keeps the pointer for as long as the handler is installed; the delegate must outlive it.
    private static readonly ErrorHandler Silent = (_, _, _, _, _) => { };
    private static readonly nint SilentPointer = Marshal.GetFunctionPointerForDelegate(Silent);
    private static readonly SetErrorHandler? SetHandler = FindSetHandler();

    /// <summary>The handler's fixed arguments; the format's variadic values follow and are never read.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    /// <summary>snd_lib_error_set_handler; a null handler restores the default one.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(nint handler);

    private static readonly Lock Gate = new();
    private static int quietOpenings;

    /// <summary>
    /// Runs <paramref name="openDevice"/> with alsa-lib's messages silenced. The handler is the
    /// process's, so openings on several threads share one silence: the last to finish puts the
    /// default handler back, never one that another opening still runs under.
    /// </summary>
    public static void Quiet(Action openDevice)
    {
        if (SetHandler is null)
        {
            openDevice();
            return;
        }

        lock (Gate)
        {
            if (quietOpenings++ == 0)
            {
                SetHandler(SilentPointer);
            }
        }

        try
        {
            openDevice();
        }
        finally
        {
            lock (Gate)
            {
                if (--quietOpenings == 0)
                {
                    SetHandler(0);
                }
            }
        }
    }

    private static SetErrorHandler? FindSetHandler() =>
        OperatingSystem.IsLinux()
        && NativeLibrary.TryLoad(LibraryName, out var library)
        && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(export)
            : null;
}
