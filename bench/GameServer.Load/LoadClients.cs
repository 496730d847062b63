/*
 * Drives the client side of a load run over TCP and KCP. Each client draws a trip from the shared
 * RoundTrips, sends the echo frame, feeds what arrives to its IncomingFrames until a reply is
 * counted, and reports the trip with its start time. A client stops when no trip can be drawn, so
 * the clients share one supply of work and faster ones do more of it. EchoFrame builds the bytes
 * they send.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Demo.Net;
using Engine.Net.Kcp;
using Tools.GameServer;

namespace GameServer.Load;

/// <summary>
/// The clients of a load run, each echoing a small enciphered frame and waiting for it before the
/// next: TCP clients as asynchronous loops, KCP clients driven together from one thread each group.
/// </summary>
internal static class LoadClients
{
    private const int KcpClientsPerThread = 125;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static Task RunTcp(int port, int client, RoundTrips trips, byte[] echo) => Task.Run(async () =>
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        // Raised by the reader's callback for each whole frame, which runs inside Append, so the
        // loop below sees the new count as soon as Append returns.
        var replies = 0;
        var reader = new IncomingFrames(1 << 20, _ => replies++);
        var buffer = new byte[4096];
        while (trips.TryDraw())
        {
            var started = Stopwatch.GetTimestamp();
            await socket.SendAsync(echo, SocketFlags.None);
            // A stream may deliver a frame in pieces, so one receive need not complete a reply;
            // the loop goes on until the callback has counted one.
            while (replies == 0)
            {
                var count = await socket.ReceiveAsync(buffer, SocketFlags.None);
                if (count == 0)
                {
                    throw new IOException($"the server closed TCP client {client}");
                }

                reader.Append(buffer.AsSpan(0, count));
            }

            replies--;
            trips.Done(client, started);
        }
    });

    /// <summary>KCP clients <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1, on as many threads as their groups need.</summary>
    public static IEnumerable<Task> RunKcp(int port, int first, int count, RoundTrips trips, byte[] echo)
    {
        // Splits the clients into groups of at most 125: 300 clients give 125, 125 and 50. The
        // iterator is lazy, so a group starts only when the caller's enumeration reaches it, and
        // enumerating twice would start the groups twice.
        for (var group = 0; group < count; group += KcpClientsPerThread)
        {
            var start = first + group;
            var size = Math.Min(KcpClientsPerThread, count - group);
            // LongRunning asks for a thread outside the pool's normal use, since DriveKcp holds
            // its thread until the whole group is done.
            yield return Task.Factory.StartNew(() => DriveKcp(port, start, size, trips, echo), TaskCreationOptions.LongRunning);
        }
    }

    private static void DriveKcp(int port, int first, int count, RoundTrips trips, byte[] echo)
    {
        var links = new (KcpLink Link, IncomingFrames Reader, long Started, bool Waiting, bool Done)[count];
        // Kept apart from the links because the reader callbacks must raise a count by index, and
        // a lambda cannot capture a ref to a tuple element.
        var replies = new int[count];
        for (var i = 0; i < count; i++)
        {
            var link = new KcpLink();
            link.SetWriteDelay(false);
            link.SetAckNoDelay(true);
            link.Connect("127.0.0.1", port);
            // A copy for the callback, as the loop's single i would have moved on by the time a
            // reply arrives.
            var client = i;
            links[i] = (link, new IncomingFrames(1 << 20, _ => replies[client]++), 0, false, false);
        }

        var buffer = new byte[65_536];
        var idle = Stopwatch.StartNew();
        try
        {
            while (links.Any(l => !l.Done))
            {
                for (var i = 0; i < count; i++)
                {
                    // The ref matters: the elements are value tuples, so changes to a plain local
                    // would be lost and the client would send again on every pass.
                    ref var client = ref links[i];
                    if (client.Done)
                    {
                        continue;
                    }

                    if (!client.Waiting)
                    {
                        if (!trips.TryDraw())
                        {
                            client.Done = true;
                            continue;
                        }

                        client.Started = Stopwatch.GetTimestamp();
                        client.Link.Send(echo);
                        client.Waiting = true;
                    }

                    // Runs on every pass, also while the client is only waiting, because the link
                    // is driven from this loop.
                    client.Link.Update();
                    int received;
                    while ((received = client.Link.Receive(buffer)) > 0)
                    {
                        client.Reader.Append(buffer.AsSpan(0, received));
                    }

                    // At most one reply is taken per pass, and the client may draw its next trip
                    // only on the following pass.
                    if (replies[i] > 0)
                    {
                        replies[i]--;
                        trips.Done(first + i, client.Started);
                        client.Waiting = false;
                        idle.Restart();
                    }
                }

                // One clock serves the whole group and any client's reply restarts it, so this
                // throws only when the entire group has been silent for longer than Patience.
                if (idle.Elapsed > Patience)
                {
                    throw new TimeoutException("KCP clients got no reply for 30 s");
                }
            }
        }
        finally
        {
            // Also runs after a timeout or a failed send, so the links are released however the
            // loop ends.
            foreach (var client in links)
            {
                client.Link.Dispose();
            }
        }
    }

    /// <summary>An echo request as a client sends it: the frame with its payload enciphered under the server's default key.</summary>
    public static byte[] EchoFrame()
    {
        var options = new ServerOptions();
        // Key and IV come from a fresh ServerOptions, so the frame suits only a server that runs
        // with those defaults.
        var writer = new FrameWriter(Encoding.ASCII.GetBytes(options.Key), Encoding.ASCII.GetBytes(options.Iv));
        return writer.Write(ChatProtocol.Echo, Encoding.UTF8.GetBytes("load run round trip"));
    }
}
