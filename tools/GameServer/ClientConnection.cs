using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// One client, over TCP or KCP: queues enciphered frames (committing the configured faults), writes
/// them in order from a drainer of its own, and closes once. A client whose queue passes its bound
/// (it does not read) is dropped. The room keeps the player state on it under the room's lock.
/// </summary>
internal abstract class ClientConnection
{
    /// <summary>Stands in the queue where the connection is to close, once what was queued before it is written.</summary>
    private static readonly byte[] CloseMarker = [];

    private readonly ThreadCiphers ciphers;
    private readonly OutgoingFaults faults;
    private readonly OutgoingQueue outgoing;
    private readonly FrameTrace? trace;
    private int closed;
    private volatile bool closing;
    private int framesReceived;

    protected ClientConnection(int id, EndPoint remote, ConnectionServices services)
    {
        Id = id;
        Remote = remote;
        ciphers = services.Ciphers;
        faults = services.Faults;
        trace = services.Trace;
        outgoing = new OutgoingQueue(services.Options.MaxQueuedBytes);
        LastHeard = services.Options.Time.GetTimestamp();
    }

    /// <summary>
    /// Raised once as the client closes, on the thread that closes it, just before its transport is
    /// shut: by the time the peer sees the close, the client is out of the room and its place is free.
    /// </summary>
    public event Action<ClientConnection>? Closed;

    public int Id { get; }

    public EndPoint Remote { get; }

    public abstract string Transport { get; }

    /// <summary>The logged-in name; null before login. Set under the room's lock.</summary>
    public string? PlayerName { get; set; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Closed, or closing once its queued frames are written: nothing it sends is handled any more.</summary>
    public bool IsLeaving => closing || IsClosed;

    /// <summary>When the client last sent anything, as a timestamp of the server's time provider.</summary>
    public long LastHeard { get; set; }

    /// <summary>Counts one more frame received and returns the count.</summary>
    public int CountFrame() => Interlocked.Increment(ref framesReceived);

    /// <summary>Sends a frame whose payload is enciphered (unless empty).</summary>
    public void Send(int messageId, ReadOnlySpan<byte> plain)
    {
        trace?.Sent(this, messageId, plain);
        Queue(ciphers.Writer.Write(messageId, plain));
    }

    /// <summary>Sends a ready frame with an empty payload (the heartbeat reply).</summary>
    public void SendEmpty(byte[] frame, int messageId)
    {
        trace?.Sent(this, messageId, []);
        Queue(frame);
    }

    /// <summary>Closes once every frame queued so far has been written.</summary>
    public void CloseAfterSending()
    {
        closing = true;
        if (outgoing.TryAdd(CloseMarker, out var startDrain) && startDrain)
        {
            _ = DrainAsync(yieldFirst: !MayWriteHere);
        }
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) == 0)
        {
            Closed?.Invoke(this);
            CloseTransport();
        }
    }

    public override string ToString() => $"{Transport} client {Id} ({Remote})";

    /// <summary>Whether the caller's thread may write the queued frames itself rather than leave them to another.</summary>
    protected virtual bool MayWriteHere => false;

    /// <summary>Writes bytes to the transport; may wait for the peer to take them.</summary>
    protected abstract ValueTask WriteAsync(ReadOnlyMemory<byte> bytes);

    protected abstract void CloseTransport();

    private void Queue(byte[] frame)
    {
        if (IsClosed)
        {
            return;
        }

        if (!outgoing.TryAdd(faults.Prepare(frame), out var startDrain))
        {
            Logger.Warning($"{this} dropped: it is not reading ({outgoing.Bytes} bytes wait to be sent)");
            Close();
            return;
        }

        if (startDrain)
        {
            _ = DrainAsync(yieldFirst: !MayWriteHere);
        }
    }

    private async Task DrainAsync(bool yieldFirst)
    {
        // Off the caller's thread at once unless the transport allows otherwise: the caller may hold the room's lock.
        if (yieldFirst)
        {
            await Task.Yield();
        }

        try
        {
            while (outgoing.TryTake(out var bytes))
            {
                if (ReferenceEquals(bytes, CloseMarker))
                {
                    Close();
                }

                if (IsClosed)
                {
                    continue;
                }

                if (faults.SplitBytes)
                {
                    for (var i = 0; i < bytes.Length; i++)
                    {
                        await WriteAsync(bytes.AsMemory(i, 1));
                    }
                }
                else
                {
                    await WriteAsync(bytes);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close();
            outgoing.Clear();
        }
    }
}
