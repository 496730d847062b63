/*
 * Checks the arithmetic that places a rectangle in its parent from anchors, pivot, size delta and
 * anchored position, and how these values react to reparenting, copying and resizing. Local
 * positions count from the parent's pivot and anchored positions from the anchors, so many
 * expected numbers differ by the distance between the two. The tests mostly hang rectangles under
 * the parent made in the constructor, using Child for default anchors and Stretched for one that
 * fills the parent. Values are read straight after a write, with no step in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// parent object is created.
    /// </summary>
    private readonly EngineHost host = new();
    private readonly RectTransform parent;

    public RectTransformTests()
    {
        // A 200×100 parent centred on its pivot: its rectangle runs from (-100, -50) to (100, 50).
        parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200, 100);
    }

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the pivot picks the point
    /// within that span from which the anchored position counts. In the last row the span is
    /// 100×100 and the width 100 − 10 = 90. Pivot x 1 puts the position at the right edge, x 100,
    /// so the rectangle starts at 100 − 90 = 10.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, LayoutRect> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected local position, expected rectangle in the parent
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 5), new(40, 20), new(10, 5), new(-10, -5, 40, 20) },
        { "bottom-left point", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(30, 30), new(-90, -40), new(-90, -40, 30, 30) },
        { "top-right point", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(20, 10), new(95, 45), new(75, 35, 20, 10) },
        { "top-left pivot on a centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(12, -3), new(40, 20), new(12, -3), new(12, -23, 40, 20) },
        { "stretched both ways", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(-100, -50, 200, 100) },
        { "stretched and inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), Vector2.Zero, new(-90, -45, 180, 90) },
        { "stretched across, left pivot", new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(10, 0), new(-20, 30), new(-90, 0), new(-90, -15, 180, 30) },
        { "stretched down the right half", new(0.5f, 0), new(1, 1), new(1, 0), Vector2.Zero, new(-10, 0), new(100, -50), new(10, -50, 90, 100) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_delta_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 local, LayoutRect inParent)
    {
        var rect = Child(name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;

        Assert.Equal(local, new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
        Assert.Equal(inParent, rect.RectInParent);
        // Rect is measured from the rectangle's own pivot, so its corner is minus pivot × size. A
        // pivot of (0, 1) with size 40×20 gives the corner (0, −20).
        Assert.Equal(new LayoutRect(-pivot.X * inParent.Width, -pivot.Y * inParent.Height, inParent.Width, inParent.Height), rect.Rect);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_their_anchors()
    {
        var rect = Stretched("bar");
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);

        // The lower left corner is (−100 + 10, −50 + 20) and the upper right (100 − 30, 50 − 40),
        // which leaves 160×40.
        Assert.Equal(new LayoutRect(-90, -30, 160, 40), rect.RectInParent);
        // The size delta is OffsetMax − OffsetMin: −30 − 10 = −40 and −40 − 20 = −60.
        Assert.Equal(new Vector2(-40, -60), rect.SizeDelta);
        // The anchored position is OffsetMin + pivot × size delta: 10 − 20 = −10 and 20 − 30 =
        // −10.
        Assert.Equal(new Vector2(-10, -10), rect.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void Resizing_through_the_offsets_around_the_pivot_equals_changing_the_size_delta()
    {
        var byOffsets = Child("offsets");
        var bySize = Child("size");
        foreach (var r in new[] { byOffsets, bySize })
        {
            r.Pivot = new Vector2(0.25f, 1);
            r.SizeDelta = new Vector2(40, 20);
            r.AnchoredPosition = new Vector2(8, 4);
        }

        // Growing by d = (40, 10): the minimum corner moves by d × pivot, the maximum by d × (1 − pivot).
        var d = new Vector2(40, 10);
        // With pivot (0.25, 1) the lower corner moves by (10, 10) and the upper one by (30, 0), so
        // the pivot point stays where it was.
        byOffsets.OffsetMin -= d * byOffsets.Pivot;
        byOffsets.OffsetMax += d * (Vector2.One - byOffsets.Pivot);
        bySize.SizeDelta += d;

        Assert.Equal(bySize.SizeDelta, byOffsets.SizeDelta);
        Assert.Equal(bySize.AnchoredPosition, byOffsets.AnchoredPosition);
        Assert.Equal(new Vector2(8, 4), byOffsets.AnchoredPosition);
        // The size is now 80×30, and the corner is −0.25 × 80 = −20 and −1 × 30 = −30.
        Assert.Equal(new LayoutRect(-20, -30, 80, 30), byOffsets.Rect);
    }

    [Fact]
    public void Moving_the_upper_right_offset_fills_a_stretched_bar_from_its_left_edge()
    {
        var bar = Stretched("bar");
        var parentWidth = parent.Rect.Width;
        // A quarter fill: −0.75 × 200 = −150 brings the right edge from 100 to −50, which leaves
        // 50 of the 200. The y part is written back unchanged.
        bar.OffsetMax = new Vector2(-(1 - 0.25f) * parentWidth, bar.OffsetMax.Y);

        Assert.Equal(new LayoutRect(-100, -50, 50, 100), bar.RectInParent);
    }

    [Fact]
    public void Changing_the_pivot_keeps_the_anchored_position_and_moves_the_rectangle()
    {
        var rect = Child("frame");
        rect.SizeDelta = new Vector2(40, 20);
        rect.AnchoredPosition = new Vector2(12, -3);
        // Set after the position on purpose: the anchored position has to survive the change while
        // the rectangle shifts around it.
        rect.Pivot = new Vector2(0, 1);

        Assert.Equal(new Vector2(12, -3), rect.AnchoredPosition);
        // The top-left corner now sits at the anchored position: 12 right of and 3 below the anchor point.
        Assert.Equal(new LayoutRect(12, -23, 40, 20), rect.RectInParent);
    }

    [Fact]
    public void Children_follow_when_the_parent_rectangle_changes()
    {
        var corner = Child("corner");
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = new Vector2(-5, -5);
        var fill = Stretched("fill");
        var grandchild = new SceneObject("grandchild").AddComponent<RectTransform>();
        grandchild.SetParent(fill, worldPositionStays: false);
        grandchild.AnchorMin = grandchild.AnchorMax = Vector2.Zero;

        // Only the parent is written. Its right edge moves from 100 to 150, and the children's
        // places have to follow from their anchors.
        parent.SizeDelta = new Vector2(300, 100);

        // The new right edge at 150, less the 5 of the anchored position.
        Assert.Equal(145, corner.LocalPosition.X);
        Assert.Equal(new LayoutRect(-150, -50, 300, 100), fill.RectInParent);
        // The grandchild sits at the lower left corner of fill, so it moves only if the change
        // passes through fill to the next level.
        Assert.Equal(new Vector2(-150, -50), new Vector2(grandchild.LocalPosition.X, grandchild.LocalPosition.Y));
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
    }

    [Fact]
    public void Writing_the_local_or_world_position_updates_the_anchored_position()
    {
        var rect = Child("moved");
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.LocalPosition = new Vector3(30, 40, 7);

        // The anchor is the parent's corner at (−100, −50), so local (30, 40) lies (130, 90) away
        // from it.
        Assert.Equal(new Vector2(130, 90), rect.AnchoredPosition);
        Assert.Equal(7, rect.LocalPosition.Z);

        parent.Position = new Vector3(1000, 0, 0);
        // The same world position as the parent, so the local position is zero and the anchor at
        // (−100, −50) is (100, 50) away.
        rect.Position = new Vector3(1000, 0, 0);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_position_keeps_the_anchors()
    {
        var rect = Child("left");
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(10, 0);
        var wide = new SceneObject("wide").AddComponent<RectTransform>();
        wide.SizeDelta = new Vector2(600, 100);

        rect.SetParent(wide, worldPositionStays: false);

        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);
        // The left edge of the 600 wide parent is at −300, and the rectangle keeps its distance of
        // 10 from it.
        Assert.Equal(-290, rect.LocalPosition.X);
    }

    [Fact]
    public void A_layout_rectangle_added_to_a_placed_object_keeps_its_place()
    {
        var obj = new SceneObject("plain");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(20, 10, 0);

        var rect = obj.AddComponent<RectTransform>();

        // The new component takes the place of the object's plain transform instead of standing
        // beside it.
        Assert.Same(rect, obj.Transform);
        Assert.Equal(new Vector3(20, 10, 0), rect.LocalPosition);
        // Equal to the local position because the default anchors are at the parent's centre,
        // where its pivot is too.
        Assert.Equal(new Vector2(20, 10), rect.AnchoredPosition);
    }

    [Fact]
    public void Instantiated_copies_keep_the_layout()
    {
        var rect = Child("item");
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-10, 30);
        rect.AnchoredPosition = new Vector2(0, -5);

        // The copy goes under the same parent without keeping its world position, so equal layout
        // values must give an equal rectangle.
        var copy = EngineObject.Instantiate(rect.SceneObject, parent, worldPositionStays: false).GetComponent<RectTransform>()!;

        Assert.Equal(rect.RectInParent, copy.RectInParent);
        Assert.Equal(rect.AnchorMin, copy.AnchorMin);
        Assert.Equal(rect.Pivot, copy.Pivot);
    }

    [Fact]
    public void Sizing_with_current_anchors_sets_the_size_along_one_axis()
    {
        var rect = Stretched("half");
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 30);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, 60);

        Assert.Equal(new Vector2(30, 60), rect.Rect.Size);
        // The anchors now span 100×100, so sizes of 30 and 60 need deltas of 30 − 100 = −70 and 60
        // − 100 = −40.
        Assert.Equal(new Vector2(-70, -40), rect.SizeDelta);
    }

    [Fact]
    public void A_root_canvas_fills_the_screen_and_follows_its_size()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var fill = new SceneObject("fill").AddComponent<RectTransform>();
        fill.SetParent(canvas.Transform, worldPositionStays: false);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;

        Assert.Equal(new LayoutRect(-640, -360, 1280, 720), canvas.RectTransform.Rect);
        // Half the screen size, which puts the canvas's lower left corner at the world origin.
        Assert.Equal(new Vector3(640, 360, 0), canvas.Transform.Position);

        // Changing the screen size is enough; canvas and child are read right after it, without a
        // step.
        UISystem.Of(host.Context).ScreenSize = new Vector2(800, 600);

        Assert.Equal(new Vector2(800, 600), canvas.RectTransform.Rect.Size);
        Assert.Equal(new Vector3(400, 300, 0), canvas.Transform.Position);
        Assert.Equal(new Vector2(800, 600), fill.Rect.Size);
        // Corner 0 is the lower left one, and it stays at the origin when the screen size changes.
        Assert.Equal(new Vector3(0, 0, 0), fill.GetWorldCorners()[0]);
    }

    private RectTransform Child(string name)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        // False keeps the anchored values as they are and places the rectangle by them, instead of
        // recomputing them to hold its world position.
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    private RectTransform Stretched(string name)
    {
        var rect = Child(name);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // The size delta is added to the anchors' span, so it must be zero for the rectangle to
        // match its parent exactly.
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
