/*
 * Runs KCP sessions over one UDP socket on a background thread. The thread hands each datagram to
 * the session of its conversation, updates all sessions and appends the bytes they yield to that
 * conversation's stream. Test threads poll those streams and send through the newest session. Both
 * sides touch the sessions, the list and the streams, so each access holds the gate lock.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Net.Kcp;
using Testing.Frames;

namespace MyScripts.Tests.net;

/// <summary>
/// A game server stand-in over KCP on a loopback address (127.0.0.1 unless told another): one session
/// per conversation, started by its first datagram, configured as the client's link is. Records the
/// byte stream of each conversation.
/// </summary>
internal sealed class LoopbackKcpServer : IDisposable
{
    private readonly Socket socket;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private readonly List<Conversation> conversations = new();
    /// <summary>
    /// Larger than any UDP payload, so no datagram is cut short. Only the loop thread uses it.
    /// </summary>
    private readonly byte[] datagram = new byte[65_536];
    private readonly Thread loop;
    /// <summary>
    /// Volatile, so that the loop thread sees the write made by Dispose on another thread.
    /// </summary>
    private volatile bool running = true;

    public LoopbackKcpServer(IPAddress? address = null)
    {
        var loopback = address ?? IPAddress.Loopback;
        socket = new Socket(loopback.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port. Binding comes before the thread starts, so the
        // loop never polls an unbound socket.
        socket.Bind(new IPEndPoint(loopback, 0));
        loop = new Thread(Run) { IsBackground = true, Name = "test kcp server" };
        loop.Start();
    }

    public int Port => ((IPEndPoint)socket.LocalEndPoint!).Port;

    public int ConversationCount
    {
        get
        {
            lock (gate)
            {
                return conversations.Count;
            }
        }
    }

    /// <summary>
    /// The cast keeps the low 32 bits, so the time would wrap to 0 after about 49.7 days.
    /// </summary>
    private uint NowMs => (uint)clock.ElapsedMilliseconds;

    /// <summary>What the client sent in its latest conversation.</summary>
    public byte[] Received
    {
        // Returns a copy made under the lock, empty before the first client. Once a new
        // conversation starts, the bytes of earlier ones no longer show here.
        get
        {
            lock (gate)
            {
                return conversations.Count == 0 ? [] : conversations[^1].Stream.ToArray();
            }
        }
    }

    /// <summary>
    /// The count is the total since the conversation began, not bytes still to come, and the result
    /// may be longer than asked.
    /// </summary>
    public byte[] WaitForBytes(int count)
    {
        Wait.Until(() => Received.Length >= count);
        return Received;
    }

    /// <summary>Waits for the first datagram of a client.</summary>
    public void WaitForClient(int conversations = 1) => Wait.Until(() => ConversationCount >= conversations);

    /// <summary>Sends to the latest conversation.</summary>
    public void Send(byte[] bytes)
    {
        lock (gate)
        {
            // Needs a conversation to exist, since indexing an empty list throws; call
            // WaitForClient first.
            var session = conversations[^1].Session;
            session.Send(bytes);
            session.Flush(NowMs);
        }
    }

    public void Dispose()
    {
        // The thread must have ended before the socket is disposed, or the loop could still use
        // it. The short poll keeps the join brief.
        running = false;
        loop.Join();
        socket.Dispose();
    }

    private void Run()
    {
        var piece = new byte[4096];
        while (running)
        {
            // Waits at most 2 ms, so sessions are updated even without traffic, and does so
            // outside the lock so that test threads can get in.
            socket.Poll(TimeSpan.FromMilliseconds(2), SelectMode.SelectRead);
            lock (gate)
            {
                while (socket.Available > 0)
                {
                    // ReceiveFrom needs an endpoint of the socket's own address family.
                    EndPoint from = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
                    var length = socket.ReceiveFrom(datagram, ref from);
                    // Shorter datagrams cannot hold a KCP header and are dropped. The conversation
                    // number is the first four bytes, low byte first: 2A 00 00 00 is 42.
                    if (length >= KcpSession.HeaderSize)
                    {
                        var session = Find(BinaryPrimitives.ReadUInt32LittleEndian(datagram), from);
                        session.Input(datagram.AsSpan(0, length), NowMs);
                        session.Flush(NowMs);
                    }
                }

                foreach (var conversation in conversations)
                {
                    conversation.Session.Update(NowMs);
                    int n;
                    while ((n = conversation.Session.Receive(piece)) > 0)
                    {
                        conversation.Stream.AddRange(piece.AsSpan(0, n));
                    }
                }
            }
        }
    }

    /// <summary>
    /// The caller must hold the gate, because an unknown number adds to the list.
    /// </summary>
    private KcpSession Find(uint number, EndPoint from)
    {
        foreach (var conversation in conversations)
        {
            if (conversation.Number == number)
            {
                return conversation.Session;
            }
        }

        var remote = from;
        // Replies go to the sender of the conversation's first datagram, even if later ones come
        // from elsewhere.
        var session = new KcpLinkSettings().CreateSession(number, d => socket.SendTo(d, SocketFlags.None, remote));
        conversations.Add(new Conversation(number, session));
        return session;
    }

    private sealed record Conversation(uint Number, KcpSession Session)
    {
        public List<byte> Stream { get; } = new();
    }
}
