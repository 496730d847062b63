/*
 * Checks how KcpSession cuts sent data into segments and puts it together again on the other side.
 * In message mode each Send keeps its own boundaries and its segments carry a countdown; in stream
 * mode sends run together and every fragment number is 0. Congestion control is off wherever
 * segments are inspected, so that one Flush can emit all that was queued, and a Wire parses the
 * result.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class SegmentationTests
{
    /// <summary>
    /// The most data one segment carries: a 1400-byte datagram less the 24-byte header.
    /// </summary>
    private const int Mss = 1376;

    /// <summary>
    /// The fragment number says how many segments of the message still follow, so the last one has
    /// 0: 1377 bytes become 1376 with fragment 1 and 1 with fragment 0. An empty message still
    /// takes one segment, or the receiver would not learn of it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 }, new[] { 0 })]
    [InlineData(1, new[] { 1 }, new[] { 0 })]
    [InlineData(Mss, new[] { Mss }, new[] { 0 })]
    [InlineData(Mss + 1, new[] { Mss, 1 }, new[] { 1, 0 })]
    [InlineData(3 * Mss, new[] { Mss, Mss, Mss }, new[] { 2, 1, 0 })]
    public void Message_mode_cuts_at_the_mss_and_counts_fragments_down(int size, int[] lengths, int[] fragments)
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { CongestionControl = false };
        Assert.Equal(size, session.Send(new byte[size]));
        session.Flush(0);

        var segments = wire.Segments(KcpCommand.Push);
        Assert.Equal(lengths, segments.Select(s => (int)s.Header.Length));
        Assert.Equal(fragments, segments.Select(s => (int)s.Header.Fragment));
        Assert.All(wire.Datagrams, d => Assert.True(d.Length <= 1400));
    }

    /// <summary>
    /// The second 1000 bytes first fill the queued segment with 376, which leaves 624 for a new
    /// one. An empty send adds no segment, so 1, 0 and 2 bytes end up as one segment of 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000, 1000 }, new[] { Mss, 624 })]
    [InlineData(new[] { Mss, 1 }, new[] { Mss, 1 })]
    [InlineData(new[] { 3000 }, new[] { Mss, Mss, 248 })]
    [InlineData(new[] { 1, 0, 2 }, new[] { 3 })]
    public void Stream_mode_tops_up_the_last_queued_segment_then_cuts(int[] sends, int[] lengths)
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { StreamMode = true, CongestionControl = false };
        foreach (var size in sends)
        {
            Assert.Equal(size, session.Send(new byte[size]));
        }

        session.Flush(0);

        var segments = wire.Segments(KcpCommand.Push);
        Assert.Equal(lengths, segments.Select(s => (int)s.Header.Length));
        Assert.All(segments, s => Assert.Equal(0, s.Header.Fragment));
    }

    [Fact]
    public void Stream_mode_does_not_top_up_a_segment_already_sent()
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { StreamMode = true, CongestionControl = false };
        session.Send(new byte[1000]);
        // This flush sends the first segment, which closes it to later data. Without it the two
        // sends would come out as 1376 and 624.
        session.Flush(0);
        session.Send(new byte[1000]);
        session.Flush(1);

        Assert.Equal([1000, 1000], wire.Segments(KcpCommand.Push).Select(s => (int)s.Header.Length));
    }

    [Fact]
    public void Full_mss_segments_travel_one_per_datagram()
    {
        var wire = new Wire();
        var session = new KcpSession(1, wire.Output) { StreamMode = true, CongestionControl = false };
        session.Send(new byte[4 * Mss]);
        session.Flush(0);

        Assert.Equal(4, wire.Datagrams.Count);
        Assert.All(wire.Datagrams, d => Assert.Equal(1400, d.Length));
    }

    /// <summary>
    /// A message may take no more segments than the receive window holds, nor more than 256, since
    /// the one-byte fragment number counts down from 255 at most. One byte above either limit needs
    /// one segment too many.
    /// </summary>
    [Theory]
    [InlineData(32, 32 * Mss, true)]
    [InlineData(32, 32 * Mss + 1, false)]
    [InlineData(1000, 256 * Mss, true)]
    [InlineData(1000, 256 * Mss + 1, false)]
    public void A_message_must_fit_the_receive_window_and_the_fragment_counter(int receiveWindow, int size, bool accepted)
    {
        var session = new KcpSession(1, new Wire().Output) { ReceiveWindow = receiveWindow };

        Assert.Equal(accepted ? size : KcpSession.MessageTooLarge, session.Send(new byte[size]));
        // Rounds up to whole segments: (32 * 1376 + 1375) / 1376 = 32. A refused message leaves
        // nothing queued.
        Assert.Equal(accepted ? (size + Mss - 1) / Mss : 0, session.WaitingToSend);
    }

    [Fact]
    public void Receiver_reassembles_a_message_and_keeps_it_while_the_buffer_is_too_small()
    {
        var wire = new Wire();
        var sender = new KcpSession(1, wire.Output) { CongestionControl = false };
        var receiver = new KcpSession(1, new Wire().Output);
        var message = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        sender.Send(message);
        sender.Send("next"u8);
        sender.Flush(0);
        wire.DeliverTo(receiver, 0);

        Assert.Equal(3000, receiver.PeekSize());
        // One byte short fails without consuming anything, so the next call can still get the
        // whole message.
        Assert.Equal(KcpSession.BufferTooSmall, receiver.Receive(new byte[2999]));
        var buffer = new byte[3000];
        Assert.Equal(3000, receiver.Receive(buffer));
        Assert.Equal(message, buffer);
        // The buffer has room for 3000 bytes, yet one call returns one message only; here that is
        // the 4 bytes of the second.
        Assert.Equal(4, receiver.Receive(buffer));
        Assert.Equal("next"u8.ToArray(), buffer[..4]);
    }
}
