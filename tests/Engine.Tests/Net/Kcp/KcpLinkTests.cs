/*
 * Runs KcpLink over real UDP sockets on loopback. The far end is a raw socket that the test drives
 * itself, with a KcpSession behind it where the protocol is needed; its output delegate sends to
 * whatever address the link's first datagram came from. The link therefore has to send first in
 * those tests. The remaining tests cover a link with no listener, one that is closed or was never
 * connected, and repeated connects.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class KcpLinkTests
{
    /// <summary>
    /// Bounds a single wait on either side. On the peer's socket it is the receive timeout, so a
    /// stalled exchange ends in a SocketException and not in a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public void A_message_larger_than_one_read_crosses_loopback_both_ways()
    {
        using var peerSocket = PeerSocket();
        using var link = LinkTo(peerSocket);
        Assert.True(link.IsConnected);
        // The upper bound is int.MaxValue - 1; zero is ruled out.
        Assert.InRange(link.Conversation, 1u, 2_147_483_646u);

        var message = new byte[3000];
        new Random(5).NextBytes(message);
        Assert.Equal(message.Length, link.Send(message));

        // The far end: a plain session on a raw socket, answering whoever wrote first.
        var datagram = new byte[2048];
        EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        var length = peerSocket.ReceiveFrom(datagram, ref client);
        // A segment starts with its conversation number, little-endian. The peer's session must be
        // made with the same number, so it is read before the session exists.
        var conversation = BinaryPrimitives.ReadUInt32LittleEndian(datagram);
        Assert.Equal(link.Conversation, conversation);
        var peer = new KcpLinkSettings().CreateSession(conversation, d => peerSocket.SendTo(d, SocketFlags.None, client));
        var atPeer = new List<byte>();
        var piece = new byte[4096];
        while (true)
        {
            // The first pass feeds in the datagram already read above for its conversation number;
            // later passes use the one received at the end of the loop.
            peer.Input(datagram.AsSpan(0, length), Now);
            int count;
            while ((count = peer.Receive(piece)) > 0)
            {
                atPeer.AddRange(piece[..count]);
            }

            // Has to come before the next ReceiveFrom, which would block until the timeout once
            // the link has nothing more to send.
            if (atPeer.Count >= message.Length)
            {
                break;
            }

            length = peerSocket.ReceiveFrom(datagram, ref client);
        }

        Assert.Equal(message, atPeer);
        // Reversed, so the link cannot pass by handing back its own message.
        var reply = message.Reverse().ToArray();
        peer.Send(reply);
        peer.Flush(Now);

        var atLink = new List<byte>();
        var reads = new List<int>();
        var buffer = new byte[1200];
        for (var attempt = 0; attempt < 1000 && atLink.Count < reply.Length; attempt++)
        {
            link.WaitForDatagram(Patience);
            link.Update();
            int count;
            while ((count = link.Receive(buffer, 0, buffer.Length)) > 0)
            {
                reads.Add(count);
                atLink.AddRange(buffer[..count]);
            }
        }

        Assert.Equal(reply, atLink);
        Assert.All(reads, r => Assert.InRange(r, 1, 1200));
        // 3000 bytes through a 1200-byte buffer take at least three reads.
        Assert.True(reads.Count >= 3);
    }

    [Fact]
    public void Without_ack_delay_the_acks_leave_after_the_reads_and_show_the_window_the_reads_left()
    {
        using var peerSocket = PeerSocket();
        using var link = LinkTo(peerSocket);
        link.Send("hi"u8);
        var datagram = new byte[2048];
        EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        // Wanted just for the link's address: this datagram never reaches the peer's session.
        peerSocket.ReceiveFrom(datagram, ref client);

        // A whole receive window in one burst, read 1,200 bytes at a time as the game channel reads.
        var window = link.Settings.ReceiveWindow;
        // One full segment for each slot of the window, so the link owes exactly that many
        // acknowledgements. The peer is flushed once, so the settings must let the whole burst out
        // in one go.
        var burst = new byte[window * (link.Settings.Mtu - KcpSession.HeaderSize)];
        var peer = link.Settings.CreateSession(link.Conversation, d => peerSocket.SendTo(d, SocketFlags.None, client));
        peer.Send(burst);
        peer.Flush(Now);
        var read = 0;
        var buffer = new byte[1200];
        // Update is not called here: the waits and reads alone must take the datagrams in and send
        // the acknowledgements.
        while (read < burst.Length && link.WaitForDatagram(Patience))
        {
            int count;
            while ((count = link.Receive(buffer)) > 0)
            {
                read += count;
            }
        }

        var acks = new List<KcpHeader>();
        while (acks.Count < window)
        {
            var length = peerSocket.ReceiveFrom(datagram, ref client);
            // A datagram can carry several segments back to back; each step skips one header and
            // the payload length it states.
            for (var rest = datagram.AsSpan(0, length); rest.Length >= KcpHeader.Size; rest = rest[(KcpHeader.Size + (int)KcpHeader.Read(rest).Length)..])
            {
                // "hi" was never acknowledged, so the link may send it again in between; other
                // commands are passed over.
                if (KcpHeader.Read(rest).Command == KcpCommand.Ack)
                {
                    acks.Add(KcpHeader.Read(rest));
                }
            }
        }

        Assert.Equal(burst.Length, read);
        // An acknowledgement written before the reads would show a window shrunk by the segments
        // still queued; after them it is full again.
        Assert.All(acks, ack => Assert.Equal(window, ack.Window));
    }

    [Fact]
    public void A_link_stays_connected_while_nothing_listens_and_until_it_is_closed()
    {
        var port = UnusedUdpPort();
        var link = new KcpLink();
        link.SetWriteDelay(false);
        link.Connect("127.0.0.1", port);
        var buffer = new byte[1200];

        Assert.Equal(3, link.Send("abc"u8));
        link.WaitForDatagram(TimeSpan.FromMilliseconds(200)); // the port-unreachable report, if any
        link.Update();
        // Zero means nothing to read on a link that is up, as opposed to NotConnected.
        Assert.Equal(0, link.Receive(buffer));
        Assert.True(link.IsConnected);

        link.Close();
        Assert.False(link.IsConnected);
        Assert.Equal(KcpLink.NotConnected, link.Send("abc"u8));
        Assert.Equal(KcpLink.NotConnected, link.Receive(buffer));
        // Update and a second Close on a closed link must do nothing and not throw.
        link.Update();
        link.Close();
    }

    [Fact]
    public void A_link_never_connected_refuses_sends_and_receives()
    {
        var link = new KcpLink();

        Assert.False(link.IsConnected);
        Assert.Equal(KcpLink.NotConnected, link.Send("abc"u8));
        Assert.Equal(KcpLink.NotConnected, link.Receive(new byte[16]));
    }

    [Fact]
    public void Each_connect_starts_a_new_conversation()
    {
        var port = UnusedUdpPort();
        using var link = new KcpLink();
        var conversations = new HashSet<uint>();
        for (var i = 0; i < 5; i++)
        {
            // Connects again without a Close in between.
            link.Connect("127.0.0.1", port);
            conversations.Add(link.Conversation);
        }

        // Asks for two different numbers out of five connects, not five, so a chance repeat does
        // not fail the test.
        Assert.True(conversations.Count > 1);
    }

    /// <summary>
    /// Keeps the low 32 bits of the millisecond count, which wrap after about 49.7 days.
    /// </summary>
    private static uint Now => (uint)Environment.TickCount64;

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, which is released again when the probe
    /// is disposed on return.
    /// </summary>
    private static int UnusedUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>The far end's raw socket on a free loopback port.</summary>
    private static Socket PeerSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        return socket;
    }

    /// <summary>A link to <paramref name="peerSocket"/> that sends at once and acknowledges without delay.</summary>
    private static KcpLink LinkTo(Socket peerSocket)
    {
        var link = new KcpLink();
        link.SetWriteDelay(false);
        link.SetAckNoDelay(true);
        link.Connect("127.0.0.1", ((IPEndPoint)peerSocket.LocalEndPoint!).Port);
        return link;
    }
}
