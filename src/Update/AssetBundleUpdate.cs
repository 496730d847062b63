using System.Collections;
using Engine.Core;
using Engine.Packages;
using Engine.Platform;
using Engine.Storage;
using Manifest = ILRuntimeAdapter.UpdateManifest;

namespace ILRuntimeAdapter;

/// <summary>
/// The update driver. <see cref="Start"/> fetches the remote and the shipped manifest, compares their
/// versions with the manifest recorded after the last complete update (the preference "Version") and
/// loads every package of one manifest — from the package cache, the shipped folder or the update
/// server — registering each with <see cref="HUResources"/>. Every failed request is logged, reported
/// and, once the launcher has set <see cref="TryContinue"/>, retried only when it allows. Main thread only;
/// exactly one request is in flight at any time.
/// </summary>
public partial class AssetBundleUpdate
{
    // The three counters are process-wide, written by the loader and read by the boot screen on the
    // main thread; a 64-bit field is read and written whole, so a reader elsewhere never sees half a value.

    /// <summary>Bytes per second of the current hashed package load (kept between loads).</summary>
    public static long downloadSpeed;

    /// <summary>Size of the package being fetched from the update server; 0 until the first one.</summary>
    public static long curDataSize;

    /// <summary>Bytes received so far by the current hashed package load.</summary>
    public static long downloadSize;

    private const string VersionKey = "Version";
    private const string ManifestFile = "/UpdateManifest.txt";

    /// <summary>The manifest whose packages are taken to be in the package cache.</summary>
    private Manifest? cacheManifest;

    private readonly string primaryAddress;
    private int addressIndex;
    private int addressesFailedInARow;

    /// <summary>Sets the download counters back to 0, as at the start of the process.</summary>
    public static void ResetCounters()
    {
        downloadSpeed = 0;
        curDataSize = 0;
        downloadSize = 0;
    }

    public AssetBundleUpdate(string remoteAddress, string localPath)
    {
        primaryAddress = remoteAddress;
        SetRemoteAddress(remoteAddress);
        SetLocalPath(localPath);
    }

    /// <summary>
    /// Further update addresses, tried in order when a request to the current one fails with a network
    /// error; the failure is reported only once every address has failed in a row.
    /// </summary>
    public IReadOnlyList<string> FallbackAddresses { get; init; } = [];

    /// <summary>"http://" and the update address.</summary>
    public string RemoteAddress { get; private set; } = string.Empty;

    /// <summary>The platform folder on the server: "Android" whatever the application runs on.</summary>
    public string RemoteAssetAddress { get; private set; } = string.Empty;

    /// <summary>The server's package folder, ending in "/".</summary>
    public string RemoteAssetBundle { get; private set; } = string.Empty;

    public string RemoteAssetBundleConfig { get; private set; } = string.Empty;

    /// <summary>The path of the shipped manifest.</summary>
    public string UpdateManifest { get; private set; } = string.Empty;

    /// <summary>Permission to retry a failed request; while it is absent, a failed request is retried at once.</summary>
    public Func<bool>? TryContinue { get; set; }

    /// <summary>
    /// Asked once the last pass has completed, before the loaded manifest is recorded: a release the launcher
    /// turns down (its module refused) is not recorded, so the next start decides again. Absent: every release is recorded.
    /// </summary>
    public Func<bool>? ReleaseAccepted { get; set; }

    public void SetRemoteAddress(string remoteAddress)
    {
        RemoteAddress = "http://" + remoteAddress;
        RemoteAssetAddress = string.Format("{0}/{1}", RemoteAddress, RuntimePlatform.Android);
        RemoteAssetBundle = RemoteAssetAddress + "/AssetBundles/";
        RemoteAssetBundleConfig = RemoteAssetAddress + ManifestFile;
    }

    public void SetLocalPath(string localPath) => UpdateManifest = localPath + ManifestFile;

