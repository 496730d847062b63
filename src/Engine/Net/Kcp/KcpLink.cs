using System.Buffers;
using System.Collections.Concurrent;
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
/// <para>
/// Datagrams are taken off the socket as they come, by an asynchronous receive of the link's own,
/// and wait in a queue for the next call; <see cref="Arrivals"/> is signalled at each one and at the
/// close, so a reader can sleep until there may be something to read.
/// </para>
/// </summary>
public sealed class KcpLink : IDisposable
{
    /// <summary>What <see cref="Send"/> and <see cref="Receive(Span{byte})"/> return once the link is closed or dead.</summary>
    public const int NotConnected = -1;

    // Larger than any UDP payload, so a datagram is never cut.
    private const int LargestDatagram = 65_536;

    // Datagrams kept for an owner that has stopped reading; past it they are dropped, as a full
    // socket buffer would drop them, and KCP resends what mattered.
    private const int MostWaitingDatagrams = 1024;

    private readonly ConcurrentQueue<(byte[] Bytes, int Length)> arrived = new();
    private readonly AutoResetEvent arrivals = new(false);
    private int waitingDatagrams;
    private readonly ITimeSource clock;
    private volatile Socket? socket;
    private KcpSession? session;
    private bool writeDelay = true;
    private bool ackNoDelay;
    private bool acksWaiting;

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

    /// <summary>
    /// Set when a datagram arrives and when the link closes; a wait on it consumes the signal. Safe to
    /// wait on from any thread, without the lock that serialises the other calls.
    /// </summary>
    public WaitHandle Arrivals => arrivals;

    private uint NowMs => (uint)(long)(clock.Now * 1000);

    /// <summary>
    /// On (the default): sends wait for the next <see cref="Update"/> flush. Off: every send is flushed
    /// to the network at once.
    /// </summary>
    public void SetWriteDelay(bool enabled) => writeDelay = enabled;

    /// <summary>
    /// On: acknowledgements leave as soon as what arrived has been read (see <see cref="Receive(Span{byte})"/>).
    /// Off (the default): they wait for the next <see cref="Update"/> flush.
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
        _ = ReceiveDatagrams(udp);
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
        var copied = Math.Max(0, session!.Receive(buffer));
        SendAcksOnceRead();
        return copied;
    }

    /// <inheritdoc cref="Receive(Span{byte})"/>
    public int Receive(byte[] buffer, int offset, int count) => Receive(buffer.AsSpan(offset, count));

    /// <summary>Takes arrived datagrams and runs KCP's timers: resends, acknowledgements, window probes, flush.</summary>
    public void Update()
    {
        if (IsConnected)
        {
            TakeDatagrams();
            SendAcksOnceRead();
            session!.Update(NowMs);
        }
    }

    /// <summary>
    /// Blocks until a datagram has arrived since the last wait, the link closes, or
    /// <paramref name="timeout"/> passes; never while holding a lock that others wait for.
    /// </summary>
    public bool WaitForDatagram(TimeSpan timeout) => socket is not null && arrivals.WaitOne(timeout);

    /// <summary>Closes the socket; afterwards the link is not connected. Closing again does nothing.</summary>
    public void Close()
    {
        if (socket is null)
        {
            return;
        }

        var closing = socket;
        socket = null;
        session = null;
        closing.Dispose();
        while (arrived.TryDequeue(out var left))
        {
            Interlocked.Decrement(ref waitingDatagrams);
            ArrayPool<byte>.Shared.Return(left.Bytes);
        }

        arrivals.Set();
    }

    public void Dispose()
    {
        Close();
        arrivals.Dispose();
    }

    /// <summary>Feeds the datagrams that have arrived to KCP.</summary>
    private void TakeDatagrams()
    {
        while (arrived.TryDequeue(out var datagram))
        {
            Interlocked.Decrement(ref waitingDatagrams);
            session!.Input(datagram.Bytes.AsSpan(0, datagram.Length), NowMs);
            ArrayPool<byte>.Shared.Return(datagram.Bytes);
            acksWaiting = ackNoDelay;
        }
    }

    /// <summary>
    /// Without ack delay, acknowledgements leave once the application has read what arrived: they
    /// carry the receive window as the reads left it, so a reader that keeps up never shows the
    /// peer a full window. Data still unread keeps them for the next read (or the timer's flush).
    /// </summary>
    private void SendAcksOnceRead()
    {
        if (acksWaiting && session!.PeekSize() < 0)
        {
            acksWaiting = false;
            session.Flush(NowMs);
        }
    }

    /// <summary>
    /// Takes every datagram off <paramref name="udp"/> until it is closed. ICMP reports of an
    /// unreachable port are skipped; any other failure is logged, as the link then hears nothing more.
    /// </summary>
    private async Task ReceiveDatagrams(Socket udp)
    {
        var incoming = new byte[LargestDatagram];
        try
        {
            while (true)
            {
                int length;
                try
                {
                    length = await udp.ReceiveAsync(incoming, SocketFlags.None).ConfigureAwait(false);
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.ConnectionReset)
                {
                    continue;
                }

                if (Volatile.Read(ref waitingDatagrams) < MostWaitingDatagrams)
                {
                    var copy = ArrayPool<byte>.Shared.Rent(length);
                    incoming.AsSpan(0, length).CopyTo(copy);
                    Interlocked.Increment(ref waitingDatagrams);
                    arrived.Enqueue((copy, length));
                }

                arrivals.Set();
            }
        }
        catch (Exception) when (socket != udp)
        {
            // Closed by Close: the normal end.
        }
        catch (Exception e)
        {
            Logger.Error(e);
        }
    }

    // A datagram the socket cannot take now is simply lost; KCP resends it.
    private void SendDatagram(ReadOnlySpan<byte> datagram) => socket?.Send(datagram, SocketFlags.None, out _);
}
