/*
 * Pins the time helpers of UtilsExtend against a fake device clock, so that results do not depend
 * on the machine's time or zone. UseDeviceClock installs the fake and returns a scope whose
 * disposal brings the earlier clock back; it must be open while the helper runs. Tests that format
 * dates also fix the culture, and those for random numbers or run time make their own
 * EngineContext current first.
 */
using Engine.Core;

namespace MyScripts.Tests.utils;

public class ClockTests
{
    /// <summary>
    /// The 600 ms are there to tell rounding from truncation.
    /// </summary>
    private static readonly DateTimeOffset SomeMoment = new(2024, 1, 15, 10, 30, 45, 600, TimeSpan.Zero);

    [Theory]
    [InlineData("utc")]
    [InlineData("east8")]
    public void Without_daylight_saving_the_clock_reads_unix_time(string zoneName)
    {
        var zone = zoneName == "utc" ? FakeDeviceClock.Utc : FakeDeviceClock.EightHoursEast;
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(SomeMoment, zone));

        Assert.Equal(SomeMoment.ToUnixTimeMilliseconds(), UtilsExtend.CurTimeOfMills());

        // Rounded, not truncated: 0.6 s past the second already reads as the next second.
        Assert.Equal(SomeMoment.ToUnixTimeSeconds() + 1, UtilsExtend.CurTimeOfSeconds());
    }

    [Fact]
    public void Summer_time_shifts_the_clock_by_the_offset_difference()
    {
        var summer = new DateTimeOffset(2024, 7, 1, 12, 0, 0, TimeSpan.Zero);
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(summer, FakeDeviceClock.OneHourEastWithSummerTime));

        // In July the zone is an hour ahead of its standard offset, and those 3600 s show up in
        // the result.
        Assert.Equal(summer.ToUnixTimeSeconds() + 3600, UtilsExtend.CurTimeOfSeconds());
    }

    [Fact]
    public async Task A_swapped_clock_stays_in_its_own_flow()
    {
        // Started before the swap, so it carries the outer flow and must read the real clock even
        // if it happens to run while the fake is installed.
        var outside = Task.Run(UtilsExtend.CurTimeOfSeconds);
        using (UtilsExtend.UseDeviceClock(new FakeDeviceClock(SomeMoment, FakeDeviceClock.Utc)))
        {
            // Task.Run passes the current flow on, so a task started inside the scope sees the
            // fake clock.
            Assert.Equal(SomeMoment.ToUnixTimeSeconds() + 1, await Task.Run(UtilsExtend.CurTimeOfSeconds));
        }

        Assert.NotEqual(SomeMoment.ToUnixTimeSeconds() + 1, UtilsExtend.CurTimeOfSeconds());
        Assert.True(await outside > SomeMoment.ToUnixTimeSeconds());
    }

    [Theory]
    [InlineData(1_700_000_123L, "123")]
    [InlineData(1_700_000_007L, "007")] // the leading zeros vanish in the number
    public void GetTimestamp_joins_the_last_three_second_digits_and_a_random_number(long unixSeconds, string lastDigits)
    {
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), FakeDeviceClock.Utc));
        new EngineContext(randomSeed: 3).MakeCurrent();
        // A second generator with the same seed predicts the draws. The helper must take exactly
        // one number per call, or the two sequences drift apart.
        var sameDraws = new EngineContext(randomSeed: 3).Random;
        for (var i = 0; i < 50; i++)
        {
            // The digits are joined as text and then parsed: 123 with a draw of 45 gives 12345,
            // and 007 with 45 gives 745.
            var expected = int.Parse(lastDigits + sameDraws.Range(0, 9999));
            Assert.Equal(expected, UtilsExtend.GetTimestamp());
        }
    }

    [Fact]
    public void AppRunTimeSec_reads_the_engine_real_time()
    {
        var time = new VirtualTimeSource();
        var engine = new EngineContext(time);
        engine.MakeCurrent();
        time.Advance(2.5);
        // Real time ignores the scale, so the reading stays at 2.5 with game time stopped.
        engine.Clock.TimeScale = 0;

        Assert.Equal(2.5f, UtilsExtend.AppRunTimeSec());
    }

    /// <summary>
    /// The hour runs from 01 to 12 with no half-day mark: 13 is printed as 01 and 0 as 12.
    /// </summary>
    [Theory]
    [InlineData(13, "2024-03-05 01:05:09")]
    [InlineData(0, "2024-03-05 12:05:09")]
    [InlineData(9, "2024-03-05 09:05:09")]
    public void TimeStampeToDateTimeString_shows_local_time_on_the_twelve_hour_field(int localHour, string expected)
    {
        using var culture = CultureScope.Invariant();
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(SomeMoment, FakeDeviceClock.EightHoursEast));
        // Built with the same +8 offset as the fake zone, so the hour given is the hour shown.
        var local = new DateTimeOffset(2024, 3, 5, localHour, 5, 9, TimeSpan.FromHours(8));

        Assert.Equal(expected, UtilsExtend.TimeStampeToDateTimeString(local.ToUnixTimeSeconds()));
    }

    [Fact]
    public void ConvertStringToDateTime_uses_the_callers_pattern_and_fails_out_of_range()
    {
        // In a date pattern, / and : stand for the culture's own separators, so the expected text
        // holds only under a fixed culture.
        using var culture = CultureScope.Invariant();
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(SomeMoment, FakeDeviceClock.EightHoursEast));
        var local = new DateTimeOffset(2024, 3, 5, 13, 5, 9, TimeSpan.FromHours(8));

        Assert.Equal("05/03 13:05", UtilsExtend.ConvertStringToDateTime(local.ToUnixTimeSeconds(), "dd/MM HH:mm"));
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilsExtend.ConvertStringToDateTime(long.MaxValue, "HH"));
        // A lone % is not a valid custom format; the helper lets the error through.
        Assert.Throws<FormatException>(() => UtilsExtend.ConvertStringToDateTime(0, "%"));
    }
}
