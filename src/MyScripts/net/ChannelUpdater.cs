using Engine.Core;

/// <summary>
/// What the per-frame drivers of the message channels share. A driver is where a channel's callbacks
/// fire, on the main thread: the socket side and the heartbeat worker only leave marks here
/// (<see cref="ConnectedFailed"/>, the heartbeat count, the on-connected callback), which the
/// driver reads at its next frame. Every mark is atomic because those threads write it.
/// </summary>
public abstract class ChannelUpdater : Behaviour
{
    /// <summary>Heartbeats unanswered at which the connection counts as lost.</summary>
    public const int MaxHeartBeatNoReply = 4;

    /// <summary>Heartbeats counted as sent and not yet answered.</summary>
    public int HeartBeatNoReply;

    private Action? connected;
    private Action? disconnected;
    private int connectError;
    private int closeRequested;

    /// <summary>The connection has been seen up since the last binding.</summary>
    private protected bool init;

    /// <summary>Fired once, at the first frame the connection is seen up. May be set from a socket thread.</summary>
    public void SetOnConnected(Action? a) => Volatile.Write(ref connected, a);

    /// <summary>Reports a socket-side failure: the failure step runs at the next frame. Any thread.</summary>
    public void ConnectedFailed() => Volatile.Write(ref connectError, 1);

    /// <summary>Arms the disconnected callback: the failure step fires it once, then disarms it.</summary>
    public void ListenDisConnected(Action? dis) => disconnected = dis;

    internal bool HasConnectError => Volatile.Read(ref connectError) != 0;

    internal void CountHeartbeat() => Interlocked.Increment(ref HeartBeatNoReply);

    internal void HeartbeatAnswered() => Volatile.Write(ref HeartBeatNoReply, 0);

    /// <summary>The receive path met a stream it cannot go on with; the driver closes the channel at its next frame.</summary>
    internal void RequestClose() => Volatile.Write(ref closeRequested, 1);

    /// <summary>Too many heartbeats went unanswered: the server counts as gone.</summary>
    private bool HeartbeatsUnanswered => Volatile.Read(ref HeartBeatNoReply) >= MaxHeartBeatNoReply;

    /// <summary>
    /// After the logic's own close: the link it closed is not reported as lost, and no failure reported
    /// before the close fires afterwards.
    /// </summary>
    internal void Disarm()
    {
        init = false;
        Volatile.Write(ref connectError, 0);
        Volatile.Write(ref closeRequested, 0);
    }

    /// <summary>What binding a channel does in both drivers: a fresh start, and a host object that outlives scene changes.</summary>
    private protected void BindHost()
    {
        init = false;
        Volatile.Write(ref closeRequested, 0);
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        DontDestroyOnLoad(SceneObject);
    }

    /// <summary>
    /// The failure step. The callback is disarmed after it returns, so arming it again from inside
    /// the callback (a reconnect made there) is undone; it stays disarmed even when it throws.
    /// </summary>
    private protected void OnConnectedFailed()
    {
        Volatile.Write(ref connectError, 0);
        try
        {
            disconnected?.Invoke();
        }
        finally
        {
            disconnected = null;
            Volatile.Write(ref HeartBeatNoReply, 0);
        }
    }

    /// <summary>
    /// The driver step once the connection's state is read: a connection seen up before and down now
    /// is lost, one not up yet is waited for, and one that is up is stepped.
    /// </summary>
    private protected void Step(bool up)
    {
        if (init && !up)
        {
            OnConnectedFailed();
        }
        else if (up)
        {
            StepUp();
        }
    }

    /// <summary>
    /// The driver step while the connection is up. When the receive path gave up on the stream, the
    /// messages it cut before that are dispatched first and the loss comes after them.
    /// </summary>
    private void StepUp()
    {
        if (Interlocked.Exchange(ref closeRequested, 0) != 0)
        {
            ReportUp();
            DispatchReceived();
            LoseConnection();
            return;
        }

        if (HeartbeatsUnanswered)
        {
            LoseConnection();
            return;
        }

        ReportUp();
        DispatchReceived();
    }

    /// <summary>Hands the received messages to their handlers.</summary>
    private protected abstract void DispatchReceived();

    /// <summary>
    /// Closes the connection and then runs the failure step: closed first, so that a reconnect made
    /// inside the disconnected callback connects anew and is not closed behind its back.
    /// </summary>
    private protected abstract void LoseConnection();

    /// <summary>Marks the connection as seen up and fires the on-connected callback once.</summary>
    private protected void ReportUp()
    {
        init = true;
        Interlocked.Exchange(ref connected, null)?.Invoke();
    }
}
