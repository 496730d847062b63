/*
 * Checks how EngineObject.Instantiate copies object trees and components. The first test fills a
 * Linker on a template with references of several kinds, copies the template, and compares the
 * fields of the copy with their sources. The second passes a component and a parent instead of an
 * object. Linker carries the fields under test and notes during Awake whether Arm was already
 * filled.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void A_copy_is_deep_and_references_inside_the_tree_point_at_the_copies()
    {
        // Made outside the hero tree, so the copy must keep pointing at this same object, while
        // references to root or arm must be redirected.
        var outsider = new SceneObject("outsider");
        var root = SceneObject.CreateTemplate("hero");
        var arm = SceneObject.CreateTemplate("arm");
        arm.Transform.SetParent(root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 2, 3);
        arm.SetActive(false);
        var linker = root.AddComponent<Linker>();
        linker.Self = root;
        linker.Arm = arm.Transform;
        linker.Outside = outsider;
        linker.Numbers = [1, 2, 3];
        linker.Parts = [arm];
        linker.Flags = new() { [arm] = true };
        linker.Note = new Note { Text = "n", Target = arm };
        // Delegates are left behind: the copy's Callback is expected to be null.
        linker.Callback = () => { };
        // A private field travels too when it bears Serialized, which is why 7 is expected back
        // from the copy.
        linker.SetHidden(7);

        var copy = EngineObject.Instantiate(root);
        var copied = copy.GetComponent<Linker>()!;
        var copiedArm = copy.Transform.Find("arm")!.SceneObject;

        Assert.Equal("hero(Clone)", copy.Name);
        Assert.NotSame(arm, copiedArm);
        Assert.False(copiedArm.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copiedArm.Transform.LocalPosition);
        Assert.Same(copy, copied.Self);
        Assert.Same(copiedArm.Transform, copied.Arm);
        Assert.Same(outsider, copied.Outside);
        Assert.Equal([1, 2, 3], copied.Numbers);
        Assert.NotSame(linker.Numbers, copied.Numbers);
        Assert.Same(copiedArm, Assert.Single(copied.Parts));
        Assert.True(copied.Flags[copiedArm]);
        Assert.Same(copiedArm, copied.Note!.Target);
        Assert.NotSame(linker.Note, copied.Note);
        Assert.Null(copied.Callback);
        Assert.Equal(7, copied.Hidden);

        // The template ran no moments; the copy woke up with its fields already in place.
        Assert.False(linker.AwakeSawArm);
        Assert.True(copied.AwakeSawArm);
        Assert.Contains(copy, SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void Instantiating_a_component_returns_its_copy_under_the_given_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var source = new SceneObject("source").AddComponent<Linker>();
        source.Transform.LocalPosition = new Vector3(1, 0, 0);

        var copy = EngineObject.Instantiate(source, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Local position is kept, not world position: 5 from the parent plus 1 from the source
        // gives 6, where keeping the world position would give 1.
        Assert.Equal(new Vector3(6, 0, 0), copy.Transform.Position);

        // Destroying the object takes its component along, and a destroyed component is refused as
        // a source.
        EngineObject.DestroyImmediate(source.SceneObject);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(source));
    }

    [Serializable]
    public sealed class Note
    {
        public string Text = "";
        public SceneObject? Target;
    }

    private sealed class Linker : Behaviour
    {
        public SceneObject? Self;
        public Transform? Arm;
        public SceneObject? Outside;
        public int[] Numbers = [];
        public List<SceneObject> Parts = new();
        public Dictionary<SceneObject, bool> Flags = new();
        public Note? Note;
        public Action? Callback;
        public bool AwakeSawArm;

        [Serialized]
        private int hidden;

        public int Hidden => hidden;

        public void SetHidden(int value) => hidden = value;

        /// <summary>
        /// Arm is tested at wake time, because a copy woken before its fields were filled would
        /// look the same afterwards.
        /// </summary>
        protected override void Awake() => AwakeSawArm = Arm is not null;
    }
}
