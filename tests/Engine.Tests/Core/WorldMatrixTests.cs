/*
 * Compares two ways of taking a point to world space: TransformPoint, which serves as the
 * reference, and the LocalToWorld matrix that a transform keeps. The constructor builds a chain of
 * grand, parent and child plus a separate root, other, with turns and some uneven scales. Tests
 * read the matrices, change something through Apply or directly, and compare again; WorldVersion
 * shows whether a kept matrix counted as changed.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>The world matrix a transform keeps between changes must never outlive a change above or at it.</summary>
public class WorldMatrixTests
{
    private readonly EngineHost host = new();
    private readonly Transform grand;
    private readonly Transform parent;
    private readonly Transform child;
    private readonly Transform other;

    public WorldMatrixTests()
    {
        grand = Make("grand", null, new Vector3(1, 2, 3), 0.3f, new Vector3(2, 2, 1));
        parent = Make("parent", grand, new Vector3(-1, 0.5f, 0), 0.7f, new Vector3(1, 0.5f, 1));
        child = Make("child", parent, new Vector3(0.25f, 0.25f, 0), -0.2f, Vector3.One);
        other = Make("other", null, new Vector3(5, -5, 0), 1.1f, new Vector3(3, 3, 3));
    }

    /// <summary>
    /// Each name must match a case in Apply, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "grand moved", "grand turned", "parent scaled", "child placed in world space", "reparented keeping the world pose",
        "reparented keeping the local pose", "moved to the root", "parent became a layout rectangle",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_every_kept_matrix_maps_points_as_the_step_by_step_conversion_does(string change)
    {
        var all = new[] { grand, parent, child, other };
        var probe = new Vector3(0.4f, -0.3f, 0.2f);
        // Reading LocalToWorld before the change matters: it gives every transform a matrix to
        // keep, so a missed invalidation would show up in the second pass.
        foreach (var t in all)
        {
            Assert.Equal(t.TransformPoint(probe), Vector3.Transform(probe, t.LocalToWorld), Near);
        }

        Apply(change);

        // Adding a layout rectangle replaces the object's transform, so the current ones are looked up again.
        foreach (var t in all.Select(t => t.SceneObject.Transform))
        {
            Assert.Equal(t.TransformPoint(probe), Vector3.Transform(probe, t.LocalToWorld), Near);
        }
    }

    [Fact]
    public void A_clone_keeps_its_own_matrices_and_a_write_of_the_same_value_keeps_the_matrix()
    {
        var version = child.WorldVersion;
        // Writing back the same value must not count as a change, neither on child itself nor on
        // its parent.
        child.LocalPosition = child.LocalPosition;
        parent.LocalRotation = parent.LocalRotation;
        Assert.Equal(version, child.WorldVersion);

        var copy = EngineObject.Instantiate(grand.SceneObject).Transform;
        var copiedChild = copy.Find("parent/child")!;
        // Moving the copy must reach its own child's matrix and leave the original's version as it
        // was.
        copy.LocalPosition += new Vector3(10, 0, 0);

        var probe = new Vector3(0.1f, 0.2f, 0);
        Assert.Equal(copiedChild.TransformPoint(probe), Vector3.Transform(probe, copiedChild.LocalToWorld), Near);
        Assert.Equal(child.TransformPoint(probe), Vector3.Transform(probe, child.LocalToWorld), Near);
        Assert.Equal(version, child.WorldVersion);
    }

    [Fact]
    public void When_a_layout_rectangle_replaces_a_transform_the_components_and_children_follow_it()
    {
        var display = parent.SceneObject.AddComponent<Engine.Rendering.SpriteRenderer>();
        // Holds the transform that AddComponent is about to replace, to check that it ends up
        // without children.
        var old = parent;
        var rect = parent.SceneObject.AddComponent<RectTransform>();

        Assert.Same(rect, display.Transform);
        Assert.Same(rect, rect.Transform);
        Assert.Same(rect, child.Parent);
        Assert.Equal([child], rect.Children);
        Assert.Empty(old.Children);
        Assert.Equal([rect], grand.Children);
    }

    /// <summary>
    /// Closeness cannot be expressed in a hash, so every vector gets the hash 0 and equality is
    /// left to the distance test, within 0.0001.
    /// </summary>
    private static IEqualityComparer<Vector3> Near { get; } = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-4f, v => 0);

    private void Apply(string change)
    {
        switch (change)
        {
            case "grand moved": grand.LocalPosition += new Vector3(0.5f, -2, 1); break;
            case "grand turned": grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f); break;
            case "parent scaled": parent.LocalScale = new Vector3(3, 1, 2); break;
            case "child placed in world space": child.Position = new Vector3(7, 7, 7); break;
            case "reparented keeping the world pose": child.SetParent(other, worldPositionStays: true); break;
            case "reparented keeping the local pose": child.SetParent(other, worldPositionStays: false); break;
            case "moved to the root": child.SetParent(null, worldPositionStays: false); break;
            case "parent became a layout rectangle":
                parent.SceneObject.AddComponent<RectTransform>();
                // The parent field still refers to the replaced transform, so the new one is
                // reached through SceneObject.
                parent.SceneObject.Transform.LocalPosition = new Vector3(2, 2, 0);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    private static Transform Make(string name, Transform? under, Vector3 position, float turn, Vector3 scale)
    {
        var t = new SceneObject(name).Transform;
        // Parenting comes first and the local values after it, so they hold relative to the parent
        // as given. A turn of 0.3 becomes yaw 0.3, pitch 0.15 and roll 0.1 radians.
        t.SetParent(under, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn, turn / 2, turn / 3);
        t.LocalScale = scale;
        return t;
    }
}
