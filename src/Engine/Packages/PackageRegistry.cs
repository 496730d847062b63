using Engine.Core;

namespace Engine.Packages;

/// <summary>
/// The packages of one engine: those registered by name (what the logic's resource lookups and the
/// launcher go through) and every package the engine has open. A name resolves to the package
/// registered under it; a reference between packages to a name nobody registered goes to the most
/// recently opened package of that name. One rule for what a registration does to the package it
/// replaces: nothing — the replaced package stays loaded, as do the assets taken from it, and it is
/// unloaded only when it is removed by name (or with all of them) or its opener unloads it. Locked:
/// any thread may register and look up; the packages' own loading stays on the main thread.
/// </summary>
public sealed class PackageRegistry
{
    private readonly Lock gate = new();

    // Keyed by the name the package itself carries, never by a name a caller gave; enumerated in registration order.
    private readonly Dictionary<string, Package> registered = new(StringComparer.Ordinal);
    private readonly List<Package> open = new();

    private PackageRegistry(EngineContext context) => ModuleReleases.Of(context).Add(ReleaseModule);

    public static PackageRegistry Current => Of(EngineContext.Current);

    public static PackageRegistry Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrAdd(context, static c => new PackageRegistry(c));
    }

    /// <summary>Registers a package under its own name; one registered under that name before is replaced and stays loaded.</summary>
    public void Register(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        lock (gate)
        {
            registered[package.Name] = package;
        }
    }

    /// <summary>Unregisters and unloads the package registered under exactly that name, if any; <paramref name="unloadAssets"/> also destroys the assets taken from it.</summary>
    public void Remove(string name, bool unloadAssets)
    {
        Package? package;
        lock (gate)
        {
            registered.Remove(name, out package);
        }

        package?.Unload(unloadAssets);
    }

    /// <summary>Unregisters and unloads every registered package.</summary>
    public void RemoveAll(bool unloadAssets)
    {
        Package[] packages;
        lock (gate)
        {
            packages = [.. registered.Values];
            registered.Clear();
        }

        foreach (var package in packages)
        {
            package.Unload(unloadAssets);
        }
    }

    public bool Contains(string name)
    {
        lock (gate)
        {
            return registered.ContainsKey(name);
        }
    }

    /// <summary>The package registered under exactly that name, or null.</summary>
    public Package? Find(string name)
    {
        lock (gate)
        {
            return registered.GetValueOrDefault(name);
        }
    }

    /// <summary>Every registered package, in registration order; the registry is left as it is.</summary>
    public Package[] Snapshot()
    {
        lock (gate)
        {
            return [.. registered.Values];
        }
    }

    /// <summary>The open package a reference to <paramref name="name"/> goes to: the registered one, else the most recently opened; null when none is open.</summary>
    public Package? Resolve(string name)
    {
        lock (gate)
        {
            return registered.GetValueOrDefault(name) is { IsUnloaded: false } package
                ? package
                : open.FindLast(p => string.Equals(p.Name, name, StringComparison.Ordinal));
        }
    }

    internal void Opened(Package package)
    {
        lock (gate)
        {
            open.Add(package);
        }
    }

    internal void Closed(Package package)
    {
        lock (gate)
        {
            open.Remove(package);
        }
    }

    /// <summary>Has every open package forget the assets it decoded with an unloading module's types.</summary>
    private void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        lock (gate)
        {
            foreach (var package in open)
            {
                package.ForgetDecoded(module);
            }
        }
    }
}
