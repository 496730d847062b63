using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

/// <summary>
/// Two sessions joined by a deterministic bad network on a virtual millisecond clock: each datagram
/// is dropped, duplicated and delayed by seeded chance, so later datagrams often overtake earlier ones.
/// </summary>
internal sealed class LossyRelay
{
    private const int MinDelayMs = 5;
    private const int MaxDelayMs = 40;
    private const double Duplication = 0.05;

    private readonly Random random;
    private readonly double loss;
    private readonly PriorityQueue<(KcpSession Target, byte[] Datagram), (uint At, long Order)> inFlight = new();
    private long order;

    public LossyRelay(int seed, double loss, Func<KcpOutput, KcpSession> create)
    {
        random = new Random(seed);
        this.loss = loss;
        A = create(datagram => Carry(datagram, B!));
        B = create(datagram => Carry(datagram, A));
    }

    public KcpSession A { get; }

    public KcpSession B { get; }

    public uint Now { get; private set; }

    /// <summary>One virtual millisecond: due datagrams arrive (acknowledged at once), then both sessions update.</summary>
    public void Step()
    {
        Now++;
        while (inFlight.TryPeek(out var item, out var due) && due.At <= Now)
        {
            inFlight.Dequeue();
            item.Target.Input(item.Datagram, Now);
            item.Target.Flush(Now);
        }

        A.Update(Now);
        B.Update(Now);
    }

    private void Carry(ReadOnlySpan<byte> datagram, KcpSession target)
    {
        if (random.NextDouble() < loss)
        {
            return;
        }

        var copies = random.NextDouble() < Duplication ? 2 : 1;
        for (var i = 0; i < copies; i++)
        {
            var at = Now + (uint)random.Next(MinDelayMs, MaxDelayMs + 1);
            inFlight.Enqueue((target, datagram.ToArray()), (at, order++));
        }
    }
}
