/*
 * Turns a Bitmap into the bytes of a PNG file. Encode writes the signature and then the header,
 * the compressed pixels and the empty end chunk, in that order, each through WriteChunk, which
 * adds the length and checksum. The whole file is built in memory, and Save writes it to disk in
 * one go.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Demo.ContentBuilder.Imaging;

/// <summary>Writes pictures as PNG files: 8-bit RGBA, no interlacing, every row unfiltered, zlib-compressed.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Bitmap bitmap)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, bitmap.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), bitmap.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var data = new MemoryStream())
        {
            // Closing this stream writes its last block and checksum, so its scope must end before
            // data is read below.
            using (var zlib = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Byte 0 of the row is its filter type and stays 0 for "none", so the buffer can
                // be reused. A picture 48 wide needs 1 + 48 * 4 = 193 bytes.
                var row = new byte[1 + bitmap.Width * 4];
                for (var y = 0; y < bitmap.Height; y++)
                {
                    var pixels = bitmap.Row(y);
                    for (var x = 0; x < pixels.Length; x++)
                    {
                        var p = pixels[x];
                        var at = 1 + x * 4;
                        (row[at], row[at + 1], row[at + 2], row[at + 3]) = (p.R, p.G, p.B, p.A);
                    }

                    zlib.Write(row);
                }
            }

            WriteChunk(output, "IDAT", data.ToArray());
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file. The path needs a folder part.
    /// </summary>
    public static void Save(Bitmap bitmap, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(bitmap));
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data only, without type or checksum: 13 for the header, 0 for the
        // end chunk.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. It starts with all bits set and is
        // inverted once at the end, after both parts have gone through.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    /// <summary>
    /// Takes and returns the unfinished value, so a checksum can run on over several pieces.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Works out in advance what eight single-bit steps, lowest bit first, do to each
                // byte value, so Crc needs one lookup per byte.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
