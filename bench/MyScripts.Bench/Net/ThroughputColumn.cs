/*
 * Turns a case's mean time into frames or payload megabytes per second for the summary table. The
 * unit given to the constructor selects the figure, heading, legend and order, so showing both
 * takes two instances. The shorter GetValue forwards to the styled one, which does the
 * calculation.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace MyScripts.Bench.Net;

/// <summary>Throughput of one blob per operation, from the mean time and the blob of the case's payload size.</summary>
public sealed class ThroughputColumn : IColumn
{
    private readonly Unit unit;

    public ThroughputColumn(Unit unit)
    {
        this.unit = unit;
    }

    public enum Unit
    {
        Frames,
        Megabytes,
    }

    /// <summary>
    /// Includes the unit so that the two variants have distinct ids.
    /// </summary>
    public string Id => $"{nameof(ThroughputColumn)}.{unit}";

    public string ColumnName => unit == Unit.Frames ? "Frames/s" : "Payload MB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => (int)unit;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => unit == Unit.Frames ? "Frames delivered per second" : "Payload megabytes (10^6 bytes) delivered per second";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case without result statistics has no mean and shows a dash.
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        if (mean is null)
        {
            return "-";
        }

        var payload = (int)benchmarkCase.Parameters[nameof(TcpReceiveBenchmarks.PayloadBytes)];
        // The mean is in nanoseconds. For 64 B payloads a blob holds 8388608 / 80 = 104857 frames;
        // at 100 ms that is 1,048,570 frames/s, or 67 MB/s.
        var framesPerSecond = FrameBlob.FramesFor(payload) / (mean.Value / 1e9);
        var value = unit == Unit.Frames ? framesPerSecond : framesPerSecond * payload / 1e6;
        return value.ToString("N0", CultureInfo.InvariantCulture);
    }

    public override string ToString() => ColumnName;
}
