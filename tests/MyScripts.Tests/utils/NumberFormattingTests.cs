/*
 * Pins the helpers that turn numbers into display text: short forms with Latin or Chinese units,
 * digit grouping, cut or fixed decimals, and sign prefixes. The rows near a boundary settle where
 * a unit begins and whether digits are cut or rounded. Tests whose result depends on decimal or
 * group signs set a CultureScope first, so they do not vary with the machine.
 */
namespace MyScripts.Tests.utils;

public class NumberFormattingTests
{
    /// <summary>
    /// A unit applies only above its threshold: 1000 stays "1000" while 1001 becomes "1.0K", and
    /// 1,000,000 is still "1000K". Decimals are cut, so 1.999 gives "1.9K". long.MinValue is
    /// included because its magnitude does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1000")]
    [InlineData(1001L, "1.0K")]
    [InlineData(1999L, "1.9K")]
    [InlineData(1_000_000L, "1000K")]
    [InlineData(1_234_567L, "1.2M")]
    [InlineData(1_000_000_001L, "1.0B")]
    [InlineData(1_500_000_000L, "1.5B")]
    [InlineData(2_000_000_000_000L, "2000B")]
    [InlineData(-1500L, "-1.5K")]
    [InlineData(-2500L, "-2.5K")]
    [InlineData(-999L, "-999")]
    [InlineData(long.MinValue, "-9223372036.8B")]
    public void NumShow_uses_latin_units_and_cuts_to_one_decimal(long value, string expected)
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(expected, UtilsExtend.NumShow(value));
    }

    [Fact]
    public void NumShow_of_an_int_matches_the_long_form()
    {
        using var culture = CultureScope.Invariant();
        // int.MinValue has no positive int counterpart, so its magnitude needs a wider type:
        // -2,147,483,648 is cut to -2.1B.
        Assert.Equal("-2.1B", UtilsExtend.NumShow(int.MinValue));
    }

    /// <summary>
    /// Unlike the Latin form, a unit begins at its threshold: 10,000 is already "1万". Whole results
    /// carry no decimal, and 99,999,999 is 9999.9999万, cut to 9999.9万 and not rounded up to 1亿.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9999L, "9999")]
    [InlineData(10_000L, "1万")]
    [InlineData(15_000L, "1.5万")]
    [InlineData(99_999_999L, "9999.9万")]
    [InlineData(100_000_000L, "1亿")]
    [InlineData(123_456_789L, "1.2亿")]
    [InlineData(999_999_999_999L, "9999.9亿")]
    [InlineData(1_000_000_000_000L, "1万亿")]
    [InlineData(-15_000L, "-1.5万")]
    public void NumShowChinese_uses_chinese_units(long value, string expected)
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(expected, UtilsExtend.NumShowChinese(value));
    }

    [Fact]
    public void Unit_texts_follow_the_culture_where_named()
    {
        using var culture = new CultureScope("de-DE");

        // The Latin form converts in the current culture, so the decimal comma escapes the cut.
        Assert.Equal("1,234567M", UtilsExtend.NumShow(1_234_567L));

        // The Chinese unit forms convert invariantly.
        Assert.Equal("1.2亿", UtilsExtend.NumShowChinese(123_456_789L));
        // Grouping follows the current culture, hence dots here and commas in the invariant tests.
        Assert.Equal("1.234.567", UtilsExtend.NumSplit(1234567));
    }

    /// <summary>
    /// This works on characters and not on a value: "1.2.34" is cut after its last point. Short
    /// fractions are not padded, and a count of zero or less keeps the point itself, as in "12.".
    /// </summary>
    [Theory]
    [InlineData("3", 2, "3")]
    [InlineData("3.14159", 2, "3.14")]
    [InlineData("3.1", 5, "3.1")]
    [InlineData("12.5", 0, "12.")]
    [InlineData("12.5", -1, "12.")]
    [InlineData("1.2.34", 1, "1.2.3")]
    [InlineData("1.99", 1, "1.9")]
    public void NumStringDotLeft_cuts_after_the_last_point_without_rounding(string num, int left, string expected) =>
        Assert.Equal(expected, UtilsExtend.NumStringDotLeft(num, left));

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(1_234_567L, "1,234,567")]
    [InlineData(-1234L, "-1,234")]
    public void NumSplit_groups_thousands(long value, string expected)
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(expected, UtilsExtend.NumSplit(value));
        // Keeps the cast below from wrapping silently if a row outside the range of int is added.
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            Assert.Equal(expected, UtilsExtend.NumSplit((int)value));
            Assert.Equal(expected, UtilsExtend.NumSplit(value.ToString()));
        }
    }

    [Fact]
    public void NumSplit_of_text_keeps_empty_and_rejects_non_integers()
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(string.Empty, UtilsExtend.NumSplit(string.Empty));
        Assert.Throws<FormatException>(() => UtilsExtend.NumSplit("1.5"));
        // 3,000,000,000 is above int.MaxValue (2,147,483,647), so the text form is limited to the
        // range of int although a long overload exists.
        Assert.Throws<OverflowException>(() => UtilsExtend.NumSplit("3000000000"));
    }

    /// <summary>
    /// An exact 0 is written "0", but 0.0001 keeps its places as "0.000". Halves move away from
    /// zero (0.125 to 0.13, -2.5 to -3), negative decimal counts act as 0, and a result that rounds
    /// to zero loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.0, 3, "0")]
    [InlineData(0.0001, 3, "0.000")]
    [InlineData(3.14159, 2, "3.14")]
    [InlineData(2.5, 3, "2.500")]
    [InlineData(0.004, 2, "0.00")]
    [InlineData(0.125, 2, "0.13")]
    [InlineData(2.6, 0, "3")]
    [InlineData(2.5, 0, "3")]
    [InlineData(-2.5, 0, "-3")]
    [InlineData(1234.5, -2, "1235")]
    [InlineData(-3.14159, 2, "-3.14")]
    [InlineData(-0.001, 2, "0.00")]
    [InlineData(-0.4, 0, "0")]
    public void DotLeft_gives_fixed_decimals_rounding_half_away_from_zero(double value, int decimals, string expected)
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(expected, UtilsExtend.DotLeft(value, decimals));
    }

    /// <summary>
    /// The prefix is added to the number's own text, so a negative keeps its minus after it: "负-7".
    /// Zero takes the plus prefix.
    /// </summary>
    [Theory]
    [InlineData(5L, "+", "", "+5")]
    [InlineData(-5L, "+", "", "-5")]
    [InlineData(0L, "+", "", "+0")]
    [InlineData(-7L, "", "负", "负-7")]
    public void NumNagtive_prefixes_by_sign(long num, string plus, string nagtive, string expected)
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal(expected, UtilsExtend.NumNagtive(num, plus, nagtive));
        Assert.Equal(expected, UtilsExtend.NumNagtive((int)num, plus, nagtive));
    }
}
