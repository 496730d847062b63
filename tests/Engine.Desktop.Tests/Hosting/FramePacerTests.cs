using Engine.Core;
using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>The pacer's arithmetic on a fake clock: sleeps move it by what they were asked plus a chosen lateness, a spin by 10 µs.</summary>
public sealed class FramePacerTests
{
    private const double Period60 = 1.0 / 60;

    private readonly VirtualTimeSource clock = new();
    private readonly FakeWaits waits;
    private readonly FramePacer pacer;

    public FramePacerTests()
    {
        waits = new FakeWaits(clock);
        pacer = new FramePacer(clock, waits);
    }

    [Fact]
    public void The_first_frame_never_waits()
    {
        pacer.WaitForNextFrame(() => 60);

        Assert.Equal(0, clock.Now);
        Assert.Empty(waits.Sleeps);
        Assert.Equal(0, waits.Spins);
    }

    [Fact]
    public void A_frame_sleeps_whole_milliseconds_and_spins_the_last_one_to_two_to_start_when_it_is_due()
    {
        var starts = Run(frames: 120, rate: 60, work: 0.005);

        // 16.67 ms period less 5 ms of work: 10 ms slept (11.67 less the 1 ms margin, truncated), 1.67 ms spun.
        Assert.All(waits.Sleeps, sleep => Assert.Equal(10, sleep));
        Assert.InRange(waits.SpunSeconds / 119, 0.001, 0.002);
        Assert.All(Intervals(starts), interval => Assert.Equal(Period60, interval, 0.00002));
        Assert.Equal(Period60, (starts[^1] - starts[0]) / 119, 1e-6);
    }

    [Fact]
    public void Sleeps_that_wake_late_widen_the_spin_so_frames_still_start_on_time()
    {
        waits.Lateness = 0.003;

        var starts = Run(frames: 60, rate: 60, work: 0.002);

        Assert.InRange(pacer.SpinMargin, 0.0034, 0.0036);
        // Only the first waits, before anything was seen, wake past the due time.
        Assert.All(Intervals(starts).Skip(2), interval => Assert.Equal(Period60, interval, 0.00002));
    }

    [Fact]
    public void The_spin_narrows_again_once_sleeps_wake_on_time()
    {
        waits.Lateness = 0.004;
        Run(frames: 10, rate: 60, work: 0.002);
        var wide = pacer.SpinMargin;
        waits.Lateness = 0;

        Run(frames: 300, rate: 60, work: 0.002);

        Assert.True(wide > 0.004, $"margin {wide}");
        Assert.Equal(FramePacer.MinSpinSeconds, pacer.SpinMargin, 1e-9);
    }

    [Fact]
    public void A_sleep_that_wakes_very_late_is_no_reason_to_spin_whole_frames()
    {
        waits.Lateness = 0.5;

        Run(frames: 5, rate: 60, work: 0);

        Assert.Equal(FramePacer.MaxSpinSeconds, pacer.SpinMargin, 1e-9);
    }

    [Fact]
    public void A_frame_up_to_2_ms_late_keeps_the_schedule_and_a_later_one_starts_it_afresh()
    {
        var starts = new List<double>();
        pacer.WaitForNextFrame(() => 60);
        foreach (var work in new[] { 0.005, 0.018, 0.005, 0.019, 0.005, 0.005 })
        {
            starts.Add(clock.Now);
            clock.Advance(work);
            pacer.WaitForNextFrame(() => 60);
        }

        starts.Add(clock.Now);
        var intervals = Intervals(starts.ToArray());

        // 18 ms of work is 1.3 ms late, under the 2 ms caught up: the next frame comes at once and the one
        // after it on the old schedule. 19 ms is 2.3 ms late: the schedule starts again from there.
        Assert.Equal(Period60, intervals[0], 0.00002);
        Assert.Equal(0.018, intervals[1], 0.00002);
        Assert.Equal((2 * Period60) - 0.018, intervals[2], 0.00002);
        Assert.Equal(0.019, intervals[3], 0.00002);
        Assert.Equal(Period60, intervals[4], 0.00002);
        Assert.Equal(Period60, intervals[5], 0.00002);
    }

