/*
 * Checks where colliders end up in the world once their object's position, rotation and scale
 * apply, by casting a ray straight down from y = 20 and comparing the bounds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void A_sphere_sits_at_its_centre_in_the_objects_space_with_its_radius_grown_by_the_largest_scale()
    {
        var sphere = new SceneObject("ball").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(50, 0, 0);
        sphere.Transform.LocalScale = new Vector3(1, 2, 1);
        sphere.Center = new Vector3(0, 2, 0);
        sphere.Radius = 1.5f;

        // World centre (50, 4, 0), world radius 3.
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(50, 20, 0), -Vector3.UnitY), out var hit));
        // The top of the sphere is at 4 + 3 = 7, so the ray travels 20 - 7 = 13. The bounds are a
        // cube with the diameter, 6, as its side.
        Assert.Equal(13f, hit.Distance, 4);
        Assert.Equal((new Vector3(50, 4, 0), new Vector3(6, 6, 6)), (sphere.Bounds.Center, sphere.Bounds.Size));
    }

    [Fact]
    public void A_box_sits_at_its_centre_in_the_objects_space_and_its_bounds_enclose_it_turned()
    {
        var box = new SceneObject("crate").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(70, 0, 0);
        box.Transform.Rotation = MathEx.Euler(0, 0, 90);
        box.Center = new Vector3(2, 0, 0); // after the turn: 2 along world y
        box.Size = new Vector3(4, 1, 1);

        Assert.True(Physics3D.Raycast(new Ray(new Vector3(70, 20, 0), -Vector3.UnitY), out var hit));
        // The turned box reaches from y = 0 to y = 4, so the ray travels 16. The bounds below are
        // compared with a tolerance because the rotation brings rounding.
        Assert.Equal(16f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(70, 2, 0), box.Bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 4, 1), box.Bounds.Size) < 1e-4f);
    }
}
