using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A shape that rays can hit, placed by its object's transform. Only enabled colliders on active
/// objects take part. A ray that starts inside a shape does not hit that shape.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Its extent in world space now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Where the ray first enters the shape, at a world distance along the ray.</summary>
    internal abstract bool Cast(Ray ray, out float distance, out Vector3 normal);

    internal override void OnAttached() => PhysicsWorld.Of(OwnerContext).Add(this);

    internal override void OnDetached() => PhysicsWorld.Of(OwnerContext).Remove(this);
}
