/*
 * Drives the ad helper's load, show and dispose operations for the various ad formats against the
 * simulated ad service. Operations, fields and placement ids are looked up by reflection from
 * their names, so renaming a public member of the helper breaks these tests at run time, not at
 * compile time. A typical test starts the service, calls a load, passes the simulated load time,
 * and then inspects the field holding the ad. It shows the ad and steps one frame before looking
 * for the overlay.
 */
using System.Reflection;
using AD.Simulated;

namespace MyScripts.Tests.AD;

/// <summary>The per-format operations, called by name as the game logic calls them.</summary>
public class CSJADHelperFormatTests
{
    /// <summary>
    /// The order matters: DisposeAds must release these ads in this sequence, because the test
    /// compares the list with the service's release log element by element.
    /// </summary>
    private static readonly string[] ReleasedFields = ["bannerAd", "mExpressBannerAd", "feedAd", "mExpressFeedad", "drawFeedAd", "splashAd"];
    /// <summary>
    /// DisposeAds only sets these to null; the ads themselves are not released.
    /// </summary>
    private static readonly string[] DroppedFields = ["rewardAd", "expressRewardAd", "fullScreenVideoAd"];

    /// <summary>
    /// Columns are the operation's suffix, the field it fills, the expected format, the AdPId field
    /// with the placement, the mediation flag and whether showing covers the screen. Some
    /// operations share a field: three fill fullScreenVideoAd, so a later load takes the place of
    /// an earlier one. The flag does not follow the name, as MediationDrawFeedAd is requested with
    /// false.
    /// </summary>
    [Theory]
    [InlineData("ExpressRewardAd", "expressRewardAd", AdFormat.ExpressRewardVideo, nameof(AdPId.CSJ_REWARD_V_ID), false, true)]
    [InlineData("FullScreenVideoAd", "fullScreenVideoAd", AdFormat.FullScreenVideo, nameof(AdPId.CSJ_ExpressFullScreen_V_ID), false, true)]
    [InlineData("ExpressFullScreenVideoAd", "fullScreenVideoAd", AdFormat.ExpressFullScreenVideo, nameof(AdPId.CSJ_ExpressFullScreen_H_ID), false, true)]
    [InlineData("MediationFullScreenVideoAd", "fullScreenVideoAd", AdFormat.ExpressFullScreenVideo, nameof(AdPId.M_INTERSTITAL_FULL_SCREEN_ID), true, true)]
    [InlineData("NativeBannerAd", "bannerAd", AdFormat.NativeBanner, nameof(AdPId.CSJ_NATIVE_BANNER_ID), false, false)]
    [InlineData("ExpressBannerAd", "mExpressBannerAd", AdFormat.ExpressBanner, nameof(AdPId.CSJ_BANNER_ID), false, false)]
    [InlineData("MediationBannerAd", "mExpressBannerAd", AdFormat.ExpressBanner, nameof(AdPId.M_BANNER_ID), true, false)]
    [InlineData("ExpressFeedAd", "mExpressFeedad", AdFormat.ExpressFeed, nameof(AdPId.CSJ_NATIVE_EXPRESS_ID), false, false)]
    [InlineData("FeedAd", "feedAd", AdFormat.Feed, nameof(AdPId.CSJ_NATIVE_ID), false, false)]
    [InlineData("MediationFeedAd", "feedAd", AdFormat.Feed, nameof(AdPId.M_NATIVE_NORMAL_ID), true, false)]
    [InlineData("MediationDrawFeedAd", "drawFeedAd", AdFormat.DrawFeed, nameof(AdPId.M_DRAW_ID), false, false)]
    public void Load_keeps_the_ad_in_the_components_field_and_show_puts_it_on_screen(
        string operation, string field, AdFormat format, string placementField, bool mediation, bool fullScreen)
    {
        var scene = new AdScene().Started();

        Call(scene, "Load" + operation);
        // Loading is asynchronous: the call only sends the request, and the field is filled once
        // enough frames have run.
        Assert.Null(Field(scene, field));
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);

        var ad = Field(scene, field)!;
        var expected = new AdRequest(format, Placement(placementField), AdOrientation.Vertical, mediation);
        Assert.Equal(expected, ad.Request);
        // The last request is the one to check, since starting the service has already requested a
        // rewarded video.
        Assert.Equal(expected, scene.Sdk.Requests[^1]);

