using System.IO.Compression;

namespace MyScripts.Tests.Containers;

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

    [Fact]
    public void Text_that_is_not_Base64_fails_with_the_decoder_s_error()
    {
        Assert.Throws<FormatException>(() => Compress.DecompressString("#not base64#"));
    }
}
