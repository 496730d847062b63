using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Desktop.Hosting;

namespace Engine.Desktop.Input;

/// <summary>
/// Hooks the window library's event stream: the library calls back for every event it takes from
/// the system, in order, as it pumps its events, and each input event goes to a queue for the engine.
/// This is what lets a drag, or a press and release between two frames, reach the engine whole: the
/// device states the library offers for polling are snapshots, and on X11 its global pointer position
/// (which the polled mouse state is made from) stays where a button was pressed until it is released.
/// The hook is made in the same copy of the library that runs the window.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    private const uint VideoSubsystem = 0x20;

    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> remove;
    private GCHandle target;

    private SdlEventWatch(IntPtr library, InputEventQueue queue)
    {
        var wasInit = (delegate* unmanaged[Cdecl]<uint, uint>)NativeLibrary.GetExport(library, "SDL_WasInit");
        if ((wasInit(VideoSubsystem) & VideoSubsystem) == 0)
        {
            throw new InvalidOperationException("the window library's video is not running in the library the input hook found; the window's events cannot be read");
        }

        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)NativeLibrary.GetExport(library, "SDL_AddEventWatch");
        remove = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)NativeLibrary.GetExport(library, "SDL_DelEventWatch");
        target = GCHandle.Alloc(queue);
        add(&OnEvent, GCHandle.ToIntPtr(target));
    }

    /// <summary>Starts feeding <paramref name="queue"/>; call it once the window is open, and dispose it before the window closes.</summary>
    public static SdlEventWatch Start(InputEventQueue queue) => new(SdlLibrary.Loaded(), queue);

    public void Dispose()
    {
        if (!target.IsAllocated)
        {
            return;
        }

        remove(&OnEvent, GCHandle.ToIntPtr(target));
        target.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr record)
    {
        // An exception must not cross into native code; a record that is not input is simply not queued.
        try
        {
            if (SdlEventParser.TryParse(new ReadOnlySpan<byte>((void*)record, SdlEventParser.RecordSize), out var change))
            {
                ((InputEventQueue)GCHandle.FromIntPtr(userData).Target!).Add(change);
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("input hook: " + e.Message);
        }

        // The return value of a watch is ignored; the event goes on to the library's own queue.
        return 1;
    }
}
