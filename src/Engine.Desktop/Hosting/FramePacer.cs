using Engine.Core;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Holds a loop to a frame rate with steady frame times, where nothing else does (no vertical sync: a
/// virtual screen, a remote desktop, a driver that ignores it, or no window at all). Frames are due on a
/// fixed schedule, one period after the one before, so the mean frame time is the period itself; the
/// wait for the next is slept in whole milliseconds up to a spin margin before it is due, and the rest
/// spun on the clock, since a sleep wakes only to the scheduler's tick and somewhat late. The margin
/// follows how late the sleeps here have woken (at least <see cref="MinSpinSeconds"/>, about 1 ms
/// with Linux's timers, so a frame spins 1 to 2 ms), so a platform with coarse sleeps spins more rather
/// than missing frames. A frame that is due while the previous one overran starts at once. Up to
/// <see cref="CatchUpSeconds"/> late (or a quarter period, if less) it keeps the schedule, so the next
/// frame comes that much sooner and the mean stays the period; later than that it restarts the schedule
/// from itself instead of rushing the next frames to catch up, so one stall makes one long frame, not a
/// long one and a short one. Used on the loop's own thread.
/// </summary>
internal sealed class FramePacer(ITimeSource clock, IPacingWaits waits)
{
    /// <summary>The least spin before a frame is due, whatever the sleeps have shown.</summary>
    public const double MinSpinSeconds = 0.001;

    /// <summary>The most spin: past this a sleep is no use to pacing, and waiting on it only costs the CPU.</summary>
    public const double MaxSpinSeconds = 0.020;

    /// <summary>How late a frame may start and still keep the schedule (the next one comes that much sooner).</summary>
    public const double CatchUpSeconds = 0.002;

    /// <summary>
    /// Waits longer than this are slept in slices of it, the rate asked again after each (a window coming
    /// back into focus shortens the wait of a throttled frame).
    /// </summary>
    public const double SliceSeconds = 0.025;

    /// <summary>Spin kept beyond the latest wake-up seen, for the scheduler's own jitter.</summary>
    private const double SpinAboveLateness = 0.0005;

    /// <summary>How fast the lateness seen fades, per sleep: at 60 frames a second, a wake-up 3 ms late widens the margin for about half a second.</summary>
    private const double LatenessFade = 0.97;

    private double scheduled = double.NaN;
    private double lateness;

    /// <summary>How long before a frame is due the wait stops sleeping and spins.</summary>
    public double SpinMargin => Math.Clamp(lateness + SpinAboveLateness, MinSpinSeconds, MaxSpinSeconds);

    /// <summary>
    /// Waits until the next frame is due at the rate <paramref name="framesPerSecond"/> gives, read now and
    /// after each slice of a long wait (after <paramref name="refresh"/>, which brings in what changed
    /// meanwhile, such as the window's focus); 0 or less runs the next frame at once. The first call never
    /// waits. <paramref name="spin"/> false sleeps the whole wait in one go, truncated to whole
    /// milliseconds, as a loop without a pacer did: cheaper, and up to about a millisecond early or late.
    /// </summary>
    public void WaitForNextFrame(Func<int> framesPerSecond, Action? refresh = null, bool spin = true)
    {
        var now = clock.Now;
        var rate = framesPerSecond();
        if (rate <= 0 || double.IsNaN(scheduled))
        {
            scheduled = now;
            return;
        }

        while (true)
        {
            var due = scheduled + (1.0 / rate);
            var remaining = due - now;
            if (remaining <= 0)
            {
                scheduled = -remaining <= Math.Min(CatchUpSeconds, 0.25 / rate) ? due : now;
                return;
            }

            var sleep = remaining - (spin ? SpinMargin : 0);
            var sliced = refresh is not null && sleep > SliceSeconds;
            var milliseconds = (int)((sliced ? SliceSeconds : sleep) * 1000);
            if (milliseconds >= 1)
            {
                var before = now;
                waits.Sleep(milliseconds);
                now = clock.Now;
                if (spin)
                {
                    Learn(now - before - (milliseconds / 1000.0));
                }

                if (sliced)
                {
                    refresh!();
                    rate = framesPerSecond();
                    if (rate <= 0)
                    {
                        scheduled = now;
                        return;
                    }

                    continue;
                }

                if (spin)
                {
                    // Woken: spin what is left (the loop ends at once if the sleep overran).
                    continue;
                }
            }

            if (spin)
            {
                while (clock.Now < due)
                {
                    waits.Spin();
                }
            }

            scheduled = due;
            return;
        }
    }

    /// <summary>Takes in how late a sleep woke: the latest lateness at once, fading over the sleeps after it.</summary>
    private void Learn(double late) => lateness = Math.Max(Math.Max(late, 0), lateness * LatenessFade);
}

/// <summary>How a <see cref="FramePacer"/> waits: the real ones sleep the thread and spin the processor; a test's move a fake clock.</summary>
internal interface IPacingWaits
{
    /// <summary>Gives the processor up for about <paramref name="milliseconds"/> (at least 1), or somewhat longer.</summary>
    void Sleep(int milliseconds);

    /// <summary>Burns a moment, well under a microsecond, without giving the processor up.</summary>
    void Spin();
}

/// <summary>The thread's own sleep and a processor spin.</summary>
internal sealed class ThreadWaits : IPacingWaits
{
    public static readonly ThreadWaits Instance = new();

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);

    public void Spin() => Thread.SpinWait(16);
}
