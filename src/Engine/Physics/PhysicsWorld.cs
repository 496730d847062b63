using Engine.Core;

namespace Engine.Physics;

/// <summary>The colliders of one engine.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();

    public static PhysicsWorld Of(EngineContext context) => context.Services.Get<PhysicsWorld>();

    /// <summary>Drops the colliders <paramref name="stray"/> names (objects of an unloading module outside every scene).</summary>
    internal void ReleaseModule(Func<Component, bool> stray) => colliders.RemoveAll(c => stray(c));

    public void Add(Collider collider) => colliders.Add(collider);

    public void Remove(Collider collider) => colliders.Remove(collider);

    /// <summary>Every hit of the ray within the distance on the masked layers, in no particular order.</summary>
    public void Cast(Ray ray, float maxDistance, int layerMask, List<RaycastHit> hits)
    {
        if (ray.Direction == default || !(maxDistance >= 0))
        {
            return;
        }

        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << (collider.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            if (collider.Cast(ray, out var distance, out var normal) && distance <= maxDistance)
            {
                hits.Add(new RaycastHit(ray.GetPoint(distance), normal, distance, collider));
            }
        }
    }
}
