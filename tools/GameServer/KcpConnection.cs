using System.Collections.Concurrent;
using System.Net;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>
/// A client on one shard's UDP socket: its KCP session and its incoming byte stream. Its frames
/// are handled off the endpoint's thread, one at a time and in order, so that the work of many KCP
/// clients spreads over the cores like that of TCP clients.
/// </summary>
internal sealed class KcpConnection : ClientConnection
{
    private readonly KcpEndpoint endpoint;
    private readonly GameRoom room;
    private readonly ConcurrentQueue<Frame> inbound = new();
    private int handling;

    public KcpConnection(int id, IPEndPoint remote, KcpEndpoint endpoint, KcpSession session, GameRoom room, ConnectionServices services)
        : base(id, remote, services)
    {
        this.endpoint = endpoint;
        this.room = room;
        Session = session;
        Incoming = new IncomingFrames(services.Options.MaxFrameLength, Deliver);
    }

    public override string Transport => "kcp";

    /// <summary>The shard the session lives on.</summary>
    public int Shard => endpoint.Shard;

    /// <summary>Touched only while holding <see cref="SessionGate"/>.</summary>
    public KcpSession Session { get; }

    /// <summary>Serialises the endpoint's loop and this client's sender on the session.</summary>
    public Lock SessionGate { get; } = new();

    /// <summary>The received stream; touched only by the endpoint's loop. Each frame it completes goes to the room.</summary>
    public IncomingFrames Incoming { get; }

    /// <summary>A datagram send never waits: the handler's thread writes the reply itself, unless it holds the room's lock (a broadcast).</summary>
    protected override bool MayWriteHere => !room.IsLockedHere;

    protected override ValueTask WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        endpoint.Send(this, bytes.Span);
        return ValueTask.CompletedTask;
    }

    protected override void CloseTransport() => endpoint.Forget(this);

    /// <summary>Hands a frame cut from the stream to the room, after the ones before it.</summary>
    private void Deliver(Frame frame)
    {
        inbound.Enqueue(frame);
        if (Interlocked.CompareExchange(ref handling, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => HandleInbound(), null);
        }
    }

    private void HandleInbound()
    {
        do
        {
            while (inbound.TryDequeue(out var frame))
            {
                room.Handle(this, frame);
            }

            Volatile.Write(ref handling, 0);
        }
        while (!inbound.IsEmpty && Interlocked.CompareExchange(ref handling, 1, 0) == 0);
    }
}
