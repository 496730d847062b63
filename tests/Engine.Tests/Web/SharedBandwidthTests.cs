using System.Diagnostics;
using Engine.Core;
using Engine.Packages;
using Engine.Tests.Packages;
using Engine.Web;
using Testing.Files;
using Testing.Http;

namespace Engine.Tests.Web;

/// <summary>The bandwidth limit: what every transfer of an engine receives together, a second.</summary>
public sealed class SharedBandwidthTests
{
    private const long Limit = 1_000_000;

    [Theory]
    [InlineData(1, 16 * 1024)]
    [InlineData(5, 16 * 1024)]
    [InlineData(5, 256 * 1024)]
    public void Transfers_that_each_wait_what_they_are_told_receive_together_no_more_than_the_limit(int transfers, int read)
    {
        var clock = new SteppedClock();
        var bandwidth = new SharedBandwidth(clock) { BytesPerSecond = Limit };
        var slice = bandwidth.Slice(read);
        var readyAt = new TimeSpan[transfers];
        long received = 0;

        // Each transfer reads as soon as its wait is over, earliest first, on the virtual clock, for ten seconds.
        var end = TimeSpan.FromSeconds(10);
        while (true)
        {
            var next = Array.IndexOf(readyAt, readyAt.Min());
            if (readyAt[next] >= end)
            {
                break;
            }

            clock.MoveTo(readyAt[next]);
            received += slice;
            readyAt[next] = clock.Now + bandwidth.Pay(slice);
        }

        // The burst after the start, and the last read of each transfer, paid for but not yet waited out.
        var most = (Limit * end.TotalSeconds) + (Limit / 4) + (transfers * slice);
        Assert.InRange(received, Limit * end.TotalSeconds * 0.95, most);
    }

    [Fact]
    public void Without_a_limit_nothing_waits_and_reads_keep_their_size()
    {
        var bandwidth = new SharedBandwidth(new SteppedClock());

        Assert.Equal(TimeSpan.Zero, bandwidth.Pay(1 << 30));
        Assert.Equal(Transport.ChunkSize, bandwidth.Slice(Transport.ChunkSize));
    }

    [Fact]
    public async Task Three_downloads_at_once_from_a_real_server_take_at_least_as_long_as_the_limit_allows()
    {
        const int Size = 400_000;
        const long Bytes = 3L * Size;
        const long Rate = 1_000_000;
        var host = new EngineHost();
        using var cacheFolder = new ScratchFolder();
        host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        WebSettings.Of(host.Context).BandwidthLimit = Rate;
        await using var served = await ServedFolder.StartAsync();
        var packages = Enumerable.Range(0, 3).Select(i => ($"part{i}_p", TestPackages.Large($"part{i}_p", Size, seed: i + 1))).ToArray();
        foreach (var (name, bytes) in packages)
        {
            served.Folder.Write(name, bytes);
        }

        var watch = Stopwatch.StartNew();
        var requests = packages.Select(p => PackageRequest.Get(served.Url(p.Item1), p.Item1, Hash128.Compute(p.Item2)).Send()).ToArray();
        await Task.WhenAll(requests.Select(r => r.WhenDone));
        var elapsed = watch.Elapsed;

        Assert.All(requests, r => Assert.Equal(RequestResult.Success, r.Result));
        foreach (var request in requests)
        {
            request.GetPackage()!.Unload(true);
            request.Dispose();
        }

        // A slow machine only makes it longer: the bound below cannot fail for load. Less the burst the
        // bucket starts with and the one read per transfer not yet waited out.
        var least = TimeSpan.FromSeconds((Bytes - (Rate / 4) - (3 * (Rate / 20))) / (double)Rate);
        Assert.True(elapsed >= least, $"{Bytes} bytes under a limit of {Rate} bytes a second arrived in {elapsed.TotalMilliseconds:0} ms, less than {least.TotalMilliseconds:0} ms");
    }

    [Fact]
    public async Task Waiting_on_the_limit_does_not_count_as_a_slow_link()
    {
        const int Size = 150_000;
        var host = new EngineHost();
        using var cacheFolder = new ScratchFolder();
        host.Context.Services.Set(new PackageCache(cacheFolder.Path));
        var settings = WebSettings.Of(host.Context);

        // The floor asks for more than the limit lets through: only the time the link itself took may count.
        settings.BandwidthLimit = 100_000;
        settings.MinimumRate = 200_000;
        settings.RateWindow = TimeSpan.FromMilliseconds(300);
        await using var served = await ServedFolder.StartAsync();
        var bytes = TestPackages.Large("slow_p", Size);
        served.Folder.Write("slow_p", bytes);

        using var request = PackageRequest.Get(served.Url("slow_p"), "slow_p", Hash128.Compute(bytes)).Send();
        await request.WhenDone;

        Assert.Equal(RequestResult.Success, request.Result);
        request.GetPackage()!.Unload(true);
    }

    /// <summary>A clock the test sets; nothing here waits on it.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        public TimeSpan Now { get; private set; }

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Now.Ticks;

        public void MoveTo(TimeSpan at) => Now = at;
    }
}
