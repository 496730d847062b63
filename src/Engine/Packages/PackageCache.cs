using System.Security.Cryptography;
using Engine.Core;
using Engine.Platform;
using Engine.Web;

namespace Engine.Packages;

/// <summary>
/// The versioned package cache in the user's data folder: one file per (name, hash) at
/// "&lt;folder&gt;/&lt;name&gt;/&lt;hash&gt;". Bytes enter only after they matched their hash, through a partial file
/// renamed into place, so an interrupted or corrupted transfer never leaves an entry behind.
/// <para>
/// Bytes that change on the disk afterwards must not be served either, but hashing a whole entry at every
/// open costs far more than the open (tens of milliseconds for a large package, at every start). So an entry
/// whose bytes matched its hash, once they are on the disk, is marked by its last write time: it is set to a
/// stamp of that hash (see <see cref="VerifiedStamp"/>), a time no write ever gives a file, since every write
/// sets it to the present. An open that finds the stamp trusts the bytes; one that finds any other time (the
/// file written, cut or replaced since, or a crash before the stamp) hashes them again, has them stamped when
/// they still match and drops the entry when they do not. The mark is the file's own, read through the handle
/// the package keeps, so it cannot describe another file than the one read, needs no file of its own, and
/// survives the process: a start from a warm cache hashes nothing.
/// </para>
/// </summary>
public sealed class PackageCache
{
    public const string DefaultFolderName = "PackageCache";

    private const ulong StampRange = (1UL << 29) - 1;

    private static readonly DateTime StampEpoch = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly Lazy<bool> ready;
    private readonly List<Task> settling = [];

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
    /// The last write time that marks an entry of <paramref name="hash"/> as verified: a whole even second
    /// (so file systems that keep times coarsely keep it exactly) between 2001 and 2035, drawn from the hash
    /// so that it is the same in every process.
    /// </summary>
    internal static DateTime VerifiedStamp(Hash128 hash) =>
        StampEpoch.AddSeconds(2 * (double)(hash.Low & StampRange));

    /// <summary>
    /// Opens a cached entry, checking its bytes against its hash unless they carry the stamp of an earlier
    /// check; the check reads through the handle the package then keeps. A damaged entry is deleted, so the
    /// request fetches it again like a missing one.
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
            // Read before the bytes: a write while they are hashed moves it, and the entry is not stamped.
            var written = source.LastWriteTimeUtc;
            if (written != VerifiedStamp(hash))
            {
                var actual = source.ComputeHash();
                if (actual != hash)
                {
                    throw new PackageFormatException($"its bytes hash to {actual}");
                }

                Settle(path, hash, written);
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
        }

        var actual = Hash128.FromBytes(hasher.GetHashAndReset());
        if (actual != hash)
        {
            partial.Delete();
            throw new TransferException(RequestResult.DataProcessingError,
                $"The package '{name}' does not match its hash: expected {hash}, received {actual}");
        }

        partial.Complete(path);
        var source = new FilePackageSource(path);
        var written = source.LastWriteTimeUtc;
        var package = Package.Open(source, context);
        Settle(path, hash, written);
        return package;
    }

    /// <summary>Completes once every entry stored so far is on the disk and stamped (or found changed, and left unstamped).</summary>
    internal Task WhenDurable()
    {
        lock (settling)
        {
            return Task.WhenAll(settling);
        }
    }

    /// <summary>
    /// Has an entry whose bytes just matched its hash (last written at <paramref name="written"/>) stamped in
    /// the background, once they are on the disk: the package is served from the moment its bytes matched,
    /// and flushing a large file takes longer than opening it.
    /// </summary>
    private void Settle(string path, Hash128 hash, DateTime written)
    {
        lock (settling)
        {
            settling.RemoveAll(t => t.IsCompleted);
            // A thread of its own: a flush waits on the disk, and on the thread pool it would hold back the
            // transfers and timers that share it.
            settling.Add(Task.Factory.StartNew(() => MakeDurable(path, hash, written), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        }
    }

    /// <summary>
    /// Puts an entry's bytes on the disk, then stamps them verified. Until the stamp is set the entry counts
    /// as unchecked, so one that a crash left torn (its name on the disk, its bytes not) is hashed at its next
    /// open and dropped, never served. A file no longer as it was when it matched is not stamped.
    /// </summary>
    private static void MakeDurable(string path, Hash128 hash, DateTime written)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            using var flushing = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            flushing.Flush(flushToDisk: true);
            if (File.GetLastWriteTimeUtc(handle) == written)
            {
                File.SetLastWriteTimeUtc(handle, VerifiedStamp(hash));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or in use meanwhile (dropped, cleared, opened elsewhere): left to be hashed at its next open.
        }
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
