using Engine.Core;

namespace Engine.Web;

/// <summary>How one engine's transfers behave on a bad network.</summary>
public sealed class WebSettings
{
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(15);

    private TimeSpan stallTimeout = DefaultStallTimeout;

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
}
