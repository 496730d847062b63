/*
 * Pins down how a KCP session acknowledges what it receives and what the sender does with the
 * answers. Two Wire objects, one per direction, hold the datagrams a session puts out until the
 * test delivers, inspects or drops them. Nothing leaves a session before Flush, and the clock is a
 * number the test passes in, so each exchange runs as send, flush, deliver, flush, deliver back.
 * Two tests feed in hand-made segments instead.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class AcknowledgementTests
{
    /// <summary>
    /// The payload of one full segment, so 3 * Mss makes three segments, numbered 0 to 2.
    /// </summary>
    private const int Mss = 1376;

    /// <summary>
    /// The second row puts the clock just below its wrap: start + 60 comes out as 49, and the round
    /// trip must still measure 60.
    /// </summary>
    [Theory]
    [InlineData(100u)]
    [InlineData(uint.MaxValue - 10)]
    public void Every_push_is_acknowledged_with_its_sn_and_ts_and_the_ack_clears_it(uint start)
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        // With congestion control on, the first flush would send one segment instead of all three.
        var sender = new KcpSession(1, toReceiver.Output) { CongestionControl = false };
        var receiver = new KcpSession(1, toSender.Output);
        sender.Send(new byte[3 * Mss]);
        sender.Flush(start);
        toReceiver.DeliverTo(receiver, start);
        receiver.Flush(start);

        var acks = toSender.Segments(KcpCommand.Ack);
        Assert.Equal([0u, 1u, 2u], acks.Select(a => a.Header.SerialNumber));
        Assert.All(acks, a => Assert.Equal(start, a.Header.Timestamp));
        // Una is the next number the receiver expects: 0, 1 and 2 have arrived, so 3.
        Assert.All(acks, a => Assert.Equal(3u, a.Header.Una));

        toSender.DeliverTo(sender, start + 60);
        Assert.Equal(0, sender.WaitingToSend);
        // The first sample is taken over as it is: sent at start, acknowledged at start + 60.
        Assert.Equal(60, sender.SmoothedRtt);
    }

    [Fact]
    public void Una_on_any_segment_drops_everything_below_it()
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        var sender = new KcpSession(1, toReceiver.Output) { CongestionControl = false };
        var receiver = new KcpSession(1, toSender.Output) { CongestionControl = false };
        sender.Send(new byte[3 * Mss]);
        sender.Flush(0);
        toReceiver.DeliverTo(receiver, 0);
        receiver.Flush(0);
        toSender.Datagrams.Clear(); // every acknowledgement is lost

        receiver.Send("reply"u8);
        receiver.Flush(10);
        var push = Assert.Single(toSender.Segments(KcpCommand.Push));
        // With the acknowledgements lost, this una of 3 is all that tells the sender segments 0 to
        // 2 arrived.
        Assert.Equal(3u, push.Header.Una);
        toSender.DeliverTo(sender, 10);

        Assert.Equal(0, sender.WaitingToSend);
        toReceiver.Datagrams.Clear();
        // Ten seconds on, a segment still held would be overdue and sent again, so silence shows
        // they are gone.
        sender.Flush(10_000);
        Assert.Empty(toReceiver.Segments(KcpCommand.Push));
    }

    [Fact]
    public void A_duplicate_push_is_acknowledged_again_but_delivered_once()
    {
        var toReceiver = new Wire();
        var toSender = new Wire();
        var sender = new KcpSession(1, toReceiver.Output);
        var receiver = new KcpSession(1, toSender.Output);
        sender.Send("once"u8);
        sender.Flush(0);
        var datagram = Assert.Single(toReceiver.Datagrams);
        receiver.Input(datagram, 0);
        receiver.Input(datagram, 1);
        receiver.Flush(1);

        Assert.Equal(2, toSender.Segments(KcpCommand.Ack).Count);
        var buffer = new byte[16];
        Assert.Equal(4, receiver.Receive(buffer));
        Assert.Equal(KcpSession.NothingToReceive, receiver.Receive(buffer));
    }

    [Fact]
    public void A_push_beyond_the_receive_window_is_neither_acknowledged_nor_kept()
    {
        var toSender = new Wire();
        // A window of 4 takes numbers 0 to 3. Number 4 is the first one outside; number 3 is
        // acknowledged but cannot be read while 0 to 2 are missing.
        var receiver = new KcpSession(1, toSender.Output) { ReceiveWindow = 4 };
        receiver.Input(WireFormatTests.Segment(1, 81, 0, 128, 0, 4, 0, "x"u8.ToArray()), 0);
        receiver.Input(WireFormatTests.Segment(1, 81, 0, 128, 0, 3, 0, "y"u8.ToArray()), 0);
        receiver.Flush(0);

        Assert.Equal([3u], toSender.Segments(KcpCommand.Ack).Select(a => a.Header.SerialNumber));
        Assert.Equal(KcpSession.NothingToReceive, receiver.PeekSize());
    }

    [Fact]
    public void An_ack_whose_ts_lies_ahead_of_the_clock_gives_no_rtt_sample()
    {
        var sender = new KcpSession(1, new Wire().Output);
        sender.Send("x"u8);
        sender.Flush(0);
        // At clock 100 a timestamp of 500 would give a round trip of -400. The segment is still
        // cleared, but no sample is taken.
        sender.Input(WireFormatTests.Segment(1, 82, 0, 128, ts: 500, sn: 0, una: 1, []), 100);

        Assert.Equal(0, sender.WaitingToSend);
        Assert.Equal(0, sender.SmoothedRtt);
        Assert.Equal(200, sender.Rto);
    }
}
