using System.IO.Compression;
using System.Text;

/// <summary>Gzip for byte arrays, and for text as the Base64 form of the gzip of its UTF-8 bytes.</summary>
public static class Compress
{
    /// <summary>
    /// 64 MiB: far above what the game keeps or sends compressed (messages and saved data of kilobytes to a
    /// few megabytes), yet a hostile stream — gzip shrinks runs of one byte about a thousandfold — can cost
    /// no more than this, and its text form (UTF-16, twice as many bytes) stays far from the array limit.
    /// </summary>
    public const int DefaultMaxDecompressedLength = 64 * 1024 * 1024;

    private const int ChunkLength = 4096;

    private static int maxDecompressedLength = DefaultMaxDecompressedLength;

    // For empty input the compressor writes nothing at all, which other gzip readers reject; this is the
    // whole gzip member for no data: header (OS unknown), an empty final block, zero CRC and zero length.
    private static readonly byte[] EmptyGzip = [0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// The most bytes <see cref="Decompress"/> (and so <see cref="DecompressString"/>) gives; data that would
    /// decompress to more fails once that many bytes are read. One setting for the process, safe to read and
    /// set from any thread; each call reads it once, as it starts.
    /// </summary>
    public static int MaxDecompressedLength
    {
        get => Volatile.Read(ref maxDecompressedLength);
        set => Volatile.Write(ref maxDecompressedLength, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the decompressed length limit must be positive"));
    }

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

    /// <summary>Bad gzip, and gzip of more than <see cref="MaxDecompressedLength"/> bytes, fail with a general error carrying the cause.</summary>
    public static byte[] Decompress(byte[] data)
    {
        try
        {
            var limit = MaxDecompressedLength;
            using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[ChunkLength];
            int read;
            // Never asks for more than one byte past the limit, so a stream that goes on and on is read no further.
            while ((read = gzip.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - output.Length + 1))) > 0)
            {
                output.Write(chunk, 0, read);
                if (output.Length > limit)
                {
                    throw new InvalidDataException(
                        $"The gzip data decompresses to more than {limit} bytes, the limit Compress.MaxDecompressedLength sets; set it higher to decompress larger data.");
                }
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
