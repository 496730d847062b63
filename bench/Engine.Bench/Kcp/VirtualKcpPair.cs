using Engine.Net.Kcp;

namespace Engine.Bench.Kcp;

/// <summary>
/// Two sessions configured as the game channel, joined by a relay on a virtual millisecond clock:
/// a fixed one-way delay and seeded loss in both directions. Both ends acknowledge and send at once,
/// as the channel's link does.
/// </summary>
internal sealed class VirtualKcpPair
{
    private const uint OneWayDelayMs = 20;

    private readonly Random random;
    private readonly double loss;
    private readonly Queue<(uint At, KcpSession Target, byte[] Datagram, int Length)> inFlight = new();
    // Datagram copies are recycled so that the allocation figures are the protocol's own.
    private readonly Stack<byte[]> spare = new();
    private readonly byte[] buffer = new byte[1200];
    private uint now;

    public VirtualKcpPair(double lossPercent, int seed)
    {
        random = new Random(seed);
        loss = lossPercent / 100;
        var settings = new KcpLinkSettings();
        Client = settings.CreateSession(1, d => Carry(d, Server!));
        Server = settings.CreateSession(1, d => Carry(d, Client));
    }

    public KcpSession Client { get; }

    public KcpSession Server { get; }

    /// <summary>Sends <paramref name="message"/> from the client, echoes it back, and returns the virtual milliseconds it took.</summary>
    public int RoundTrip(byte[] message)
    {
        var start = now;
        Client.Send(message);
        Client.Flush(now);
        var atServer = 0;
        var atClient = 0;
        while (atClient < message.Length)
        {
            Step();
            atServer += Drain(Server);
            if (atServer == message.Length)
            {
                Server.Send(message);
                Server.Flush(now);
                atServer = 0;
            }

            atClient += Drain(Client);
        }

        return (int)(now - start);
    }

    private int Drain(KcpSession session)
    {
        var total = 0;
        int count;
        while ((count = session.Receive(buffer)) > 0)
        {
            total += count;
        }

        return total;
    }

    private void Step()
    {
        now++;
        while (inFlight.TryPeek(out var next) && next.At <= now)
        {
            inFlight.Dequeue();
            next.Target.Input(next.Datagram.AsSpan(0, next.Length), now);
            spare.Push(next.Datagram);
            next.Target.Flush(now);
        }

        Client.Update(now);
        Server.Update(now);
    }

    private void Carry(ReadOnlySpan<byte> datagram, KcpSession target)
    {
        if (random.NextDouble() >= loss)
        {
            var copy = spare.Count > 0 ? spare.Pop() : new byte[Client.Mtu];
            datagram.CopyTo(copy);
            inFlight.Enqueue((now + OneWayDelayMs, target, copy, datagram.Length));
        }
    }
}
