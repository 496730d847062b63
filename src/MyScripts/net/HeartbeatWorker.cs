/// <summary>
/// A channel's heartbeat: a background thread that looks once a second whether 25 seconds have
/// passed since the last heartbeat and, if so, has the channel send one. The time of the last
/// heartbeat belongs to the channel and survives reconnects; the thread is replaced at each one.
/// </summary>
internal sealed class HeartbeatWorker
{
    public const int CheckMilliseconds = 1000;
    public const long IntervalSeconds = 25;

    private readonly IHeartbeatClock clock;
    private readonly Action beat;
    private readonly string name;
    private readonly object gate = new();
    private WorkerThread? thread;
    private long lastSendSec;

    /// <param name="clock">the time and the waits the worker runs on</param>
    /// <param name="beat">sends one heartbeat and counts it; runs on the worker thread</param>
    /// <param name="name">the worker thread's name</param>
    public HeartbeatWorker(IHeartbeatClock clock, Action beat, string name)
    {
        this.clock = clock;
        this.beat = beat;
        this.name = name;
    }

    /// <summary>Stops the running thread, if any, and starts a new one.</summary>
    public void Restart()
    {
        lock (gate)
        {
            thread?.Stop();
            thread = WorkerThread.Start(name, Run);
        }
    }

    /// <summary>Stops the thread; once this returns no heartbeat leaves.</summary>
    public void Stop()
    {
        lock (gate)
        {
            thread?.Stop();
            thread = null;
        }
    }

    private void Run(CancellationToken stop)
    {
        while (clock.Sleep(CheckMilliseconds, stop))
        {
            CheckHearBeat();
        }
    }

    private void CheckHearBeat()
    {
        var now = clock.CurTimeOfSeconds();
        if (now - Interlocked.Read(ref lastSendSec) < IntervalSeconds)
        {
            return;
        }

        Interlocked.Exchange(ref lastSendSec, now);
        beat();
    }
}
