using Engine.Core;
using Engine.Packages;
using Engine.Platform;

/// <summary>
/// The logic's registry of loaded packages, by the static names it calls: a facade over the current
/// engine's <see cref="PackageRegistry"/>, as <c>Input</c> is over the input state. A resource path names
/// its package by its first segment, lower-cased ("prefab_p/UI/Bag" is in "prefab_p"), and the asset by
/// the whole path, lower-cased: the release process names every asset after its package. Registering a
/// package under a name already taken replaces the entry and leaves the replaced package loaded; removing
/// one unloads it. Any thread may use it; the packages' own loading stays on the main thread.
/// </summary>
public static class HUResources
{
    /// <summary>The suffix every package name carries by convention ("prefab_p", "scripts_p").</summary>
    public const string PackageSuffix = "_p";

    private const string ShippedPackagesFolder = "AssetBundles";

    /// <summary>The folder of the packages shipped with the application.</summary>
    public static string AssetBundleFolder => Path.Combine(Application.StreamingAssetsPath, ShippedPackagesFolder);

    private static PackageRegistry Registry => PackageRegistry.Current;

    /// <summary>Registers a package under its own name, replacing (without unloading) one of the same name.</summary>
    public static void AddAssetBundle(Package assetBundle)
    {
        ArgumentNullException.ThrowIfNull(assetBundle);
        LogRegistered(assetBundle);
        Registry.Register(assetBundle);
    }

    public static void AddRangeAssetBundle(Package[] assetBundles)
    {
        ArgumentNullException.ThrowIfNull(assetBundles);
        foreach (var assetBundle in assetBundles)
        {
            AddAssetBundle(assetBundle);
        }
    }

    /// <summary>The line a registration logs: the launcher repeats it for each package its module starts with.</summary>
    internal static void LogRegistered(Package package) => Logger.Info("cached assetBundle -> " + package.Name);

    /// <summary>Every registered package, in registration order; the registry is left as it is.</summary>
    public static Package[] Backup() => Registry.Snapshot();

    /// <summary>Unregisters and unloads a package; <paramref name="isUnload"/> also destroys the assets taken from it.</summary>
    public static void RemoveAssetBundle(string name, bool isUnload) => Registry.Remove(name, isUnload);

    public static void RemoveAllAssetBundle(bool isUnload) => Registry.RemoveAll(isUnload);

    public static bool Contains(string name) => Registry.Contains(name);

    public static T? Load<T>(string path)
        where T : class
    {
        var package = ParsePath(path);
        if (package is null)
        {
            Logger.Error("Load " + path + " Failed");
            return null;
        }

        return package.LoadAsset<T>(path.ToLowerInvariant());
    }

    public static EngineObject? Load(string path) => Load<EngineObject>(path);

    /// <summary>Every asset of the type whose lower-cased name is longer than the path and contains it.</summary>
    public static T[]? LoadAll<T>(string path)
        where T : class
    {
        var package = ParsePath(path);
        if (package is null)
        {
            return null;
        }

        var lowered = path.ToLowerInvariant();
        var found = new List<T>();
        foreach (var assetName in package.AssetNames)
        {
            var name = assetName.ToLowerInvariant();
            if (name.Length > lowered.Length && name.Contains(lowered, StringComparison.Ordinal) && Load<T>(name) is { } asset)
            {
                found.Add(asset);
            }
        }

        return found.ToArray();
    }

    public static EngineObject[]? LoadAll(string path) => LoadAll<EngineObject>(path);

    /// <summary>All assets of the type in the package registered under exactly that name; none when there is no such package.</summary>
    public static EngineObject[]? LoadAllAssets(string assetBundleName, Type type) =>
        Registered(assetBundleName)?.LoadAllAssets(type).OfType<EngineObject>().ToArray();

    public static EngineObject[]? LoadAllAssets(string assetBundleName) => LoadAllAssets(assetBundleName, typeof(EngineObject));

    public static T[]? LoadAllAssets<T>(string assetBundleName)
        where T : class => Registered(assetBundleName)?.LoadAllAssets<T>();

    public static EngineObject[]? LoadAssetWithSubAssets(string path, Type type) =>
        ParsePath(path)?.LoadAssetWithSubAssets(path, type).OfType<EngineObject>().ToArray();

    public static EngineObject[]? LoadAssetWithSubAssets(string path) => LoadAssetWithSubAssets(path, typeof(EngineObject));

    public static T[]? LoadAssetWithSubAssets<T>(string path)
        where T : class => ParsePath(path)?.LoadAssetWithSubAssets<T>(path);

    private static Package? ParsePath(string path)
    {
        var name = PackageNames.OfResourcePath(path);
        if (name.Length == 0)
        {
            return null;
        }

        if (Registered(name) is { } package)
        {
            return package;
        }

        Logger.Error(name + " Package Not Found(" + path + ")");
        return null;
    }

    private static Package? Registered(string name) => Registry.Find(name);
}
