using System.Globalization;
using Engine.Core;

// "Now", day boundaries and duration texts. Timestamps are Unix time (seconds or milliseconds since
// 1970-01-01 00:00 UTC); days begin at the device's local midnight.
public static partial class UtilsExtend
{
    // Unit sizes, set when the class is first used (by the class constructor), for the whole process.
    // Callers may set them: the day checks then use the day they set; duration texts keep their own
    // fixed units below.
    public static long OneMinSec;
    public static long OneHourSec;
    public static long OneDaySec;
    public static long OneMinMills;
    public static long OneHourMills;
    public static long OneDayMills;

    private const long MinuteSeconds = 60;
    private const long HourSeconds = 3600;
    private const long DaySeconds = 86400;

    // Units of duration texts: a minute, an hour, a day, a month of 30 days and a year of 360.
    private const long TextMinute = 60;
    private const long TextHour = 3600;
    private const long TextDay = 86400;
    private const long TextMonth = 30 * TextDay;
    private const long TextYear = 360 * TextDay;

    private const string DateTimeDisplayFormat = "yyyy-MM-dd hh:mm:ss";

    // The device clock and time zone behind every local-time member. A caller (a test, a tool) may
    // swap it for its own execution flow only, so everybody else keeps the real device clock.
    private static readonly AsyncLocal<TimeProvider?> flowDeviceClock = new();

    // The one place the unit sizes get their first values, so a reset gives exactly those again.
    static UtilsExtend() => ResetTimeUnits();

    internal static TimeProvider DeviceClock => flowDeviceClock.Value ?? TimeProvider.System;

    private static void ResetTimeUnits()
    {
        OneMinSec = MinuteSeconds;
        OneHourSec = HourSeconds;
        OneDaySec = DaySeconds;
        OneMinMills = MinuteSeconds * 1000;
        OneHourMills = HourSeconds * 1000;
        OneDayMills = DaySeconds * 1000;
    }

    /// <summary>Uses <paramref name="clock"/> as the device clock in the calling flow until disposed.</summary>
    internal static IDisposable UseDeviceClock(TimeProvider clock)
    {
        var previous = flowDeviceClock.Value;
        flowDeviceClock.Value = clock;
        return new DeviceClockScope(previous);
    }

    /// <summary>
    /// Milliseconds from the local wall-clock time of the epoch to the local wall-clock time now,
    /// rounded half to even. Equals Unix time while the zone's offset is the one it had at the epoch.
    /// </summary>
    public static long CurTimeOfMills() => (long)Math.Round(SinceLocalEpoch().TotalMilliseconds, MidpointRounding.ToEven);

    public static long CurTimeOfSeconds() => (long)Math.Round(SinceLocalEpoch().TotalSeconds, MidpointRounding.ToEven);

