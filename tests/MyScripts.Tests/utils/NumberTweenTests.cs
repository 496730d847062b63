/*
 * Exercises NumTo, which counts the number shown in a label towards a target, and SizeTo, which
 * moves a scrollbar to a new size. Tweens advance as the host of the UIScene is stepped, so each
 * test steps a chosen time or waits for IsComplete within a frame limit. Label and Scrollbar build
 * the controls, whose current content or size gives the starting value.
 */
using Engine.Tweening;
using Engine.UI;
using Testing.Frames;
using Testing.Scenes;

namespace MyScripts.Tests.utils;

public class NumberTweenTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void NumTo_counts_a_grouped_label_to_the_grouped_target()
    {
        using var culture = CultureScope.Invariant();
        var label = Label("1,200");
        var shown = new List<long>();

        // Records what the label shows at each update. The commas are removed because long.Parse
        // does not accept group separators by default.
        var tween = UtilsExtend.NumTo(label, 5000L, 1f).OnUpdate(() => shown.Add(long.Parse(label.Content.Replace(",", ""))));
        scene.Host.StepUntil(() => tween.IsComplete, maxFrames: 120);

        Assert.Equal("5,000", label.Content);
        // The first update may already have moved on from 1,200, so a range is checked and not the
        // exact start.
        Assert.InRange(shown[0], 1200, 5000);
        // Equal to its own sorted copy, so the count never runs backwards.
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, n => n is > 1200 and < 5000);
    }

    [Fact]
    public void NumTo_counts_an_unreadable_label_from_zero()
    {
        using var culture = CultureScope.Invariant();
        var label = Label("--");

        var tween = UtilsExtend.NumTo(label, 10L, 1f);
        scene.Host.Step(0.5f);

        // The text "--" cannot be parsed and counts as 0; the start value is read from the tween
        // itself once it is under way.
        Assert.Equal(0L, ((Tweener<long>)tween).StartValue);
        scene.Host.StepUntil(() => tween.IsComplete, maxFrames: 120);
        Assert.Equal("10", label.Content);
    }

    [Fact]
    public void NumTo_of_a_float_writes_plain_numbers_and_ends_on_the_target()
    {
        using var culture = CultureScope.Invariant();
        var label = Label("1.5");

        UtilsExtend.NumTo(label, 2.25f, 0.5f);
        scene.Host.Step(0.25f);
        Assert.InRange(float.Parse(label.Content), 1.5f, 2.25f);
        // One more second runs well past the 0.5 s duration, so the label must stop exactly on the
        // target.
        scene.Host.Steps(4, 0.25f);

        Assert.Equal("2.25", label.Content);
    }

    [Fact]
    public void NumTo_of_a_double_leaves_a_label_already_at_the_target_alone()
    {
        using var culture = CultureScope.Invariant();
        var label = Label("1,000.5");

        UtilsExtend.NumTo(label, 1000.5, 0.5f);
        scene.Host.Steps(4, 0.25f);

        // The surviving comma shows that the label was not rewritten as a plain number.
        Assert.Equal("1,000.5", label.Content);
    }

    /// <summary>
    /// The long form falls back to zero on unreadable text, but the float and double forms throw
    /// from the call itself, before any frame runs.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    public void NumTo_of_a_float_needs_a_number_in_the_label(string content)
    {
        using var culture = CultureScope.Invariant();

        Assert.Throws<FormatException>(() => UtilsExtend.NumTo(Label(content), 2f, 1f));
        Assert.Throws<FormatException>(() => UtilsExtend.NumTo(Label(content), 2.0, 1f));
    }

    [Fact]
    public void SizeTo_fills_a_filled_image_and_opens_the_bar_fully()
    {
        var (bar, image) = Scrollbar(ImageType.Filled);
        bar.Size = 0.3f;
        image.FillAmount = 0.2f;

        var tween = UtilsExtend.SizeTo(bar, 0.8f, 0.5f);

        // Holds before any frame has run: the bar is opened at the call, and the progress then
        // shows in FillAmount, which goes from 0.2 to 0.8.
        Assert.Equal(1f, bar.Size);
        // The tween is registered on the bar although the image is what changes, so code looking
        // for it by target must pass the bar.
        Assert.Same(bar, tween.Target);
        scene.Host.StepUntil(() => tween.IsComplete, maxFrames: 60);
        Assert.Equal(0.8f, image.FillAmount);
        Assert.Equal(1f, bar.Size);
    }

    [Fact]
    public void SizeTo_otherwise_slides_the_bar_size_until_the_bar_tweens_are_killed()
    {
        var (bar, _) = Scrollbar(ImageType.Simple);
        bar.Size = 0.2f;

        UtilsExtend.SizeTo(bar, 0.6f, 1f);
        scene.Host.Step(0.5f);
        // Killed halfway through the 1 s tween. The 2 s stepped afterwards would have completed
        // it, so an unchanged size proves that it stopped.
        Tweens.Kill(bar);
        var stopped = bar.Size;
        scene.Host.Steps(4, 0.5f);

        Assert.InRange(stopped, 0.2f, 0.6f);
        Assert.NotEqual(0.6f, stopped);
        Assert.Equal(stopped, bar.Size);
    }

    [Fact]
    public void SizeTo_needs_an_image_on_the_target_graphic()
    {
        // TargetGraphic is left unset here, so there is no image whose type could decide between
        // filling and sliding.
        var bar = scene.Rect("bar", null, 0, 0, 100, 10).SceneObject.AddComponent<Scrollbar>();

        Assert.Throws<InvalidOperationException>(() => UtilsExtend.SizeTo(bar, 0.5f, 1f));
    }

    private Text Label(string content)
    {
        var label = scene.Rect("label", null, 0, 0, 100, 20).SceneObject.AddComponent<Text>();
        label.Content = content;
        return label;
    }

    private (Scrollbar Bar, Image Image) Scrollbar(ImageType type)
    {
        var image = scene.Box("bar", null, 0, 0, 100, 10);
        image.Type = type;
        var bar = image.SceneObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = image;
        return (bar, image);
    }
}
