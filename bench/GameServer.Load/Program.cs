using System.Globalization;
using GameServer.Load;

// A load run of the development game server: for each client count, half the clients on TCP and half
// on KCP echo small frames until a fixed count of round trips is spent; the server runs as a process
// of its own. Prints throughput, latency, the spread of round trips over clients, and the server's
// peak memory and cores used.
// Arguments: client counts (default 1000 5000 10000); "--trips N" round trips a client (default 200);
// "--pace MS" the least time between the starts of one client's round trips (default none: each
// starts as soon as the last came back); "--server PATH" runs another build of the server
// (an earlier one, to compare) instead of the one built beside this program; "--against PATH"
// runs this server and that one in turn, the one that goes first alternating, for "--rounds N"
// rounds (default 10), and prints the ratios this / that of every round as min/median/max, so a
// machine busy with other work reaches both sides alike; without it, "--rounds N" runs this server N
// times and prints min/median/max of throughput, p99 and KCP's share against TCP's.
// The clients' sockets are waited on by one runtime thread a processor, each running the clients'
// loops itself, rather than by one thread for all of them: that one thread, not the server, would
// bound the run. Only before the first socket is made.
LoadSockets.Spread();

var serverPath = typeof(Tools.GameServer.DevGameServer).Assembly.Location;
string? againstPath = null;
int? roundsAsked = null;
var tripsPerClient = 200;
var pace = TimeSpan.Zero;
var counts = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--server" && i + 1 < args.Length)
    {
        serverPath = Path.GetFullPath(args[++i]);
    }
    else if (args[i] == "--against" && i + 1 < args.Length)
    {
        againstPath = Path.GetFullPath(args[++i]);
    }
    else if (args[i] == "--trips" && i + 1 < args.Length)
    {
        tripsPerClient = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--pace" && i + 1 < args.Length)
    {
        pace = TimeSpan.FromMilliseconds(int.Parse(args[++i], CultureInfo.InvariantCulture));
    }
    else if (args[i] == "--rounds" && i + 1 < args.Length)
    {
        roundsAsked = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else
    {
        counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
    }
}

if (counts.Count == 0)
{
    counts.AddRange([1000, 5000, 10000]);
}

// Every client holds a socket here and one in the server (a child, which inherits the limit).
var filesNeeded = counts.Max() + 1024L;
if (!FileLimit.Raise(filesNeeded, out var fileLimit))
{
    Console.Error.WriteLine($"the open-file limit is {fileLimit}, below the {filesNeeded} a run of {counts.Max()} clients needs: raise it (ulimit -n {filesNeeded}) and run again");
    return 1;
}

Console.WriteLine($"server {serverPath}");
if (againstPath is not null)
{
    Console.WriteLine($"against {againstPath}");
}

Console.WriteLine(pace > TimeSpan.Zero ? $"{tripsPerClient} round trips a client, one every {pace.TotalMilliseconds:0} ms at most" : $"{tripsPerClient} round trips a client, each as soon as the last came back");

var rounds = roundsAsked ?? (againstPath is null ? 1 : 10);
var echo = LoadClients.EchoFrame();
Console.WriteLine(LoadResult.Header);
foreach (var clients in counts)
{
    if (againstPath is null)
    {
        var results = new List<LoadResult>();
        for (var round = 0; round < rounds; round++)
        {
            results.Add(await LoadRun.Run(serverPath, clients, tripsPerClient, pace, echo));
            Console.WriteLine(results[^1].Row);
        }

        if (rounds > 1)
        {
            PrintSpread("round trips per s", results.Select(r => r.PerSecond));
            PrintSpread("p99 ms", results.Select(r => r.P99Ms));
            PrintSpread("kcp/tcp mean round trips a client", results.Select(r => r.KcpOverTcp));
        }

        continue;
    }

    var pairs = new List<(LoadResult This, LoadResult That)>();
    for (var round = 0; round < rounds; round++)
    {
        LoadResult ours, theirs;
        if (round % 2 == 0)
        {
            ours = await LoadRun.Run(serverPath, clients, tripsPerClient, pace, echo);
            theirs = await LoadRun.Run(againstPath, clients, tripsPerClient, pace, echo);
        }
        else
        {
            theirs = await LoadRun.Run(againstPath, clients, tripsPerClient, pace, echo);
            ours = await LoadRun.Run(serverPath, clients, tripsPerClient, pace, echo);
        }

        Console.WriteLine($"{ours.Row}  (this)");
        Console.WriteLine($"{theirs.Row}  (that)");
        pairs.Add((ours, theirs));
    }

    PrintRatio("round trips per s", pairs.Select(p => p.This.PerSecond / p.That.PerSecond));
    PrintRatio("round trips per server core-second", pairs.Select(p => p.This.PerServerCoreSecond / p.That.PerServerCoreSecond));
    PrintRatio("server peak MiB", pairs.Select(p => p.This.ServerMiB / p.That.ServerMiB));
    PrintRatio("kcp/tcp mean round trips a client", pairs.Select(p => p.This.KcpOverTcp / p.That.KcpOverTcp));

    void PrintRatio(string what, IEnumerable<double> ratios) => PrintSpread($"{what}: this / that", ratios);

    void PrintSpread(string what, IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"// {clients} clients, {what} over {sorted.Length} rounds: min {sorted[0]:F3}, median {sorted[sorted.Length / 2]:F3}, max {sorted[^1]:F3}"));
    }
}

return 0;
