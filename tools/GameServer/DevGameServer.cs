using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// The development game server: the channel's frames over TCP and over KCP on UDP, both on one port
/// number, serving the demo protocol. Runs in-process (tests start it on port 0 and read
/// <see cref="Port"/>) or from the command line.
/// </summary>
public sealed class DevGameServer : IDisposable
{
    /// <summary>How often TCP clients are checked for silence.</summary>
    private static readonly TimeSpan IdleCheck = TimeSpan.FromMilliseconds(250);

    private readonly ConnectionServices services;
    private readonly GameRoom room;
    private readonly ClientSlots slots;
    private readonly KcpConversations conversations;
    private readonly CancellationTokenSource stopping = new();
    private ServerShard[] shards = [];
    private Task? idleLoop;
    private int lastId;

    /// <param name="options">Where to listen, the limits, the faults to commit.</param>
    /// <param name="traceLines">Where <see cref="ServerOptions.Trace"/> writes its lines (the console when null).</param>
    /// <exception cref="ArgumentException">The key or IV of <paramref name="options"/> is not 8 bytes.</exception>
    /// <exception cref="IOException">The trace file cannot be written.</exception>
    public DevGameServer(ServerOptions options, TextWriter? traceLines = null)
    {
        Options = options;
        var trace = options.Trace || options.TraceFile is not null
            ? new FrameTrace(options.Time, options.TraceCut, options.Trace ? traceLines ?? Console.Out : null, options.TraceFile)
            : null;
        services = new ConnectionServices(options, options.CreateCiphers(), new OutgoingFaults(options), trace);
        room = new GameRoom(services);
        slots = new ClientSlots(options.MaxClients);
        conversations = new KcpConversations(options, slots);
    }

    public ServerOptions Options { get; }

    /// <summary>The port both transports listen on; 0 until started.</summary>
    public int Port { get; private set; }

    /// <summary>Clients currently logged in, over either transport.</summary>
    public int PlayerCount => room.PlayerCount;

    /// <summary>Binds TCP and UDP, a socket of each for every shard, and starts serving.</summary>
    /// <exception cref="SocketException">The address or port cannot be bound.</exception>
    public void Start()
    {
        if (shards.Length > 0)
        {
            throw new InvalidOperationException("the server is already started");
        }

        var address = ResolveHost(Options.Host);
        var (tcp, udp) = SharedPort.Bind(address, Options.Port, Options.Shards);
        Port = ((IPEndPoint)tcp[0].LocalEndPoint!).Port;
        shards = [.. tcp.Select((listener, i) => new ServerShard(i, listener, udp[i], services, room, slots, conversations, NextId))];
        foreach (var shard in shards)
        {
            shard.Start(stopping.Token);
        }

        idleLoop = DropIdleAsync(stopping.Token);
        Logger.Info($"game server listening on {address}:{Port} (tcp and kcp)");
    }

    /// <summary>Stops listening and closes every client. Stopping again does nothing.</summary>
    public void Stop()
    {
        if (shards.Length == 0 || stopping.IsCancellationRequested)
        {
            return;
        }

        stopping.Cancel();
        idleLoop?.Wait();
        foreach (var shard in shards)
        {
            shard.Dispose();
        }

        services.Trace?.Dispose();

        Logger.Info("game server stopped");
    }

    public void Dispose() => Stop();

    private static IPAddress ResolveHost(string host) =>
        IPAddress.TryParse(host, out var address) ? address : Dns.GetHostAddresses(host)[0];

    /// <summary>Conversations the KCP end has ended and still remembers (to ignore their late datagrams).</summary>
    internal int EndedConversationCount => conversations.EndedCount;

    /// <summary>The clients of each shard, by transport, as they are now.</summary>
    internal IReadOnlyList<(int Tcp, int Kcp)> ShardLoads => [.. shards.Select(shard => (shard.TcpClients.Count, shard.Kcp.Count))];

    /// <summary>The port numbers each shard's TCP listener and UDP socket are bound to.</summary>
    internal IReadOnlyList<(int Tcp, int Udp)> ShardPorts => [.. shards.Select(shard => shard.Ports)];

    /// <summary>The shard whose socket takes datagrams as if it had read them (see <see cref="KcpEndpoint.Take"/>).</summary>
    internal KcpEndpoint KcpShard(int shard) => shards[shard].Kcp;

    /// <summary>The shard the KCP session of <paramref name="client"/> lives on; null when it has none.</summary>
    internal int? KcpShardOf(IPEndPoint client) => conversations.Find(client)?.Shard;

    private int NextId() => Interlocked.Increment(ref lastId);

    /// <summary>Drops TCP clients that have sent nothing for the idle time (KCP clients are checked by their endpoint).</summary>
    private async Task DropIdleAsync(CancellationToken cancel)
    {
        using var ticks = new PeriodicTimer(IdleCheck);
        try
        {
            while (await ticks.WaitForNextTickAsync(cancel))
            {
                foreach (var client in shards.SelectMany(shard => shard.TcpClients))
                {
                    if (Options.Time.GetElapsedTime(client.LastHeard) > Options.IdleTimeout)
                    {
                        Logger.Info($"{client} went silent");
                        client.Close();
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
