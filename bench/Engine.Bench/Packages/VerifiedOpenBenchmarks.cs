using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Packages;

namespace Engine.Bench.Packages;

/// <summary>
/// What the cache's check costs when an entry is opened, against opening the same file unchecked (its index
/// only), interleaved on the same entry: an entry verified earlier (its stamp is read) and one whose file
/// changed since (it is hashed whole).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class VerifiedOpenBenchmarks
{
    private readonly RatioLog ratios = new("verified open");
    private readonly RatioLog changedRatios = new("open after a change");
    private readonly List<TimeSpan> verifiedTimes = [];
    private readonly List<TimeSpan> changedTimes = [];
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
        var verified = Time(CacheOpen);
        var unverified = Time(() => Package.Open(new FilePackageSource(entry), context));

        // An entry whose file changed since its check is hashed again (and stamped again, as it still matches).
        File.SetLastWriteTimeUtc(entry, DateTime.UtcNow);
        var changed = Time(CacheOpen);
        cache.WhenDurable().GetAwaiter().GetResult();
        ratios.Add("unverified open", verified, unverified);
        changedRatios.Add("unverified open", changed, unverified);
        verifiedTimes.Add(verified);
        changedTimes.Add(changed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ratios.Print($"{Megabytes} MB cache entry");
        changedRatios.Print($"{Megabytes} MB cache entry changed on disk");
        Console.WriteLine($"// {Megabytes} MB cache entry: verified open takes {Median(verifiedTimes):F3} ms, open after a change {Median(changedTimes):F1} ms (medians)");
        Directory.Delete(folder, recursive: true);
    }

    private static double Median(List<TimeSpan> times) => times.Order().ElementAt(times.Count / 2).TotalMilliseconds;

    private Package CacheOpen() =>
        cache.TryOpen("big_p", hash, context, out var package) ? package! : throw new InvalidOperationException("not cached");

    private static TimeSpan Time(Func<Package> open)
    {
        var watch = Stopwatch.StartNew();
        open().Unload(true);
        return watch.Elapsed;
    }
}
