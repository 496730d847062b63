using Engine.Core;

namespace Engine.Packages;

/// <summary>Resolves a resource path: the package named by its first segment among the engine's open packages, else the built-in resources.</summary>
public static class AssetLocator
{
    public static object? Find(EngineContext context, string path, Type type)
    {
        var slash = path.Replace('\\', '/').IndexOf('/');
        var packageName = (slash < 0 ? path : path[..slash]).ToLowerInvariant();
        if (LoadedPackages.Of(context).Find(packageName) is { IsUnloaded: false } package
            && package.LoadAsset(path.ToLowerInvariant(), type) is { } asset)
        {
            return asset;
        }

        return BuiltInResources.Of(context).Load(path, type);
    }
}
