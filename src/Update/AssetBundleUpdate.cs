using System.Collections;
using Engine.Core;
using Engine.Packages;
using Engine.Platform;
using Engine.Storage;
using Engine.Web;
using Manifest = ILRuntimeAdapter.UpdateManifest;

namespace ILRuntimeAdapter;

/// <summary>
/// The update driver. <see cref="Start"/> fetches the remote and the shipped manifest, compares their
/// versions with the manifest recorded after the last complete update (the preference "Version") and
/// loads every package of one manifest — from the package cache, the shipped folder or the update
/// server — registering each with <see cref="HUResources"/>. Every failed request is logged, reported
/// and, once the launcher has set <see cref="TryContinue"/>, retried only when it allows. Main thread only;
/// the passes take one package at a time, and only the remote pass has more requests in flight: the
/// downloads it starts ahead of its turn (<see cref="WebSettings.DownloadsAhead"/>).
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

    internal const string VersionKey = "Version";

    /// <summary>The highest release version this player has taken; a lower one served later is a downgrade.</summary>
    private const string HighestKey = "HighestRelease";
    private const string ManifestFile = "/UpdateManifest.txt";

    /// <summary>The manifest whose packages are taken to be in the package cache.</summary>
    private Manifest? cacheManifest;

    /// <summary>The manifest whose packages the last pass loaded.</summary>
    private Manifest? loaded;

    /// <summary>The downloads the remote pass has started ahead of the package it stands on; null outside that pass.</summary>
    private DownloadsAhead? downloadsAhead;

    /// <summary>
    /// The release whose packages the last update loaded (0 before the first): the one the game runs, which a
    /// development reload moves on while the content's own notes stay as they were.
    /// </summary>
    public static int LoadedRelease { get; private set; }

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

    /// <summary>What the failure last reported through the exception action is about, for the headline above its reason.</summary>
    internal UpdateFailureKind LastFailureKind { get; private set; }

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
        var preferences = PreferenceStore.Current;
        var recorded = preferences.GetString(VersionKey, string.Empty);
        string? recordProblem = null;
        var record = recorded.Length > 0 ? UpdateManifestJson.Parse(recorded, out recordProblem) : null;
        var highest = preferences.GetInt(HighestKey, 0);

        SignedRelease remoteRelease = null!;
        SignedRelease localRelease = null!;
        yield return LoadConfig(() => RemoteAssetBundleConfig, true, (release, path) => Expired(release, path) ?? Downgrade(release, highest, record?.Version), onException, release => remoteRelease = release);
        yield return LoadConfig(() => UpdateManifest, false, null, onException, release => localRelease = release);
        var remote = remoteRelease.Manifest;
        var local = localRelease.Manifest;
        if (ReleaseFallback.Of(EngineContext.Current).Choose(remoteRelease, local.Version, ModuleTrust.Of(EngineContext.Current)) is { } lastGood)
        {
            Expect(lastGood);
            Load(lastGood.Manifest);
            yield return LoadCachePackage(lastGood.Manifest, onUpdate, onComplete, onException);
            yield break;
        }

        var flag = false;
        if (recorded.Length > 0)
        {
            cacheManifest = record;
            if (cacheManifest is null)
            {
                Logger.Warning($"The recorded manifest does not parse ({recordProblem}); the update goes on as if there were none: {recorded}");
                recorded = string.Empty;
            }
            else if (cacheManifest.Version < local.Version)
            {
                // The application itself was updated: what the cache holds is older than what it ships.
                PackageCache.Current.ClearAll();
                Logger.Info("ClearCache");
                Write(VersionKey, () => preferences.SetString(VersionKey, string.Empty));
                recorded = string.Empty;
            }
            else if (cacheManifest.Version >= remote.Version)
            {
                Logger.Info("Load From Cache");
                Load(cacheManifest);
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
            Load(remote);
            yield return LoadRemotePackage(remote, onUpdate, onComplete, onException);
            Record(preferences, remoteRelease, highest);
            yield break;
        }

        Logger.Info("Load From Local");
        Load(local);
        yield return LoadLocalPackage(local, onUpdate, onComplete, onException);
        Record(preferences, localRelease, highest);
    }

    private void Load(Manifest manifest)
    {
        loaded = manifest;
        LoadedRelease = manifest.Version;
    }

    /// <summary>
    /// Why a served release is refused as a downgrade: it is older than the highest this player has taken, and
    /// it would be taken (the release recorded here is older still, or there is none). Null when it is not one.
    /// </summary>
    private static string? Downgrade(SignedRelease release, int highest, int? recordedVersion)
    {
        var version = release.Manifest.Version;
        return version < highest && !(recordedVersion >= version)
            ? $"The update server offers release {version}, older than release {highest} this player has already taken; it is refused as a downgrade"
            : null;
    }

    /// <summary>
    /// Drops the cached copy of a package of the release just loaded when its bytes are damaged (hashed again
    /// whatever its stamp says), so that the next run fetches it again; true when it was dropped.
    /// </summary>
    internal bool DropIfDamaged(string packageName) =>
        loaded?.Items is { } items && items.TryGetValue(packageName, out var item) && PackageCache.Current.DropIfDamaged(packageName, item.GetHash());

    private void Record(PreferenceStore preferences, SignedRelease release, int highest)
    {
        if (ReleaseAccepted?.Invoke() ?? true)
        {
            Write(VersionKey, () => preferences.SetString(VersionKey, release.Text));
            ReleaseFallback.Of(EngineContext.Current).Record.Taken(release);
            if (release.Manifest.Version > highest)
            {
                Write(HighestKey, () => preferences.SetInt(HighestKey, release.Manifest.Version));
            }
        }
    }

    // The record only saves the next start a decision: a disk that cannot take it must not stop this one.
    internal static void Write(string key, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"The preference '{key}' cannot be written ({e.Message}); the next start decides from the record it finds");
        }
    }

    /// <summary>The first package cache folder, or null when the engine reports none.</summary>
    private static string? GetCache() => PackageCache.Current.CachePaths.FirstOrDefault();

    /// <summary>
    /// Runs <paramref name="attempt"/> until it calls the success action it is given. Between attempts it
    /// waits, once the launcher has set <see cref="TryContinue"/>, frame by frame for its permission.
    /// </summary>
    private IEnumerator WithRetries(Func<Action, IEnumerator> attempt)
    {
        var again = true;
        while (again)
        {
            yield return attempt(() => again = false);
            if (again && !MayContinue())
            {
                yield return new WaitUntil(MayContinue);
            }
        }
    }

    private bool MayContinue() => TryContinue?.Invoke() ?? true;

    /// <summary>
    /// One manifest with its signature file, taken only once it verifies under the release key and
    /// <paramref name="vet"/> (given the release and its path) finds nothing against it. A refused manifest
    /// counts as a failed request: logged, reported and retried like one, because no decision can be taken
    /// without it; nothing of it is used.
    /// </summary>
    private IEnumerator LoadConfig(Func<string> where, bool fromServer, Func<SignedRelease, string, string?>? vet, Action<string>? onException, Action<SignedRelease> callback)
    {
        yield return WithRetries(Attempt);

        IEnumerator Attempt(Action succeeded)
        {
            var path = where();
            RequestFailure? failure = null;
            byte[]? manifest = null;
            yield return AssetBundleLoader.LoadBounded(path, SignedRelease.MaxFileBytes, (f, bytes) => (failure, manifest) = (f, bytes));
            if (failure is not null)
            {
                Report(failure, onException, fromServer, fromServer ? null : MissingFile(path));
                yield break;
            }

            byte[]? signature = null;
            var signaturePath = path + SignedRelease.SignatureSuffix;
            yield return AssetBundleLoader.LoadBounded(signaturePath, SignedRelease.MaxFileBytes, (f, bytes) => (failure, signature) = (f, bytes));
            if (failure is not null && !IsMissing(failure, signaturePath))
            {
                Report(failure, onException, fromServer);
                yield break;
            }

            // A shipped release goes with its signature: without one it is incomplete, unless this player takes unsigned releases.
            var trust = ModuleTrust.Of(EngineContext.Current);
            if (!fromServer && signature is null && !trust.AcceptUnsignedReleases)
            {
                ReportIncomplete(FileLayer.ToLocalPath(signaturePath), null, onException);
                yield break;
            }

            var release = SignedRelease.Verify(path, manifest!, signature, trust, out var problem);
            var refusal = release is null ? problem : vet?.Invoke(release, path);
            if (refusal is not null)
            {
                var text = SignedRelease.Decode(manifest!);
                if (UpdateManifestJson.Parse(text) is null)
                {
                    // Whatever stands there instead (a maintenance page, say) tells the team more than the refusal.
                    Logger.Error(text);
                }

                Refuse(release is null ? refusal : $"{refusal} (release key {trust.Fingerprint})", onException);
                yield break;
            }

            Expect(release!);
            succeeded();
            callback(release!);
        }
    }

    internal static string? Expired(SignedRelease release, string path) =>
        release.Statement?.Expires is { } expires && expires <= DateTimeOffset.UtcNow
            ? $"The release {release.Manifest.Version} at {path} expired at {expires.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC; it is refused, as a server that keeps players on an old release would serve it"
            : null;

    // A missing signature file is an unsigned release, which the trust decides on; any other failure is the request's.
    private static bool IsMissing(RequestFailure failure, string path) => failure.Code == 404 || MissingFile(path) is not null;

    /// <summary>The file-system path of a local location with no file there; null for a file that is there, or a location on the network.</summary>
    private static string? MissingFile(string location) =>
        FileLayer.IsLocal(location) && FileLayer.ToLocalPath(location) is var file && !File.Exists(file) ? file : null;

    /// <summary>Tells the package cache what each package of a verified release must be, beyond its hash: its size and signed SHA-256.</summary>
    private static void Expect(SignedRelease release)
    {
        var cache = PackageCache.Current;
        foreach (var item in release.Manifest.Items!.Values)
        {
            cache.Expect(item.Name, item.GetHash(), item.Size, release.Statement?.Packages[item.Name].Sha256);
        }
    }

    /// <summary>A manifest refused for what it says, not for how it travelled: no other host is tried for it.</summary>
    private void Refuse(string problem, Action<string>? onException)
    {
        Logger.Error(problem);
        Fail(UpdateFailureKind.Refused, problem, onException);
    }

    /// <summary>A shipped release that lacks <paramref name="file"/>, and the update server's failure when it was asked to stand in.</summary>
    private void ReportIncomplete(string file, string? serverFailure, Action<string>? onException)
    {
        var reason = IncompleteShippedRelease.Missing(file, serverFailure);
        Logger.Error(reason);
        Fail(UpdateFailureKind.IncompleteShippedRelease, reason, onException);
    }

    private void Fail(UpdateFailureKind kind, string reason, Action<string>? onException)
    {
        LastFailureKind = kind;
        onException?.Invoke(reason);
    }

    /// <summary>
    /// Logs a failed request and reports it, unless it failed on the network and an update address not yet
    /// tried since the last report remains: then the next address is taken and the request goes on at once.
    /// A request made because the shipped release lacks <paramref name="missingShippedFile"/> reports the shipped release incomplete.
    /// </summary>
    private void Report(RequestFailure failure, Action<string>? onException, bool fromServer, string? missingShippedFile = null)
    {
        var error = failure.Text;
        Logger.Error(error);
        var addresses = FallbackAddresses.Count + 1;
        if (fromServer && failure.IsNetwork && addressesFailedInARow < addresses - 1)
        {
            addressesFailedInARow++;
            addressIndex = (addressIndex + 1) % addresses;
            SetRemoteAddress(addressIndex == 0 ? primaryAddress : FallbackAddresses[addressIndex - 1]);
            return;
        }

        addressesFailedInARow = 0;
        if (missingShippedFile is not null)
        {
            ReportIncomplete(missingShippedFile, fromServer ? error : null, onException);
            return;
        }

        // Bytes refused for what they are (a hash, a size, a name the signed release does not vouch for) name the key it was checked with.
        Fail(KindOf(failure, fromServer), failure.Kind == RequestResult.DataProcessingError ? $"{error} (release key {ModuleTrust.Of(EngineContext.Current).Fingerprint})" : error, onException);
    }

    /// <summary>What a failed request is about: a local file that cannot be read is the disk's failure, not the network's.</summary>
    private static UpdateFailureKind KindOf(RequestFailure failure, bool fromServer) => failure.Kind switch
    {
        RequestResult.StorageError => UpdateFailureKind.Disk,
        RequestResult.DataProcessingError => UpdateFailureKind.Refused,
        _ => fromServer ? UpdateFailureKind.Network : UpdateFailureKind.Disk,
    };
}
