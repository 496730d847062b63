using System.Globalization;

// Number-to-text helpers for labels: compact values with unit suffixes, thousands grouping, fixed
// decimals and caller-chosen sign prefixes.
public static partial class UtilsExtend
{
    // Doubles are shown the way players have always seen them: at most 15 significant digits,
    // no trailing zeros, no decimal point for whole values.
    private const string DisplayDoubleFormat = "G15";

    private const string GroupedFormat = "###,###";

    /// <summary>Compact text with the Latin units K, M and B, decimals cut (not rounded) to one digit.</summary>
    public static string NumShow(int text) => NumShow((long)text);

    public static string NumShow(long text)
    {
        var magnitude = Magnitude(text);
        var (divisor, suffix) = magnitude switch
        {
            > 1_000_000_000UL => (1_000_000_000d, "B"),
            > 1_000_000UL => (1_000_000d, "M"),
            > 1000UL => (1000d, "K"),
            _ => (1d, ""),
        };

        var number = (magnitude / divisor).ToString(DisplayDoubleFormat, CultureInfo.CurrentCulture);
        if (suffix.Length > 0)
        {
            number = NumStringDotLeft(number, 1);
        }

        return Signed(text, number + suffix);
    }

    /// <summary>Compact text with the Chinese units 万, 亿 and 万亿, decimals cut (not rounded) to one digit.</summary>
    public static string NumShowChinese(int text) => NumShowChinese((long)text);

    public static string NumShowChinese(long text)
    {
        var magnitude = Magnitude(text);
        var (divisor, suffix) = magnitude switch
        {
            >= 1_000_000_000_000UL => (1_000_000_000_000d, "万亿"),
            >= 100_000_000UL => (100_000_000d, "亿"),
            >= 10_000UL => (10_000d, "万"),
            _ => (1d, ""),
        };

        var number = suffix.Length > 0
            ? NumStringDotLeft((magnitude / divisor).ToString(DisplayDoubleFormat, CultureInfo.InvariantCulture), 1)
            : ((double)magnitude).ToString(DisplayDoubleFormat, CultureInfo.CurrentCulture);
        return Signed(text, number + suffix);
    }

    /// <summary>
    /// Keeps at most <paramref name="left"/> characters after the last "."; no rounding. A text
    /// without "." is returned as it is.
    /// </summary>
    public static string NumStringDotLeft(string num, int left)
    {
        var dot = num.LastIndexOf('.');
        if (dot < 0)
        {
            return num;
        }

        var kept = Math.Clamp(left, 0, num.Length - dot - 1);
        return num[..(dot + 1 + kept)];
    }

    /// <summary>Groups the digits by thousands (current culture); an empty text stays empty.</summary>
    public static string NumSplit(string text) =>
        text.Length == 0 ? text : NumSplit(int.Parse(text, CultureInfo.CurrentCulture));

    public static string NumSplit(int text) => NumSplit((long)text);

    // The grouping pattern prints nothing for zero, so zero is spelled out.
    public static string NumSplit(long text) =>
        text == 0 ? "0" : text.ToString(GroupedFormat, CultureInfo.CurrentCulture);

    /// <summary>Fixed-point text with exactly <paramref name="leftDot"/> decimals; exactly zero gives "0".</summary>
    public static string DotLeft(double text, int leftDot)
    {
        if (text == 0)
        {
            return "0";
        }

        var culture = CultureInfo.CurrentCulture;
        var formatted = text.ToString("0." + new string('0', Math.Max(leftDot, 0)), culture);

        // The class library keeps the sign of a negative value that rounds to zero ("-0.00"); a
        // label should read "0.00".
        return text < 0 && !formatted.Any(c => c is >= '1' and <= '9')
            ? formatted[culture.NumberFormat.NegativeSign.Length..]
            : formatted;
    }

    /// <summary><paramref name="nagtive"/> before negative numbers, <paramref name="plus"/> before the rest.</summary>
    public static string NumNagtive(long num, string plus, string nagtive) =>
        (num < 0 ? nagtive : plus) + num.ToString(CultureInfo.CurrentCulture);

    public static string NumNagtive(int num, string plus, string nagtive) => NumNagtive((long)num, plus, nagtive);

    // The magnitude is taken unsigned so that the smallest 64-bit value keeps its true size.
    private static ulong Magnitude(long value) => value < 0 ? unchecked((ulong)-value) : (ulong)value;

    private static string Signed(long value, string text) => value < 0 ? "-" + text : text;
}
