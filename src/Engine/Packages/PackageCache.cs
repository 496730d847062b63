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

    private readonly Lazy<string?> folderProblem;
    private readonly List<Task> settling = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, Hash128 Hash), ExpectedPackage> expected = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, Hash128 Hash), bool> keptVersions = new();

    public PackageCache(string folder)
    {
        Folder = Path.GetFullPath(folder ?? throw new ArgumentNullException(nameof(folder)));
        folderProblem = new Lazy<string?>(CreateFolder);
    }

    /// <summary>The current engine's cache, below its persistent data folder unless one was set.</summary>
    public static PackageCache Current => Of(EngineContext.Current);

    public string Folder { get; }

    /// <summary>True once the cache folder exists.</summary>
    public bool IsReady => folderProblem.Value is null;

    /// <summary>Why the cache folder cannot be made (its path and the system's reason); null while it can.</summary>
    public string? Problem => folderProblem.Value;

    /// <summary>The folders the cache keeps entries in.</summary>
    public IReadOnlyList<string> CachePaths => [Folder];

    public static PackageCache Of(EngineContext context) => context.Services.GetOrAdd(
        context, static c => new PackageCache(Path.Combine(c.Services.Get<ApplicationState>().PersistentDataPath, DefaultFolderName)));

    public bool IsCached(string name, Hash128 hash) => File.Exists(EntryPath(name, hash));

    /// <summary>
    /// Tells the cache what the bytes of (name, hash) must also be: their length, and their SHA-256 when a
    /// signed release names it. A transfer of them is refused when it announces another length, cut when it
    /// runs past it, and kept only when both digests match.
    /// </summary>
    public void Expect(string name, Hash128 hash, long size, string? sha256)
    {
        PackageNames.RequireSafe(name, nameof(name));
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        expected[(name, hash)] = new ExpectedPackage(size, sha256 is null ? null : Convert.FromHexString(sha256));
    }

    /// <summary>What the bytes of (name, hash) must be beyond their hash; null when nothing was said of them.</summary>
    internal ExpectedPackage? ExpectationOf(string name, Hash128 hash) => expected.GetValueOrDefault((name, hash));

    /// <summary>
    /// Hashes a cached entry again whatever its stamp says, and drops it when its bytes no longer match: for
    /// an entry whose contents were refused after it was opened (a module whose signature does not check).
    /// True when it was damaged and has been dropped, so fetching it again may help.
    /// </summary>
    public bool DropIfDamaged(string name, Hash128 hash)
    {
        var path = EntryPath(name, hash);
        if (!File.Exists(path))
        {
            return false;
        }

        string? damage;
        using (var source = new FilePackageSource(path))
        {
            damage = Damage(source, hash, ExpectationOf(name, hash));
        }

        if (damage is null)
        {
            return false;
        }

        Logger.Warning($"The cached package '{name}' ({hash}) is damaged ({damage}); it is dropped and fetched again");
        return TryDelete(() => File.Delete(path));
    }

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

    /// <summary>
    /// Keeps (name, hash) through <see cref="ClearOtherVersions"/> for the rest of this engine's life: the
    /// packages of a release the launcher may have to go back to must survive the update to a newer one.
    /// </summary>
    public void Keep(string name, Hash128 hash)
    {
        PackageNames.RequireSafe(name, nameof(name));
        keptVersions[(name, hash)] = true;
    }

    /// <summary>Deletes every cached version of <paramref name="name"/> except <paramref name="keep"/> and those to be kept.</summary>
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
            var version = Path.GetFileName(file);
            if (version != kept && !(Hash128.TryParse(version, out var hash) && keptVersions.ContainsKey((name, hash))))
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
    internal bool TryOpen(string name, Hash128 hash, EngineContext context, out Package? package) =>
        TryOpen(name, hash, context, hashUnstamped: true, out package);

    /// <summary>
    /// Opens a cached entry only when it carries the verified stamp, so the open reads nothing but its
    /// index: cheap enough for the thread that asks. False for an entry that is missing, damaged (then
    /// dropped) or not stamped, whose bytes need hashing first, work for a background thread.
    /// </summary>
    internal bool TryOpenVerified(string name, Hash128 hash, EngineContext context, out Package? package) =>
        TryOpen(name, hash, context, hashUnstamped: false, out package);

    private bool TryOpen(string name, Hash128 hash, EngineContext context, bool hashUnstamped, out Package? package)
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
                if (!hashUnstamped)
                {
                    source.Dispose();
                    return false;
                }

                if (Damage(source, hash, ExpectationOf(name, hash)) is { } damage)
                {
                    throw new PackageFormatException(damage);
                }

                Settle(path, hash, written);
            }

            package = Package.Open(source, context);
            if (package.Name != name)
            {
                var own = package.Name;
                package.Unload(false);
                package = null;
                throw new PackageFormatException($"it calls itself '{own}'");
            }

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

    /// <summary>
    /// Opens a shipped package file where it lies, for when the cache cannot take it (its folder cannot be
    /// made, the disk is full): checked exactly as an entry would be, but not copied.
    /// </summary>
    internal Package OpenInPlace(string file, string name, Hash128 hash, EngineContext context)
    {
        var source = new FilePackageSource(file);
        try
        {
            if (Damage(source, hash, ExpectationOf(name, hash)) is { } damage)
            {
                throw new TransferException(RequestResult.DataProcessingError, $"The package '{name}' at {file} is refused: {damage}");
            }

            var package = Package.Open(source, context);
            if (package.Name != name)
            {
                var own = package.Name;
                package.Unload(false);
                throw NamedOtherwise(name, own);
            }

            return package;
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
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CannotStore(name, folder, e.Message);
        }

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
    /// when it resumes one) and kept only if the whole matches its hash, the SHA-256 expected of it and its
    /// own name; a cut transfer leaves the partial to resume. Bytes the disk could not take, a body refused for
    /// its length and bytes that do not match are removed, never left to resume from.
    /// </summary>
    internal async Task<Package> StoreAsync(string name, Hash128 hash, PartialDownload partial, bool resume, Stream body, Action<long> received, WebSettings settings, BodyLimit? limit, EngineContext context, CancellationToken cancel)
    {
        var path = EntryPath(name, hash);
        var expectation = ExpectationOf(name, hash);
        using var digests = new PackageDigests(expectation?.Sha256 is not null);
        var file = OpenPartial(partial, resume, name);
        TransferException? refused = null;
        await using (file.ConfigureAwait(false))
        {
            try
            {
                if (resume)
                {
                    await AppendExistingAsync(file, digests, cancel).ConfigureAwait(false);
                }

                await Transport.PumpAsync(body, file, received, digests.All, settings, limit, cancel).ConfigureAwait(false);
            }
            catch (TransferException e) when (e.Result is RequestResult.StorageError or RequestResult.DataProcessingError)
            {
                refused = e.Result == RequestResult.StorageError ? CannotStore(name, partial.Path, e.Message) : e;
            }
        }

        if (refused is not null)
        {
            partial.Delete();
            throw refused;
        }

        if (digests.Mismatch(hash, expectation) is { } mismatch)
        {
            partial.Delete();
            throw new TransferException(RequestResult.DataProcessingError, $"The package '{name}' {mismatch}");
        }

        RequireOwnName(partial, name);
        try
        {
            partial.Complete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            partial.Delete();
            throw CannotStore(name, path, e.Message);
        }

        var source = new FilePackageSource(path);
        var written = source.LastWriteTimeUtc;
        var package = Package.Open(source, context);
        Settle(path, hash, written);
        return package;
    }

    /// <summary>Completes once every entry stored so far is on the disk and stamped (or found changed, and left unstamped).</summary>
    public Task WhenDurable()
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

    // Unbuffered: every chunk reaches the disk in its own write, so a full disk fails that write, not a later flush.
    // A fresh download starts a new file rather than truncating one: ext4 takes a file written after a
    // truncation for a rewrite in place and starts pushing its bytes to the disk when it is closed, which held
    // a 50 MB download up for several milliseconds at its close and rename.
    private static FileStream OpenPartial(PartialDownload partial, bool resume, string name)
    {
        try
        {
            if (!resume)
            {
                File.Delete(partial.Path);
            }

            return new FileStream(partial.Path, resume ? FileMode.OpenOrCreate : FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 0, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CannotStore(name, partial.Path, e.Message);
        }
    }

    private static async Task AppendExistingAsync(FileStream file, PackageDigests digests, CancellationToken cancel)
    {
        var buffer = new byte[1 << 16];
        try
        {
            int read;
            while ((read = await file.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                digests.Append(buffer, read);
            }
        }
        catch (IOException e)
        {
            // Named with the path where the store's failures are.
            throw new TransferException(RequestResult.StorageError, e.Message);
        }
    }

    /// <summary>Why the bytes of a source are not those of (hash, expectation); null when they are.</summary>
    private static string? Damage(FilePackageSource source, Hash128 hash, ExpectedPackage? expectation)
    {
        if (expectation is { } expected && source.Length != expected.Size)
        {
            return $"it is {source.Length} bytes long, not {expected.Size}";
        }

        using var digests = new PackageDigests(expectation?.Sha256 is not null);
        source.Feed(digests.Append);
        return digests.Mismatch(hash, expectation);
    }

    // The name inside a package is what the registry files it under; a package listed under one name must not
    // stand in for another, so it is read from the received bytes before they become an entry.
    private static void RequireOwnName(PartialDownload partial, string name)
    {
        string own;
        try
        {
            using var source = new FilePackageSource(partial.Path);
            own = PackageReader.Read(source).Name;
        }
        catch (PackageFormatException)
        {
            partial.Delete();
            throw;
        }

        if (own != name)
        {
            partial.Delete();
            throw NamedOtherwise(name, own);
        }
    }

    private static TransferException NamedOtherwise(string name, string own) =>
        new(RequestResult.DataProcessingError, $"The package listed as '{name}' calls itself '{own}'; it is refused");

    internal static TransferException CannotStore(string name, string path, string reason) =>
        new(RequestResult.StorageError, $"The package cache cannot store '{name}' at {path}: {reason}");

    private string EntryPath(string name, Hash128 hash)
    {
        PackageNames.RequireSafe(name, nameof(name));
        return Path.Combine(Folder, name, hash.ToString());
    }

    private string? CreateFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"The package cache folder {Folder} cannot be created: {e.Message}";
            Logger.Error(problem);
            return problem;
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
