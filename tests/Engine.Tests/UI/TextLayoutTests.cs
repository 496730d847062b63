/*
 * Checks how a Text component breaks, aligns, sizes and colours its lines. Most tests set
 * properties on a 100 by 100 label at the screen's lower-left corner, then call Runs, which
 * rebuilds the geometry directly, without a frame, and returns the draw items. Since y points up,
 * the first line of 20 sits at y = 80 and later lines have smaller values. One test goes through
 * the UI system's draw batches instead, to cover scaling and replaced metrics.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

/// <summary>Headless metrics: at font size 20 every character is 10 wide and a line 20 high.</summary>
public class TextLayoutTests
{
    private readonly UIScene scene = new();
    private readonly Text text;

    public TextLayoutTests()
    {
        text = scene.Rect("label", null, 0, 0, 100, 100).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
    }

    /// <summary>
    /// Ten characters fit on a line. A space at a break stays on the earlier line, a word longer
    /// than a line is cut, and Chinese text may break between characters. An empty line makes no
    /// run but still takes its height, so "two" lands at 40.
    /// </summary>
    [Theory]
    [InlineData("hello world again", new[] { "hello  @0,80", "world  @0,60", "again @0,40" })]
    [InlineData("abcdefghijklmno", new[] { "abcdefghij @0,80", "klmno @0,60" })]
    [InlineData("你好世界你好世界你好世界", new[] { "你好世界你好世界你好 @0,80", "世界 @0,60" })]
    [InlineData("你好 abcdefghij", new[] { "你好  @0,80", "abcdefghij @0,60" })]
    [InlineData("abcdefgh你好世界", new[] { "abcdefgh你好 @0,80", "世界 @0,60" })]
    [InlineData("one\n\ntwo", new[] { "one @0,80", "two @0,40" })]
    public void Lines_break_at_line_feeds_and_where_they_would_cross_the_edge(string content, string[] expected)
    {
        text.Content = content;

        Assert.Equal(expected, Runs().Select(r => $"{r.Text} @{r.BottomLeft.X},{r.BottomLeft.Y}"));
    }

    /// <summary>
    /// "abc" is 30 wide and 20 high, so centring gives (100 - 30) / 2 = 35 and (100 - 20) / 2 = 40.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80)]
    [InlineData(TextAnchor.MiddleCenter, 35, 40)]
    [InlineData(TextAnchor.LowerRight, 70, 0)]
    [InlineData(TextAnchor.UpperRight, 70, 80)]
    public void The_anchor_aligns_the_lines_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        text.Content = "abc";
        text.Alignment = anchor;

        var run = Assert.Single(Runs());
        Assert.Equal(new Vector3(x, y, 0), run.BottomLeft);
        Assert.Equal(new Vector3(x + 30, y + 20, 0), run.TopRight);
    }

    [Fact]
    public void Lines_that_do_not_fit_are_truncated_unless_the_text_may_overflow()
    {
        // A height of 50 holds two lines of 20; the third would need 60, so it is dropped whole.
        text.RectTransform.SizeDelta = new Vector2(100, 50);
        text.Content = "one\ntwo\nthree";
        Assert.Equal(["one", "two"], Runs().Select(r => r.Text));

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["one", "two", "three"], Runs().Select(r => r.Text));
    }

    [Fact]
    public void Without_wrapping_lines_run_past_the_side()
    {
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Content = "hello world again";

        var run = Assert.Single(Runs());
        Assert.Equal(170, run.TopRight.X);
    }

    [Fact]
    public void Preferred_size_measures_unbroken_width_and_wrapped_height()
    {
        text.Content = "hello world again";

        // The width is that of all 17 characters on one line, while the height is for the three
        // lines they wrap into at 100 wide.
        Assert.Equal(170, text.PreferredWidth);
        Assert.Equal(60, text.PreferredHeight);
    }

    [Fact]
    public void A_size_tag_sets_its_run_size_and_raises_its_line()
    {
        text.Content = "a<size=40>B</size>\nc";

        var runs = Runs();

        Assert.Equal(["a", "B", "c"], runs.Select(r => r.Text));
        Assert.Equal([20f, 40f, 20f], runs.Select(r => r.FontSize));
        Assert.Equal(new Vector3(0, 60, 0), runs[0].BottomLeft);
        Assert.Equal(new Vector3(10, 60, 0), runs[1].BottomLeft);
        Assert.Equal(new Vector3(30, 100, 0), runs[1].TopRight);
        Assert.Equal(new Vector3(0, 40, 0), runs[2].BottomLeft);
    }

    [Fact]
    public void Markup_colours_keep_the_label_alpha_and_markup_can_be_switched_off()
    {
        text.Color = new Color(0, 0, 1, 0.5f);
        text.Content = "a<color=red>b</color>";

        // Red comes from the tag, but the label's alpha of 0.5 carries over to it.
        Assert.Equal([new Color(0, 0, 1, 0.5f), new Color(1, 0, 0, 0.5f)], Runs().Select(r => r.Color));

        text.SupportRichText = false;
        // Shown as plain text, the tags make 21 characters, or 210 units, which would wrap in a
        // label 100 wide.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["a<color=red>b</color>"], Runs().Select(r => r.Text));
    }

    [Fact]
    public void Drawn_text_is_sized_by_the_world_scale_and_measured_by_the_engine_metrics()
    {
        scene.UI.FontMetrics = new FixedAdvanceFontMetrics(advancePerSize: 1f, lineHeightPerSize: 2f);
        text.Content = "ab";
        text.Transform.LocalScale = new Vector3(2, 2, 1);

        var item = Assert.Single(scene.UI.CollectDrawBatches().SelectMany(b => b.Items));

        Assert.True(item.IsText);
        Assert.Equal(40, item.FontSize);
        // The label's top is at 100 × 2 = 200 and the line is 80 high, so its bottom is at 120;
        // two characters of 40 reach x = 80.
        Assert.Equal(new Vector3(0, 120, 0), item.BottomLeft);
        Assert.Equal(new Vector3(80, 200, 0), item.TopRight);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(1.5f, 30f)]
    [InlineData(0.5f, 10f)]
    public void Line_spacing_scales_the_step_from_one_line_to_the_next(float spacing, float step)
    {
        text.LineSpacing = spacing;
        text.Content = "one\ntwo\nthree";

        var bottoms = Runs().Select(r => r.BottomLeft.Y).ToList();
        // Pairing would hide a dropped line, so the count is checked first; even at spacing 1.5
        // the lines need no more than 20 + 30 + 30 = 80 of the 100 available.
        Assert.Equal(3, bottoms.Count);
        Assert.Equal([step, step], bottoms.Zip(bottoms.Skip(1), (a, b) => a - b));
    }

    private List<UIDrawItem> Runs()
    {
        text.Rebuild(CanvasUpdate.PreRender);
        // The copied list keeps an earlier result's items in place when the text is rebuilt.
        return text.Geometry.Items.ToList();
    }
}
