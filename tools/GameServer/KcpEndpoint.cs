using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>
/// The server's UDP socket: one KCP session per client address, started by the client's first
/// datagram with the conversation number it carries. One loop thread takes datagrams (all that are
/// waiting, an empty one too), runs the sessions' timers and cuts frames; each session has a lock of
/// its own, shared only with that client's sender, so clients do not queue behind each other. The
/// endpoint's lock guards just the table of clients. A datagram
/// of another conversation from an address that has a live one is dropped; a conversation the server
/// ended is not started again by its late datagrams, for a minute.
/// </summary>
internal sealed class KcpEndpoint : IDisposable
{
    private const int MaxPollMs = 10;
    private const int SocketBufferBytes = 4 * 1024 * 1024;
    private static readonly TimeSpan EndedMemory = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly Socket socket;
    private readonly ConnectionServices services;
    private readonly ServerOptions options;
    private readonly GameRoom room;
    private readonly ClientSlots slots;
    private readonly Func<int> nextId;
    private readonly Dictionary<IPEndPoint, KcpConnection> connections = new();
    private readonly EndedConversations ended;
    private readonly Random loss;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly byte[] incoming = new byte[65_536];
    private readonly HashSet<KcpConnection> heard = new();
    private readonly List<KcpConnection> live = new();
    private readonly Thread loop;
    private volatile bool running = true;

    public KcpEndpoint(Socket socket, ConnectionServices services, GameRoom room, ClientSlots slots, Func<int> nextId)
    {
        this.socket = socket;
        this.services = services;
        this.room = room;
        this.slots = slots;
        this.nextId = nextId;
        options = services.Options;
        socket.Blocking = false;
        // One socket carries every KCP client: a burst from a thousand of them must not overflow the
        // system's default buffer and be lost to retransmission timeouts (the system caps the size).
        socket.ReceiveBufferSize = SocketBufferBytes;
        socket.SendBufferSize = SocketBufferBytes;
        ended = new EndedConversations(options.Time, EndedMemory);
        loss = new Random(options.Seed);
        loop = new Thread(Run) { IsBackground = true, Name = "kcp endpoint" };
    }

    /// <summary>Conversations ended and still remembered.</summary>
    internal int EndedCount
    {
        get
        {
            lock (gate)
            {
                return ended.Count;
            }
        }
    }

    // The protocol's own timers run on real time; idleness and memory follow the server's time provider.
    private uint NowMs => (uint)clock.ElapsedMilliseconds;

    public void Start() => loop.Start();

    /// <summary>Hands bytes to a client's session; a client whose unacknowledged data passes the queue bound is dropped.</summary>
    public void Send(KcpConnection connection, ReadOnlySpan<byte> bytes)
    {
        bool overflow;
        lock (connection.SessionGate)
        {
            connection.Session.Send(bytes);
            connection.Session.Flush(NowMs);
            overflow = (long)connection.Session.WaitingToSend * connection.Session.Mss > options.MaxQueuedBytes;
        }

        if (overflow)
        {
            Logger.Warning($"{connection} dropped: it is not acknowledging ({options.MaxQueuedBytes} bytes wait to be sent)");
            connection.Close();
        }
    }

    /// <summary>Called from a session's output, under that session's lock.</summary>
    public void SendDatagram(ReadOnlySpan<byte> datagram, IPEndPoint remote)
    {
        if (options.KcpLossPercent > 0 && Lose())
        {
            return;
        }

        try
        {
            socket.SendTo(datagram, SocketFlags.None, remote);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable)
        {
            // The socket's send buffer is full: the datagram is lost, and the protocol resends it.
        }
    }

    private bool Lose()
    {
        lock (loss)
        {
            return loss.NextDouble() * 100 < options.KcpLossPercent;
        }
    }

    public void Forget(KcpConnection connection)
    {
        lock (gate)
        {
            var remote = (IPEndPoint)connection.Remote;
            if (connections.TryGetValue(remote, out var current) && current == connection)
            {
                connections.Remove(remote);
                slots.Release();
            }

            ended.Add(remote, connection.Session.Conversation);
        }
    }

