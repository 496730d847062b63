using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Testing.Frames;

namespace MyScripts.Tests.animation;

/// <summary>
/// How many steps a frame interval takes: an interval is rounded up to whole steps, so an exact
/// multiple of the step takes exactly that many, on every pass and after hours of uptime too.
/// </summary>
public class FrameIntervalTests
{
    // One fixed step per frame at this frame length, so a frame number is a step number.
    private const float FixedStep = 0.02f;
    private const float DisplayFrame = 1f / 60f;
    private const double TenHours = 10 * 3600;
    private const int Advances = 120;

    private readonly EngineHost host = new();

    public static TheoryData<float, int, double> FixedStepIntervals => new()
    {
        // interval, steps per advance, uptime before playing
        { 0.1f, 5, 0 },
        { 0.2f, 10, 0 },
        { 0.06f, 3, 0 },
        { 0.3f, 15, 0 },
        { 0.02f, 1, 0 },
        { 0.09f, 5, 0 },
        { 0.11f, 6, 0 },
        { 0.1f, 5, TenHours },
        { 0.2f, 10, TenHours },
        { 0.11f, 6, TenHours },
    };

    public static TheoryData<int, int, double> DisplayFrameRates => new()
    {
        // frames per second, display frames per change, uptime before playing
        { 10, 6, 0 },
        { 12, 5, 0 },
        { 20, 3, 0 },
        { 6, 10, 0 },
        { 10, 6, TenHours },
        { 12, 5, TenHours },
    };

    [Theory]
    [MemberData(nameof(FixedStepIntervals))]
    public void The_world_animation_advances_every_interval_rounded_up_to_whole_fixed_steps(float interval, int steps, double uptime) =>
        AssertAdvancesEvery(interval, steps, uptime, WorldLoop);

    [Theory]
    [MemberData(nameof(FixedStepIntervals))]
    public void The_interface_animation_advances_every_interval_rounded_up_to_whole_fixed_steps(float interval, int steps, double uptime) =>
        AssertAdvancesEvery(interval, steps, uptime, InterfaceLoop);

    /// <summary>Plays the loop <paramref name="make"/> makes after <paramref name="uptime"/> and expects an advance every <paramref name="steps"/> fixed steps.</summary>
    private void AssertAdvancesEvery(float interval, int steps, double uptime, Func<List<int>, Action<float>> make)
    {
        var advancedAt = new List<int>();
        var play = make(advancedAt);
        RunFor(uptime);

        play(interval);
        advancedAt.Clear();
        host.StepUntil(() => advancedAt.Count >= Advances, seconds: FixedStep);

        Assert.Equal([steps], Gaps(advancedAt).Distinct());
    }

    [Theory]
    [MemberData(nameof(DisplayFrameRates))]
    public void The_flip_book_changes_frame_every_interval_rounded_up_to_whole_display_frames(int framesPerSecond, int framesPerChange, double uptime)
    {
        var obj = new SceneObject("ui");
        obj.AddComponent<RectTransform>();
        var animator = obj.AddComponent<SrcAnimator>();
        var image = obj.GetComponent<Image>()!;
        RunFor(uptime);

        var changedAt = new List<int>();
        animator.SetClips(TestFrames.Make("s", 2), framesPerSecond);
        var shown = image.Sprite;
        for (var frame = 0; changedAt.Count < Advances; frame++)
        {
            host.Step(DisplayFrame);
            if (image.Sprite != shown)
            {
                shown = image.Sprite;
                changedAt.Add(frame);
            }
        }

        Assert.Equal([framesPerChange], Gaps(changedAt).Distinct());
    }

    /// <summary>
    /// A two-frame loop, played at the interval given: every advance shows the other frame, so each shown
    /// frame is one advance.
    /// </summary>
    private static Action<float> WorldLoop(List<int> advancedAt)
    {
        var anchor = new SceneObject("anchor");
        var body = new SceneObject("body");
        body.Transform.SetParent(anchor.Transform, worldPositionStays: false);
        body.AddComponent<SpriteRenderer>();
        var anim = body.AddComponent<MirAnimation>();
        anim.SetFrames("loop", TestFrames.Make("w", 2)).OnFrame(_ => advancedAt.Add(Time.FrameCount));
        return interval => anim.Play(interval, "loop");
    }

    private static Action<float> InterfaceLoop(List<int> advancedAt)
    {
        var anchor = new SceneObject("anchor").AddComponent<RectTransform>();
        var body = new SceneObject("body");
        body.Transform.SetParent(anchor, worldPositionStays: false);
        body.AddComponent<Image>();
        var anim = body.AddComponent<MirUIAnimation>();
        anim.SetFrames("loop", TestFrames.Make("u", 2)).OnFrame(_ => advancedAt.Add(Time.FrameCount));
        return interval => anim.Play(interval, "loop");
    }

    /// <summary>
    /// Runs the engine for <paramref name="seconds"/> of real and game time before the test starts:
    /// one long frame, then a few ordinary ones so that the first-run moments are behind.
    /// </summary>
    private void RunFor(double seconds)
    {
        if (seconds > 0)
        {
            host.Step((float)seconds);
        }

        host.Steps(3, FixedStep);
    }

    private static IEnumerable<int> Gaps(List<int> at) => at.Zip(at.Skip(1), (earlier, later) => later - earlier);
}
