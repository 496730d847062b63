using System.Diagnostics;

namespace GameServer.Load;

/// <summary>
/// One load run: a server process of its own, and half the clients on TCP and half on KCP echoing
/// small frames until a fixed count of round trips is spent. The clients connect first and start
/// together.
/// </summary>
internal static class LoadRun
{
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="clients"/> clients of <paramref name="tripsPerClient"/> round trips each (on average), a round trip starting at most once a <paramref name="pace"/> (zero: at once).</summary>
    public static async Task<LoadResult> Run(string serverPath, int clients, int tripsPerClient, TimeSpan pace, byte[] echo)
    {
        using var server = ServerProcess.Start(serverPath, clients);
        var tcp = clients / 2;
        var trips = new RoundTrips(clients * tripsPerClient, clients, tcp);
        using var start = new LoadStart(clients);
        var runs = Enumerable.Range(0, tcp).Select(client => LoadClients.RunTcp(server.Port, client, trips, start, pace, echo))
            .Concat(LoadClients.RunKcp(server.Port, tcp, clients - tcp, trips, start, pace, echo))
            .ToArray();
        await Task.Run(() => start.Release(ConnectPatience));
        var processorBefore = server.ProcessorTime;
        var loadProcessorBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(runs);
        wall.Stop();
        return new LoadResult(
            clients,
            trips.Budget,
            trips.Budget / wall.Elapsed.TotalSeconds,
            trips.Percentile(0.5),
            trips.Percentile(0.99),
            trips.Percentile(0.99, kcp: false),
            trips.Percentile(0.99, tcp: false),
            trips.PerClient(tcp: true),
            trips.PerClient(tcp: false),
            server.PeakMemoryMiB,
            (server.ProcessorTime - processorBefore).TotalSeconds / wall.Elapsed.TotalSeconds,
            (Process.GetCurrentProcess().TotalProcessorTime - loadProcessorBefore).TotalSeconds / wall.Elapsed.TotalSeconds);
    }
}