    [Fact]
    public void No_limit_never_waits()
    {
        var starts = Run(frames: 10, rate: 0, work: 0.001);

        Assert.Empty(waits.Sleeps);
        Assert.Equal(0, waits.Spins);
        Assert.All(Intervals(starts), interval => Assert.Equal(0.001, interval, 1e-6));
    }

    [Fact]
    public void Without_spin_the_wait_is_one_sleep_truncated_to_milliseconds_as_the_headless_loop_always_slept()
    {
        pacer.WaitForNextFrame(() => 60, spin: false);
        clock.Advance(0.005);

        pacer.WaitForNextFrame(() => 60, spin: false);

        Assert.Equal(new[] { 11 }, waits.Sleeps);
        Assert.Equal(0, waits.Spins);
        Assert.Equal(0.016, clock.Now, 1e-9);
    }

    [Fact]
    public void Frames_slow_down_while_the_window_is_out_of_focus_and_more_while_minimised_and_speed_up_when_it_is_back()
    {
        var activity = WindowActivity.Focused;
        int Rate() => FrameRateLimit.ForActivity(60, activity, unfocused: 10, minimized: 2);
        var starts = new List<double>();
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                pacer.WaitForNextFrame(Rate, () => { });
                starts.Add(clock.Now);
                clock.Advance(0.002);
            }
        }

        Frames(4);
        activity = WindowActivity.Unfocused;
        Frames(3);
        activity = WindowActivity.Minimized;
        Frames(2);
        activity = WindowActivity.Focused;
        Frames(2);
        var intervals = Intervals(starts.ToArray());

        // Frames 0-3 focused, 4-6 out of focus, 7-8 minimised, 9-10 focused again: each waits as the window is when it waits.
        Assert.All(intervals[..3], interval => Assert.Equal(Period60, interval, 0.00002));
        Assert.All(intervals[3..6], interval => Assert.Equal(0.1, interval, 0.00002));
        Assert.All(intervals[6..8], interval => Assert.Equal(0.5, interval, 0.00002));
        Assert.All(intervals[8..], interval => Assert.Equal(Period60, interval, 0.00002));

        // Long waits are slept in slices, so a change can be seen within one.
        Assert.All(waits.Sleeps, sleep => Assert.InRange(sleep, 1, FramePacer.SliceSeconds * 1000));
    }

    [Fact]
    public void A_window_that_comes_back_during_a_throttled_wait_runs_its_next_frame_within_a_slice()
    {
        var activity = WindowActivity.Minimized;
        int Rate() => FrameRateLimit.ForActivity(60, activity, unfocused: 10, minimized: 2);
        var slices = 0;
        pacer.WaitForNextFrame(Rate, () => { });
        var start = clock.Now;

        // The window is restored while the third slice of the half-second wait is slept.
        pacer.WaitForNextFrame(Rate, () =>
        {
            if (++slices == 3)
            {
                activity = WindowActivity.Focused;
            }
        });

        Assert.Equal(3 * FramePacer.SliceSeconds, clock.Now - start, 0.00002);
    }

    [Fact]
    public void A_long_wait_without_a_refresh_is_one_sleep()
    {
        pacer.WaitForNextFrame(() => 2);

        pacer.WaitForNextFrame(() => 2);

        Assert.Equal(new[] { 499 }, waits.Sleeps);
        Assert.Equal(0.5, clock.Now, 0.00002);
    }

    private static double[] Intervals(double[] starts) => starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="work"/> seconds each; returns when each started.</summary>
    private double[] Run(int frames, int rate, double work)
    {
        var starts = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            pacer.WaitForNextFrame(() => rate);
            starts[i] = clock.Now;
            clock.Advance(work);
        }

        return starts;
    }

    private sealed class FakeWaits(VirtualTimeSource clock) : IPacingWaits
    {
        private const double SpinStep = 0.00001;

        /// <summary>How much later than asked a sleep wakes.</summary>
        public double Lateness { get; set; }

        public List<int> Sleeps { get; } = new();

        public int Spins { get; private set; }

        public double SpunSeconds => Spins * SpinStep;

        public void Sleep(int milliseconds)
        {
            Sleeps.Add(milliseconds);
            clock.Advance((milliseconds / 1000.0) + Lateness);
        }

        public void Spin()
        {
            Spins++;
            clock.Advance(SpinStep);
        }
    }
}
