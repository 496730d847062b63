/*
 * Describes ad formats as static instances, each pairing its placement ids with accessors for one
 * field of the owner. A load sends an AdRequest to AdSdk, which answers later through a callback;
 * the callback stores the ad in the owner and, for LoadAndShow, goes on to Show. The handlers hold
 * no ad themselves, so one instance serves many owners, and Show works only once a load has filled
 * the owner's field. A failed load logs a warning and leaves that field as it was.
 */
using AD.Simulated;
using Engine.Core;

/// <summary>
/// Loads and shows the ads of one format for a <see cref="CSJADHelper"/>, keeping each filled ad in the
/// component's field for that format (releasing the ad it replaces). Full-screen formats play as an
/// overlay; inline formats are counted as shown where the game lays them out.
/// </summary>
public sealed class FormatAdHandler
{
    public static readonly FormatAdHandler ExpressRewardVideo = new(
        AdFormat.ExpressRewardVideo, fullScreen: true, () => AdPId.CSJ_REWARD_V_ID, null, h => h.expressRewardAd, (h, ad) => h.expressRewardAd = ad);

    public static readonly FormatAdHandler Splash = new(
        AdFormat.Splash, fullScreen: true, () => AdPId.CSJ_SPLASH_V_ID, () => AdPId.M_SPLASH_EXPRESS_ID, h => h.splashAd, (h, ad) => h.splashAd = ad);

    public static readonly FormatAdHandler FullScreenVideo = new(
        AdFormat.FullScreenVideo, fullScreen: true, () => AdPId.CSJ_ExpressFullScreen_V_ID, null, h => h.fullScreenVideoAd, (h, ad) => h.fullScreenVideoAd = ad);

    /// <summary>
    /// Shares the owner's fullScreenVideoAd field with FullScreenVideo, so filling either format
    /// releases the other's ad, and Show on either handler plays whichever ad was stored last.
    /// </summary>
    public static readonly FormatAdHandler ExpressFullScreenVideo = new(
        AdFormat.ExpressFullScreenVideo, fullScreen: true, () => AdPId.CSJ_ExpressFullScreen_H_ID, () => AdPId.M_INTERSTITAL_FULL_SCREEN_ID, h => h.fullScreenVideoAd, (h, ad) => h.fullScreenVideoAd = ad);

    public static readonly FormatAdHandler NativeBanner = new(
        AdFormat.NativeBanner, fullScreen: false, () => AdPId.CSJ_NATIVE_BANNER_ID, null, h => h.bannerAd, (h, ad) => h.bannerAd = ad);

    public static readonly FormatAdHandler ExpressBanner = new(
        AdFormat.ExpressBanner, fullScreen: false, () => AdPId.CSJ_BANNER_ID, () => AdPId.M_BANNER_ID, h => h.mExpressBannerAd, (h, ad) => h.mExpressBannerAd = ad);

    public static readonly FormatAdHandler ExpressFeed = new(
        AdFormat.ExpressFeed, fullScreen: false, () => AdPId.CSJ_NATIVE_EXPRESS_ID, null, h => h.mExpressFeedad, (h, ad) => h.mExpressFeedad = ad);

    public static readonly FormatAdHandler Feed = new(
        AdFormat.Feed, fullScreen: false, () => AdPId.CSJ_NATIVE_ID, () => AdPId.M_NATIVE_NORMAL_ID, h => h.feedAd, (h, ad) => h.feedAd = ad);

    public static readonly FormatAdHandler DrawFeed = new(
        AdFormat.DrawFeed, fullScreen: false, () => AdPId.M_DRAW_ID, null, h => h.drawFeedAd, (h, ad) => h.drawFeedAd = ad);

    private readonly bool fullScreen;
    /// <summary>
    /// Called at each load, so the id is read from AdPId at that moment and not captured when the
    /// static handlers are created.
    /// </summary>
    private readonly Func<string> placementId;
    private readonly Func<string>? mediationPlacementId;
    private readonly Func<CSJADHelper, LoadedAd?> getAd;
    private readonly Action<CSJADHelper, LoadedAd?> setAd;

    private FormatAdHandler(
        AdFormat format,
        bool fullScreen,
        Func<string> placementId,
        Func<string>? mediationPlacementId,
        Func<CSJADHelper, LoadedAd?> getAd,
        Action<CSJADHelper, LoadedAd?> setAd)
    {
        Format = format;
        this.fullScreen = fullScreen;
        this.placementId = placementId;
        this.mediationPlacementId = mediationPlacementId;
        this.getAd = getAd;
        this.setAd = setAd;
    }

    public AdFormat Format { get; }

    /// <summary>Requests an ad for <paramref name="owner"/>, from the mediation placement when asked and the format has one.</summary>
    public void Load(CSJADHelper owner, bool useMediation = false) => Load(owner, useMediation, shown: false);

    public void LoadAndShow(CSJADHelper owner, bool useMediation) => Load(owner, useMediation, shown: true);

    /// <summary>Shows the ad held in the owner's field for this format.</summary>
    public void Show(CSJADHelper owner)
    {
        // The ad stays in the field after being shown, so a later Show can use it again; the
        // IsReleased test covers an ad disposed while the field still refers to it.
        var ad = getAd(owner);
        if (ad is null || ad.IsReleased)
        {
            Logger.Warning($"ads: no {Format} ad is loaded to show");
            return;
        }

        if (fullScreen)
        {
            AdSdk.Current.PlayFullScreen(ad, played: null);
        }
        else
        {
            ad.MarkShown();
        }
    }

    private void Load(CSJADHelper owner, bool useMediation, bool shown)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // For example, Splash with useMediation true asks for M_SPLASH_EXPRESS_ID, while Feed with
        // false asks for CSJ_NATIVE_ID and DrawFeed, which has no mediation id, asks for M_DRAW_ID
        // either way.
        var mediated = useMediation && mediationPlacementId is not null;
        var request = new AdRequest(Format, mediated ? mediationPlacementId!() : placementId(), AdOrientation.Vertical, useMediation);
        AdSdk.Current.Load(
            request,
            ad =>
            {
                // The owner can be destroyed during the load time; the new ad then has no field to
                // live in, so it is released here.
                if (!EngineObject.IsAlive(owner))
                {
                    ad.Dispose();
                    return;
                }

                // The old ad must be released before the field is overwritten: after setAd, getAd
                // would return the new ad and that one would be disposed instead.
                getAd(owner)?.Dispose();
                setAd(owner, ad);
                if (shown)
                {
                    // Show reads the owner's field, so it has to come after setAd.
                    Show(owner);
                }
            },
            error => Logger.Warning($"ads: {Format} ad failed to load: {error}"));
    }
}
