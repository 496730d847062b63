/*
 * Measures how much of a package is transferred again after an interrupted download. Setup serves
 * a folder holding one package, and each iteration empties the cache, arms a single fault, and
 * fetches twice. The byte counts gather in a list that Cleanup prints, so the figure of interest
 * is that line and not the benchmark's time.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Packages;
using Tools.UpdateServing;

namespace Engine.Bench.Packages;

/// <summary>A 50 MB package whose transfer is cut halfway, then fetched again: prints the bytes the second attempt transferred.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class ResumeBenchmarks
{
    private const int Size = 50 * 1024 * 1024;

    private readonly List<long> fetched = [];
    private string folder = string.Empty;
    private UpdateServer server = null!;
    private PackageCache cache = null!;
    private Hash128 hash;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPackages.TempFolder("resume");
        hash = BenchPackages.WriteLarge(Path.Combine(folder, "big_p"), "big_p", Size, 9);
        server = UpdateServer.StartAsync(folder).GetAwaiter().GetResult();
        (_, cache) = BenchPackages.Engine(folder);
    }

    [Benchmark]
    public void CutAtHalfThenResume()
    {
        // Without this the entry completed by the previous iteration could answer the request.
        // Nothing is cleared between the two fetches, as the second builds on what the first left.
        cache.ClearAll();
        server.Faults.Set(FaultKind.DropHalfway, times: 1);
        // This attempt is meant to be cut, so its outcome is not checked; only the second must
        // yield a package.
        Fetch().Dispose();
        using var resumed = Fetch();
        (resumed.GetPackage() ?? throw new InvalidOperationException(resumed.Error)).Unload(true);
        fetched.Add(resumed.TransferredBytes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// resume of a {Size / (1024 * 1024)} MB package cut at half: the second attempt fetched {string.Join(", ", fetched.Select(b => $"{b / (1024.0 * 1024.0):F1} MB"))}");
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Waits for the request to end but does not check for success; the caller does that and
    /// disposes it.
    /// </summary>
    private PackageRequest Fetch()
    {
        var request = PackageRequest.Get(server.BaseUrl + "/big_p", "big_p", hash).Send();
        request.WhenDone.GetAwaiter().GetResult();
        return request;
    }
}
