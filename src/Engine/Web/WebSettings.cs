using Engine.Core;

namespace Engine.Web;

/// <summary>How one engine's transfers behave on a bad network.</summary>
public sealed class WebSettings
{
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The least a transfer must receive a second, on average over <see cref="RateWindow"/>, to go on.</summary>
    public const long DefaultMinimumRate = 512;

    public static readonly TimeSpan DefaultRateWindow = TimeSpan.FromSeconds(30);

    public const int DefaultDownloadsAhead = 4;

    private TimeSpan stallTimeout = DefaultStallTimeout;
    private long minimumRate = DefaultMinimumRate;
    private TimeSpan rateWindow = DefaultRateWindow;
    private int downloadsAhead = DefaultDownloadsAhead;

    public static WebSettings Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<WebSettings>();
    }

    /// <summary>
    /// How long a transfer may go without receiving anything (no answer, or no body bytes) before it fails
    /// as a network error; a connection that just hangs would otherwise keep the player waiting for good.
    /// </summary>
    public TimeSpan StallTimeout
    {
        get => stallTimeout;
        set => stallTimeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the stall timeout must be positive");
    }

    /// <summary>
    /// Bytes a second a body must arrive at, measured over each <see cref="RateWindow"/>; 0 for no floor. A
    /// server that sends a byte now and then never stalls, yet would hold the player for good without it.
    /// </summary>
    public long MinimumRate
    {
        get => minimumRate;
        set => minimumRate = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the minimum rate cannot be negative");
    }

    /// <summary>The stretch of time the minimum rate is measured over: long enough for a slow mobile link's dips.</summary>
    public TimeSpan RateWindow
    {
        get => rateWindow;
        set => rateWindow = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the rate window must be positive");
    }

    /// <summary>
    /// How many packages an update fetches ahead of the one it is loading, so that each one's request round
    /// trip is not waited for in turn; 0 fetches them one at a time.
    /// </summary>
    public int DownloadsAhead
    {
        get => downloadsAhead;
        set => downloadsAhead = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the downloads ahead cannot be fewer than none");
    }

    /// <summary>The most bytes a second all of this engine's transfers receive together; 0 (the default) for no limit.</summary>
    public long BandwidthLimit
    {
        get => Bandwidth.BytesPerSecond;
        set => Bandwidth.BytesPerSecond = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the bandwidth limit cannot be negative");
    }

    /// <summary>The bucket every transfer draws from while <see cref="BandwidthLimit"/> is set.</summary>
    internal SharedBandwidth Bandwidth { get; } = new(TimeProvider.System);
}
