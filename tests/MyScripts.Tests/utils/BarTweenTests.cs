/*
 * Pins the UtilsExtend helpers for bars, colour, scrolling and timed waits. Sprite bars are filled
 * by scaling, stretched bars by moving their upper-right offset, and image bars by setting their
 * width, the last two measured against the parent's rectangle. A zero duration applies the value
 * at once and returns null, while a positive one returns a tween that moves only as the scene's
 * host is stepped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Testing.Frames;
using Testing.Scenes;

namespace MyScripts.Tests.utils;

public class BarTweenTests
{
    private readonly UIScene scene = new();

    /// <summary>
    /// Values above 1 are cut to 1, but negative ones pass through unchanged. The axis that is not
    /// filled stays at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 1f, 1f)]
    [InlineData(-0.5f, true, -0.5f, 1f)]
    [InlineData(0.3f, true, 0.3f, 1f)]
    [InlineData(0.3f, false, 1f, 0.3f)]
    public void FillAmount_scales_the_sprite_bar_along_one_axis(float val, bool horizontal, float x, float y)
    {
        var bar = new SceneObject("bar").AddComponent<SpriteRenderer>();
        bar.Sprite = new Sprite(new Texture2D(4, 4));

        UtilsExtend.FillAmount(bar, val, horizontal);

        Assert.Equal(new Vector3(x, y, 1f), bar.Transform.LocalScale);
    }

    [Fact]
    public void FillAmount_leaves_a_renderer_without_a_sprite_alone()
    {
        var bar = new SceneObject("bar").AddComponent<SpriteRenderer>();

        UtilsExtend.FillAmount(bar, 0.5f, true);

        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
    }

    /// <summary>
    /// The offset is minus the empty share of the parent's size. At rate 0.25 on a width of 200
    /// that is -(1 - 0.25) * 200 = -150; vertically, 0.5 of 100 gives -50. Rates are held to 0..1,
    /// and the other axis keeps its starting offset.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f, 7f)]
    [InlineData(0f, true, -200f, 7f)]
    [InlineData(0.25f, true, -150f, 7f)]
    [InlineData(1.5f, true, 0f, 7f)]
    [InlineData(-1f, true, -200f, 7f)]
    [InlineData(0.5f, false, 3f, -50f)]
    public void DoFillAmount_pulls_the_upper_right_edge_in_from_the_parent(float rate, bool horizontal, float x, float y)
    {
        var bar = StretchedBar(new Vector2(3, 7));

        Assert.Null(UtilsExtend.DoFillAmount(bar, rate, 0f, horizontal));

        Assert.Equal(new Vector2(x, y), bar.OffsetMax);
    }

    [Fact]
    public void DoFillAmount_with_a_duration_moves_the_edge_by_an_unbound_tween()
    {
        var bar = StretchedBar(Vector2.Zero);

        var tween = UtilsExtend.DoFillAmount(bar, 0.5f, 0.5f, isHorizontal: true);

        Assert.NotNull(tween);
        // This tween carries no target, unlike the one from BarFillAmount, so it cannot be found
        // through the bar.
        Assert.Null(tween.Target);
        // Creating the tween moves nothing; the edge starts from its old place and ends at half of
        // 200.
        Assert.Equal(Vector2.Zero, bar.OffsetMax);
        scene.Host.StepUntil(() => tween.IsComplete, maxFrames: 60);
        Assert.Equal(new Vector2(-100, 0), bar.OffsetMax);
    }

    [Fact]
    public void Bars_need_a_parent_with_a_layout_rectangle()
    {
        var orphan = new SceneObject("orphan").AddComponent<RectTransform>();

        Assert.Throws<InvalidOperationException>(() => UtilsExtend.DoFillAmount(orphan, 0.5f, 0f, true));
        // Adds an image to the same parentless object, so both helpers meet the missing parent
        // rectangle.
        Assert.Throws<InvalidOperationException>(() => UtilsExtend.BarFillAmount(orphan.SceneObject.AddComponent<Image>(), 0.5f, 0f));
    }

    [Fact]
    public void BarFillAmount_sizes_the_bar_to_a_share_of_its_parent_width()
    {
        var parent = scene.Rect("frame", null, 0, 0, 200, 30);
        var bar = scene.Box("fill", parent, 0, 0, 40, 12);

        Assert.Null(UtilsExtend.BarFillAmount(bar, 0.5f, 0f));
        // Half of the parent's 200; the bar's own starting width of 40 plays no part, and the
        // height of 12 stays.
        Assert.Equal(new Vector2(100, 12), bar.RectTransform.SizeDelta);

        var tween = UtilsExtend.BarFillAmount(bar, 0.25f, 1f);
        Assert.NotNull(tween);
        Assert.Same(bar, tween.Target);
        scene.Host.StepUntil(() => tween.IsComplete, maxFrames: 120);
        Assert.Equal(new Vector2(50, 12), bar.RectTransform.SizeDelta);
    }

    [Fact]
    public void Alpha_keeps_the_colour()
    {
        var label = scene.Rect("label", null, 0, 0, 10, 10).SceneObject.AddComponent<Text>();
        label.Color = new Color(0.1f, 0.2f, 0.3f, 1f);

        UtilsExtend.Alpha(label, 0.4f);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), label.Color);
    }

    [Fact]
    public void ScrollToX_and_ScrollToY_do_nothing()
    {
        var view = scene.Rect("view", null, 0, 0, 100, 100).SceneObject.AddComponent<ScrollRect>();

        // The result is null even though a duration is passed, so callers cannot chain onto it.
        Assert.Null(UtilsExtend.ScrollToX(view, 1f, 1f));
        Assert.Null(UtilsExtend.ScrollToY(view, 1f, 1f));
    }

    [Fact]
    public void WaitForSeconds_completes_after_the_game_time_and_is_cancelled_with_its_component()
    {
        var owner = new SceneObject("owner").AddComponent<Camera>();
        var done = 0;
        UtilsExtend.WaitForSeconds(owner, 0.5f).OnComplete(() => done++);
        var cancelled = UtilsExtend.WaitForSeconds(owner, 0.5f);

        scene.Host.Step(0.25f);
        Assert.Equal(0, done);
        // Brings the total to 1 s, twice the wait, to show that the callback runs once and does
        // not repeat.
        scene.Host.Steps(3, 0.25f);
        Assert.Equal(1, done);

        var later = UtilsExtend.WaitForSeconds(owner, 0.5f);
        Assert.Same(owner, later.Target);
        // Kills by target, which works because each wait is bound to its owner. The wait in
        // cancelled had already finished and stays complete, while later is stopped before its 0.5
        // s and never completes, though 1 s goes by.
        Tweens.Kill(owner);
        scene.Host.Steps(4, 0.25f);
        Assert.False(later.IsComplete);
        Assert.True(cancelled.IsComplete);
    }

    // A bar stretched over a 200×100 parent with the given upper-right offset.
    private RectTransform StretchedBar(Vector2 offsetMax)
    {
        var parent = scene.Rect("frame", null, 0, 0, 200, 100);
        var bar = scene.Rect("bar", parent, 0, 0, 0, 0);
        // With the anchors on the parent's corners, the offsets are distances from those corners:
        // zero offsets fill the parent, and a negative OffsetMax pulls the bar's upper-right edge
        // inward.
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = Vector2.One;
        bar.OffsetMin = Vector2.Zero;
        bar.OffsetMax = offsetMax;
        return bar;
    }
}
