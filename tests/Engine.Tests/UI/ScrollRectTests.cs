/*
 * Drives a vertical scroll view with simulated touches, wheel notches and scroll bars, and checks
 * where its content ends up. The constructor puts content 1000 high in a view 200 high, which
 * leaves 800 hidden; with the content's top edge as reference, an AnchoredPosition.Y of 0 is the
 * top of the list and 800 the bottom. Normalised positions run the other way, 1 at the top and 0
 * at the bottom. Input takes effect when the scene steps, and reported positions gather in the
 * changes list. Bar tests that need a linked bar mostly get it from VerticalBar.
 */
using System.Numerics;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UIScene scene = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    /// <summary>
    /// Normalised positions in the order the view reported them; a test reads the count as well as
    /// the values.
    /// </summary>
    private readonly List<Vector2> changes = new();

    public ScrollRectTests()
    {
        // A 200×200 view at (100, 100) on screen over a list 1000 high whose top starts at the view's top.
        var view = scene.Box("view", null, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        content = scene.Rect("content", view, 0, 0, 0, 1000);
        // Anchors on the view's top edge and a pivot at the content's own top make
        // AnchoredPosition.Y the distance scrolled. The anchors also stretch across the view, so a
        // SizeDelta.X of 0 means the full width.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.OnValueChanged.AddListener(changes.Add);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_reports_the_change()
    {
        // The first 15 pixels start the drag without moving the content, so nothing is reported
        // yet.
        scene.Swipe(new Vector2(200, 150), new Vector2(200, 165));
        Assert.Empty(changes);

        // Movement counts from where the drag began: 215 − 165 = 50, not 65 from the first touch.
        scene.Swipe(new Vector2(200, 215));

        Assert.Equal(50, content.AnchoredPosition.Y, 3);
        var change = Assert.Single(changes);
        // 750 of the 800 hidden units are now below the view: 0 is the bottom end, 1 the top.
        Assert.Equal(0.9375f, change.Y, 4);
        Assert.Equal(0.9375f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slower_and_slower_then_stops()
    {
        scene.Swipe(new Vector2(200, 150), new Vector2(200, 165), new Vector2(200, 215));
        scene.Lift();
        var positions = new List<float> { content.AnchoredPosition.Y };
        // The limit of 600 steps keeps a view that fails to stop from hanging the test; the
        // velocity check after the loop then fails instead.
        for (var i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++)
        {
            scene.Step();
            positions.Add(content.AnchoredPosition.Y);
        }

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Distance covered in each frame, from neighbouring positions.
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        // Compares only the first and last frames, so the slowing in between is not checked frame
        // by frame.
        Assert.True(steps[0] > steps[^1]);
        // The drag accounts for 50, so passing 150 means the content coasted about 100 further
        // after the finger lifted.
        Assert.True(content.AnchoredPosition.Y > 150);
        Assert.True(changes.Count > 10);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_resists_and_springs_back()
    {
        scene.Swipe(new Vector2(200, 250), new Vector2(200, 235), new Vector2(200, 135));

        // 100 past the edge of a 200 view leaves it (1 − 1 / (100 × 0.55 / 200 + 1)) × 200 ≈ 43.14 past.
        Assert.Equal(-43.137f, content.AnchoredPosition.Y, 2);

        scene.Lift();
        scene.Host.Steps(60);
        // The range ends at 0, so springing back must not overshoot into the list.
        Assert.InRange(content.AnchoredPosition.Y, -0.5f, 0f);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edges()
    {
        scroll.MovementType = ScrollMovementType.Clamped;
        // The same gesture as in the elastic test above, which there left the content about 43
        // past the edge.
        scene.Swipe(new Vector2(200, 250), new Vector2(200, 235), new Vector2(200, 135));

        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity()
    {
        scroll.ScrollSensitivity = 20;
        // The pointer has to be over the view for the wheel to reach it; this is the view's
        // centre.
        scene.Input.MoveMouse(new Vector2(200, 200));
        scene.Input.Scroll(new Vector2(0, -1));
        scene.Step();

        Assert.Equal(20, content.AnchoredPosition.Y, 3);
        Assert.Single(changes);
    }

    /// <summary>
    /// With the step unset, 20 notches ask for 20 × 60 = 1200 and are held at 800, the end of the
    /// list. One notch the other way from the top stays at 0.
    /// </summary>
    [Theory]
    [InlineData(null, -1f, 60f)]
    [InlineData(20f, -1f, 20f)]
    [InlineData(20f, -2.5f, 50f)]
    [InlineData(null, -20f, 800f)]
    [InlineData(null, 1f, 0f)]
    public void A_wheel_notch_moves_a_clamped_list_by_the_sensitivity_up_to_its_ends(float? sensitivity, float notchesAway, float expectedY)
    {
        // Unset, the step is three lines of 20; fractions (a fine-stepped wheel) add up; the ends hold.
        scroll.MovementType = ScrollMovementType.Clamped;
        // A null leaves the property untouched, so those rows test its default.
        if (sensitivity is { } step)
        {
            scroll.ScrollSensitivity = step;
        }

        scene.Input.MoveMouse(new Vector2(200, 200));
        scene.Input.Scroll(new Vector2(0, notchesAway));
        scene.Step();

        Assert.Equal(expectedY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_a_bars_handle_runs_the_view_through_its_content_and_the_handle_follows_the_visible_share()
    {
        var (bar, handle) = VerticalBar();
        // Set on the view, the bar shows at once the 200 of 1000 in view, at the top.
        Assert.Equal((0.2f, 1f), (bar.Size, bar.Value));
        AssertRect(new LayoutRect(0, 160, 20, 40), handle.RectInParent);

        // Grabbed off its centre and pulled down 80 of the 160 it can travel: halfway down the list.
        scene.Swipe(new Vector2(310, 290), new Vector2(310, 250), new Vector2(310, 210));
        scene.Lift();
        scene.Step();
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, changes[^1].Y, 4);
        AssertRect(new LayoutRect(0, 80, 20, 40), handle.RectInParent);

        content.SizeDelta = new Vector2(0, 4000);
        scene.Step();
        // 200 / 4000 = 0.05: the bar picks up the new content size during the step.
        Assert.Equal(0.05f, bar.Size, 4);
    }

    /// <summary>
    /// A size of 0.01 would give a handle of 2 on a bar of 200, so it is raised to 24, and at value
    /// 1 its lower edge is at 200 − 24 = 176. A size of 0.5 gives 100, above the minimum, and is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f, 176f, 24f)]
    [InlineData(0.01f, 0f, 0f, 24f)]
    [InlineData(0.5f, 1f, 100f, 100f)]
    public void A_small_share_still_draws_a_handle_of_the_minimum_length(float size, float value, float expectedY, float expectedHeight)
    {
        var (bar, handle) = VerticalBar();
        // No step follows before the check, because the view can set the bar's size from its own
        // content during one.
        bar.Size = size;
        bar.Value = value;

        AssertRect(new LayoutRect(0, expectedY, 20, expectedHeight), handle.RectInParent);
    }

    [Fact]
    public void The_minimum_length_handle_still_travels_the_whole_bar()
    {
        var (bar, _) = VerticalBar();
        // The share is 200 / 100,000 = 0.002, or 0.4 of the bar's 200, so the minimum length
        // applies.
        content.SizeDelta = new Vector2(0, 100_000);
        scene.Step();

        // The 24-long handle at the top, pulled down the 176 it can travel, reaches the bottom end.
        scene.Swipe(new Vector2(310, 290), new Vector2(310, 200), new Vector2(310, 114));
        Assert.Equal(0f, bar.Value, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_normalised_position_moves_the_content_between_its_ends()
    {
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);

        // Halfway between the ends: (1 − 0.5) × 800 = 400.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400, content.AnchoredPosition.Y, 2);

        scene.Step();
        // Two positions were set before the step, yet one report arrives, holding the last of
        // them.
        Assert.Equal(0.5f, Assert.Single(changes).Y, 4);
    }

    [Fact]
    public void Growing_the_content_is_reported_too()
    {
        // Only the size is set here, not the position, so the report has to come from the resize.
        content.SizeDelta = new Vector2(0, 2000);
        scene.Step();

        Assert.Single(changes);
    }

    [Fact]
    public void A_scroll_bar_shows_and_sets_the_position()
    {
        var track = scene.Box("track", null, 300, 100, 20, 200);
        var handle = scene.Rect("handle", track, 0, 0, 0, 0);
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;

        // Checks the link in both directions: the content is moved first and the bar follows in
        // the next step, then the bar's value is set and the content follows without a step.
        content.AnchoredPosition = new Vector2(0, 400);
        scene.Step();
        Assert.Equal(0.2f, bar.Size, 4);
        Assert.Equal(0.5f, bar.Value, 4);
        AssertRect(new LayoutRect(0, 80, 20, 40), handle.RectInParent);

        bar.Value = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dragging_a_scroll_bar_handle_moves_its_value()
    {
        // This bar is not linked to a scroll view, so its value changes through the drag alone.
        var track = scene.Box("track", null, 400, 100, 20, 200);
        var handle = scene.Box("handle", track, 0, 0, 0, 0).RectTransform;
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        bar.Size = 0.5f;

        // The handle covers the lower half; grabbed below its centre and dragged up by 50 of the 100 it can travel, it reaches the middle.
        scene.Swipe(new Vector2(410, 120), new Vector2(410, 170));

        Assert.Equal(0.5f, bar.Value, 4);
        AssertRect(new LayoutRect(0, 50, 20, 100), handle.RectInParent);
    }

    [Fact]
    public void Items_outside_the_view_are_clipped_from_hits()
    {
        // The content's bottom is at 300 − 1000 = −700 on screen, so the item spans 50 to 100,
        // just under the view's lower edge at 100.
        var item = scene.Box("item", content, 0, 750, 200, 50);
        scene.Record(item);
        var below = new Vector2(200, 75);
        // Shows that the point is inside the item's rectangle, so the empty journal below is due
        // to clipping and not to a tap that missed.
        Assert.True(ScreenConversions.RectangleContainsScreenPoint(item.RectTransform, below, null));

        scene.Tap(below);

        Assert.Empty(scene.Journal);
    }

    /// <summary>A bar 20 wide beside the view, as high as it, set as the view's vertical bar.</summary>
    private (Scrollbar Bar, RectTransform Handle) VerticalBar()
    {
        var track = scene.Box("track", null, 300, 100, 20, 200);
        // A box rather than a bare rectangle, because the handle needs an image to take the
        // pointer when dragged. With no size of its own, it fills exactly the span between its
        // anchors.
        var handle = scene.Box("handle", track, 0, 0, 0, 0).RectTransform;
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        // Linked last, once the handle and direction are set, so the bar is complete when the view
        // first shows its position on it.
        scroll.VerticalScrollbar = bar;
        return (bar, handle);
    }

    /// <summary>
    /// Compares to three decimals, since handle positions come from float arithmetic and may not
    /// match exactly.
    /// </summary>
    private static void AssertRect(LayoutRect expected, LayoutRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
