/*
 * Feeds bytes to a FrameReader as successive socket reads would and checks what reaches its
 * callback. Feed puts each chunk in the shared buffer behind the bytes the last read left over,
 * and keeps the reader's return value as the start for the next chunk. The callback appends to the
 * delivered list, which AssertDelivered compares and then clears. Buffer, reader and carried count
 * therefore move together, and a test that fills the buffer itself must start at index 0.
 */
using System.Buffers.Binary;
using Engine.Core;

namespace MyScripts.Tests.net;

public class FrameReaderTests
{
    private const int BufferBytes = 64 * 1024;

    private readonly List<(int Id, byte[]? Data)> delivered = new();
    private readonly byte[] buffer = new byte[BufferBytes];
    private readonly FrameReader reader;
    /// <summary>
    /// Bytes of an unfinished frame that the reader left at the start of the buffer.
    /// </summary>
    private int carried;

    public FrameReaderTests()
    {
        reader = new FrameReader(buffer, new PayloadCipher(WireFrames.Key, WireFrames.Iv), (id, data) => delivered.Add((id, data)));
    }

    public static TheoryData<string> StreamNames => new(Streams.Keys);

    private static Dictionary<string, (int Id, byte[] Plain)[]> Streams => new()
    {
        ["one frame"] = [(7, "hello"u8.ToArray())],
        ["empty payloads"] = [(TcpNet.heartBeatId, []), (3, [])],
        ["mixed sizes"] = [(1, [42]), (2, WireFrames.Bytes(100, 1)), (3, []), (-5, WireFrames.Bytes(1500, 2)), (4, WireFrames.Bytes(8, 3))],
    };

    [Theory]
    [MemberData(nameof(StreamNames))]
    public void A_stream_cut_at_any_byte_delivers_each_frame_once_whole_and_in_order(string name)
    {
        var frames = Streams[name];
        var stream = WireFrames.Concat(frames.Select(f => WireFrames.Frame(f.Id, f.Plain)).ToArray());
        // Both parts stay non-empty: a 16-byte stream is cut at 1 to 15. One reader serves all the
        // cuts, so state left by one would spoil the next.
        for (var cut = 1; cut < stream.Length; cut++)
        {
            Feed(stream.AsSpan(0, cut));
            Feed(stream.AsSpan(cut));
            AssertDelivered(frames, $"cut at {cut}");
        }

        foreach (var b in stream)
        {
            Feed([b]);
        }

        AssertDelivered(frames, "byte by byte");
    }

    [Fact]
    public void Several_frames_in_one_read_are_all_delivered_by_that_read_in_order()
    {
        (int, byte[])[] frames = [(1, [1]), (2, [2, 2]), (3, [3, 3, 3])];
        Feed(WireFrames.Concat(frames.Select(f => WireFrames.Frame(f.Item1, f.Item2)).ToArray()));
        AssertDelivered(frames, "one read");
    }

    [Fact]
    public void Length_four_gives_an_empty_payload_without_decrypting_it()
    {
        // The cipher returns null for a ciphertext of no bytes, so a payload that is empty but not
        // null, with nothing logged, shows that it was not called.
        using var log = LogRecorder.Attach();
        Feed(WireFrames.Raw(9, []));

        var (id, data) = Assert.Single(delivered);
        Assert.Equal(9, id);
        Assert.NotNull(data);
        Assert.Empty(data);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(5)] // not whole DES blocks
    [InlineData(16)] // whole blocks, but no valid padding at the end
    public void A_payload_that_does_not_decrypt_is_delivered_as_null_after_an_error_and_the_stream_goes_on(int badBytes)
    {
        using var log = LogRecorder.Attach();
        // The bad frame's length is still right, so the reader can find where frame 6 begins.
        Feed(WireFrames.Concat(WireFrames.Raw(5, WireFrames.Bytes(badBytes, 0)), WireFrames.Frame(6, [6])));

        Assert.Equal([(5, (byte[]?)null), (6, [6])], delivered.Select(d => (d.Id, d.Data)), new DeliveryComparer());
        Assert.Single(log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_length_too_short_for_the_message_id_steps_one_byte_and_keeps_the_rest(int badLength)
    {
        // The bad length and four zero bytes make 8. Stepping over one leaves 7, which must end up
        // at the front of the buffer for the next read.
        var bad = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(bad, badLength);
        var stream = WireFrames.Concat(WireFrames.Frame(1, [1]), bad);

        Feed(stream);

        Assert.Equal([1], delivered.Select(d => d.Id));
        Assert.Equal(7, carried);
        Assert.Equal(stream[^7..], buffer[..7]);
    }

    [Fact]
    public void A_single_trailing_byte_is_kept_until_its_frame_completes()
    {
        var second = WireFrames.Frame(2, [2, 2]);
        Feed(WireFrames.Concat(WireFrames.Frame(1, [1]), second[..1]));
        Assert.Equal(1, carried);

        Feed(second.AsSpan(1));
        Assert.Equal([1, 2], delivered.Select(d => d.Id));
        Assert.Equal(0, carried);
    }

    /// <summary>
    /// The length counts the id and payload but not its own four bytes. 65,532 + 4 fills the
    /// 65,536-byte buffer exactly, while 65,533 needs one byte more. With int.MaxValue, adding 4 in
    /// int arithmetic would overflow, and the frame must still be refused.
    /// </summary>
    [Theory]
    [InlineData(BufferBytes - 4, false)]
    [InlineData(BufferBytes - 3, true)]
    [InlineData(int.MaxValue, true)]
    public void Only_a_frame_longer_than_the_buffer_is_refused(int length, bool refused)
    {
        using var log = LogRecorder.Attach();
        var header = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(header, length);

        // Goes round Feed, because the result may be Refused, which is not a count of carried
        // bytes.
        header.CopyTo(buffer, 0);
        var result = reader.ReadBuffer(header.Length);

        Assert.Equal(refused ? FrameReader.Refused : header.Length, result);
        Assert.Equal(refused, reader.Refusal?.Contains("can never fit", StringComparison.Ordinal) == true);
        Assert.Empty(log.Entries);
    }

    private void Feed(ReadOnlySpan<byte> chunk)
    {
        // CopyTo throws if the chunk does not fit behind the carried bytes.
        chunk.CopyTo(buffer.AsSpan(carried));
        carried = reader.ReadBuffer(carried + chunk.Length);
    }

    private void AssertDelivered((int Id, byte[] Plain)[] expected, string when)
    {
        Assert.True(carried == 0, $"{when}: {carried} bytes left over");
        Assert.True(
            expected.Select(f => (f.Id, (byte[]?)f.Plain)).SequenceEqual(delivered, new DeliveryComparer()),
            $"{when}: delivered {string.Join(", ", delivered.Select(d => $"{d.Id}:{d.Data?.Length}"))}");
        delivered.Clear();
    }

    private sealed class DeliveryComparer : IEqualityComparer<(int Id, byte[]? Data)>
    {
        /// <summary>
        /// Arrays compare by reference by default, so contents are compared here. Null equals only
        /// null, which keeps a failed decryption apart from an empty payload.
        /// </summary>
        public bool Equals((int Id, byte[]? Data) x, (int Id, byte[]? Data) y) =>
            x.Id == y.Id && (x.Data is null ? y.Data is null : y.Data is not null && x.Data.AsSpan().SequenceEqual(y.Data));

        public int GetHashCode((int Id, byte[]? Data) obj) => obj.Id;
    }
}
