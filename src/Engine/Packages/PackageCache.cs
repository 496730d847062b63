using System.Security.Cryptography;
using Engine.Core;
using Engine.Platform;
using Engine.Web;

namespace Engine.Packages;

/// <summary>
/// The versioned package cache in the user's data folder: one file per (name, hash) at
/// "&lt;folder&gt;/&lt;name&gt;/&lt;hash&gt;". Bytes enter only after they matched their hash, through a partial file
/// flushed and renamed into place, so an interrupted or corrupted transfer never leaves an entry behind, and
/// an entry is checked against its hash again whenever it is opened.
/// </summary>
public sealed class PackageCache
{
    public const string DefaultFolderName = "PackageCache";

    private readonly Lazy<bool> ready;

    public PackageCache(string folder)
    {
        Folder = Path.GetFullPath(folder ?? throw new ArgumentNullException(nameof(folder)));
        ready = new Lazy<bool>(CreateFolder);
    }

    /// <summary>The current engine's cache, below its persistent data folder unless one was set.</summary>
    public static PackageCache Current => Of(EngineContext.Current);

    public string Folder { get; }

    /// <summary>True once the cache folder exists; requests that need the cache wait for it.</summary>
    public bool IsReady => ready.Value;

    /// <summary>The folders the cache keeps entries in.</summary>
    public IReadOnlyList<string> CachePaths => [Folder];

    public static PackageCache Of(EngineContext context) => context.Services.GetOrAdd(
        context, static c => new PackageCache(Path.Combine(c.Services.Get<ApplicationState>().PersistentDataPath, DefaultFolderName)));

    public bool IsCached(string name, Hash128 hash) => File.Exists(EntryPath(name, hash));

    /// <summary>Deletes every entry; false when something could not be deleted (a file in use elsewhere).</summary>
    public bool ClearAll()
    {
        var whole = true;
        if (Directory.Exists(Folder))
        {
            foreach (var folder in Directory.EnumerateDirectories(Folder))
            {
                whole &= TryDelete(() => Directory.Delete(folder, recursive: true));
            }
        }

        return whole;
    }

    /// <summary>Deletes every cached version of <paramref name="name"/> except <paramref name="keep"/>.</summary>
    public bool ClearOtherVersions(string name, Hash128 keep)
    {
        PackageNames.RequireSafe(name, nameof(name));
        var folder = Path.Combine(Folder, name);
        if (!Directory.Exists(folder))
        {
            return true;
        }

        var whole = true;
        var kept = keep.ToString();
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (Path.GetFileName(file) != kept)
            {
                whole &= TryDelete(() => File.Delete(file));
            }
        }

        return whole;
    }

    /// <summary>
    /// Opens a cached entry after checking its bytes against its hash, read through the handle the package
    /// then keeps; a damaged entry is deleted, so the request fetches it again like a missing one.
    /// </summary>
    internal bool TryOpen(string name, Hash128 hash, EngineContext context, out Package? package)
    {
        package = null;
        var path = EntryPath(name, hash);
        FilePackageSource source;
        try
        {
            source = new FilePackageSource(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }

        try
        {
            var actual = source.ComputeHash();
            if (actual != hash)
            {
                throw new PackageFormatException($"its bytes hash to {actual}");
            }

            package = Package.Open(source, context);
            return true;
        }
        catch (PackageFormatException e)
        {
            source.Dispose();
            Logger.Warning($"The cached package '{name}' ({hash}) is damaged ({e.Message}); it is dropped and fetched again");
            TryDelete(() => File.Delete(path));
            return false;
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>The partly received bytes of (name, hash); partial downloads of the name's other hashes are dropped.</summary>
    internal PartialDownload Partial(string name, Hash128 hash)
    {
        var folder = Path.GetDirectoryName(EntryPath(name, hash))!;
        Directory.CreateDirectory(folder);
        var partial = new PartialDownload(folder, hash);
        foreach (var file in Directory.EnumerateFiles(folder, $".*{PartialDownload.Suffix}*"))
        {
            if (!file.StartsWith(partial.Path, StringComparison.Ordinal))
            {
                TryDelete(() => File.Delete(file));
            }
        }

        return partial;
    }

    /// <summary>
    /// Receives a package body into the cache: appended to the partial download (hashed from its first byte
    /// when it resumes one) and kept only if the whole matches; a cut transfer leaves the partial to resume.
    /// </summary>
    internal async Task<Package> StoreAsync(string name, Hash128 hash, PartialDownload partial, bool resume, Stream body, Action<long> received, TimeSpan stall, EngineContext context, CancellationToken cancel)
    {
        var path = EntryPath(name, hash);
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        await using (var file = new FileStream(partial.Path, resume ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, useAsync: true))
        {
            if (resume)
            {
                await AppendExistingAsync(file, hasher, cancel).ConfigureAwait(false);
            }

            await Transport.PumpAsync(body, file, received, hasher, stall, cancel).ConfigureAwait(false);

            // On the disk before it is renamed into place: a crash must not leave an entry whose bytes never arrived.
            file.Flush(flushToDisk: true);
        }

        var actual = Hash128.FromBytes(hasher.GetHashAndReset());
        if (actual != hash)
        {
            partial.Delete();
            throw new TransferException(RequestResult.DataProcessingError,
                $"The package '{name}' does not match its hash: expected {hash}, received {actual}");
        }

        partial.Complete(path);
        return Package.Open(new FilePackageSource(path), context);
    }

    private static async Task AppendExistingAsync(FileStream file, IncrementalHash hasher, CancellationToken cancel)
    {
        var buffer = new byte[1 << 16];
        int read;
        while ((read = await file.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            hasher.AppendData(buffer, 0, read);
        }
    }

    private string EntryPath(string name, Hash128 hash)
    {
        PackageNames.RequireSafe(name, nameof(name));
        return Path.Combine(Folder, name, hash.ToString());
    }

    private bool CreateFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"The package cache folder '{Folder}' cannot be created: {e.Message}");
            return false;
        }
    }

    private static bool TryDelete(Action delete)
    {
        try
        {
            delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
