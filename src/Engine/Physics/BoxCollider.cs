/*
 * A box shape that is tested in its object's local space, where it stays axis-aligned however the
 * object is turned or scaled. Cast takes the world ray into that space, lets Bounds.IntersectRay
 * find the face, then brings the point and normal back to world space. Bounds goes the other way
 * and encloses the transformed corners, so a turned box reports a larger extent than its own.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space, so it turns and scales with it.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 center;

    [Serialized]
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public override Bounds Bounds
    {
        get
        {
            var local = new Bounds(center, size);
            Span<Vector3> corners = stackalloc Vector3[8];
            var (min, max) = (local.Min, local.Max);
            for (var i = 0; i < 8; i++)
            {
                // The low three bits of i choose max over min for X, Y and Z: i = 5 (binary 101)
                // gives max X, min Y, max Z.
                corners[i] = Transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            }

            return Bounds.Enclosing(corners);
        }
    }

    internal override bool Cast(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var transform = Transform;
        var localOrigin = transform.InverseTransformPoint(ray.Origin);
        var localBox = new Bounds(center, size);
        // IntersectRay would report a hit at distance 0 here, but a ray starting inside, or
        // exactly on a face, must not hit.
        if (localBox.Contains(localOrigin))
        {
            return false;
        }

        // Subtracting two transformed points cancels the translation and leaves the direction in
        // local space.
        var localRay = new Ray(localOrigin, transform.InverseTransformPoint(ray.Origin + ray.Direction) - localOrigin);
        if (!localBox.IntersectRay(localRay, out var localDistance, out var localNormal))
        {
            return false;
        }

        var point = transform.TransformPoint(localRay.GetPoint(localDistance));
        // Scaling makes the local distance unusable in the world, so it is measured again along
        // the world ray.
        distance = Vector3.Dot(point - ray.Origin, ray.Direction);

        // Normals go through the inverse scale so they stay square to squashed faces.
        var scale = transform.LossyScale;
        // A negative scale flips the normal: local (1, 0, 0) with scale.X -2 becomes (-0.5, 0, 0),
        // and Normalize restores its length.
        var scaled = new Vector3(localNormal.X / NonZero(scale.X), localNormal.Y / NonZero(scale.Y), localNormal.Z / NonZero(scale.Z));
        normal = Vector3.Normalize(transform.TransformDirection(scaled));
        return true;
    }

    /// <summary>
    /// Keeps a flattened axis from giving 0 / 0, whose NaN would spread through the whole normal.
    /// </summary>
    private static float NonZero(float value) => value == 0 ? 1e-6f : value;
}
