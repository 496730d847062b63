/*
 * Adds a BenchmarkDotNet summary column whose value comes from a simulation and not from the
 * measured timings. GetValue reads the loss and message size from the benchmark case, and
 * SortedRun plays that pair's echoes through a VirtualKcpPair once and keeps the sorted result.
 * Columns for other percentiles share the kept runs, so they all read from the same sample.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Engine.Bench.Kcp;

/// <summary>
/// A percentile of the round-trip time on the virtual clock. It is a property of the protocol, not
/// of the machine, so the column replays the same seeded run in the host process.
/// </summary>
internal sealed class VirtualRttColumn : IColumn
{
    private const int RoundTrips = 2_000;

    /// <summary>
    /// Keyed by loss and message size, without the percentile, because one sorted run answers every
    /// percentile. It is static so that all column instances share it, and SortedRun touches it
    /// only under its lock.
    /// </summary>
    private static readonly Dictionary<(double, int), int[]> Runs = new();

    private readonly int percentile;

    public VirtualRttColumn(int percentile) => this.percentile = percentile;

    public string Id => $"{nameof(VirtualRttColumn)}.P{percentile}";

    public string ColumnName => $"Virtual RTT P{percentile} (ms)";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => percentile;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"{percentile}th percentile of {RoundTrips} echo round trips on the virtual clock, 20 ms each way";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var loss = Convert.ToDouble(benchmarkCase.Parameters[nameof(KcpRoundTripBenchmarks.LossPercent)]);
        var size = Convert.ToInt32(benchmarkCase.Parameters[nameof(KcpRoundTripBenchmarks.MessageBytes)]);
        var sorted = SortedRun(loss, size);
        // Integer arithmetic picks the rank: of 2,000 sorted trips P50 reads index 1,000 and P99
        // index 1,980. P100 would give 2,000, one past the end, so Math.Min holds it at 1,999.
        return sorted[Math.Min(sorted.Length - 1, sorted.Length * percentile / 100)].ToString();
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    private static int[] SortedRun(double loss, int size)
    {
        // The lock is held while a missing run is played, so a second caller for the same key
        // waits and reuses it.
        lock (Runs)
        {
            if (!Runs.TryGetValue((loss, size), out var sorted))
            {
                var pair = new VirtualKcpPair(loss, KcpRoundTripBenchmarks.Seed);
                var message = new byte[size];
                sorted = Enumerable.Range(0, RoundTrips).Select(_ => pair.RoundTrip(message)).Order().ToArray();
                Runs[(loss, size)] = sorted;
            }

            return sorted;
        }
    }
}
