using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Packages;
using Engine.Web;

namespace ILRuntimeAdapter;

/// <summary>
/// Routines that each make one request through the engine and hand the outcome to a callback, failure
/// text first (empty or null for success). They never retry and never throw on a failed request. The
/// CRC arguments are accepted and ignored: integrity rests on the content hash the package cache checks.
/// Each routine owns its request and releases it when it ends.
/// </summary>
public static class AssetBundleLoader
{
    /// <summary>
    /// A package through the versioned cache: a cached (name, hash) opens without a transfer, whatever
    /// the URL; fetched bytes enter the cache only if they match the hash, and the other cached versions
    /// of the name are dropped. Polls once per frame to keep the shared speed and size counters fresh.
    /// </summary>
    public static IEnumerator LoadAssetBundle(string url, string assetBundleName, Hash128 hash128, uint CRC, Action<string, Package?>? callback) =>
        LoadHashed(url, assetBundleName, hash128, (failure, package) => callback?.Invoke(failure?.Text ?? string.Empty, package));

    /// <summary>The hashed load, telling a failure's kind as well as its text.</summary>
    internal static IEnumerator LoadHashed(string url, string assetBundleName, Hash128 hash128, Action<RequestFailure?, Package?> callback) =>
        LoadHashed(PackageRequest.Get(Combine(url, assetBundleName), assetBundleName, hash128).Send(), callback);

    /// <summary>
    /// The hashed load of a request already sent (a download started ahead of its turn, perhaps done by now),
    /// which this routine then owns: the counters and the cache's other versions are seen to as for one sent now.
    /// </summary>
    internal static IEnumerator LoadHashed(PackageRequest request, Action<RequestFailure?, Package?> callback)
    {
        using var owned = request;
        var cache = PackageCache.Current;
        var assetBundleName = request.PackageName!;
        var hash128 = request.Hash;
        AssetBundleUpdate.downloadSize = 0;

        // Speed counts what this transfer receives from now, not the bytes a resumed download held already.
        var speed = new SpeedWindow();
        speed.Add(Time.RealTimeSinceStartup, request.TransferredBytes);
        while (true)
        {
            if (request.IsDone)
            {
                // A request can end badly before it is first looked at (a missing file); that is a failure, not a package.
                if (request.Result != RequestResult.Success)
                {
                    callback(RequestFailure.Of(request), null);
                    yield break;
                }

                if (request.ReceivedBytes != AssetBundleUpdate.downloadSize)
                {
                    AssetBundleUpdate.downloadSize = request.ReceivedBytes;
                }

                cache.ClearOtherVersions(assetBundleName, hash128);
                callback(null, request.GetPackage());
                yield break;
            }

            yield return null;
            if (request.IsNetworkError || request.IsHttpError)
            {
                callback(RequestFailure.Of(request), null);
                yield break;
            }

            var received = request.ReceivedBytes;
            speed.Add(Time.RealTimeSinceStartup, request.TransferredBytes);
            if (received != AssetBundleUpdate.downloadSize)
            {
                AssetBundleUpdate.downloadSpeed = speed.BytesPerSecond;
                AssetBundleUpdate.downloadSize = received;
            }
        }
    }

    /// <summary>A package without the cache: it is neither looked up there nor stored.</summary>
    public static IEnumerator LoadAssetBundle(string url, string assetBundleName, uint CRC, Action<string, Package?>? callback)
    {
        yield return Load(PackageRequest.Get(Combine(url, assetBundleName)), callback);
    }

    /// <summary>A package from <paramref name="url"/> itself, versioned by the cache entry, so a cached entry is served without a transfer.</summary>
    public static IEnumerator LoadAssetBundle(string url, CachedPackage cachedAssetBundle, uint CRC, Action<string, Package?>? callback)
    {
        yield return Load(PackageRequest.Get(url, cachedAssetBundle), callback);
    }

    /// <summary>The size a HEAD request reports (0 without a usable length header), or −1 with the error text.</summary>
    public static IEnumerator LoadAssetBundleSize(string url, Action<string, long>? callback)
    {
        using var request = WebRequest.Head(url).Send();
        yield return request;
        if (request.Result != RequestResult.Success)
        {
            callback?.Invoke(ErrorOf(request), -1);
            yield break;
        }

        var size = long.TryParse(request.GetResponseHeader("CONTENT-LENGTH"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var length) ? length : 0;
        callback?.Invoke(string.Empty, size);
    }

    /// <summary>The dependency record's package of a folder of packages: the package named after the folder, inside it.</summary>
    public static IEnumerator LoadAssetBundleManifest(string url, Action<string, Package?>? callback)
    {
        yield return LoadAssetBundle(url, LastSegmentWithoutExtension(url), 0, callback);
    }

    public static IEnumerator LoadTextAsset(string url, Action<string?, string?>? callback)
    {
        using var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Result != RequestResult.Success)
        {
            callback?.Invoke(ErrorOf(request), null);
            yield break;
        }

        callback?.Invoke(null, request.Text);
    }

    public static IEnumerator LoadByteAsset(string url, Action<string?, byte[]?>? callback) =>
        LoadBounded(url, 0, (failure, bytes) => callback?.Invoke(failure?.Text, bytes));

    /// <summary>A file of raw bytes no longer than <paramref name="maxBytes"/> (0 for any length), telling a failure's kind as well as its text.</summary>
    internal static IEnumerator LoadBounded(string url, long maxBytes, Action<RequestFailure?, byte[]?> callback)
    {
        using var request = WebRequest.Get(url);
        request.MaxBodyBytes = maxBytes;
        yield return request.Send();
        if (request.Result != RequestResult.Success)
        {
            callback(RequestFailure.Of(request), null);
            yield break;
        }

        callback(null, request.Bytes);
    }

    private static IEnumerator Load(PackageRequest request, Action<string, Package?>? callback)
    {
        using (request)
        {
            yield return request.Send();
            if (request.Result != RequestResult.Success)
            {
                callback?.Invoke(ErrorOf(request), null);
                yield break;
            }

            callback?.Invoke(string.Empty, request.GetPackage());
        }
    }

    internal static string Combine(string url, string name) => url.EndsWith('/') ? url + name : url + "/" + name;

    private static string LastSegmentWithoutExtension(string url)
    {
        var trimmed = url.TrimEnd('/', '\\');
        var segment = trimmed[(trimmed.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = segment.LastIndexOf('.');
        return dot > 0 ? segment[..dot] : segment;
    }

    private static string ErrorOf(TransferOperation request) => RequestFailure.Of(request).Text;
}
