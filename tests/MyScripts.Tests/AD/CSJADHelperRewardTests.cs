/*
 * Follows the rewarded video from the load at service start through showing, playing and being
 * spent, including what happens when no ad is cached. The tests control the simulation's failure
 * setting and pass simulated time to move between these states. Played and Error write into one
 * shared journal, so a test sees both which callbacks ran and in what order. ShowAd without a
 * cached ad reports an error and requests a new one, and several tests build on that second load.
 */
using AD.Simulated;
using Engine.Core;
using Engine.UI;

namespace MyScripts.Tests.AD;

public class CSJADHelperRewardTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void With_no_ad_cached_ShowAd_reports_it_and_requests_one()
    {
        var scene = new AdScene().Started();
        // The start has already sent the first request, yet this still makes it fail: the
        // simulation reads the setting when it answers a load, not when the load is requested.
        scene.Sdk.Simulation.LoadFailure = "no fill";
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        // Attached only now, so that messages from the start and the failed load stay out of the
        // comparison.
        using var log = LogRecorder.Attach();

        scene.Helper.ShowAd(Played, Error);

        Assert.Equal(["error: 广告未加载，请稍等片刻"], journal);
        Assert.Equal(["CSJM_Unity:广告未加载"], log.Texts(LogLevel.Info));
        // One request comes from the service start, the other from ShowAd.
        Assert.Equal(2, scene.Sdk.Requests.Count);
        Assert.Equal(new AdRequest(AdFormat.RewardVideo, AdPId.RewardAdId, AdOrientation.Vertical, false), scene.Sdk.Requests[^1]);
    }

    [Fact]
    public void With_no_ad_and_no_error_callback_ShowAd_only_logs_and_loads()
    {
        var scene = new AdScene().Started();
        scene.Sdk.Simulation.LoadFailure = "no fill";
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        using var log = LogRecorder.Attach();

        scene.Helper.ShowAd(Played, null);

        Assert.Empty(journal);
        Assert.Equal(["CSJM_Unity:广告未加载"], log.Texts(LogLevel.Info));
        Assert.Equal(2, scene.Sdk.Requests.Count);
    }

    [Fact]
    public void The_first_rewarded_video_is_cached_once_loaded()
    {
        var scene = new AdScene();
        var cached = 0;
        CSJADHelper.OnRewardAdCached = () => cached++;

        scene.Started();
        // Starting only covers the service's answer; the video needs the load time on top.
        Assert.False(scene.Sdk.RewardVideo.IsReady);
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);

        Assert.True(scene.Sdk.RewardVideo.IsReady);
        Assert.Equal(1, cached);
        Assert.Equal(AdPId.RewardAdId, scene.Helper.rewardAd?.PlacementId);
    }

    [Fact]
    public void A_cached_ad_plays_full_screen_then_reports_played_and_is_spent()
    {
        var scene = new AdScene().WithRewardCached();

        scene.Helper.ShowAd(Played, Error);
        scene.Host.Step();

        var overlay = scene.Overlay;
        Assert.NotNull(overlay);
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.True(canvas.IsRootCanvas);
        Assert.Equal(short.MaxValue, canvas.SortingOrder);
        Assert.NotNull(overlay.GetComponentInChildren<Image>());
        // The callback must wait for the end of playback, whereas IsReady turns false as soon as
        // the ad is shown.
        Assert.Empty(journal);
        Assert.False(scene.Sdk.RewardVideo.IsReady);

        scene.Pass(scene.Sdk.Simulation.PlaySeconds);

        Assert.Equal(["played"], journal);
        Assert.Null(scene.Overlay);

        // Spent: the next call finds nothing cached and asks for another.
        scene.Helper.ShowAd(Played, Error);
        Assert.Equal(["played", "error: 广告未加载，请稍等片刻"], journal);
    }

    [Fact]
    public void After_a_failed_show_the_load_it_started_lets_the_next_show_play()
    {
        var scene = new AdScene().Started();
        scene.Sdk.Simulation.LoadFailure = "no fill";
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        scene.Helper.ShowAd(Played, Error);
        // Cleared after ShowAd has sent its request but before the answer is due, so that load
        // succeeds and the second ShowAd finds a cached ad.
        scene.Sdk.Simulation.LoadFailure = null;

        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        scene.Helper.ShowAd(Played, Error);
        scene.Pass(scene.Sdk.Simulation.PlaySeconds);

        Assert.Equal(["error: 广告未加载，请稍等片刻", "played"], journal);
    }

    [Fact]
    public void LoadRewardAd_writes_the_outcome_into_the_information_label()
    {
        var scene = new AdScene().Started();
        scene.Sdk.Simulation.LoadFailure = "no fill";
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);

        // Despite its name, the method plays a cached ad. With none cached it writes the error to
        // the label and requests one, which is the load that succeeds after the failure is
        // cleared.
        scene.Helper.LoadRewardAd();
        Assert.Equal("广告未加载，请稍等片刻", scene.Helper.information!.Content);

        scene.Sdk.Simulation.LoadFailure = null;
        scene.Pass(scene.Sdk.Simulation.LoadSeconds);
        scene.Helper.LoadRewardAd();
        scene.Pass(scene.Sdk.Simulation.PlaySeconds);
        Assert.Equal("播放完毕", scene.Helper.information.Content);

        // By now the ad is spent, so this takes the error path with no label to write to; the test
        // passes if nothing is thrown.
        scene.Helper.information = null;
        scene.Helper.LoadRewardAd();
    }

    private void Played() => journal.Add("played");

    private void Error(string text) => journal.Add("error: " + text);
}
