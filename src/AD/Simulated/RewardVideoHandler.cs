using Engine.Core;

namespace AD.Simulated;

/// <summary>
/// Keeps one rewarded video ready: a load replaces the cached ad when it is filled, a show plays the
/// cached ad once. The callbacks are the current ones when the service answers.
/// </summary>
public sealed class RewardVideoHandler
{
    public const string NothingCachedMessage = "no rewarded video is loaded";

    private readonly AdSdk sdk;
    private LoadedAd? cached;

    internal RewardVideoHandler(AdSdk sdk) => this.sdk = sdk;

    public Action? OnAdCached { get; set; }

    public Action? OnPlayed { get; set; }

    public Action<string>? OnError { get; set; }

    /// <summary>Whether a loaded ad is cached and can be shown.</summary>
    public bool IsReady => cached is not null;

    /// <summary>Requests a rewarded video; when filled it is cached and handed to <paramref name="filled"/> before <see cref="OnAdCached"/> runs.</summary>
    public void Load(string placementId, AdOrientation orientation, Action<LoadedAd>? filled = null) => sdk.Load(
        new AdRequest(AdFormat.RewardVideo, placementId, orientation, UseMediation: false),
        ad =>
        {
            cached = ad;
            filled?.Invoke(ad);
            OnAdCached?.Invoke();
        },
        error => OnError?.Invoke(error));

    internal void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        OnAdCached = ModuleOwnership.Without(module, OnAdCached);
        OnPlayed = ModuleOwnership.Without(module, OnPlayed);
        OnError = ModuleOwnership.Without(module, OnError);
    }

    public void Show()
    {
        var ad = cached;
        if (ad is null)
        {
            OnError?.Invoke(NothingCachedMessage);
            return;
        }

        cached = null;
        sdk.PlayFullScreen(ad, () => OnPlayed?.Invoke());
    }
}
