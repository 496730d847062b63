/*
 * Answers ray queries by having the current engine's PhysicsWorld collect the hits in no set
 * order, then picking the nearest or sorting them all. The other overloads only build the ray or
 * drop the hit. A zero direction, or a negative or NaN maxDistance, finds nothing.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Ray queries against the colliders of the current engine.</summary>
public static class Physics3D
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// All 32 bits set, so "Ignore Raycast" is included.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Each thread has its own list, reused so that Raycast need not allocate one per call. It is
    /// created on first use because an initializer would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<RaycastHit>? scratch;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = scratch ??= new();
        hits.Clear();
        World.Cast(ray, maxDistance, layerMask, hits);
        hit = default;
        foreach (var candidate in hits)
        {
            // A null Collider marks that nothing is chosen yet. Of hits at equal distance, the
            // first collected stays.
            if (hit.Collider is null || candidate.Distance < hit.Distance)
            {
                hit = candidate;
            }
        }

        // Emptying the list keeps its capacity but drops the references to colliders, which would
        // otherwise be held until the thread's next query.
        hits.Clear();
        return hit.Collider is not null;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit within <paramref name="maxDistance"/> on the masked layers, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        World.Cast(ray, maxDistance, layerMask, hits);
        // The sort is unstable, so hits at equal distance come in no guaranteed order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>
    /// Looked up on each query, so a change of the current engine takes effect at once.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Of(EngineContext.Current);
}
