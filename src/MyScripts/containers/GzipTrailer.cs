using System.Buffers.Binary;

/// <summary>
/// The end of a gzip stream: its last eight bytes are the trailer of its last member, the CRC-32 and
/// the length (modulo 2^32) of that member's data, little-endian. The decompressor verifies every
/// trailer it reaches, but a stream that simply stops — cut short, or ended without its trailer — it
/// takes as complete and returns what it got so far; checking the last trailer against the end of the
/// decompressed data tells the two apart. It also refuses bytes after the last member's trailer.
/// </summary>
internal static class GzipTrailer
{
    /// <summary>Header (10 bytes), the shortest deflate data (2 bytes), trailer (8 bytes).</summary>
    private const int SmallestMember = 20;

    private const uint Polynomial = 0xEDB88320;

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Fails unless <paramref name="gzip"/> ends with the trailer of the end of <paramref name="decompressed"/>.</summary>
    public static void Check(ReadOnlySpan<byte> gzip, ReadOnlySpan<byte> decompressed)
    {
        if (gzip.Length < SmallestMember)
        {
            throw new InvalidDataException($"The gzip data ends after {gzip.Length} bytes, before a whole member.");
        }

        var crc = BinaryPrimitives.ReadUInt32LittleEndian(gzip[^8..]);
        var length = BinaryPrimitives.ReadUInt32LittleEndian(gzip[^4..]);

        // The last member's data is the end of all the data, as long as its trailer says: an array is
        // shorter than 2^32 bytes, so the length kept modulo 2^32 is the length itself.
        if (length > decompressed.Length || Crc32(decompressed[^(int)length..]) != crc)
        {
            throw new InvalidDataException("The gzip data is cut short or does not end with the trailer of its data (CRC-32 and length).");
        }
    }

    /// <summary>The CRC-32 of gzip and zlib (reflected, polynomial 0x04C11DB7).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = uint.MaxValue;
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < table.Length; n++)
        {
            var c = n;
            for (var bit = 0; bit < 8; bit++)
            {
                c = (c & 1) != 0 ? Polynomial ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
