using System.Diagnostics;
using System.Globalization;
using GameServer.Load;

// A load run of the development game server: for each client count, half the clients on TCP and half
// on KCP echo small frames until a fixed count of round trips is spent; the server runs as a process
// of its own. Prints throughput, latency, the spread of round trips over clients, and the server's
// peak memory and cores used.
// Arguments: client counts (default 200 1000); "--server PATH" runs another build of the server
// (an earlier one, to compare) instead of the one built beside this program.
var serverPath = typeof(Tools.GameServer.DevGameServer).Assembly.Location;
var counts = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--server" && i + 1 < args.Length)
    {
        serverPath = Path.GetFullPath(args[++i]);
    }
    else
    {
        counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
    }
}

if (counts.Count == 0)
{
    counts.AddRange([200, 1000]);
}

Console.WriteLine($"server {serverPath}");
const int RoundTripsPerClient = 200;
var echo = LoadClients.EchoFrame();
Console.WriteLine("clients  round trips  per s     p50 ms  p99 ms  tcp clients min/mean/max  kcp clients min/mean/max  server MiB  server cores");
foreach (var clients in counts)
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
    var cores = (server.ProcessorTime - processorBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
    var (tcpMin, tcpMean, tcpMax) = trips.PerClient(0, tcp);
    var (kcpMin, kcpMean, kcpMax) = trips.PerClient(tcp, clients - tcp);
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{clients,7}  {trips.Budget,11}  {trips.Budget / wall.Elapsed.TotalSeconds,8:0}  {trips.Percentile(0.5),6:0.00}  {trips.Percentile(0.99),6:0.00}  {tcpMin,8}/{tcpMean,6:0}/{tcpMax,-8}  {kcpMin,8}/{kcpMean,6:0}/{kcpMax,-8}  {server.PeakMemoryMiB,8:0.0}  {cores,8:0.00}"));
}
