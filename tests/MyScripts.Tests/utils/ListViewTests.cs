/*
 * Covers the helpers that refill a container of view entries by position: the child at that
 * position is reused if it exists, otherwise a copy of a template is added. Position 0 begins a
 * refill by hiding every entry, so callers start there and move up. Content builds a container
 * with numbered children, and Active reads back which of them are shown.
 */
using System.Numerics;
using Engine.Core;

namespace MyScripts.Tests.utils;

public class ListViewTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host exists before the test
    /// makes its first scene object.
    /// </summary>
    private readonly EngineHost host = new();

    [Fact]
    public void Position_zero_hides_every_entry_then_reuses_the_first()
    {
        var content = Content(childCount: 3);
        var prepared = new List<Transform>();

        var next = UtilsExtend.ReloadViewListWithOldChild(content, 0, prepared.Add);

        // The return value is the next position to fill, which lets callers chain calls.
        Assert.Equal(1, next);
        Assert.Equal([content.GetChild(0)], prepared);
        Assert.Equal([true, false, false], Active(content));
    }

    [Fact]
    public void Positions_past_the_children_add_copies_of_the_template_keeping_its_local_layout()
    {
        var content = Content(childCount: 2);
        // Moving the container away from the origin separates local from world layout: a copy that
        // kept its template's world position would not end up at local (5, 6, 0).
        content.Position = new Vector3(100, 200, 0);
        content.GetChild(0).LocalPosition = new Vector3(5, 6, 0);
        content.GetChild(0).SceneObject.Name = "entry";

        // Position 3 is one past the next free slot, yet a single copy is added, giving three
        // children and not four. The result still counts from the position passed in.
        Assert.Equal(4, UtilsExtend.ReloadViewListWithOldChild(content, 3, null));

        Assert.Equal(3, content.ChildCount);
        var copy = content.GetChild(2);
        Assert.Equal("entry(Clone)", copy.SceneObject.Name);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
    }

    [Fact]
    public void A_separate_template_is_copied_only_when_no_child_is_left_to_reuse()
    {
        var content = Content(childCount: 1);
        var template = new SceneObject("template").Transform;

        // Position 0 takes item0 although a template is given; position 1 finds no child, so the
        // template is copied.
        UtilsExtend.ReloadViewListWithOldChild(content, 0, template, null);
        UtilsExtend.ReloadViewListWithOldChild(content, 1, template, null);

        Assert.Equal(["item0", "template(Clone)"], content.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(0, template.ChildCount);
    }

    [Fact]
    public void The_reference_overload_moves_the_position_on()
    {
        var content = Content(childCount: 1);
        var index = 0;

        UtilsExtend.ReloadViewListWithOldChild(content, ref index, null);
        var returned = UtilsExtend.ReloadViewListWithOldChild(content, ref index, null);

        Assert.Equal(2, index);
        Assert.Equal(2, returned);
        Assert.Equal(2, content.ChildCount);
        // Without ref, the return value alone carries the next position. This overload takes the
        // scene object in place of its transform.
        Assert.Equal(1, UtilsExtend.ReloadViewListWithOldChild(content.SceneObject, 0, null));
    }

    /// <summary>
    /// Surplus children stay hidden and missing ones are added: 2 children with a count of 4 end as
    /// four visible entries.
    /// </summary>
    [Theory]
    [InlineData(4, 0, new[] { false, false, false, false })]
    [InlineData(4, 2, new[] { true, true, false, false })]
    [InlineData(2, 4, new[] { true, true, true, true })]
    public void ReloadViewWithCount_shows_exactly_count_entries(int children, int count, bool[] expected)
    {
        var content = Content(children);

        Assert.Equal(count, UtilsExtend.ReloadViewWithCount(content, count));

        Assert.Equal(expected, Active(content));
    }

    [Fact]
    public void Recycling_a_container_without_children_fails_on_the_missing_template()
    {
        var content = Content(childCount: 0);

        // With no separate template the first child serves as one, so an empty container has
        // nothing to copy. ThrowsAny also accepts subclasses of ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => UtilsExtend.ReloadViewWithCount(content, 1));
    }

    private static Transform Content(int childCount)
    {
        var content = new SceneObject("content").Transform;
        for (var i = 0; i < childCount; i++)
        {
            new SceneObject("item" + i).Transform.SetParent(content, worldPositionStays: false);
        }

        return content;
    }

    private static bool[] Active(Transform content) => content.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();
}
