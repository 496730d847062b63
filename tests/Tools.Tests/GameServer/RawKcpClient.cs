using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Net.Kcp;

namespace Tools.Tests.GameServer;

/// <summary>
/// A KCP client on a UDP socket of its own, so that a test can also put other datagrams on the wire
/// from the very same address: a stranger's conversation, an empty datagram.
/// </summary>
internal sealed class RawKcpClient : IGameClient
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly KcpSession session;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FrameBuffer frames = new();
    private readonly byte[] buffer = new byte[65_536];

    public RawKcpClient(int port, uint conversation)
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        server = new IPEndPoint(IPAddress.Loopback, port);
        session = new KcpLinkSettings().CreateSession(conversation, Output);
    }

    /// <summary>The client's own address, as the server sees it.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)socket.LocalEndPoint!;

    /// <summary>Where the client's datagrams go instead of the wire, when set; replies still come to its socket.</summary>
    public Action<byte[]>? Detour { get; set; }

    private uint Now => (uint)clock.ElapsedMilliseconds;

    public void Send(byte[] bytes)
    {
        session.Send(bytes);
        session.Flush(Now);
    }

    /// <summary>Puts one datagram on the wire from this client's address, beside its conversation.</summary>
    public void SendDatagram(byte[] datagram) => socket.SendTo(datagram, server);

    public ReceivedFrame? Receive() => frames.Cut(Pump);

    public void Dispose() => socket.Dispose();

    private void Output(ReadOnlySpan<byte> datagram)
    {
        if (Detour is { } detour)
        {
            detour(datagram.ToArray());
        }
        else
        {
            socket.SendTo(datagram, server);
        }
    }

    private void Pump()
    {
        if (socket.Poll(TimeSpan.FromMilliseconds(20), SelectMode.SelectRead))
        {
            var length = socket.Receive(buffer);
            session.Input(buffer.AsSpan(0, length), Now);
        }

        session.Update(Now);
        int count;
        while ((count = session.Receive(buffer)) > 0)
        {
            frames.Add(buffer.AsSpan(0, count));
        }
    }
}
