using Engine.Core;

namespace Engine.Packages;

/// <summary>The packages an engine has open, so references between packages resolve without a registry of the launcher's.</summary>
internal sealed class LoadedPackages
{
    private readonly List<Package> packages = new();

    private LoadedPackages(EngineContext context) => ModuleReleases.Of(context).Add(ReleaseModule);

    public static LoadedPackages Of(EngineContext context) => context.Services.GetOrAdd(context, static c => new LoadedPackages(c));

    public void Add(Package package)
    {
        lock (packages)
        {
            packages.Add(package);
        }
    }

    public void Remove(Package package)
    {
        lock (packages)
        {
            packages.Remove(package);
        }
    }

    /// <summary>Has every open package forget the assets it decoded with an unloading module's types.</summary>
    public void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        lock (packages)
        {
            foreach (var package in packages)
            {
                package.ForgetDecoded(module);
            }
        }
    }

    /// <summary>The most recently opened package of that name.</summary>
    public Package? Find(string name)
    {
        lock (packages)
        {
            return packages.FindLast(p => string.Equals(p.Name, name, StringComparison.Ordinal));
        }
    }
}
