/*
 * Measures requests that the package cache can answer without a download. Setup writes each
 * package file, sends one request for it to fill the cache, and records its name and hash. The
 * benchmark then asks for the same names and hashes under another URL, so every hit depends on
 * Setup having stored that entry first.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Packages;

namespace Engine.Bench.Packages;

/// <summary>A start-up from a warm cache: 100 versioned requests, one after the other, each served from the cache.</summary>
[MemoryDiagnoser]
public class CacheHitBenchmarks
{
    private const int PackageCount = 100;

    private readonly List<(string Name, Hash128 Hash)> packages = new();
    private string folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPackages.TempFolder("cache");
        BenchPackages.Engine(folder);
        for (var i = 0; i < PackageCount; i++)
        {
            var name = $"pack{i:000}_p";
            var path = Path.Combine(folder, name);
            // The loop index is the random seed, so each package has its own content and a hash
            // that stays the same from run to run.
            var hash = BenchPackages.WriteLarge(path, name, 64 * 1024, i);
            using var fill = PackageRequest.Get(path, name, hash).Send();
            fill.WhenDone.GetAwaiter().GetResult();
            fill.GetPackage()!.Unload(true);
            packages.Add((name, hash));
        }
    }

    [Benchmark]
    public int LoadHundredCachedPackages()
    {
        var assets = 0;
        foreach (var (name, hash) in packages)
        {
            using var request = PackageRequest.Get("http://127.0.0.1:1/not-fetched/" + name, name, hash).Send();
            request.WhenDone.GetAwaiter().GetResult();
            // A request that yields no package stops the benchmark with its error, so a miss is
            // not timed as a hit.
            var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
            assets += package.AssetNames.Count;
            package.Unload(true);
        }

        return assets;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
