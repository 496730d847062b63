using AD.Simulated;
using Engine.Core;
using Engine.UI;

namespace MyScripts.Tests.AD;

/// <summary>A headless engine with the simulated ad service and a scene holding the ad helper and its information label.</summary>
internal sealed class AdScene
{
    private const float Frame = 0.1f;

    public AdScene()
    {
        Host = new EngineHost();
        Host.Start();
        Sdk = AdSdk.Of(Host.Context);
        Helper = new SceneObject("Ads").AddComponent<CSJADHelper>();
        Helper.information = new SceneObject("Information").AddComponent<Text>();
    }

    public EngineHost Host { get; }

    public AdSdk Sdk { get; }

    public CSJADHelper Helper { get; }

    public SceneObject? Overlay => SceneObject.Find(AdOverlay.ObjectName);

    /// <summary>Initialises the service and runs frames until it has answered the start.</summary>
    public AdScene Started()
    {
        CSJADHelper.InitSDK();
        Pass(Sdk.Simulation.StartSeconds);
        return this;
    }

    /// <summary>Initialises and starts, then lets the first rewarded video load.</summary>
    public AdScene WithRewardCached()
    {
        Started();
        Pass(Sdk.Simulation.LoadSeconds);
        Assert.True(Sdk.RewardVideo.IsReady);
        return this;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of engine time have gone by.</summary>
    public void Pass(double seconds) => Host.Steps((int)Math.Ceiling(seconds / Frame) + 1, Frame);
}
