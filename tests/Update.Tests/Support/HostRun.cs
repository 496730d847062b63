using System.Diagnostics;
using Engine.Core;

namespace Update.Tests.Support;

/// <summary>
/// Runs frames on a headless host until something has happened. Requests travel on real threads while
/// the frames run on a virtual clock, so the bound is wall-clock time rather than a number of frames.
/// </summary>
public static class HostRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void StepUntil(this EngineHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit)
            {
                throw new TimeoutException($"{what} did not happen within {Limit.TotalSeconds} seconds");
            }

            host.Step();
            Thread.Yield();
        }
    }
}
