using System.Security.Cryptography;
using Engine.Core;
using Engine.Platform;
using Engine.Web;

namespace Engine.Packages;

/// <summary>
/// The versioned package cache in the user's data folder: one file per (name, hash) at
/// "&lt;folder&gt;/&lt;name&gt;/&lt;hash&gt;". Bytes enter only after they matched their hash, through a temporary file
/// renamed into place, so an interrupted or corrupted transfer never leaves an entry behind.
/// </summary>
public sealed class PackageCache
{
    public const string DefaultFolderName = "PackageCache";
    private const string TempSuffix = ".tmp";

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
        () => new PackageCache(Path.Combine(context.Services.Get<ApplicationState>().PersistentDataPath, DefaultFolderName)));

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

    /// <summary>Opens a cached entry; a damaged entry is deleted (the next request fetches it again).</summary>
    internal bool TryOpen(string name, Hash128 hash, EngineContext context, out Package? package)
    {
        package = null;
        var path = EntryPath(name, hash);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            package = Package.Open(new FilePackageSource(path), context);
            return true;
        }
        catch (PackageFormatException e)
        {
            Logger.Warning($"The cached package '{name}' ({hash}) is damaged ({e.Message}); it is dropped and fetched again");
            TryDelete(() => File.Delete(path));
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Receives a package body into the cache: hashed while written, kept only if it matches.</summary>
    internal async Task<Package> StoreAsync(string name, Hash128 hash, Stream body, Action<long> received, EngineContext context, CancellationToken cancel)
    {
        var path = EntryPath(name, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = Path.Combine(Path.GetDirectoryName(path)!, $".{hash}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
            {
                // No flush to the disk before the rename: a killed process still leaves its written data to the
                // OS, and forcing tens of megabytes out would double the time a large download takes.
                await Transport.PumpAsync(body, file, received, hasher, cancel).ConfigureAwait(false);
            }

            var actual = Hash128.FromBytes(hasher.GetHashAndReset());
            if (actual != hash)
            {
                throw new TransferException(RequestResult.DataProcessingError,
                    $"The package '{name}' does not match its hash: expected {hash}, received {actual}");
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            TryDelete(() => File.Delete(temp));
        }

        return Package.Open(new FilePackageSource(path), context);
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
