using System.Collections.Concurrent;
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
    private const int PortAttempts = 20;

    /// <summary>How often TCP clients are checked for silence.</summary>
    private static readonly TimeSpan IdleCheck = TimeSpan.FromMilliseconds(250);

    private readonly ConnectionServices services;
    private readonly GameRoom room;
    private readonly ClientSlots slots;
    private readonly ConcurrentDictionary<int, TcpConnection> tcpClients = new();
    private readonly CancellationTokenSource stopping = new();
    private Socket? listener;
    private KcpEndpoint? kcp;
    private Task? acceptLoop;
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
    }

    public ServerOptions Options { get; }

    /// <summary>The port both transports listen on; 0 until started.</summary>
    public int Port { get; private set; }

    /// <summary>Clients currently logged in, over either transport.</summary>
    public int PlayerCount => room.PlayerCount;

    /// <summary>Binds TCP and UDP and starts serving.</summary>
    /// <exception cref="SocketException">The address or port cannot be bound.</exception>
    public void Start()
    {
        if (listener is not null)
        {
            throw new InvalidOperationException("the server is already started");
        }

        var address = ResolveHost(Options.Host);
        var (tcp, udp) = Bind(address);
        listener = tcp;
        Port = ((IPEndPoint)tcp.LocalEndPoint!).Port;
        tcp.Listen();
        kcp = new KcpEndpoint(udp, services, room, slots, NextId);
        kcp.Start();
        acceptLoop = AcceptAsync(tcp, stopping.Token);
        idleLoop = DropIdleAsync(stopping.Token);
        Logger.Info($"game server listening on {address}:{Port} (tcp and kcp)");
    }

    /// <summary>Stops listening and closes every client. Stopping again does nothing.</summary>
    public void Stop()
    {
        if (listener is null || stopping.IsCancellationRequested)
        {
            return;
        }

        stopping.Cancel();
        listener.Dispose();
        acceptLoop?.Wait();
        idleLoop?.Wait();
        kcp?.Dispose();
        foreach (var client in tcpClients.Values)
        {
            client.Close();
        }

        services.Trace?.Dispose();

        Logger.Info("game server stopped");
    }

    public void Dispose() => Stop();

    private static IPAddress ResolveHost(string host) =>
        IPAddress.TryParse(host, out var address) ? address : Dns.GetHostAddresses(host)[0];

    // Port 0 asks for a free TCP port; the same number must then also be free for UDP.
    private (Socket Tcp, Socket Udp) Bind(IPAddress address)
    {
        for (var attempt = 1; ; attempt++)
        {
            var tcp = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            var udp = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                tcp.Bind(new IPEndPoint(address, Options.Port));
                udp.Bind(new IPEndPoint(address, ((IPEndPoint)tcp.LocalEndPoint!).Port));
                return (tcp, udp);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && Options.Port == 0 && attempt < PortAttempts)
            {
                tcp.Dispose();
                udp.Dispose();
            }
            catch
            {
                tcp.Dispose();
                udp.Dispose();
                throw;
            }
        }
    }

    /// <summary>Conversations the KCP end has ended and still remembers (to ignore their late datagrams).</summary>
    internal int EndedConversationCount => kcp?.EndedCount ?? 0;

    private int NextId() => Interlocked.Increment(ref lastId);

    /// <summary>Drops TCP clients that have sent nothing for the idle time (KCP clients are checked by their endpoint).</summary>
    private async Task DropIdleAsync(CancellationToken cancel)
    {
        using var ticks = new PeriodicTimer(IdleCheck);
        try
        {
            while (await ticks.WaitForNextTickAsync(cancel))
            {
                foreach (var client in tcpClients.Values)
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

    private async Task AcceptAsync(Socket tcp, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await tcp.AcceptAsync(cancel);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            if (!slots.TryTake())
            {
                socket.Dispose();
                continue;
            }

            socket.NoDelay = true;
            var client = new TcpConnection(NextId(), socket, services);
            tcpClients[client.Id] = client;
            client.Closed += closed =>
            {
                tcpClients.TryRemove(closed.Id, out _);
                slots.Release();
                room.Leave(closed);
            };
            Logger.Info($"{client} connected");
            _ = client.RunAsync(room, Options.MaxFrameLength, cancel);
        }
    }
}
