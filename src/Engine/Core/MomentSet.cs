/*
 * Reflects over a behaviour type the first time it is asked for and keeps the answer in a shared
 * concurrent cache, which the static constructor registers with ModuleReleases so that an
 * unloading module's types are dropped.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame moments a behaviour type overrides, found once per type.</summary>
internal sealed class MomentSet
{
    private static readonly ConcurrentDictionary<Type, MomentSet> cache = new();

    static MomentSet() => ModuleReleases.AddSharedTypeCache(typeof(MomentSet), Forget);

    private MomentSet(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static MomentSet Of(Type type) => cache.GetOrAdd(type, static t => new MomentSet(t));

    /// <summary>Forgets the types an unloading module brought.</summary>
    private static void Forget(Func<Type, bool> owned) => TypeKeys.Forget(cache, owned);

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetBaseDefinition goes back to the first declaration of the virtual method, so one that
        // merely hides Update with new does not count, while an override inherited from a class in
        // between does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
