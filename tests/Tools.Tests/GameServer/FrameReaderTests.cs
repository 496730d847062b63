/*
 * Feeds FrameReader bytes as a network might deliver them, in arbitrary pieces, and checks that it
 * returns whole frames in order and rejects impossible lengths.
 */
using Tools.GameServer;

namespace Tools.Tests.GameServer;

public class FrameReaderTests
{
    [Fact]
    public void Frames_split_anywhere_and_packed_together_come_out_whole_and_in_order()
    {
        byte[] stream = [.. ClientCodec.Frame(7, [1, 2, 3]), .. ClientCodec.HeartbeatFrame, .. ClientCodec.Frame(8, new byte[5000])];
        // The stream is 11 + 8 + 5008 = 5027 bytes. The cut at 1 splits the first length field;
        // those from 98 on fall in the last payload.
        for (var cut = 1; cut < stream.Length; cut += 97)
        {
            var reader = new FrameReader(1 << 20);
            var frames = new List<(int, int)>();
            foreach (var part in new[] { stream[..cut], stream[cut..] })
            {
                reader.Append(part);
                // One piece can complete several frames: at cut 98 the first piece holds two.
                while (reader.TryRead(out var frame))
                {
                    frames.Add((frame.MessageId, frame.Payload.Length));
                }
            }

            Assert.Equal([(7, 3), (10, 0), (8, 5000)], frames);
        }
    }

    /// <summary>
    /// The limit is 100 and a message id takes 4 bytes. Only the length field is appended, so the
    /// refusal has to come before any id or payload arrives.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_length_field_shorter_than_a_message_id_or_over_the_limit_is_refused(int length)
    {
        var reader = new FrameReader(100);
        reader.Append(BitConverter.GetBytes(length));

        Assert.Throws<InvalidDataException>(() => reader.TryRead(out _));
    }
}
