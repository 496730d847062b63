/*
 * Checks how RichTextParser.Parse splits markup into styled runs. The theories feed it markup
 * strings, turn the returned runs into short descriptions through Describe and compare whole
 * sequences, so text, styling and run boundaries are checked together. They cover paired tags,
 * input that must come back untouched, and stray tags within paired ones.
 */
using System.Globalization;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextParserTests
{
    [Theory]
    [InlineData("plain", new[] { "plain" })]
    [InlineData("", new string[0])]
    [InlineData("a<color=red>b</color>c", new[] { "a", "b[#FF0000FF]", "c" })]
    [InlineData("<color=#112233>x</color>", new[] { "x[#112233FF]" })]
    [InlineData("<color=#00FF0080>x</color>", new[] { "x[#00FF0080]" })]
    [InlineData("<color=\"yellow\">y</color>", new[] { "y[#FFFF00FF]" })]
    [InlineData("<size=30>big</size>", new[] { "big[s30]" })]
    [InlineData("<b>B</b><i>I</i><b><i>BI</i></b>", new[] { "B[b]", "I[i]", "BI[b i]" })]
    [InlineData("<color=red>r<size=20>rs<color=blue>bs</color></size>r</color>", new[] { "r[#FF0000FF]", "rs[#FF0000FF s20]", "bs[#0000FFFF s20]", "r[#FF0000FF]" })]
    public void Tags_style_the_text_they_enclose(string markup, string[] expected) =>
        Assert.Equal(expected, RichTextParser.Parse(markup).Select(Describe));

    /// <summary>
    /// The expected result is the input itself as one run, so a rejected tag may neither style nor
    /// split the text: "x&lt;/color&gt;" gives one run, not two.
    /// </summary>
    [Theory]
    [InlineData("<foo>x</foo>")]
    [InlineData("<COLOR=red>x</COLOR>")]
    [InlineData("<color=red>x")]
    [InlineData("x</color>")]
    [InlineData("<color=nope>x</color>")]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<size=-3>x</size>")]
    [InlineData("<size=big>x</size>")]
    [InlineData("a < b > c")]
    [InlineData("<b")]
    public void Anything_that_is_not_a_closed_known_tag_shows_as_text(string markup) =>
        Assert.Equal([markup], RichTextParser.Parse(markup).Select(Describe));

    /// <summary>
    /// In "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;&lt;/i&gt;" the closing b pairs with the opening b across
    /// the unclosed i, so both i tags stay as text, the first one bold.
    /// </summary>
    [Theory]
    [InlineData("<color=red>a<b>b</color>", new[] { "a<b>b[#FF0000FF]" })]
    [InlineData("<b><i>x</b></i>", new[] { "<i>x[b]", "</i>" })]
    [InlineData("<<b>x</b>", new[] { "<", "x[b]" })]
    public void Unpaired_tags_inside_paired_ones_show_as_text(string markup, string[] expected) =>
        Assert.Equal(expected, RichTextParser.Parse(markup).Select(Describe));

    /// <summary>
    /// Parts are added in a fixed order (colour, size, bold, italic), which the expected strings
    /// must follow, as in "bs[#0000FFFF s20]".
    /// </summary>
    private static string Describe(TextRun run)
    {
        var parts = new List<string>();
        if (run.Color is { } c)
        {
            // Channels run from 0 to 1; rounding rather than truncating brings 128/255 back to
            // 128, written "80".
            parts.Add("#" + string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", CultureInfo.InvariantCulture))));
        }

        if (run.Size is { } size)
        {
            parts.Add("s" + size.ToString(CultureInfo.InvariantCulture));
        }

        if (run.Style.HasFlag(FontStyle.Bold))
        {
            parts.Add("b");
        }

        if (run.Style.HasFlag(FontStyle.Italic))
        {
            parts.Add("i");
        }

        return parts.Count == 0 ? run.Text : run.Text + "[" + string.Join(' ', parts) + "]";
    }
}
