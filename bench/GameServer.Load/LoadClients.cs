using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Demo.Net;
using Tools.GameServer;

namespace GameServer.Load;

/// <summary>
/// The clients of a load run, each sending a small enciphered echo frame and waiting for it before the
/// next, both transports as asynchronous loops on the thread pool, so the load spreads over the
/// processors as the server's work does. With a pace, a client
/// starts a round trip at most once a period (a game's clients send at their own rhythm); without
/// one, at once after the last (the most the server can serve).
/// </summary>
internal static class LoadClients
{
    private const int TimerStepMs = 10;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly byte[] Heartbeat = WireFormat.Frame(WireFormat.HeartbeatId, []);

    public static Task RunTcp(int port, int client, RoundTrips trips, LoadStart start, TimeSpan pace, byte[] echo) => Task.Run(async () =>
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        var replies = 0;
        var reader = new IncomingFrames(1 << 20, _ => replies++);
        var buffer = new byte[4096];
        await RoundTrips(client, trips, start, pace, echo, async frame =>
        {
            await socket.SendAsync(frame, SocketFlags.None);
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
        });
    });

    /// <summary>KCP clients <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1, their timers run together.</summary>
    public static IEnumerable<Task> RunKcp(int port, int first, int count, RoundTrips trips, LoadStart start, TimeSpan pace, byte[] echo)
    {
        var clients = Enumerable.Range(0, count).Select(_ => new LoadKcpClient(port)).ToArray();
        var running = clients.Select((client, i) => Task.Run(() => RoundTrips(first + i, trips, start, pace, echo, frame => client.RoundTrip(frame, Patience)))).ToArray();
        return [.. running, RunTimers(clients, Task.WhenAll(running))];
    }

    private static async Task RunTimers(LoadKcpClient[] clients, Task done)
    {
        using var ticks = new PeriodicTimer(TimeSpan.FromMilliseconds(TimerStepMs));
        try
        {
            while (!done.IsCompleted && await ticks.WaitForNextTickAsync())
            {
                foreach (var client in clients)
                {
                    client.Tick();
                }
            }
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// A client's round trips, drawn from the shared budget until it is spent, each started on its
    /// pace, after a heartbeat answered before the start: the server knows every client (a KCP one
    /// has its session) by the time the run is timed.
    /// </summary>
    private static async Task RoundTrips(int client, RoundTrips trips, LoadStart start, TimeSpan pace, byte[] echo, Func<byte[], Task> roundTrip)
    {
        await roundTrip(Heartbeat);
        await start.Arrive();
        var due = Stopwatch.GetTimestamp() + FirstOffset(pace);
        while (trips.TryDraw())
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
            }

            var started = Stopwatch.GetTimestamp();
            due = Math.Max(due + Ticks(pace), started);
            await roundTrip(echo);
            trips.Done(client, started);
        }
    }

    /// <summary>A random point in the first period, so that paced clients do not all send at once.</summary>
    private static long FirstOffset(TimeSpan pace) => pace > TimeSpan.Zero ? Random.Shared.NextInt64(Ticks(pace)) : 0;

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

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
