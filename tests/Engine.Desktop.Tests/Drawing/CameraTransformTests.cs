/*
 * Compares two projection paths on a 640 by 360 screen. Each case sets up a camera on a fresh host
 * and asks for its world-to-pixel matrix, then sends three world points through both that matrix
 * and the camera's own conversion. The results must agree to two decimals once the vertical axis
 * is flipped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Drawing;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Drawing;

/// <summary>The GPU's world-to-pixel matrix must put every point where the camera's own conversion says it is.</summary>
public sealed class CameraTransformTests
{
    /// <summary>
    /// Each row gives the projection, the roll in degrees, an aspect override and the position; a
    /// null aspect leaves the camera's aspect unassigned.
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
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180);
        if (aspect is { } a)
        {
            camera.Aspect = a;
        }

        var matrix = CameraTransform.WorldToPixels(camera, 640, 360);

        foreach (var world in (Vector3[])[new(0, 0, 0), new(1.5f, -0.5f, 2), new(-2, 1, 20)])
        {
            // Dividing by W turns the result into pixels. The matrix counts Y down from the top
            // and the camera counts up from the bottom, so a camera Y of 100 must match 260.
            var clip = Vector4.Transform(new Vector4(world, 1), matrix);
            var expected = camera.WorldToScreenPoint(world);
            Assert.Equal(expected.X, clip.X / clip.W, 2);
            Assert.Equal(360 - expected.Y, clip.Y / clip.W, 2);
            Assert.InRange(clip.Z / clip.W, 0, 1);
        }
    }
}
