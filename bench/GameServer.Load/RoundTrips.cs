using System.Diagnostics;

namespace GameServer.Load;

/// <summary>
/// The round trips of one load run: a shared budget that clients draw from until it is spent, and
/// every round trip's time and client, gathered from many threads.
/// </summary>
internal sealed class RoundTrips(int budget, int clients)
{
    private readonly int[] perClient = new int[clients];
    private readonly List<double> latencies = new(budget);
    private int drawn;

    public int Budget => budget;

    /// <summary>Takes one round trip from the budget; false once it is spent.</summary>
    public bool TryDraw() => Interlocked.Increment(ref drawn) <= budget;

    public void Done(int client, long startedTimestamp)
    {
        var milliseconds = Stopwatch.GetElapsedTime(startedTimestamp).TotalMilliseconds;
        lock (latencies)
        {
            latencies.Add(milliseconds);
            perClient[client]++;
        }
    }

    public double Percentile(double share)
    {
        lock (latencies)
        {
            var sorted = latencies.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
        }
    }

    /// <summary>How the round trips spread over clients <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1.</summary>
    public (int Min, double Mean, int Max) PerClient(int first, int count)
    {
        lock (latencies)
        {
            var some = perClient.AsSpan(first, count).ToArray();
            return (some.Min(), some.Average(), some.Max());
        }
    }
}
