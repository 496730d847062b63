using System.Diagnostics;

namespace GameServer.Load;

/// <summary>
/// One load run: a server process of its own, and half the clients on TCP and half on KCP echoing
/// small frames until a fixed count of round trips is spent.
/// </summary>
internal static class LoadRun
{
    private const int RoundTripsPerClient = 200;

    public static async Task<LoadResult> Run(string serverPath, int clients, byte[] echo)
    {
        using var server = ServerProcess.Start(serverPath);
        var trips = new RoundTrips(clients * RoundTripsPerClient, clients);
        var tcp = clients / 2;
        var processorBefore = server.ProcessorTime;
        var wall = Stopwatch.StartNew();
        var runs = Enumerable.Range(0, tcp).Select(client => LoadClients.RunTcp(server.Port, client, trips, echo))
            .Concat(LoadClients.RunKcp(server.Port, tcp, clients - tcp, trips, echo))
            .ToArray();
        await Task.WhenAll(runs);
        wall.Stop();
        return new LoadResult(
            clients,
            trips.Budget,
            trips.Budget / wall.Elapsed.TotalSeconds,
            trips.Percentile(0.5),
            trips.Percentile(0.99),
            trips.PerClient(0, tcp),
            trips.PerClient(tcp, clients - tcp),
            server.PeakMemoryMiB,
            (server.ProcessorTime - processorBefore).TotalSeconds / wall.Elapsed.TotalSeconds);
    }
}
