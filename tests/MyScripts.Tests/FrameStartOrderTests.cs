/*
 * Creates four services in a different order per case, each with a callback that notes its name,
 * then runs one frame and compares the order in which the callbacks first fired.
 */
using AD.Simulated;
using Engine.Core;
using Engine.Input;
using Engine.Platform.Java;
using Engine.Tweening;

namespace MyScripts.Tests;

/// <summary>The services that work at the start of a frame do it in one stated order, not in the order they were first touched.</summary>
public class FrameStartOrderTests
{
    [Theory]
    [InlineData("input", "tweens", "platform", "ads")]
    [InlineData("ads", "platform", "tweens", "input")]
    [InlineData("tweens", "ads", "input", "platform")]
    public void Input_then_tweens_then_platform_callbacks_then_the_ad_service(params string[] madeInOrder)
    {
        var host = new EngineHost();
        var ran = new List<string>();
        void Once(string what)
        {
            // Keeps only the first run of each callback, so one that fires twice in the frame
            // can't add a second entry and spoil the comparison.
            if (!ran.Contains(what))
            {
                ran.Add(what);
            }
        }

        var makers = new Dictionary<string, Action>
        {
            ["input"] = () => InputState.Of(host.Context).Source = new RecordingSource(() => Once("input")),
            ["tweens"] = () => Tweens.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => Once("tweens")),
            ["platform"] = () => JavaRuntime.Of(host.Context).RunOnMainThread(() => Once("platform")),
            ["ads"] = () =>
            {
                var ads = AdSdk.Of(host.Context);
                // With no start delay the answer falls due in the single frame the test runs;
                // otherwise "ads" would be missing from the list.
                ads.Simulation.StartSeconds = 0;
                ads.Start((_, _) => Once("ads"));
            },
        };
        foreach (var service in madeInOrder)
        {
            makers[service]();
        }

        host.Step(0.02f);

        Assert.Equal(["input", "tweens", "platform", "ads"], ran);
    }

    private sealed class RecordingSource(Action read) : IInputSource
    {
        public void Read(InputSample sample) => read();
    }
}
