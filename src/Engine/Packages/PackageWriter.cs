/*
 * Turns a package name and a list of entries into one stream: a fixed header, an index, then the
 * raw data. Write makes two passes over the entries. The first builds the index in memory and
 * hands out data offsets, the second copies the data, and both must visit each entry followed by
 * its sub-assets or the offsets would point at the wrong bytes. The entries must not change
 * between the passes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Packages;

/// <summary>Writes package files (see <see cref="PackageFormat"/>); the release tool and tests build packages with it.</summary>
public static class PackageWriter
{
    /// <summary>Writes the package to <paramref name="output"/>; <paramref name="progress"/> hears the data bytes written so far.</summary>
    public static void Write(Stream output, string packageName, IReadOnlyList<PackageEntry> entries, Action<long>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(entries);
        if (!PackageNames.IsValidOwnName(packageName))
        {
            throw new ArgumentException($"'{packageName}' is not a valid package name (lower case, no separators or \"..\")", nameof(packageName));
        }

        // All checks on names, kinds and counts run before the first byte goes to the output, so a
        // rejected package leaves the stream untouched.
        RequireUniqueNames(entries);
        // The index is buffered because the header in front of it states its length and the total
        // data length, both known only once it is built.
        var index = new MemoryStream();
        WriteString(index, packageName);
        WriteUInt32(index, (uint)entries.Count);
        // Offsets count from the start of the data section, not from the start of the file.
        long offset = 0;
        foreach (var entry in entries)
        {
            offset = WriteRange(index, entry, offset);
            // The count is stored in 16 bits; without this check 65,536 sub-assets would be
            // written as 0.
            if (entry.SubAssets.Count > ushort.MaxValue)
            {
                throw new ArgumentException($"the asset '{entry.Name}' has more than {ushort.MaxValue} sub-assets", nameof(entries));
            }

            WriteUInt16(index, (ushort)entry.SubAssets.Count);
            foreach (var sub in entry.SubAssets)
            {
                offset = WriteRange(index, sub, offset);
            }
        }

        // Little-endian layout: magic from byte 0, version at 4, a zero field at 6, index length
        // at 8, data length at 12.
        Span<byte> header = stackalloc byte[PackageFormat.HeaderLength];
        PackageFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], PackageFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)index.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[12..], (ulong)offset);
        output.Write(header);
        // Building the index left the position at its end, and CopyTo copies from the current
        // position, so without the rewind nothing would be copied.
        index.Position = 0;
        index.CopyTo(output);

        long written = 0;
        foreach (var entry in entries)
        {
            written = CopyData(output, entry, written, progress);
            foreach (var sub in entry.SubAssets)
            {
                written = CopyData(output, sub, written, progress);
            }
        }
    }

    public static byte[] ToBytes(string packageName, IReadOnlyList<PackageEntry> entries)
    {
        using var output = new MemoryStream();
        Write(output, packageName, entries);
        return output.ToArray();
    }

    private static void RequireUniqueNames(IReadOnlyList<PackageEntry> entries)
    {
        // Names that differ only in case count as duplicates, so "Icon" and "icon" cannot both be
        // top-level entries.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in entries)
        {
            if (!names.Add(entry.Name))
            {
                throw new ArgumentException($"the package holds two assets named '{entry.Name}'", nameof(entries));
            }
        }
    }

    /// <summary>
    /// Returns the offset for the next range: with data of 10 and then 5 bytes, the ranges start at
    /// 0 and 10 and the final offset is 15.
    /// </summary>
    private static long WriteRange(Stream index, PackageEntry entry, long offset)
    {
        if (string.IsNullOrEmpty(entry.Name) || string.IsNullOrEmpty(entry.Kind))
        {
            throw new ArgumentException("every asset needs a name and a kind", nameof(entry));
        }

        WriteString(index, entry.Name);
        WriteString(index, entry.Kind);
        WriteUInt64(index, (ulong)offset);
        WriteUInt64(index, (ulong)entry.Data.Length);
        return offset + entry.Data.Length;
    }

    /// <summary>
    /// Progress is reported after each whole blob as a running total, sub-assets included; header
    /// and index bytes are not counted.
    /// </summary>
    private static long CopyData(Stream output, PackageEntry entry, long written, Action<long>? progress)
    {
        entry.Data.CopyTo(output);
        written += entry.Data.Length;
        progress?.Invoke(written);
        return written;
    }

    private static void WriteString(Stream stream, string text)
    {
        // The length prefix and the limit count UTF-8 bytes, not characters, so "é" uses two.
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > PackageFormat.MaxNameBytes)
        {
            throw new ArgumentException($"'{text}' is longer than {PackageFormat.MaxNameBytes} bytes");
        }

        WriteUInt16(stream, (ushort)bytes.Length);
        stream.Write(bytes);
    }

    private static void WriteUInt16(Stream stream, ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        stream.Write(b);
    }

    private static void WriteUInt32(Stream stream, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        stream.Write(b);
    }

    private static void WriteUInt64(Stream stream, ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        stream.Write(b);
    }
}
