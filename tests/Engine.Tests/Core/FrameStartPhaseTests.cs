/*
 * Checks the steps that run at the start of a frame through the loop's Hooks. Steps join a phase,
 * a single host.Step runs them, and a list filled by the steps themselves shows the order. Phases
 * follow the enum's order, steps inside a phase follow the order of joining, and a step that has
 * left is not called again.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class FrameStartPhaseTests
{
    /// <summary>
    /// Serves both as the expected enum order and as the expected run order; the theory's numbers
    /// are indexes into it.
    /// </summary>
    private static readonly FrameStartPhase[] Documented =
    [
        FrameStartPhase.Host,
        FrameStartPhase.Input,
        FrameStartPhase.Interface,
        FrameStartPhase.Tweens,
        FrameStartPhase.PlatformCallbacks,
        FrameStartPhase.AdService,
    ];

    [Fact]
    public void The_phases_are_host_input_interface_tweens_platform_callbacks_and_ads()
    {
        // GetValues sorts by numeric value, so adding, removing or renumbering a phase fails here.
        Assert.Equal(Documented, Enum.GetValues<FrameStartPhase>());
    }

    /// <summary>
    /// In the third row, 3, 0, 5 joins Tweens, Host and AdService first, yet Host must still run
    /// first and AdService last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 3, 0, 5, 1, 4, 2 })]
    public void Phases_run_in_their_order_whatever_order_they_were_joined_in(int[] joinOrder)
    {
        var host = new EngineHost();
        var ran = new List<FrameStartPhase>();
        foreach (var index in joinOrder)
        {
            var phase = Documented[index];
            host.Context.Loop.Hooks.Join(phase, () => ran.Add(phase));
        }

        host.Step(0.02f);

        Assert.Equal(Documented, ran);
    }

    [Fact]
    public void Within_a_phase_steps_run_in_the_order_they_joined_and_one_that_throws_stops_none()
    {
        var host = new EngineHost();
        var ran = new List<string>();
        using var log = LogRecorder.Attach();
        var hooks = host.Context.Loop.Hooks;
        hooks.Join(FrameStartPhase.Tweens, () => ran.Add("first"));
        hooks.Join(FrameStartPhase.Tweens, () => throw new InvalidOperationException("broken"));
        hooks.Join(FrameStartPhase.Tweens, () => ran.Add("third"));
        // Added last but expected first, because Input comes before Tweens.
        hooks.Input += () => ran.Add("host");

        host.Step(0.02f);

        Assert.Equal(["host", "first", "third"], ran);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_left_runs_no_more()
    {
        var host = new EngineHost();
        var runs = 0;
        void Step() => runs++;
        host.Context.Loop.Hooks.Join(FrameStartPhase.Input, Step);
        host.Step(0.02f);
        // This makes a new delegate from Step, but delegates with the same target and method are
        // equal, so Leave can find the joined one.
        host.Context.Loop.Hooks.Leave(FrameStartPhase.Input, Step);
        host.Step(0.02f);

        Assert.Equal(1, runs);
    }
}
