/*
 * Tests a helper that compresses text and bytes to gzip and back. Round trips and streams from
 * another compressor cover good data; streams cut short, altered or followed by other bytes must
 * fail instead of giving partial data. Failures in the gzip data come as a plain Exception that
 * carries the cause, and Assert.Throws accepts only that exact type. MebibytesOfZeros and Payload
 * build the larger inputs. The size limit is static state, so the test that raises it must put it
 * back.
 */
using System.IO.Compression;

namespace MyScripts.Tests.containers;

public class CompressTests
{
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("战斗胜利！获得 金币×1000 🎮")]
    public void Text_survives_compression(string text)
    {
        var compressed = Compress.CompressString(text);

        Assert.Equal(text, Compress.DecompressString(compressed));
        // The text form is Base64 of a gzip stream, so it starts with the gzip magic bytes.
        Assert.Equal([0x1F, 0x8B], Convert.FromBase64String(compressed)[..2]);
    }

    [Fact]
    public void Empty_data_still_compresses_to_a_complete_gzip_stream()
    {
        // What another gzip implementation makes of no data.
        var empty = Convert.FromHexString("1f8b080000000000020303000000000000000000");

        var compressed = Compress.CompressData([]);

        // Bytes 3 to 9 of a gzip header hold flags, time and system, which may differ between
        // compressors, so only the signature and method before them and the data and trailer after
        // them are compared.
        Assert.Equal(empty[..3], compressed[..3]);
        Assert.Equal(empty[10..], compressed[10..]);
        Assert.Empty(Compress.Decompress(empty));
    }

    [Fact]
    public void Gzip_made_elsewhere_decompresses()
    {
        Assert.Equal("战斗 ok", Compress.DecompressString("H4sIAAAAAAACA3vWMePZtOkK+dkAkTBYTQkAAAA="));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4096)]
    [InlineData(50_000)]
    public void Bytes_survive_compression_across_read_chunks(int length)
    {
        var data = new byte[length];
        new Random(3).NextBytes(data);

        var compressed = Compress.CompressData(data);

        Assert.Equal(data, Compress.Decompress(compressed));
        // Reading with the library's own GZipStream shows that the output is valid gzip by itself,
        // not just something Decompress accepts.
        using var reader = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        reader.CopyTo(plain);
        Assert.Equal(data, plain.ToArray());
    }

    [Fact]
    public void Data_that_is_not_gzip_fails_with_a_general_error_carrying_the_cause()
    {
        var error = Assert.Throws<Exception>(() => Compress.Decompress([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]));

        Assert.NotNull(error.InnerException);
        Assert.Equal(error.InnerException.Message, error.Message);
        Assert.Throws<Exception>(() => Compress.DecompressString(Convert.ToBase64String([1, 2, 3])));
    }

    public static TheoryData<string, int> Damaged => new()
    {
        // how the whole stream is damaged, how many bytes of it are kept
        { "cut inside the data", 17_553 },
        { "cut after the first byte of data", 11 },
        { "cut just before the trailer", -8 },
        { "cut inside the trailer", -4 },
        { "cut before the last byte", -1 },
        { "cut to the header", 10 },
        { "nothing at all", 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stream_cut_short_fails_instead_of_giving_part_of_the_data(string damage, int kept)
    {
        var whole = Compress.CompressData(Payload(40_000));
        // A negative count is taken from the end: -8 drops the whole trailer of CRC and length, -4
        // keeps the CRC and drops the length.
        var cut = whole[..(kept < 0 ? whole.Length + kept : kept)];

        var error = Assert.Throws<Exception>(() => Compress.Decompress(cut));

        Assert.True(error.InnerException is InvalidDataException, damage);
        Assert.Equal(error.InnerException.Message, error.Message);
    }

    [Theory]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 0x1F, 0x8B, 0x08, 1, 2, 3, 4, 5, 6, 7 })]
    public void Bytes_after_the_last_trailer_fail(byte[] after)
    {
        var whole = Compress.CompressData(Payload(5_000));

        // The second case opens like another gzip member, so it shows that a broken follower is
        // refused just as a stray byte is.
        Assert.Throws<Exception>(() => Compress.Decompress([.. whole, .. after]));
    }

    [Fact]
    public void A_wrong_trailer_fails()
    {
        var whole = Compress.CompressData(Payload(5_000));
        // The trailer is four bytes of CRC followed by four of length, so the fifth byte from the
        // end belongs to the CRC; flipping one bit leaves the data intact but the check wrong.
        whole[^5] ^= 1;

        Assert.Throws<Exception>(() => Compress.Decompress(whole));
    }

    [Fact]
    public void Several_members_decompress_to_their_data_in_order()
    {
        var first = Payload(9_000);
        byte[] second = [1, 2, 3];

        var joined = Compress.Decompress([.. Compress.CompressData(first), .. Compress.CompressData(second), .. Compress.CompressData([])]);

        Assert.Equal([.. first, .. second], joined);
    }

    public static TheoryData<string, int, byte[]> PastTheLimit => new()
    {
        // what the data is, how many gzip members of a mebibyte of zeros, what follows them
        { "one byte more than the limit", 64, Compress.CompressData([0]) },
        // About half a megabyte that would decompress to 512 MiB; the damage at its end is never reached.
        { "a small stream of a great deal, cut short at its end", 512, Compress.CompressData([0])[..^4] },
    };

    [Theory]
    [MemberData(nameof(PastTheLimit))]
    public void Data_decompressing_past_the_limit_fails_as_soon_as_the_limit_is_read(string data, int mebibytes, byte[] after)
    {
        // 64 members fill the limit exactly and the one-byte member passes it. In the second case
        // the message below shows that reading stopped at the limit, since reaching the cut end
        // would be a different failure.
        var error = Assert.Throws<Exception>(() => Compress.Decompress([.. MebibytesOfZeros(mebibytes), .. after]));

        Assert.True(error.InnerException is InvalidDataException, data);
        Assert.Equal(
            "The gzip data decompresses to more than 67108864 bytes, the limit Compress.MaxDecompressedLength sets; set it higher to decompress larger data.",
            error.Message);
    }

    [Fact]
    public void Data_of_the_limit_decompresses_and_a_raised_limit_admits_more()
    {
        var exactly = MebibytesOfZeros(64);
        byte[] more = [.. exactly, .. Compress.CompressData([7])];

        Assert.Equal(Compress.DefaultMaxDecompressedLength, Compress.Decompress(exactly).Length);
        Compress.MaxDecompressedLength = Compress.DefaultMaxDecompressedLength + 1;
        try
        {
            Assert.Equal(7, Compress.Decompress(more)[^1]);
        }
        finally
        {
            // Other tests rely on the default limit, so it is restored even when the assertion
            // fails.
            Compress.MaxDecompressedLength = Compress.DefaultMaxDecompressedLength;
        }
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    public void The_trailer_check_uses_the_gzip_CRC_32(string text, uint crc)
    {
        Assert.Equal(crc, GzipTrailer.Crc32(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Text_that_is_not_Base64_fails_with_the_decoder_s_error()
    {
        // Base64 decoding fails before any gzip is read, and its FormatException comes through
        // unwrapped.
        Assert.Throws<FormatException>(() => Compress.DecompressString("#not base64#"));
    }

    /// <summary>Gzip of <paramref name="count"/> MiB of zeros, as that many members of one MiB each: about a kilobyte a member.</summary>
    private static byte[] MebibytesOfZeros(int count)
    {
        // One member is compressed once and repeated, because gzip members joined end to end form
        // a valid stream; 64 copies give 67,108,864 bytes.
        var member = Compress.CompressData(new byte[1 << 20]);
        var joined = new byte[member.Length * count];
        for (var i = 0; i < count; i++)
        {
            member.CopyTo(joined, i * member.Length);
        }

        return joined;
    }

    /// <summary>Data that compresses to somewhat less than its length: random bytes with every third one zero.</summary>
    private static byte[] Payload(int length)
    {
        var data = new byte[length];
        new Random(1).NextBytes(data);
        // Zeroing every third byte lets the data shrink a little, while the two thirds left random
        // keep 40,000 bytes well above 17,553 when compressed, so that cut falls inside the data.
        for (var i = 0; i < data.Length; i += 3)
        {
            data[i] = 0;
        }

        return data;
    }
}
