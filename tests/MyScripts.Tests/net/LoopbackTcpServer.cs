/*
 * Listens on a loopback port the system picks and wraps each accepted socket in a ServerPeer,
 * which reads in the background. Clients can connect before Accept is called, because the backlog
 * holds them. Accepted peers stay in a list so that Dispose can close them all.
 */
using System.Net;
using System.Net.Sockets;
using Testing.Frames;

namespace MyScripts.Tests.net;

/// <summary>A game server stand-in on 127.0.0.1: accepts connections and records what each client sends.</summary>
internal sealed class LoopbackTcpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly List<ServerPeer> peers = new();

    public LoopbackTcpServer(int backlog = 16)
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A port on which nothing listens (a connect there is refused).</summary>
    public static int ClosedPort()
    {
        // The port is read while the probe is still bound; stopping it then leaves the number
        // without a listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public ServerPeer Accept()
    {
        var accepting = listener.AcceptSocketAsync();
        // Wait returns false on timeout, so Result below is read only once the accept has
        // completed.
        if (!accepting.Wait(Wait.DefaultWall))
        {
            throw new TimeoutException("no client connected");
        }

        var peer = new ServerPeer(accepting.Result);
        peers.Add(peer);
        return peer;
    }

    public void Dispose()
    {
        foreach (var peer in peers)
        {
            peer.Dispose();
        }

        listener.Stop();
    }
}
