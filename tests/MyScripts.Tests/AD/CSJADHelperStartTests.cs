/*
 * Covers how the ad helper sets up the simulated service and what it does once the service has
 * answered. InitSDK hands over the configuration at once, but the outcome arrives only after the
 * simulated start time, so tests check before and after passing frames. The remaining tests cover
 * the mediation configuration and how the static instance follows the current engine.
 */
using AD.Simulated;
using Engine.Core;

namespace MyScripts.Tests.AD;

public class CSJADHelperStartTests
{
    [Fact]
    public void Initialises_the_service_with_the_games_identity_mediation_and_privacy()
    {
        var scene = new AdScene();

        CSJADHelper.InitSDK();

        // Read without running a frame, so InitSDK must set the configuration synchronously.
        var config = scene.Sdk.Configuration!;
        Assert.Equal((AdPId.APP_ID, "DefaultAPPName", true, true), (config.AppId, config.AppName, config.UseMediation, config.Debug));
        Assert.Equal(MediationLocalConfig.CONFIG_JSON_STR, config.Mediation!.LocalConfigJson);
        var user = config.Mediation.UserInfo!;
        Assert.Equal(
            (30, "unknown", "mediation-unity", "mediation-sub-unity", "mediation-userId-unity", "mediation-user-value-unity"),
            (user.Age, user.Gender, user.Channel, user.SubChannel, user.UserId, user.UserValueGroup));
        Assert.Equal(new Dictionary<string, string> { ["customKey"] = "customValue" }, user.CustomInfos);
        var privacy = config.Privacy;
        Assert.Equal(
            (false, false, true, 39.4, 115.7, false, false, false),
            (privacy.CanUsePhoneState, privacy.CanUseLocation, privacy.CanUsePermissionRecordAudio, privacy.Latitude, privacy.Longitude,
                privacy.MediationLimitPersonalAds, privacy.MediationProgrammaticRecommend, privacy.MediationForbidCaid));
    }

    [Theory]
    [InlineData(null, "CSJM_Unity sdk初始化结束：success: True, message: " + AdSdk.StartedMessage)]
    [InlineData("network unreachable", "CSJM_Unity sdk初始化结束：success: False, message: network unreachable")]
    public void Once_started_or_not_it_logs_the_outcome_and_requests_the_first_rewarded_video(string? failure, string expectedLog)
    {
        var scene = new AdScene();
        scene.Sdk.Simulation.StartFailure = failure;
        using var log = LogRecorder.Attach();

        CSJADHelper.InitSDK();
        // The first video may be requested only after the service has answered.
        Assert.Empty(scene.Sdk.Requests);
        scene.Pass(scene.Sdk.Simulation.StartSeconds);

        Assert.Equal([expectedLog], log.Texts(LogLevel.Info));
        // Expected for both rows: a failed start is logged but does not hold back the request.
        Assert.Equal([new AdRequest(AdFormat.RewardVideo, AdPId.RewardAdId, AdOrientation.Vertical, false)], scene.Sdk.Requests);
        Assert.Equal(failure is null, scene.Sdk.IsStarted);
    }

    [Fact]
    public void The_shipped_mediation_configuration_is_one_the_service_starts_with()
    {
        Assert.True(new MediationConfiguration { LocalConfigJson = MediationLocalConfig.CONFIG_JSON_STR }.HasWellFormedLocalConfig());
        // This text is valid JSON and is still refused, so the check looks at the content and not
        // just the syntax.
        Assert.False(new MediationConfiguration { LocalConfigJson = "{\"message\":\"x\"}" }.HasWellFormedLocalConfig());
    }

    [Fact]
    public void Creation_makes_the_component_the_engines_instance_and_records_the_main_thread()
    {
        var first = new AdScene();
        // Creating the second scene makes its engine the current one, so instance now resolves to
        // the second helper.
        var second = new AdScene();

        Assert.Same(second.Helper, CSJADHelper.instance);
        // Switching back must bring back the first helper, which rules out a plain static field
        // that keeps the last one created.
        first.Host.Context.MakeCurrent();
        Assert.Same(first.Helper, CSJADHelper.instance);
        Assert.Equal(Environment.CurrentManagedThreadId, CSJADHelper.MainThreadId);
    }
}
