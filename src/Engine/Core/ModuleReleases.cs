using System.Runtime.Loader;

namespace Engine.Core;

/// <summary>
/// How the parts of the engine that sit above the module runtime let go of an unloading module: a
/// per-type cache shared by the process adds its forgetting once, when it is first used; a per-engine
/// part adds its release when it is made. What was never made holds nothing, so nothing is missed.
/// The module runtime runs them all as a module unloads. Any thread may add; releases run on the main thread.
/// </summary>
public sealed class ModuleReleases
{
    private static readonly Lock SharedGate = new();
    private static Action<Func<Type, bool>>[] shared = [];

    private readonly Lock gate = new();
    private Action<AssemblyLoadContext>[] releases = [];

    public static ModuleReleases Of(EngineContext context) => context.Services.Get<ModuleReleases>();

    /// <summary>Adds a process-wide per-type cache's forgetting of the types a module owns.</summary>
    public static void AddShared(Action<Func<Type, bool>> forget)
    {
        ArgumentNullException.ThrowIfNull(forget);
        lock (SharedGate)
        {
            shared = [.. shared, forget];
        }
    }

    /// <summary>Adds how one of this engine's parts lets go of a module.</summary>
    public void Add(Action<AssemblyLoadContext> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        lock (gate)
        {
            releases = [.. releases, release];
        }
    }

    /// <summary>Runs every forgetting and release added so far for <paramref name="module"/>.</summary>
    public void Release(AssemblyLoadContext module)
    {
        ArgumentNullException.ThrowIfNull(module);
        bool Owned(Type type) => ModuleOwnership.Owns(module, type);
        foreach (var forget in Volatile.Read(ref shared))
        {
            forget(Owned);
        }

        foreach (var release in Volatile.Read(ref releases))
        {
            release(module);
        }
    }
}
