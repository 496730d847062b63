using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop.Drawing;

/// <summary>
/// The matrix that takes world points to the sprite batch's pixel space (origin top-left, y down)
/// as a camera sees them, matching the camera's own screen-point conversions. Its
/// depth row gives the [0, w] clip range between the near and far planes that the shaders expect,
/// and perspective cameras put the view distance in w, so the GPU divides it out per vertex.
/// An orthographic view is moved to whole pixels: the world's origin lands on a pixel corner, so
/// whatever lies on the world's pixel grid (tiles, sprites at whole-pixel positions) keeps its edges on
/// pixel edges and its texels on pixel centres wherever the camera rests, rather than reading between
/// texels whenever the camera stops at a fraction of a pixel. The view moves by under half a pixel.
/// </summary>
internal static class CameraTransform
{
    public static Matrix4x4 WorldToPixels(Camera camera, int width, int height)
    {
        var transform = camera.Transform;
        var view = Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.Rotation));
        var toPixels = view * Projection(camera, width, height);
        if (camera.Orthographic)
        {
            toPixels.M41 = MathF.Round(toPixels.M41);
            toPixels.M42 = MathF.Round(toPixels.M42);
        }

        return toPixels;
    }

    private static Matrix4x4 Projection(Camera camera, int width, int height)
    {
        var near = camera.NearClipPlane;
        var far = camera.FarClipPlane;
        var depthRange = far - near;
        if (camera.Orthographic)
        {
            var halfHeight = camera.OrthographicSize;
            var halfWidth = halfHeight * camera.Aspect;
            return new Matrix4x4(
                width / (2f * halfWidth), 0, 0, 0,
                0, -height / (2f * halfHeight), 0, 0,
                0, 0, 1f / depthRange, 0,
                width / 2f, height / 2f, -near / depthRange, 1);
        }

        var slope = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad / 2f);
        return new Matrix4x4(
            width / (2f * slope * camera.Aspect), 0, 0, 0,
            0, -height / (2f * slope), 0, 0,
            width / 2f, height / 2f, far / depthRange, 1,
            0, 0, -far * near / depthRange, 0);
    }
}
