using System.Diagnostics;

namespace Engine.Core;

/// <summary>Real time from the high-resolution performance counter.</summary>
public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
