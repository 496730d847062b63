/*
 * Sends 5000 bytes through a stream-mode session pair and reads them back with buffers smaller
 * than, equal to and larger than a segment. A stream has no message boundaries, so Receive must
 * split a segment that does not fit and keep the rest for the next call.
 */
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class StreamReceiveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1200)]
    [InlineData(1376)]
    [InlineData(5000)]
    public void Stream_receive_hands_over_pieces_that_fit_and_loses_nothing(int bufferSize)
    {
        var wire = new Wire();
        var sender = new KcpSession(1, wire.Output) { StreamMode = true, CongestionControl = false };
        var receiver = new KcpSession(1, new Wire().Output) { StreamMode = true };
        var data = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        // The pieces join without gap or overlap: 1 + 1376 + 2000 + 1623 = 5000.
        foreach (var (offset, length) in new[] { (0, 1), (1, 1376), (1377, 2000), (3377, 1623) })
        {
            sender.Send(data.AsSpan(offset, length));
        }

        sender.Flush(0);
        wire.DeliverTo(receiver, 0);
        Assert.Equal(5000, receiver.PeekSize());

        var received = new List<byte>();
        var buffer = new byte[bufferSize];
        int count;
        // Any result of 0 or less ends the loop; the assertion after it makes sure that the reason
        // was an empty queue.
        while ((count = receiver.Receive(buffer)) > 0)
        {
            Assert.True(count <= bufferSize);
            received.AddRange(buffer.AsSpan(0, count).ToArray());
        }

        Assert.Equal(KcpSession.NothingToReceive, count);
        Assert.Equal(data, received);
    }
}
