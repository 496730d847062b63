using System.Buffers.Binary;
using Engine.Bench.Interleaved;
using Engine.Core;
using Engine.Packages;
using Microsoft.Win32.SafeHandles;

namespace Engine.Bench.Packages;

/// <summary>
/// Versioned requests served from a warm cache against the least a hit must do: open the entry file,
/// read its header and index, close it. 10, 100 and 1,000 distinct packages of 64 KiB, each hit once per
/// pass, in interleaved rounds on the same files. Printed twice: the whole request from send to done (a hit
/// on an entry stamped verified is served on the sending thread) and the cache's open alone. Run:
/// <c>dotnet run -c Release --project bench/Engine.Bench -- interleaved cache</c>.
/// </summary>
public static class CacheHitAgainstRawOpen
{
    private const int Rounds = 9;
    private const int PackageBytes = 64 * 1024;

    // Enough hits per round for tens of milliseconds at every size.
    private const int HitsPerRound = 2_000;

    public static void Run()
    {
        var folder = BenchPackages.TempFolder("cache-hit");
        try
        {
            var (context, cache) = BenchPackages.Engine(folder);
            var packages = new List<(string Name, Hash128 Hash)>();
            foreach (var count in new[] { 10, 100, 1_000 })
            {
                while (packages.Count < count)
                {
                    packages.Add(Fill(folder, packages.Count));
                }

                // Hits are of entries stamped verified, as at any start after the one that stored them.
                cache.WhenDurable().GetAwaiter().GetResult();
                var entries = packages.Select(p => Path.Combine(cache.Folder, p.Name, p.Hash.ToString())).ToArray();
                var hits = packages.ToArray();

                // A hit is a few microseconds, so the harness's single warm-up round leaves the request path
                // in its first, unoptimised compilation; three seconds of hits let it reach its final one
                // (after one second the first size still read 1.5 where it reads 1.2 once settled).
                var warm = System.Diagnostics.Stopwatch.StartNew();
                while (warm.Elapsed < TimeSpan.FromSeconds(3))
                {
                    Hits(hits);
                }

                var passes = Math.Max(1, HitsPerRound / count);
                InterleavedRounds.Compare($"cache hit, {count} packages, request from send to done", Rounds, passes, () => Hits(hits), () => RawOpens(entries));
                InterleavedRounds.Compare($"cache hit, {count} packages, the cache's open alone", Rounds, passes, () => Opens(cache, context, hits), () => RawOpens(entries));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (string Name, Hash128 Hash) Fill(string folder, int i)
    {
        var name = $"pack{i:0000}_p";
        var path = Path.Combine(folder, name);
        var hash = BenchPackages.WriteLarge(path, name, PackageBytes, i);
        using var fill = PackageRequest.Get(path, name, hash).Send();
        fill.WhenDone.GetAwaiter().GetResult();
        fill.GetPackage()!.Unload(true);
        File.Delete(path);
        return (name, hash);
    }

    private static void Hits((string Name, Hash128 Hash)[] packages)
    {
        foreach (var (name, hash) in packages)
        {
            using var request = PackageRequest.Get("http://127.0.0.1:1/not-fetched/" + name, name, hash).Send();
            request.WhenDone.GetAwaiter().GetResult();
            var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
            package.Unload(true);
        }
    }

    /// <summary>What a hit costs on the thread that does it, without the hand-over to the request's worker and back.</summary>
    private static void Opens(PackageCache cache, EngineContext context, (string Name, Hash128 Hash)[] packages)
    {
        foreach (var (name, hash) in packages)
        {
            if (!cache.TryOpen(name, hash, context, out var package))
            {
                throw new InvalidOperationException($"{name} is not cached");
            }

            package!.Unload(true);
        }
    }

    private static void RawOpens(string[] entries)
    {
        Span<byte> header = stackalloc byte[PackageFormat.HeaderLength];
        foreach (var entry in entries)
        {
            using SafeFileHandle handle = File.OpenHandle(entry, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            RandomAccess.Read(handle, header, 0);
            var index = new byte[BinaryPrimitives.ReadUInt32LittleEndian(header[8..])];
            RandomAccess.Read(handle, index, PackageFormat.HeaderLength);
        }
    }
}
