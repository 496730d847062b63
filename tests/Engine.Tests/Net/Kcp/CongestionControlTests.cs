/*
 * Follows the congestion window of a KCP sender as acknowledgements open it and a timeout closes
 * it. Both tests queue 20 full segments and run rounds ten milliseconds apart on a clock of their
 * own: the sender flushes, the receiver gets the datagrams one millisecond later and answers, and
 * the answer is back a millisecond after that.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class CongestionControlTests
{
    private const int Mss = 1376;

    /// <summary>
    /// With control on, the first five rounds carry 1 + 2 + 2 + 4 + 4 = 13 segments and later
    /// rounds the other 7; with it off, all 20 go at once.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 2, 4, 4 })]
    [InlineData(false, new[] { 20 })]
    public void With_congestion_control_the_window_opens_as_acks_come_back(bool congestionControl, int[] pushesPerRound)
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        var sender = new KcpSession(1, toReceiver.Output) { CongestionControl = congestionControl };
        var receiver = new KcpSession(1, toSender.Output);
        sender.Send(new byte[20 * Mss]);

        var rounds = new List<int>();
        for (uint now = 0; sender.WaitingToSend > 0; now += 10)
        {
            sender.Flush(now);
            rounds.Add(toReceiver.Segments(KcpCommand.Push).Count);
            toReceiver.DeliverTo(receiver, now + 1);
            receiver.Flush(now + 1);
            toSender.DeliverTo(sender, now + 2);
        }

        Assert.Equal(pushesPerRound, rounds.Take(pushesPerRound.Length));
        // Exactly 20 pushes in all means nothing was sent twice.
        Assert.Equal(20, rounds.Sum());
    }

    [Fact]
    public void A_timeout_closes_the_window_to_one_segment()
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        var sender = new KcpSession(1, toReceiver.Output);
        var receiver = new KcpSession(1, toSender.Output);
        sender.Send(new byte[20 * Mss]);
        // Five rounds, at 0 to 40, open the window and leave part of the data unsent, so the flush
        // at 50 has something to lose.
        for (uint now = 0; now < 50; now += 10)
        {
            sender.Flush(now);
            toReceiver.DeliverTo(receiver, now + 1);
            receiver.Flush(now + 1);
            toSender.DeliverTo(sender, now + 2);
        }

        Assert.True(sender.CongestionWindow > 1);
        sender.Flush(50);
        toReceiver.Datagrams.Clear(); // lost, and nothing is acknowledged any more
        // By now the lost segments are long overdue, and this flush treats them as timed out.
        sender.Flush(5_000);

        Assert.Equal(1, sender.CongestionWindow);
    }
}
