using BenchmarkDotNet.Attributes;

namespace MyScripts.Bench.Net;

/// <summary>
/// The TCP channel's receive path against its limit in the same run (see <see cref="TcpReceivePair"/>).
/// One operation is one blob of about 8 MiB; the throughput columns give frames and payload megabytes per
/// second. Run: <c>dotnet run -c Release --project bench/MyScripts.Bench -- --filter *TcpReceive*</c>; the
/// interleaved ratio comes from <see cref="TcpReceiveAgainstRawSocket"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class TcpReceiveBenchmarks
{
    private TcpReceivePair pair = null!;

    [Params(64, 4096)]
    public int PayloadBytes { get; set; }

    [GlobalSetup]
    public void Setup() => pair = new TcpReceivePair(PayloadBytes);

    [GlobalCleanup]
    public void Cleanup() => pair.Dispose();

    [Benchmark(Baseline = true)]
    public void Limit() => pair.Limit();

    [Benchmark]
    public void Channel() => pair.Channel();
}
