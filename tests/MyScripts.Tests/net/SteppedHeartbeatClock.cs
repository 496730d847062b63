namespace MyScripts.Tests.net;

/// <summary>
/// A heartbeat clock whose seconds pass only when the test lets them: each one-second pause of a
/// worker moves the clock one second forward, up to the limit set by <see cref="RunTo"/>, where the
/// worker waits. Minutes of heartbeats thus pass in a moment and at exactly known clock times.
/// </summary>
internal sealed class SteppedHeartbeatClock : IHeartbeatClock
{
    /// <summary>Clock second at which the test starts; any large value does.</summary>
    public const long Origin = 1_700_000_000;

    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private long now = Origin;
    private long limit = Origin;
    private int parked;

    /// <summary>Workers waiting in a pause now; 0 once every channel's worker has stopped.</summary>
    public int Waiting
    {
        get
        {
            lock (gate)
            {
                return parked;
            }
        }
    }

    public long CurTimeOfSeconds()
    {
        lock (gate)
        {
            return now;
        }
    }

    public bool Sleep(int milliseconds, CancellationToken stop)
    {
        var seconds = milliseconds / 1000;
        using var wake = stop.Register(() =>
        {
            lock (gate)
            {
                Monitor.PulseAll(gate);
            }
        });
        lock (gate)
        {
            while (now + seconds > limit && !stop.IsCancellationRequested)
            {
                parked++;
                Monitor.PulseAll(gate);
                Monitor.Wait(gate);
                parked--;
            }

            if (stop.IsCancellationRequested)
            {
                return false;
            }

            now += seconds;
            return true;
        }
    }

    /// <summary>Lets the workers run to <paramref name="seconds"/> after <see cref="Origin"/> and waits until one waits there.</summary>
    public void RunTo(long seconds)
    {
        lock (gate)
        {
            limit = Origin + seconds;
            Monitor.PulseAll(gate);
            var deadline = DateTime.UtcNow + MaxWait;
            while (parked == 0 || now != limit)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    throw new TimeoutException($"no heartbeat worker reached clock second {seconds}");
                }
            }
        }
    }
}
