using Engine.Core;

namespace Engine.Packages;

/// <summary>Resolves a resource path: the package named by its first segment, as the engine's registry resolves it, else the built-in resources.</summary>
public static class AssetLocator
{
    public static object? Find(EngineContext context, string path, Type type)
    {
        if (PackageRegistry.Of(context).Resolve(PackageNames.OfResourcePath(path)) is { IsUnloaded: false } package
            && package.LoadAsset(path.ToLowerInvariant(), type) is { } asset)
        {
            return asset;
        }

        return BuiltInResources.Of(context).Load(path, type);
    }
}