        Call(scene, "Show" + operation);
        scene.Host.Step();

        Assert.Equal(1, ad.ShowCount);
        // Inline formats count as shown too, but they create no overlay object.
        Assert.Equal(fullScreen, scene.Overlay is not null);
    }

    [Theory]
    [InlineData("LoadAndShowSplashAd", nameof(AdPId.CSJ_SPLASH_V_ID), false)]
    [InlineData("LoadAndShowMediationSplashAd", nameof(AdPId.M_SPLASH_EXPRESS_ID), true)]
    public void A_splash_is_shown_as_soon_as_it_is_loaded(string operation, string placementField, bool mediation)
    {
        var scene = new AdScene().Started();

        // There is no separate show call; the ad goes on screen from within the load's completion.
        Call(scene, operation);
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);

        Assert.Equal(new AdRequest(AdFormat.Splash, Placement(placementField), AdOrientation.Vertical, mediation), scene.Helper.splashAd!.Request);
        Assert.Equal(1, scene.Helper.splashAd.ShowCount);
        Assert.NotNull(scene.Overlay);
    }

    [Fact]
    public void The_mediation_rewarded_video_is_the_horizontal_placement_requested_vertically_and_shows_through_the_handler()
    {
        // The rewarded video requested at start lands in the same rewardAd field, so it is allowed
        // to finish first and cannot be confused with the one loaded next.
        var scene = new AdScene().WithRewardCached();

        scene.Helper.LoadMediationRewardAd();
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        Assert.Equal(new AdRequest(AdFormat.RewardVideo, AdPId.CSJ_REWARD_H_ID, AdOrientation.Vertical, false), scene.Helper.rewardAd!.Request);

        scene.Helper.ShowMediationRewardAd();
        scene.Host.Step();
        Assert.Equal(1, scene.Helper.rewardAd.ShowCount);
        Assert.NotNull(scene.Overlay);
    }

    [Fact]
    public void DisposeAds_releases_the_inline_ads_drops_the_spent_ones_and_then_has_nothing_to_do()
    {
        var scene = new AdScene().WithRewardCached();
        // These eight loads fill one field each, and the cached video fills rewardAd, which makes
        // up the nine fields of both lists.
        foreach (var operation in new[] { "LoadExpressRewardAd", "LoadFullScreenVideoAd", "LoadNativeBannerAd", "LoadExpressBannerAd", "LoadFeedAd", "LoadExpressFeedAd", "LoadMediationDrawFeedAd", "LoadAndShowSplashAd" })
        {
            Call(scene, operation);
        }

        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        // The ads must be collected before DisposeAds, which clears the fields.
        var released = ReleasedFields.Select(f => Field(scene, f)!).ToArray();
        var dropped = DroppedFields.Select(f => Field(scene, f)!).ToArray();

        scene.Helper.DisposeAds();

        Assert.All(ReleasedFields.Concat(DroppedFields), f => Assert.Null(Field(scene, f)));
        Assert.Equal(released, scene.Sdk.ReleasedAds);
        Assert.All(dropped, ad => Assert.False(ad.IsReleased));

        // With the fields already null, a second call must neither throw nor release an ad twice.
        scene.Helper.DisposeAds();
        Assert.Equal(released, scene.Sdk.ReleasedAds);
    }

    [Fact]
    public void Show_without_a_loaded_ad_shows_nothing()
    {
        var scene = new AdScene().Started();

        // The fields are still null here, so both calls have to return quietly.
        scene.Helper.ShowFullScreenVideoAd();
        scene.Helper.ShowNativeBannerAd();
        scene.Host.Step();

        Assert.Null(scene.Overlay);
    }

    /// <summary>
    /// Type.EmptyTypes selects the overload without parameters. An unknown name gives null and
    /// fails on Invoke, and an exception thrown by the operation arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Call(AdScene scene, string method) =>
        typeof(CSJADHelper).GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(scene.Helper, null);

    /// <summary>
    /// Null means that no ad is held; a name that is not a public instance field fails instead of
    /// returning null.
    /// </summary>
    private static LoadedAd? Field(AdScene scene, string name) =>
        (LoadedAd?)typeof(CSJADHelper).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(scene.Helper);

    /// <summary>
    /// Turns the field name given in the test data into the placement id it holds; this works for
    /// constants as well as static fields.
    /// </summary>
    private static string Placement(string name) =>
        (string)typeof(AdPId).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
}
