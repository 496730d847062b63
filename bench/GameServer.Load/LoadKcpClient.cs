using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Net.Kcp;
using Tools.GameServer;

namespace GameServer.Load;

/// <summary>
/// One KCP client of a load run: a UDP socket of its own (so an address of its own, as a player has)
/// and a session configured as the game channel's link configures it, flushing every send and
/// acknowledging at once. Its datagrams are read asynchronously like a TCP client's bytes; its timers
/// (resends) are run by <see cref="Tick"/> from a shared timer. The session is touched under a lock.
/// </summary>
internal sealed class LoadKcpClient : IDisposable
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private readonly Lock gate = new();
    private readonly Socket socket;
    private readonly KcpSession session;
    private readonly IncomingFrames reader;
    private readonly byte[] buffer = new byte[65_536];
    private int replies;

    public LoadKcpClient(int port)
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Connect(IPAddress.Loopback, port);
        session = new KcpLinkSettings().CreateSession((uint)Random.Shared.Next(1, int.MaxValue), Output);
        session.Update(NowMs);
        reader = new IncomingFrames(1 << 20, _ => replies++);
    }

    private static uint NowMs => (uint)Clock.ElapsedMilliseconds;

    /// <summary>Sends <paramref name="echo"/> and waits for the reply.</summary>
    /// <exception cref="TimeoutException">No reply within <paramref name="patience"/>.</exception>
    public async Task RoundTrip(byte[] echo, TimeSpan patience)
    {
        lock (gate)
        {
            session.Send(echo);
            session.Flush(NowMs);
        }

        using var timeout = new CancellationTokenSource(patience);
        while (!TakeReply())
        {
            int length;
            try
            {
                length = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"a KCP client got no reply for {patience.TotalSeconds:0} s");
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
            {
                // An unreachable report about an early datagram; the session resends it.
                continue;
            }

            lock (gate)
            {
                session.Input(buffer.AsSpan(0, length), NowMs);
                session.Flush(NowMs);
                int count;
                while ((count = session.Receive(buffer)) > 0)
                {
                    reader.Append(buffer.AsSpan(0, count));
                }
            }
        }
    }

    /// <summary>Runs the session's timers: resends, window probes.</summary>
    public void Tick()
    {
        lock (gate)
        {
            session.Update(NowMs);
        }
    }

    public void Dispose() => socket.Dispose();

    private bool TakeReply()
    {
        if (replies == 0)
        {
            return false;
        }

        replies--;
        return true;
    }

    private void Output(ReadOnlySpan<byte> datagram) => socket.Send(datagram, SocketFlags.None, out _);
}
