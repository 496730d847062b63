using System.Collections.Concurrent;
using Testing.Display;

namespace Engine.Desktop.Tests;

/// <summary>
/// An X display for tests that open a window: the one the tests were started with, or else the kit's
/// virtual screen, made this process's display (the native window library reads it). Without either,
/// <see cref="Available"/> is false and <see cref="Reason"/> says why, so those tests report a skip.
/// Windows are opened on one thread kept for them, as the window library allows only one.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly VirtualScreen? screen;
    private readonly BlockingCollection<Action> windowWork = new();
    private readonly Thread windowThread;

    public VirtualDisplay()
    {
        windowThread = new Thread(() =>
        {
            foreach (var work in windowWork.GetConsumingEnumerable())
            {
                work();
            }
        })
        { IsBackground = true, Name = "windows" };
        windowThread.Start();

        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && DisplayExists(current))
        {
            Available = true;
            return;
        }

        screen = new VirtualScreen();
        if (screen.Display is null)
        {
            Reason = "no display: DISPLAY is not set, and " + screen.Reason;
            return;
        }

        NativeEnvironment.Set("DISPLAY", screen.Display);
        Available = true;
    }

    public bool Available { get; }

    public string Reason { get; } = string.Empty;

    /// <summary>Runs <paramref name="action"/> on the window thread, in the calling test's execution context (so its log recorder sees the entries).</summary>
    public T OnWindowThread<T>(Func<T> action)
    {
        var context = ExecutionContext.Capture()!;
        var result = new TaskCompletionSource<T>();
        windowWork.Add(() => ExecutionContext.Run(context, _ =>
        {
            try
            {
                result.SetResult(action());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        }, null));
        return result.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        windowWork.CompleteAdding();
        windowThread.Join();
        screen?.Dispose();
    }

    /// <summary>Local displays have a socket; a remote one is taken on trust.</summary>
    private static bool DisplayExists(string display)
    {
        if (!display.StartsWith(':'))
        {
            return true;
        }

        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }
}
