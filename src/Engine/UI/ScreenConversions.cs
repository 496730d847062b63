using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Screen points (pixels, origin bottom-left) against layout rectangles. Without a camera — an
/// overlay canvas — world space is screen space; with one, the point is cast from the camera through
/// the screen onto the rectangle's plane.
/// </summary>
public static class ScreenConversions
{
    private const float ParallelLimit = 1e-6f;

    /// <summary>Where the screen point lands on the rectangle's plane, in world space; false when the plane is edge-on or behind the camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera, out Vector3 worldPoint) =>
        TryHitPlane(rect, screenPoint, camera, out worldPoint, out _);

    /// <summary>The screen point in the rectangle's own space (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera, out Vector2 localPoint)
    {
        if (!TryHitPlane(rect, screenPoint, camera, out var world, out _))
        {
            localPoint = Vector2.Zero;
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>World point to screen pixels; without a camera the world point's x and y are the pixels.</summary>
    public static Vector2 WorldToScreenPoint(IScreenProjector? camera, Vector3 worldPoint)
    {
        var screen = camera?.WorldToScreenPoint(worldPoint) ?? worldPoint;
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Casts the screen point onto the rectangle's plane; <paramref name="distance"/> is along the cast (from the camera, or from the screen plane).</summary>
    internal static bool TryHitPlane(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera, out Vector3 world, out float distance)
    {
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
            direction = camera.ScreenToWorldPoint(new Vector3(screenPoint, 1)) - origin;
        }

        var normal = rect.Forward;
        var along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < ParallelLimit)
        {
            world = Vector3.Zero;
            distance = 0;
            return false;
        }

        var t = Vector3.Dot(rect.Position - origin, normal) / along;
        world = origin + direction * t;
        distance = t * direction.Length();
        // An overlay is a flat sheet in screen space, so its plane counts on either side; a camera sees only ahead.
        return camera is null || t >= 0;
    }
}
