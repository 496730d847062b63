using System.Globalization;
using System.Text;

// Text helpers for labels: rich-text markup, colours as hex text, line breaking, display widths and
// digits inside names.
public static partial class UtilsExtend
{
    private const char FirstChineseCharacter = '\u4E00';
    private const char LastChineseCharacter = '\u9FFF';

    public static string ColorText(string tx, string color) => "<color=" + color + ">" + tx + "</color>";

    public static string FontSize(string tx, int size) => string.Format(CultureInfo.CurrentCulture, "<size={0}>{1}</size>", size, tx);

    /// <summary>
    /// Eight uppercase hex digits RRGGBBAA. Channels are scaled to 0..255 in single precision and
    /// rounded half to even; they are not clamped, so a channel above 1 can give three digits.
    /// </summary>
    public static string ColorToHex((float r, float g, float b, float a) color) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0:X2}{1:X2}{2:X2}{3:X2}",
            ToByteChannel(color.r),
            ToByteChannel(color.g),
            ToByteChannel(color.b),
            ToByteChannel(color.a));

    /// <summary>
    /// Reads RRGGBB (opaque) or RRGGBBAA, either letter case, no leading "#". Characters after the
    /// eighth are ignored.
    /// </summary>
    public static (float r, float g, float b, float a) HexToColor(string hex)
    {
        if (hex.Length == 6)
        {
            hex += "FF";
        }

        return (HexChannel(hex, 0), HexChannel(hex, 2), HexChannel(hex, 4), HexChannel(hex, 6));
    }

    /// <summary>
    /// Breaks <paramref name="str"/> into lines: the first line holds <paramref name="gap"/>
    /// characters, every further line <paramref name="gap"/> + 1.
    /// </summary>
    public static string StringSplitByGap(string str, int gap)
    {
        // A negative gap would give lines of no characters and never reach the end of the text.
        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        if (str.Length <= gap)
        {
            return str;
        }

        var lines = new StringBuilder(str.Length + str.Length / (gap + 1) + 1);
        lines.Append(str, 0, gap);
        for (var start = gap; start < str.Length; start += gap + 1)
        {
            lines.Append('\n').Append(str, start, Math.Min(gap + 1, str.Length - start));
        }

        return lines.ToString();
    }

    public static string GapLine(string line, int gap) => StringSplitByGap(line, gap);

    public static string StringNeedSizeGapStringBy(int cnt) => cnt <= 0 ? string.Empty : new string(' ', cnt);

    /// <summary>Display width: 2 per decimal digit, 3 per Chinese character, 1 for anything else.</summary>
    public static int CharsetLengthCount(string line)
    {
        var width = 0;
        foreach (var c in line)
        {
            width += char.IsDigit(c) ? 2 : IsChineseCharacter(c) ? 3 : 1;
        }

        return width;
    }

    public static bool IsChineseCharacter(char c) => c is >= FirstChineseCharacter and <= LastChineseCharacter;

    public static string replaceAllDigt(string line)
    {
        var kept = new StringBuilder(line.Length);
        foreach (var c in line)
        {
            if (!char.IsDigit(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    /// <summary>The digits of <paramref name="name"/> read as one number (lv12_3 gives 123); none gives 0.</summary>
    public static int FindDigit(string name)
    {
        var digits = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsDigit(c))
            {
                // Full-width and other script digits are read by value, so typed names like "lv１２"
                // do not fail to parse.
                digits.Append((char)('0' + (int)char.GetNumericValue(c)));
            }
        }

        return digits.Length == 0 ? 0 : int.Parse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static int ToByteChannel(float channel) => (int)MathF.Round(channel * 255f, MidpointRounding.ToEven);

    private static float HexChannel(string hex, int start) =>
        byte.Parse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
}
