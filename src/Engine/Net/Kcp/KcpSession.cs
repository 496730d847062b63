namespace Engine.Net.Kcp;

/// <summary>
/// One end of a KCP conversation: the reliable, ordered protocol over datagrams, without any socket.
/// Datagrams come in through <see cref="Input"/> and go out through the output callback; the caller
/// passes the time (milliseconds of any monotonic clock, wrapping) to every call that needs it, so a
/// session is fully deterministic. Not thread-safe: one caller at a time.
/// </summary>
public sealed partial class KcpSession
{
    public const int HeaderSize = KcpHeader.Size;

    /// <summary>Result of <see cref="Send"/> when a message needs more pieces than the peer can hold.</summary>
    public const int MessageTooLarge = -1;

    /// <summary>Result of <see cref="Receive"/> when nothing (or no whole message) is waiting.</summary>
    public const int NothingToReceive = -1;

    /// <summary>Result of <see cref="Receive"/> in message mode when the next message does not fit.</summary>
    public const int BufferTooSmall = -2;

    /// <summary>Result of <see cref="Input"/> for a short datagram or one of another conversation.</summary>
    public const int ForeignOrShort = -1;

    /// <summary>Result of <see cref="Input"/> when a segment claims more data than the datagram holds.</summary>
    public const int Truncated = -2;

    /// <summary>Result of <see cref="Input"/> for a segment with a command outside the protocol.</summary>
    public const int UnknownCommand = -3;

    private const int DefaultMtu = 1400;
    private const int DefaultSendWindow = 32;
    private const int DefaultReceiveWindow = 128;
    private const int DefaultInterval = 100;
    private const int DefaultRto = 200;
    private const int DefaultMinRto = 100;
    private const int NoDelayMinRto = 30;
    private const int DefaultDeadLink = 20;
    private const int FastResendTransmissionLimit = 5;
    private const int MinSlowStartThreshold = 2;
    private const int ProbeInitialWait = 5_000;
    private const int ProbeWaitLimit = 120_000;

    // The fragment counter is one byte, so a message can have at most 256 pieces.
    private const int MaxFragments = 256;

    // A clock jump this large (a suspended process, a reset clock) resynchronises the flush timer.
    private const int ClockJumpLimit = 10_000;

    private readonly KcpOutput output;
    private readonly KcpSegmentList sendQueue = new();
    private readonly KcpSegmentList sendBuffer = new();
    private readonly KcpSegmentList receiveBuffer = new();
    private readonly KcpSegmentList receiveQueue = new();
    private readonly KcpRttEstimator rtt = new(DefaultRto);
    private KcpSegmentPool pool;
    private byte[] datagram;
    private int datagramLength;
    private uint[] ackSerials = new uint[16];
    private uint[] ackTimestamps = new uint[16];
    private int ackCount;

    private int mtu = DefaultMtu;
    private int sendWindow = DefaultSendWindow;
    private int receiveWindow = DefaultReceiveWindow;
    private int interval = DefaultInterval;
    private int minRto = DefaultMinRto;
    private int noDelay;

    private uint sendUna;
    private uint sendNext;
    private uint receiveNext;
    private int remoteWindow = DefaultReceiveWindow;
    private int congestionWindow = 1;
    private int congestionBytes;
    private int slowStartThreshold = MinSlowStartThreshold;

    private uint current;
    private bool updated;
    private uint nextFlushAt;
    private uint probeAt;
    private int probeWait;
    private bool askWindowPending;
    private bool tellWindowPending;

    // The window reopened after the peer saw it full: told at every flush until the peer's new data
    // shows it heard (a single lost tell would otherwise hold it until its own probe, 5 s later), or
    // until that probe is due, after which a peer with more to send asks by itself.
    private bool windowReopened;
    private uint tellReopenedUntil;
    private uint highestPushSeen;

    // Bytes of the receive queue's first segment already handed over in stream mode.
    private int streamHeadOffset;

    public KcpSession(uint conversation, KcpOutput output)
    {
        Conversation = conversation;
        this.output = output;
        datagram = new byte[mtu];
        pool = new KcpSegmentPool(Mss);
        congestionBytes = Mss;
    }

    public uint Conversation { get; }

    /// <summary>Largest datagram sent, header included. Set it before any traffic.</summary>
    public int Mtu
    {
        get => mtu;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 50);
            mtu = value;
            datagram = new byte[value];
            pool = new KcpSegmentPool(Mss);
        }
    }

    /// <summary>Largest segment payload: the MTU less the header.</summary>
    public int Mss => mtu - HeaderSize;

    /// <summary>Segments in flight at most, before the peer's window and congestion limit it further.</summary>
    public int SendWindow
    {
        get => sendWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            sendWindow = value;
        }
    }

    /// <summary>Segments this end holds for the application; advertised to the peer as free room.</summary>
    public int ReceiveWindow
    {
        get => receiveWindow;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, ushort.MaxValue);
            receiveWindow = value;
        }
    }

    /// <summary>Milliseconds between the flushes that <see cref="Update"/> makes, bounded to 10..5,000.</summary>
    public int Interval
    {
        get => interval;
        set => interval = Math.Clamp(value, 10, 5_000);
    }

    /// <summary>
    /// 0: timeouts back off by doubling and carry an extra eighth of the rto; otherwise they back off
    /// by half the step and carry nothing extra. Setting it also sets the protocol's usual minimum rto
    /// (100 ms, or 30 ms when on); set <see cref="MinRto"/> afterwards to choose another.
    /// </summary>
    public int NoDelay
    {
        get => noDelay;
        set
        {
            noDelay = value;
            minRto = value != 0 ? NoDelayMinRto : DefaultMinRto;
        }
    }

    /// <summary>Skipped count that triggers a fast resend; 0 turns fast resend off.</summary>
    public int FastResend { get; set; }

    /// <summary>Whether the congestion window limits the segments in flight.</summary>
    public bool CongestionControl { get; set; } = true;

    public int MinRto
    {
        get => minRto;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, KcpRttEstimator.MaxRto);
            minRto = value;
        }
    }

    /// <summary>The current retransmission timeout; setting it before traffic chooses the initial one.</summary>
    public int Rto
    {
        get => rtt.Rto;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            rtt.Rto = value;
        }
    }

    public int SmoothedRtt => rtt.SmoothedRtt;

    /// <summary>Stream mode: sends are one byte stream, every segment has fragment 0. Set it before traffic.</summary>
    public bool StreamMode { get; set; }

    /// <summary>Transmissions of one segment after which the link counts as dead.</summary>
    public int DeadLink { get; set; } = DefaultDeadLink;

    /// <summary>Some segment was transmitted <see cref="DeadLink"/> times without being acknowledged.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Segments queued or in flight, not yet acknowledged.</summary>
    public int WaitingToSend => sendQueue.Count + sendBuffer.Count;

    public int CongestionWindow => congestionWindow;

    private ushort UnusedWindow => (ushort)Math.Max(0, receiveWindow - receiveQueue.Count);
}
