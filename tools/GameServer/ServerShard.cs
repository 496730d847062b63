using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// One shard of the server: a TCP listener and a UDP socket on the game port, with the clients the
/// system handed to them. The TCP clients are read on the thread pool, the KCP ones by the shard's
/// own thread; every shard serves the same room.
/// </summary>
internal sealed class ServerShard : IDisposable
{
    private readonly Socket listener;
    private readonly ConnectionServices services;
    private readonly GameRoom room;
    private readonly ClientSlots slots;
    private readonly Func<int> nextId;
    private readonly ConcurrentDictionary<int, TcpConnection> tcpClients = new();
    private Task? acceptLoop;

    public ServerShard(int index, Socket tcp, Socket udp, ConnectionServices services, GameRoom room, ClientSlots slots, KcpConversations conversations, Func<int> nextId)
    {
        listener = tcp;
        this.services = services;
        this.room = room;
        this.slots = slots;
        this.nextId = nextId;
        Kcp = new KcpEndpoint(index, udp, services, room, conversations, nextId);
    }

    public KcpEndpoint Kcp { get; }

    public (int Tcp, int Udp) Ports => (((IPEndPoint)listener.LocalEndPoint!).Port, Kcp.Port);

    /// <summary>The TCP clients of this shard, as they are now.</summary>
    public ICollection<TcpConnection> TcpClients => tcpClients.Values;

    public void Start(CancellationToken stopping)
    {
        listener.Listen();
        Kcp.Start();
        acceptLoop = AcceptAsync(stopping);
    }

    /// <summary>Stops listening and closes every client of the shard.</summary>
    public void Dispose()
    {
        listener.Dispose();
        acceptLoop?.Wait();
        Kcp.Dispose();
        foreach (var client in tcpClients.Values)
        {
            client.Close();
        }
    }

    private async Task AcceptAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(cancel);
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
            var client = new TcpConnection(nextId(), socket, services);
            tcpClients[client.Id] = client;
            client.Closed += closed =>
            {
                tcpClients.TryRemove(closed.Id, out _);
                slots.Release();
                room.Leave(closed);
            };
            Logger.Info($"{client} connected");
            _ = client.RunAsync(room, services.Options.MaxFrameLength, cancel);
        }
    }
}
