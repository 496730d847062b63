namespace Engine.Core;

/// <summary>A clock that moves only when told to, so tests step time without sleeping.</summary>
public sealed class VirtualTimeSource : ITimeSource
{
    private long ticks;

    public double Now => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        }

        Interlocked.Add(ref ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
