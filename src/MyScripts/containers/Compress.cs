using System.IO.Compression;
using System.Text;

/// <summary>Gzip for byte arrays, and for text as the Base64 form of the gzip of its UTF-8 bytes.</summary>
public static class Compress
{
    private const int ChunkLength = 4096;

    // For empty input the compressor writes nothing at all, which other gzip readers reject; this is the
    // whole gzip member for no data: header (OS unknown), an empty final block, zero CRC and zero length.
    private static readonly byte[] EmptyGzip = [0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    public static string CompressString(string str) => Convert.ToBase64String(CompressData(Encoding.UTF8.GetBytes(str)));

    /// <summary>Text that is not Base64 fails with the decoder's own error; bad gzip as <see cref="Decompress"/> does.</summary>
    public static string DecompressString(string str) => Encoding.UTF8.GetString(Decompress(Convert.FromBase64String(str)));

    public static byte[] CompressData(byte[] data)
    {
        try
        {
            if (data.Length == 0)
            {
                return [.. EmptyGzip];
            }

            using var output = new MemoryStream();
            // The gzip trailer is written only when the compressor closes, so close it before reading.
            using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            {
                gzip.Write(data, 0, data.Length);
            }

            return output.ToArray();
        }
        catch (Exception e)
        {
            throw new Exception(e.Message, e);
        }
    }

    public static byte[] Decompress(byte[] data)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[ChunkLength];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                output.Write(chunk, 0, read);
            }

            var decompressed = output.ToArray();
            GzipTrailer.Check(data, decompressed);
            return decompressed;
        }
        catch (Exception e)
        {
            throw new Exception(e.Message, e);
        }
    }
}
