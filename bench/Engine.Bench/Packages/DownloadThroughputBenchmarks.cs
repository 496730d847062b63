using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Packages;
using Tools.Release;

namespace Engine.Bench.Packages;

/// <summary>
/// One 50 MB package from a local update server: a versioned request (download, hash check, cache
/// entry, open) against curl fetching the same file from the same server into a file. Target: the
/// request takes at most 1/0.9 of curl's time (throughput at least 0.9 of curl's).
/// </summary>
[MemoryDiagnoser]
public class DownloadThroughputBenchmarks
{
    private const int PackageSize = 50 * 1024 * 1024;

    private string folder = string.Empty;
    private UpdateServer server = null!;
    private PackageCache cache = null!;
    private Hash128 hash;
    private string url = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchPackages.TempFolder("download");
        var bytes = BenchPackages.Make("big_p", PackageSize, 7);
        File.WriteAllBytes(Path.Combine(folder, "big_p"), bytes);
        hash = Hash128.Compute(bytes);
        server = UpdateServer.StartAsync(folder).GetAwaiter().GetResult();
        url = server.BaseUrl + "/big_p";

        var context = new EngineContext();
        context.MakeProcessDefault();
        context.MakeCurrent();
        cache = new PackageCache(Path.Combine(folder, "cache"));
        context.Services.Set(cache);
    }

    [IterationSetup]
    public void EmptyCache()
    {
        cache.ClearAll();
        File.Delete(Path.Combine(folder, "curl.out"));
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", Path.Combine(folder, "curl.out"), url]) { UseShellExecute = false })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
        }
    }

    [Benchmark]
    public void VersionedRequest()
    {
        using var request = PackageRequest.Get(url, "big_p", hash).Send();
        request.WhenDone.GetAwaiter().GetResult();
        var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
        package.Unload(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(folder, recursive: true);
    }
}
