/*
 * Exercises small effect components by stepping an engine host that runs on virtual time, then
 * reading back transforms, colours and text. Each test adds the component under test to a new
 * scene object and advances a fixed number of frames, so results depend on frame length and count,
 * not on the wall clock. Where an effect draws random numbers, the test repeats the draws on a
 * second source with the same seed. Those replays hold only while they follow the component's own
 * order of draws.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Testing.Frames;

namespace MyScripts.Tests.behaviours;

/// <summary>Rates and shapes of the small effects: drift, pulse, turn, fade, the roaming flip-book and the frame-rate text.</summary>
public class EffectTests
{
    /// <summary>
    /// Shared by the host and the replay sources; expected random values match only while both
    /// start from this number.
    /// </summary>
    private const int Seed = 1234;

    private readonly EngineHost host = new(new VirtualTimeSource(), Seed);

    [Fact]
    public void Floating_drifts_between_its_start_and_the_gap_plus_a_random_extra_and_pauses_while_disabled()
    {
        // The two draws below copy the component's own, in order. Swapping them, or drawing from
        // the host's source first, would shift the expected amplitude and half period.
        var replay = new RandomSource(Seed);
        var amplitude = 10 + replay.Range(0, 10);
        var halfPeriod = replay.Range(0f, 2f) + 1;
        var floating = new SceneObject("cloud").AddComponent<Floating>();
        floating.y = true;
        floating.Transform.LocalPosition = new Vector3(1, 5, 0);

        var (low, high, peakAt) = (float.MaxValue, float.MinValue, 0f);
        // Covers slightly more than one full cycle, so both the low and the high end are reached.
        // The half period lies between 1 and 3 seconds, which makes 200 to 600 frames and a few
        // more.
        for (var t = 0.01f; t < 2 * halfPeriod + 0.1f; t += 0.01f)
        {
            host.Step(0.01f);
            var y = floating.Transform.LocalPosition.Y;
            (low, high) = (Math.Min(low, y), Math.Max(high, y));
            // Moves only when the current height equals the running maximum, so it ends as the
            // time of the highest sample.
            peakAt = y == high ? t : peakAt;
        }

        Assert.Equal(5, low, 0.01f);
        Assert.Equal(5 + amplitude, high, 0.01f);
        Assert.InRange(peakAt, halfPeriod - 0.03f, halfPeriod + 0.03f);
        // Only the y flag was set, so X must still be 1.
        Assert.Equal(1, floating.Transform.LocalPosition.X);

        floating.Enabled = false;
        var held = floating.Transform.LocalPosition;
        host.Steps(20, 0.01f);
        Assert.Equal(held, floating.Transform.LocalPosition);

        floating.Enabled = true;
        host.Steps(20, 0.01f);
        Assert.NotEqual(held, floating.Transform.LocalPosition);
    }

    [Fact]
    public void PunchScale_pulses_by_a_tenth_and_starts_over_after_every_pulse()
    {
        var obj = new SceneObject("badge");
        // Keeps the object inactive while the component is added and set, so speed is already 0.5
        // when it is activated.
        obj.SetActive(false);
        obj.AddComponent<PunchScale>().speed = 0.5f;
        obj.SetActive(true);

        var pulses = new List<float>();
        for (var pulse = 0; pulse < 3; pulse++)
        {
            var widest = 0f;
            // 50 frames of 0.01 s last 0.5 s, the length of one pulse at this speed.
            for (var i = 0; i < 50; i++)
            {
                host.Step(0.01f);
                widest = Math.Max(widest, Math.Abs(obj.Transform.LocalScale.X - 1));
            }

            pulses.Add(widest);
        }

        // The lower limit proves that every pulse took place, the later ones included; the upper
        // one leaves a little room for rounding above a tenth.
        Assert.All(pulses, widest => Assert.InRange(widest, 0.05f, 0.1001f));
    }

    [Fact]
    public void Rolling_turns_perAngle_times_100_degrees_a_second_about_each_chosen_axis()
    {
        var rolling = new SceneObject("wheel").AddComponent<Rolling>();
        rolling.perAngle = 0.9f;
        rolling.z = true;

        host.Steps(10, 0.05f);
        // 0.9 × 100 degrees a second over 10 × 0.05 s gives 45 degrees.
        Assert.Equal(45, MathEx.ToEuler(rolling.Transform.LocalRotation).Z, 0.01f);

        Time.TimeScale = 0.5f;
        host.Steps(10, 0.05f);
        // At half time scale the same ten frames add only 22.5 degrees, so the turn follows scaled
        // time.
        Assert.Equal(67.5f, MathEx.ToEuler(rolling.Transform.LocalRotation).Z, 0.01f);
        Assert.Equal(0, MathEx.ToEuler(rolling.Transform.LocalRotation).X, 0.01f);
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 1)]
    public void Shrink_turns_at_the_ends_and_moves_alpha_half_a_unit_a_second(float startAlpha, int firstDirection)
    {
        var obj = new SceneObject("glow");
        var image = obj.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(startAlpha);
        obj.AddComponent<Shrink>();

        host.Step(0.1f);

        // 0.1 s at half a unit a second is 0.05: alpha 1 falls to 0.95, while 0.5 rises to 0.55
        // and 0 to 0.05.
        Assert.Equal(startAlpha + firstDirection * 0.05f, image.Color.A, 1e-5f);
    }

    [Fact]
    public void Shrink_takes_two_seconds_from_transparent_to_opaque_and_back()
    {
        var obj = new SceneObject("glow");
        var image = obj.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0);
        obj.AddComponent<Shrink>();

        host.Steps(20, 0.1f);
        Assert.Equal(1, image.Color.A, 1e-4f);
        host.Steps(20, 0.1f);
        Assert.Equal(0, image.Color.A, 1e-4f);
    }

    [Fact]
    public void FadeShow_jumps_to_a_random_screen_point_and_takes_a_new_random_rate_after_every_pass()
    {
        var replay = new RandomSource(Seed);
        var fade = new SceneObject("spark").AddComponent<FadeShow>();
        // The test adds no SrcAnimator itself, so adding FadeShow has to bring one along.
        var animator = fade.GetComponent<SrcAnimator>()!;

        fade.SetClips(TestSprites(4));
        // The rate is the first draw. Each pass then takes x, y and a new rate, and the replay
        // must keep that order.
        Assert.Equal(1f / replay.Range(3, 20), animator.speedTime);

        for (var pass = 0; pass < 3; pass++)
        {
            var before = fade.Transform.LocalPosition;
            // A changed position is the sign that a pass has ended; the wait is limited to 400 ×
            // 0.05 = 20 seconds.
            host.StepUntil(() => fade.Transform.LocalPosition != before, maxFrames: 400, seconds: 0.05f);

            Assert.Equal(new Vector3(replay.Range(-640, 640), replay.Range(-360, 360), 0), fade.Transform.LocalPosition);
            Assert.Equal(1f / replay.Range(3, 20), animator.speedTime);
        }
    }

    [Fact]
    public void FPSShower_writes_the_average_rate_once_every_60_frames()
    {
        var text = new SceneObject("fps").AddComponent<Text>();
        text.Content = "-";
        new SceneObject("meter").AddComponent<FPSShower>().text = text;

        host.Steps(59, 0.125f);
        Assert.Equal("-", text.Content);

        host.Step(0.125f);
        Assert.Equal("8", text.Content);

        // The window holds the last 61 frames: one at 8 fps and 60 at 16 fps average 15.87.
        host.Steps(59, 0.0625f);
        Assert.Equal("8", text.Content);
        host.Step(0.0625f);
        // The average of 15.87 appears as 15, so the text is cut to a whole number, not rounded.
        Assert.Equal("15", text.Content);
    }

    private static Sprite[] TestSprites(int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite(new Texture2D(8, 8)) { Name = "spark" + i }).ToArray();
}
