using System.Net.Http;
using System.Net.Http.Headers;
using Engine.Core;
using Engine.Storage;
using Engine.Web;

namespace Engine.Packages;

/// <summary>
/// Loads a package from an http(s) URL or a file location. A plain request just loads it; a versioned
/// request (name and hash) goes through the package cache: a cached (name, hash) is opened without any
/// transfer, whatever the URL, and fetched bytes enter the cache only if they match the hash. Failures
/// never throw: they end the request with a <see cref="TransferOperation.Error"/> text.
/// </summary>
public sealed class PackageRequest : TransferOperation
{
    private readonly object gate = new();
    private Package? package;
    private bool handedOver;

    private PackageRequest(string url, string? name, Hash128 hash)
        : base(url)
    {
        if (name is not null)
        {
            PackageNames.RequireSafe(name, nameof(name));
        }

        PackageName = name;
        Hash = hash;
    }

    /// <summary>The cache name of a versioned request; null for a plain one.</summary>
    public string? PackageName { get; }

    public Hash128 Hash { get; }

    public bool IsVersioned => PackageName is not null;

    /// <summary>Bytes a resumed download already held from an earlier attempt; they count as received, not as transferred.</summary>
    public long ResumedBytes { get; private set; }

    /// <summary>True when the package came out of the cache without a transfer.</summary>
    public bool ServedFromCache { get; private set; }

    public static PackageRequest Get(string url) => new(url, null, default);

    public static PackageRequest Get(string url, string name, Hash128 hash) =>
        new(url, name ?? throw new ArgumentNullException(nameof(name)), hash);

    public static PackageRequest Get(string url, CachedPackage entry) => Get(url, entry.Name, entry.Hash);

    /// <summary>
    /// Starts the request; yield the result from a routine to wait for it. A versioned request for an entry
    /// the cache holds stamped verified is served on this thread and is done when this returns.
    /// </summary>
    public PackageRequest Send()
    {
        Start();
        return this;
    }

    /// <summary>The loaded package once the request succeeded (the same one on every call); null otherwise.</summary>
    public Package? GetPackage()
    {
        lock (gate)
        {
            if (package is not null && !IsDisposed)
            {
                handedOver = true;
            }

            return IsDisposed && !handedOver ? null : package;
        }
    }

    private protected override async Task TransferAsync(CancellationToken cancellation)
    {
        var loaded = IsVersioned ? await LoadVersionedAsync(cancellation).ConfigureAwait(false) : await LoadPlainAsync(cancellation).ConfigureAwait(false);
        lock (gate)
        {
            package = loaded;
        }
    }

