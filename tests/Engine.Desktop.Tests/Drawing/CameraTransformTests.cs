/*
 * Compares the matrix from CameraTransform.WorldToPixels with Camera.WorldToScreenPoint, which
 * serves as the reference, without opening a window. One theory projects a few points through
 * upright, turned, orthographic and perspective cameras. The other checks that the world's origin
 * lands exactly on a whole pixel under an orthographic camera resting at a fraction of one. Both
 * set the engine's screen to the size the matrix is built for, because the reference call takes no
 * size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Drawing;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Drawing;

/// <summary>
/// The GPU's world-to-pixel matrix must put every point where the camera's own conversion says it is,
/// an orthographic view moved onto whole pixels by under half of one.
/// </summary>
public sealed class CameraTransformTests
{
    /// <summary>
    /// The explicit aspects, 2 and 1.5, differ from the screen's 640 / 360 = 1.78, so a matrix that
    /// ignored the camera's own aspect would miss.
    /// </summary>
    public static TheoryData<bool, float, float?, Vector3> Cameras => new()
    {
        { true, 0, null, new Vector3(0, 0, -10) },
        { true, 30, 2f, new Vector3(1, -2, -5) },
        { false, 0, null, new Vector3(0, 0, -10) },
        { false, -45, 1.5f, new Vector3(3, 1, -8) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_points_land_on_the_pixels_the_camera_projects_them_to(bool orthographic, float roll, float? aspect, Vector3 position)
    {
        var host = new EngineHost();
        host.Context.Services.Get<ScreenSettings>().SetSize(640, 360);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        // The right-hand factor applies first: the roll about Z, then a yaw of 0.2 radians about
        // Y.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180);
        if (aspect is { } a)
        {
            camera.Aspect = a;
        }

        var matrix = CameraTransform.WorldToPixels(camera, 640, 360);

        foreach (var world in (Vector3[])[new(0, 0, 0), new(1.5f, -0.5f, 2), new(-2, 1, 20)])
        {
            var clip = Vector4.Transform(new Vector4(world, 1), matrix);
            var expected = camera.WorldToScreenPoint(world);
            var tolerance = orthographic ? 0.5f : 0.01f;
            Assert.InRange(clip.X / clip.W - expected.X, -tolerance, tolerance);
            // WorldToScreenPoint counts y up from the bottom and the matrix counts it down from
            // the top, hence 360 minus y.
            Assert.InRange(clip.Y / clip.W - (360 - expected.Y), -tolerance, tolerance);
            Assert.InRange(clip.Z / clip.W, 0, 1);
        }
    }

    public static TheoryData<Vector3, float, int, int> RestingViews => new()
    {
        // camera position, orthographic size, screen width, height
        { new Vector3(0.1234f, -0.0567f, -10), 1.8f, 640, 360 },
        { new Vector3(-3.3333f, 2.2111f, -10), 2.2f, 640, 360 },
        { new Vector3(7.77f, 0.01f, -4), 3.6f, 1023, 611 },
    };

    [Theory]
    [MemberData(nameof(RestingViews))]
    public void An_orthographic_view_puts_the_world_pixel_grid_on_whole_pixels_wherever_the_camera_rests(Vector3 position, float size, int width, int height)
    {
        var host = new EngineHost();
        host.Context.Services.Get<ScreenSettings>().SetSize(width, height);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.Position = position;

        var matrix = CameraTransform.WorldToPixels(camera, width, height);

        var origin = Vector4.Transform(new Vector4(0, 0, 0, 1), matrix);
        // Compared without tolerance: in the first view, at 360 / 3.6 = 100 pixels a unit, the
        // origin would fall unsnapped at (307.66, 174.33).
        Assert.Equal((MathF.Round(origin.X), MathF.Round(origin.Y)), (origin.X, origin.Y));
        var expected = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.InRange(origin.X - expected.X, -0.5f, 0.5f);
        Assert.InRange(origin.Y - (height - expected.Y), -0.5f, 0.5f);
    }
}
