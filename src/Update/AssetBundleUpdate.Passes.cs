using System.Collections;
using Engine.Core;
using Engine.Packages;
using Engine.Web;
using Manifest = ILRuntimeAdapter.UpdateManifest;

namespace ILRuntimeAdapter;

/// <summary>The loading passes (shipped, cache, remote) and the steps that load one package each.</summary>
public partial class AssetBundleUpdate
{
    /// <summary>The shipped pass: every package of the shipped manifest, each after its dependencies.</summary>
    public IEnumerator LoadLocalPackage(Manifest localManifest, Action<LoadingItem>? onUpdate, Action? onComplete, Action<string>? onException)
    {
        Package recordPackage = null!;
        yield return LoadAssetBundleManifest(onException, package => recordPackage = package);
        var record = recordPackage.LoadAsset<DependencyRecord>(PackageNames.DependencyAsset);
        if (record is null)
        {
            // The manifest lists every package anyway, dependencies first; only the extra ordering is lost.
            Logger.Error($"The package {PackageNames.DependencyPackage} holds no {PackageNames.DependencyAsset}; packages load in manifest order");
            record = new DependencyRecord(PackageNames.DependencyAsset, []);
        }

        recordPackage.Unload(false);
        HUResources.RemoveAllAssetBundle(false);
        var loading = CreateFixedLoading(localManifest.Items, onUpdate, onComplete, (entry, result) => LoadDependencies(entry, result, record, onException, localManifest));
        yield return loading.Handle();
    }

    /// <summary>
    /// Start passes the recorded manifest here when its version is at least the server's. Entries
    /// load in manifest order, with no dependency step.
    /// </summary>
    private IEnumerator LoadCachePackage(Manifest localManifest, Action<LoadingItem>? onUpdate, Action? onComplete, Action<string>? onException)
    {
        // LoadAssetBundle skips names that are already registered, so leftovers would keep the
        // cached packages from loading.
        HUResources.RemoveAllAssetBundle(false);
        var cachePath = GetCache() ?? RemoteAssetBundle;
        var loading = CreateFixedLoading(localManifest.Items, onUpdate, onComplete, (entry, result) => LoadAssetBundle(cachePath, entry.Name, localManifest.Items, result, onException));
        yield return loading.Handle();
    }

    private IEnumerator LoadDependencies(UpdateItem item, Action<Package?> result, DependencyRecord assetBundleManifest, Action<string>? onException, Manifest localManifest)
    {
        // If A needs B, A's entry loads B and then A. When B's own turn comes it is already
        // registered, so it is not loaded twice and its result is null.
        foreach (var dependency in assetBundleManifest.GetAllDependencies(item.Name))
        {
            yield return LoadAssetBundle(HUResources.AssetBundleFolder, dependency, localManifest.Items, null, onException);
        }

        yield return LoadAssetBundle(HUResources.AssetBundleFolder, item.Name, localManifest.Items, result, onException);
    }

    /// <summary>One entry of the remote pass: from the cache when its hash is unchanged, otherwise from the server.</summary>
    private IEnumerator Download(UpdateItem updateManifest, Action<Package?> callback, Action<string>? onException)
    {
        HUResources.RemoveAssetBundle(updateManifest.Name, false);
        var cachePath = GetCache() ?? RemoteAssetBundle;
        curDataSize = updateManifest.Size;
        var hash = updateManifest.GetHash();
        var startedAhead = downloadsAhead?.Reach(updateManifest);
        yield return WithRetries(Attempt);

        IEnumerator Attempt(Action succeeded)
        {
            if (InCache(updateManifest) is { } old)
            {
                Logger.Info("local cache");
                var only = new OrderedDictionary<string, UpdateItem>(StringComparer.Ordinal) { [old.Name] = old };
                yield return LoadAssetBundle(cachePath, old.Name, only, callback, onException);
                succeeded();
                yield break;
            }

            // A download started ahead is taken only when it succeeded, with the lines it logged; otherwise the
            // package is asked for again, and that attempt's lines and failure are the ones logged and reported.
            var loaded = false;
            if (startedAhead is { } ahead)
            {
                startedAhead = null;
                yield return AssetBundleLoader.LoadHashed(ahead.Request, (failure, package) =>
                {
                    if (failure is not null)
                    {
                        ahead.Lines.Drop();
                        return;
                    }

                    ahead.Lines.Release();
                    Loaded(package);
                });
                if (loaded)
                {
                    yield break;
                }
            }

            yield return AssetBundleLoader.LoadHashed(RemoteAssetBundle, updateManifest.Name, hash, (failure, package) =>
            {
                if (failure is not null)
                {
                    Report(failure, onException, fromServer: true);
                    return;
                }

                Loaded(package);
            });

            void Loaded(Package? package)
            {
                loaded = true;
                succeeded();
                HUResources.AddAssetBundle(package!);
                callback(package);
            }
        }
    }

