using System.Diagnostics;
using Engine.Core;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Runs an engine with no window: frames on the real clock at a fixed rate, until the game quits,
/// the time limit passes or the process is asked to stop (Ctrl+C); then the quit moments run.
/// </summary>
internal sealed class HeadlessLoop(EngineHost host, DesktopRunOptions options)
{
    private volatile bool stopRequested;

    public void Run()
    {
        var frame = TimeSpan.FromSeconds(1.0 / options.HeadlessFrameRate);
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        Console.CancelKeyPress += OnCancel;
        try
        {
            host.Start();
            while (!host.IsQuitting && !stopRequested && WithinTimeLimit(clock))
            {
                host.Tick();
                next += frame;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
                else
                {
                    // Running late: start counting from now rather than rushing frames to catch up.
                    next = clock.Elapsed;
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }

        host.Shutdown();
    }

    private bool WithinTimeLimit(Stopwatch clock) => options.QuitAfterSeconds is not { } limit || clock.Elapsed.TotalSeconds < limit;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stopRequested = true;
    }
}
