/*
 * Tests a scrolling list that shows many rows with a small pool of reused items. Make builds an
 * inactive scroll view, applies the test's presets and activates it; Setup then gives the row
 * count and binds the first window of rows. Every bind adds its row number to fills, so tests
 * clear that list before a step and compare what the step bound. Make also replaces the content
 * field, so Item and ScrollToRow work on the view made last.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class InfinityScrollViewTests
{
    private const float Pitch = 110;

    private readonly UIScene scene = new();
    private readonly List<int> fills = new();
    private RectTransform content = null!;

    [Theory]
    [InlineData(500, 100, 10, 7)]
    [InlineData(550, 100, 10, 7)]
    [InlineData(551, 100, 10, 8)]
    [InlineData(450, 100, 50, 5)]
    public void PoolFitsTheViewportPlusTwoWhateverTheRowCount(float viewport, float itemSize, float gap, int expected)
    {
        // Pool size is the viewport divided by item plus gap, rounded up, plus two: 500 / 110
        // gives 5 + 2 = 7, 551 / 110 gives 6 + 2 = 8, and 450 / 150 gives 3 + 2 = 5.
        var view = Make(v => v.itemGap = gap, viewport: viewport, itemSize: itemSize);
        Assert.Equal(expected, content.ChildCount);
        Assert.All(content.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        view.Setup(100_000);
        Assert.Equal(expected, content.ChildCount);
        Assert.Equal(Enumerable.Range(0, expected), fills);
    }

    [Theory]
    [InlineData(InfinityType.Vertical, 0, -335, 0.5f, 1f)]
    [InlineData(InfinityType.Vertical, 1, 335, 0.5f, 0f)]
    [InlineData(InfinityType.Horizontal, 0, 335, 0f, 0.5f)]
    [InlineData(InfinityType.Horizontal, 1, -335, 1f, 0.5f)]
    public void RowsSitInSlotsFromTheStartEdge(InfinityType type, int direction, float along, float pivotX, float pivotY)
    {
        Make(v =>
        {
            v.type = type;
            v.verticalType = (VerticalType)direction;
            v.horizontalType = (HorizontalType)direction;
            v.firstFixValue = 5;
        }).Setup(10);

        // Row 3 starts at 3 × 110 + 5 = 335; the sign follows the direction, negative for
        // downwards or leftwards. The content length is 10 × 110 and leaves the 5 out.
        var row = Item(3);
        var position = row.Transform.LocalPosition;
        Assert.Equal(along, type == InfinityType.Vertical ? position.Y : position.X, 3);
        Assert.Equal(new Vector2(pivotX, pivotY), ((RectTransform)row.Transform).Pivot);
        Assert.Equal(1100, type == InfinityType.Vertical ? content.GetHeight() : content.GetWidth());
    }

    [Fact]
    public void Cross_axis_coordinate_is_the_items_own_or_the_override()
    {
        var own = Make(_ => { });
        own.Setup(2);
        var x = Item(1).Transform.LocalPosition.X;
        Assert.Equal(Item(0).Transform.LocalPosition.X, x);

        var overridden = Make(v =>
        {
            v.locationType = DetemineLocationType.OverrideLocation;
            v.overrideX = 42;
        });
        overridden.Setup(2);
        Assert.Equal(new Vector3(42, -Pitch, 0), Item(1).Transform.LocalPosition);
    }

    [Fact]
    public void Extra_object_takes_the_slot_before_its_row()
    {
        var header = scene.Rect("Header", null, 0, 0, 100, 100, active: false).SceneObject;
        var view = Make(v =>
        {
            v.list_skip_Index.Add(2);
            v.list_skip_Object.Add(header);
            v.extraContentLength = 7;
        });
        // The extra object sits in slot 2, ahead of row 2: rows 0 and 1 keep their slots and later
        // rows move one on, so row 2 starts at 3 × 110. The length counts 20 rows and one extra
        // slot, plus 7: 2317.
        view.Setup(20);

        Assert.Equal(0, Item(0).Transform.LocalPosition.Y);
        Assert.Equal(-Pitch, Item(1).Transform.LocalPosition.Y);
        Assert.Equal(-3 * Pitch, Item(2).Transform.LocalPosition.Y);
        Assert.Equal(Pitch * 21 + 7, content.GetHeight());

        // The inactive original was replaced by an active copy placed in the content.
        var extra = view.list_skip_Object[0];
        Assert.NotSame(header, extra);
        Assert.True(extra.ActiveInHierarchy);
        Assert.Same(content, extra.Transform.Parent);
        Assert.Equal(-2 * Pitch, extra.Transform.LocalPosition.Y);

        Assert.Equal(3, view.GetLocaltionWithSkip(2));
        Assert.Equal(1, view.GetLocaltionWithSkip(1));
        Assert.Equal(2, view.GetIndexRejectSkip(3));
        Assert.Equal(0, view.GetIndexRejectSkip(0));
    }

    [Fact]
    public void Fewer_rows_than_items_binds_only_the_rows_and_never_scrolls()
    {
        var view = Make(_ => { });
        view.Setup(3);
        Assert.Equal(["item_0", "item_1", "item_2"], content.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name));
        Assert.Equal(4, content.Children.Count(c => !c.SceneObject.ActiveSelf));

        fills.Clear();
        ScrollToRow(1);
        ScrollToRow(2);
        Assert.Empty(fills);

        // A re-bind of an inconsistent window starts at row 0 and binds only the rows there are.
        Item(1).Name = "broken";
        Assert.True(view.FixFastReload(0));
        Assert.Equal([0, 1, 2], fills);
    }

    [Fact]
    public void One_row_step_moves_one_item_across_the_window()
    {
        var view = Make(_ => { });
        view.Setup(100);
        var first = Item(0);

        fills.Clear();
        // The window moves from rows 0–6 to 1–7, so the item that row 0 gave up is rebound as row
        // 7 and placed at -770.
        ScrollToRow(1);
        Assert.Equal([7], fills);
        Assert.Same(first, Item(7));
        Assert.Equal(-7 * Pitch, first.Transform.LocalPosition.Y);

        ScrollToRow(2);
        Assert.Equal([7, 8], fills);

        ScrollToRow(1);
        Assert.Equal([7, 8, 1], fills);
        Assert.Equal(7, content.ChildCount);
    }

    [Fact]
    public void Jumps_rebind_the_whole_window_ending_on_the_last_row()
    {
        var view = Make(_ => { });
        view.Setup(100);

        fills.Clear();
        ScrollToRow(50);
        Assert.Equal(Enumerable.Range(50, 7), fills);

        fills.Clear();
        // A window starting at row 98 would run past the end, so it stops at 100 - 7 = 93 and
        // covers 93 to 99.
        ScrollToRow(98);
        Assert.Equal(Enumerable.Range(93, 7), fills);

        // Set up again where it stands: rows bound from the top, then the window there.
        fills.Clear();
        view.Setup(100);
        Assert.Equal(Enumerable.Range(0, 7).Concat(Enumerable.Range(93, 7)), fills);
        Assert.Equal(7, content.ChildCount);
    }

    [Theory]
    [InlineData(1, 3, new[] { 7, 8, 9 })]
    [InlineData(10, 30, new[] { 30, 31, 32, 33, 34, 35, 36 })]
    public void Each_wheel_notch_scrolls_three_rows(int notches, int firstRow, int[] filled)
    {
        var view = Make(_ => { });
        view.Setup(100);
        // An image makes the scroll view take pointer hits, which the wheel events need to reach
        // it.
        view.scrollRect.SceneObject.AddComponent<Image>();
        Assert.Equal(3 * Pitch, view.scrollRect.ScrollSensitivity);

        fills.Clear();
        scene.Input.MoveMouse(new Vector2(300, 300));
        for (var notch = 0; notch < notches; notch++)
        {
            scene.Input.Scroll(new Vector2(0, -1));
            scene.Step();
        }

        Assert.Equal(3 * Pitch * notches, content.AnchoredPosition.Y, 2);
        Assert.Equal(firstRow, view.FirstShownRow);
        // Ten notches bind more rows than the window holds, so only the last ones are compared;
        // for one notch, rows 3–6 were bound already and just 7 to 9 are new.
        Assert.Equal(filled, fills.TakeLast(filled.Length));
    }

    [Fact]
    public void Negative_row_count_is_no_rows()
    {
        var view = Make(v => v.extraContentLength = 3);
        view.Setup(-5);
        Assert.All(content.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // No rows leaves only the extra length of 3, not -5 × 110 + 3.
        Assert.Equal(3, content.GetHeight());
        ScrollToRow(1);
        Assert.Empty(fills);
    }

    [Fact]
    public void Missing_template_only_warns()
    {
        // Attached before Make, so warnings raised while the view is being created are recorded
        // too, not only those from Setup.
        using var log = LogRecorder.Attach();
        var view = Make(v => v.prefab = null);
        view.Setup(10);
        Assert.Equal(["No prefab/Gameobject Item linking", "No prefab/Gameobject Item linking"], log.Texts(LogLevel.Warning));
        Assert.Equal(0, content.ChildCount);
    }

    /// <summary>
    /// A square scroll view of side <paramref name="viewport"/> whose content hangs from its top, with
    /// a square template of side <paramref name="itemSize"/> and a gap of 10, preset by
    /// <paramref name="preset"/> before it is created.
    /// </summary>
    private InfinityScrollView Make(Action<InfinityScrollView> preset, float viewport = 500, float itemSize = 100)
    {
        // Kept inactive until the template, callback and presets are in place, since activation
        // creates the pool from them.
        var view = scene.Rect("Scroll", null, 100, 100, viewport, viewport, active: false);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        // Unrestricted and without inertia, the content stays exactly where a test puts it, even
        // past its end: row 98 means an offset of 10781, while 11000 of content in a 500 viewport
        // ends at 10500.
        scroll.MovementType = ScrollMovementType.Unrestricted;
        content = scene.Rect("Content", view, 0, 0, 0, 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;

        var template = scene.Rect("Template", null, 0, 0, itemSize, itemSize);
        template.AnchorMin = template.AnchorMax = template.Pivot = new Vector2(0.5f, 0.5f);
        var infinity = view.SceneObject.AddComponent<InfinityScrollView>();
        infinity.prefab = template.SceneObject;
        infinity.itemGap = 10;
        infinity.OnFill = (_, row) => fills.Add(row);
        preset(infinity);
        view.SceneObject.SetActive(true);
        return infinity;
    }

    /// <summary>
    /// Single throws unless exactly one active item bears the name, so each lookup also checks that
    /// the row is bound once.
    /// </summary>
    private SceneObject Item(int row) => content.Children.Single(c => c.Name == "item_" + row && c.SceneObject.ActiveSelf).SceneObject;

    private void ScrollToRow(int row)
    {
        // One unit past the row's start, so the offset lies inside the row and not on the boundary
        // with the one before.
        content.AnchoredPosition = new Vector2(0, row * Pitch + 1);
        scene.Step();
    }
}
