using BenchmarkDotNet.Configs;

namespace MyScripts.Bench.Net;

/// <summary>Adds frames per second and payload MB/s to the summary.</summary>
public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig()
    {
        AddColumn(new ThroughputColumn(ThroughputColumn.Unit.Frames), new ThroughputColumn(ThroughputColumn.Unit.Megabytes));
    }
}
