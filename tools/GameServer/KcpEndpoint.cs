using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>
/// One shard's UDP socket on the game port and the KCP sessions that live on it: one per client
/// address, started by the client's first datagram with the conversation number it carries (see
/// <see cref="KcpConversations"/> for the table they share with the other shards). One loop thread
/// takes datagrams (all that are waiting, an empty one too), acknowledges them and cuts the frames
/// they complete at once, and runs every session's timers each 10 ms. Each session has a lock of its
/// own, shared only with that client's sender (and, for a datagram that strays to another shard, that
/// shard's loop), so clients do not queue behind each other.
/// </summary>
internal sealed class KcpEndpoint : IDisposable
{
    // How often every session's timers run: a third of the protocol's 30 ms interval, so a flush or
    // resend is at most this late.
    private const int SweepEveryMs = 10;
    private const int SocketBufferBytes = 4 * 1024 * 1024;

    // One clock for every shard: a session may be fed by another shard's loop.
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    // Ended conversations are remembered for a minute; forgetting them a little late costs nothing.
    private const uint PruneEveryMs = 250;

    private readonly Lock gate = new();
    private readonly Socket socket;
    private readonly ConnectionServices services;
    private readonly ServerOptions options;
    private readonly GameRoom room;
    private readonly KcpConversations conversations;
    private readonly Func<int> nextId;
    private readonly HashSet<KcpConnection> connections = new();
    private readonly Random loss;
    private readonly byte[] incoming = new byte[65_536];
    private readonly HashSet<KcpConnection> heard = new();
    private readonly List<KcpConnection> live = new();
    private readonly Thread loop;
    private volatile bool running = true;
    private uint nextPruneMs;

    public KcpEndpoint(int shard, Socket socket, ConnectionServices services, GameRoom room, KcpConversations conversations, Func<int> nextId)
    {
        Shard = shard;
        this.socket = socket;
        this.services = services;
        this.room = room;
        this.conversations = conversations;
        this.nextId = nextId;
        options = services.Options;
        socket.Blocking = false;
        // A burst from many clients must not overflow the system's default buffer and be lost to
        // retransmission timeouts (the system caps the size).
        socket.ReceiveBufferSize = SocketBufferBytes;
        socket.SendBufferSize = SocketBufferBytes;
        loss = new Random(options.Seed + shard);
        loop = new Thread(Run) { IsBackground = true, Name = $"kcp shard {shard}" };
    }

    /// <summary>The shard's number, from 0.</summary>
    public int Shard { get; }

    /// <summary>The port the shard's socket is bound to.</summary>
    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Sessions living on this shard.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return connections.Count;
            }
        }
    }

    // The protocol's own timers run on real time; idleness and memory follow the server's time provider.
    private static uint NowMs => (uint)Clock.ElapsedMilliseconds;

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

    /// <summary>A new session on this shard for <paramref name="from"/>; called under the conversations' lock.</summary>
    public KcpConnection Open(IPEndPoint from, uint conversation)
    {
        var session = options.Kcp.CreateSession(conversation, datagram => SendDatagram(datagram, from));
        var connection = new KcpConnection(nextId(), from, this, session, room, services);
        connection.Session.Update(NowMs);
        connection.Closed += room.Leave;
        lock (gate)
        {
            connections.Add(connection);
        }

        return connection;
    }

    public void Forget(KcpConnection connection)
    {
        conversations.Forget(connection);
        lock (gate)
        {
            connections.Remove(connection);
        }
    }

    /// <summary>
    /// Takes one datagram as if this shard's socket had read it, and acknowledges at once: how a test
    /// sends a client's datagram to a shard the system would not have chosen.
    /// </summary>
    internal void Take(ReadOnlySpan<byte> datagram, IPEndPoint from)
    {
        if (Input(datagram, from) is { } connection)
        {
            lock (connection.SessionGate)
            {
                connection.Session.Flush(NowMs);
            }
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
            open = [.. connections];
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
        var nextSweepMs = NowMs;
        while (running)
        {
            socket.Poll(TimeSpan.FromMilliseconds(Math.Clamp((int)(nextSweepMs - NowMs), 0, SweepEveryMs)), SelectMode.SelectRead);
            TakeDatagrams(dropped);
            if ((int)(NowMs - nextSweepMs) >= 0)
            {
                Sweep(dropped);
                nextSweepMs = NowMs + SweepEveryMs;
            }

            foreach (var connection in dropped)
            {
                connection.Close();
            }

            dropped.Clear();
        }
    }

    /// <summary>
    /// Takes every waiting datagram (an empty one too, so it cannot stay at the head of the queue),
    /// acknowledges what they brought and cuts the frames they complete; clients whose stream is
    /// refused go to <paramref name="dropped"/>.
    /// </summary>
    private void TakeDatagrams(List<KcpConnection> dropped)
    {
        // Asking first spares an exception at the end of every batch: the size waiting is that of the
        // next datagram, 0 for an empty one as for none, which a poll tells apart.
        while (socket.Available > 0 || socket.Poll(0, SelectMode.SelectRead))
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

            if (Input(incoming.AsSpan(0, length), (IPEndPoint)from) is { } connection)
            {
                heard.Add(connection);
            }
        }

        foreach (var connection in heard)
        {
            // Acknowledge at once rather than at the next interval.
            lock (connection.SessionGate)
            {
                connection.Session.Flush(NowMs);
            }

            // A stray of another shard's session is cut out there, by the thread that owns its stream.
            if (connection.Shard == Shard)
            {
                CutFrames(connection, dropped);
            }
        }

        heard.Clear();
    }

    /// <summary>
    /// Feeds a datagram to its session, wherever that session lives: its own shard's loop cuts the
    /// frames out at its next pass. Null when the datagram is dropped.
    /// </summary>
    private KcpConnection? Input(ReadOnlySpan<byte> datagram, IPEndPoint from)
    {
        if (datagram.Length < KcpSession.HeaderSize
            || conversations.FindOrStart(from, BinaryPrimitives.ReadUInt32LittleEndian(datagram), this) is not { } connection)
        {
            return null;
        }

        lock (connection.SessionGate)
        {
            connection.Session.Input(datagram, NowMs);
        }

        connection.LastHeard = options.Time.GetTimestamp();
        return connection;
    }

    /// <summary>
    /// Runs every session's timers (resends, window probes) and cuts the frames of datagrams that
    /// strayed to other shards; silent and dead clients go to <paramref name="dropped"/>.
    /// </summary>
    private void Sweep(List<KcpConnection> dropped)
    {
        var now = NowMs;
        if ((int)(now - nextPruneMs) >= 0)
        {
            conversations.Prune();
            nextPruneMs = now + PruneEveryMs;
        }

        lock (gate)
        {
            live.AddRange(connections);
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

            CutFrames(connection, dropped);
        }

        live.Clear();
    }

    /// <summary>Hands on the frames the session's stream completes; a client whose stream is refused goes to <paramref name="dropped"/>.</summary>
    private void CutFrames(KcpConnection connection, List<KcpConnection> dropped)
    {
        var piece = incoming.AsSpan();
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

    private static int Receive(KcpConnection connection, Span<byte> piece)
    {
        lock (connection.SessionGate)
        {
            return connection.Session.Receive(piece);
        }
    }
}
