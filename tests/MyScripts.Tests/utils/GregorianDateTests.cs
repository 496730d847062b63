/*
 * Formats one fixed instant under several cultures and expects the Gregorian year each time. Each
 * test sets the culture and the device clock in using declarations, which end with the test, and
 * the clock's zone turns the timestamp back into local time.
 */
namespace MyScripts.Tests.utils;

/// <summary>Dates shown to the player count years the Gregorian way whatever the culture's own calendar.</summary>
public class GregorianDateTests
{
    private static readonly DateTimeOffset Local = new(2024, 3, 5, 13, 5, 9, TimeSpan.FromHours(8));

    [Theory]
    [InlineData("th-TH")] // Buddhist years: 2567
    [InlineData("ar-SA")] // Umm al-Qura years: 1445
    [InlineData("fa-IR")] // Persian years: 1402
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    [InlineData("")]
    public void The_display_text_shows_the_Gregorian_date_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(Local, FakeDeviceClock.EightHoursEast));

        // The hour runs on a 12-hour scale without a marker, so 13:05 reads 01:05.
        Assert.Equal("2024-03-05 01:05:09", UtilsExtend.TimeStampeToDateTimeString(Local.ToUnixTimeSeconds()));
    }

    [Theory]
    [InlineData("th-TH", "5 มีนาคม 2024")]
    [InlineData("en-GB", "5 March 2024")]
    public void The_caller_s_pattern_keeps_the_culture_s_month_names_on_the_Gregorian_calendar(string culture, string expected)
    {
        using var scope = new CultureScope(culture);
        using var clock = UtilsExtend.UseDeviceClock(new FakeDeviceClock(Local, FakeDeviceClock.EightHoursEast));

        // Thai month names must appear next to 2024, although the culture's own calendar would
        // count 2567.
        Assert.Equal(expected, UtilsExtend.ConvertStringToDateTime(Local.ToUnixTimeSeconds(), "d MMMM yyyy"));
    }
}
