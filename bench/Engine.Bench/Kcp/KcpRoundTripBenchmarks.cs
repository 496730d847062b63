using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Engine.Bench.Kcp;

/// <summary>
/// Echo round trips between two KCP sessions through a lossy relay on a virtual clock. The measured
/// time is the CPU cost of one round trip (protocol work on both ends plus the relay); the virtual
/// RTT columns give the latency the protocol itself produces at that loss.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class KcpRoundTripBenchmarks
{
    private VirtualKcpPair pair = null!;
    private byte[] message = null!;

    [Params(0, 10)]
    public int LossPercent { get; set; }

    [Params(64, 3000)]
    public int MessageBytes { get; set; }

    public const int Seed = 12345;

    [GlobalSetup]
    public void Setup()
    {
        pair = new VirtualKcpPair(LossPercent, Seed);
        message = new byte[MessageBytes];
    }

    [Benchmark]
    public int EchoRoundTrip() => pair.RoundTrip(message);

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new VirtualRttColumn(50), new VirtualRttColumn(99));
        }
    }
}
