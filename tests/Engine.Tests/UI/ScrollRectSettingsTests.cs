/*
 * Checks ScrollRect settings that the basic scrolling tests leave at their defaults: a separate
 * viewport, horizontal scrolling with its bar, deceleration rate and elasticity. The constructor
 * builds a view over content larger than it in both directions, and the tests switch off the axis
 * they do not need. The two tuning tests repeat one gesture with rising values and compare the
 * outcomes by order, so they do not depend on exact curves.
 */
using System.Numerics;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public sealed class ScrollRectSettingsTests
{
    private readonly UIScene scene = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectSettingsTests()
    {
        // A 200×200 view at (100, 100) whose viewport is an inner rectangle, over content 1000 wide and 1000 high.
        var view = scene.Box("view", null, 100, 100, 200, 200);
        var viewport = scene.Rect("viewport", view, 0, 0, 200, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        content = scene.Rect("content", viewport, 0, 0, 1000, 1000);
        // With anchors and pivot at the top left, an anchored position of zero lines up the
        // top-left corners; scrolling right makes X negative and scrolling down makes Y positive.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
    }

    [Fact]
    public void A_horizontal_scroll_bar_shows_and_sets_the_position_across_the_viewport()
    {
        scroll.Vertical = false;
        var track = scene.Box("track", null, 100, 80, 200, 20);
        var handle = scene.Rect("handle", track, 0, 0, 0, 0);
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.HorizontalScrollbar = bar;

        // The content hides 1000 - 200 = 800 units, so -400 is halfway (value 0.5), and the view
        // shows 200 of 1000 (size 0.2).
        content.AnchoredPosition = new Vector2(-400, 0);
        scene.Step();
        Assert.Same(scroll.Viewport, scroll.ViewRect);
        Assert.Equal((0.2f, 0.5f), (bar.Size, bar.Value));

        // Setting the value moves the content at once, without a frame, to the right end at -800.
        bar.Value = 1;
        Assert.Equal(-800, content.AnchoredPosition.X, 2);

        // With vertical scrolling off, an upward drag moves nothing.
        scene.Swipe(new Vector2(200, 150), new Vector2(200, 165), new Vector2(200, 215));
        Assert.Equal(new Vector2(-800, 0), content.AnchoredPosition);
    }

    [Fact]
    public void A_higher_deceleration_rate_keeps_more_speed_so_a_fling_coasts_farther()
    {
        scroll.Horizontal = false;
        var coasted = new List<float>();
        foreach (var rate in new[] { 0.05f, 0.135f, 0.5f })
        {
            content.AnchoredPosition = Vector2.Zero;
            scroll.DecelerationRate = rate;
            scene.Swipe(new Vector2(200, 150), new Vector2(200, 165), new Vector2(200, 215));
            // Read before the lift, because Lift runs a frame in which the content may already
            // coast.
            var released = content.AnchoredPosition.Y;
            scene.Lift();
            // The frame limit keeps the test from hanging if the speed never reaches zero.
            for (var i = 0; i < 2000 && scroll.Velocity != Vector2.Zero; i++)
            {
                scene.Step();
            }

            coasted.Add(content.AnchoredPosition.Y - released);
        }

        Assert.True(coasted[0] > 0 && coasted[0] < coasted[1] && coasted[1] < coasted[2], string.Join(", ", coasted));
    }

    [Fact]
    public void A_lower_elasticity_springs_back_from_the_edge_sooner()
    {
        scroll.Horizontal = false;
        var pastAfterTenFrames = new List<float>();
        foreach (var elasticity in new[] { 0.05f, 0.1f, 0.5f })
        {
            content.AnchoredPosition = Vector2.Zero;
            scroll.Elasticity = elasticity;
            // Pulls down from the top edge, so the content goes past it and its Y turns negative.
            scene.Swipe(new Vector2(200, 250), new Vector2(200, 235), new Vector2(200, 135));
            scene.Lift();
            scene.Host.Steps(10);
            // Negated so that a larger number means farther past the edge, which makes the
            // stronger spring's figure the smallest.
            pastAfterTenFrames.Add(-content.AnchoredPosition.Y);
            // Lets the spring settle before the next round starts from zero again.
            scene.Host.Steps(600);
        }

        Assert.True(pastAfterTenFrames[0] < pastAfterTenFrames[1] && pastAfterTenFrames[1] < pastAfterTenFrames[2], string.Join(", ", pastAfterTenFrames));
        // Looks at the last and slowest round, which has to end within half a unit of the edge.
        Assert.InRange(content.AnchoredPosition.Y, -0.5f, 0f);
    }
}
