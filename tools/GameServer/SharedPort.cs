using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Tools.GameServer;

/// <summary>
/// The game port's sockets: as many TCP listeners and UDP sockets as the server has shards, all on one
/// port number through the system's port sharing, so that the system spreads connections and datagrams
/// over them by the client's address (a client's datagrams always reach the same socket). Where the
/// system cannot share a port fairly, one listener and one UDP socket serve everybody.
/// </summary>
internal static class SharedPort
{
    private const int PortAttempts = 20;

    // Linux's SOL_SOCKET and SO_REUSEPORT: the runtime's ReuseAddress is the other option, which lets
    // a socket bind beside others but does not share a UDP port's datagrams out among them.
    private const int SocketLevel = 1;
    private const int ReusePort = 15;

    private static readonly Lazy<bool> Sharing = new(CanShare);

    /// <summary>Whether this system shares a port's connections and datagrams out among the sockets bound to it.</summary>
    public static bool Supported => Sharing.Value;

    /// <summary>Binds <paramref name="shards"/> TCP and UDP sockets on one port (any free one when <paramref name="port"/> is 0).</summary>
    /// <exception cref="SocketException">The port is held by another program, over TCP or UDP, or cannot be bound.</exception>
    public static (Socket[] Tcp, Socket[] Udp) Bind(IPAddress address, int port, int shards)
    {
        if (shards > 1 && !Supported)
        {
            Logger.Warning($"this system cannot share a port among sockets: one TCP listener and one UDP socket serve every client instead of {shards}");
            shards = 1;
        }

        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var number = ClaimFree(address, port);
                var tcp = BindAll(address, number, SocketType.Stream, ProtocolType.Tcp, shards);
                try
                {
                    return (tcp, BindAll(address, number, SocketType.Dgram, ProtocolType.Udp, shards));
                }
                catch
                {
                    DisposeAll(tcp);
                    throw;
                }
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && port == 0 && attempt < PortAttempts)
            {
                // Another program took the number between the check and the bind, or holds it for UDP: try another.
            }
        }
    }

    /// <summary>
    /// Finds the port number free for both transports without sharing: a program that holds it, even
    /// one that shares its port (another server of ours), is an error rather than a silent partner.
    /// </summary>
    private static int ClaimFree(IPAddress address, int port)
    {
        using var tcp = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using var udp = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        tcp.Bind(new IPEndPoint(address, port));
        var number = ((IPEndPoint)tcp.LocalEndPoint!).Port;
        udp.Bind(new IPEndPoint(address, number));
        return number;
    }

    private static Socket[] BindAll(IPAddress address, int port, SocketType type, ProtocolType protocol, int count)
    {
        var sockets = new List<Socket>(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new Socket(address.AddressFamily, type, protocol);
                sockets.Add(socket);
                if (count > 1)
                {
                    socket.SetRawSocketOption(SocketLevel, ReusePort, BitConverter.GetBytes(1));
                }

                socket.Bind(new IPEndPoint(address, port));
            }

            return [.. sockets];
        }
        catch
        {
            DisposeAll(sockets);
            throw;
        }
    }

    private static void DisposeAll(IEnumerable<Socket> sockets)
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }

    // Other systems either lack the option or give a shared UDP port's datagrams all to one socket.
    private static bool CanShare()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.SetRawSocketOption(SocketLevel, ReusePort, BitConverter.GetBytes(1));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
