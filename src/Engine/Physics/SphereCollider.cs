/*
 * Tests rays against a sphere in world space, deriving centre and radius from the transform on
 * each use, so no cached value can go stale.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local space); its radius grows with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized]
    private Vector3 center;

    [Serialized]
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(2 * WorldRadius));

    private Vector3 WorldCenter => Transform.TransformPoint(center);

    private float WorldRadius
    {
        get
        {
            // Abs keeps the radius positive under mirroring: radius 0.5 at scale (-3, 1, 2) gives
            // 1.5.
            var scale = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    internal override bool Cast(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var sphereCenter = WorldCenter;
        var r = WorldRadius;
        var offset = ray.Origin - sphereCenter;
        var along = Vector3.Dot(offset, ray.Direction);
        var outside = offset.LengthSquared() - r * r;
        if (outside <= 0)
        {
            return false;
        }

        // Solves t² + 2·along·t + outside = 0, which assumes a unit-length direction; along -5 and
        // outside 24 give discriminant 1, distance 4.
        var discriminant = along * along - outside;
        if (discriminant < 0)
        {
            return false;
        }

        distance = -along - MathF.Sqrt(discriminant);
        // With the origin outside, both roots share a sign, so a negative nearer root puts the
        // whole sphere behind the ray.
        if (distance < 0)
        {
            return false;
        }

        normal = Vector3.Normalize(ray.GetPoint(distance) - sphereCenter);
        return true;
    }
}
