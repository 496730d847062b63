using System.Runtime.Loader;

namespace Engine.Core;

/// <summary>
/// The one way anything above the engine's own scene and frame lists lets go of an unloading module:
/// a process-wide holder (a per-type cache, a static slot or pool) adds its release once, when it is
/// first used, naming itself as the holder; a per-engine service adds its release when it is made.
/// What was never made holds nothing, so nothing is missed. The module runtime runs them all as a module
/// unloads. Any thread may add; releases run on the main thread.
/// </summary>
public sealed class ModuleReleases
{
    private static readonly Lock SharedGate = new();
    private static (Type Holder, Action<AssemblyLoadContext> Release)[] shared = [];

    private readonly Lock gate = new();
    private Action<AssemblyLoadContext>[] releases = [];

    public static ModuleReleases Of(EngineContext context) => context.Services.Get<ModuleReleases>();

    /// <summary>Adds how the process-wide <paramref name="holder"/> lets go of a module.</summary>
    public static void AddShared(Type holder, Action<AssemblyLoadContext> release)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(release);
        lock (SharedGate)
        {
            shared = [.. shared, (holder, release)];
        }
    }

    /// <summary>Adds a process-wide per-type cache's forgetting of the types a module owns.</summary>
    public static void AddSharedTypeCache(Type holder, Action<Func<Type, bool>> forget)
    {
        ArgumentNullException.ThrowIfNull(forget);
        AddShared(holder, module => forget(type => ModuleOwnership.Owns(module, type)));
    }

    /// <summary>Whether the process-wide <paramref name="holder"/> has added its release.</summary>
    public static bool IsSharedHolder(Type holder) => Array.Exists(Volatile.Read(ref shared), entry => entry.Holder == holder);

    /// <summary>Adds how one of this engine's parts lets go of a module.</summary>
    public void Add(Action<AssemblyLoadContext> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        lock (gate)
        {
            releases = [.. releases, release];
        }
    }

    /// <summary>
    /// Runs every release added so far for <paramref name="module"/>. A holder that is itself of the module
    /// (a pool of a generic type over one of its types) goes with its release: the list would root it.
    /// </summary>
    public void Release(AssemblyLoadContext module)
    {
        ArgumentNullException.ThrowIfNull(module);
        foreach (var (_, release) in Volatile.Read(ref shared))
        {
            release(module);
        }

        lock (SharedGate)
        {
            shared = Array.FindAll(shared, entry => !ModuleOwnership.Owns(module, entry.Holder) && !ModuleOwnership.Owns(module, entry.Release));
        }

        foreach (var release in Volatile.Read(ref releases))
        {
            release(module);
        }

        lock (gate)
        {
            releases = Array.FindAll(releases, release => !ModuleOwnership.Owns(module, release));
        }
    }
}
