/*
 * Checks the tree of scene objects: sibling order, paths, poses, activation, component lookup and
 * messages by name. The Child helper builds small trees by parenting new objects, and AssertNear
 * compares positions within a tolerance because poses pass through float rotation and scaling. New
 * objects join the active scene of the host created in the field above the tests, so that host has
 * to exist first.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class HierarchyTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void Children_keep_sibling_order_and_paths_find_them()
    {
        var root = new SceneObject("root");
        var a = Child("a", root);
        var b = Child("b", root);
        var deep = Child("deep", b);

        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.Null(root.Transform.Find("b/missing"));
        Assert.Same(b.Transform, root.Transform.GetChild(1));
        // The root has two direct children, a and b; deep is a grandchild and does not count, so
        // index 2 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(2));

        b.Transform.SetAsFirstSibling();
        Assert.Equal(["b", "a"], root.Transform.Children.Select(c => c.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        b.Transform.SetParent(null);
        // An object that loses its parent joins the scene's roots, after the ones already there.
        Assert.Equal(["root", "b"], SceneManager.GetActiveScene().GetRootObjects().Select(o => o.Name));
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(root.Transform));
        // Deep is still below b, so this move would close a loop, just as parenting an object to
        // itself would.
        Assert.Throws<ArgumentException>(() => b.Transform.SetParent(deep.Transform));
    }

    [Fact]
    public void Set_parent_keeps_or_resets_the_world_pose()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = MathEx.Euler(0, 0, 90);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), kept.Transform.Position);
        // Keeping the world pose also keeps the world scale of 1, although the parent scales by 2.
        AssertNear(new Vector3(1, 1, 1), kept.Transform.LossyScale);

        var moved = new SceneObject("moved");
        moved.Transform.LocalPosition = new Vector3(1, 0, 0);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // (1,0,0) scaled by 2, turned 90° about z, then offset by the parent's (10,0,0).
        AssertNear(new Vector3(10, 2, 0), moved.Transform.Position);
        // The inverse undoes the steps in reverse: subtracting the position leaves (0,2,0),
        // turning back gives (2,0,0), and halving gives (1,0,0).
        AssertNear(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));
    }

    [Fact]
    public void Activation_flows_down_the_hierarchy()
    {
        var root = new SceneObject("root");
        var child = Child("child", root);
        var r = child.AddComponent<MomentRecorder>();
        root.SetActive(false);
        // The child's own flag stays set; only its effective state follows the inactive parent,
        // which is also why the search by name misses it.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", r.Journal[^1]);
        Assert.Null(SceneObject.Find("child"));

        var moved = Child("moved", root);
        Assert.False(moved.ActiveInHierarchy);
        // Leaving the inactive parent is enough to make the object active, with no call to
        // SetActive.
        moved.Transform.SetParent(null);
        Assert.True(moved.ActiveInHierarchy);
    }

    [Fact]
    public void Components_are_found_by_type_base_type_and_interface()
    {
        var root = new SceneObject("root");
        var child = Child("child", root);
        var special = child.AddComponent<SpecialRecorder>();
        child.AddComponent<MomentRecorder>();

        // Both components match the base type, and the one added first is returned.
        Assert.Same(special, child.GetComponent<MomentRecorder>());
        Assert.Same(special, child.GetComponent<IMarker>());
        Assert.Equal(2, child.GetComponents<MomentRecorder>().Length);
        Assert.Same(special, root.GetComponentInChildren<IMarker>());
        // The upward search starts at the component's own object, so it finds the child's
        // transform first and reaches the root only through Root.
        Assert.Same(root.Transform, special.GetComponentInParent<Transform>()!.Root);
        Assert.Same(child.Transform, special.GetComponentInParent<Transform>());

        child.SetActive(false);
        // Searches through children skip inactive objects unless told to include them.
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(special, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<SpecialRecorder>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<SpecialRecorder>());
    }

    [Fact]
    public void Send_message_calls_the_named_method_with_its_argument()
    {
        var obj = new SceneObject("AndroidDelegate");
        var receiver = obj.AddComponent<Receiver>();
        obj.SendMessage("OnAnswer", "ok");
        obj.SendMessage("Ping");
        // No method has this name, and the call passes without an exception or an entry in the
        // list.
        obj.SendMessage("Nobody", 3);
        Assert.Equal(["answer ok", "ping"], receiver.Got);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_alone()
    {
        var obj = new SceneObject("a");
        Assert.Throws<ArgumentException>(() => EngineObject.Destroy(obj.Transform));
        Assert.Throws<ArgumentException>(() => EngineObject.DestroyImmediate(obj.Transform));
        host.Step();
        Assert.False(obj.IsDestroyed);
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        // With worldPositionStays off, the new object's local pose is kept and is read relative to
        // the parent.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public interface IMarker
    {
    }

    /// <summary>
    /// Can be found by its own type, its base type or its interface, which the lookup test needs.
    /// </summary>
    private sealed class SpecialRecorder : MomentRecorder, IMarker
    {
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        /// <summary>
        /// Private on purpose of the test: messages reach methods by name, whatever their access
        /// level.
        /// </summary>
        private void OnAnswer(string text) => Got.Add("answer " + text);

        private void Ping() => Got.Add("ping");
    }
}
