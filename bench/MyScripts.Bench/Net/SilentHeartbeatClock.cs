namespace MyScripts.Bench.Net;

/// <summary>A heartbeat clock that never lets a pause end, so a long run is not timed out by a server that does not answer.</summary>
internal sealed class SilentHeartbeatClock : IHeartbeatClock
{
    public long CurTimeOfSeconds() => 0;

    public bool Sleep(int milliseconds, CancellationToken stop)
    {
        stop.WaitHandle.WaitOne();
        return false;
    }
}
