using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>
/// An X display for tests that open a window: the one the tests were started with, or else a
/// virtual screen (Xvfb) started here on a display number the server picks itself. Without either,
/// <see cref="Available"/> is false and <see cref="Reason"/> says why, so those tests report a skip.
/// Windows are opened on one thread kept for them, as the window library allows only one.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? server;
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

        if (!OperatingSystem.IsLinux())
        {
            Reason = "no display: DISPLAY is not set and a virtual X screen is only started on Linux";
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Reason = "no display: DISPLAY is not set and Xvfb is not installed (.ci/install-packages installs it)";
            return;
        }

        var start = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
        {
            Reason = "no display: Xvfb did not report a display number";
            Stop();
            return;
        }

        NativeEnvironment.Set("DISPLAY", $":{number}");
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
        Stop();
    }

    private void Stop()
    {
        if (server is null || server.HasExited)
        {
            return;
        }

        server.Kill();
        server.WaitForExit();
        server.Dispose();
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

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
