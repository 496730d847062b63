/*
 * Checks the helpers that walk, search, clear and layer a scene hierarchy, plus two small lookups
 * for rect transforms and atlas sprites. The walks take a callback whose answer decides whether
 * they go on, and the tests collect the visited names into a string to compare both order and
 * extent. Node and Tree build the hierarchies. Destroyed objects and components disappear only
 * when the host finishes a frame, so those tests start the host and step it before looking.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace MyScripts.Tests.utils;

public class HierarchyTests
{
    /// <summary>
    /// The test framework creates an instance per test, so each test has its own host, and
    /// scene-wide searches meet only the roots that test has made.
    /// </summary>
    private readonly EngineHost host = new();

    [Theory]
    [InlineData("", "A1 A2 A B1 B C")]
    [InlineData("A", "A1 A2 A")]
    [InlineData("A1", "A1 A B1 B C")]
    [InlineData("B1", "A1 A2 A B1 B C")]
    [InlineData("B", "A1 A2 A B1 B")]
    public void FindAllChild_visits_children_before_parents_and_a_false_ends_only_its_level(string stopAt, string expected)
    {
        // root: A (A1, A2 below A), B (B1), C — see Tree.
        var root = Tree();
        var visited = new List<string>();

        UtilsExtend.FindAllChild(root, node =>
        {
            visited.Add(node.SceneObject.Name);
            // With A1 as the stop, its sibling A2 is skipped, but the parent A still follows and
            // the walk goes on to B1, B and C.
            return node.SceneObject.Name != stopAt;
        });

        Assert.Equal(expected, string.Join(' ', visited));
    }

    [Fact]
    public void FindAllChild_of_an_object_walks_its_node()
    {
        var root = Tree();
        var visited = new List<string>();

        UtilsExtend.FindAllChild(root.SceneObject, node =>
        {
            visited.Add(node.SceneObject.Name);
            return true;
        });

        // The tree has seven nodes, and the starting node itself is not passed to the callback.
        Assert.Equal(6, visited.Count);
    }

    [Fact]
    public void AllChild_visits_direct_children_until_the_first_false()
    {
        var root = Tree();
        var visited = new List<string>();

        UtilsExtend.AllChild(root, node =>
        {
            visited.Add(node.SceneObject.Name);
            return node.SceneObject.Name != "B";
        });
        // List.Add returns nothing, so this lambda selects the overload without an answer, which
        // visits all three children.
        UtilsExtend.AllChild(root, node => visited.Add(node.SceneObject.Name));
        // The cast chooses the overload, and a null callback must leave the list as it is.
        UtilsExtend.AllChild(root, (Func<Transform, bool>?)null);

        Assert.Equal("A B A B C", string.Join(' ', visited));
    }

    [Fact]
    public void GetAllChildInScene_goes_on_to_the_next_root_only_after_a_true_answer()
    {
        var first = Node("first", null);
        Node("f1", first);
        var second = Node("second", null);
        Node("s1", second);
        Node("s2", second);
        Node("childless", null);
        var last = Node("last", null);
        Node("l1", last);
        var visited = new List<string>();

        UtilsExtend.GetAllChildInScene(node =>
        {
            visited.Add(node.SceneObject.Name);
            return true;
        });
        // The childless root never calls the callback, so there is no true answer to carry the
        // walk on, and l1 under the last root is not reached.
        Assert.Equal("f1 s1 s2", string.Join(' ', visited));

        visited.Clear();
        UtilsExtend.GetAllChildInScene(node =>
        {
            visited.Add(node.SceneObject.Name);
            return node.SceneObject.Name != "f1";
        });
        // A false answer under the first root ends the whole walk, not just that root.
        Assert.Equal("f1", string.Join(' ', visited));
    }

    [Fact]
    public void GetRootObjInScene_matches_the_exact_name()
    {
        var root = Node("Canvas", null);
        // A child of the same name makes sure that the root is the one returned.
        Node("Canvas", root);

        Assert.Same(root.SceneObject, UtilsExtend.GetRootObjInScene("Canvas"));
        Assert.Null(UtilsExtend.GetRootObjInScene("canvas"));
    }

    [Fact]
    public void CloseAllChild_destroys_at_the_end_of_the_frame_or_deactivates()
    {
        host.Start();
        var root = Tree();

        // The count covers direct children only: A, B and C, without the nodes below them.
        Assert.Equal(3, UtilsExtend.CloseAllChild(root, destory: true));
        // Destruction waits for the end of the frame, so the children are gone only after this
        // step.
        host.Step();
        Assert.Equal(0, root.ChildCount);

        var other = Tree();
        Assert.Equal(3, UtilsExtend.CloseAllChild(other, destory: false));
        Assert.All(other.Children, child => Assert.False(child.SceneObject.ActiveSelf));
        Assert.True(other.GetChild(0).GetChild(0).SceneObject.ActiveSelf, "grandchildren keep their own flag");
    }

    [Fact]
    public void OverLayer_lifts_the_node_onto_its_own_sorted_canvas_and_DisableLayer_removes_it()
    {
        host.Start();
        var root = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = new SceneObject("panel").AddComponent<RectTransform>();
        panel.SetParent(root.Transform, worldPositionStays: false);

        UtilsExtend.OverLayer(panel, 7);

        var canvas = panel.SceneObject.GetComponent<Canvas>();
        Assert.NotNull(canvas);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(7, canvas.SortingOrder);
        Assert.NotNull(panel.SceneObject.GetComponent<GraphicRaycaster>());

        UtilsExtend.DisableLayer(panel);
        // DisableLayer's removal is likewise checked only after a frame has passed.
        host.Step();
        Assert.Null(panel.SceneObject.GetComponent<Canvas>());
        Assert.Null(panel.SceneObject.GetComponent<GraphicRaycaster>());
    }

    [Fact]
    public void RectTransform_is_null_for_a_plain_node()
    {
        var plain = new SceneObject("plain");
        var rect = new SceneObject("ui").AddComponent<RectTransform>();

        // A node without the component gives null; the helper does not add one.
        Assert.Null(UtilsExtend.RectTransform(plain.Transform));
        Assert.Same(rect, UtilsExtend.RectTransform(rect));
    }

    [Fact]
    public void AllSprite_copies_the_named_sprites_into_an_array_as_long_as_the_atlas()
    {
        var texture = new Texture2D(4, 4);
        var atlas = new SpriteAtlas("icons", new[] { "a", "b", "a" }.Select(n => new Sprite(texture, new Rect(0, 0, 2, 2), Sprite.CenterPivot, name: n)));

        var named = UtilsExtend.AllSprite(atlas, "a");
        var all = UtilsExtend.AllSprite(atlas, "");

        // The result has the atlas's length of 3: the two matches move to the front and the unused
        // slot stays null.
        Assert.Equal(["a(Clone)", "a(Clone)", null], named.Select(s => s?.Name));
        Assert.Equal(["a(Clone)", "b(Clone)", "a(Clone)"], all.Select(s => s?.Name));
        // A null name, like an empty one, means no filter.
        Assert.Equal(all.Select(s => s?.Name), UtilsExtend.AllSprite(atlas, null).Select(s => s?.Name));
    }

    // root with A (A1, A2), B (B1) and C.
    private static Transform Tree()
    {
        // Sibling order follows creation order here, and the expected visit strings depend on it.
        var root = Node("root", null);
        var a = Node("A", root);
        Node("A1", a);
        Node("A2", a);
        var b = Node("B", root);
        Node("B1", b);
        Node("C", root);
        return root;
    }

    private static Transform Node(string name, Transform? parent)
    {
        var node = new SceneObject(name).Transform;
        // A null parent makes the node a root of the scene, which the scene-wide tests rely on.
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = Vector3.Zero;
        return node;
    }
}
