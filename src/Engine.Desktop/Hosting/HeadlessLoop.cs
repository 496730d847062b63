using System.Diagnostics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Runs an engine with no window: frames on the real clock at a fixed rate, until the game quits,
/// the time limit passes or the process is asked to stop (Ctrl+C); then the quit moments run. The rate
/// is the headless one, slept between frames, unless the run or the game asks for a limit
/// (<see cref="DesktopRunOptions.MaxFrameRate"/>, <see cref="ApplicationState.TargetFrameRate"/>): that one
/// is held as a window holds it, with the spin at the end of each wait for steady frame times.
/// </summary>
internal sealed class HeadlessLoop(EngineHost host, DesktopRunOptions options)
{
    private readonly FramePacer pacer = new(new StopwatchTimeSource(), ThreadWaits.Instance);
    private ApplicationState? application;
    private volatile bool stopRequested;

    /// <summary>Whether a limit was asked for, so frames are held to it precisely; else the headless rate's plain sleeps.</summary>
    private bool Asked => options.MaxFrameRate is not null || application!.TargetFrameRate >= 0;

    public void Run()
    {
        var clock = Stopwatch.StartNew();
        application = host.Application;
        Func<int> rate = () => FrameRateLimit.Resolve(application.TargetFrameRate, options.MaxFrameRate, options.HeadlessFrameRate);
        Console.CancelKeyPress += OnCancel;
        try
        {
            host.Start();
            while (!host.IsQuitting && !stopRequested && WithinTimeLimit(clock))
            {
                host.Tick();
                pacer.WaitForNextFrame(rate, spin: Asked);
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
