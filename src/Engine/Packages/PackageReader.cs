/*
 * Turns a package file into its own name and a list of entries, without loading asset bytes. The
 * outer Read fetches the start of the file into a pooled buffer, the inner one checks the header
 * and finds the whole index, and ParseIndex walks it once from front to back. Each entry gets a
 * SourceBlob that points back into the source, so the source must stay open for as long as those
 * blobs are read.
 */
using System.Buffers;
using System.Buffers.Binary;

namespace Engine.Packages;

/// <summary>
/// Reads a package's header and index. Every size and offset is checked against the real length of
/// the file before anything is allocated, so a hostile or damaged file fails with a
/// <see cref="PackageFormatException"/> and never makes the reader allocate more than the file holds.
/// </summary>
internal static class PackageReader
{
    /// <summary>
    /// Together with the header the first read takes at most 1044 bytes; an index longer than 1024
    /// bytes costs a second read.
    /// </summary>
    private const int FirstReadIndexBytes = 1024;

    public static (string Name, List<PackageEntry> Entries) Read(IPackageSource source)
    {
        // This check also keeps the 20-byte header slice and the later subtraction of HeaderLength
        // from going out of range.
        if (source.Length < PackageFormat.HeaderLength)
        {
            throw new PackageFormatException($"the file is {source.Length} bytes long, too short for a package header");
        }

        // One read takes the header and, for most packages, the whole index with it: a cache hit is an
        // open and little else, so every read saved counts.
        var head = ArrayPool<byte>.Shared.Rent((int)Math.Min(source.Length, PackageFormat.HeaderLength + FirstReadIndexBytes));
        try
        {
            // Rent may hand out a longer array than asked for, so the span is cut to the bytes
            // that are really read.
            var firstRead = head.AsSpan(0, (int)Math.Min(source.Length, PackageFormat.HeaderLength + FirstReadIndexBytes));
            source.ReadExactly(0, firstRead);
            return Read(source, firstRead);
        }
        finally
        {
            // The buffer can go back here because the entries hold strings and positions in the
            // source, not slices of it.
            ArrayPool<byte>.Shared.Return(head);
        }
    }

    private static (string Name, List<PackageEntry> Entries) Read(IPackageSource source, ReadOnlySpan<byte> firstRead)
    {
        var header = firstRead[..PackageFormat.HeaderLength];
        if (!header[..4].SequenceEqual(PackageFormat.Magic))
        {
            throw new PackageFormatException("the file is not a package (bad magic)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != PackageFormat.Version)
        {
            throw new PackageFormatException($"the package format version {version} is not supported");
        }

        if (BinaryPrimitives.ReadUInt16LittleEndian(header[6..]) != 0)
        {
            throw new PackageFormatException("the package uses flags this engine does not know");
        }

        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header[12..]);
        var available = (ulong)(source.Length - PackageFormat.HeaderLength);
        // The index is compared with the available bytes first, so the unsigned subtraction cannot
        // wrap. A 120-byte file has 100 available; with an index of 30 the data must be exactly
        // 70.
        if (indexLength > PackageFormat.MaxIndexLength || indexLength > available || dataLength != available - indexLength)
        {
            throw new PackageFormatException($"the package's sizes (index {indexLength}, data {dataLength}) do not match its length of {source.Length} bytes");
        }

        var dataStart = PackageFormat.HeaderLength + (long)indexLength;
        if (indexLength <= firstRead.Length - PackageFormat.HeaderLength)
        {
            return ParseIndex(firstRead.Slice(PackageFormat.HeaderLength, (int)indexLength), source, dataStart, (long)dataLength);
        }

        // Reads the index again from its start, including the part already in the first read, so
        // that it lies in one piece.
        var index = new byte[indexLength];
        source.ReadExactly(PackageFormat.HeaderLength, index);
        return ParseIndex(index, source, dataStart, (long)dataLength);
    }

    private static (string, List<PackageEntry>) ParseIndex(ReadOnlySpan<byte> index, IPackageSource source, long dataStart, long dataLength)
    {
        var reader = new IndexReader(index);
        var name = reader.ReadString("package name");
        if (!PackageNames.IsValidOwnName(name))
        {
            throw new PackageFormatException($"the package calls itself '{name}', which is not a valid package name");
        }

        var count = reader.ReadUInt32();
        // Bounds the list's capacity before it is allocated: with 100 bytes left, 100 / 22 allows
        // 4 assets, and a count of 5 fails.
        if (count > reader.Remaining / PackageFormat.MinAssetBytes)
        {
            throw new PackageFormatException($"the package lists {count} assets, more than its index can hold");
        }

        var entries = new List<PackageEntry>((int)count);
        for (var i = 0; i < count; i++)
        {
            var assetName = ReadAssetName(ref reader);
            var kind = ReadKind(ref reader);
            var blob = ReadRange(ref reader, source, dataStart, dataLength, assetName);
            var subCount = reader.ReadUInt16();
            if (subCount > reader.Remaining / PackageFormat.MinSubAssetBytes)
            {
                throw new PackageFormatException($"the asset '{assetName}' lists {subCount} sub-assets, more than the index can hold");
            }

            var subs = new PackageEntry[subCount];
            for (var s = 0; s < subCount; s++)
            {
                var subName = ReadAssetName(ref reader);
                // Arguments are evaluated left to right, so the kind is read before the range, as
                // the index stores them.
                subs[s] = new PackageEntry(subName, ReadKind(ref reader), ReadRange(ref reader, source, dataStart, dataLength, subName));
            }

            entries.Add(new PackageEntry(assetName, kind, blob, subs));
        }

        if (reader.Remaining != 0)
        {
            throw new PackageFormatException($"the package index has {reader.Remaining} bytes after its last asset");
        }

        return (name, entries);
    }

    /// <summary>
    /// The reader is passed by ref so that the caller carries on after the bytes consumed here.
    /// </summary>
    private static string ReadAssetName(ref IndexReader reader)
    {
        var name = reader.ReadString("asset name");
        return name.Length == 0 ? throw new PackageFormatException("the package holds an asset without a name") : name;
    }

    private static string ReadKind(ref IndexReader reader)
    {
        var kind = reader.ReadString("asset kind");
        return kind.Length == 0 ? throw new PackageFormatException("the package holds an asset without a kind") : kind;
    }

    private static SourceBlob ReadRange(ref IndexReader reader, IPackageSource source, long dataStart, long dataLength, string assetName)
    {
        var offset = reader.ReadUInt64();
        var length = reader.ReadUInt64();
        // Comparing with what remains after the offset avoids the overflow that offset + length
        // could have. With 100 data bytes, offset 90 allows length 10 but not 11. The last test
        // keeps an asset within the size of one byte array.
        if (offset > (ulong)dataLength || length > (ulong)dataLength - offset || length > (ulong)Array.MaxLength)
        {
            throw new PackageFormatException($"the asset '{assetName}' lies outside the package's data");
        }

        // Offsets in the index count from the data section; the blob needs a position in the file.
        // With a 30-byte index the data starts at 50, so offset 90 becomes 140.
        return new SourceBlob(source, dataStart + (long)offset, (long)length);
    }
}
