/*
 * Checks the camera's conversions between world, screen and viewport points, its aspect handling
 * and the choice of the main camera. Expected values assume the host's starting screen of 1280 by
 * 720, unless a test resizes it through ScreenSettings. The Z of a converted point is its distance
 * along the view direction, which lets the reverse conversion recover the world point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private readonly EngineHost host = new();

    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        // orthographic, yaw, pitch, roll
        { true, 0, 0, 0 },
        { true, 30, -20, 45 },
        { false, 0, 0, 0 },
        { false, -40, 65, 10 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_screen_and_viewport_points_round_trip(bool orthographic, float yaw, float pitch, float roll)
    {
        var camera = MakeCamera(orthographic);
        camera.Transform.Position = new Vector3(3, -2, -10);
        // Euler takes pitch first, while the data rows list yaw first.
        camera.Transform.Rotation = MathEx.Euler(pitch, yaw, roll);
        // Lies 12 units ahead, 1.5 right and 2 down in the camera's own axes, so its screen depth
        // must be 12 whatever the rotation.
        var world = camera.Transform.Position + camera.Transform.Forward * 12 + camera.Transform.Right * 1.5f - camera.Transform.Up * 2;

        var screen = camera.WorldToScreenPoint(world);
        var viewport = camera.WorldToViewportPoint(world);

        AssertNear(world, camera.ScreenToWorldPoint(screen));
        AssertNear(world, camera.ViewportToWorldPoint(viewport));
        AssertNear(viewport, camera.ScreenToViewportPoint(screen));
        Assert.Equal(12f, screen.Z, 3);
        var ray = camera.ScreenPointToRay(screen);
        // Projects the point onto the ray; walking that far along it returns to the point only if
        // the ray really passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        AssertNear(world, ray.GetPoint(along));
    }

    [Fact]
    public void An_orthographic_view_spans_its_size_times_the_screen_aspect()
    {
        var camera = MakeCamera(orthographic: true);
        camera.Transform.Position = new Vector3(0, 0, -10);

        Assert.Equal(16f / 9f, camera.Aspect, 5);
        AssertNear(new Vector3(640, 360, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // The view reaches 5 units up from its centre and 5 × 16/9, about 8.89, to the side, so
        // this point is the top right corner of the screen.
        AssertNear(new Vector3(1280, 720, 10), camera.WorldToScreenPoint(new Vector3(5 * 16f / 9f, 5, 0)));
        AssertNear(new Vector3(-5 * 16f / 9f, -5, 0), camera.ScreenToWorldPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void A_perspective_view_widens_with_distance_and_follows_the_screen_size()
    {
        var camera = MakeCamera(orthographic: false);
        camera.FieldOfView = 90;
        host.Context.Services.Get<ScreenSettings>().SetSize(800, 800);

        // At 90 degrees the half extent equals the distance, as tan 45° is 1, so (10, 10) at depth
        // 10 and (20, 20) at depth 20 both hit the top right corner.
        AssertNear(new Vector3(1, 1, 10), camera.WorldToViewportPoint(new Vector3(10, 10, 10)));
        AssertNear(new Vector3(1, 1, 20), camera.WorldToViewportPoint(new Vector3(20, 20, 20)));
        Assert.Equal(1f, camera.Aspect);

        camera.Aspect = 2;
        // Aspect 2 doubles the half width to 20 at depth 10, so x = 10 gives 0.5 + 10 / 40 = 0.75.
        AssertNear(new Vector3(0.75f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(10, 0, 10)));
        camera.ResetAspect();
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void A_ray_through_the_screen_centre_runs_along_the_view()
    {
        var camera = MakeCamera(orthographic: false);
        camera.Transform.Rotation = MathEx.Euler(65, 0, 0);

        var ray = camera.ScreenPointToRay(new Vector3(640, 360, 0));

        AssertNear(camera.Transform.Forward, ray.Direction);
        // The camera stands at the world origin, so the ray's start is simply the forward vector
        // scaled to the near plane.
        AssertNear(camera.Transform.Forward * camera.NearClipPlane, ray.Origin);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it()
    {
        var other = MakeCamera(orthographic: true);
        Assert.Null(Camera.Main);

        var first = MakeCamera(orthographic: true);
        first.Tag = Camera.MainCameraTag;
        var second = MakeCamera(orthographic: true);
        second.Tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(Camera.Main);
        // Disabling a camera leaves it in the render world's list, and only destroying its object
        // removes it.
        Assert.Equal([other, first], RenderWorld.Of(host.Context).Cameras);
    }

    private static Camera MakeCamera(bool orthographic)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
