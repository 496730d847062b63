/*
 * Checks the time unit sizes, which are writable static fields, and how the day helpers react when
 * a caller changes them. Each test that writes a field puts the usual value back in a finally
 * block, since later tests in the process would otherwise see the changed size. The day checks run
 * on a fake clock set to seven in the morning, eight hours east of UTC.
 */
using System.Reflection;

namespace MyScripts.Tests.utils;

/// <summary>The unit sizes are process-wide and these tests change them, so they run apart from every other test.</summary>
[CollectionDefinition(nameof(TimeUnitTests), DisableParallelization = true)]
public class TimeUnitCollection;

[Collection(nameof(TimeUnitTests))]
public class TimeUnitTests
{
    private static readonly DateTime SevenInTheMorning = new(2024, 3, 5, 7, 0, 0);
    /// <summary>
    /// Local midnight of the fake clock's day as Unix seconds; the offset must match the clock's,
    /// or the day limits below would shift.
    /// </summary>
    private static readonly long LocalDayStart = new DateTimeOffset(2024, 3, 5, 0, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeSeconds();

    [Theory]
    [InlineData(nameof(UtilsExtend.OneMinSec), 60L)]
    [InlineData(nameof(UtilsExtend.OneHourSec), 3600L)]
    [InlineData(nameof(UtilsExtend.OneDaySec), 86400L)]
    [InlineData(nameof(UtilsExtend.OneMinMills), 60000L)]
    [InlineData(nameof(UtilsExtend.OneHourMills), 3600000L)]
    [InlineData(nameof(UtilsExtend.OneDayMills), 86400000L)]
    public void Each_unit_is_set_when_the_class_is_first_used_and_a_caller_may_set_it(string name, long value)
    {
        var field = typeof(UtilsExtend).GetField(name, BindingFlags.Public | BindingFlags.Static)!;
        // A const or readonly field would fail here, as callers must be able to assign the units.
        Assert.False(field.IsLiteral);
        Assert.False(field.IsInitOnly);
        Assert.Equal(value, field.GetValue(null));

        try
        {
            field.SetValue(null, 7L);
            Assert.Equal(7L, field.GetValue(null));
        }
        finally
        {
            field.SetValue(null, value);
        }
    }

    [Fact]
    public void The_day_checks_use_the_day_a_caller_set_and_duration_texts_keep_theirs()
    {
        using var clock = UtilsExtend.UseDeviceClock(FakeDeviceClock.AtLocal(SevenInTheMorning, FakeDeviceClock.EightHoursEast));
        try
        {
            UtilsExtend.OneDaySec = 3600;

            // With a day of 3600 s, second 3599 after midnight is the last one of today and second
            // 3600 belongs to the next day.
            Assert.True(UtilsExtend.checkIsToday(LocalDayStart + 3599, 0));
            Assert.False(UtilsExtend.checkIsToday(LocalDayStart + 3600, 0));
            // 7201 s is just over two such days, and the part of the third counts as a whole one.
            Assert.Equal(3, UtilsExtend.TimeGapDay(LocalDayStart + 7201, 0));
            // 90061 s is 86400 + 3600 + 61, so this text still counts days of 86400 s.
            Assert.Equal("1天1小时", UtilsExtend.GetDay(90061L));
        }
        finally
        {
            UtilsExtend.OneDaySec = 86400;
        }
    }

    [Theory]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(0L)]
    public void A_day_set_to_no_seconds_makes_the_day_count_the_smallest_integer(long sinceDayStart)
    {
        using var clock = UtilsExtend.UseDeviceClock(FakeDeviceClock.AtLocal(SevenInTheMorning, FakeDeviceClock.EightHoursEast));
        try
        {
            UtilsExtend.OneDaySec = 0;

            // In floating point, dividing 1, -1 and 0 by zero gives infinity, minus infinity and
            // NaN; all three must end as the same integer, with no exception.
            Assert.Equal(int.MinValue, UtilsExtend.TimeGapDay(LocalDayStart + sinceDayStart, 0));
        }
        finally
        {
            UtilsExtend.OneDaySec = 86400;
        }
    }
}
