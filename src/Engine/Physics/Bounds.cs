/*
 * Stores a box as centre and size and derives its corners on each access. Enclosing builds a box
 * around points, while Contains and IntersectRay answer queries against the corners. Nothing
 * checks the size: a negative component puts Min above Max on that axis, and Contains is then
 * false for every point.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    // Halving as a product: the same value as dividing by two, without a division.
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The smallest box holding all the points.</summary>
    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("at least one point is needed", nameof(points));
        }

        // Starting from the first point, not from zero, keeps the origin out of the box unless the
        // points reach it.
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        return FromMinMax(min, max);
    }

    /// <summary>
    /// The faces belong to the box, so a point exactly on one is contained.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Where the ray enters the box (slab test). A ray starting inside reports distance 0 and the
    /// normal of no face.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        var min = Min;
        var max = Max;
        // The ray is inside the box between the latest entry and the earliest exit over the three
        // axes.
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        normal = Vector3.Zero;
        distance = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = ray.Origin[axis];
            var direction = ray.Direction[axis];
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(direction) < 1e-12f)
            {
                if (origin < min[axis] || origin > max[axis])
                {
                    return false;
                }

                continue;
            }

            // For a slab from -1 to 1, an origin at 5 and direction -1 give near 6 and far 4; the
            // swap makes them 4 and 6, and the sign turns to +1 because the ray enters by the max
            // face.
            var near = (min[axis] - origin) / direction;
            var far = (max[axis] - origin) / direction;
            var sign = -1f;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1f;
            }

            if (near > enter)
            {
                enter = near;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }

            exit = MathF.Min(exit, far);
            // It misses if it leaves one slab before entering another, or if the box lies wholly
            // behind the origin.
            if (enter > exit || exit < 0)
            {
                return false;
            }
        }

        if (enter < 0)
        {
            normal = Vector3.Zero;
        }

        // The distance is in multiples of ray.Direction as given, so it is a length only for a
        // unit direction.
        distance = MathF.Max(enter, 0);
        return true;
    }
}
