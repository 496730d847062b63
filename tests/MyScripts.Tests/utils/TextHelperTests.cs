/*
 * Pins the exact output of the text helpers: markup tags, colours to and from hex, line breaks at
 * a gap, width counting and digits inside names. Most cases sit on an edge, such as empty text, a
 * rounding tie, the ends of a character range or an overflow, so a changed result here means a
 * changed rule for callers.
 */
namespace MyScripts.Tests.utils;

public class TextHelperTests
{
    [Fact]
    public void Markup_wraps_the_text()
    {
        using var culture = CultureScope.Invariant();
        Assert.Equal("<color=#FF0000>hit</color>", UtilsExtend.ColorText("hit", "#FF0000"));
        Assert.Equal("<color=red></color>", UtilsExtend.ColorText(string.Empty, "red"));
        Assert.Equal("<size=24>伤害</size>", UtilsExtend.FontSize("伤害", 24));
    }

    /// <summary>
    /// Each channel is multiplied by 255, rounded and written with at least two hex digits. A
    /// channel of 2 gives 510, which is 1FE, so the text grows to nine characters.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "FFFFFFFF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 126.5f / 255f, 0.1f, 1f, "807E1AFF")] // 127.5 -> 128 and 126.5 -> 126: ties go to even
    [InlineData(2f, 0f, 0f, 1f, "1FE0000FF")] // not clamped
    public void ColorToHex_scales_and_rounds_each_channel(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, UtilsExtend.ColorToHex((r, g, b, a)));

    /// <summary>
    /// Pairs of digits are read in either case and divided by 255; with only six digits alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("ff000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("00FF00FF99", 0f, 1f, 0f, 1f)] // past the eighth character is ignored
    public void HexToColor_reads_six_or_eight_digits(string hex, float r, float g, float b, float a) =>
        Assert.Equal((r, g, b, a), UtilsExtend.HexToColor(hex));

    [Fact]
    public void HexToColor_rejects_a_hash_sign_and_short_text()
    {
        // The two failures differ: a hash sign is not a hex digit, while four digits run out
        // before the blue pair.
        Assert.Throws<FormatException>(() => UtilsExtend.HexToColor("#FF0000"));
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilsExtend.HexToColor("FF00"));
    }

    [Fact]
    public void Hex_text_round_trips_through_a_colour() =>
        Assert.Equal("12AB9F40", UtilsExtend.ColorToHex(UtilsExtend.HexToColor("12ab9f40")));

    /// <summary>
    /// With a gap of 2 the first break comes after two characters and later ones after three,
    /// giving ab, cde, fg. No break is added at the end of the text, and a gap of 0 puts one before
    /// the first character.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", 2, "ab\ncde\nfg")]
    [InlineData("abcdefgh", 2, "ab\ncde\nfgh")]
    [InlineData("ab", 2, "ab")]
    [InlineData("", 0, "")]
    [InlineData("abc", 0, "\na\nb\nc")]
    [InlineData("一二三四五六七", 3, "一二三\n四五六七")]
    public void Line_breaks_go_after_gap_then_every_gap_plus_one(string text, int gap, string expected)
    {
        Assert.Equal(expected, UtilsExtend.StringSplitByGap(text, gap));
        Assert.Equal(expected, UtilsExtend.GapLine(text, gap));
    }

    [Fact]
    public void A_negative_gap_is_refused_instead_of_looping() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilsExtend.StringSplitByGap("abc", -1));

    /// <summary>
    /// A negative count is treated like zero and does not throw.
    /// </summary>
    [Theory]
    [InlineData(3, "   ")]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    public void StringNeedSizeGapStringBy_gives_spaces(int count, string expected) =>
        Assert.Equal(expected, UtilsExtend.StringNeedSizeGapStringBy(count));

    /// <summary>
    /// The cases fit weights of 3 for a Chinese character, 2 for a digit and 1 for anything else:
    /// "ab12中" is 1 + 1 + 2 + 2 + 3 = 9. The last case takes the characters just outside and just
    /// inside the Chinese range: 1 + 3 + 3 + 1 = 8.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("ab12中", 9)]
    [InlineData("１", 2)] // a full-width digit is a decimal digit
    [InlineData("\u4DFF\u4E00\u9FFF\uA000", 8)]
    public void CharsetLengthCount_weighs_digits_and_chinese(string line, int expected) =>
        Assert.Equal(expected, UtilsExtend.CharsetLengthCount(line));

    [Theory]
    [InlineData('\u4E00', true)]
    [InlineData('\u9FFF', true)]
    [InlineData('\u4DFF', false)]
    [InlineData('\uA000', false)]
    [InlineData('a', false)]
    public void IsChineseCharacter_covers_the_unified_block(char c, bool expected) =>
        Assert.Equal(expected, UtilsExtend.IsChineseCharacter(c));

    /// <summary>
    /// The digits are joined into one number wherever they stand, so "lv12_3" reads as 123 and the
    /// zeros of "a0b07" drop out to leave 7. A name without digits reads as 0.
    /// </summary>
    [Theory]
    [InlineData("lv12_3", "lv_", 123)]
    [InlineData("勇者", "勇者", 0)]
    [InlineData("", "", 0)]
    [InlineData("a0b07", "ab", 7)]
    [InlineData("lv１２", "lv", 12)]
    public void Digits_are_removed_or_read(string name, string withoutDigits, int digits)
    {
        Assert.Equal(withoutDigits, UtilsExtend.replaceAllDigt(name));
        Assert.Equal(digits, UtilsExtend.FindDigit(name));
    }

    /// <summary>
    /// Eleven nines are more than an int can hold, and the helper throws where it might have
    /// wrapped round.
    /// </summary>
    [Fact]
    public void FindDigit_overflows_on_too_many_digits() =>
        Assert.Throws<OverflowException>(() => UtilsExtend.FindDigit("id99999999999"));
}
