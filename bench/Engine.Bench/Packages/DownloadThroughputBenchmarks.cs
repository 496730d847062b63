using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Packages;
using Tools.UpdateServing;

namespace Engine.Bench.Packages;

/// <summary>
/// One package from a local update server: a versioned request (download, hash check while receiving,
/// flushed cache entry, verified open) against curl writing the same file, and against curl piped through
/// md5sum (the same work), interleaved in each round on the same file. Prints the time ratios' min/median/max
/// and the bytes the request allocated, which stays flat in the package's size.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class DownloadThroughputBenchmarks
{
    private readonly RatioLog ratios = new("request");
    private readonly List<long> allocated = [];
    private string folder = string.Empty;
    private UpdateServer server = null!;
    private PackageCache cache = null!;
    private Hash128 hash;
    private string url = string.Empty;
    private int round;

    [Params(1, 50, 500)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPackages.TempFolder("download");
        var file = Path.Combine(folder, "big_p");
        hash = BenchPackages.WriteLarge(file, "big_p", Megabytes * 1024 * 1024, 7);
        server = UpdateServer.StartAsync(folder).GetAwaiter().GetResult();
        url = server.BaseUrl + "/big_p";
        (_, cache) = BenchPackages.Engine(folder);
    }

    /// <summary>One round: each contestant once, in an order that rotates so none always goes first.</summary>
    [Benchmark]
    public void Round()
    {
        var times = new Dictionary<string, TimeSpan>();
        var contestants = new (string Name, Action Run)[] { ("request", Request), ("curl", Curl), ("curl | md5sum", CurlMd5) };
        for (var i = 0; i < contestants.Length; i++)
        {
            var (name, run) = contestants[(i + round) % contestants.Length];
            cache.ClearAll();
            var watch = Stopwatch.StartNew();
            run();
            times[name] = watch.Elapsed;
        }

        round++;
        ratios.Add("curl", times["request"], times["curl"]);
        ratios.Add("curl | md5sum", times["request"], times["curl | md5sum"]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ratios.Print($"{Megabytes} MB download");
        Console.WriteLine($"// {Megabytes} MB download: the request allocated {allocated.Order().ElementAt(allocated.Count / 2) / 1024} KiB (median)");
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }

    private void Request()
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using var request = PackageRequest.Get(url, "big_p", hash).Send();
        request.WhenDone.GetAwaiter().GetResult();
        var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
        package.Unload(true);
        allocated.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
    }

    private void Curl() => Run("curl", ["-s", "-f", "-o", Path.Combine(folder, "curl.out"), url]);

    private void CurlMd5() => Run("sh", ["-c", $"curl -s -f '{url}' | md5sum > '{Path.Combine(folder, "curl.md5")}'"]);

    private static void Run(string program, string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { UseShellExecute = false })!;
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed with {process.ExitCode}");
        }
    }
}