    // A hit on an entry stamped verified reads only the index: less than the hop to a worker and back.
    // Anything else (a miss, an entry to hash, a cache folder that cannot be made) goes to the worker.
    private protected override bool FinishesAtOnce()
    {
        if (!IsVersioned)
        {
            return false;
        }

        var cache = PackageCache.Of(Context);
        try
        {
            if (cache.Problem is not null || !cache.TryOpenVerified(PackageName!, Hash, Context, out var cached))
            {
                return false;
            }

            lock (gate)
            {
                package = cached;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The worker meets the same fault and reports it as the request's failure.
            return false;
        }

        ServedFromCache = true;
        return true;
    }

    private protected override void OnCompleted() => UnloadIfAbandoned();

    private protected override void OnDisposed() => UnloadIfAbandoned();

    // A package nobody took (the request was disposed first) would hold its file open for good.
    private void UnloadIfAbandoned()
    {
        Package? abandoned = null;
        lock (gate)
        {
            if (IsDisposed && !handedOver && package is not null)
            {
                abandoned = package;
                package = null;
            }
        }

        abandoned?.Unload(false);
    }

    private async Task<Package> LoadVersionedAsync(CancellationToken cancellation)
    {
        var cache = PackageCache.Of(Context);
        var local = FileLayer.IsLocal(Url);
        if (cache.Problem is { } problem)
        {
            return local ? OpenInPlace(cache, problem) : throw new TransferException(RequestResult.StorageError, problem);
        }

        if (cache.TryOpen(PackageName!, Hash, Context, out var cached))
        {
            ServedFromCache = true;
            return cached!;
        }

        try
        {
            return await ReceiveAsync(cache, cancellation).ConfigureAwait(false);
        }
        catch (TransferException e) when (e.Result == RequestResult.StorageError && local)
        {
            return OpenInPlace(cache, e.Message);
        }
    }

    private async Task<Package> ReceiveAsync(PackageCache cache, CancellationToken cancellation)
    {
        var expected = cache.ExpectationOf(PackageName!, Hash);
        var partial = cache.Partial(PackageName!, Hash);
        var (response, resumed) = await OpenResumingAsync(partial, cancellation).ConfigureAwait(false);
        using (response)
        {
            var limit = LimitOf(expected, resumed, response);
            partial.Begin(ResumeValidator.Of(response.Headers), PackageName!);
            if (resumed > 0)
            {
                ResumedBytes = resumed;
                AddResumed(resumed);
            }

            try
            {
                return await cache.StoreAsync(PackageName!, Hash, partial, resumed > 0, response.Body, AddReceived, Settings, limit, Context, cancellation).ConfigureAwait(false);
            }
            catch (PackageFormatException e)
            {
                throw Malformed(e);
            }
        }
    }

    /// <summary>
    /// The body a package of known size may have: an answer announcing another length is refused before a
    /// byte is taken, and one that runs on past it is cut there.
    /// </summary>
    private BodyLimit? LimitOf(ExpectedPackage? expected, long resumed, TransferResponse response)
    {
        if (expected is null)
        {
            return null;
        }

        var rest = expected.Size - resumed;
        if (response.ContentLength is { } announced && announced != rest)
        {
            throw new TransferException(RequestResult.DataProcessingError,
                $"The package '{PackageName}' at {Url} is announced as {announced} bytes, not the {rest} its manifest gives; it is refused");
        }

        return new BodyLimit(rest, $"The package '{PackageName}' at {Url} runs past the {expected.Size} bytes its manifest gives; the transfer is cut");
    }

    private Package OpenInPlace(PackageCache cache, string problem)
    {
        var file = FileLayer.ToLocalPath(Url);
        Logger.Warning($"{problem}; the package '{PackageName}' is opened where it lies, at {file}");
        try
        {
            return cache.OpenInPlace(file, PackageName!, Hash, Context);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TransferException(RequestResult.ConnectionError, $"Cannot open file {Url}: {e.Message}");
        }
        catch (PackageFormatException e)
        {
            throw Malformed(e);
        }
    }

    /// <summary>
    /// Asks for the rest of a partial download when there is one, and takes the answer as the rest only when
    /// it is a 206 for exactly that range; a server that ignores ranges, or whose file changed, sends it whole.
    /// </summary>
    private async Task<(TransferResponse Response, long Resumed)> OpenResumingAsync(PartialDownload partial, CancellationToken cancellation)
    {
        var from = partial.ResumableLength;
        if (from == 0 || FileLayer.IsLocal(Url))
        {
            return (await OpenAsync(null, cancellation).ConfigureAwait(false), 0);
        }

        var validator = partial.Validator!;
        var response = await OpenAsync(headers => ResumeValidator.AskForRest(headers, from, validator), cancellation).ConfigureAwait(false);
        if (response.ResponseCode != 206)
        {
            return (response, 0);
        }

        if (ResumeValidator.IsRestFrom(response.Headers, from))
        {
            return (response, from);
        }

        response.Dispose();
        return (await OpenAsync(null, cancellation).ConfigureAwait(false), 0);
    }

    // A plain package goes to a temporary file that vanishes with its package, so memory stays flat in its size.
    private async Task<Package> LoadPlainAsync(CancellationToken cancellation)
    {
        using var response = await OpenAsync(null, cancellation).ConfigureAwait(false);
        try
        {
            if (response.Body is FileStream file)
            {
                // A file is read in place: only its index is read now.
                AddReceived(file.Length);
                return Package.Open(new FilePackageSource(file.Name), Context);
            }

            var temp = Path.Combine(Path.GetTempPath(), $"package-{Guid.NewGuid():N}{PartialDownload.Suffix}");
            try
            {
                await using (var body = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
                {
                    await Transport.PumpAsync(response.Body, body, AddReceived, [], Settings, null, cancellation).ConfigureAwait(false);
                }

                // The open handle keeps the bytes readable; the name goes at once, so nothing is left behind.
                return Package.Open(new FilePackageSource(temp), Context);
            }
            finally
            {
                File.Delete(temp);
            }
        }
        catch (PackageFormatException e)
        {
            throw Malformed(e);
        }
    }

    private async Task<TransferResponse> OpenAsync(Action<HttpRequestHeaders>? prepare, CancellationToken cancellation)
    {
        var response = await Transport.OpenAsync(Url, HttpMethod.Get, null, prepare, StallTimeout, cancellation).ConfigureAwait(false);
        SetResponseCode(response.ResponseCode);
        if (response.HttpError is { } error)
        {
            response.Dispose();
            throw new TransferException(RequestResult.ProtocolError, error, response.ResponseCode);
        }

        return response;
    }

    private TransferException Malformed(PackageFormatException e) =>
        new(RequestResult.DataProcessingError, $"The package at {Url} is malformed: {e.Message}");
}
