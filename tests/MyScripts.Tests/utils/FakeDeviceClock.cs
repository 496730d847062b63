namespace MyScripts.Tests.utils;

/// <summary>A device clock standing still at a chosen moment in a chosen zone.</summary>
internal sealed class FakeDeviceClock(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    public static readonly TimeZoneInfo EightHoursEast =
        TimeZoneInfo.CreateCustomTimeZone("Test+08", TimeSpan.FromHours(8), "Test+08", "Test+08");

    public static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;

    /// <summary>Standard time UTC+1, summer time UTC+2 from the last Sunday of March to the last of October.</summary>
    public static readonly TimeZoneInfo OneHourEastWithSummerTime = TimeZoneInfo.CreateCustomTimeZone(
        "Test+01/+02",
        TimeSpan.FromHours(1),
        "Test+01/+02",
        "Test+01",
        "Test+02",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                new DateTime(1900, 1, 1),
                new DateTime(9999, 12, 31),
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    /// <summary>A clock showing <paramref name="localWallClock"/> in <paramref name="zone"/>.</summary>
    public static FakeDeviceClock AtLocal(DateTime localWallClock, TimeZoneInfo zone) =>
        new(new DateTimeOffset(localWallClock, zone.GetUtcOffset(localWallClock)).ToUniversalTime(), zone);
}