    /// <summary>The whole update, ending after the last pass; records the loaded manifest in "Version".</summary>
    public IEnumerator Start(Action<LoadingItem>? onUpdate, Action? onComplete, Action<string>? onException)
    {
        Manifest remote = null!;
        Manifest local = null!;
        yield return LoadConfig(() => RemoteAssetBundleConfig, onException, manifest => remote = manifest);
        yield return LoadConfig(() => UpdateManifest, onException, manifest => local = manifest);

        var preferences = PreferenceStore.Current;
        var recorded = preferences.GetString(VersionKey, string.Empty);
        var flag = false;
        if (recorded.Length > 0)
        {
            cacheManifest = UpdateManifestJson.Parse(recorded, out var problem);
            if (cacheManifest is null)
            {
                Logger.Warning($"The recorded manifest does not parse ({problem}); the update goes on as if there were none: {recorded}");
                recorded = string.Empty;
            }
            else if (cacheManifest.Version < local.Version)
            {
                // The application itself was updated: what the cache holds is older than what it ships.
                PackageCache.Current.ClearAll();
                Logger.Info("ClearCache");
                preferences.SetString(VersionKey, string.Empty);
                recorded = string.Empty;
            }
            else if (cacheManifest.Version >= remote.Version)
            {
                Logger.Info("Load From Cache");
                yield return LoadCachePackage(cacheManifest, onUpdate, onComplete, onException);
                yield break;
            }
            else
            {
                flag = true;
            }
        }

        HUResources.RemoveAllAssetBundle(false);
        if (flag || local.Version < remote.Version)
        {
            if (recorded.Length == 0)
            {
                // The shipped packages first, so the remote pass only fetches what changed since.
                yield return LoadLocalPackage(local, onUpdate, null, onException);
                cacheManifest = local;
            }

            Logger.Info("Load From Remote");
            var loading = CreateFixedLoading(remote.Items, onUpdate, onComplete, (entry, result) => Download(entry, result, onException));
            yield return loading.Handle();
            Record(preferences, remote);
            yield break;
        }

        Logger.Info("Load From Local");
        yield return LoadLocalPackage(local, onUpdate, onComplete, onException);
        Record(preferences, local);
    }

    private void Record(PreferenceStore preferences, Manifest loaded)
    {
        if (ReleaseAccepted?.Invoke() ?? true)
        {
            preferences.SetString(VersionKey, UpdateManifestJson.Write(loaded));
        }
    }

    /// <summary>The first package cache folder, or null when the engine reports none.</summary>
    private static string? GetCache() => PackageCache.Current.CachePaths.FirstOrDefault();

    /// <summary>
    /// Runs <paramref name="attempt"/> until it calls the success action it is given. Between attempts it
    /// waits the real seconds <paramref name="pause"/> gives (if any), then, once the launcher has set
    /// <see cref="TryContinue"/>, frame by frame for its permission.
    /// </summary>
    private IEnumerator WithRetries(Func<Action, IEnumerator> attempt, Func<float>? pause = null)
    {
        var again = true;
        while (again)
        {
            yield return attempt(() => again = false);
            if (again && pause?.Invoke() is > 0f and var seconds)
            {
                yield return new WaitForRealSeconds(seconds);
            }

            if (again && !MayContinue())
            {
                yield return new WaitUntil(MayContinue);
            }
        }
    }

    private bool MayContinue() => TryContinue?.Invoke() ?? true;

    /// <summary>
    /// One manifest. A text that is not a manifest counts as a failed request: logged, reported and
    /// retried like one, because no decision can be taken without it.
    /// </summary>
    private IEnumerator LoadConfig(Func<string> where, Action<string>? onException, Action<Manifest> callback)
    {
        yield return WithRetries(succeeded => AssetBundleLoader.LoadTextAsset(where(), (error, text) =>
        {
            var path = where();
            if (!string.IsNullOrEmpty(error))
            {
                Report(error, onException, path == RemoteAssetBundleConfig);
                return;
            }

            var manifest = UpdateManifestJson.Parse(text, out var problem);
            if (manifest is null)
            {
                Logger.Error(text);
                onException?.Invoke($"{path} is not an update manifest: {problem}");
                return;
            }

            succeeded();
            callback(manifest);
        }));
    }

    /// <summary>
    /// Logs a failed request and reports it, unless it failed on the network and an update address not yet
    /// tried since the last report remains: then the next address is taken and the request goes on at once.
    /// </summary>
    private void Report(string error, Action<string>? onException, bool fromServer)
    {
        Logger.Error(error);
        var addresses = FallbackAddresses.Count + 1;
        if (fromServer && !error.StartsWith("HTTP/", StringComparison.Ordinal) && addressesFailedInARow < addresses - 1)
        {
            addressesFailedInARow++;
            addressIndex = (addressIndex + 1) % addresses;
            SetRemoteAddress(addressIndex == 0 ? primaryAddress : FallbackAddresses[addressIndex - 1]);
            return;
        }

        addressesFailedInARow = 0;
        onException?.Invoke(error);
    }
}
