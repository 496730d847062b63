using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Engine.Net.Kcp;

/// <summary>
/// The client end of a KCP conversation over a UDP socket connected to the server: a reliable byte
/// stream that never blocks. Every call returns at once; the owner calls <see cref="Update"/> about
/// once per frame to run the retransmission and flush timers.
/// <para>
/// Not thread-safe: callers serialise every call (the game channel holds one lock around each call
/// from its main thread, receive worker and heartbeat worker).
/// </para>
/// <para>
/// UDP has no connection, so "connected" means: <see cref="Connect"/> succeeded, <see cref="Close"/>
/// has not been called, and KCP has not declared the peer dead (a segment sent
/// <see cref="KcpSession.DeadLink"/> times without an acknowledgement). A peer that is silent, or
/// whose port answers with ICMP "unreachable", does not end it: a server that starts late is still
/// reached, and finding a lost server is the heartbeat's job.
/// </para>
/// </summary>
public sealed class KcpLink : IDisposable
{
    /// <summary>What <see cref="Send"/> and <see cref="Receive(Span{byte})"/> return once the link is closed or dead.</summary>
    public const int NotConnected = -1;

    // Larger than any UDP payload, so a datagram is never cut.
    private readonly byte[] incoming = new byte[65_536];
    private readonly ITimeSource clock;
    private Socket? socket;
    private KcpSession? session;
    private bool writeDelay = true;
    private bool ackNoDelay;

    /// <summary>An unconnected link with the channel's configuration.</summary>
    public KcpLink()
        : this(new KcpLinkSettings())
    {
    }

    /// <summary>An unconnected link; <paramref name="clock"/> defaults to the real-time counter.</summary>
    public KcpLink(KcpLinkSettings settings, ITimeSource? clock = null)
    {
        Settings = settings;
        this.clock = clock ?? new StopwatchTimeSource();
    }

    public KcpLinkSettings Settings { get; }

    /// <summary>True from a successful <see cref="Connect"/> until <see cref="Close"/> or a dead peer.</summary>
    public bool IsConnected => socket is not null && session is { IsDead: false };

    /// <summary>The conversation number chosen at the last connect; 0 when not connected.</summary>
    public uint Conversation => session?.Conversation ?? 0;

    /// <summary>The address the last connect resolved to.</summary>
    public IPEndPoint? RemoteEndPoint { get; private set; }

    private uint NowMs => (uint)(long)(clock.Now * 1000);

    /// <summary>
    /// On (the default): sends wait for the next <see cref="Update"/> flush. Off: every send is flushed
    /// to the network at once.
    /// </summary>
    public void SetWriteDelay(bool enabled) => writeDelay = enabled;

    /// <summary>
    /// On: acknowledgements leave as soon as received datagrams have been processed. Off (the
    /// default): they wait for the next <see cref="Update"/> flush.
    /// </summary>
    public void SetAckNoDelay(bool enabled) => ackNoDelay = enabled;

    /// <summary>
    /// Resolves <paramref name="host"/> (a name or a numeric address), takes its first address, opens a
    /// UDP socket connected to it and starts a conversation with a new random number from 1 to
    /// 2,147,483,646. No packet is exchanged. An earlier connection of this link is closed first.
    /// </summary>
    /// <exception cref="SocketException">The host cannot be resolved or the socket cannot be opened.</exception>
    public void Connect(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var addresses = Dns.GetHostAddresses(host);
        if (addresses.Length == 0)
        {
            throw new SocketException((int)SocketError.HostNotFound);
        }

        var endPoint = new IPEndPoint(addresses[0], port);
        var udp = new Socket(endPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            udp.Connect(endPoint);
        }
        catch
        {
            udp.Dispose();
            throw;
        }

        Close();
        socket = udp;
        RemoteEndPoint = endPoint;
        session = Settings.CreateSession((uint)Random.Shared.Next(1, int.MaxValue), SendDatagram);
        session.Update(NowMs);
    }

    /// <summary>
    /// Queues all of <paramref name="data"/> for reliable delivery (flushed at once when write delay is
    /// off) and returns its length; returns 0 and queues nothing while
    /// <see cref="KcpLinkSettings.SendQueueLimit"/> segments are waiting; returns
    /// <see cref="NotConnected"/> when the link is not connected. Never throws for these cases.
    /// </summary>
    public int Send(ReadOnlySpan<byte> data)
    {
        if (!IsConnected)
        {
            return NotConnected;
        }

        if (session!.WaitingToSend >= Settings.SendQueueLimit)
        {
            return 0;
        }

        session.Send(data);
        if (!writeDelay)
        {
            session.Flush(NowMs);
        }

        return data.Length;
    }

    /// <summary>
    /// Takes the datagrams that have arrived, then copies up to <c>buffer.Length</c> bytes of the
    /// received stream; what does not fit stays for the next call. Never waits. Returns the byte
    /// count, 0 when nothing is waiting, or <see cref="NotConnected"/>.
    /// </summary>
    public int Receive(Span<byte> buffer)
    {
        if (!IsConnected)
        {
            return NotConnected;
        }

        TakeDatagrams();
        return Math.Max(0, session!.Receive(buffer));
    }

    /// <inheritdoc cref="Receive(Span{byte})"/>
    public int Receive(byte[] buffer, int offset, int count) => Receive(buffer.AsSpan(offset, count));

    /// <summary>Takes arrived datagrams and runs KCP's timers: resends, acknowledgements, window probes, flush.</summary>
    public void Update()
    {
        if (IsConnected)
        {
            TakeDatagrams();
            session!.Update(NowMs);
        }
    }

    /// <summary>
    /// Blocks until a datagram is waiting or <paramref name="timeout"/> passes; for an owner that
    /// drives the link alone (never while holding a lock that others wait for).
    /// </summary>
    public bool WaitForDatagram(TimeSpan timeout) => socket is not null && socket.Poll(timeout, SelectMode.SelectRead);

    /// <summary>Closes the socket; afterwards the link is not connected. Closing again does nothing.</summary>
    public void Close()
    {
        socket?.Dispose();
        socket = null;
        session = null;
    }

    public void Dispose() => Close();

    private void TakeDatagrams()
    {
        var any = false;
        while (true)
        {
            var length = socket!.Receive(incoming, SocketFlags.None, out var error);
            if (error == SocketError.Success)
            {
                session!.Input(incoming.AsSpan(0, length), NowMs);
                any = true;
            }
            else if (error is not (SocketError.ConnectionRefused or SocketError.ConnectionReset))
            {
                // Would block: nothing more has arrived. ICMP reports of an unreachable port are skipped.
                break;
            }
        }

        if (any && ackNoDelay)
        {
            session!.Flush(NowMs);
        }
    }

    // A datagram the socket cannot take now is simply lost; KCP resends it.
    private void SendDatagram(ReadOnlySpan<byte> datagram) => socket?.Send(datagram, SocketFlags.None, out _);
}
