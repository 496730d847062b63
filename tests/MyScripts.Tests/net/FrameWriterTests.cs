/*
 * Checks the bytes FrameWriter produces against the test helper's frames, against fixed known
 * bytes and by reading them back through a FrameReader. The writer is given no key; it follows the
 * NetSettings of the engine host, so each test creates a host before it writes.
 */
using Engine.Core;

namespace MyScripts.Tests.net;

public class FrameWriterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(1500)]
    public void A_written_frame_is_byte_for_byte_what_the_server_writes(int payloadBytes)
    {
        _ = new EngineHost();
        var plain = WireFrames.Bytes(payloadBytes, 4);

        Assert.Equal(WireFrames.Frame(-3, plain), new FrameWriter().Write(-3, plain));
    }

    /// <summary>
    /// The length 0c000000 is little-endian 12: four bytes of id and eight of ciphertext, since the
    /// five bytes of "moved" are padded to one block.
    /// </summary>
    [Fact]
    public void A_frame_on_the_wire_is_the_length_the_id_and_the_des_cbc_ciphertext_in_known_bytes()
    {
        _ = new EngineHost();

        // "moved" under the channel's key and IV, enciphered by a separate DES implementation (CBC, PKCS #7).
        Assert.Equal(Convert.FromHexString("0c000000" + "09000000" + "537ab191ac77b091"), new FrameWriter().Write(9, "moved"u8));
    }

    [Fact]
    public void The_writer_follows_the_channels_key_and_its_frames_read_back_under_it()
    {
        var host = new EngineHost();
        var settings = host.Context.Services.Get<NetSettings>();
        settings.PayloadKey = "12345678";
        settings.PayloadIv = "abcdefgh";
        var delivered = new List<(int Id, byte[]? Data)>();
        var buffer = new byte[4096];
        var reader = new FrameReader(buffer, new PayloadCipher(settings.KeyBytes, settings.IvBytes), (id, data) => delivered.Add((id, data)));

        var frame = new FrameWriter().Write(9, "moved"u8);
        frame.CopyTo(buffer, 0);

        Assert.Equal(0, reader.ReadBuffer(frame.Length));
        var (id, data) = Assert.Single(delivered);
        Assert.Equal(9, id);
        Assert.Equal("moved"u8.ToArray(), data);
        // Guards against a key change without effect: reader and writer would then still agree,
        // both on the old key.
        Assert.NotEqual(WireFrames.Frame(9, "moved"u8.ToArray()), frame);
    }
}
