/*
 * Checks vertical scrolling in a ScrollRect: dragging, coasting after a release, edge behaviour,
 * the wheel, normalised positions, scroll bars and clipping. The constructor builds a 200-high
 * view over 1000-high content, leaving 800 units to scroll, and collects reported positions in a
 * list. Tests feed scripted input through UIScene, which runs a frame per touch, and then read the
 * content's anchored Y, where 0 is the top and 800 the bottom. Changes made from code need a
 * further Step before they are reported.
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
    private readonly List<Vector2> changes = new();

    public ScrollRectTests()
    {
        // A 200×200 view at (100, 100) on screen over a list 1000 high whose top starts at the view's top.
        var view = scene.Box("view", null, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        content = scene.Rect("content", view, 0, 0, 0, 1000);
        // The anchors span the view's top edge, so the content takes the view's width; with the
        // pivot also at the top, the anchored Y is the distance scrolled down.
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
        scene.Swipe(new Vector2(200, 150), new Vector2(200, 165));
        // The first 15 pixels go into starting the drag and do not move the content.
        Assert.Empty(changes);

        // Swipe leaves the finger down, so this continues the same drag: from 165 to 215 is the 50
        // units expected below.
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
        // Ends when the content stops or after 600 frames; the velocity check below fails if the
        // limit was what ended it.
        for (var i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++)
        {
            scene.Step();
            positions.Add(content.AnchoredPosition.Y);
        }

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Distance covered in each frame. None may be negative, and the first must exceed the
        // last, which shows slowing without fixing the curve.
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        Assert.True(steps[0] > steps[^1]);
        // The drag itself accounts for 50 units, so passing 150 shows that the release carried the
        // content well beyond the finger.
        Assert.True(content.AnchoredPosition.Y > 150);
        Assert.True(changes.Count > 10);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_resists_and_springs_back()
    {
        // The first 15 pixels start the drag, and the remaining 100 pull the content down from its
        // top edge.
        scene.Swipe(new Vector2(200, 250), new Vector2(200, 235), new Vector2(200, 135));

        // 100 past the edge of a 200 view leaves it (1 − 1 / (100 × 0.55 / 200 + 1)) × 200 ≈ 43.14 past.
        Assert.Equal(-43.137f, content.AnchoredPosition.Y, 2);

        scene.Lift();
        scene.Host.Steps(60);
        Assert.InRange(content.AnchoredPosition.Y, -0.5f, 0f);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edges()
    {
        scroll.MovementType = ScrollMovementType.Clamped;
        scene.Swipe(new Vector2(200, 250), new Vector2(200, 235), new Vector2(200, 135));

        // The same pull that leaves an elastic view about 43 units past its edge must not move a
        // clamped one.
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity()
    {
        scroll.ScrollSensitivity = 20;
        // The mouse has to be over the view, which spans 100 to 300 on both axes, for the wheel to
        // reach it.
        scene.Input.MoveMouse(new Vector2(200, 200));
        scene.Input.Scroll(new Vector2(0, -1));
        scene.Step();

        // One notch down times a sensitivity of 20 moves the content up by 20.
        Assert.Equal(20, content.AnchoredPosition.Y, 3);
        Assert.Single(changes);
    }

    [Fact]
    public void The_normalised_position_moves_the_content_between_its_ends()
    {
        // Zero is the bottom end, so the content moves up by the full 800 hidden units; the move
        // happens at once.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);

        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400, content.AnchoredPosition.Y, 2);

        scene.Step();
        // Two assignments before the frame give one report, holding the final position.
        Assert.Equal(0.5f, Assert.Single(changes).Y, 4);
    }

    [Fact]
    public void Growing_the_content_is_reported_too()
    {
        // Nothing sets a position here; the new size alone has to raise the event.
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
        // Once linked, the bar is updated from the content during a frame, while setting its value
        // moves the content immediately.
        scroll.VerticalScrollbar = bar;

        content.AnchoredPosition = new Vector2(0, 400);
        scene.Step();
        Assert.Equal(0.2f, bar.Size, 4);
        Assert.Equal(0.5f, bar.Value, 4);
        // The handle is 0.2 of the 200-high track, so 40 high; half of the remaining 160 puts its
        // bottom at 80.
        AssertRect(new LayoutRect(0, 80, 20, 40), handle.RectInParent);

        bar.Value = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dragging_a_scroll_bar_handle_moves_its_value()
    {
        var track = scene.Box("track", null, 400, 100, 20, 200);
        // A Box rather than a Rect, because the handle needs an image to take the pointer.
        var handle = scene.Box("handle", track, 0, 0, 0, 0).RectTransform;
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = ScrollbarDirection.BottomToTop;
        bar.Size = 0.5f;

        // The handle covers the lower half; grabbed below its centre and dragged up by 50 of the 100 it can travel, it reaches the middle.
        scene.Swipe(new Vector2(410, 120), new Vector2(410, 170));

        // This bar drives no ScrollRect, and the whole 50 from the press counts: 50 of 100 gives
        // 0.5.
        Assert.Equal(0.5f, bar.Value, 4);
        AssertRect(new LayoutRect(0, 50, 20, 100), handle.RectInParent);
    }

    [Fact]
    public void Items_outside_the_view_are_clipped_from_hits()
    {
        // The content's bottom is at 300 - 1000 = -700 on screen, so the item covers y 50 to 100,
        // just below the view that starts at 100.
        var item = scene.Box("item", content, 0, 750, 200, 50);
        scene.Record(item);
        var below = new Vector2(200, 75);
        // Confirms that the point lies within the item, so an empty journal means the mask blocked
        // the tap and not that it missed.
        Assert.True(ScreenConversions.RectangleContainsScreenPoint(item.RectTransform, below, null));

        scene.Tap(below);

        Assert.Empty(scene.Journal);
    }

    private static void AssertRect(LayoutRect expected, LayoutRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
