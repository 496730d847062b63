/*
 * Casts rays into a small scene that the constructor lays out along the x axis, and checks which
 * colliders are hit, in what order and with what details. Box and Sphere build the objects and
 * return the collider, so the constructor can switch off the collider or its object. The expected
 * numbers rest on the default shapes: a box of side 1 and a sphere of radius 0.5, centred on their
 * objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// scene objects are made.
    /// </summary>
    private readonly EngineHost host = new();

    public RaycastTests()
    {
        // Along +x from the origin: a box, a ground sphere, an ignored box, a disabled sphere, an inactive box.
        Box("A", 5, Layers.Default);
        Sphere("B", 10, Layers.Ground);
        Box("C", 15, Layers.IgnoreRaycast);
        Sphere("D", 20, Layers.Default).Enabled = false;
        Box("E", 25, Layers.Default).SceneObject.SetActive(false);
    }

    /// <summary>
    /// A's near face is at 4.5 and B's at 9.5. A limit of 9.5 still reaches B while 9.4 does not,
    /// so the limit is inclusive. D and E are missing even with all layers, and an empty mask or a
    /// negative distance finds nothing.
    /// </summary>
    public static TheoryData<float, int, string> Cases => new()
    {
        { float.PositiveInfinity, Physics3D.DefaultRaycastLayers, "A B" },
        { float.PositiveInfinity, Physics3D.AllLayers, "A B C" },
        { 9.4f, Physics3D.DefaultRaycastLayers, "A" },
        { 9.5f, Physics3D.DefaultRaycastLayers, "A B" },
        { float.PositiveInfinity, 1 << Layers.Ground, "B" },
        { float.PositiveInfinity, (1 << Layers.Ground) | (1 << Layers.IgnoreRaycast), "B C" },
        { 4.4f, Physics3D.AllLayers, "" },
        { float.PositiveInfinity, 0, "" },
        { -1f, Physics3D.AllLayers, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hits_honour_the_distance_and_the_layer_mask_nearest_first(float maxDistance, int mask, string expected)
    {
        // The direction has length 3 on purpose: distances must be in world units, not multiples
        // of the vector. Otherwise A would lie at 4.5 / 3 = 1.5 and the 4.4 row would hit it.
        var ray = new Ray(Vector3.Zero, Vector3.UnitX * 3);

        var all = Physics3D.RaycastAll(ray, maxDistance, mask);
        var found = Physics3D.Raycast(ray, out var first, maxDistance, mask);

        Assert.Equal(expected, string.Join(" ", all.Select(h => h.SceneObject.Name)));
        Assert.Equal(expected.Length > 0, found);
        if (found)
        {
            // The single cast must agree with the nearest entry of the full list.
            Assert.Equal(all[0], first);
        }
    }

    [Fact]
    public void A_hit_tells_the_point_normal_distance_and_object()
    {
        Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var box);
        Assert.Equal(new Vector3(4.5f, 0, 0), box.Point);
        Assert.Equal(-Vector3.UnitX, box.Normal);
        Assert.Equal(4.5f, box.Distance);
        Assert.Equal("A", box.Transform.Name);

        Physics3D.Raycast(new Ray(new Vector3(10, 5, 0), -Vector3.UnitY), out var sphere);
        Assert.Equal("B", sphere.SceneObject.Name);
        // The ray starts 5 above B's centre and meets the surface 0.5 above it, which leaves 4.5.
        Assert.Equal(4.5f, sphere.Distance, 5);
        Assert.Equal(Vector3.UnitY, sphere.Normal);
    }

    [Fact]
    public void A_box_turns_and_scales_with_its_object()
    {
        var box = Box("turned", 0, Layers.Default);
        // Moving the box up to y = 40 takes it away from the row along the x axis.
        box.Transform.Position = new Vector3(0, 40, 0);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = MathEx.Euler(0, 0, 90); // the long side now runs along y

        Assert.True(Physics3D.Raycast(new Ray(new Vector3(0, 30, 0), Vector3.UnitY), out var hit));

        // Scaled to 4, the box extends 2 either side of y = 40, so its lower face is at 38, 8
        // above the ray's start.
        Assert.Equal(8f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 38, 0), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void Rays_starting_inside_a_shape_or_pointing_away_miss_it()
    {
        // The ray starts at A's centre and passes out through its far side without a hit, so B
        // comes first.
        Assert.Equal("B", Physics3D.RaycastAll(new Ray(new Vector3(5, 0, 0), Vector3.UnitX))[0].SceneObject.Name);
        Assert.Empty(Physics3D.RaycastAll(new Ray(new Vector3(10, 0, 0), -Vector3.UnitY)));
        Assert.False(Physics3D.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX)));
        // A ray without a direction hits nothing and does not throw.
        Assert.False(Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.Zero)));
    }

    [Fact]
    public void Destroyed_colliders_are_no_longer_hit()
    {
        EngineObject.DestroyImmediate(SceneObject.Find("A"));
        // The very next cast must already miss A, without a host step in between.
        Assert.Equal("B", Physics3D.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX))[0].SceneObject.Name);
    }

    [Fact]
    public void Layers_are_known_by_name_and_as_mask_bits()
    {
        Assert.Equal(8, Layers.NameToLayer("Ground"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(2));
        Assert.Equal(-1, Layers.NameToLayer("Water"));
        Assert.Equal(string.Empty, Layers.LayerToName(31));
        // A name without a layer adds no bit, so the mask is 256 + 32 = 288.
        Assert.Equal((1 << 8) | (1 << 5), Layers.GetMask("Ground", "UI", "Nothing"));

        Layers.Table.SetName(12, "Enemies");
        Assert.Equal(1 << 12, Layers.GetMask("Enemies"));
        // Layers are bits of an int mask, so 31 is the last valid number.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Table.SetName(32, "x"));
        // Layer names belong to a host: a fresh one does not know the name added above.
        Assert.Equal(-1, new EngineHost().Context.Services.Get<LayerTable>().NameToLayer("Enemies"));
    }

    /// <summary>
    /// Leaves the collider at its default size and centre, on which the distances in the tests
    /// depend.
    /// </summary>
    private static BoxCollider Box(string name, float x, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, 0, 0);
        return obj.AddComponent<BoxCollider>();
    }

    private static SphereCollider Sphere(string name, float x, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, 0, 0);
        return obj.AddComponent<SphereCollider>();
    }
}
