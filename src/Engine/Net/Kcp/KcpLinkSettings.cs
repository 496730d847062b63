namespace Engine.Net.Kcp;

/// <summary>
/// How a link configures KCP at every connect. The defaults are the game channel's configuration;
/// a server uses the same settings for its end so that both sides agree.
/// </summary>
public sealed record KcpLinkSettings
{
    /// <summary>0: classic timeout backoff; otherwise the gentler one (see <see cref="KcpSession.NoDelay"/>).</summary>
    public int NoDelay { get; init; }

    public int IntervalMs { get; init; } = 30;

    /// <summary>Skipped acknowledgements that trigger a fast resend; 0 turns it off.</summary>
    public int FastResend { get; init; } = 2;

    public bool CongestionControl { get; init; }

    public int MinRtoMs { get; init; } = 100;

    public int Mtu { get; init; } = 1400;

    public int SendWindow { get; init; } = 32;

    /// <summary>
    /// Taken as it is, 32 included. The protocol's reference raises a receive window below 128 to 128;
    /// the window is advertised in every segment, so either end copes with the other's choice, and
    /// this link keeps the configured size that its acknowledgements and window tells are built around.
    /// </summary>
    public int ReceiveWindow { get; init; } = 32;

    public int InitialRtoMs { get; init; } = 200;

    /// <summary>
    /// Segments that may wait (queued or unacknowledged) before <see cref="KcpLink.Send"/> refuses new
    /// data. A send is taken whole whenever fewer are waiting, so one large message is never refused
    /// for its own size.
    /// </summary>
    public int SendQueueLimit { get; init; } = 1024;

    /// <summary>A stream-mode session configured with these settings.</summary>
    public KcpSession CreateSession(uint conversation, KcpOutput output) => new(conversation, output)
    {
        Mtu = Mtu,
        NoDelay = NoDelay,
        MinRto = MinRtoMs,
        Interval = IntervalMs,
        FastResend = FastResend,
        CongestionControl = CongestionControl,
        SendWindow = SendWindow,
        ReceiveWindow = ReceiveWindow,
        Rto = InitialRtoMs,
        StreamMode = true,
    };
}
