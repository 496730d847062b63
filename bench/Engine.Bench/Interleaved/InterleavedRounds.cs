using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine.Bench.Interleaved;

/// <summary>
/// Two contestants timed in the same rounds on the same data: each round runs both, the one that goes
/// first alternates, and the ratio ours / plain of every round is kept, so drift in the machine's load
/// reaches both sides alike. Prints the ratio's min/median/max and each side's median time per operation.
/// </summary>
public static class InterleavedRounds
{
    public static void Compare(string what, int rounds, int operationsPerRound, Action ours, Action plain)
    {
        var (oursTimes, plainTimes) = Rounds(rounds, () => Time(ours, operationsPerRound), () => Time(plain, operationsPerRound));
        Console.WriteLine(
            $"// {what}: ours / plain over {rounds} rounds: {Ratios(oursTimes, plainTimes)}" +
            $" (ours {Median(oursTimes) / operationsPerRound * 1e9:F1} ns, plain {Median(plainTimes) / operationsPerRound * 1e9:F1} ns per operation)");
    }

    /// <summary>
    /// As <see cref="Compare"/>, for contestants that time themselves (one that runs in another process
    /// reports its own time, without its start): each returns the seconds its one operation took.
    /// </summary>
    public static void CompareTimed(string what, int rounds, Func<double> ours, Func<double> plain)
    {
        var (oursTimes, plainTimes) = Rounds(rounds, ours, plain);
        Console.WriteLine(
            $"// {what}: ours / plain over {rounds} rounds: {Ratios(oursTimes, plainTimes)}" +
            $" (ours {Median(oursTimes) * 1e3:F1} ms, plain {Median(plainTimes) * 1e3:F1} ms, medians)");
    }

    /// <summary>
    /// As <see cref="Compare"/>, printing besides the ratio each side's time per operation as min/median/max
    /// over the rounds: for a cost that has a target of its own, where what it adds matters as much as the ratio.
    /// </summary>
    public static void CompareWithTimes(string what, int rounds, int operationsPerRound, Action ours, Action plain)
    {
        var (oursTimes, plainTimes) = Rounds(rounds, () => Time(ours, operationsPerRound), () => Time(plain, operationsPerRound));
        PrintWithTimes(what, rounds, PerOperation(oursTimes, operationsPerRound), PerOperation(plainTimes, operationsPerRound));
    }

    /// <summary>As <see cref="CompareTimed"/>, printing each side's times as min/median/max besides the ratio.</summary>
    public static void CompareTimedWithTimes(string what, int rounds, Func<double> ours, Func<double> plain)
    {
        var (oursTimes, plainTimes) = Rounds(rounds, ours, plain);
        PrintWithTimes(what, rounds, oursTimes, plainTimes);
    }

    /// <summary>Times in seconds as "min a, median b, max c" in one unit fitting their median.</summary>
    public static string Spread(IReadOnlyCollection<double> seconds)
    {
        var sorted = seconds.Order().ToArray();
        var (scale, unit) = UnitFor(sorted[sorted.Length / 2]);
        return $"min {sorted[0] * scale:F1}, median {sorted[sorted.Length / 2] * scale:F1}, max {sorted[^1] * scale:F1} {unit}";
    }

    private static void PrintWithTimes(string what, int rounds, double[] ours, double[] plain) =>
        Console.WriteLine($"// {what}: ours / plain over {rounds} rounds: {Ratios(ours, plain)}; ours {Spread(ours)}; plain {Spread(plain)}");

    private static double[] PerOperation(double[] roundTimes, int operationsPerRound) =>
        roundTimes.Select(t => t / operationsPerRound).ToArray();

    private static (double Scale, string Unit) UnitFor(double seconds) => seconds switch
    {
        >= 1 => (1, "s"),
        >= 1e-3 => (1e3, "ms"),
        >= 1e-6 => (1e6, "µs"),
        _ => (1e9, "ns"),
    };

    private static (double[] Ours, double[] Plain) Rounds(int rounds, Func<double> ours, Func<double> plain)
    {
        // A warm-up round each, so tiered compilation has settled before anything counts.
        ours();
        plain();
        var oursTimes = new double[rounds];
        var plainTimes = new double[rounds];
        for (var round = 0; round < rounds; round++)
        {
            if (round % 2 == 0)
            {
                oursTimes[round] = ours();
                plainTimes[round] = plain();
            }
            else
            {
                plainTimes[round] = plain();
                oursTimes[round] = ours();
            }
        }

        return (oursTimes, plainTimes);
    }

    private static string Ratios(double[] ours, double[] plain)
    {
        var ratios = ours.Zip(plain, (o, p) => o / p).Order().ToArray();
        return $"min {ratios[0]:F2}, median {Median(ratios):F2}, max {ratios[^1]:F2}";
    }

    /// <summary>Bytes the calling thread allocates per operation, once warm.</summary>
    public static void PrintAllocated(string what, int operations, Action operation)
    {
        // Warm-up passes every state of an operation that alternates between two.
        operation();
        operation();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < operations; i++)
        {
            operation();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {what}: {(double)bytes / operations:F1} B allocated per operation over {operations}");
    }

    // Left unoptimised on purpose: an optimised loop shared by both contestants gets its delegate call
    // guessed and inlined for whichever ran most while it was profiled, and only that side gains.
    [MethodImpl(MethodImplOptions.NoOptimization | MethodImplOptions.NoInlining)]
    private static double Time(Action contestant, int operations)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < operations; i++)
        {
            contestant();
        }

        return watch.Elapsed.TotalSeconds;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
