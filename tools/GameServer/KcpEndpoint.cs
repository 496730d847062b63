using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Net.Kcp;

namespace Tools.GameServer;

/// <summary>
/// The server's UDP socket: one KCP session per client address, started by the client's first
/// datagram with the conversation number it carries. One loop thread takes datagrams, runs the
/// sessions' timers and cuts frames; sends from other threads go through the same lock. Frames are
/// handed to the room outside that lock, since the room sends while holding its own.
/// </summary>
internal sealed class KcpEndpoint : IDisposable
{
    private const uint IdleTimeoutMs = 120_000;
    private const int MaxPollMs = 10;

    private readonly object gate = new();
    private readonly Socket socket;
    private readonly ServerOptions options;
    private readonly GameRoom room;
    private readonly Func<int> nextId;
    private readonly PayloadCipher cipher;
    private readonly OutgoingFaults faults;
    private readonly Dictionary<IPEndPoint, KcpConnection> connections = new();
    // Conversations the server ended: their late datagrams must not start them again.
    private readonly HashSet<(IPEndPoint, uint)> ended = new();
    private readonly Random loss;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly byte[] incoming = new byte[65_536];
    private readonly Thread loop;
    private volatile bool running = true;

    public KcpEndpoint(Socket socket, ServerOptions options, GameRoom room, Func<int> nextId, PayloadCipher cipher, OutgoingFaults faults)
    {
        this.socket = socket;
        this.options = options;
        this.room = room;
        this.nextId = nextId;
        this.cipher = cipher;
        this.faults = faults;
        loss = new Random(options.Seed);
        loop = new Thread(Run) { IsBackground = true, Name = "kcp endpoint" };
    }

    private uint NowMs => (uint)clock.ElapsedMilliseconds;

    public void Start() => loop.Start();

    public void Send(KcpConnection connection, ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            connection.Session.Send(bytes);
            connection.Session.Flush(NowMs);
        }
    }

    /// <summary>Called under the lock, from a session's output.</summary>
    public void SendDatagram(ReadOnlySpan<byte> datagram, IPEndPoint remote)
    {
        if (options.KcpLossPercent > 0 && loss.NextDouble() * 100 < options.KcpLossPercent)
        {
            return;
        }

        socket.SendTo(datagram, SocketFlags.None, remote);
    }

    public void Forget(KcpConnection connection)
    {
        lock (gate)
        {
            var remote = (IPEndPoint)connection.Remote;
            if (connections.TryGetValue(remote, out var current) && current == connection)
            {
                connections.Remove(remote);
            }

            ended.Add((remote, connection.Session.Conversation));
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
        var frames = new List<(KcpConnection, Frame)>();
        var dropped = new List<KcpConnection>();
        while (running)
        {
            socket.Poll(TimeSpan.FromMilliseconds(MaxPollMs), SelectMode.SelectRead);
            lock (gate)
            {
                TakeDatagrams(dropped);
                Tick(frames, dropped);
            }

            foreach (var (connection, frame) in frames)
            {
                room.Handle(connection, frame);
            }

            foreach (var connection in dropped)
            {
                connection.Close();
            }

            frames.Clear();
            dropped.Clear();
        }
    }

    private void TakeDatagrams(List<KcpConnection> dropped)
    {
        var heard = new HashSet<KcpConnection>();
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(incoming, ref from);
            }
            catch (SocketException)
            {
                // A port-unreachable report about an earlier send; the datagram queue goes on.
                continue;
            }

            if (length >= KcpSession.HeaderSize && Find((IPEndPoint)from, BinaryPrimitives.ReadUInt32LittleEndian(incoming), dropped) is { } connection)
            {
                connection.Session.Input(incoming.AsSpan(0, length), NowMs);
                connection.LastHeardMs = NowMs;
                heard.Add(connection);
            }
        }

        // Acknowledge at once rather than at the next interval.
        foreach (var connection in heard)
        {
            connection.Session.Flush(NowMs);
        }
    }

    private KcpConnection? Find(IPEndPoint from, uint conversation, List<KcpConnection> dropped)
    {
        if (connections.TryGetValue(from, out var known))
        {
            if (known.Session.Conversation == conversation)
            {
                return known;
            }

            // The client connected again from the same address: the old conversation is over.
            connections.Remove(from);
            dropped.Add(known);
        }

        if (ended.Contains((from, conversation)))
        {
            return null;
        }

        var connection = new KcpConnection(nextId(), from, this, output => options.Kcp.CreateSession(conversation, output), options.MaxFrameLength, cipher, faults);
        connection.Session.Update(NowMs);
        connections[from] = connection;
        connection.Closed += room.Leave;
        Logger.Info($"{connection} connected, conversation {conversation}");
        return connection;
    }

    private void Tick(List<(KcpConnection, Frame)> frames, List<KcpConnection> dropped)
    {
        var now = NowMs;
        var piece = incoming.AsSpan();
        foreach (var connection in connections.Values)
        {
            connection.Session.Update(now);
            if (connection.Session.IsDead || now - connection.LastHeardMs > IdleTimeoutMs)
            {
                Logger.Info($"{connection} went silent");
                dropped.Add(connection);
                continue;
            }

            try
            {
                int count;
                while ((count = connection.Session.Receive(piece)) > 0)
                {
                    connection.Reader.Append(piece[..count]);
                }

                while (connection.Reader.TryRead(out var frame))
                {
                    frames.Add((connection, frame));
                }
            }
            catch (InvalidDataException e)
            {
                Logger.Warning($"{connection}: {e.Message}");
                dropped.Add(connection);
            }
        }
    }
}
