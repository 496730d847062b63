using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using Engine.Core;
using Engine.Modules;

namespace Engine.Content;

/// <summary>
/// Finds the component type a prefab names: by full name (or a unique simple name) in the engine's
/// loaded logic modules first, then in the player's own assemblies, loading referenced assemblies that
/// were not needed yet (a prefab may be the first user of a runtime-library type).
/// </summary>
public static class ComponentTypes
{
    /// <summary>
    /// Shared by all engines in the process. Module types are left out and looked up afresh on each
    /// call, and misses are not stored, so a later call searches again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type> playerTypes = new(StringComparer.Ordinal);

    internal static Type? Resolve(EngineContext context, string name)
    {
        var fromModule = ModuleRuntime.Of(context).FindType(name);
        return IsComponent(fromModule) ? fromModule : InApplication(name);
    }

    /// <summary>
    /// The component type <paramref name="name"/> names (a full name, or a simple one without a dot) in the
    /// application's own assemblies — those loaded and those they reference — leaving logic modules aside;
    /// null when none does. The release tool asks it of its own assemblies, the engine and the runtime library.
    /// </summary>
    public static Type? InApplication(string name)
    {
        if (playerTypes.TryGetValue(name, out var known))
        {
            return known;
        }

        var found = SearchPlayer(name);
        if (found is not null)
        {
            playerTypes.TryAdd(name, found);
        }

        return found;
    }

    private static bool IsComponent(Type? type) => type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract;

    private static Type? SearchPlayer(string name)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Queue<Assembly>(AssemblyLoadContext.Default.Assemblies);
        while (pending.TryDequeue(out var assembly))
        {
            // Assemblies can refer to each other in circles or be queued twice through different
            // referrers; the full name lets each be searched once, so the loop ends.
            if (!seen.Add(assembly.FullName ?? string.Empty))
            {
                continue;
            }

            var type = FindIn(assembly, name);
            if (type is not null)
            {
                return type;
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // References are loaded only after their referrer had no match, so a hit leaves
                // the rest of the graph unloaded.
                if (!seen.Contains(reference.FullName) && TryLoad(reference) is { } referenced)
                {
                    pending.Enqueue(referenced);
                }
            }
        }

        return null;
    }

    private static Type? FindIn(Assembly assembly, string name)
    {
        if (assembly.IsDynamic)
        {
            return null;
        }

        // Matches the full name exactly, and finds non-public types too, unlike the simple-name
        // search below.
        var type = assembly.GetType(name, throwOnError: false);
        if (IsComponent(type))
        {
            return type;
        }

        // A dot means a namespace was given, so comparing simple names could not match.
        if (name.Contains('.'))
        {
            return null;
        }

        try
        {
            return assembly.GetExportedTypes().FirstOrDefault(t => t.Name == name && IsComponent(t));
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or FileNotFoundException or NotSupportedException)
        {
            // Listing exported types can fail when a dependency is missing; null lets the search
            // go on with the next assembly.
            return null;
        }
    }

    private static Assembly? TryLoad(AssemblyName reference)
    {
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(reference);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
