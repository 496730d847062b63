/*
 * Sends messages through LossyRelay's bad network and checks that each arrives once, whole and in
 * order. Stream mode runs both ways at once and marks message borders with a length prefix, which
 * FrameCollector uses to cut the stream up again; message mode runs from A to B and relies on the
 * session to keep the borders. All data is queued first, then the relay is stepped one virtual
 * millisecond at a time with the receivers drained after each step. The seeds fix both the
 * contents and the network's behaviour.
 */
using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class LossyRelayTests
{
    /// <summary>
    /// Thirty minutes of virtual time, at most 1,800,000 steps. A session that gets stuck ends the
    /// loop here and fails the comparison after it.
    /// </summary>
    private const uint TimeLimitMs = 30 * 60 * 1000;

    /// <summary>
    /// Sizes on both sides of the 1200-byte read buffer and the 1376-byte segment payload, up to 1
    /// MiB, which takes many reads.
    /// </summary>
    private static readonly int[] StreamSizes = [1, 2, 100, 1199, 1200, 1375, 1376, 1377, 3 * 1200, 65_536, 1 << 20];

    // The largest message mode allows: 255 pieces after the first, as the fragment counter is one byte.
    private static readonly int[] MessageSizes = [1, 1376, 1377, 100_000, 256 * 1376];

    [Theory]
    [InlineData(0.10, 1)]
    [InlineData(0.30, 2)]
    public void Stream_mode_delivers_every_message_once_and_in_order_both_ways(double loss, int seed)
    {
        var settings = new KcpLinkSettings();
        var relay = new LossyRelay(seed, loss, output => settings.CreateSession(0x5EED, output));
        var messages = RandomMessages(seed, StreamSizes);
        foreach (var message in messages)
        {
            // A stream has no message borders, so four bytes of length go first: a 1-byte message
            // becomes a 5-byte frame.
            var frame = new byte[4 + message.Length];
            BinaryPrimitives.WriteInt32LittleEndian(frame, message.Length);
            message.CopyTo(frame, 4);
            relay.A.Send(frame);
            relay.B.Send(frame);
        }

        var atB = new FrameCollector();
        var atA = new FrameCollector();
        var buffer = new byte[1200];
        while ((atA.Frames.Count < messages.Count || atB.Frames.Count < messages.Count) && relay.Now < TimeLimitMs)
        {
            relay.Step();
            atB.ReadAll(relay.B, buffer);
            atA.ReadAll(relay.A, buffer);
        }

        // xUnit compares the arrays by content and in order, so a lost, repeated, swapped or
        // damaged message fails here.
        Assert.Equal(messages, atB.Frames);
        Assert.Equal(messages, atA.Frames);
        Assert.False(relay.A.IsDead || relay.B.IsDead);
    }

    [Theory]
    [InlineData(0.10, 3)]
    [InlineData(0.30, 4)]
    public void Message_mode_delivers_every_message_once_and_in_order(double loss, int seed)
    {
        var relay = new LossyRelay(seed, loss, output => new KcpSession(9, output)
        {
            SendWindow = 128,
            ReceiveWindow = 512,
            Interval = 20,
            FastResend = 2,
        });
        var messages = RandomMessages(seed, MessageSizes);
        foreach (var message in messages)
        {
            Assert.Equal(message.Length, relay.A.Send(message));
        }

        var received = new List<byte[]>();
        // Message mode returns a whole message per Receive, so the buffer must hold the largest,
        // 256 * 1376 = 352,256 bytes.
        var buffer = new byte[MessageSizes.Max()];
        while (received.Count < messages.Count && relay.Now < TimeLimitMs)
        {
            relay.Step();
            int size;
            // A negative result ends the reading; zero or more is the size of one message.
            while ((size = relay.B.Receive(buffer)) >= 0)
            {
                received.Add(buffer[..size]);
            }
        }

        Assert.Equal(messages, received);
        relay.Step();
        Assert.Equal(KcpSession.NothingToReceive, relay.B.Receive(buffer));
    }

    private static List<byte[]> RandomMessages(int seed, int[] sizes)
    {
        var random = new Random(seed);
        // The list is built once. Left as a lazy query, it would draw new random bytes on each
        // pass and never match what was sent.
        return sizes.Select(size =>
        {
            var message = new byte[size];
            random.NextBytes(message);
            return message;
        }).ToList();
    }

    /// <summary>Cuts length-prefixed frames out of a received byte stream.</summary>
    private sealed class FrameCollector
    {
        /// <summary>
        /// Bytes not yet cut into a frame; they carry over from one ReadAll to the next, because a
        /// frame or even its prefix can be split between reads.
        /// </summary>
        private readonly List<byte> pending = new();

        public List<byte[]> Frames { get; } = new();

        public void ReadAll(KcpSession session, byte[] buffer)
        {
            int count;
            while ((count = session.Receive(buffer)) > 0)
            {
                Assert.True(count <= buffer.Length);
                // Copied out at once, since both collectors share the buffer and the next Receive
                // overwrites it.
                pending.AddRange(buffer.AsSpan(0, count).ToArray());
            }

            // With 10 bytes pending and a length of 3, one frame uses 7 bytes; the 3 left are too
            // few for a prefix and wait for the next call.
            while (pending.Count >= 4)
            {
                var length = BinaryPrimitives.ReadInt32LittleEndian(pending.GetRange(0, 4).ToArray());
                if (pending.Count < 4 + length)
                {
                    break;
                }

                Frames.Add(pending.GetRange(4, length).ToArray());
                pending.RemoveRange(0, 4 + length);
            }
        }
    }
}
