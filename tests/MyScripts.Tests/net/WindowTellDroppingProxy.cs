/*
 * Relays datagrams on one socket, telling direction by the sender: what comes from the server's
 * address goes to the client, and any other sender is taken as the client. A background thread
 * started by the constructor does the relaying and is alone in using the client address and the
 * drop count. Only the running flag is written from outside it, by Dispose.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.Net.Kcp;

namespace MyScripts.Tests.net;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and a server port that loses the first client
/// datagram carrying a window tell, as a lossy network may.
/// </summary>
internal sealed class WindowTellDroppingProxy : IDisposable
{
    private const byte WindowTell = 84;

    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly Thread loop;
    private EndPoint? client;
    private volatile bool running = true;
    private int dropped;

    public WindowTellDroppingProxy(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        loop = new Thread(Run) { IsBackground = true, Name = "test tell-dropping proxy" };
        loop.Start();
    }

    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>
    /// The order matters: the loop sees the flag within one 20 ms poll, and the socket is disposed
    /// only after the thread has ended.
    /// </summary>
    public void Dispose()
    {
        running = false;
        loop.Join();
        socket.Dispose();
    }

    /// <summary>
    /// Walks the KCP segments packed into one datagram. The command is at offset 4 and the data
    /// length at offset 20, so a segment with 10 data bytes is skipped by HeaderSize + 10. The
    /// Math.Min makes a length running past the end finish the walk instead of throwing.
    /// </summary>
    private static bool HoldsWindowTell(ReadOnlySpan<byte> datagram)
    {
        while (datagram.Length >= KcpSession.HeaderSize)
        {
            if (datagram[4] == WindowTell)
            {
                return true;
            }

            datagram = datagram[Math.Min(datagram.Length, KcpSession.HeaderSize + BinaryPrimitives.ReadInt32LittleEndian(datagram[20..]))..];
        }

        return false;
    }

    private void Run()
    {
        var datagram = new byte[65_536];
        while (running)
        {
            if (!socket.Poll(TimeSpan.FromMilliseconds(20), SelectMode.SelectRead))
            {
                continue;
            }

            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            var length = socket.ReceiveFrom(datagram, ref from);
            var bytes = datagram.AsSpan(0, length);
            if (from.Equals(server))
            {
                // Until a client has sent something there is no address to pass this on to, so it
                // is discarded.
                if (client is not null)
                {
                    socket.SendTo(bytes, SocketFlags.None, client);
                }

                continue;
            }

            client = from;
            if (dropped == 0 && HoldsWindowTell(bytes))
            {
                dropped++;
                continue;
            }

            socket.SendTo(bytes, SocketFlags.None, server);
        }
    }
}