    public void Dispose()
    {
        running = false;
        if (loop.IsAlive)
        {
            loop.Join();
        }

        KcpConnection[] open;
        lock (gate)
        {
            open = [.. connections.Values];
        }

        foreach (var connection in open)
        {
            connection.Close();
        }

        socket.Dispose();
    }

    private void Run()
    {
        var dropped = new List<KcpConnection>();
        while (running)
        {
            socket.Poll(TimeSpan.FromMilliseconds(MaxPollMs), SelectMode.SelectRead);
            TakeDatagrams();
            Tick(dropped);

            foreach (var connection in dropped)
            {
                connection.Close();
            }

            dropped.Clear();
        }
    }

    /// <summary>Takes every waiting datagram, until the socket would block: an empty datagram counts as one, so it cannot stay at the head of the queue.</summary>
    private void TakeDatagrams()
    {
        while (true)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(incoming, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                break;
            }
            catch (SocketException)
            {
                // A port-unreachable report about an earlier send; the datagram queue goes on.
                continue;
            }

            if (length >= KcpSession.HeaderSize && Find((IPEndPoint)from, BinaryPrimitives.ReadUInt32LittleEndian(incoming)) is { } connection)
            {
                lock (connection.SessionGate)
                {
                    connection.Session.Input(incoming.AsSpan(0, length), NowMs);
                }

                connection.LastHeard = options.Time.GetTimestamp();
                heard.Add(connection);
            }
        }

        // Acknowledge at once rather than at the next interval.
        foreach (var connection in heard)
        {
            lock (connection.SessionGate)
            {
                connection.Session.Flush(NowMs);
            }
        }

        heard.Clear();
    }

    private KcpConnection? Find(IPEndPoint from, uint conversation)
    {
        lock (gate)
        {
            return FindOrStart(from, conversation);
        }
    }

    private KcpConnection? FindOrStart(IPEndPoint from, uint conversation)
    {
        if (connections.TryGetValue(from, out var known))
        {
            // Another conversation from a live client's address is somebody else's datagram, not the client's to end.
            return known.Session.Conversation == conversation ? known : null;
        }

        if (ended.Contains(from, conversation) || !slots.TryTake())
        {
            return null;
        }

        var session = options.Kcp.CreateSession(conversation, datagram => SendDatagram(datagram, from));
        var connection = new KcpConnection(nextId(), from, this, session, room, services);
        connection.Session.Update(NowMs);
        connections[from] = connection;
        connection.Closed += room.Leave;
        Logger.Info($"{connection} connected, conversation {conversation}");
        return connection;
    }

    /// <summary>Runs every session's timers and hands on the frames its stream completes; silent, dead and refused clients go to <paramref name="dropped"/>.</summary>
    private void Tick(List<KcpConnection> dropped)
    {
        var now = NowMs;
        var piece = incoming.AsSpan();
        lock (gate)
        {
            ended.Prune();
            live.AddRange(connections.Values);
        }

        foreach (var connection in live)
        {
            bool dead;
            lock (connection.SessionGate)
            {
                connection.Session.Update(now);
                dead = connection.Session.IsDead;
            }

            if (dead || options.Time.GetElapsedTime(connection.LastHeard) > options.IdleTimeout)
            {
                Logger.Info($"{connection} went silent");
                dropped.Add(connection);
                continue;
            }

            try
            {
                int count;
                while ((count = Receive(connection, piece)) > 0)
                {
                    connection.Incoming.Append(piece[..count]);
                }
            }
            catch (InvalidDataException e)
            {
                Logger.Warning($"{connection}: {e.Message}");
                dropped.Add(connection);
            }
        }

        live.Clear();
    }

    private static int Receive(KcpConnection connection, Span<byte> piece)
    {
        lock (connection.SessionGate)
        {
            return connection.Session.Receive(piece);
        }
    }
}
