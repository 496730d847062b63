/*
 * Checks how timestamps in seconds are sorted into days and how a gap in seconds is put into
 * words. The day tests swap in a fixed device clock through UseDeviceClock and hold the result in
 * a using declaration, so the replacement lasts only for the test. A now of 0 means the device
 * clock's local date, while any other now tested here counts by its UTC date. The wording tests
 * need no clock, only a fixed culture.
 */
namespace MyScripts.Tests.utils;

public class DayBoundaryTests
{
    // 2024-03-05 07:00 at UTC+8 is 2024-03-04 23:00 UTC.
    private static readonly DateTime SevenInTheMorning = new(2024, 3, 5, 7, 0, 0);
    private static readonly long LocalDayStart = new DateTimeOffset(2024, 3, 5, 0, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeSeconds();
    private static readonly long PreviousLocalDayStart = LocalDayStart - UtilsExtend.OneDaySec;

    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, true)]
    [InlineData(43_200L, true)]
    [InlineData(86_399L, true)]
    [InlineData(86_400L, false)]
    [InlineData(-1L, false)]
    public void Today_is_strictly_after_the_local_midnight_and_before_the_next(long sinceDayStart, bool today)
    {
        using var clock = UtilsExtend.UseDeviceClock(FakeDeviceClock.AtLocal(SevenInTheMorning, FakeDeviceClock.EightHoursEast));
        Assert.Equal(today, UtilsExtend.checkIsToday(LocalDayStart + sinceDayStart, 0));
    }

    [Fact]
    public void A_given_now_picks_its_utc_date_but_starts_it_at_local_midnight()
    {
        var device = FakeDeviceClock.AtLocal(SevenInTheMorning, FakeDeviceClock.EightHoursEast);
        using var clock = UtilsExtend.UseDeviceClock(device);
        // This is the very instant the clock shows, yet passing it changes the answers: its UTC
        // date is 4 March, so the day runs from 4 March 00:00 at UTC+8.
        var now = device.UtcNow.ToUnixTimeSeconds();
        var laterToday = LocalDayStart + 3600;

        Assert.True(UtilsExtend.checkIsToday(laterToday, 0));
        Assert.False(UtilsExtend.checkIsToday(laterToday, now));
        Assert.True(UtilsExtend.checkIsToday(PreviousLocalDayStart + 3600, now));
        Assert.Equal(1, UtilsExtend.TimeGapDay(PreviousLocalDayStart + 3600, now));
        // One o'clock on 5 March is 25 hours after that start, and 90000 / 86400 = 1.04 rounds up
        // to 2.
        Assert.Equal(2, UtilsExtend.TimeGapDay(laterToday, now));
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(1L, 1)]
    [InlineData(86_400L, 1)]
    [InlineData(86_401L, 2)]
    [InlineData(-43_200L, 0)] // yesterday noon: the ceiling of -0.5 is 0
    [InlineData(-86_401L, -1)]
    public void TimeGapDay_counts_days_from_the_day_start_rounding_up(long sinceDayStart, int days)
    {
        using var clock = UtilsExtend.UseDeviceClock(FakeDeviceClock.AtLocal(SevenInTheMorning, FakeDeviceClock.EightHoursEast));
        // One second past a full day is enough for the next number: 86401 / 86400 rounds up to 2,
        // while -86401 / 86400 rounds up to -1.
        Assert.Equal(days, UtilsExtend.TimeGapDay(LocalDayStart + sinceDayStart, 0));
    }

    [Fact]
    public void In_summer_the_day_still_starts_at_local_midnight()
    {
        var zone = FakeDeviceClock.OneHourEastWithSummerTime;
        using var clock = UtilsExtend.UseDeviceClock(FakeDeviceClock.AtLocal(new DateTime(2024, 7, 1, 9, 0, 0), zone));
        // Summer time puts this midnight at 22:00 UTC on 30 June. With the zone's base offset of
        // one hour the day would start an hour later, and midnight + 1 would fall before it.
        var midnight = new DateTimeOffset(2024, 7, 1, 0, 0, 0, TimeSpan.FromHours(2)).ToUnixTimeSeconds();

        Assert.False(UtilsExtend.checkIsToday(midnight, 0));
        Assert.True(UtilsExtend.checkIsToday(midnight + 1, 0));
    }

    [Theory]
    [InlineData(0L, "0秒")]
    [InlineData(59L, "59秒")]
    [InlineData(-30L, "-30秒")]
    [InlineData(60L, "1分钟")]
    [InlineData(61L, "1分钟1秒")]
    [InlineData(3599L, "59分钟59秒")]
    [InlineData(3700L, "1小时1分钟")]
    [InlineData(-3700L, "-1小时-1分钟")]
    [InlineData(86_399L, "23小时59分钟")]
    [InlineData(90_061L, "1天1小时")]
    [InlineData(2_592_000L, "1个月")]
    [InlineData(2_678_400L, "1个月1天")]
    [InlineData(31_104_000L, "1年")]
    [InlineData(31_190_400L, "1年1天")]
    [InlineData(4_294_967_301L, "4294967301秒")] // the unit is chosen from the low 32 bits
    public void GetDay_shows_at_most_two_units(long gap, string expected)
    {
        // The minus sign in texts such as -30秒 depends on the culture, so the culture is fixed.
        using var culture = CultureScope.Invariant();
        // A month counts as 30 days and a year as 360, and smaller units are cut off: 3700 s is 1
        // hour, 1 minute and 40 s, and the 40 s are dropped.
        Assert.Equal(expected, UtilsExtend.GetDay(gap));
        // A gap beyond the int range would be cut by the cast: 4294967301 would become 5 and give
        // another text.
        if (gap is >= int.MinValue and <= int.MaxValue)
        {
            Assert.Equal(expected, UtilsExtend.GetDay((int)gap));
        }
    }
}