    /// <summary>The cached manifest's entry of a package when it holds the same content: the remote pass takes that one from the cache.</summary>
    private UpdateItem? InCache(UpdateItem item) =>
        cacheManifest?.Items is { } cached && cached.TryGetValue(item.Name, out var old) && old.GetHash() == item.GetHash() ? old : null;

    /// <summary>
    /// The remote pass: the packages of <paramref name="remote"/> in order, with the next few downloads in flight
    /// ahead of the one it stands on.
    /// </summary>
    private IEnumerator LoadRemotePackage(Manifest remote, Action<LoadingItem>? onUpdate, Action? onComplete, Action<string>? onException)
    {
        var fetched = (remote.Items?.Values ?? Enumerable.Empty<UpdateItem>()).Where(item => InCache(item) is null).ToArray();
        using var ahead = new DownloadsAhead(fetched, WebSettings.Of(EngineContext.Current).DownloadsAhead, () => RemoteAssetBundle);
        downloadsAhead = ahead;
        try
        {
            var loading = CreateFixedLoading(remote.Items, onUpdate, onComplete, (entry, result) => Download(entry, result, onException));
            yield return loading.Handle();
        }
        finally
        {
            downloadsAhead = null;
        }
    }

    /// <summary>
    /// One package by a path the cache or the shipped folder can serve; whatever that path cannot
    /// deliver is fetched from the server with the same name and hash, and only a failure there is reported:
    /// for a package missing from the shipped folder, as the shipped release being incomplete.
    /// </summary>
    private IEnumerator LoadAssetBundle(string path, string packageName, OrderedDictionary<string, UpdateItem>? items, Action<Package?>? callback, Action<string>? onException)
    {
        if (HUResources.Contains(packageName))
        {
            callback?.Invoke(null);
            yield break;
        }

        if (items is null || !items.TryGetValue(packageName, out var item))
        {
            Logger.Error($"The package '{packageName}' is needed but its manifest does not list it; it is left out");
            callback?.Invoke(null);
            yield break;
        }

        var hash = item.GetHash();
        var atServer = path == RemoteAssetBundle;
        string? missingShipped = null;
        yield return WithRetries(Attempt);

        IEnumerator Attempt(Action succeeded) => AssetBundleLoader.LoadHashed(atServer ? RemoteAssetBundle : path, packageName, hash, (failure, package) =>
        {
            if (failure is null)
            {
                succeeded();
                HUResources.AddAssetBundle(package!);
                callback?.Invoke(package);
                return;
            }

            if (atServer)
            {
                Report(failure, onException, fromServer: true, missingShipped);
                return;
            }

            Logger.Error(failure.Text);
            missingShipped = path == HUResources.AssetBundleFolder ? MissingFile(Path.Combine(path, packageName)) : null;
            atServer = true;
        });
    }

    /// <summary>The shipped dependency record's package; it is not registered. Any failure to read it is the shipped release's.</summary>
    private IEnumerator LoadAssetBundleManifest(Action<string>? onException, Action<Package> callback)
    {
        yield return WithRetries(succeeded => AssetBundleLoader.LoadAssetBundleManifest(HUResources.AssetBundleFolder, (error, package) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                if (MissingFile(Path.Combine(HUResources.AssetBundleFolder, PackageNames.DependencyPackage)) is { } missing)
                {
                    ReportIncomplete(missing, null, onException);
                    return;
                }

                Logger.Error(error);
                Fail(UpdateFailureKind.IncompleteShippedRelease, error, onException);
                return;
            }

            succeeded();
            callback(package!);
        }));
    }

    private FixedLoading<UpdateItem, Package?> CreateFixedLoading(
        OrderedDictionary<string, UpdateItem>? dictionary,
        Action<LoadingItem>? onUpdate,
        Action? onComplete,
        OnHandle<UpdateItem, Package?> onHandle)
    {
        // OnHandle has to be set before the first AddItem, which stores the current handler with
        // each job.
        var loading = new FixedLoading<UpdateItem, Package?>
        {
            OnComplete = onComplete,
            OnUpdate = (_, _, loadingItem) => onUpdate?.Invoke(loadingItem),
            OnHandle = onHandle,
        };
        foreach (var entry in dictionary?.Values ?? Enumerable.Empty<UpdateItem>())
        {
            // The size is the job's weight: the queue sums the weights into TotalRate and reports
            // each one as Rate when its job ends.
            loading.AddItem(entry, () => entry.Size);
        }

        return loading;
    }
}
