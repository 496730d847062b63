/// <summary>The device clock, and a pause that a stopping channel cuts short.</summary>
internal sealed class SystemHeartbeatClock : IHeartbeatClock
{
    public static readonly SystemHeartbeatClock Instance = new();

    private SystemHeartbeatClock()
    {
    }

    public long CurTimeOfSeconds() => UtilsExtend.CurTimeOfSeconds();

    public bool Sleep(int milliseconds, CancellationToken stop) => !stop.WaitHandle.WaitOne(milliseconds);
}
