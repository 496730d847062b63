/*
 * Pins the KCP wire format by comparing whole datagrams with bytes written by hand, and checks
 * what Input does with segments it cannot accept. Incoming segments are built by the Segment
 * helper rather than by the engine's own header code, so that a mistake shared by its reader and
 * writer would still show.
 */
using System.Buffers.Binary;
using Engine.Net.Kcp;

namespace Engine.Tests.Net.Kcp;

public class WireFormatTests
{
    /// <summary>
    /// Its four bytes all differ, so a wrong byte order cannot go unnoticed.
    /// </summary>
    private const uint Conv = 0x11223344;

    [Fact]
    public void Push_datagram_matches_the_protocol_byte_for_byte()
    {
        var wire = new Wire();
        var session = new KcpSession(Conv, wire.Output);
        session.Update(0x01020304);
        session.Send("hi"u8);
        session.Flush(0x01020304);

        byte[] expected =
        [
            0x44, 0x33, 0x22, 0x11, // conv
            81, // push
            0, // no fragment follows
            0x80, 0x00, // free receive window: 128
            0x04, 0x03, 0x02, 0x01, // ts: the send time
            0, 0, 0, 0, // sn
            0, 0, 0, 0, // una: nothing received yet
            2, 0, 0, 0, // len
            (byte)'h', (byte)'i',
        ];
        Assert.Equal(expected, Assert.Single(wire.Datagrams));
    }

    [Fact]
    public void Ack_carries_the_push_sn_and_ts_with_our_una_and_free_window()
    {
        var wire = new Wire();
        var session = new KcpSession(Conv, wire.Output);
        // The push carries a ts unlike the local time of 5000, so the ack can only match if it
        // echoes the push's ts instead of the receiver's clock.
        session.Input(Segment(Conv, 81, 0, 128, ts: 0x0A0B0C0D, sn: 0, una: 0, "x"u8.ToArray()), 5000);
        session.Flush(5000);

        byte[] expected =
        [
            0x44, 0x33, 0x22, 0x11,
            82, // ack
            0,
            0x7F, 0x00, // 128 less the one segment now queued for the application
            0x0D, 0x0C, 0x0B, 0x0A, // ts of the acknowledged push
            0, 0, 0, 0, // its sn
            1, 0, 0, 0, // una: next expected sn
            0, 0, 0, 0,
        ];
        Assert.Equal(expected, Assert.Single(wire.Datagrams));
    }

    /// <summary>
    /// A well-formed segment behind the bad one, which has sn 1. If the bad one were accepted,
    /// Receive would go on past 'a' to the data of sn 1 and 2.
    /// </summary>
    private static readonly byte[] Later = Segment(Conv, 81, 0, 128, 0, 2, 0, "c"u8.ToArray());

    /// <summary>
    /// Each tail follows a good segment. The claimed length of 1000 is far more than the 26 bytes
    /// left after that header. Ten bytes are too few for a header and simply end the input, so the
    /// result there is 0 and not an error.
    /// </summary>
    public static TheoryData<string, byte[], int> BadTails => new()
    {
        { "foreign conv", [.. Segment(Conv + 1, 81, 0, 128, 0, 1, 0, "b"u8.ToArray()), .. Later], KcpSession.ForeignOrShort },
        { "unknown command", [.. Segment(Conv, 99, 0, 128, 0, 1, 0, "b"u8.ToArray()), .. Later], KcpSession.UnknownCommand },
        { "length past the end", [.. ClaimingLength(1000, Segment(Conv, 81, 0, 128, 0, 1, 0, "b"u8.ToArray())), .. Later], KcpSession.Truncated },
        { "short tail", new byte[10], 0 },
    };

    [Theory]
    [MemberData(nameof(BadTails))]
    public void Input_keeps_the_segments_before_a_bad_one_and_stops_there(string _, byte[] tail, int expectedResult)
    {
        var session = new KcpSession(Conv, new Wire().Output);
        var good = Segment(Conv, 81, 0, 128, 0, 0, 0, "a"u8.ToArray());

        var result = session.Input([.. good, .. tail], 0);

        Assert.Equal(expectedResult, result);
        var buffer = new byte[8];
        // The error code does not undo what came before it: the good segment is acted on and can
        // be read.
        Assert.Equal(1, session.Receive(buffer));
        Assert.Equal((byte)'a', buffer[0]);
        Assert.Equal(KcpSession.NothingToReceive, session.Receive(buffer));
    }

    [Fact]
    public void Datagram_of_another_conversation_is_refused_whole()
    {
        var session = new KcpSession(Conv, new Wire().Output);
        // Here the very first segment has another conv, so nothing of the datagram is kept.
        Assert.Equal(KcpSession.ForeignOrShort, session.Input(Segment(7, 81, 0, 128, 0, 0, 0, "a"u8.ToArray()), 0));
        Assert.Equal(KcpSession.NothingToReceive, session.PeekSize());
    }

    /// <summary>
    /// Overwrites the length field at offset 20 in the given array itself and returns that array;
    /// the data stays as short as it was.
    /// </summary>
    private static byte[] ClaimingLength(uint length, byte[] segment)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(segment.AsSpan(20), length);
        return segment;
    }

    /// <summary>A segment written field by field, independently of the code under test.</summary>
    internal static byte[] Segment(uint conv, byte cmd, byte frg, ushort wnd, uint ts, uint sn, uint una, byte[] data)
    {
        // Header layout, all little-endian: conv at 0, cmd at 4, frg at 5, wnd at 6, ts at 8, sn
        // at 12, una at 16 and the data length at 20; the data starts at 24.
        var bytes = new byte[24 + data.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, conv);
        bytes[4] = cmd;
        bytes[5] = frg;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), ts);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), sn);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), una);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), (uint)data.Length);
        data.CopyTo(bytes, 24);
        return bytes;
    }
}
