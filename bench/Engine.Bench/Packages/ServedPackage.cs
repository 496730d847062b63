using System.Diagnostics;
using Engine.Packages;
using Tools.UpdateServing;

namespace Engine.Bench.Packages;

/// <summary>
/// A package of a chosen size on a local update server, and the package cache of a current engine that
/// fetches it: what every download comparison starts from. The server serves a folder of its own, as it
/// watches what it serves; what the contestants write goes elsewhere below the same scratch folder, so that
/// neither pays for the server noticing it.
/// </summary>
internal sealed class ServedPackage : IDisposable
{
    public const string Name = "big_p";

    private readonly UpdateServer server;

    private ServedPackage(string folder, string file, Hash128 hash, UpdateServer server, PackageCache cache)
    {
        Folder = folder;
        PackageFile = file;
        Hash = hash;
        this.server = server;
        Cache = cache;
    }

    /// <summary>The scratch folder: the served folder, the cache and whatever else a comparison writes.</summary>
    public string Folder { get; }

    /// <summary>The served package file.</summary>
    public string PackageFile { get; }

    public Hash128 Hash { get; }

    public PackageCache Cache { get; }

    public string Url => server.BaseUrl + "/" + Name;

    public static ServedPackage Start(string purpose, int megabytes)
    {
        var folder = BenchPackages.TempFolder(purpose);
        try
        {
            var served = Directory.CreateDirectory(Path.Combine(folder, "served")).FullName;
            var file = Path.Combine(served, Name);
            var hash = BenchPackages.WriteLarge(file, Name, megabytes * 1024 * 1024, 7);
            var server = UpdateServer.StartAsync(served).GetAwaiter().GetResult();
            var (_, cache) = BenchPackages.Engine(folder);
            return new ServedPackage(folder, file, hash, server, cache);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>
    /// One versioned request into the emptied cache: the seconds from send to the opened package (downloaded,
    /// hashed as it arrives, renamed into the cache, opened).
    /// </summary>
    public double Request()
    {
        Cache.ClearAll();
        var watch = Stopwatch.StartNew();
        using var request = PackageRequest.Get(Url, Name, Hash).Send();
        request.WhenDone.GetAwaiter().GetResult();
        var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
        var seconds = watch.Elapsed.TotalSeconds;
        package.Unload(true);

        // The flush to the disk and the stamp that follow in the background are not timed, as curl's own
        // write-back is not; they end before the next contestant starts, so neither slows the other.
        Cache.WhenDurable().GetAwaiter().GetResult();
        return seconds;
    }

    public void Dispose()
    {
        try
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
