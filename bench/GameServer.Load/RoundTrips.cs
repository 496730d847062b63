using System.Diagnostics;

namespace GameServer.Load;

/// <summary>
/// The round trips of one load run: a shared budget that clients draw from until it is spent, and
/// every round trip's time and client, gathered from many threads. Clients below
/// <paramref name="tcpClients"/> are the TCP ones, the rest KCP.
/// </summary>
internal sealed class RoundTrips(int budget, int clients, int tcpClients)
{
    private readonly int[] perClient = new int[clients];
    private readonly List<double> tcpLatencies = new(budget / 2);
    private readonly List<double> kcpLatencies = new(budget / 2);
    private int drawn;

    public int Budget => budget;

    public int TcpClients => tcpClients;

    public int KcpClients => clients - tcpClients;

    /// <summary>Takes one round trip from the budget; false once it is spent.</summary>
    public bool TryDraw() => Interlocked.Increment(ref drawn) <= budget;

    public void Done(int client, long startedTimestamp)
    {
        var milliseconds = Stopwatch.GetElapsedTime(startedTimestamp).TotalMilliseconds;
        var latencies = client < tcpClients ? tcpLatencies : kcpLatencies;
        lock (perClient)
        {
            latencies.Add(milliseconds);
            perClient[client]++;
        }
    }

    /// <summary>The latency below which <paramref name="share"/> of the round trips of the chosen transports came back.</summary>
    public double Percentile(double share, bool tcp = true, bool kcp = true)
    {
        lock (perClient)
        {
            var sorted = (tcp ? tcpLatencies : []).Concat(kcp ? kcpLatencies : []).Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
        }
    }

    /// <summary>How the round trips spread over the TCP clients, or the KCP ones.</summary>
    public (int Min, double Mean, int Max) PerClient(bool tcp)
    {
        lock (perClient)
        {
            var some = tcp ? perClient.AsSpan(0, tcpClients).ToArray() : perClient.AsSpan(tcpClients).ToArray();
            return some.Length == 0 ? (0, double.NaN, 0) : (some.Min(), some.Average(), some.Max());
        }
    }
}
