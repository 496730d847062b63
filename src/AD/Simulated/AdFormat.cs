namespace AD.Simulated;

/// <summary>The kinds of ad the service serves.</summary>
public enum AdFormat
{
    RewardVideo,
    ExpressRewardVideo,
    Splash,
    FullScreenVideo,
    ExpressFullScreenVideo,
    NativeBanner,
    ExpressBanner,
    ExpressFeed,
    Feed,
    DrawFeed,
}
