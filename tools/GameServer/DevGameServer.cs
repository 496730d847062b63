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

    private readonly PayloadCipher cipher;
    private readonly OutgoingFaults faults;
    private readonly GameRoom room;
    private readonly ConcurrentDictionary<int, TcpConnection> tcpClients = new();
    private readonly CancellationTokenSource stopping = new();
    private Socket? listener;
    private KcpEndpoint? kcp;
    private Task? acceptLoop;
    private int lastId;

    /// <exception cref="ArgumentException">The key or IV of <paramref name="options"/> is not 8 bytes.</exception>
    public DevGameServer(ServerOptions options)
    {
        Options = options;
        cipher = options.CreateCipher();
        faults = new OutgoingFaults(options);
        room = new GameRoom(options, cipher);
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
        kcp = new KcpEndpoint(udp, Options, room, NextId, cipher, faults);
        kcp.Start();
        acceptLoop = AcceptAsync(tcp, stopping.Token);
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
        kcp?.Dispose();
        foreach (var client in tcpClients.Values)
        {
            client.Close();
        }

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

    private int NextId() => Interlocked.Increment(ref lastId);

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

            socket.NoDelay = true;
            var client = new TcpConnection(NextId(), socket, cipher, faults);
            tcpClients[client.Id] = client;
            client.Closed += closed =>
            {
                tcpClients.TryRemove(closed.Id, out _);
                room.Leave(closed);
            };
            Logger.Info($"{client} connected");
            _ = client.RunAsync(room, Options.MaxFrameLength, cancel);
        }
    }
}
