using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Packages;

namespace Engine.Bench.Packages;

/// <summary>
/// What checking a cache entry against its hash costs when it is opened: the cache's open (hashing the whole
/// file) against opening the same file unchecked (its index only), interleaved on the same entry.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class VerifiedOpenBenchmarks
{
    private readonly RatioLog ratios = new("verified open");
    private readonly List<TimeSpan> verifiedTimes = [];
    private string folder = string.Empty;
    private PackageCache cache = null!;
    private EngineContext context = null!;
    private Hash128 hash;
    private string entry = string.Empty;

    [Params(1, 50)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPackages.TempFolder("verify");
        (context, cache) = BenchPackages.Engine(folder);
        var source = Path.Combine(folder, "big_p");
        hash = BenchPackages.WriteLarge(source, "big_p", Megabytes * 1024 * 1024, 5);
        using var fill = PackageRequest.Get(source, "big_p", hash).Send();
        fill.WhenDone.GetAwaiter().GetResult();
        fill.GetPackage()!.Unload(true);
        entry = Path.Combine(cache.Folder, "big_p", hash.ToString());
    }

    [Benchmark]
    public void Round()
    {
        var verified = Time(() => cache.TryOpen("big_p", hash, context, out var package) ? package! : throw new InvalidOperationException("not cached"));
        var unverified = Time(() => Package.Open(new FilePackageSource(entry), context));
        ratios.Add("unverified open", verified, unverified);
        verifiedTimes.Add(verified);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ratios.Print($"{Megabytes} MB cache entry");
        Console.WriteLine($"// {Megabytes} MB cache entry: verified open takes {verifiedTimes.Order().ElementAt(verifiedTimes.Count / 2).TotalMilliseconds:F1} ms (median)");
        Directory.Delete(folder, recursive: true);
    }

    private static TimeSpan Time(Func<Package> open)
    {
        var watch = Stopwatch.StartNew();
        open().Unload(true);
        return watch.Elapsed;
    }
}
