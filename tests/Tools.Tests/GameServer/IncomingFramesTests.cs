/*
 * Feeds byte streams to IncomingFrames in awkward pieces and checks the frames its callback
 * receives. A frame is a four-byte length, a four-byte message id and the payload, and the length
 * counts the id as well.
 */
using Tools.GameServer;

namespace Tools.Tests.GameServer;

public class IncomingFramesTests
{
    [Fact]
    public void Frames_split_anywhere_and_packed_together_come_out_whole_and_in_order()
    {
        byte[] stream = [.. ClientCodec.Frame(7, [1, 2, 3]), .. ClientCodec.HeartbeatFrame, .. ClientCodec.Frame(8, new byte[5000])];
        // The stream is 11 + 8 + 5008 = 5027 bytes long; the first cut, at 1, splits a length
        // field, and later ones fall inside the large frame.
        for (var cut = 1; cut < stream.Length; cut += 97)
        {
            var frames = new List<(int, int)>();
            var incoming = new IncomingFrames(1 << 20, frame => frames.Add((frame.MessageId, frame.Payload.Length)));
            incoming.Append(stream[..cut]);
            incoming.Append(stream[cut..]);

            Assert.Equal([(7, 3), (10, 0), (8, 5000)], frames);
        }
    }

    [Fact]
    public void A_frame_far_longer_than_the_first_buffer_arrives_whole_through_small_reads()
    {
        // Values repeat every 256 bytes, which does not divide the 1000-byte pieces, so swapped
        // neighbours would show.
        var payload = Enumerable.Range(0, 70_000).Select(i => (byte)i).ToArray();
        var stream = ClientCodec.Frame(3, payload);
        var frames = new List<Frame>();
        var incoming = new IncomingFrames(1 << 20, frames.Add);

        foreach (var piece in stream.Chunk(1000))
        {
            incoming.Append(piece);
        }

        var frame = Assert.Single(frames);
        Assert.Equal(3, frame.MessageId);
        Assert.Equal(payload, frame.Payload);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_length_field_shorter_than_a_message_id_or_over_the_limit_is_refused(int length)
    {
        var frames = new List<Frame>();
        var incoming = new IncomingFrames(100, frames.Add);
        // The valid frame in front must still be delivered, although the same Append then throws.
        byte[] stream = [.. ClientCodec.Frame(1, [1]), .. BitConverter.GetBytes(length), .. new byte[4]];

        Assert.Throws<InvalidDataException>(() => incoming.Append(stream));
        Assert.Equal([1], frames.Select(f => f.MessageId));
    }
}
