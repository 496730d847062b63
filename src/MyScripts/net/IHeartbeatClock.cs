/// <summary>
/// The clock of a channel's heartbeat worker: whole seconds for the schedule and the one-second
/// pause between checks. Tests replace it so that minutes of heartbeats pass without waiting.
/// </summary>
public interface IHeartbeatClock
{
    /// <summary>Whole seconds of Unix time, as <see cref="UtilsExtend.CurTimeOfSeconds"/> gives them.</summary>
    long CurTimeOfSeconds();

    /// <summary>Waits <paramref name="milliseconds"/>; returns false, at once, when <paramref name="stop"/> is signalled.</summary>
    bool Sleep(int milliseconds, CancellationToken stop);
}