    /// <summary>
    /// A short pseudo-random number: the last three digits of the Unix seconds followed by a random
    /// number below 9999. Neither unique nor ordered.
    /// </summary>
    public static int GetTimestamp()
    {
        var seconds = (long)(DeviceClock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
        var secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        var random = GameRandom.Range(0, 9999).ToString(CultureInfo.InvariantCulture);
        return int.Parse(secondsText[^3..] + random, CultureInfo.InvariantCulture);
    }

    public static float AppRunTimeSec() => Engine.Core.Time.RealTimeSinceStartup;

    /// <summary>Local date and time; the hour is the 12-hour field without an AM/PM marker.</summary>
    public static string TimeStampeToDateTimeString(long timeStampSec) =>
        ConvertStringToDateTime(timeStampSec, DateTimeDisplayFormat);

    /// <summary>Local date and time in the caller's pattern, in the current culture but always on the Gregorian calendar.</summary>
    public static string ConvertStringToDateTime(long timeStampSec, string formatString)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(timeStampSec), DeviceClock.LocalTimeZone);
        return local.ToString(formatString, Gregorian(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// True when <paramref name="sec"/> falls strictly after the start of the current day and before
    /// its end. <paramref name="nowSec"/> 0 means the device clock's local date; otherwise the day is
    /// the UTC date of <paramref name="nowSec"/>, started at local midnight.
    /// </summary>
    public static bool checkIsToday(long sec, long nowSec = 0)
    {
        var sinceDayStart = sec - DayStartSeconds(nowSec);
        return sinceDayStart > 0 && sinceDayStart < OneDaySec;
    }

    /// <summary>
    /// Days from the start of the current day to <paramref name="sec"/>, rounded up: later today gives 1.
    /// A count that is no 32-bit number (a day set to 0 seconds makes it infinite) gives <see cref="int.MinValue"/>.
    /// </summary>
    public static int TimeGapDay(long sec, long nowSec = 0)
    {
        var days = MathF.Ceiling((float)((sec - DayStartSeconds(nowSec)) / OneDaySec));
        return days is >= int.MinValue and < -(float)int.MinValue ? (int)days : int.MinValue;
    }

    public static string GetDay(int gap) => GetDay((long)gap);

    /// <summary>A duration in at most its two largest units, e.g. 1小时1分钟; the rest is dropped.</summary>
    public static string GetDay(long gap)
    {
        var text = dayStr(ref gap);
        return gap == 0 ? text : text + dayStr(ref gap);
    }

    // The unit is chosen from the value narrowed to 32 bits; the reduction is done on all 64 bits.
    private static string dayStr(ref long gap)
    {
        var s = unchecked((int)gap);
        if (s is >= -59 and <= 59)
        {
            var seconds = string.Format(CultureInfo.CurrentCulture, "{0}秒", gap);
            gap = 0;
            return seconds;
        }

        var minutes = s / (int)TextMinute;
        if (minutes is >= -59 and <= 59)
        {
            return Reduce(ref gap, minutes, TextMinute, "分钟");
        }

        var hours = s / (int)TextHour;
        if (hours is >= -23 and <= 23)
        {
            return Reduce(ref gap, hours, TextHour, "小时");
        }

        var days = s / (int)TextDay;
        if (days is >= -29 and <= 29)
        {
            return Reduce(ref gap, days, TextDay, "天");
        }

        var months = days / 30;
        if (months is >= -11 and <= 11)
        {
            return Reduce(ref gap, months, TextMonth, "个月");
        }

        return Reduce(ref gap, days / 360, TextYear, "年");
    }

    private static string Reduce(ref long gap, int count, long unitSeconds, string unit)
    {
        gap -= count * unitSeconds;
        return count.ToString(CultureInfo.CurrentCulture) + unit;
    }

    // The culture as it is where it already counts years the Gregorian way; otherwise a copy of it that
    // does (a Thai culture counts Buddhist years, 543 ahead), with its own names for the Gregorian
    // months where it has them.
    private static CultureInfo Gregorian(CultureInfo culture)
    {
        if (culture.DateTimeFormat.Calendar is GregorianCalendar)
        {
            return culture;
        }

        var copy = (CultureInfo)culture.Clone();
        var gregorian = culture.OptionalCalendars.OfType<GregorianCalendar>()
            .OrderBy(calendar => calendar.CalendarType == GregorianCalendarTypes.Localized ? 0 : 1)
            .FirstOrDefault();
        if (gregorian is not null)
        {
            copy.DateTimeFormat.Calendar = gregorian;
        }
        else
        {
            copy.DateTimeFormat = (DateTimeFormatInfo)CultureInfo.InvariantCulture.DateTimeFormat.Clone();
        }

        return copy;
    }

    private static TimeSpan SinceLocalEpoch()
    {
        var clock = DeviceClock;
        return clock.GetLocalNow().DateTime - EpochWallClock(clock.LocalTimeZone);
    }

    // The Unix second at which the current day began (see checkIsToday for which day that is).
    private static double DayStartSeconds(long nowSec)
    {
        var clock = DeviceClock;
        var zone = clock.LocalTimeZone;
        var epochWallClock = EpochWallClock(zone);
        var date = nowSec == 0
            ? clock.GetLocalNow().DateTime.Date
            : WallClockToUtc(epochWallClock.AddSeconds(nowSec), zone).Date;
        return (WallClockToUtc(date, zone) - WallClockToUtc(epochWallClock, zone)).TotalSeconds;
    }

    // The local wall-clock reading at the Unix epoch, with the zone's rules for that date.
    private static DateTime EpochWallClock(TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone), DateTimeKind.Unspecified);

    // A wall-clock reading in the zone to UTC. Readings inside a daylight-saving gap or overlap take
    // the zone's standard offset instead of failing.
    private static DateTime WallClockToUtc(DateTime wallClock, TimeZoneInfo zone)
    {
        var unspecified = DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified);
        return DateTime.SpecifyKind(unspecified - zone.GetUtcOffset(unspecified), DateTimeKind.Utc);
    }

    private sealed class DeviceClockScope(TimeProvider? previous) : IDisposable
    {
        public void Dispose() => flowDeviceClock.Value = previous;
    }
}
